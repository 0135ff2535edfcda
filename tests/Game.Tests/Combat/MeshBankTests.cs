/*
 * Checks that a MeshBank turns its own object by the XDirection value of the animator it is given.
 * The constructor builds a ship with an animator and, below it, a hook carrying the bank. Each
 * test changes an animator, runs frames and compares the hook's local rotation exactly. The
 * transform's version shows whether the rotation was written at all.
 */
using System.Numerics;
using Drom.Content;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Zephrane.Game.Tests.Combat;

public sealed class MeshBankTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Animator _animator;
    private readonly MeshBank _bank;

    public MeshBankTests()
    {
        try
        {
            var scene = _host.LoadScene("Bank", _ => { });
            var ship = scene.CreateObject("Ship");
            var graph = new AnimatorGraph("Banking").AddFloat("XDirection");
            graph.AddState("Fly", 1f, loop: true);
            _animator = ship.Add<Animator>(a => a.Graph = graph);
            _bank = SceneObject.Create("Hook", ship).Add<MeshBank>(b => b.Animator = _animator);
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A bank of 1 is 35 degrees about the y axis, so 0.5 gives 17.5. Normalized because the tests
    /// compare quaternions for exact equality.
    /// </summary>
    private Quaternion Banked(float bank) => Quaternion.Normalize(Transform.EulerToQuaternion(new Vector3(0f, bank * 35f, 0f)));

    // The bank follows the animator in the frame it changes, however long it held before, and a held bank is not written again.
    [Fact]
    public void The_hook_banks_with_every_change_of_the_animator_and_rests_in_between()
    {
        // The steps build on each other. Setting 0.5 again must cause no write, a disabled
        // animator brings the bank back to 0, and enabling it does not bring back the earlier -1.
        var hook = _bank.Transform;
        (Action Change, int Frames, float Bank)[] steps =
        [
            (() => _animator.SetFloat("XDirection", 0.5f), 1, 0.5f),
            (() => { }, 5, 0.5f),
            (() => _animator.SetFloat("XDirection", 0.5f), 3, 0.5f),
            (() => _animator.SetFloat("XDirection", -1f), 1, -1f),
            (() => _animator.Enabled = false, 2, 0f),
            (() => _animator.Enabled = true, 1, 0f),
            (() => _animator.SetFloat("XDirection", 1f), 1, 1f),
            (() => _animator.SetFloat("XDirection", 0.25f), 1, 0.25f),
        ];
        // Lets the hook take its first pose before the version is read, so that write is not
        // counted against the first step.
        _host.RunFrame();
        foreach (var (change, frames, bank) in steps)
        {
            // Read before the change, so that the check below sees all writes made during this
            // step's frames.
            var version = hook.Version;
            var was = hook.LocalRotation;
            change();
            _host.RunFrames(frames);
            Assert.Equal(Banked(bank), hook.LocalRotation);
            // Written once at most, and only for a new bank.
            Assert.Equal(was == hook.LocalRotation ? version : version + 1, hook.Version);
        }
    }

    [Fact]
    public void A_new_animator_is_followed_from_the_next_frame()
    {
        var other = _animator.Owner.Add<Animator>(a => a.Graph = _animator.Graph);
        other.SetFloat("XDirection", -0.5f);
        _host.RunFrame();
        // The second animator already holds -0.5, but the hook stays level until it is assigned.
        Assert.Equal(Banked(0f), _bank.Transform.LocalRotation);
        _bank.Animator = other;
        _host.RunFrame();
        Assert.Equal(Banked(-0.5f), _bank.Transform.LocalRotation);
        // The old one is no longer heard; the new one is.
        _animator.SetFloat("XDirection", 1f);
        _host.RunFrame();
        Assert.Equal(Banked(-0.5f), _bank.Transform.LocalRotation);
        other.SetFloat("XDirection", 0.75f);
        _host.RunFrame();
        Assert.Equal(Banked(0.75f), _bank.Transform.LocalRotation);
    }
}
