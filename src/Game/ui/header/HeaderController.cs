using Drom.Util;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>
/// The header strip: credits and crystals that count to each new balance (holding while collect animations fly
/// towards them), and the selected ship's picture, class icon, tier stars and health.
/// </summary>
public sealed class HeaderController : Behaviour
{
    public const float CountAnimationTime = 0.35f;

    private IDisposable? _subscriptions;
    private CollectAnimationManager? _collectManager;
    private ICurrencyBalances? _currency;
    private int _lastCredits;
    private int _lastCrystals;
    private int _creditsAnimationRunning;
    private int _crystalsAnimationRunning;

    public Image? ShipIcon { get; set; }
    public Image? ShipClassIcon { get; set; }

    /// <summary>Tier marks of the selected ship, in order.</summary>
    public List<SceneObject> ShipValueStars { get; set; } = new();

    /// <summary>Health fraction 0..1.</summary>
    public Slider? ShipHealth { get; set; }

    public Label? CreditsText { get; set; }
    public Label? CrystalsText { get; set; }

    /// <summary>The balances; <see cref="PlayerStateSources.Currency"/> unless set.</summary>
    public ICurrencyBalances? Currency { get; set; }

    /// <summary>The selected ship; <see cref="PlayerStateSources.Fleet"/> unless set.</summary>
    public ISelectedShipSource? Fleet { get; set; }

    /// <summary>Collect animations under way towards the credits and the crystals counter.</summary>
    public int CreditsAnimationRunning => _creditsAnimationRunning;
    public int CrystalsAnimationRunning => _crystalsAnimationRunning;

    protected override void OnStart()
    {
        var subscriptions = new CompositeDisposable();
        _currency = Currency ?? PlayerStateSources.Currency;
        if (_currency is not null)
        {
            _lastCredits = _currency.Credits.CurrentValue;
            _lastCrystals = _currency.Crystals.CurrentValue;
            // Both publish their value at once, which writes the labels through a count-up to itself.
            subscriptions.Add(_currency.Credits.Subscribe(ChangeCredits));
            subscriptions.Add(_currency.Crystals.Subscribe(ChangeCrystals));
        }

        var fleet = Fleet ?? PlayerStateSources.Fleet;
        if (fleet is not null)
        {
            subscriptions.Add(fleet.SelectedShip.Subscribe(ShowShip));
            subscriptions.Add(fleet.SelectedShip
                .Select(ship => ship is null ? Observable.Return(0f) : ship.CurrentHealth.AsObservable())
                .Switch()
                .Subscribe(health => ShowHealth(fleet.SelectedShip.CurrentValue, health)));
        }
        _subscriptions = subscriptions;

        _collectManager = CollectAnimationManager.Instance;
        if (_collectManager is not null)
        {
            _collectManager.AnimationStarted += CollectAnimationManager_AnimationStartAction;
            _collectManager.AnimationEnded += CollectAnimationManager_AnimationEndAction;
        }
    }

    protected override void OnDestroy()
    {
        _subscriptions?.Dispose();
        _subscriptions = null;
        if (_collectManager is not null && CollectAnimationManager.Instance is not null)
        {
            _collectManager.AnimationStarted -= CollectAnimationManager_AnimationStartAction;
            _collectManager.AnimationEnded -= CollectAnimationManager_AnimationEndAction;
        }
        _collectManager = null;
    }

    public void ChangeCredits(int newValue) => ChangeCreditsAsync(newValue).Forget();

    public void ChangeCrystals(int newValue) => ChangeCrystalsAsync(newValue).Forget();

    public async Task ChangeCreditsAsync(int newValue)
    {
        var token = DestroyToken;
        try
        {
            // A flow that credits and starts its collect animation in the same frame has it counted by now.
            await Frames.NextFrame(cancellation: token);
            await Frames.WaitUntil(() => _creditsAnimationRunning == 0, token);
            await Tween.To(() => _lastCredits, v =>
            {
                _lastCredits = v;
                if (CreditsText is not null) CreditsText.Text = TextExtensions.FormatNumberStringHeader(v);
            }, newValue, CountAnimationTime).SetTarget(Owner).AsTask(token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return;
        }
        if (CreditsText is not null && _currency is not null) CreditsText.Text = TextExtensions.FormatNumberStringHeader(_currency.Credits.CurrentValue);
    }

    public async Task ChangeCrystalsAsync(int newValue)
    {
        var token = DestroyToken;
        try
        {
            await Frames.NextFrame(cancellation: token);
            await Frames.WaitUntil(() => _crystalsAnimationRunning == 0, token);
            // The crystal counter shows no intermediate values.
            await Tween.To(() => _lastCrystals, v => _lastCrystals = v, newValue, CountAnimationTime).SetTarget(Owner).AsTask(token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return;
        }
        if (CrystalsText is not null)
        {
            CrystalsText.Text = TextExtensions.FormatNumberStringHeader(_lastCrystals);
            if (_currency is not null) CrystalsText.Text = TextExtensions.FormatNumberStringHeader(_currency.Crystals.CurrentValue);
        }
    }

    public void CollectAnimationManager_AnimationStartAction(CollectEndPosition position)
    {
        if (position == CollectEndPosition.Credit) _creditsAnimationRunning++;
        else if (position == CollectEndPosition.Crystal) _crystalsAnimationRunning++;
    }

    // An end whose start this header did not see (it started while icons flew) must not hold the counter for good.
    public void CollectAnimationManager_AnimationEndAction(CollectEndPosition position)
    {
        if (position == CollectEndPosition.Credit) _creditsAnimationRunning = Math.Max(0, _creditsAnimationRunning - 1);
        else if (position == CollectEndPosition.Crystal) _crystalsAnimationRunning = Math.Max(0, _crystalsAnimationRunning - 1);
    }

    private void ShowShip(IHeaderShip? ship)
    {
        if (ShipIcon is not null) ShipIcon.Sprite = ship?.ShipIcon;
        if (ShipClassIcon is not null)
        {
            ShipClassIcon.Sprite = ship?.ShipClassIconSmall;
            // Without a sprite an image draws a plain white box.
            ShipClassIcon.Enabled = ShipClassIcon.Sprite is not null;
        }
        var tier = ship?.Tier ?? 0;
        for (var i = 0; i < ShipValueStars.Count; i++)
        {
            ShipValueStars[i].SetActive(i < tier);
        }
    }

    private void ShowHealth(IHeaderShip? ship, float health)
    {
        if (ShipHealth is null) return;
        var max = ship?.MaxHealth ?? 0f;
        ShipHealth.SetValueWithoutNotify(max > 0f ? health / max : 0f);
    }
}
