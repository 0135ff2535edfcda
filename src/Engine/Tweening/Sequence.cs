namespace Zephrane.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. <see cref="Append"/> places after everything so far,
/// <see cref="Join"/> at the start of the last placed tween, <see cref="Insert"/> at a time. Nested
/// tweens take their start values when the sequence first reaches them. The whole timeline can be
/// eased (default linear); callbacks run when playing passes them.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Item
    {
        public Item(double start, Tween? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }

        public double Start { get; }
        public Tween? Tween { get; }
        public Action? Callback { get; }
        public double End => Tween is null ? Start : Start + Tween.DurationWithDelay;
    }

    private readonly List<Item> _items = new();
    private double _duration;
    private double _lastStart;
    // -1 until the sequence is first placed (and again after it went back to its start), so callbacks at 0 run.
    private double _time = -1;

    public Sequence() => EaseKind = Ease.Linear;

    public override float Duration => (float)_duration;

    public int Count => _items.Count;

    public Sequence Append(Tween tween) => Place(_duration, tween);

    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    public Sequence Insert(float time, Tween tween) => Place(Tween.NonNegative(time), tween);

    /// <summary>Places the tween at the start and moves everything else back by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Shift(tween.DurationWithDelay);
        return Place(0, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        _duration += Tween.NonNegative(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Shift(Tween.NonNegative(seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(_duration, callback);

    public Sequence InsertCallback(float time, Action callback) => PlaceCallback(Tween.NonNegative(time), callback);

    private Sequence Place(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        tween.AttachTo(this);
        AddSorted(new Item(start, tween, null));
        _lastStart = start;
        _duration = Math.Max(_duration, start + tween.DurationWithDelay);
        return this;
    }

    private Sequence PlaceCallback(double time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AddSorted(new Item(time, null, callback));
        _duration = Math.Max(_duration, time);
        return this;
    }

    private void AddSorted(Item item)
    {
        var index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start) index--;
        _items.Insert(index, item);
    }

    private void Shift(double by)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            _items[i] = new Item(it.Start + by, it.Tween, it.Callback);
        }
        _duration += by;
        _lastStart += by;
    }

    protected override void Evaluate(int loop, float localTime, bool callbacks)
    {
        double to = localTime;
        if (_duration > 0)
        {
            to = Math.Clamp(ApplyEase((float)(localTime / _duration)) * _duration, 0, _duration);
        }
        MoveTime(to, callbacks);
    }

    private void MoveTime(double to, bool callbacks)
    {
        var from = _time;
        if (to == from) return;
        if (to > from)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Start > to) break;
                if (item.Tween is null)
                {
                    if (callbacks && item.Start > from) Run(item.Callback!);
                    continue;
                }
                var child = item.Tween;
                if (from >= item.End && child.IsComplete) continue;
                if (child.IsTargetDead) continue;
                child.DriveTo(Math.Min(to - item.Start, child.DurationWithDelay), callbacks);
            }
            _time = to;
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Start > from) continue;
                if (item.Tween is null)
                {
                    if (callbacks && item.Start >= to && item.Start < from) Run(item.Callback!);
                    continue;
                }
                var child = item.Tween;
                if (to >= item.End) continue;
                if (child.IsTargetDead) continue;
                child.DriveTo(to - item.Start, callbacks);
            }
            _time = to <= 0 ? -1 : to;
        }
    }

    private protected override void KillNested()
    {
        foreach (var item in _items) item.Tween?.KillQuietly();
    }

    private static void Run(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
