using System.Globalization;
using Drom.Config;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The log of watched rewarded ads and the consent to ads. Each use frees its charge again a configured
/// time after it was recorded, so the daily limit is a rolling window; old uses are dropped lazily.
/// </summary>
public sealed class AdsSaveViewModel
{
    private readonly IGameClock _clock;
    private readonly IRewardedAdService _ads;

    private AdsSaveViewModel(AdsSaveData record, AdConfigData config, IGameClock clock, IRewardedAdService ads)
    {
        AdsSaveData = record;
        AdConfigData = config;
        _clock = clock;
        _ads = ads;
    }

    public AdsSaveData AdsSaveData { get; set; }

    public AdConfigData AdConfigData { get; }

    public static AdsSaveViewModel Create(AdsSaveData record, AdConfigData config, IGameClock clock, IRewardedAdService ads)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(ads);
        var model = new AdsSaveViewModel(record, config, clock, ads);
        model.LogEntries();
        return model;
    }

    /// <summary>The configured chance for the ad type; 1 when it has none.</summary>
    public float ChanceToShow(string adTypeId) =>
        AdConfigData.ChanceToShow is { } chances && chances.TryGetValue(adTypeId, out var chance) ? chance : 1f;

    /// <summary>Whether another use is allowed within the window; an ad type without a daily limit always is.</summary>
    public bool HasCharges(string adTypeId, int extraCharges)
    {
        ClearOldEntries(_clock.GlobalTime);
        if (AdConfigData.ChargesPerDay is null || !AdConfigData.ChargesPerDay.TryGetValue(adTypeId, out var charges)) return true;
        var used = AdsSaveData.AdSaveDatas.Count(e => string.Equals(e.FeatureId, adTypeId, StringComparison.Ordinal));
        return charges + extraCharges - used > 0;
    }

    public bool HasAdsAvailable()
    {
        ClearOldEntries(_clock.GlobalTime);
        return _ads.CheckIfRewardedAdAvailableAndLoadNext();
    }

    public void AddEntry(string adTypeId)
    {
        var now = _clock.GlobalTime;
        ClearOldEntries(now);
        AdsSaveData.AdSaveDatas.Add(new AdSaveData(now, adTypeId));
    }

    /// <summary>Drops every use older than the time minus the regain time.</summary>
    public void ClearOldEntries(double time)
    {
        var limit = time - AdConfigData.TimeUntilChargeIsRegained;
        AdsSaveData.AdSaveDatas.RemoveAll(e => e.TimeStamp < limit);
    }

    /// <summary>Developer cheat.</summary>
    public void ClearAllEntries()
    {
        AdsSaveData.AdSaveDatas.Clear();
        Log.Info("[AdSave] Cleared.");
        LogEntries();
    }

    public bool UserHasAgreedToAds() => AdsSaveData.AdAgreement;

    public void AgreeToAds() => AdsSaveData.AdAgreement = true;

    private void LogEntries()
    {
        Log.Info("[AdSave] Entries.");
        foreach (var entry in AdsSaveData.AdSaveDatas.OrderBy(e => e.FeatureId, StringComparer.Ordinal))
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[AdSave] {0} {1}", entry.FeatureId, entry.TimeStamp));
        Log.Info("[AdSave] Entries End.");
    }
}
