using System.Globalization;
using Drom.Ads;
using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Drom.UI;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.PlatformSpecific;

/// <summary>
/// Base of every rewarded-ad offer: decides whether it is available (platform, chance roll, charges of this
/// instance, daily charges, a loaded ad) and runs consent, connection, showing and bookkeeping. The owner grants
/// the reward when the answer says <see cref="AdResultParameters.Watched"/>.
/// </summary>
public class AdBehaviour : WebGLExcludedBehaviour<AdResultParameters>
{
    private string _adTypeId = string.Empty;
    private bool? _isShowingThisTime;
    private AdsSaveViewModel? _ads;
    private VIPViewModel? _vip;

    /// <summary>The ad type id; a scene value, or set by <see cref="BuffAdBehaviour.Initialize"/>.</summary>
    public string AdTypeIdValue { get => _adTypeId; set => _adTypeId = value ?? string.Empty; }

    /// <summary>Used only by <see cref="ShowDummyAd"/>.</summary>
    public ObjectTemplate? DummyAdPopupTemplate { get; set; }

    public int NumberOfChargesForThisInstance { get; set; }

    public float RewardMultipler { get; private set; }

    public int AmmunitionAmount { get; private set; }

    /// <summary>The chance roll's source, [0, 1] both ends; the engine's generator unless set.</summary>
    public Func<float> RandomValue { get; set; } = static () => EngineRandom.Value;

    /// <summary>The player's ads bookkeeping; the current profile's unless set.</summary>
    public AdsSaveViewModel? AdsViewModel
    {
        get => _ads ?? SaveViewModelManager.CurrentSaveViewModel?.AdsSaveViewModel;
        set => _ads = value;
    }

    public VIPViewModel? VIPViewModel
    {
        get => _vip ?? SaveViewModelManager.CurrentSaveViewModel?.VIPViewModel;
        set => _vip = value;
    }

    /// <summary>The connection check of type Ad; the connectivity guard unless set.</summary>
    public Func<CancellationToken, Task<bool>> CheckConnection { get; set; } = static token =>
        InternetConnectionManager.Instance is { } guard ? guard.CheckConnection(InternetConnectionManager.CheckType.Ad, token) : Task.FromResult(true);

    /// <summary>Returns once a connection exists (its popup pauses the game meanwhile).</summary>
    public Func<Task> AssureConnection { get; set; } = static () =>
        InternetConnectionManager.Instance is { } guard ? guard.AssureInternetConnection(InternetConnectionManager.CheckType.Ad) : Task.CompletedTask;

    public virtual bool IsBlockedWithoutInternetConnection => true;

    /// <summary>The chance roll; made on first use and kept for the life of the instance.</summary>
    public bool IsShowingThisTime
    {
        get
        {
            if (_isShowingThisTime is { } rolled) return rolled;
            var chance = AdsViewModel?.ChanceToShow(_adTypeId) ?? 1f;
            var roll = RandomValue();
            var result = chance >= roll;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[AdBehaviour] ROLLING TO SHOW: {0}: ROLL {1} CHANCE {2} => {3}", Owner.Name, roll, chance, result), this);
            _isShowingThisTime = result;
            return result;
        }
    }

    public override bool IsActive
    {
        get
        {
            if (!base.IsActive || !IsShowingThisTime || NumberOfChargesForThisInstance < 1) return false;
            var ads = AdsViewModel;
            if (ads is null) return false;
            var extra = VIPViewModel?.ExtraAdChargesPerDay(_adTypeId) ?? 0;
            return ads.HasCharges(_adTypeId, extra) && ads.HasAdsAvailable();
        }
    }

    protected override void StartHandler()
    {
        if (!SetUp()) return;
        base.StartHandler();
    }

    /// <summary>Charges, multiplier and ammunition from the configuration; false when the id has no per-instance entry.</summary>
    protected bool SetUp()
    {
        if (AdsViewModel?.AdConfigData is not { } config)
        {
            Log.Info("No profile is loaded; the ad offer " + _adTypeId + " stays inactive.", this);
            return false;
        }
        if (config.ChargesPerInstance is not { } perInstance || !perInstance.TryGetValue(_adTypeId, out var charges))
        {
            // A configuration error: the offer stays without charges and never becomes active.
            Log.Error("The ad configuration has no charges per instance for \"" + _adTypeId + "\".", this);
            return false;
        }
        NumberOfChargesForThisInstance = charges + (VIPViewModel?.ExtraAdChargesPerInstance(_adTypeId) ?? 0);
        RewardMultipler = config.RewardMultiplier;
        AmmunitionAmount = config.AmmunitionAmount;
        return true;
    }

    public override async Task<AdResultParameters> Action(CancellationToken cancellationToken)
    {
        if (!await CheckIfUserHasAgreedToAds()) return new AdResultParameters(false);
        if (IsBlockedWithoutInternetConnection) await AssureConnection();
        var manager = AdManager.Instance;
        if (manager is null || !manager.CheckIfRewardedAdAvailableAndLoadNext()) return new AdResultParameters(false);
        var result = await manager.ShowRewardedAdAsync();
        switch (result)
        {
            case AdResult.SuccessfullyCompleted:
                AdjustCharges();
                return new AdResultParameters(true);
            case AdResult.Failed or AdResult.NoAdsAvailable:
                // The failure popup already told the player the reward comes anyway.
                await DefaultAction();
                AdjustCharges();
                return new AdResultParameters(true);
            default:
                return new AdResultParameters(false);
        }
    }

    public override Task<AdResultParameters> DefaultAction()
    {
        Log.Error("THIS PROBABLY SHOULDN'T BE REACHED.", this);
        return Task.FromResult(new AdResultParameters(true));
    }

    /// <summary>Asks for consent once; the answer is kept in the ads save data.</summary>
    public async Task<bool> CheckIfUserHasAgreedToAds()
    {
        var ads = AdsViewModel;
        if (ads is null) return false;
        if (ads.UserHasAgreedToAds()) return true;
        var template = AssetManager.Instance?.GetAdAgreementPopupTemplate() ?? AdPopupTemplates.AdAgreementPopup;
        var parent = Owner.Parent ?? Owner;
        var copy = template.Instantiate(parent);
        if (copy.GetComponent<AdAgreementPopup>() is not { } popup)
        {
            Log.Error("The consent popup template " + template.Name + " has no AdAgreementPopup.", this);
            copy.Destroy();
            return false;
        }
        popup.AdsViewModel = ads;
        var closed = new TaskCompletionSource();
        void OnClosed() => closed.TrySetResult();
        popup.OnClose += OnClosed;
        try
        {
            await popup.Open();
            await closed.Task;
        }
        finally
        {
            popup.OnClose -= OnClosed;
        }
        return ads.UserHasAgreedToAds();
    }

    public void AdjustCharges()
    {
        NumberOfChargesForThisInstance--;
        AdsViewModel?.AddEntry(_adTypeId);
    }

    /// <summary>The placeholder ad under this offer's object; its object is destroyed afterwards.</summary>
    public async Task<bool> ShowDummyAd()
    {
        var template = DummyAdPopupTemplate ?? AdPopupTemplates.DummyAdPopup;
        var copy = template.Instantiate(Owner);
        try
        {
            return copy.GetComponent<DummyAdPopup>() is { } popup && await popup.ShowAd();
        }
        finally
        {
            if (copy.IsAlive()) copy.Destroy();
        }
    }
}

/// <summary>The buff popup's offer: set up only when its popup initialises it.</summary>
public sealed class BuffAdBehaviour : AdBehaviour
{
    public string AdTypeId => AdTypeIdValue;

    protected override void StartHandler()
    {
    }

    public void Initialize(string adTypeId)
    {
        AdTypeIdValue = adTypeId;
        base.StartHandler();
    }
}

/// <summary>The doubled-rewards offer: gives up at once without a connection instead of waiting in its popup.</summary>
public sealed class DoubleRewardAdBehaviour : AdBehaviour
{
    public override bool IsBlockedWithoutInternetConnection => false;

    public override async Task<AdResultParameters> Action(CancellationToken cancellationToken)
    {
        if (!await CheckConnection(CancellationToken.None)) return new AdResultParameters(false);
        return await base.Action(cancellationToken);
    }
}
