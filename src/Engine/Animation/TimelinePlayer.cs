namespace Zephrane.Engine.Animation;

public enum TimelinePlayState
{
    Paused,
    Playing,
}

/// <summary>
/// A timeline of clips (each called with its own progress 0..1 while the play head is inside it) and
/// markers (called once when the play head passes them). It plays on start by default and stops at its
/// end; setting <see cref="Time"/> to <see cref="Duration"/> ends it at once.
/// </summary>
public sealed class TimelinePlayer : Behaviour
{
    private readonly List<(float Start, float Length, Action<float> Apply)> _clips = new();
    private readonly List<(float Time, Action Action)> _markers = new();
    private double _time;

    public float Duration { get; set; }

    public bool PlayOnStart { get; set; } = true;

    public bool IgnoreTimeScale { get; set; }

    public TimelinePlayState State { get; private set; } = TimelinePlayState.Paused;

    public bool IsPlaying => State == TimelinePlayState.Playing;

    /// <summary>The play head in seconds. Setting it applies the clips there; at or past the duration the timeline stops.</summary>
    public double Time
    {
        get => _time;
        set => MoveTo(Math.Max(0, value), false);
    }

    public event Action<TimelinePlayer>? Played;

    public event Action<TimelinePlayer>? Stopped;

    public TimelinePlayer AddClip(float start, float length, Action<float> apply)
    {
        _clips.Add((Math.Max(0f, start), Math.Max(0f, length), apply));
        Duration = Math.Max(Duration, start + length);
        return this;
    }

    public TimelinePlayer AddMarker(float time, Action action)
    {
        _markers.Add((Math.Max(0f, time), action));
        Duration = Math.Max(Duration, time);
        return this;
    }

    public void Play()
    {
        if (IsPlaying) return;
        if (_time >= Duration) _time = 0;
        State = TimelinePlayState.Playing;
        Apply(_time);
        Raise(Played);
    }

    public void Pause() => State = TimelinePlayState.Paused;

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        var was = IsPlaying;
        State = TimelinePlayState.Paused;
        _time = 0;
        if (was) Raise(Stopped);
    }

    protected override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying) return;
        var dt = IgnoreTimeScale ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
        MoveTo(_time + dt, true);
    }

    private void MoveTo(double time, bool markers)
    {
        var from = _time;
        _time = Math.Min(time, Duration);
        if (markers)
        {
            foreach (var (at, action) in _markers)
            {
                if (at > from && at <= _time) Safe(action);
            }
        }
        Apply(_time);
        if (_time >= Duration && IsPlaying)
        {
            State = TimelinePlayState.Paused;
            Raise(Stopped);
        }
    }

    private void Apply(double time)
    {
        foreach (var (start, length, apply) in _clips)
        {
            if (time < start) continue;
            var k = length > 0f ? (float)Math.Min(1.0, (time - start) / length) : 1f;
            try { apply(k); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    private void Raise(Action<TimelinePlayer>? handler)
    {
        try { handler?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    private void Safe(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, this); }
    }
}
