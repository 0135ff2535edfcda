using R3;

namespace Drom.SaveLoad;

/// <summary>
/// Premium (ad-free) time: active while its expiry lies ahead or for good once made permanent. A running
/// time is prolonged from its end, an expired one from now.
/// </summary>
public sealed class PremiumTimeViewModel : IDisposable, Drom.Rewards.IPremiumTimeRewards
{
    private readonly IGameClock _clock;
    private readonly CompositeDisposable _disposables = new();

    private PremiumTimeViewModel(PremiumTimeSaveData record, IGameClock clock)
    {
        PremiumTimeSaveData = record;
        _clock = clock;
        ExpirationRP = new ReactiveProperty<double>(record.Expiration).AddTo(_disposables);
        IsForeverRP = new ReactiveProperty<bool>(record.IsForever).AddTo(_disposables);
        ExpirationRP.Subscribe(v => PremiumTimeSaveData.Expiration = v).AddTo(_disposables);
        IsForeverRP.Subscribe(v => PremiumTimeSaveData.IsForever = v).AddTo(_disposables);
    }

    public PremiumTimeSaveData PremiumTimeSaveData { get; }

    /// <summary>The expiry at build time; <see cref="Increase"/> changes the record, not this.</summary>
    public ReactiveProperty<double> ExpirationRP { get; }

    public ReactiveProperty<bool> IsForeverRP { get; }

    public static PremiumTimeViewModel Create(PremiumTimeSaveData record, IGameClock clock)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(clock);
        return new PremiumTimeViewModel(record, clock);
    }

    public DateTime ExpirationDate => _clock.Formatter.FromUnixTime(PremiumTimeSaveData.Expiration);

    /// <summary>Later than the expiry; at the very instant it is not yet expired.</summary>
    public bool IsExpired => _clock.Now > ExpirationDate;

    public int RemainingDuration => TimedBonus.RemainingSeconds(ExpirationDate, _clock.Now);

    public bool IsForever => PremiumTimeSaveData.IsForever;

    public bool IsActive => IsForever || RemainingDuration > 0;

    public void Increase(TimeSpan span)
    {
        PremiumTimeSaveData.Expiration = TimedBonus.Extend(PremiumTimeSaveData.Expiration, IsExpired, span, _clock);
    }

    public void MakeForever() => PremiumTimeSaveData.IsForever = true;

    public void Dispose() => _disposables.Dispose();
}

/// <summary>The expiry rules shared by premium time and the faction bonus.</summary>
internal static class TimedBonus
{
    /// <summary>From now (whole Unix seconds) when expired, else from the stored end.</summary>
    public static double Extend(double expiration, bool isExpired, TimeSpan span, IGameClock clock)
    {
        var from = isExpired ? clock.Formatter.ToUnixTime(clock.Now) : expiration;
        return from + span.TotalSeconds;
    }

    /// <summary>Whole seconds to the expiry, truncated, never below 0.</summary>
    public static int RemainingSeconds(DateTime expiration, DateTime now)
    {
        var seconds = (expiration - now).TotalSeconds;
        return seconds <= 0 ? 0 : (int)Math.Min(seconds, int.MaxValue);
    }
}
