using R3;
using Zephrane.Engine;

namespace Drom.Timing;

/// <summary>
/// Countdown to a time on the game clock: publishes the whole seconds left and their "hh:mm:ss" text each
/// time the clock moves, and raises <see cref="OnEventOver"/> once the completion time has passed.
/// </summary>
public sealed class EventTimer : Behaviour
{
    private readonly ReactiveProperty<int> _timeUntilFinished = new(0);
    private readonly ReactiveProperty<string?> _timeUntilFinishedString = new();
    private double _completionTime;
    private IDisposable? _disposable;
    private ReadOnlyReactiveProperty<double>? _clock;
    private bool _hasText;

    public event Action? OnEventOver;

    public ReadOnlyReactiveProperty<int> TimeUntilFinished => _timeUntilFinished;

    /// <summary>The seconds left as "hh:mm:ss"; holds no value until the first publication.</summary>
    public Observable<string> TimeUntilFinishedString => _timeUntilFinishedString.Where(_ => _hasText)!;

    public string? CurrentTimeUntilFinishedString => _hasText ? _timeUntilFinishedString.Value : null;

    public double CompletionTime => _completionTime;

    /// <summary>(Re)starts the countdown; the first values follow the clock's next move.</summary>
    public void Init(double completionTime) =>
        Init(completionTime, (TimeManager.Instance ?? throw new InvalidOperationException("EventTimer needs a TimeManager.")).GlobalTimeRx);

    /// <summary>(Re)starts the countdown on another clock; its current value is not a move.</summary>
    public void Init(double completionTime, ReadOnlyReactiveProperty<double> clock)
    {
        _completionTime = completionTime;
        // A running countdown on the same clock keeps its subscription (the shop re-arms its timer on every draw).
        if (_disposable is not null && ReferenceEquals(_clock, clock)) return;
        _disposable?.Dispose();
        _clock = clock;
        _disposable = clock.Skip(1).Subscribe(this, static (g, timer) => timer.OnClock(g));
    }

    private void OnClock(double globalTime)
    {
        var remaining = _completionTime - globalTime;
        if (double.IsNaN(remaining)) return;

        var seconds = (int)Math.Min(int.MaxValue, Math.Max(0, remaining + 0.5));
        _timeUntilFinished.Value = seconds;
        _hasText = true;
        _timeUntilFinishedString.Value = TimeFormatter.FormatWithSeparatorHMS(TimeSpan.FromSeconds(seconds), ':', 2);

        if (remaining < 0)
        {
            _disposable?.Dispose();
            _disposable = null;
            OnEventOver?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        _disposable?.Dispose();
        _disposable = null;
        _timeUntilFinished.Dispose();
        _timeUntilFinishedString.Dispose();
    }
}
