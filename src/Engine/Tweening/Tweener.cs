/*
 * Turns the time a tween has reached into a value and hands it to a setter, either by
 * interpolating between two values or by revealing a growing prefix of a text. The base class
 * drives both: its first placement calls Startup once, and each placement calls Evaluate with a
 * loop index and a local time that yoyo has already mirrored. Evaluate eases that time and writes
 * the result. Value types plug in through a small arithmetic interface, whose shared
 * implementations hold no state.
 */
using System.Numerics;

namespace Zephrane.Engine.Tweening;

/// <summary>Arithmetic a tweener needs on its value type.</summary>
public interface IValueMath<T>
{
    /// <summary>
    /// Implementations here don't clamp t, because an ease may overshoot: floats 0 to 10 at t 1.1
    /// give 11.
    /// </summary>
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    T Subtract(T a, T b);
    T Scale(T a, float k);
}

public static class ValueMath
{
    public static readonly IValueMath<float> Float = new FloatMath();
    public static readonly IValueMath<int> Int = new IntMath();
    public static readonly IValueMath<Vector2> Vector2 = new Vector2Math();
    public static readonly IValueMath<Vector3> Vector3 = new Vector3Math();
    public static readonly IValueMath<Vector4> Vector4 = new Vector4Math();
    public static readonly IValueMath<Color> Color = new ColorMath();

    private sealed class FloatMath : IValueMath<float>
    {
        public float Lerp(float a, float b, float t) => a + (b - a) * t;
        public float Add(float a, float b) => a + b;
        public float Subtract(float a, float b) => a - b;
        public float Scale(float a, float k) => a * k;
    }

    private sealed class IntMath : IValueMath<int>
    {
        /// <summary>
        /// Working in double keeps b - a from overflowing int. Halves round away from zero, so 0 to
        /// 5 at t 0.5 gives 3, and 0 to -5 gives -3.
        /// </summary>
        public int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
        public int Add(int a, int b) => a + b;
        public int Subtract(int a, int b) => a - b;
        /// <summary>
        /// A float holds whole numbers exactly only up to 16,777,216, so the product is taken in
        /// double.
        /// </summary>
        public int Scale(int a, float k) => (int)Math.Round(a * (double)k, MidpointRounding.AwayFromZero);
    }

    private sealed class Vector2Math : IValueMath<Vector2>
    {
        public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public Vector2 Scale(Vector2 a, float k) => a * k;
    }

    private sealed class Vector3Math : IValueMath<Vector3>
    {
        public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public Vector3 Scale(Vector3 a, float k) => a * k;
    }

    private sealed class Vector4Math : IValueMath<Vector4>
    {
        public Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
        public Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
        public Vector4 Scale(Vector4 a, float k) => a * k;
    }

    private sealed class ColorMath : IValueMath<Color>
    {
        public Color Lerp(Color a, Color b, float t) => Engine.Color.LerpUnclamped(a, b, t);
        public Color Add(Color a, Color b) => a + b;
        public Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public Color Scale(Color a, float k) => a * k;
    }
}

/// <summary>
/// Tweens one value from what the getter reads when the tween first starts (or a fixed start) to an end
/// value, writing every step through the setter.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly IValueMath<T> _math;
    private readonly float _duration;
    /// <summary>
    /// While _relative is set this is an offset; Startup replaces it with the absolute end, so
    /// EndValue changes meaning at that point.
    /// </summary>
    private T _end;
    private T _start = default!;
    private T _change = default!;
    private bool _hasStart;
    private bool _relative;

    public Tweener(Func<T> getter, Action<T> setter, T end, float duration, IValueMath<T> math)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _math = math;
        _end = end;
        // Negative and NaN lengths become 0, which makes the tween instant.
        _duration = Tween.NonNegative(duration);
    }

    public override float Duration => _duration;

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Starts from <paramref name="start"/> instead of the value read at start.</summary>
    public Tweener<T> From(T start)
    {
        _start = start;
        _hasStart = true;
        // Startup runs only once, so a start given after it must refresh the change here. With end
        // 20, moving the start from 0 to 10 cuts the change from 20 to 10.
        if (Evaluated) _change = _math.Subtract(_relative ? _math.Add(start, _end) : _end, start);
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    protected override void Startup()
    {
        // Read at first placement, after any delay, and kept for replays: Restart returns to this
        // start rather than reading the getter again.
        if (!_hasStart) _start = _getter();
        var end = _relative ? _math.Add(_start, _end) : _end;
        _change = _math.Subtract(end, _start);
        if (_relative)
        {
            // Folds the offset into an absolute end: start 10 and offset 5 store 15. Were the flag
            // left set, a later From(2) would compute a change of 15 instead of 13.
            _end = end;
            _relative = false;
        }
    }

    protected override void Evaluate(int loop, float localTime, bool callbacks)
    {
        // An instant tween goes straight to the end of its ease, which also avoids dividing by
        // zero.
        var t = _duration > 0f ? localTime / _duration : 1f;
        var eased = ApplyEase(t);
        var incremental = LoopType == LoopType.Incremental && loop > 0;
        // Each incremental loop shifts the start by the whole change: from 0 to 10, loop index 2
        // runs from 20 to 30.
        var start = incremental ? _math.Add(_start, _math.Scale(_change, loop)) : _start;
        // Land exactly on the end value (start + change can miss it by a rounding step).
        _setter(eased == 1f && !incremental ? _end : _math.Lerp(start, _math.Add(start, _change), eased));
    }
}

/// <summary>Types a text out: the shown prefix grows with the eased time; rich-text tags appear whole.</summary>
public sealed class TextTweener : Tween
{
    private readonly Action<string> _setter;
    private readonly string _text;
    private readonly float _duration;
    private readonly int _visibleCount;
    private readonly List<(int Start, int Length)> _tags;
    /// <summary>
    /// No real count is -1, so the first Evaluate always writes, even when no character is visible
    /// yet.
    /// </summary>
    private int _shown = -1;

    public TextTweener(Action<string> setter, string text, float duration)
    {
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _text = text ?? string.Empty;
        _duration = Tween.NonNegative(duration);
        _tags = Zephrane.Engine.Text.RichText.TagSpans(_text);
        _visibleCount = VisibleLength(_text);
    }

    public override float Duration => _duration;

    public string FullText => _text;

    protected override void Evaluate(int loop, float localTime, bool callbacks)
    {
        var t = _duration > 0f ? localTime / _duration : 1f;
        // The clamp keeps an overshooting ease within the text. With 10 visible characters, eased
        // 0.26 gives 2.6, so 3 are shown.
        var count = (int)MathF.Round(Math.Clamp(ApplyEase(t), 0f, 1f) * _visibleCount);
        // The setter runs only when the count changes, not on every frame.
        if (count == _shown) return;
        _shown = count;
        _setter(count >= _visibleCount ? _text : _text[..CutIndex(count)]);
    }

    // Only what the label would read as a tag is kept whole; a stray '<' types out like any character.
    private static int VisibleLength(string text)
    {
        var hidden = 0;
        foreach (var (_, length) in Zephrane.Engine.Text.RichText.TagSpans(text)) hidden += length;
        return text.Length - hidden;
    }

    /// <summary>
    /// Maps a count of visible characters to an index in the raw text by stepping over tag spans,
    /// which must be in ascending order. Here n counts visible characters passed and i is the raw
    /// position. With one tag at 2 of length 3, counts 1, 2 and 3 give 1, 5 and 6: a tag right at
    /// the cut is included.
    /// </summary>
    private int CutIndex(int visible)
    {
        var n = 0;
        var i = 0;
        foreach (var (start, length) in _tags)
        {
            if (visible - n < start - i) return i + (visible - n);
            n += start - i;
            i = start + length;
        }
        return i + (visible - n);
    }
}
