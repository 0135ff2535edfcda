using System.Numerics;
using Drom.Galaxy;
using Drom.Inputs;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;

namespace Drom.Cameras;

/// <summary>
/// The rig the galaxy map is looked at through. Its z range comes from the planets (a hard border 3 below the first
/// and 2 above the last, a soft border 1 inside each end); drag deltas past the soft border are damped to nothing at
/// the hard border, and the glide after a release bounces back from it.
/// </summary>
public class MenuCameraController : Behaviour
{
    private MenuInputManager? _input;
    private bool _started;

    public GalaxyView? GalaxyView { get; set; }

    public FloatRange XMoveRange { get; set; } = new(0f, 0f);

    public FloatRange YMoveRange { get; set; } = new(0f, 0f);

    public FloatRange ZMoveRange { get; private set; } = new(0f, 0f);

    public FloatRange ZMoveRangeSoft { get; private set; } = new(0f, 0f);

    public Vector3 CameraOffset { get; set; } = new(0f, 0f, 3f);

    /// <summary>The input manager whose deltas move the rig; the scene's when not set.</summary>
    public MenuInputManager? InputManager
    {
        get => _input.IsAlive() ? _input : _input = MenuInputManager.Instance;
        set => _input = value;
    }

    protected override void OnStart() => Setup();

    /// <summary>Computes the ranges from the planets (once) and listens to the drag deltas.</summary>
    public void Setup()
    {
        if (_started) return;
        _started = true;
        var planets = GalaxyView?.Planets ?? [];
        // A stable sort by z.
        var sorted = planets.Where(p => p is not null).OrderBy(p => p.Transform.Position.Z).ToList();
        if (sorted.Count > 0)
        {
            var first = sorted[0].Transform.Position.Z + CameraOffset.Z;
            var last = sorted[^1].Transform.Position.Z + CameraOffset.Z;
            ZMoveRange = new FloatRange(first - 3f, last + 2f);
            ZMoveRangeSoft = new FloatRange(first - 1f, last + 1f);
        }
        if (InputManager is { } input) input.OnDragged += MenuInputManager_OnDragged;
    }

    private void MenuInputManager_OnDragged(Vector3 delta) => Transform.Position = ApplyVelocity(Transform.Position, delta);

    public Vector3 ClampToRange(Vector3 v) =>
        new(XMoveRange.ClampToRange(v.X), YMoveRange.ClampToRange(v.Y), ZMoveRange.ClampToRange(v.Z));

    public bool IsInUpperSoftBorder() => Transform.Position.Z >= ZMoveRangeSoft.MaxValue;

    public bool IsInLowerSoftBorder() => Transform.Position.Z <= ZMoveRangeSoft.MinValue;

    public bool IsInSoftBorder(Vector3 d) => (d.Z >= 0f && IsInUpperSoftBorder()) || (d.Z <= 0f && IsInLowerSoftBorder());

    public float GetDeltaMultiplierByPositionInSoftborder(Vector3 p, Vector3 d)
    {
        if (d.Z < 0f && IsInLowerSoftBorder())
            return 1f - MathF.Abs(ZMoveRangeSoft.MinValue - p.Z) / MathF.Abs(ZMoveRangeSoft.MinValue - ZMoveRange.MinValue);
        if (d.Z > 0f && IsInUpperSoftBorder())
            return 1f - MathF.Abs(p.Z - ZMoveRangeSoft.MaxValue) / MathF.Abs(ZMoveRange.MaxValue - ZMoveRangeSoft.MaxValue);
        return 1f;
    }

    public Vector3 ApplyVelocity(Vector3 p, Vector3 d) => ClampToRange(p + d * GetDeltaMultiplierByPositionInSoftborder(p, d));

    public Vector3 AdjustVelocityToSoftBorder(Vector3 v) =>
        (v.Z > 0f && IsInUpperSoftBorder()) || (v.Z < 0f && IsInLowerSoftBorder()) ? -v : v;

    public void SetPositionTo(Vector3 p)
    {
        InputManager?.StopAllRoutines();
        Transform.Position = ClampToRange(p + CameraOffset);
    }

    public void ScrollTo(Vector3 p)
    {
        var input = InputManager;
        input?.StopAllRoutines();
        input?.SubscribeBlockerDrag(Owner);
        var target = ClampToRange(p + CameraOffset);
        var from = Transform.Position;
        var tween = Tween.To(() => 0f, k => { if (Owner.IsAlive()) Transform.Position = Vector3.Lerp(from, target, k); }, 1f, 0.2f);
        tween.OnComplete(() => InputManager?.UnsubscribeBlockerDrag(Owner));
    }

    public static Vector3 RubberDelta(Vector3 over, Vector3 size) =>
        new(RubberDelta(over.X, size.X), RubberDelta(over.Y, size.Y), RubberDelta(over.Z, size.Z));

    public static float RubberDelta(float over, float size) =>
        size == 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / size + 1f)) * size * MathF.Sign(over);

    protected override void OnDestroy()
    {
        if (_input.IsAlive()) _input!.OnDragged -= MenuInputManager_OnDragged;
    }
}
