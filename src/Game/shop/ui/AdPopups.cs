/*
 * Runs the two ad offers of the menu, the buffs before a mission and the multiplied rewards after
 * it. Each popup takes the view models it was not given from the current save when it starts,
 * hides the watch button if premium time is active, and connects its buttons. Watching the ad to
 * the end and collecting through the skip button lead to the same result: the buffs are activated,
 * or DoubleRewards is set. The popups then close, and the outcome is left in a property for the
 * caller to read.
 */
using System.Globalization;
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.PlatformSpecific;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.UI.HUD;
using Drom.Util;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>
/// The pre-mission offer: watch an ad (or skip it with premium time) and the four ad buffs are on for the next
/// mission; or leave for the shop. Callers start the mission on close unless <see cref="MissionstartAborted"/>.
/// </summary>
public class BuffPopup : Popup
{
    /// <summary>
    /// The order is also that of the rows in the popup, and so of the fades and icon animations.
    /// </summary>
    public static readonly BuffType[] AdBuffs = [BuffType.CargoCollectSpeed, BuffType.MagnetRange, BuffType.OverchargeFill, BuffType.PowerUpDropChance];

    /// <summary>
    /// True while an ad is running; it stops a second click from starting another one.
    /// </summary>
    private bool _isWatching;

    public BuffAdBehaviour? AdOffer { get; set; }

    public Button? CloseButton { get; set; }

    public Button? WatchAdButton { get; set; }

    public SkipAdButton? SkipAdButton { get; set; }

    /// <summary>
    /// Kept in step with BuffCanvasGroups by the template: the same index means the same buff.
    /// </summary>
    public List<Image> BuffImages { get; } = new();

    public List<CanvasGroup> BuffCanvasGroups { get; } = new();

    public CanvasGroup? BoxCanvasGroup { get; set; }

    public CanvasGroup? GlowCanvasGroup { get; set; }

    /// <summary>
    /// Stays false when the popup is closed or the buffs are collected; only the way to the shop
    /// sets it.
    /// </summary>
    public bool MissionstartAborted { get; private set; }

    public CurrencyViewModel? CurrencyViewModel { get; private set; }

    public BuffViewModel? BuffViewModel { get; set; }

    public PremiumTimeViewModel? PremiumTimeViewModel { get; set; }

    /// <summary>The menu's back stack; the scene's unless set.</summary>
    public MainMenuScreenManager? Menu { get; set; }

    private MainMenuScreenManager? MenuManager => Menu ?? MainMenuScreenManager.Instance;

    protected override void OnStart()
    {
        // Null when no save is loaded. The buff and premium view models keep a value assigned
        // before the start, while the currency one is always taken from the save.
        var save = SaveViewModelManager.CurrentSaveViewModel;
        CurrencyViewModel = save?.CurrencyViewModel;
        BuffViewModel ??= save?.BuffViewModel;
        PremiumTimeViewModel ??= save?.PremiumTimeViewModel;
        WatchAdButton?.OnClick.AddListener(WatchAd);
        // Checked once at the start: with active premium time the skip button does the job, so the
        // ad button is hidden. No view model counts as no premium time.
        WatchAdButton?.Owner.SetActive(!(PremiumTimeViewModel?.IsActive ?? false));
        if (SkipAdButton is not null)
        {
            SkipAdButton.PremiumTime ??= PremiumTimeViewModel;
            SkipAdButton.OnCollect += SkipAdButton_OnCollect;
            SkipAdButton.OnShop += SkipAdButton_OnShop;
        }
        CloseButton?.OnClick.AddListener(CloseButton_OnClick);
        // Tells the offer which ad it stands for, and so has to happen before WatchAdAsync uses
        // it.
        AdOffer?.Initialize(AdConfigData.AdBuffs);
    }

    protected override void OnDestroy()
    {
        // Undoes the two subscriptions made in OnStart.
        if (SkipAdButton is not null)
        {
            SkipAdButton.OnCollect -= SkipAdButton_OnCollect;
            SkipAdButton.OnShop -= SkipAdButton_OnShop;
        }
    }

    public void WatchAd() => WatchAdAsync().Forget();

    public void SkipAdButton_OnCollect() => CollectBuffs().Forget();

    public void SkipAdButton_OnShop() => LeaveForShop().Forget();

    public void CloseButton_OnClick() => MenuManager?.Back().Forget();

    public bool IsWatching => _isWatching;

    public async Task WatchAdAsync()
    {
        // Set before the first await, the flag makes a second call return at once. Without an
        // offer nothing happens.
        if (_isWatching || AdOffer is null) return;
        _isWatching = true;
        try
        {
            var outcome = await AdOffer.DoAction(CancellationToken.None);
            // An ad that was not watched leaves the popup open for another try. Collecting is not
            // awaited, so the flag is released while the icons still fly; CollectBuffs has
            // disabled the buttons by then, before its own first await.
            if (outcome.Watched) CollectBuffs().Forget();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failed ad is only logged, and the popup stays usable.
            Log.Info("ERROR " + e.Message, this);
        }
        finally
        {
            _isWatching = false;
        }
    }

    public async Task CollectBuffs()
    {
        // The buttons go off first because the animations take a while, and a further click could
        // collect or close a second time.
        if (CloseButton is not null) CloseButton.Interactable = false;
        SkipAdButton?.SetInteractable(false);
        if (WatchAdButton is not null) WatchAdButton.Interactable = false;
        // Done before any animation, so the buffs are on even if the icons cannot fly.
        foreach (var buff in AdBuffs) BuffViewModel?.ActivateBuff(buff);

        // The rows fade one after another, 0.2 each, followed by the box with 0.5. With four rows
        // and a box that makes 1.3 in all.
        var fades = Tween.Sequence().SetUpdate(true).SetTarget(Owner);
        foreach (var group in BuffCanvasGroups) fades.Append(group.FadeTo(0f, 0.2f));
        if (BoxCanvasGroup is not null) fades.Append(BoxCanvasGroup.FadeTo(0f, 0.5f));
        if (GlowCanvasGroup is not null)
        {
            // Join runs the glow alongside the box. Without a box it would run with the last row,
            // so it is appended instead.
            if (BoxCanvasGroup is not null) fades.Join(GlowCanvasGroup.FadeTo(0f, 0.5f));
            else fades.Append(GlowCanvasGroup.FadeTo(0f, 0.5f));
        }
        fades.Play();

        // Only the icon flights are awaited, not the fades. Without an animation manager the popup
        // goes back at once.
        if (CollectAnimationManager.Instance is { } collect)
        {
            var flights = Tween.Sequence().SetUpdate(true);
            for (var i = 0; i < BuffImages.Count; i++)
            {
                var image = BuffImages[i];
                var corners = image.RectTransform.GetWorldCorners();
                // The middle of two opposite corners is the icon's centre: (100, 40) and (156, 96)
                // give (128, 68).
                var start = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
                try
                {
                    // The third argument grows by 0.2 per icon (0, 0.2, 0.4, 0.6), matching the
                    // times at which the rows start to fade.
                    flights.Join(collect.BuildCollectAnimation(start, CollectEndPosition.Ship, i * 0.2f, image.Sprite, false));
                }
                catch (InvalidOperationException e)
                {
                    // No ship marker on this screen: the buffs are on all the same.
                    Log.Warning("Buff icons cannot fly: " + e.Message, this);
                    // Ends the loop, not the method: flights already joined still play and the
                    // popup still closes.
                    break;
                }
            }
            flights.Play();
            await flights.AsTask();
        }
        MenuManager?.Back().Forget();
    }

    public async Task LeaveForShop()
    {
        // Set before the first Back, because callers check it when the popup closes and would
        // otherwise start the mission. It is set even when there is no menu.
        MissionstartAborted = true;
        var menu = MenuManager;
        if (menu is null) return;
        await menu.Back();
        // Closes one more popup, if there is one, so that it does not cover the shop.
        if (menu.HasPopups) await menu.Back();
        menu.TransitionToShopTab(5);
    }
}

/// <summary>The result screen's offer to multiply the mission's rewards by watching an ad.</summary>
public class DoubleRewardPopup : Popup, Drom.UI.HUD.IDoubleRewardPopup
{
    private bool _isWatching;

    public AdBehaviour? AdOffer { get; set; }

    public List<RewardObject> RewardRows { get; } = new();

    public Button? CloseButton { get; set; }

    public Button? WatchAdButton { get; set; }

    public SkipAdButton? SkipAdButton { get; set; }

    public ObjectTemplate? ShopPopupTemplate { get; set; }

    public PremiumTimeViewModel? PremiumTimeViewModel { get; set; }

    /// <summary>The multiplier the rows show; the ads bookkeeping's configuration unless set.</summary>
    public AdsSaveViewModel? AdsViewModel { get; set; }

    /// <summary>
    /// To be read after the popup has closed; it stays false if the player just closes it.
    /// </summary>
    public bool DoubleRewards { get; private set; }

    /// <summary>
    /// Comes from the ad offer, with 1 as the neutral value when there is none. The amounts in the
    /// rows use the ads configuration instead, see SetRewards.
    /// </summary>
    public float RewardMultiplier => AdOffer?.RewardMultipler ?? 1f;

    public bool IsWatching => _isWatching;

    protected override void OnStart()
    {
        PremiumTimeViewModel ??= SaveViewModelManager.CurrentSaveViewModel?.PremiumTimeViewModel;
        WatchAdButton?.OnClick.AddListener(WatchAd);
        WatchAdButton?.Owner.SetActive(!(PremiumTimeViewModel?.IsActive ?? false));
        if (SkipAdButton is not null)
        {
            SkipAdButton.PremiumTime ??= PremiumTimeViewModel;
            SkipAdButton.OnCollect += SkipAdButton_OnCollect;
            SkipAdButton.OnShop += SkipAdButton_OnShop;
        }
        CloseButton?.OnClick.AddListener(CloseButton_OnClick);
        DoubleRewards = false;
    }

    protected override void OnDestroy()
    {
        if (SkipAdButton is not null)
        {
            SkipAdButton.OnCollect -= SkipAdButton_OnCollect;
            SkipAdButton.OnShop -= SkipAdButton_OnShop;
        }
    }

    public void WatchAd() => WatchAdAsync().Forget();

    public void SkipAdButton_OnCollect()
    {
        // Set before Close, so that whoever reacts to the closing finds the result.
        DoubleRewards = true;
        Close(false).Forget();
    }

    /// <summary>
    /// Unlike BuffPopup, this one stays open and puts the shop popup beside itself under the same
    /// parent, or under itself if it has none.
    /// </summary>
    public void SkipAdButton_OnShop()
    {
        if (ShopPopupTemplate is null)
        {
            Log.Info("No shop popup to sell premium time from here.", this);
            return;
        }
        ShopPopupTemplate.Instantiate(Owner.Parent ?? Owner).GetComponent<Popup>()?.Open().Forget();
    }

    public void CloseButton_OnClick() => Close(false).Forget();

    public async Task WatchAdAsync()
    {
        if (_isWatching || AdOffer is null) return;
        _isWatching = true;
        try
        {
            var outcome = await AdOffer.DoAction(CancellationToken.None);
            // Without a fully watched ad the popup stays open and the flag stays false.
            if (outcome.Watched)
            {
                DoubleRewards = true;
                Close(false).Forget();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info("ERROR " + e.Message, this);
        }
        finally
        {
            _isWatching = false;
        }
    }

    /// <summary>
    /// Adds up the four lists by reward type and writes one total per row. A null list is skipped.
    /// </summary>
    public void SetRewards(IReadOnlyList<RewardArgs>? goal, IReadOnlyList<RewardArgs>? mission, IReadOnlyList<RewardArgs>? score, IReadOnlyList<RewardArgs>? adBonus)
    {
        // Rows start hidden, so a type that is not among the rewards, or was there only in an
        // earlier call, does not show.
        foreach (var row in RewardRows) row.RowObject?.SetActive(false);
        // Looks in the assigned view model, then in the current save, and takes the default
        // configuration if neither exists.
        var multiplier = (AdsViewModel ?? SaveViewModelManager.CurrentSaveViewModel?.AdsSaveViewModel)?.AdConfigData.RewardMultiplier ?? AdConfigData.GetDefault().RewardMultiplier;
        var groups = new List<(RewardType Type, long Sum)>();
        foreach (var list in new[] { goal, mission, score, adBonus })
        {
            if (list is null) continue;
            foreach (var reward in list)
            {
                // Merges equal types: 100 credits from the mission and 50 from the score become
                // one entry of 150.
                var index = groups.FindIndex(g => g.Type == reward.Type);
                if (index < 0) groups.Add((reward.Type, reward.Amount));
                else groups[index] = (reward.Type, groups[index].Sum + reward.Amount);
            }
        }
        foreach (var (type, sum) in groups)
        {
            var row = RewardRows.FirstOrDefault(r => r.Type == type);
            if (row is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "No view for reward with type {0}", type), this);
                continue;
            }
            // A total of zero or less leaves its row hidden.
            if (sum <= 0) continue;
            // Crystals are shown with their plain total; the other types are multiplied.
            var m = type == RewardType.Crystals ? 1f : multiplier;
            // Halves go to the even neighbour: with a multiplier of 1.5, a sum of 5 gives 7.5 and
            // shows 8, while 3 gives 4.5 and shows 4.
            var shown = (int)Math.Round(m * sum, MidpointRounding.ToEven);
            row.RowObject?.SetActive(true);
            if (row.Text is not null) row.Text.Text = "+" + TextExtensions.FormatNumberString(shown);
        }
    }
}
