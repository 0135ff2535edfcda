using System.Numerics;

namespace Zephrane.Engine.Tweening;

public enum PathType
{
    /// <summary>Straight segments between the points.</summary>
    Linear,
    /// <summary>A smooth curve through the points, sampled at the path's resolution.</summary>
    CatmullRom,
}

public enum PathMode
{
    /// <summary>The path's points are used as given, in three dimensions.</summary>
    Full3D,
    /// <summary>Only x and y follow the path; z keeps its start value.</summary>
    Planar2D,
}

/// <summary>
/// Moves a point along a list of points at constant speed (by path length), starting from where the
/// value is when the tween starts.
/// </summary>
public sealed class PathTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;
    private readonly float _duration;
    private Vector3[] _samples = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    private float _startZ;

    public PathTweener(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration,
        PathType type = PathType.Linear, PathMode mode = PathMode.Full3D, int resolution = 10)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        ArgumentNullException.ThrowIfNull(points);
        _points = points.ToArray();
        _duration = Tween.NonNegative(duration);
        PathType = type;
        Mode = mode;
        Resolution = Math.Max(1, resolution);
    }

    public override float Duration => _duration;

    public PathType PathType { get; }

    public PathMode Mode { get; }

    /// <summary>Samples per segment of a curved path.</summary>
    public int Resolution { get; }

    /// <summary>Length of the path from the start point, once started.</summary>
    public float Length => _lengths.Length == 0 ? 0f : _lengths[^1];

    protected override void Startup()
    {
        var start = _getter();
        _startZ = start.Z;
        var waypoints = new List<Vector3>(_points.Length + 1) { start };
        waypoints.AddRange(_points);
        _samples = PathType == PathType.Linear || waypoints.Count < 3 ? waypoints.ToArray() : SampleCatmullRom(waypoints, Resolution);
        _lengths = new float[_samples.Length];
        for (var i = 1; i < _samples.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    protected override void Evaluate(int loop, float localTime, bool callbacks)
    {
        var t = _duration > 0f ? localTime / _duration : 1f;
        var p = PointAt(Math.Clamp(ApplyEase(t), 0f, 1f));
        if (Mode == PathMode.Planar2D) p.Z = _startZ;
        _setter(p);
    }

    /// <summary>The point at a fraction 0..1 of the path's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (_samples.Length == 0) return _getter();
        var total = Length;
        if (total <= 0f || _samples.Length == 1) return _samples[^1];
        var distance = fraction * total;
        var hi = 1;
        while (hi < _lengths.Length - 1 && _lengths[hi] < distance) hi++;
        var segment = _lengths[hi] - _lengths[hi - 1];
        var local = segment > 0f ? (distance - _lengths[hi - 1]) / segment : 1f;
        return Vector3.Lerp(_samples[hi - 1], _samples[hi], Math.Clamp(local, 0f, 1f));
    }

    private static Vector3[] SampleCatmullRom(List<Vector3> w, int resolution)
    {
        var result = new List<Vector3>((w.Count - 1) * resolution + 1) { w[0] };
        for (var i = 0; i < w.Count - 1; i++)
        {
            var p0 = w[Math.Max(0, i - 1)];
            var p1 = w[i];
            var p2 = w[i + 1];
            var p3 = w[Math.Min(w.Count - 1, i + 2)];
            for (var s = 1; s <= resolution; s++)
            {
                var t = s / (float)resolution;
                var t2 = t * t;
                var t3 = t2 * t;
                result.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
            }
        }
        return result.ToArray();
    }
}

/// <summary>
/// Shakes a vector value around where it was at start and ends exactly there. <c>Vibrato</c> is shakes per
/// second, <c>Randomness</c> (0..180 degrees) how far each shake's direction may stray from the reverse of
/// the last one; with fade-out the strength falls to 0 over the duration. Linear ease by default.
/// </summary>
public sealed class ShakeTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly float _duration;
    private Vector3 _origin;
    private Vector3[] _offsets = Array.Empty<Vector3>();

    public ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _duration = Tween.NonNegative(duration);
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
        EaseKind = Ease.Linear;
    }

    public override float Duration => _duration;

    public Vector3 Strength { get; }

    public int Vibrato { get; }

    public float Randomness { get; }

    public bool FadeOut { get; }

    protected override void Startup()
    {
        _origin = _getter();
        var shakes = Math.Max(2, (int)MathF.Round(Vibrato * _duration));
        _offsets = new Vector3[shakes + 1];
        var random = Random.Shared;
        var planar = Strength.Z == 0f;
        var angle = random.NextSingle() * 360f;
        var direction = RandomUnit(random);
        for (var i = 1; i < shakes; i++)
        {
            var k = FadeOut ? 1f - i / (float)shakes : 1f;
            var stray = (random.NextSingle() * 2f - 1f) * Randomness;
            if (planar)
            {
                if (i > 1) angle += 180f + stray;
                var rad = angle * MathF.PI / 180f;
                direction = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f);
            }
            else if (i > 1)
            {
                var axis = Vector3.Cross(direction, RandomUnit(random));
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitY;
                direction = Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), stray * MathF.PI / 180f));
            }
            _offsets[i] = direction * Strength * k;
        }
    }

    protected override void Evaluate(int loop, float localTime, bool callbacks)
    {
        var t = _duration > 0f ? Math.Clamp(ApplyEase(localTime / _duration), 0f, 1f) : 1f;
        var x = t * (_offsets.Length - 1);
        var i = Math.Min((int)x, _offsets.Length - 2);
        var offset = Vector3.Lerp(_offsets[i], _offsets[i + 1], x - i);
        _setter(_origin + offset);
    }

    private static Vector3 RandomUnit(Random random)
    {
        var z = random.NextSingle() * 2f - 1f;
        var a = random.NextSingle() * MathF.PI * 2f;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

/// <summary>
/// Adds its change to a value step by step instead of setting it, so several blendable tweens on one
/// value add up, and a change and its opposite cancel out exactly.
/// </summary>
public sealed class BlendableTweener : Tween
{
    private readonly Action<Vector3> _add;
    private readonly Vector3 _by;
    private readonly float _duration;
    private Vector3 _applied;

    public BlendableTweener(Action<Vector3> add, Vector3 by, float duration)
    {
        _add = add ?? throw new ArgumentNullException(nameof(add));
        _by = by;
        _duration = Tween.NonNegative(duration);
    }

    public override float Duration => _duration;

    protected override void Evaluate(int loop, float localTime, bool callbacks)
    {
        var t = _duration > 0f ? localTime / _duration : 1f;
        var value = _by * ApplyEase(t);
        var delta = value - _applied;
        _applied = value;
        if (delta != Vector3.Zero) _add(delta);
    }
}
