using System.Globalization;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Util;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Screens;

/// <summary>The progress value each achievement counts towards its thresholds.</summary>
public static class AchievementProgress
{
    public static long Value(Achievement achievement, SaveViewModel vm) => achievement switch
    {
        Achievement.EnemiesDefeated => vm.AchievementViewModel.DefeatedEnemies.CurrentValue,
        Achievement.BossesDefeated => vm.AchievementViewModel.DefeatedBosses.CurrentValue,
        Achievement.GoldmedalsCollected => vm.AchievementViewModel.CollectedGoldMedals.CurrentValue,
        Achievement.MissionsWoDamage => vm.AchievementViewModel.MissionsWoDamage.CurrentValue,
        Achievement.Missions => vm.AchievementViewModel.FinishedMissions.CurrentValue,
        Achievement.ShipsOwned => vm.SaveData.FleetSaveData.CurrentFleet.Count,
        Achievement.SystemsVisited => vm.GalaxyViewModel.VisitedPlanets.CurrentValue,
        Achievement.WeaponsOwned => CountEquipment(vm, EquipmentType.Weapon),
        Achievement.ModulesOwned => CountEquipment(vm, EquipmentType.WeaponBonusModule) + CountEquipment(vm, EquipmentType.ShipBonusModule),
        Achievement.FederationLevel => vm.FactionViewModel.CurrentLevel(FactionType.Military),
        Achievement.PirateLevel => vm.FactionViewModel.CurrentLevel(FactionType.Pirates),
        Achievement.ScienceLevel => vm.FactionViewModel.CurrentLevel(FactionType.Scientists),
        _ => 0,
    };

    private static int CountEquipment(SaveViewModel vm, EquipmentType type) =>
        vm.InventoryViewModel.AllItems.Count(i => i is IEquipment e && e.Type == type);
}

/// <summary>One faction card: level, progress towards the next threshold and the level's combat bonus.</summary>
public sealed class ProfileItemDisplay : Behaviour
{
    private readonly CompositeDisposable _subscriptions = new();
    private FactionType _type;
    private string _bonusPostfix = string.Empty;
    private SaveViewModel? _viewModels;

    public Slider? FactionLevelSlider { get; set; }
    public Label? LevelText { get; set; }
    public Label? NextLevelText { get; set; }
    public Label? FactionPointsText { get; set; }
    public Label? UpperBoundText { get; set; }
    public Label? CurrentBonusText { get; set; }
    public Label? FactionNameText { get; set; }
    public Label? FactionDescriptionText { get; set; }
    public List<Graphic> PrimaryColorGraphics { get; set; } = [];
    public List<Graphic> SecondaryColorGraphics { get; set; } = [];
    public Image? Background { get; set; }
    public Image? Header { get; set; }
    public Image? Icon { get; set; }

    public FactionType Type => _type;
    public bool IsInitialized { get; private set; }

    public ProfileItemDisplay Initialize(FactionType type, SaveViewModel viewModels)
    {
        _viewModels = viewModels;
        var (attributeKey, bonus) = type switch
        {
            FactionType.Military => ("shipattribute_health_name", viewModels.FactionViewModel.HealthBonusPercentage),
            FactionType.Pirates => ("weaponattribute_damage_name", viewModels.FactionViewModel.DamageBonusPercentage),
            FactionType.Scientists => ("shipattribute_shield_name", viewModels.FactionViewModel.ShieldBonusPercentage),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
        _type = type;
        var name = type.ToString().ToLowerInvariant();
        if (FactionNameText is not null) FactionNameText.Text = UiText.Translate("mainmenu_profile_factions_" + name + "_name");
        if (FactionDescriptionText is not null) FactionDescriptionText.Text = UiText.Translate("mainmenu_profile_factions_" + name + "_desc");
        if (AssetManager.Instance is { } assets)
        {
            try
            {
                if (Background is not null) Background.Sprite = assets.GetFactionStandingBackground(type);
                if (Header is not null) Header.Sprite = assets.GetFactionStandingHeader(type);
                if (Icon is not null) Icon.Sprite = assets.GetFactionTypeIcon(type);
                foreach (var g in PrimaryColorGraphics) g.Color = assets.GetFactionTypePrimaryColor(type);
                foreach (var g in SecondaryColorGraphics) g.Color = assets.GetFactionTypeSecondaryColor(type);
            }
            catch (Exception e)
            {
                Log.Error("No artwork or colours for faction " + type + ": " + e.Message, this);
            }
        }
        _bonusPostfix = UiText.Translate(attributeKey);
        // The bonus is configured in percent per level; the percent pattern wants a fraction.
        _subscriptions.Add(bonus.Subscribe(v => { if (CurrentBonusText is not null) CurrentBonusText.Text = "+" + FloatToPercent(v / 100f) + " " + _bonusPostfix; }));
        var points = viewModels.CurrencyViewModel.FactionPoints;
        UpdatePoints(points.TryGetValue(type, out var p) ? p : 0);
        _subscriptions.Add(points.ObserveReplace().Subscribe(e => { if (e.Key == _type) UpdatePoints(e.NewValue); }));
        IsInitialized = true;
        return this;
    }

    public void UpdatePoints(int points)
    {
        if (_viewModels is null) return;
        var factions = _viewModels.FactionViewModel;
        var level = factions.CurrentLevel(_type);
        var (lower, upper) = factions.CurrentLevelBreakpoints(_type);
        var hasNext = factions.HasNextLevel(_type);
        if (LevelText is not null) LevelText.Text = level.ToString(CultureInfo.InvariantCulture);
        if (NextLevelText is not null) NextLevelText.Text = UiText.Translate(hasNext ? "ui_nextlevel_name" : "ui_maxlevel_name");
        if (hasNext)
        {
            if (FactionPointsText is not null) FactionPointsText.Text = TextExtensions.FormatNumberString(points);
            if (UpperBoundText is not null) UpperBoundText.Text = "/ " + TextExtensions.FormatNumberString(upper);
            SetBar(lower, upper, points);
        }
        else
        {
            if (FactionPointsText is not null) FactionPointsText.Text = string.Empty;
            if (UpperBoundText is not null) UpperBoundText.Text = string.Empty;
            SetBar(0, 1, 1);
        }
    }

    private void SetBar(float min, float max, float value)
    {
        if (FactionLevelSlider is null) return;
        FactionLevelSlider.MinValue = min;
        FactionLevelSlider.MaxValue = max;
        FactionLevelSlider.Value = value;
    }

    /// <summary>The value as a percentage with at most one decimal digit (0.05 → 5%, 0.125 → 12.5%).</summary>
    public static string FloatToPercent(float value) => value.ToString("0.#%", CultureInfo.InvariantCulture);

    protected override void OnDestroy() => _subscriptions.Dispose();
}

/// <summary>The amount colour of one reward type on the achievement cards.</summary>
public sealed class RewardColor
{
    public RewardType RewardType { get; set; }
    public Color Color { get; set; } = Color.White;
}

/// <summary>One achievement card: progress towards the next level, its rewards and the collect button.</summary>
public sealed class AchievementItemDisplay : Behaviour
{
    public const int CollectDurationMs = 500;
    public const int CollectWaitMs = 700;

    private readonly CompositeDisposable _subscriptions = new();
    private Achievement _achievement;
    private SaveViewModel? _viewModels;

    public Image? Icon { get; set; }
    public Label? AchievementPointsText { get; set; }
    public Label? UpperBoundText { get; set; }
    public Label? HeaderText { get; set; }
    public Label? DescriptionText { get; set; }
    public Slider? AchievementLevelSlider { get; set; }
    public Button? CollectButton { get; set; }
    public SceneObject? RewardBackground { get; set; }
    public SceneObject? CollectBar { get; set; }
    public SceneObject? RewardPanel { get; set; }
    public SceneObject? FinishBar { get; set; }
    public SceneObject? DonePanel { get; set; }
    public SceneObject[] CheckPointsChecked { get; set; } = [];
    public SceneObject[] CheckPointsUnchecked { get; set; } = [];
    public AchievementRewardObject[] AchievementRewardObjects { get; set; } = [];
    public RewardColor[] RewardColors { get; set; } = [];

    public Achievement Achievement => _achievement;
    public bool IsInitialized { get; private set; }
    public bool IsActive => CollectButton?.Owner.ActiveSelf == true;

    public AchievementItemDisplay Initialize(Achievement achievement, SaveViewModel viewModels)
    {
        _achievement = achievement;
        _viewModels = viewModels;
        SetIcon(viewModels.AchievementViewModel.CurrentLevel(achievement, AchievementProgress.Value(achievement, viewModels)));
        var name = achievement.ToString().ToLowerInvariant();
        if (HeaderText is not null) HeaderText.Text = UiText.Translate("achievement_" + name + "_name");
        if (DescriptionText is not null) DescriptionText.Text = UiText.Translate("achievement_" + name + "_desc");
        CollectButton?.OnClick.AddListener(Collect);
        _subscriptions.Add(ProgressSource(achievement, viewModels).Subscribe(_ => RefreshPanel()));
        RefreshPanel();
        IsInitialized = true;
        return this;
    }

    private static Observable<Unit> ProgressSource(Achievement achievement, SaveViewModel vm) => achievement switch
    {
        Achievement.EnemiesDefeated => vm.AchievementViewModel.DefeatedEnemies.AsUnitObservable(),
        Achievement.BossesDefeated => vm.AchievementViewModel.DefeatedBosses.AsUnitObservable(),
        Achievement.GoldmedalsCollected => vm.AchievementViewModel.CollectedGoldMedals.AsUnitObservable(),
        Achievement.MissionsWoDamage => vm.AchievementViewModel.MissionsWoDamage.AsUnitObservable(),
        Achievement.Missions => vm.AchievementViewModel.FinishedMissions.AsUnitObservable(),
        Achievement.ShipsOwned => vm.FleetViewModel.TotalShips.ObserveCountChanged().AsUnitObservable(),
        Achievement.SystemsVisited => vm.GalaxyViewModel.VisitedPlanets.AsUnitObservable(),
        Achievement.WeaponsOwned or Achievement.ModulesOwned => vm.InventoryViewModel.AllItems.ObserveCountChanged().AsUnitObservable(),
        Achievement.FederationLevel => FactionChanges(vm, FactionType.Military),
        Achievement.PirateLevel => FactionChanges(vm, FactionType.Pirates),
        Achievement.ScienceLevel => FactionChanges(vm, FactionType.Scientists),
        _ => Observable.Empty<Unit>(),
    };

    private static Observable<Unit> FactionChanges(SaveViewModel vm, FactionType type) =>
        vm.CurrencyViewModel.FactionPoints.ObserveReplace().Where(e => e.Key == type).AsUnitObservable();

    private int Collected => _viewModels!.AchievementViewModel.CollectedRewards[_achievement];

    /// <summary>A level without artwork is the catalogue's error, passed on.</summary>
    private void SetIcon(int level)
    {
        if (Icon is not null && AssetManager.Instance is { } assets) Icon.Sprite = assets.GetAchievementIcon(_achievement, level);
    }

    /// <summary>The first colour listed for the type; a type the table lacks keeps the default text colour.</summary>
    public Color RewardColorOf(RewardType type)
    {
        foreach (var entry in RewardColors)
        {
            if (entry.RewardType == type) return entry.Color;
        }
        return Color.White;
    }

    public void RefreshPanel()
    {
        if (_viewModels is null) return;
        // The reward background belongs to the collect button: it never outlasts it.
        CollectButton?.Owner.SetActive(false);
        RewardBackground?.SetActive(false);
        if (Collected >= 2)
        {
            CollectBar?.SetActive(false);
            RewardPanel?.SetActive(false);
            FinishBar?.SetActive(true);
            DonePanel?.SetActive(true);
            foreach (var mark in CheckPointsUnchecked) mark.SetActive(false);
            foreach (var mark in CheckPointsChecked) mark.SetActive(true);
            return;
        }
        CollectBar?.SetActive(true);
        RewardPanel?.SetActive(true);
        FinishBar?.SetActive(false);
        DonePanel?.SetActive(false);
        RefreshPoints(AchievementProgress.Value(_achievement, _viewModels));
    }

    private void RefreshPoints(long value)
    {
        var achievements = _viewModels!.AchievementViewModel;
        var collected = Collected;
        var level = achievements.GetAchievementLevel(_achievement, collected + 1);
        SetIcon(collected + 1);
        if (value < level.Threshold)
        {
            CollectButton?.Owner.SetActive(false);
            RewardBackground?.SetActive(false);
            CollectBar?.SetActive(true);
            var (lower, upper) = achievements.CurrentLevelBreakpoints(_achievement, value);
            if (AchievementPointsText is not null) AchievementPointsText.Text = TextExtensions.FormatNumberString((int)Math.Min(value, int.MaxValue));
            if (UpperBoundText is not null) UpperBoundText.Text = "/ " + TextExtensions.FormatNumberString(upper);
            if (AchievementLevelSlider is not null)
            {
                AchievementLevelSlider.MinValue = lower;
                AchievementLevelSlider.MaxValue = upper;
                AchievementLevelSlider.Value = value;
            }
        }
        else
        {
            CollectButton?.Owner.SetActive(true);
            RewardBackground?.SetActive(true);
            CollectBar?.SetActive(false);
        }
        for (var i = 0; i < 3; i++)
        {
            if (i < CheckPointsUnchecked.Length) CheckPointsUnchecked[i].SetActive(collected < i);
            if (i < CheckPointsChecked.Length) CheckPointsChecked[i].SetActive(collected >= i);
        }
        foreach (var widget in AchievementRewardObjects) widget.Owner.SetActive(false);
        var rewards = level.RewardsList;
        var assets = AssetManager.Instance;
        for (var i = 0; i < Math.Min(rewards.Count, AchievementRewardObjects.Length); i++)
        {
            AchievementRewardObjects[i].Owner.SetActive(true);
            AchievementRewardObjects[i].SetReward(assets?.GetRewardTypeIcon(rewards[i].Type), rewards[i].Amount.ToString(CultureInfo.InvariantCulture), RewardColorOf(rewards[i].Type));
        }
    }

    private void Collect()
    {
        if (_viewModels is null || Collected >= 2 || CollectButton is not { Interactable: true } button) return;
        var level = _viewModels.AchievementViewModel.GetAchievementLevel(_achievement, Collected + 1);
        _viewModels.AchievementViewModel.CollectReward(_achievement, AchievementProgress.Value(_achievement, _viewModels));
        button.Interactable = false;
        _ = PlayCollectAnimation(level.RewardsList, button);
    }

    private async Task PlayCollectAnimation(IReadOnlyList<Drom.Rewards.RewardArgs> rewards, Button button)
    {
        try
        {
            for (var i = 0; i < Math.Min(rewards.Count, AchievementRewardObjects.Length); i++)
            {
                var target = rewards[i].Type switch
                {
                    RewardType.Credits => CollectEndPosition.Credit,
                    RewardType.Crystals => CollectEndPosition.Crystal,
                    _ => CollectEndPosition.Ship,
                };
                if (CollectAnimationManager.Instance is { } manager)
                {
                    var corners = AchievementRewardObjects[i].Owner.GetComponent<RectTransform>()!.GetWorldCorners();
                    var start = new System.Numerics.Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
                    // An amount of 0 flies nothing.
                    manager.PlayCollectAnimation(rewards[i].Amount, CollectDurationMs, start, target, AssetManager.Instance?.GetRewardTypeIcon(rewards[i].Type), true);
                }
                await Frames.Delay(CollectWaitMs / 1000f);
            }
        }
        catch (Exception e)
        {
            Log.Error("Achievement collect animation failed: " + e.Message, this);
        }
        finally
        {
            button.Interactable = true;
            RefreshPanel();
        }
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}

/// <summary>Creates one card per achievement and sorts collectable ones to the top whenever the tab shows.</summary>
public sealed class AchievementItemListDisplay : Behaviour
{
    private readonly List<AchievementItemDisplay> _items = [];

    public Func<SceneObject, AchievementItemDisplay>? CardTemplate { get; set; }
    public TabPanel? TabPanel { get; set; }
    public SceneObject? Hook { get; set; }
    public SaveViewModel? ViewModels { get; set; }

    public IReadOnlyList<AchievementItemDisplay> Items => _items;

    protected override void OnStart()
    {
        var vm = ViewModels ?? SaveViewModelManager.CurrentSaveViewModel;
        if (vm is null || CardTemplate is null) return;
        foreach (var achievement in Enum.GetValues<Achievement>())
        {
            _items.Add(CardTemplate(Hook ?? Owner).Initialize(achievement, vm));
        }
        Sort();
        if (TabPanel is not null) TabPanel.OnShow += Sort;
    }

    public void Sort()
    {
        Log.Info("Sort AchievementList");
        var ordered = _items.OrderBy(i => i.IsActive ? 0 : 1).ToList();
        for (var i = 0; i < ordered.Count; i++) ordered[i].Owner.SetSiblingIndex(i);
    }

    protected override void OnDestroy()
    {
        if (TabPanel is not null) TabPanel.OnShow -= Sort;
    }
}

/// <summary>One VIP level card: its benefits and whether the player has reached it.</summary>
public sealed class VIPItemDisplay : Behaviour
{
    private IDisposable? _subscription;
    private SaveViewModel? _viewModels;

    public Label? LevelText { get; set; }
    public Label? LevelHeaderText { get; set; }
    public Label[] RewardTexts { get; set; } = [];
    public SceneObject? BadgeNormal { get; set; }
    public SceneObject? BadgeReached { get; set; }
    public SceneObject? DoneCheckmark { get; set; }
    public int Index { get; set; }
    public SaveViewModel? ViewModels { get; set; }

    public int LevelIndex => Index;
    public bool IsInitialized { get; private set; }

    public static string LevelNumber(int index) => string.Format(CultureInfo.InvariantCulture, "0{0}", index);

    protected override void OnStart()
    {
        if (!IsInitialized && (ViewModels ?? SaveViewModelManager.CurrentSaveViewModel) is { } vm) Initialize(Index, vm);
    }

    public VIPItemDisplay Initialize(int index, SaveViewModel viewModels)
    {
        Index = index;
        _viewModels = viewModels;
        foreach (var text in RewardTexts) text.Owner.SetActive(false);
        var count = Math.Min(viewModels.VIPViewModel.LevelForIndex(index).NumberOfRewards, RewardTexts.Length);
        for (var i = 0; i < count; i++)
        {
            RewardTexts[i].Owner.SetActive(true);
            RewardTexts[i].Text = UiText.Translate(string.Format(CultureInfo.InvariantCulture, "mainmenu_profile_vip_level_{0}_{1}_desc", index, i));
        }
        Refresh();
        _subscription?.Dispose();
        _subscription = viewModels.CurrencyViewModel.VIPPoints.Subscribe(_ => Refresh());
        IsInitialized = true;
        return this;
    }

    private void Refresh()
    {
        if (_viewModels is null) return;
        var s = LevelNumber(Index);
        if (LevelText is not null) LevelText.Text = s;
        if (LevelHeaderText is not null) LevelHeaderText.Text = string.Format(CultureInfo.InvariantCulture, UiText.Translate("mainmenu_profile_vip_viplevel_name"), s);
        var reached = _viewModels.VIPViewModel.CurrentLevelIndex >= Index;
        BadgeNormal?.SetActive(!reached);
        BadgeReached?.SetActive(reached);
        DoneCheckmark?.SetActive(reached);
        if (reached) Owner.SetAsLastSibling();
        else Owner.SetSiblingIndex(0);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>The bar towards the next VIP level.</summary>
public sealed class VIPProgressBar : Behaviour
{
    private IDisposable? _subscription;
    private SaveViewModel? _viewModels;

    public Slider? VipLevelSlider { get; set; }
    public Label? LevelText { get; set; }
    public Label? CurrentPointsText { get; set; }
    public Label? NextLevelPointsText { get; set; }
    public Label? NextLevelText { get; set; }
    public SaveViewModel? ViewModels { get; set; }

    protected override void OnStart()
    {
        _viewModels = ViewModels ?? SaveViewModelManager.CurrentSaveViewModel;
        if (_viewModels is null) return;
        UpdateBar(_viewModels.CurrencyViewModel.VIPPoints.CurrentValue);
        _subscription = _viewModels.CurrencyViewModel.VIPPoints.Subscribe(UpdateBar);
    }

    public void UpdateBar(int points)
    {
        if (_viewModels is null) return;
        var vip = _viewModels.VIPViewModel;
        var c = vip.CurrentLevelIndex;
        if (LevelText is not null) LevelText.Text = VIPItemDisplay.LevelNumber(c);
        if (CurrentPointsText is not null) CurrentPointsText.Text = points.ToString(CultureInfo.InvariantCulture);
        if (NextLevelPointsText is not null) NextLevelPointsText.Text = "/" + vip.LevelForIndex(vip.NextLevelIndex).PointsNeeded.ToString(CultureInfo.InvariantCulture);
        var max = c == vip.MaxLevelIndex;
        if (NextLevelText is not null) NextLevelText.Text = UiText.Translate(max ? "ui_maxlevel_name" : "ui_nextlevel_name");
        if (VipLevelSlider is null) return;
        if (max)
        {
            VipLevelSlider.Value = VipLevelSlider.MaxValue;
            return;
        }
        float low = vip.LevelForIndex(c).PointsNeeded, high = vip.LevelForIndex(c + 1).PointsNeeded;
        VipLevelSlider.Value = (points - low) / (high - low);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
