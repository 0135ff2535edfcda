using System.Numerics;

namespace Zephrane.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation; each targets the transform's object.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t.Owner);

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t.Owner);

    public static Tweener<float> LocalMoveXTo(this Transform t, float end, float duration) =>
        Tween.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration).SetTarget(t.Owner);

    public static Tweener<float> LocalMoveYTo(this Transform t, float end, float duration) =>
        Tween.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).SetTarget(t.Owner);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t.Owner);

    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    /// <summary>World rotation to Euler degrees (z then x then y), tweened per angle.</summary>
    public static Tweener<Vector3> RotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tween.To(() => t.EulerAngles, v => t.EulerAngles = v, eulerDegrees, duration).SetTarget(t.Owner);

    public static Tweener<Vector3> LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, eulerDegrees, duration).SetTarget(t.Owner);

    /// <summary>Spins about z by <paramref name="degrees"/> (any amount, full turns included).</summary>
    public static Tweener<float> LocalRotateZBy(this Transform t, float degrees, float duration) =>
        Tween.To(() => t.LocalRotationZ, v => t.LocalRotationZ = v, degrees, duration).SetRelative().SetTarget(t.Owner);

    /// <summary>Adds <paramref name="by"/> to the local scale over time; overlapping blendable changes add up.</summary>
    public static BlendableTweener BlendableScaleBy(this Transform t, Vector3 by, float duration) =>
        new BlendableTweener(d => t.LocalScale += d, by, duration).SetTarget(t.Owner);

    public static BlendableTweener BlendableMoveBy(this Transform t, Vector3 by, float duration) =>
        new BlendableTweener(d => t.LocalPosition += d, by, duration).SetTarget(t.Owner);

    /// <summary>Follows the points in world space, starting from the current position.</summary>
    public static PathTweener PathTo(this Transform t, IReadOnlyList<Vector3> points, float duration,
        PathType type = PathType.Linear, PathMode mode = PathMode.Full3D, int resolution = 10) =>
        new PathTweener(() => t.Position, v => t.Position = v, points, duration, type, mode, resolution).SetTarget(t.Owner);

    public static PathTweener LocalPathTo(this Transform t, IReadOnlyList<Vector3> points, float duration,
        PathType type = PathType.Linear, PathMode mode = PathMode.Full3D, int resolution = 10) =>
        new PathTweener(() => t.LocalPosition, v => t.LocalPosition = v, points, duration, type, mode, resolution).SetTarget(t.Owner);

    /// <summary>Shakes the local position in the x/y plane.</summary>
    public static ShakeTweener ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    public static ShakeTweener ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t.Owner);

    /// <summary>Shakes the local Euler angles (degrees per axis).</summary>
    public static ShakeTweener ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t.Owner);

    public static ShakeTweener ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t.Owner);

    /// <summary>Kills the tweens of this transform's object.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillAll(t.Owner, complete);
}
