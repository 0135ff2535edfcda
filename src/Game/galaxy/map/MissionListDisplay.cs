/*
 * Fills the mission screen's cards and the details popup from mission view models. The list
 * rebuilds its cards when it is enabled and when the missions manager reports a change, and each
 * card then follows the selected ship's state to show its start or lock button. Starting from a
 * card opens the details popup; its own start button may offer buffs first, then raises OnClicked,
 * and the card's handler starts the mission and closes the menus. Credits, reward sums and bar
 * values come from MissionEstimates, and RewardRow.Adjust puts the rewards into the rows.
 */
using System.Globalization;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Util;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI.Missions;

/// <summary>One reward row of a mission view: shown with its amount when the mission has a positive reward of the row's type.</summary>
public class RewardRow : Behaviour
{
    public RewardType Type { get; set; }

    public Label? Text { get; set; }

    public Image? Image { get; set; }

    /// <summary>Follows the amount with the type's inline icon (rows without an icon image).</summary>
    public bool InlineIcon { get; set; }

    /// <summary>Fills every row from the summed rewards; a row without a positive reward of its type is hidden.</summary>
    public static void Adjust(IEnumerable<RewardRow> rows, List<RewardArgs> summed, int? creditsFromScore)
    {
        foreach (var row in rows)
        {
            // Only the first match is read, so the list must hold one entry per type, as
            // MissionEstimates.Sum returns it. Unsummed Credits entries of 100 and 50 would show
            // as 100.
            var reward = summed.FirstOrDefault(r => r.Type == row.Type);
            if (reward is null || reward.Amount <= 0)
            {
                row.Owner.SetActive(false);
                continue;
            }
            // An earlier fill may have hidden this row, so it is switched on again.
            row.Owner.SetActive(true);
            if (row.Text is null) continue;
            // Credits of 100 with 40 from score become a range from 100 to 140; other types, or a
            // null score, show the plain amount.
            var text = MissionEstimates.RowText(reward, creditsFromScore);
            if (row.InlineIcon && TextExtensions.RewardSpriteDictionary.TryGetValue(row.Type, out var icon)) text += " " + icon;
            row.Text.Text = text;
        }
    }
}

/// <summary>The labels a card, the overlay card and the details share: name, type icon and label, stages, threat and the boss tint.</summary>
public abstract class MissionCardBase : Behaviour
{
    public Label? MissionNameText { get; set; }
    public Image? MissionIconImage { get; set; }
    public Label? MissionTypeText { get; set; }
    public Label? ThreatNumberText { get; set; }
    public Label? MissionStagesNumberText { get; set; }
    public Image? IsBossBackground { get; set; }
    public List<RewardRow> RewardObjects { get; set; } = new();
    public Color BossActiveColor { get; set; } = new(0.42f, 0.1f, 0.14f, 0.95f);
    public Color BossInActiveColor { get; set; } = new(0.06f, 0.1f, 0.2f, 0.95f);

    /// <summary>The saved difficulty in words, beside the type.</summary>
    public Label? DifficultyText { get; set; }

    public MissionViewModel? MissionViewModel { get; protected set; }

    /// <summary>
    /// EASY is also the answer while no mission is set, so it does not prove that one was assigned.
    /// </summary>
    public MissionDifficulty Difficulty => MissionViewModel?.SaveData.Difficulty ?? MissionDifficulty.EASY;

    /// <summary>
    /// Fills what the card and the overlay card have in common. The stage label is left to the
    /// callers, because one shows the mission's own count and the other the configured range. Each
    /// label is optional and skipped when null.
    /// </summary>
    protected void FillHeader(MissionViewModel mission)
    {
        // Must be set before GetStagesForLength is called, which returns an empty string while it
        // is null.
        MissionViewModel = mission;
        var preview = mission.PreviewData;
        if (MissionNameText is not null) MissionNameText.Text = preview.Name;
        if (MissionIconImage is not null) MissionIconImage.Sprite = AssetManager.Instance?.GetMissionTypeIcon(mission.SaveData.Type);
        if (MissionTypeText is not null)
            MissionTypeText.Text = UiText.Translate("mainmenu_mission_type_" + mission.SaveData.Type.ToString().ToLowerInvariant() + "_name");
        if (ThreatNumberText is not null) ThreatNumberText.Text = mission.GetThreatLevel().ToString(CultureInfo.InvariantCulture);
        if (IsBossBackground is not null) IsBossBackground.Color = preview.IsBossFight ? BossActiveColor : BossInActiveColor;
        if (DifficultyText is not null)
        {
            var difficulty = mission.SaveData.Difficulty;
            // The key is built from the enum member's name, so HARD reads
            // "mainmenu_mission_difficulty_hard"; renaming a member changes the key that is looked
            // up.
            DifficultyText.Text = UiText.Translate("mainmenu_mission_difficulty_" + difficulty.ToString().ToLowerInvariant());
            DifficultyText.Color = difficulty switch
            {
                MissionDifficulty.EASY => Color.FromHex("#5CE07A"),
                MissionDifficulty.MEDIUM => Color.FromHex("#FFC94A"),
                MissionDifficulty.HARD => Color.FromHex("#FF6B5A"),
                _ => Color.FromHex("#8FB8FF"),
            };
        }
    }

    public string GetStagesForLength(MissionLength length) =>
        MissionViewModel is null ? string.Empty : MissionEstimates.StagesForLength(MissionViewModel.ConfigData.MissionsConfigData, length);
}

/// <summary>The mission screen's list: the current planet's name and ruling faction, one card per mission by difficulty.</summary>
public class MissionListDisplay : Behaviour
{
    /// <summary>
    /// The manager the handler was added to, kept so that OnDisable detaches from that one even if
    /// Instance has changed since.
    /// </summary>
    private MissionsManager? _subscribed;

    public Image? FactionIcon { get; set; }

    public Label? PlanetName { get; set; }

    public ObjectTemplate? MissionDisplayPrefab { get; set; }

    public SceneObject? Hook { get; set; }

    public List<MissionDisplay> CurrentMissionDisplays { get; private set; } = new();

    public MissionsConfigData? Config => ConfigManager.Instance?.ConfigData.MissionsConfigData;

    public GalaxyViewModel? GalaxyViewModel => GalaxyMap.Galaxy;

    public PlanetViewModel? CurrentPlanet => GalaxyViewModel?.CurrentPlanet;

    protected override void OnEnable()
    {
        // Changes raised while the list was disabled were not heard, so it is redrawn before
        // listening again.
        Redraw();
        _subscribed = MissionsManager.Instance;
        if (_subscribed is not null) _subscribed.OnCurrentMissionsChanged += Redraw;
    }

    protected override void OnDisable()
    {
        if (_subscribed.IsAlive()) _subscribed!.OnCurrentMissionsChanged -= Redraw;
        _subscribed = null;
    }

    /// <summary>
    /// The header is updated and the old cards are cleared before the null checks, so a missing
    /// planet or manager leaves an empty list and not the previous planet's cards.
    /// </summary>
    public void Redraw()
    {
        var planet = CurrentPlanet;
        if (FactionIcon is not null) FactionIcon.Sprite = GetCurrentFactionIcon();
        if (PlanetName is not null) PlanetName.Text = planet is null ? string.Empty : UiText.Translate(PlanetIds.NameKey(planet.Identifier));
        Hook?.Transform.Clear();
        // A new list replaces the old one, so a reference taken before a redraw still holds the
        // removed cards.
        CurrentMissionDisplays = new List<MissionDisplay>();
        var missions = MissionsManager.Instance;
        if (planet is null || missions is null || MissionDisplayPrefab is null || Hook is null) return;
        // OrderBy is stable: equal difficulties keep the offer's order.
        foreach (var mission in missions.GetMissionsForPlanet(planet.Identifier).OrderBy(m => (int)m.SaveData.Difficulty))
        {
            var card = CreateMissionItem(mission);
            if (card is not null) CurrentMissionDisplays.Add(card);
        }
    }

    /// <summary>
    /// Returns the type of the requirement with the highest level, or None when the planet is null
    /// or has no requirements. The strict comparison lets the earlier entry win a tie: levels 2, 5,
    /// 5 give the second entry.
    /// </summary>
    public static FactionType CurrentFactionType(PlanetViewModel? planet)
    {
        var requirements = planet?.VisitationRequirements;
        if (requirements is null || requirements.Count == 0) return FactionType.None;
        var best = requirements[0];
        foreach (var r in requirements)
            if (r.Level > best.Level) best = r;
        return best.Type;
    }

    public Sprite? GetCurrentFactionIcon() => AssetManager.Instance?.GetFactionTypeIcon(CurrentFactionType(CurrentPlanet));

    /// <summary>
    /// Null when the template is missing or its instance has no MissionDisplay; Redraw leaves such
    /// a result out of the list.
    /// </summary>
    public MissionDisplay? CreateMissionItem(MissionViewModel mission) =>
        MissionDisplayPrefab?.Instantiate(Hook).GetComponent<MissionDisplay>()?.Initialize(mission);
}

/// <summary>One mission card: name, type, stages, threat, rewards with the credit range, and the start (or ship-lock) button.</summary>
public class MissionDisplay : MissionCardBase
{
    /// <summary>
    /// Disposed in OnDestroy so that a card removed by a redraw no longer reacts to ship changes.
    /// </summary>
    private IDisposable? _shipState;

    public Button? StartButton { get; set; }

    public Button? LockedButton { get; set; }

    public ObjectTemplate? MissionItemDetailsPopupPrefab { get; set; }

    public Animator? Animator { get; set; }

    public SelectedMissionDisplay? Overlay { get; set; }

    public int CreditsFromScore { get; private set; }

    public List<RewardArgs> SummedRewards { get; private set; } = new();

    protected override void OnStart()
    {
        StartButton?.OnClick.AddListener(StartButton_OnClick);
        LockedButton?.OnClick.AddListener(LockedButton_OnClick);
        _shipState = MissionStartGates.SelectedShipState().Subscribe(UpdateButtons);
    }

    /// <summary>
    /// Returns the card itself so that CreateMissionItem can chain it after GetComponent.
    /// </summary>
    public MissionDisplay Initialize(MissionViewModel mission)
    {
        FillHeader(mission);
        if (MissionStagesNumberText is not null) MissionStagesNumberText.Text = mission.PreviewData.NumberOfStages.ToString(CultureInfo.InvariantCulture);
        // Halves round to the even neighbour: 12.5 gives 12 and 13.5 gives 14.
        CreditsFromScore = MissionEstimates.Round(MissionEstimates.CardCreditsFromScore(mission));
        // Ad bonus rewards are included here by default, while SelectedMissionDisplay leaves them
        // out.
        SummedRewards = MissionEstimates.MissionRewards(mission.PreviewData);
        AdjustRewardObjects(SummedRewards, CreditsFromScore);
        return this;
    }

    public void AdjustRewardObjects(List<RewardArgs> summed, int creditsFromScore) => RewardRow.Adjust(RewardObjects, summed, creditsFromScore);

    public void UpdateButtons(ShipState state)
    {
        Log.Info("Update Mission Buttons...", this);
        // The two tests are opposites, so exactly one button is active for any state, and a state
        // added to ShipState later would show the lock button.
        StartButton?.Owner.SetActive(state == ShipState.Active);
        LockedButton?.Owner.SetActive(state != ShipState.Active);
    }

    public void StartButton_OnClick()
    {
        if (MissionViewModel is null || MissionItemDetailsPopupPrefab is null) return;
        var popup = MainMenuScreenManager.Instance?.CreatePopup<MissionItemDetailsPopup>(MissionItemDetailsPopupPrefab);
        if (popup is null) return;
        popup.Initialize(MissionViewModel);
        // The popup only reports the confirmed mission; starting it is done in Display_OnClicked.
        popup.OnClicked += Display_OnClicked;
    }

    public void Display_OnClicked(MissionViewModel mission)
    {
        MissionsManager.Instance?.StartMission(mission, null, true);
        // The popup's Confirm has already called Back for itself, and this closes whatever menus
        // remain.
        MainMenuScreenManager.Instance?.CloseAll();
    }

    public void LockedButton_OnClick() => MissionStartGates.ShowShipLockPopup();

    protected override void OnDestroy() => _shipState?.Dispose();
}

/// <summary>The light card shown over a card during the reroll and swap: one mission, no buttons, rewards without the credit range.</summary>
public class SelectedMissionDisplay : MissionCardBase
{
    /// <summary>
    /// Set by Initialize so that a mission passed in before start is not overwritten by the
    /// manager's selected mission in OnStart.
    /// </summary>
    private bool _isInitialized;

    protected override void OnStart()
    {
        var selected = MissionsManager.Instance?.SelectedMission;
        if (selected is not null && !_isInitialized) Initialize(selected);
    }

    public void Initialize(MissionViewModel mission)
    {
        FillHeader(mission);
        // Shows the configured range for the mission's length, such as "3-5", and not the stage
        // count that the normal card shows.
        if (MissionStagesNumberText is not null) MissionStagesNumberText.Text = GetStagesForLength(mission.SaveData.Length);
        RewardRow.Adjust(RewardObjects, MissionEstimates.MissionRewards(mission.PreviewData, withAdBonus: false), null);
        _isInitialized = true;
    }
}

/// <summary>One bar pair of the details: how often the enemies use the damage type, and their armour against it.</summary>
public class EnemyWeaponTypeGraph : Behaviour
{
    public WeaponTypes WeaponType { get; set; }

    /// <summary>Filled image: the share of enemies using the type.</summary>
    public Image? WeaponSlider { get; set; }

    /// <summary>Filled image: the enemies' armour against the type.</summary>
    public Image? WeaknessSlider { get; set; }
}

/// <summary>One bonus-goal row: the description and the bronze, silver and gold amounts.</summary>
public class MissionItemBoniObjective : Behaviour
{
    public Label? GoalDescription { get; set; }
    public Label? BronzeValueText { get; set; }
    public Label? SilverValueText { get; set; }
    public Label? GoldValueText { get; set; }

    public void SetObjective(MissionBonusGoalViewModel goal)
    {
        Owner.SetActive(true);
        if (GoalDescription is not null) GoalDescription.Text = MissionEstimates.GoalDescription(goal);
        // Index 0 is bronze, 1 silver and 2 gold; MissionEstimates.BonusRewards relies on the same
        // order when it reads the gold rewards at index 2.
        if (BronzeValueText is not null) BronzeValueText.Text = goal.GetShortFormGoalAmountText(0);
        if (SilverValueText is not null) SilverValueText.Text = goal.GetShortFormGoalAmountText(1);
        if (GoldValueText is not null) GoldValueText.Text = goal.GetShortFormGoalAmountText(2);
    }
}

/// <summary>The mission details: the card's values, the bonus goals with their gold rewards and the enemies' weapon and armour bars.</summary>
public class MissionItemDetailsPopup : Popup
{
    /// <summary>
    /// This class derives from Popup and so cannot inherit MissionCardBase. The header members and
    /// their filling are repeated here, and a change to one usually belongs in the other too.
    /// </summary>
    public MissionViewModel? MissionViewModel { get; private set; }
    public Label? MissionNameText { get; set; }
    public Image? MissionIconImage { get; set; }
    public Label? MissionTypeText { get; set; }
    public Label? MissionStagesNumberText { get; set; }
    public Label? ThreatNumberText { get; set; }
    public Image? IsBossBackground { get; set; }
    public List<RewardRow> RewardObjects { get; set; } = new();
    public List<EnemyWeaponTypeGraph> EnemyWeaponTypeGraphs { get; set; } = new();
    public List<MissionItemBoniObjective> MissionItemBoniObjectives { get; set; } = new();
    public List<RewardRow> BoniRewardObjects { get; set; } = new();
    public Button? StartButton { get; set; }
    public Color BossActiveColor { get; set; } = new(0.42f, 0.1f, 0.14f, 0.95f);
    public Color BossInActiveColor { get; set; } = new(0.06f, 0.1f, 0.2f, 0.95f);

    /// <summary>
    /// Assigned through the callback given to OfferBuffsThenStart, so it stays null when the start
    /// goes ahead without an offer.
    /// </summary>
    public BuffPopupHandle? BuffPopupInstance { get; private set; }

    public MissionDifficulty Difficulty => MissionViewModel?.SaveData.Difficulty ?? MissionDifficulty.EASY;

    public event Action<MissionViewModel>? OnClicked;

    protected override void OnStart()
    {
        base.OnStart();
        StartButton?.OnClick.AddListener(StartButton_OnClick);
    }

    public string GetStagesForLength(MissionLength length) =>
        MissionViewModel is null ? string.Empty : MissionEstimates.StagesForLength(MissionViewModel.ConfigData.MissionsConfigData, length);

    public void Initialize(MissionViewModel mission)
    {
        // Assigned first because AdjustEnemyGraphs and AdjustBonusGoals take the mission from this
        // property and not from a parameter.
        MissionViewModel = mission;
        var preview = mission.PreviewData;
        if (MissionNameText is not null) MissionNameText.Text = preview.Name;
        if (MissionIconImage is not null) MissionIconImage.Sprite = AssetManager.Instance?.GetMissionTypeIcon(mission.SaveData.Type);
        if (MissionTypeText is not null)
            MissionTypeText.Text = UiText.Translate("mainmenu_mission_type_" + mission.SaveData.Type.ToString().ToLowerInvariant() + "_name");
        if (MissionStagesNumberText is not null) MissionStagesNumberText.Text = preview.NumberOfStages.ToString(CultureInfo.InvariantCulture);
        if (ThreatNumberText is not null) ThreatNumberText.Text = mission.GetThreatLevel().ToString(CultureInfo.InvariantCulture);
        // Each call logs the enemy rows and the sum, so the result is kept in a local. The
        // multiplication order differs from the card's, which can change the last digit before
        // rounding.
        var credits = MissionEstimates.DetailsCreditsFromScore(mission);
        RewardRow.Adjust(RewardObjects, MissionEstimates.MissionRewards(preview), MissionEstimates.Round(credits));
        // Goals with fewer than three reward tiers have no gold entry and add nothing here. The
        // null score keeps Credits a single amount.
        RewardRow.Adjust(BoniRewardObjects, MissionEstimates.BonusRewards(preview), null);
        AdjustEnemyGraphs();
        AdjustBonusGoals();
        if (IsBossBackground is not null) IsBossBackground.Color = preview.IsBossFight ? BossActiveColor : BossInActiveColor;
    }

    public void AdjustEnemyGraphs()
    {
        if (MissionViewModel is null) return;
        // Each map is scaled on its own so that its largest value is 1: weapon counts of 6 and 3
        // fill the bars to 1 and 0.5. The bars therefore compare types within one mission and not
        // between missions.
        var (weapon, armor) = MissionEstimates.EnemyGraphs(MissionViewModel);
        foreach (var graph in EnemyWeaponTypeGraphs)
        {
            // A graph whose type is not in MissionEstimates.GraphTypes has no entry and gets an
            // empty bar.
            if (graph.WeaponSlider is not null) graph.WeaponSlider.FillAmount = weapon.GetValueOrDefault(graph.WeaponType);
            if (graph.WeaknessSlider is not null) graph.WeaknessSlider.FillAmount = armor.GetValueOrDefault(graph.WeaponType);
        }
    }

    public void AdjustBonusGoals()
    {
        var goals = MissionViewModel?.PreviewData.BonusGoals ?? [];
        // The loop runs over the rows and not the goals: with three rows and two goals the third
        // row is hidden, and goals beyond the last row are not shown.
        for (var i = 0; i < MissionItemBoniObjectives.Count; i++)
        {
            if (i < goals.Count) MissionItemBoniObjectives[i].SetObjective(goals[i]);
            else MissionItemBoniObjectives[i].Owner.SetActive(false);
        }
    }

    public void StartButton_OnClick()
    {
        // The offer needs the cargo buff to be off and either a rewarded ad or premium. Premium
        // without an ad still gets the offer; with the buff already on, the mission is confirmed
        // at once.
        if (!MissionStartGates.CargoBuffOn() && (MissionStartGates.RewardedAdAvailable() || MissionStartGates.PremiumActive()))
        {
            MissionStartGates.OfferBuffsThenStart(Confirm, h => BuffPopupInstance = h);
            // Confirm was handed over as the callback, so falling through would confirm before the
            // offer is answered.
            return;
        }
        Confirm();
    }

    private void Confirm()
    {
        // Back is not awaited, so OnClicked is raised without waiting for the popup to finish
        // closing.
        MainMenuScreenManager.Instance?.Back().Forget();
        if (MissionViewModel is not null) OnClicked?.Invoke(MissionViewModel);
    }
}
