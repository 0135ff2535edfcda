using Drom.Main;
using Drom.Tutorial;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.UI;

/// <summary>
/// The menu scene's screen switcher: one screen at a time, popups above it under <see cref="PopupHook"/>, and the
/// back stack that the back key, the back buttons and the popup close buttons walk. With nothing left to go back
/// to, back offers the quit confirmation.
/// </summary>
public class MainMenuScreenManager : Singleton<MainMenuScreenManager>
{
    private readonly List<(SceneObject Token, Action? Action)> _backButtonStack = new();
    private MainMenuScreen? _currentScreen;

    public override bool IsDontDestroyOnLoad => false;

    /// <summary>The home screen, shown at menu start.</summary>
    public MainMenuScreen? DefaultScreen { get; set; }

    public List<MainMenuScreen> Screens { get; set; } = new();

    /// <summary>Shown only while switching between two screens that are not the home screen.</summary>
    public SceneObject? TransitionBackground { get; set; }

    /// <summary>Parent of every popup the manager creates.</summary>
    public SceneObject? PopupHook { get; set; }

    public IFleetDisplay? FleetDisplay { get; set; }

    public IFleetViewModel? FleetViewModel { get; set; }

    /// <summary>Asked at menu start whether the rating prompt is due.</summary>
    public IRatingViewModel? RatingViewModel { get; set; }

    /// <summary>The rating prompt; the asset catalogue's when not set.</summary>
    public ObjectTemplate? RatePopupTemplate { get; set; }

    public string ShopScreenID { get; set; } = ID.MenuScreen.Trader;

    public TabDisplay? ShopTabDisplay { get; set; }

    public string HangarScreenID { get; set; } = ID.MenuScreen.Hangar;

    public string ProfileScreenID { get; set; } = ID.MenuScreen.Profile;

    public TabDisplay? ProfileTabDisplay { get; set; }

    /// <summary>While true, <see cref="Back"/> does nothing; true while the quit confirmation is open.</summary>
    public bool BlockBackBehaviour { get; set; }

    public event Action<string?, string>? OnCurrentMenuChanged;

    public event Action? OnBackChanged;

    public string CurrentScreenId => _currentScreen?.Id ?? string.Empty;

    public MainMenuScreen? CurrentScreen => _currentScreen;

    public int BackStackCount => _backButtonStack.Count;

    public bool HasPopups => _backButtonStack.Any(e => e.Token.IsAlive() && e.Token.GetComponent<Popup>() is not null);

    /// <summary>True exactly when <see cref="Back"/> would open the quit confirmation.</summary>
    public bool IsBackAvailable => _backButtonStack.Count == 0 && !BlockBackBehaviour;

    protected override void OnStart()
    {
        if (ActiveTutorialStep == (int)TutorialStep.TravelMission1)
        {
            TransitionToScreen(ID.MenuScreen.Hangar);
            return;
        }
        Transition(DefaultScreen);
        CheckToShowRateMePopup();
    }

    protected override void OnUpdate()
    {
        if (Input.BackPressed && ActiveTutorialStep == (int)TutorialStep.Completed) Back().Forget();
    }

    /// <summary>Where the tutorial stands; the tutorial service's step unless a test sets another source.</summary>
    internal Func<int>? TutorialStepSource { get; set; }

    private int ActiveTutorialStep => TutorialStepSource?.Invoke() ?? (int?)TutorialManager.Instance?.ActiveStep ?? (int)TutorialStep.Completed;

    public void CheckToShowRateMePopup()
    {
        var rating = RatingViewModel;
        if (rating is null || !rating.CanShow) return;
        var template = RatePopupTemplate ?? AssetManager.Instance?.GetRatePopupTemplate() ?? PopupTemplates.RatingPopup;
        var popup = CreatePopup<RatingPopup>(template);
        popup?.Show();
        rating.ResetShowCounter();
    }

    /// <summary>Goes to the screen with this id (none when no screen has it) and resets the back stack to one entry home.</summary>
    public void TransitionToScreen(string? id)
    {
        var target = id is null ? null : Screens.FirstOrDefault(s => s.IsAlive() && string.Equals(s.Id, id, StringComparison.Ordinal));
        _backButtonStack.Clear();
        var home = DefaultScreen;
        if (home is not null) AddBackAction(home.Owner, () => Transition(home));
        Transition(target);
    }

    /// <summary>Completes once the screen with this id is current; never, unless cancelled, when no screen has it.</summary>
    public Task TransitionToScreenIfNotViewing(string id, CancellationToken ct = default)
    {
        if (string.Equals(CurrentScreenId, id, StringComparison.Ordinal)) return Task.CompletedTask;
        TransitionToScreen(id);
        return Frames.WaitUntil(() => string.Equals(CurrentScreenId, id, StringComparison.Ordinal), ct);
    }

    public void TransitionToShopTab(int tabIndex)
    {
        if (FleetDisplay is { IsActiveInHierarchy: true } fleet) fleet.CloseEditShipDisplay();
        TransitionToScreen(ShopScreenID);
        if (ShopTabDisplay is null) return;
        ShopTabDisplay.InitialTab = tabIndex;
        ShopTabDisplay.SwitchTab(tabIndex);
    }

    public void TransitionToProfileTab(int tabIndex)
    {
        TransitionToScreen(ProfileScreenID);
        if (ProfileTabDisplay is null) return;
        ProfileTabDisplay.InitialTab = tabIndex;
        ProfileTabDisplay.SwitchTab(tabIndex);
    }

    public void TransitionToHangarShip(string shipId)
    {
        TransitionToScreen(HangarScreenID);
        FleetViewModel?.SetViewedShip(shipId);
    }

    /// <summary>Hides every screen (or shows the one a tutorial step needs) and resets the stack.</summary>
    public void CloseAll() => TransitionToScreen(null);

    private void Transition(MainMenuScreen? target)
    {
        if (target is null)
        {
            Log.Warning("Screen to transition to NULL -> transitioning to no screen.", this);
            target = ActiveTutorialStep switch
            {
                (int)TutorialStep.Mission1Stage2 or (int)TutorialStep.TravelMission1Menu => FindScreen(ID.MenuScreen.Galaxy),
                (int)TutorialStep.TravelMission1 or (int)TutorialStep.MenuTutorialHangar => FindScreen(ID.MenuScreen.Hangar),
                _ => null,
            };
            Log.Info("Resulting screen: " + (target?.Id ?? "NULL"), this);
        }
        if (ReferenceEquals(target, _currentScreen)) return;

        var current = _currentScreen;
        var oldId = current?.Id;
        current?.Hide();
        TransitionBackground?.SetActive(current is not null && target is not null
            && !ReferenceEquals(current, DefaultScreen) && !ReferenceEquals(target, DefaultScreen));
        _currentScreen = target;
        CoverMap(target is not null && CoveringScreens.Contains(target.Id));
        if (target is null) return;
        target.Show();
        OnCurrentMenuChanged?.Invoke(oldId, target.Id);
        OnBackChanged?.Invoke();
    }

    /// <summary>Screens whose panels cover the map, which then shows through them only dimly.</summary>
    private static readonly HashSet<string> CoveringScreens = new(StringComparer.Ordinal)
        { ID.MenuScreen.Hangar, ID.MenuScreen.Trader, ID.MenuScreen.Profile, ID.MenuScreen.Settings };

    /// <summary>Under a covering screen the window may keep showing the map as it was instead of drawing it each frame.</summary>
    private void CoverMap(bool covered)
    {
        foreach (var camera in SceneManager.FindAll<Camera>())
        {
            if (camera.TargetImage is null && ReferenceEquals(camera.Owner.Scene, Owner.Scene)) camera.Backdrop = covered;
        }
    }

    private MainMenuScreen? FindScreen(string id) => Screens.FirstOrDefault(s => s.IsAlive() && s.Id == id);

    /// <summary>One step back: the top entry's action, or the quit confirmation when the stack is empty.</summary>
    public async Task Back()
    {
        Log.Info(string.Format("[BACK] [{0}] => [{1}]", BlockBackBehaviour ? "False" : "True", StackPrint()), this);
        if (BlockBackBehaviour) return;
        if (_backButtonStack.Count == 0)
        {
            BlockBackBehaviour = true;
            try
            {
                await GenericPopup.CreateCloseApplicationPopup(PopupHook);
            }
            finally
            {
                BlockBackBehaviour = false;
            }
            return;
        }
        var top = _backButtonStack[^1];
        _backButtonStack.RemoveAt(_backButtonStack.Count - 1);
        top.Action?.Invoke();
        OnBackChanged?.Invoke();
    }

    public void AddBackAction(SceneObject token, Action? action)
    {
        _backButtonStack.Add((token, action));
        Log.Info("[BACK] ADD [" + TokenName(token) + "] => [" + StackPrint() + "]", this);
        OnBackChanged?.Invoke();
    }

    public void FreeAllOverridingBackActionsForToken(SceneObject token)
    {
        _backButtonStack.RemoveAll(e => ReferenceEquals(e.Token, token));
        Log.Info("[BACK] Remove [" + TokenName(token) + "] => [" + StackPrint() + "]", this);
        OnBackChanged?.Invoke();
    }

    /// <summary>Opens the popup and puts its close-then-destroy on the back stack.</summary>
    public void OpenPopup(Popup popup)
    {
        popup.Open().Forget();
        AddBackAction(popup.Owner, () => CloseAndDestroy(popup).Forget());
        OnBackChanged?.Invoke();
    }

    private static async Task CloseAndDestroy(Popup popup)
    {
        if (!popup.IsAlive()) return;
        await popup.Close(false);
        if (popup.Owner.IsAlive()) popup.Owner.Destroy();
    }

    /// <summary>A copy of the template under the popup hook, opened through <see cref="OpenPopup"/>.</summary>
    public T? CreatePopup<T>(ObjectTemplate template) where T : Popup
    {
        var copy = template.Instantiate(PopupHook);
        var popup = copy.GetComponent<T>();
        if (popup is null)
        {
            Log.Error("The popup template " + template.Name + " has no " + typeof(T).Name + ".", this);
            copy.Destroy();
            return null;
        }
        OpenPopup(popup);
        return popup;
    }

    public GenericPopup? CreatePopupGenericPopup(GenericPopupData data, GenericPopupButtonData[]? buttons)
    {
        var template = AssetManager.Instance?.GetGenericPopupTemplate() ?? PopupTemplates.GenericPopup;
        var copy = template.Instantiate(PopupHook);
        var generic = copy.GetComponent<GenericPopup>();
        if (generic is null)
        {
            Log.Error("The generic popup template " + template.Name + " has no GenericPopup.", this);
            copy.Destroy();
            return null;
        }
        generic.Initialize(data, buttons);
        if (generic.Popup is { } popup) OpenPopup(popup);
        return generic;
    }

    private string StackPrint() =>
        _backButtonStack.Count == 0 ? "EMPTY" : string.Join(";", _backButtonStack.Select(e => TokenName(e.Token)));

    private static string TokenName(SceneObject? token) => token.IsAlive() ? token!.Name : "null";
}
