/*
 * Defines the ship's cut-scene as an animator graph and applies its poses. Build lists the states
 * and the conditions between them; each state computes an offset and a stretch and hands them to
 * Set. Set passes them to the ShipCutsceneRig on the animator's object, which stores them and
 * writes them to the ship's visual child. Triggers and bools named in PlayerStateController decide
 * the path through the graph.
 */
using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using P = Drom.Player.Animations.PlayerStateController.AnimatorParameters;

namespace Drom.Player.Animations;

/// <summary>
/// The ship's cut-scene graph: it flies in from below to hover above the play field (nearer the camera),
/// settles into play, rises again, warps out of the top and back in from below. The states move the ship's
/// visual child only; its body and colliders stay where the mover has them.
/// </summary>
public static class PlayerCutsceneGraph
{
    public const string Hidden = "Hidden";

    /// <summary>How far the hovering ship rises toward the camera.</summary>
    public static readonly Vector3 AboveOffset = new(0f, 0f, -1.5f);

    /// <summary>
    /// Both off-screen points share the z of AboveOffset, so flights between them and the hover
    /// keep one height.
    /// </summary>
    private static readonly Vector3 BelowScreen = new(0f, -12f, -1.5f);
    private static readonly Vector3 OutOfTop = new(0f, 24f, -1.5f);

    public static AnimatorGraph Build()
    {
        var g = new AnimatorGraph("Player Ship Cutscene")
            .AddTrigger(P.TriggerStart)
            .AddBool(P.BoolIsReady)
            .AddBool(P.BoolIsLeaving)
            .AddTrigger(P.TriggerRespawn);
        g.AddState(Hidden, 1f, loop: true).OnEnter(a => Set(a, BelowScreen, 1f));
        g.AddState("FlyIn", 1.4f).Animate(Ease.OutCubic, (a, k) => Set(a, Vector3.Lerp(BelowScreen, AboveOffset, k), 1f));
        // One full sine turn per loop: the bob is 0 at k = 0, +0.08 at 0.25 and 0 again at 1, so
        // the loop repeats without a jump.
        g.AddState(P.StateAbove, 1.2f, loop: true).Animate(Ease.Linear, (a, k) => Set(a, AboveOffset + new Vector3(0f, 0.08f * MathF.Sin(k * MathF.Tau), 0f), 1f));
        g.AddState("Descend", 0.45f).Animate(Ease.InOutQuad, (a, k) => Set(a, Vector3.Lerp(AboveOffset, Vector3.Zero, k), 1f));
        g.AddState(P.StatePlayfield, 1f, loop: true).OnEnter(a => Set(a, Vector3.Zero, 1f));
        g.AddState("Ascend", 0.45f).Animate(Ease.InOutQuad, (a, k) => Set(a, Vector3.Lerp(Vector3.Zero, AboveOffset, k), 1f));
        // The stretch grows from 1 to 2.8 on the way out; WarpIn starts at 2.2 and is back at 1
        // when it reaches the hover.
        g.AddState("WarpOut", 0.5f).Animate(Ease.InCubic, (a, k) => Set(a, Vector3.Lerp(AboveOffset, OutOfTop, k), 1f + 1.8f * k));
        g.AddState(P.StateOut, 1f, loop: true).OnEnter(a => Set(a, OutOfTop, 1f));
        g.AddState("WarpIn", 0.8f).Animate(Ease.OutCubic, (a, k) => Set(a, Vector3.Lerp(BelowScreen, AboveOffset, k), 2.2f - 1.2f * k));
        g.AddState("RespawnIn", 1f).Animate(Ease.OutCubic, (a, k) => Set(a, Vector3.Lerp(new Vector3(0f, -10f, 0f), Vector3.Zero, k), 1f));
        g.DefaultState = Hidden;

        g.AddTransition(Hidden, "FlyIn").WhenTriggered(P.TriggerStart);
        g.AddTransition("FlyIn", P.StateAbove).AfterExitTime();
        g.AddTransition(P.StateAbove, "WarpOut").WhenTrue(P.BoolIsLeaving);
        g.AddTransition(P.StateAbove, "Descend").WhenTrue(P.BoolIsReady);
        g.AddTransition("Descend", P.StatePlayfield).AfterExitTime();
        // The playfield's only condition out is BoolIsReady turning false. To leave the screen
        // from play, the ship must first ascend to the hover, where BoolIsLeaving starts the warp.
        g.AddTransition(P.StatePlayfield, "Ascend").WhenFalse(P.BoolIsReady);
        g.AddTransition("Ascend", P.StateAbove).AfterExitTime();
        g.AddTransition("WarpOut", P.StateOut).AfterExitTime();
        g.AddTransition(P.StateOut, "WarpIn").WhenFalse(P.BoolIsLeaving);
        g.AddTransition("WarpIn", P.StateAbove).AfterExitTime();
        // Reachable from any state, and it skips the hover by ending in the playfield. BoolIsReady
        // has to be true by then, or the ship ascends at once.
        g.AddAnyStateTransition("RespawnIn").WhenTriggered(P.TriggerRespawn);
        g.AddTransition("RespawnIn", P.StatePlayfield).AfterExitTime();
        return g;
    }

    private static void Set(Animator animator, Vector3 offset, float stretch)
    {
        if (animator.Owner.GetComponent<ShipCutsceneRig>() is { } rig) rig.Set(offset, stretch);
    }
}

/// <summary>Applies the cut-scene offset to the visual child of the ship built under this object.</summary>
public sealed class ShipCutsceneRig : Behaviour
{
    private Transform? _visual;

    public Vector3 Offset { get; private set; }

    public float Stretch { get; private set; } = 1f;

    /// <summary>
    /// The values are stored even when no visual exists yet; the late update applies them again, so
    /// a ship built afterwards still takes the current pose.
    /// </summary>
    public void Set(Vector3 offset, float stretch)
    {
        Offset = offset;
        Stretch = stretch;
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        // Searched again after the visual was destroyed, so a replaced ship model is picked up.
        if (_visual is null || !_visual.Owner.IsAlive())
        {
            var model = GetComponentInChildren<PlayerShipModel>(true);
            _visual = model?.Owner.Find(Drom.Main.PlayerShipModels.VisualName)?.Transform;
            if (_visual is null) return;
        }
        _visual.LocalPosition = Offset;
        // Lengthens the ship along y and narrows it along x by the square root: a stretch of 2.8
        // gives a width of about 0.6. The stretch must stay above 0 for the division.
        _visual.LocalScale = new Vector3(1f / MathF.Sqrt(Stretch), Stretch, 1f);
    }
}
