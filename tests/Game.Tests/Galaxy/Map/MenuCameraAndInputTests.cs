/*
 * Tests how the menu camera limits, damps and scrolls its position and how the input manager lets
 * a released drag glide on. The nested Rig builds a small scene with two planets and links the
 * controller and the input manager to each other. Deltas raised through OnDragged move the camera,
 * and the controller in turn blocks dragging while it scrolls. Tests set the camera's position
 * first, because damping and spring-back depend on where it stands, then run the host for as long
 * as a routine or tween needs.
 */
using System.Numerics;
using Drom.Cameras;
using Drom.Galaxy;
using Drom.Inputs;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Galaxy.Map;

public class MenuCameraAndInputTests
{
    /// <summary>A rig over two planets at z 0 and 40 with the default offset, and the input manager it asks.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Host = new HeadlessHost();
            try
            {
                Host.LoadScene("Rig", s =>
                {
                    var view = s.CreateObject("Galaxy").AddComponent<GalaxyView>();
                    // The farther planet is added first, so the expected range of 0 to 45 can't
                    // come from taking the list's first entry as its lower end.
                    foreach (var z in new[] { 40f, 0f })
                    {
                        var planet = s.CreateObject("Planet " + z);
                        planet.Transform.Position = new Vector3(0f, 0f, z);
                        view.Planets.Add(planet.AddComponent<PlanetView>());
                    }
                    // The input manager must exist before the controller, whose set-up callback
                    // reads Input. The link back can be set only once the controller has been
                    // created.
                    Input = s.CreateObject("Input").AddComponent<MenuInputManager>();
                    Controller = s.CreateObject("Rig").Add<MenuCameraController>(c => { c.GalaxyView = view; c.InputManager = Input; });
                    Input.MenuCameraController = Controller;
                });
                Host.RunFrame();
            }
            catch
            {
                // When a constructor throws, the caller's using declaration gets no object to
                // dispose, so the host is released here.
                Host.Dispose();
                throw;
            }
        }

        public HeadlessHost Host { get; }

        public MenuCameraController Controller { get; private set; } = null!;

        public MenuInputManager Input { get; private set; } = null!;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The soft range leaves a border 2 wide at the lower end and 1 wide at the upper end. The
    /// damping tests divide by these widths.
    /// </summary>
    [Fact]
    public void The_ranges_follow_the_planets_hard_0_to_45_and_soft_2_to_44()
    {
        using var rig = new Rig();
        Assert.Equal((0f, 45f), (rig.Controller.ZMoveRange.MinValue, rig.Controller.ZMoveRange.MaxValue));
        Assert.Equal((2f, 44f), (rig.Controller.ZMoveRangeSoft.MinValue, rig.Controller.ZMoveRangeSoft.MaxValue));
    }

    /// <summary>
    /// In a border an outward delta is scaled by the distance left to the hard limit over the
    /// border's width. From 1 that is (1 - 0) / 2 = 0.5, so -1 becomes -0.5. From 44.9 it is (45 -
    /// 44.9) / 1 = 0.1, so +1 becomes +0.1 and lands on 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f)]       // inward from the lower soft border: the full delta
    [InlineData(1f, -1f, 0.5f)]    // outward, halfway into the 2-unit border: half the delta
    [InlineData(0.2f, -1f, 0.1f)]  // close to the hard border: almost nothing
    [InlineData(44f, 0.5f, 44.5f)] // exactly at the soft maximum: factor 1
    [InlineData(44.9f, 1f, 45f)]   // outward near the upper hard border: damped, never past it
    [InlineData(20f, -3f, 17f)]    // inside the soft range: undamped
    public void Drags_are_damped_only_outward_in_the_soft_border_and_never_pass_the_hard_one(float start, float dz, float expected)
    {
        using var rig = new Rig();
        rig.Controller.Transform.Position = new Vector3(0f, 0f, start);
        var result = rig.Controller.ApplyVelocity(rig.Controller.Transform.Position, new Vector3(0f, 0f, dz));
        Assert.Equal(expected, result.Z, 4);
    }

    [Fact]
    public void ScrollTo_clamps_to_the_range_and_blocks_drags_until_its_tween_completes()
    {
        using var rig = new Rig();
        // The requested 44 lies inside the range, yet the camera comes to rest at 45, so the
        // target is shifted before the clamp takes effect.
        rig.Controller.ScrollTo(new Vector3(0f, 0f, 44f));
        Assert.Contains(rig.Controller.Owner, rig.Input.BlockTokensDrag);
        // A second scroll while the first runs registers the token once.
        rig.Controller.ScrollTo(new Vector3(0f, 0f, 44f));
        // With one entry per controller, the removal at the tween's end leaves the list empty and
        // dragging possible again.
        Assert.Single(rig.Input.BlockTokensDrag);
        rig.Host.RunSeconds(0.3f);
        Assert.Equal(45f, rig.Controller.Transform.Position.Z, 4);
        Assert.Empty(rig.Input.BlockTokensDrag);
    }

    [Fact]
    public void A_glide_starts_at_most_0_3_long_and_shrinks_by_the_deceleration_each_fixed_step()
    {
        using var rig = new Rig();
        // Position 20 lies well inside the soft range, so neither damping nor spring-back alters
        // the glide.
        rig.Controller.Transform.Position = new Vector3(0f, 0f, 20f);
        rig.Input.KineticDeceleration = 4f;
        var deltas = new List<Vector3>();
        rig.Input.OnDragged += deltas.Add;
        rig.Input.StartRoutine(rig.Input.KineticDecelerationRoutine(new Vector3(0f, 0f, 5f)));
        rig.Host.RunSeconds(0.5f);
        Assert.True(deltas[0].Length() <= 0.3f);
        // With a deceleration of 4 and a fixed step of 0.02 s each delta is 0.92 of the one
        // before, for example 0.3, 0.276, 0.254. The comparison starts with the third delta
        // against the second.
        for (var i = 2; i < deltas.Count; i++)
            Assert.Equal(1f - 4f * 0.02f, deltas[i].Z / deltas[i - 1].Z, 3);
        // The camera has moved although the test only started the routine, so the deltas reach the
        // controller too.
        Assert.True(rig.Controller.Transform.Position.Z > 20f);
    }

    [Theory]
    [InlineData(45f, -0.2f)] // past the upper end: clamped to 0.2 and turned back
    [InlineData(0f, 0.3f)]   // past the lower end: the release's (0, 0, 1) clamped to 0.3 points inward already
    public void A_release_in_the_soft_border_springs_back_inside(float z, float firstDirection)
    {
        using var rig = new Rig();
        rig.Controller.Transform.Position = new Vector3(0f, 0f, z);
        var deltas = new List<Vector3>();
        rig.Input.OnDragged += deltas.Add;
        rig.Input.StartRoutine(rig.Input.KineticDecelerationRoutine(new Vector3(0f, 0f, 1f)));
        rig.Host.RunFrame();
        // firstDirection carries two expectations: its sign is the direction of the first delta,
        // and its size is the most that delta may measure.
        Assert.Equal(MathF.Sign(firstDirection), MathF.Sign(deltas[0].Z));
        Assert.True(MathF.Abs(deltas[0].Z) <= MathF.Abs(firstDirection) + 1e-5f);
    }

    [Fact]
    public void A_zero_release_raises_one_zero_delta_and_ends()
    {
        using var rig = new Rig();
        var deltas = new List<Vector3>();
        rig.Input.OnDragged += deltas.Add;
        rig.Input.StartRoutine(rig.Input.KineticDecelerationRoutine(Vector3.Zero));
        // 0.2 s leaves time for several more steps, so a routine that kept running would add
        // further entries to the list.
        rig.Host.RunSeconds(0.2f);
        Assert.Equal([Vector3.Zero], deltas);
    }

    /// <summary>
    /// With the second argument held at 10, no overshoot gives 0, the result doesn't exceed the
    /// overshoot, and a negative overshoot mirrors the positive one.
    /// </summary>
    [Fact]
    public void Rubber_delta_grows_slower_than_the_overshoot()
    {
        Assert.Equal(0f, MenuCameraController.RubberDelta(0f, 10f));
        var small = MenuCameraController.RubberDelta(1f, 10f);
        var large = MenuCameraController.RubberDelta(10f, 10f);
        Assert.InRange(small, 0f, 1f);
        Assert.InRange(large, small, 10f);
        Assert.Equal(-large, MenuCameraController.RubberDelta(-10f, 10f));
    }
}
