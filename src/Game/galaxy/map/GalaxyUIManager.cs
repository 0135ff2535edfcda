using System.Globalization;
using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Tutorial;
using Drom.UI;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.Galaxy;

/// <summary>
/// What decides whether a start first offers the pre-mission buffs: the buff switch, the tutorial, a rewarded ad and
/// premium time. Tests replace the sources.
/// </summary>
internal static class MissionStartGates
{
    public static Func<bool> CargoBuffOn { get; set; } = static () =>
        SaveViewModelManager.CurrentSaveViewModel?.BuffViewModel.GetBuffState(BuffType.CargoCollectSpeed) ?? false;

    public static Func<bool> TutorialCompleted { get; set; } = static () => TutorialManager.Instance?.IsTutorialCompleted ?? true;

    /// <summary>Whether the ad manager has an ad ready; never waits.</summary>
    public static Func<bool> RewardedAdAvailable { get; set; } = static () => Drom.Ads.AdManager.Instance?.CheckIfRewardedAdAvailableAndLoadNext() ?? false;

    public static Func<bool> PremiumActive { get; set; } = static () => SaveViewModelManager.CurrentSaveViewModel?.PremiumTimeViewModel.IsActive ?? false;

    /// <summary>The pre-mission buff offer's template.</summary>
    public static Func<ObjectTemplate?> BuffPopupTemplate { get; set; } = static () => AdMenuTemplates.BuffPopup;

    /// <summary>The selected ship's state as a stream that follows the selection.</summary>
    public static Observable<ShipState> SelectedShipState()
    {
        var fleet = SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel;
        return fleet is null ? Observable.Return(ShipState.Active) : fleet.SelectedShip.Select(s => s.CurrentShipState.AsObservable()).Switch();
    }

    public static ShipState CurrentShipState =>
        SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel.SelectedShip.Value?.CurrentShipState.Value ?? ShipState.Active;

    /// <summary>Opens the buff offer and runs <paramref name="start"/> when it closes (unless the player left for the shop); without a template it starts at once.</summary>
    public static void OfferBuffsThenStart(Action start, Action<BuffPopupHandle>? opened = null)
    {
        var template = BuffPopupTemplate();
        var manager = MainMenuScreenManager.Instance;
        var popup = template is null || manager is null ? null : manager.CreatePopup<Popup>(template);
        if (popup is null)
        {
            Log.Info("No pre-mission buff offer available; starting the mission at once.");
            start();
            return;
        }
        var handle = new BuffPopupHandle(popup);
        opened?.Invoke(handle);
        popup.OnClose += () => { if (!handle.MissionstartAborted && popup is not BuffPopup { MissionstartAborted: true }) start(); };
    }

    public static void ShowShipLockPopup()
    {
        var (title, message) = CurrentShipState switch
        {
            ShipState.IsBeingRepaired => ("mainmenu_mission_repair_title", "mainmenu_mission_repair_desc"),
            ShipState.Destroyed or ShipState.PermaDestroyed => ("mainmenu_mission_destroy_title", "mainmenu_mission_destroy_desc"),
            _ => (string.Empty, string.Empty),
        };
        MainMenuScreenManager.Instance?.CreatePopupGenericPopup(
            new GenericPopupData(title.Length == 0 ? string.Empty : UiText.Translate(title), message.Length == 0 ? string.Empty : UiText.Translate(message), true),
            [new GenericPopupButtonData(UiText.Translate("ui_ok_name"))]);
    }
}

/// <summary>An open buff offer; the offer sets <see cref="MissionstartAborted"/> when the player leaves it for the shop.</summary>
public sealed class BuffPopupHandle(Popup popup)
{
    public Popup Popup { get; } = popup;

    public bool MissionstartAborted { get; set; }
}

/// <summary>Shows the planet panel of the tapped planet's faction look; a hide within 0.2 s of a show is ignored.</summary>
public class GalaxyUIManager : Behaviour
{
    private float _lastShowTime;

    public GalaxyMissionView? MilitaryMissionView { get; set; }

    public GalaxyMissionView? PirateMissionView { get; set; }

    public GalaxyMissionView? ScientistMissionView { get; set; }

    public GalaxyMissionView? NeutralMissionView { get; set; }

    private IEnumerable<GalaxyMissionView> Views
    {
        get
        {
            if (MilitaryMissionView is not null) yield return MilitaryMissionView;
            if (PirateMissionView is not null) yield return PirateMissionView;
            if (ScientistMissionView is not null) yield return ScientistMissionView;
            if (NeutralMissionView is not null) yield return NeutralMissionView;
        }
    }

    public GalaxyMissionView? ShownView { get; private set; }

    public void ShowMissionView(PlanetView planet)
    {
        var type = planet.PlanetViewModel?.GetFactionType() ?? FactionType.None;
        HideAll();
        var view = type switch
        {
            FactionType.Military => MilitaryMissionView,
            FactionType.Pirates => PirateMissionView,
            FactionType.Scientists => ScientistMissionView,
            _ => NeutralMissionView,
        };
        view?.SetValues(planet);
        ShownView = view;
        _lastShowTime = GameTime.UnscaledTime;
    }

    public void HideAllMissionViews()
    {
        if (GameTime.UnscaledTime - _lastShowTime < 0.2f) return;
        HideAll();
    }

    private void HideAll()
    {
        foreach (var view in Views) view.Hide();
        ShownView = null;
    }
}

/// <summary>One planet panel: name, faction look, level, enemy strength, armour rows, weapon hint and one of four buttons.</summary>
public class GalaxyMissionView : Behaviour
{
    public const string InBoolProp = "In";

    private IDisposable? _shipState;
    private PlanetViewModel? _currentPlanetViewModel;
    private string _currentPlanetId = string.Empty;

    public Label? LevelText { get; set; }
    public Label? DescriptionText { get; set; }
    public Label? FactionName { get; set; }
    public Label? PlanetName { get; set; }
    public Label? NoBoostsText { get; set; }
    public SceneObject[] ValueGameObjects { get; set; } = [];
    public GalaxyMissionViewBoostElement[] BoostElements { get; set; } = [];
    public SceneObject? FactionLevelTooLow { get; set; }
    public SceneObject? NoVisitTextFactionLevel { get; set; }
    public SceneObject? NoVisitTextAdjacentPlanet { get; set; }
    public SceneObject? LockedButton { get; set; }
    public SceneObject? WeaponBoostObject { get; set; }
    public Label? WeaponBoostText { get; set; }
    public Button? MissionsButton { get; set; }
    public Button? TravelToButton { get; set; }
    public Button? LockedButtonIsBeingRepaired { get; set; }
    public Animator? Animator { get; set; }
    public Image? Background { get; set; }
    public Image? Header { get; set; }
    public Image? Icon { get; set; }
    public Image? Class { get; set; }

    /// <summary>The level plate; hidden while the level text is empty.</summary>
    public SceneObject? LevelBadge { get; set; }
    public List<Graphic> PrimaryColorGraphics { get; set; } = new();
    public List<Graphic> SecondaryColorGraphics { get; set; } = new();
    public FactionType Type { get; set; } = FactionType.None;

    public PlanetViewModel? CurrentPlanetViewModel => _currentPlanetViewModel;

    public RectTransform? TravelToButtonRect => TravelToButton?.Owner.GetComponent<RectTransform>();

    public bool IsShown { get; private set; }

    public BuffPopupHandle? BuffPopupInstance { get; private set; }

    protected override void OnStart()
    {
        InitializeByType(Type);
        TravelToButton?.OnClick.AddListener(TravelToButton_OnClick);
        LockedButtonIsBeingRepaired?.OnClick.AddListener(LockedButton_OnClick);
        _shipState = MissionStartGates.SelectedShipState().Subscribe(AdjustButtons);
    }

    public void InitializeByType(FactionType type)
    {
        var assets = AssetManager.Instance;
        if (assets is not null)
        {
            if (Background is not null) Background.Sprite = assets.GetFactionMissionBackground(type);
            if (Header is not null) Header.Sprite = assets.GetFactionStandingHeader(type);
            if (Icon is not null) Icon.Sprite = assets.GetFactionTypeIcon(type);
            if (Class is not null) Class.Sprite = assets.GetFactionMissionClass(type);
            foreach (var g in PrimaryColorGraphics) g.Color = assets.GetFactionTypePrimaryColor(type);
            foreach (var g in SecondaryColorGraphics) g.Color = assets.GetFactionTypeSecondaryColor(type);
        }
        var key = "mainmenu_profile_factions_" + type.ToString().ToLowerInvariant();
        if (FactionName is not null) FactionName.Text = UiText.Translate(key + "_name");
        if (DescriptionText is not null) DescriptionText.Text = UiText.Translate(key + "_desc");
        Hide();
    }

    public void Show()
    {
        Log.Info("GalaxyViewAnimator " + Owner.Name + ": SHOW", this);
        IsShown = true;
        Animator?.SetBool(InBoolProp, true);
    }

    public void Hide()
    {
        Log.Info("GalaxyViewAnimator " + Owner.Name + ": HIDE", this);
        IsShown = false;
        Animator?.SetBool(InBoolProp, false);
    }

    public void SetValues(PlanetView planet)
    {
        var model = planet.PlanetViewModel;
        _currentPlanetViewModel = model;
        _currentPlanetId = planet.PlanetId;
        if (PlanetName is not null) PlanetName.Text = UiText.Translate(PlanetIds.NameKey(planet.PlanetId));
        if (model is null) return;
        var config = model.PlanetConfigData;

        var lowest = model.VisitationRequirements.OrderBy(r => r.Level).FirstOrDefault();
        if (LevelText is not null) LevelText.Text = lowest is { Level: > 0 } ? lowest.Level.ToString(CultureInfo.InvariantCulture) : string.Empty;
        LevelBadge?.SetActive(lowest is { Level: > 0 });

        foreach (var pip in ValueGameObjects) pip.SetActive(false);
        for (var i = 0; i < ValueGameObjects.Length && i < config.EnemyValue; i++) ValueGameObjects[i].SetActive(true);

        foreach (var row in BoostElements) row.Owner.SetActive(false);
        var canVisit = model.CanBeVisited;
        DescriptionText?.Owner.SetActive(canVisit);
        AdjustButtons(MissionStartGates.CurrentShipState);
        FactionLevelTooLow?.SetActive(!canVisit);
        if (!canVisit)
        {
            var fulfilled = model.VisitationRequirementsFullfilled;
            NoVisitTextFactionLevel?.SetActive(!fulfilled);
            NoVisitTextAdjacentPlanet?.SetActive(fulfilled);
        }

        var rows = 0;
        foreach (var type in new[] { WeaponTypes.Projectile, WeaponTypes.Plasma, WeaponTypes.Laser, WeaponTypes.Nuclear })
        {
            var factor = config.ArmorMultiplier.GetValue(type);
            if (factor == 1f) continue;
            var percentage = (int)MathF.Round(factor * 100f, MidpointRounding.ToEven);
            AddBoost(rows++, percentage, UiText.Translate("shipattribute_armor_" + type.ToString().ToLowerInvariant() + "_name"));
        }

        var weights = config.WeaponTypeWeights;
        var count = weights.WeightCount;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Planet {0} WEIGHTS {1}", config.ID, count), this);
        string? hint = count switch
        {
            1 => string.Format(UiText.Translate("mainmenu_galaxy_onlydamage_desc"), WeaponName(weights.GetWeightedTypes()[0])),
            2 => string.Format(UiText.Translate("mainmenu_galaxy_twodamage_desc"), WeaponName(weights.GetWeightedTypes()[0]), WeaponName(weights.GetWeightedTypes()[1])),
            3 => string.Format(UiText.Translate("mainmenu_galaxy_nodamage_desc"), WeaponName(weights.GetUnWeightedTypes().First(t => t != WeaponTypes.Raw))),
            _ => null,
        };
        if (hint is not null && WeaponBoostText is not null) WeaponBoostText.Text = hint;
        WeaponBoostObject?.SetActive(count is >= 1 and <= 3);
        NoBoostsText?.Owner.SetActive(rows == 0);
        Show();
    }

    private static string WeaponName(WeaponTypes type) =>
        "<b>" + UiText.Translate("shipattribute_weapon_" + type.ToString().ToLowerInvariant() + "_name") + "</b>";

    public void AddBoost(int index, float percentage, string typeText)
    {
        if (index < 0 || index >= BoostElements.Length) return;
        var row = BoostElements[index];
        row.Owner.SetActive(true);
        var text = percentage > 100f
            ? string.Format(CultureInfo.InvariantCulture, "+{0}%", percentage - 100f)
            : string.Format(CultureInfo.InvariantCulture, "-{0}%", 100f - percentage);
        row.SetText(text, typeText);
    }

    public void AdjustButtons(ShipState state)
    {
        var planet = _currentPlanetViewModel;
        if (planet is null) return;
        var isCurrent = ReferenceEquals(GalaxyMap.Galaxy?.CurrentPlanet, planet);
        var canVisit = planet.CanBeVisited;
        MissionsButton?.Owner.SetActive(isCurrent);
        LockedButton?.SetActive(!isCurrent && !canVisit);
        TravelToButton?.Owner.SetActive(!isCurrent && canVisit && state == ShipState.Active);
        LockedButtonIsBeingRepaired?.Owner.SetActive(!isCurrent && canVisit && state != ShipState.Active);
    }

    public void TravelToButton_OnClick()
    {
        if (TravelToButton is not null) TravelToButton.Interactable = false;
        var planet = _currentPlanetViewModel;
        if (planet is null) return;
        if (MissionStartGates.CargoBuffOn() || !MissionStartGates.TutorialCompleted()
            || (!MissionStartGates.RewardedAdAvailable() && !MissionStartGates.PremiumActive()))
        {
            Hide();
            MissionsManager.Instance?.StartTravelMission(planet);
            return;
        }
        Hide();
        MissionStartGates.OfferBuffsThenStart(() => MissionsManager.Instance?.StartTravelMission(planet), h => BuffPopupInstance = h);
    }

    public void LockedButton_OnClick() => MissionStartGates.ShowShipLockPopup();

    protected override void OnDestroy() => _shipState?.Dispose();
}

/// <summary>One armour row of the planet panel: "+50%" and the damage type.</summary>
public class GalaxyMissionViewBoostElement : Behaviour
{
    public Label? BoostPercentageText { get; set; }

    public Label? BoostText { get; set; }

    public void SetText(string percentage, string type)
    {
        if (BoostPercentageText is not null) BoostPercentageText.Text = percentage;
        if (BoostText is not null) BoostText.Text = type;
    }
}

/// <summary>A map button that follows the current planet; shown through its canvas group.</summary>
public abstract class PlanetMapButton : ButtonBehaviour
{
    private GalaxyViewModel? _galaxy;

    public PlanetView? MyPlanetView { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    protected GalaxyViewModel? Galaxy => _galaxy;

    protected override void OnStart()
    {
        base.OnStart();
        InitializeAsync(DestroyToken).Forget();
    }

    private async Task InitializeAsync(CancellationToken ct)
    {
        if (MyPlanetView is null) return;
        await Frames.WaitUntil(() => MyPlanetView.IsInitialized, ct);
        _galaxy = GalaxyMap.Galaxy;
        UpdateView();
        if (_galaxy is not null) _galaxy.OnCurrentPlanetChanged += UpdateView;
    }

    protected abstract bool IsShown(PlanetViewModel planet, bool isCurrent);

    public void UpdateView()
    {
        var planet = MyPlanetView?.PlanetViewModel;
        var shown = planet is not null && IsShown(planet, ReferenceEquals(GalaxyMap.Galaxy?.CurrentPlanet, planet));
        if (CanvasGroup is null) return;
        CanvasGroup.Alpha = shown ? 1f : 0f;
        CanvasGroup.BlocksRaycasts = shown;
        CanvasGroup.Interactable = shown;
    }

    protected override void OnDestroy()
    {
        if (_galaxy is not null && SaveViewModelManager.Instance is not null) _galaxy.OnCurrentPlanetChanged -= UpdateView;
        base.OnDestroy();
    }
}

/// <summary>Moves the player to a reachable neighbour at once, without a mission.</summary>
public class PlanetTravelButton : PlanetMapButton
{
    protected override bool IsShown(PlanetViewModel planet, bool isCurrent) => !isCurrent && planet.CanBeVisited;

    public override void OnClick()
    {
        MyPlanetView?.StopClicked();
        GalaxyMap.Galaxy?.SetCurrentPlanet(MyPlanetView?.PlanetViewModel);
    }
}

/// <summary>Shown on the wormhole while it is the current planet; opens the save export.</summary>
public class EnterWormholeButton : PlanetMapButton
{
    protected override bool IsShown(PlanetViewModel planet, bool isCurrent) => isCurrent;

    public override void OnClick()
    {
        var template = AssetManager.Instance?.GetExportSavePopupTemplate();
        if (template is not null) MainMenuScreenManager.Instance?.CreatePopup<Popup>(template);
    }
}
