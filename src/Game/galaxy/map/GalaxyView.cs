/*
 * Drives the galaxy map: tappable planets, the link lines between them, rings, requirement labels,
 * and the position handed to the grid shader. Each PlanetView looks up its own model by id in the
 * current save's galaxy, and the other views wait for its IsInitialized flag before they read that
 * model. GalaxyView waits for its living planets, then places the camera, draws the links and
 * raises its own flag, which GalaxyGrid waits for. Taps travel from PlanetView through OnClick to
 * GalaxyView, which scrolls the camera, keeps one planet selected and opens a panel or popup.
 * Subscriptions taken during start-up are released in OnDestroy.
 */
using System.Globalization;
using System.Numerics;
using Drom.Cameras;
using Drom.Config;
using Drom.Inputs;
using Drom.Main;
using Drom.SaveLoad;
using Drom.UI;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Audio;
using Zephrane.Engine.Tweening;
using Vellmar.Structures;
using Zephrane.Engine.UI;

namespace Drom.Galaxy;

/// <summary>Planet ids as the map writes them: lower case, blanks as underscores.</summary>
public static class PlanetIds
{
    public const string Wormhole = "wormhole";

    /// <summary>
    /// A null id becomes the empty string, so null and "" count as the same id in Matches.
    /// </summary>
    public static string Normalize(string? id) => (id ?? string.Empty).ToLowerInvariant().Replace(' ', '_');

    /// <summary>Whether a configured id and a map id name the same planet (the configuration writes "Croth K", the map "croth_k").</summary>
    public static bool Matches(string? configuredId, string? mapId) => Normalize(configuredId) == Normalize(mapId);

    /// <summary>
    /// Builds the text key from the normalized id, so "Croth K" gives "planet_croth_k_name".
    /// </summary>
    public static string NameKey(string? id) => "planet_" + Normalize(id) + "_name";
}

/// <summary>The galaxy model as the map reads it.</summary>
internal static class GalaxyMap
{
    /// <summary>
    /// Looked up afresh on each read, and null while there is no current save model. Views that
    /// subscribe to the galaxy therefore keep their own reference, so that they later unsubscribe
    /// from the same object.
    /// </summary>
    public static GalaxyViewModel? Galaxy => SaveViewModelManager.CurrentSaveViewModel?.GalaxyViewModel;
}

/// <summary>
/// The map's root: binds the planet objects to the galaxy model, places the camera on the current planet, builds
/// the link lines once and turns planet taps into camera scrolls and panel openings.
/// </summary>
public class GalaxyView : Behaviour
{
    public MenuCameraController? MenuCameraController { get; set; }

    public List<PlanetView> Planets { get; set; } = new();

    public SceneObject? ConnectionsHook { get; set; }

    public GalaxyUIManager? GalaxyUIManager { get; set; }

    public ObjectTemplate? ConnectionPrefab { get; set; }

    /// <summary>Opens the wormhole popup; the asset catalogue's template when not set.</summary>
    public ObjectTemplate? WormholePopupTemplate { get; set; }

    public List<PlanetConnectionView> ConnectionViews { get; } = new();

    public GalaxyViewModel? GalaxyViewModel { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Kept from Initialize so that OnDestroy removes the handler from the very instance it was
    /// added to.
    /// </summary>
    private MenuInputManager? _inputManager;

    protected override void OnStart()
    {
        foreach (var planet in Planets) planet.OnClick += Planet_OnClick;
        StartAsync(DestroyToken).Forget();
    }

    private async Task StartAsync(CancellationToken ct)
    {
        // GetPlanetView compares the models that planets receive in their own Initialize, so a
        // lookup before this point could miss. Destroyed planets are let through, as they would
        // otherwise hold up the wait.
        await Frames.WaitUntil(() => Planets.All(p => !p.IsAlive() || p.IsInitialized), ct);
        var galaxy = GalaxyMap.Galaxy;
        var current = galaxy is null ? null : GetPlanetView(galaxy.CurrentPlanet);
        // Sets the position directly for the opening view, whereas a tap uses ScrollTo.
        if (current is not null) MenuCameraController?.SetPositionTo(current.Transform.Position);
        Initialize(galaxy);
    }

    /// <summary>
    /// Expects the planets to be initialized already, because UpdateView looks them up by model.
    /// Call it once per instance: each call adds a drag handler, and OnDestroy removes one.
    /// </summary>
    public void Initialize(GalaxyViewModel? galaxy)
    {
        Log.Info("Initialize GalaxyView", this);
        GalaxyViewModel = galaxy;
        _inputManager = MenuInputManager.Instance;
        if (_inputManager is not null) _inputManager.OnDragStart += MenuInputManager_OnDragStart;
        UpdateView();
        // Set last, because GalaxyGrid waits for this flag and then reads GalaxyViewModel once.
        IsInitialized = true;
    }

    /// <summary>
    /// Rebuilds the links from scratch. The old lines are cleared before the null checks, so a
    /// missing galaxy or prefab leaves the map without lines rather than with stale ones.
    /// </summary>
    public void UpdateView()
    {
        ConnectionsHook?.Transform.Clear();
        ConnectionViews.Clear();
        var galaxy = GalaxyViewModel;
        if (galaxy is null || ConnectionPrefab is null || ConnectionsHook is null) return;
        foreach (var link in galaxy.PlanetConnections)
        {
            // A visible planet has a living view, so passing this test is what makes the
            // null-forgiving first! and second! below valid. A link that fails is logged and
            // skipped, and the rest are still built.
            if (!IsPlanetVisible(link.Planet1) || !IsPlanetVisible(link.Planet2))
            {
                Log.Error("Couldn't establish connection " + link.Planet1.Identifier + " <-> " + link.Planet2.Identifier + ". At least one of the planets is not visible!", this);
                continue;
            }
            var (_, first, second) = GetPlanetsForConnection(link);
            var view = ConnectionPrefab.Instantiate(ConnectionsHook).GetComponent<PlanetConnectionView>();
            if (view is null) continue;
            view.Initialize(link, first!, second!);
            ConnectionViews.Add(view);
        }
    }

    public void Planet_OnClick(PlanetView planet)
    {
        MenuCameraController?.ScrollTo(planet.Transform.Position);
        // The tapped planet is left out, so tapping an already selected planet does not switch it
        // off and on again and its animator sees no change.
        foreach (var other in Planets)
            if (!ReferenceEquals(other, planet) && other.IsAlive() && other.IsClicked) other.StopClicked();
        // PlanetId is stored normalized, so an assigned "Wormhole" still equals this lower-case
        // constant. The early return means a wormhole scrolls the camera and opens its popup but
        // is not marked as clicked and gets no mission view.
        if (planet.PlanetId == PlanetIds.Wormhole)
        {
            var template = WormholePopupTemplate ?? AssetManager.Instance?.GetWormholePopupTemplate();
            if (template is not null) MainMenuScreenManager.Instance?.CreatePopup<Popup>(template);
            return;
        }
        planet.SetClicked();
        GalaxyUIManager?.ShowMissionView(planet);
    }

    /// <summary>
    /// Starting a drag drops the selection and closes the mission panels, undoing what a planet tap
    /// set up.
    /// </summary>
    public void MenuInputManager_OnDragStart()
    {
        foreach (var planet in Planets)
            if (planet.IsAlive() && planet.IsClicked) planet.StopClicked();
        GalaxyUIManager?.HideAllMissionViews();
    }

    public void ZoomInVeryClose(bool resetFirst)
    {
        GalaxyUIManager?.HideAllMissionViews();
        var missions = MissionsManager.Instance;
        var selected = missions?.SelectedMission;
        // A selected TRAVEL mission zooms to the mission's planet. Any other type, no selection or
        // no missions manager falls back to the current planet, since a null type does not equal
        // TRAVEL.
        var target = selected?.SaveData.Type == MissionType.TRAVEL ? selected.Planet : GalaxyViewModel?.CurrentPlanet;
        var view = GetPlanetView(target);
        if (view is null)
        {
            Log.Error("Can't find current planet to zoom in very close.", this);
            return;
        }
        view.ZoomInVeryClose(resetFirst);
    }

    public void CloseAllMissionViews() => GalaxyUIManager?.HideAllMissionViews();

    /// <summary>
    /// Finds the view by object identity, not by id, so an equal planet from another galaxy model
    /// is not found. Destroyed views are skipped, and null means no view shows the planet.
    /// </summary>
    public PlanetView? GetPlanetView(PlanetViewModel? planet)
    {
        // Needed because a planet view without a model holds null, and ReferenceEquals(null, null)
        // would return that view as a match.
        if (planet is null) return null;
        foreach (var view in Planets)
            if (view.IsAlive() && ReferenceEquals(view.PlanetViewModel, planet)) return view;
        return null;
    }

    public bool IsPlanetVisible(PlanetViewModel planet) => GetPlanetView(planet) is { IsVisible: true };

    /// <summary>
    /// First and Second are the planets' scene objects and can be null independently. Found is true
    /// only when both views exist, but it does not check that they are visible.
    /// </summary>
    public (bool Found, SceneObject? First, SceneObject? Second) GetPlanetsForConnection(PlanetConnectionViewModel link)
    {
        var first = GetPlanetView(link.Planet1);
        var second = GetPlanetView(link.Planet2);
        return (first is not null && second is not null, first?.Owner, second?.Owner);
    }

    protected override void OnDestroy()
    {
        foreach (var planet in Planets)
            if (planet is not null) planet.OnClick -= Planet_OnClick;
        if (_inputManager is not null) _inputManager.OnDragStart -= MenuInputManager_OnDragStart;
    }
}

/// <summary>
/// One planet of the map. A tap (press and release within 15 pixels and 0.25 seconds of unscaled time) raises
/// <see cref="OnClick"/>; the planet has no drag handler, so the event system reports every release as a click
/// and this test decides.
/// </summary>
public class PlanetView : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public const float POINTER_DISTANCE_THRESHOLD = 15.0f;
    public const float POINTER_TIME_THRESHOLD = 0.25f;
    /// <summary>
    /// The string is the trigger name passed to CameraAnimator, so it has to match the animator's
    /// parameter rather than this constant's name.
    /// </summary>
    public const string StartZoomingIn = "StartZoomIn";

    private string _planetId = string.Empty;
    private bool _isClicked;
    private Vector3 _pointerDownPosition;
    private float _pointerDownTime;
    private IDisposable? _visitedSubscription;

    public Animator? CameraAnimator { get; set; }

    public VirtualCamera? VcamPlanet { get; set; }

    public SpriteRenderer? GalaxySpriteRenderer { get; set; }

    public SpriteRenderer? SelectorSpriteRenderer { get; set; }

    public Sprite? LockedSprite { get; set; }

    public Sprite? UnlockedSprite { get; set; }

    /// <summary>The planet's id in map form: whatever is assigned is stored in lower case with blanks as underscores.</summary>
    public string PlanetId
    {
        get => _planetId;
        set => _planetId = PlanetIds.Normalize(value);
    }

    public PlanetViewModel? PlanetViewModel { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Needs both an object active in the hierarchy and a model. GalaxyView draws a link only when
    /// this holds at both ends.
    /// </summary>
    public bool IsVisible => Owner.ActiveInHierarchy && PlanetViewModel is not null;

    public event Action<PlanetView>? OnClick;

    public event Action? OnIsClicked;

    /// <summary>
    /// Raises OnIsClicked only on a real change, and stores the value first, so a handler that
    /// reads IsClicked back, as PlanetViewAnimator does, sees the new state.
    /// </summary>
    public bool IsClicked
    {
        get => _isClicked;
        set
        {
            if (_isClicked == value) return;
            _isClicked = value;
            OnIsClicked?.Invoke();
        }
    }

    protected override void OnStart()
    {
        Log.Info("Initialize PlanetView " + _planetId, this);
        var galaxy = GalaxyMap.Galaxy;
        // With no galaxy or no matching id this passes null, and Initialize then hides the planet.
        // If several planets match, the first one is used.
        Initialize(galaxy?.Planets.FirstOrDefault(p => PlanetIds.Matches(p.Identifier, _planetId)));
    }

    public void Initialize(PlanetViewModel? planet)
    {
        if (planet is not null)
        {
            // Drops the subscription of an earlier call, so that two models cannot both set the
            // selector sprite.
            _visitedSubscription?.Dispose();
            _visitedSubscription = planet.WasVisitedReactive.Subscribe(visited =>
            {
                if (SelectorSpriteRenderer is not null) SelectorSpriteRenderer.Sprite = visited ? UnlockedSprite : LockedSprite;
            });
            PlanetViewModel = planet;
            // The wormhole keeps the colour its sprite already has; other planets take their
            // configured colour at half opacity.
            if (!planet.PlanetConfigData.IsWormhole && GalaxySpriteRenderer is not null) GalaxySpriteRenderer.Color = planet.PlanetColor.WithAlpha(0.5f);
        }
        else
        {
            Log.Info("<color=red>Couldn't find ViewModel for planet with id " + _planetId + ". This could be fine depending on platform.</color>", this);
            // Deactivating the object makes IsVisible false, so UpdateView in GalaxyView skips
            // links that lead here.
            Owner.SetActive(false);
        }
        // Set for a missing model too. It means "lookup finished", not "has a model"; otherwise
        // GalaxyView and the other waiting views would wait on this planet without end. Readers
        // must still check PlanetViewModel for null.
        IsInitialized = true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        // With z at 0 at both press and release, the distance measured later is purely on screen.
        _pointerDownPosition = new Vector3(e.Position, 0f);
        _pointerDownTime = GameTime.UnscaledTime;
    }

    public void OnPointerClick(PointerEventData e)
    {
        var distance = Vector3.Distance(_pointerDownPosition, new Vector3(e.Position, 0f));
        var time = GameTime.UnscaledTime - _pointerDownTime;
        // Both limits are inclusive and both must hold. A release 12 pixels away after 0.2 seconds
        // is a tap; 12 pixels after 0.3 seconds, or 16 pixels after 0.1, is only logged as
        // ignored.
        if (distance <= POINTER_DISTANCE_THRESHOLD && time <= POINTER_TIME_THRESHOLD)
        {
            AudioEventPlayer.Current.Play("MENU_ONCLICK", null, 99, alwaysPlay: true);
            OnClick?.Invoke(this);
            Log.Info("CLICK: Planet " + _planetId, this);
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "IGNORE CLICK: DIST:{0} TIME:{1}", distance, time), this);
    }

    public void SetClicked()
    {
        if (!_isClicked) IsClicked = true;
    }

    public void StopClicked()
    {
        if (_isClicked) IsClicked = false;
    }

    /// <summary>
    /// The camera priority and the animator trigger are independent, so either still takes effect
    /// when the other reference is not set.
    /// </summary>
    public void ZoomInVeryClose(bool resetFirst)
    {
        if (VcamPlanet is not null) VcamPlanet.Priority = 100;
        CameraAnimator?.SetTrigger(StartZoomingIn);
    }

    protected override void OnDestroy() => _visitedSubscription?.Dispose();
}

/// <summary>Plays the planet's "In" state while it is clicked.</summary>
public class PlanetViewAnimator : DependendBehaviour<Animator>
{
    public PlanetView? MyPlanetView { get; set; }

    protected override void OnStart()
    {
        // Only changes are forwarded: the animator's "In" value is not written until IsClicked
        // first changes.
        if (MyPlanetView is not null) MyPlanetView.OnIsClicked += Changed;
    }

    /// <summary>
    /// The null-forgiving access holds because this handler is attached only when MyPlanetView is
    /// set.
    /// </summary>
    private void Changed() => Dependency?.SetBool("In", MyPlanetView!.IsClicked);

    protected override void OnDestroy()
    {
        if (MyPlanetView is not null) MyPlanetView.OnIsClicked -= Changed;
    }
}

/// <summary>One link line; its colour fades to whether the link can be travelled.</summary>
public class PlanetConnectionView : DependendBehaviour<LineRenderer>
{
    private bool _isInitialized;
    private Tween? _fade;

    /// <summary>
    /// Distance cut from each end of the line, so that it stops short of the planets' centres.
    /// </summary>
    public float RadiusOffset { get; set; } = 0.8f;

    public float FadeDuration { get; set; } = 0.2f;

    public Color CanTravelColor { get; set; } = new(0.45f, 0.9f, 1f, 0.85f);

    public Color CanNotTravelColor { get; set; } = new(0.5f, 0.55f, 0.7f, 0.22f);

    public PlanetConnectionViewModel? PlanetConnectionViewModel { get; private set; }

    public SceneObject? Planet1 { get; private set; }

    public SceneObject? Planet2 { get; private set; }

    public void Initialize(PlanetConnectionViewModel link, SceneObject first, SceneObject second)
    {
        // When the view is given another link, the old link must stop calling UpdateView before
        // its reference is overwritten.
        if (_isInitialized && PlanetConnectionViewModel is not null) PlanetConnectionViewModel.OnAvailabiltyChanged -= UpdateView;
        PlanetConnectionViewModel = link;
        Planet1 = first;
        Planet2 = second;
        UpdateView();
        link.OnAvailabiltyChanged += UpdateView;
        _isInitialized = true;
    }

    public void UpdateView()
    {
        var line = Dependency;
        var link = PlanetConnectionViewModel;
        if (line is null || link is null || Planet1 is null || Planet2 is null) return;
        // Both conditions are needed: a link that can be travelled but is not visible still gets
        // the dim colour.
        var target = link.IsVisible && link.CanTravel ? CanTravelColor : CanNotTravelColor;
        // Starts from the colour the line has now, so a change in the middle of a fade continues
        // from there instead of jumping.
        var from = line.StartColor;
        // Stops the running fade, because two tweens would write competing colours to the same
        // line.
        _fade?.Kill();
        // The tween runs k from 0 to 1 and the colour is interpolated by it. Going from the travel
        // colour to the other, alpha moves from 0.85 to 0.22 and is 0.535 at k = 0.5.
        _fade = Tween.To(() => 0f, k => line.SetColors(Color.Lerp(from, target, k)), 1f, FadeDuration);
        var a = Planet1.Transform.Position;
        var b = Planet2.Transform.Position;
        // Unit direction from the first planet to the second. With planets at x = 0 and x = 10 and
        // an offset of 0.8, the line runs from x = 0.8 to x = 9.2.
        var d = Vector3.Normalize(b - a);
        line.SetPositions([a + d * RadiusOffset, b - d * RadiusOffset]);
    }

    protected override void OnDestroy()
    {
        // The fade's callback holds the line renderer, so it must not go on running after this
        // view is destroyed.
        _fade?.Kill();
        if (PlanetConnectionViewModel is not null) PlanetConnectionViewModel.OnAvailabiltyChanged -= UpdateView;
    }
}

/// <summary>The ring under a planet: selected colour on the current planet, faded where the planet cannot be visited.</summary>
public class CurrentPlanetSelector : DependendBehaviour<SpriteRenderer>
{
    private IDisposable? _subscription;

    public PlanetView? PlanetView { get; set; }

    public Color DefaultColor { get; set; } = new(0.55f, 0.75f, 1f, 1f);

    public Color SelectedColor { get; set; } = new(0.35f, 1f, 0.85f, 1f);

    public float CanNotViewAlpha { get; set; } = 0.12f;

    public float CanViewAlpha { get; set; } = 0.55f;

    /// <summary>
    /// Last applied state. The subscription updates _isCurrent and the per-frame check updates
    /// _canVisit; each passes both to Apply, so neither change loses the other.
    /// </summary>
    private bool _isCurrent;
    private bool _canVisit;
    /// <summary>
    /// Keeps OnUpdate idle until the first state has been applied and the subscription exists. It
    /// stays false for a planet without a model.
    /// </summary>
    private bool _bound;

    protected override void OnStart() => StartAsync(DestroyToken).Forget();

    private async Task StartAsync(CancellationToken ct)
    {
        if (PlanetView is null) return;
        // The planet's model is assigned in its own Initialize, so reading it earlier could give
        // null and leave the ring unbound for good.
        await Frames.WaitUntil(() => PlanetView.IsInitialized, ct);
        var planet = PlanetView.PlanetViewModel;
        var galaxy = GalaxyMap.Galaxy;
        if (planet is null || galaxy is null) return;
        _isCurrent = ReferenceEquals(galaxy.CurrentPlanet, planet);
        _canVisit = planet.CanBeVisited;
        Apply(_isCurrent, _canVisit);
        _subscription = galaxy.CurrentPlanetObservable.Subscribe(p =>
        {
            _isCurrent = ReferenceEquals(p, planet);
            Apply(_isCurrent, _canVisit);
        });
        _bound = true;
    }

    // The visit rule has no event of its own: it is read once per frame and applied when it changes.
    protected override void OnUpdate()
    {
        if (!_bound || PlanetView?.PlanetViewModel is not { } planet) return;
        var canVisit = planet.CanBeVisited;
        // Writes the colour only when the rule's answer flips, not every frame.
        if (canVisit == _canVisit) return;
        _canVisit = canVisit;
        Apply(_isCurrent, _canVisit);
    }

    private void Apply(bool current, bool canVisit)
    {
        if (Dependency is not { } ring) return;
        // The hue tells whether the planet is current, the alpha whether it can be visited, and
        // the alpha of the configured colours is replaced. By default, a current planet that can
        // be visited gets the selected colour at 0.55, and another that cannot gets the default
        // colour at 0.12.
        ring.Color = (current ? SelectedColor : DefaultColor).WithAlpha(canVisit ? CanViewAlpha : CanNotViewAlpha);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>The faction-level requirements shown under a planet that is not the current one.</summary>
public class PlanetRequirementView : Behaviour
{
    private GalaxyViewModel? _galaxy;

    public PlanetView? PlanetView { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public ObjectTemplate? ItemPrefab { get; set; }

    public SceneObject? ItemHook { get; set; }

    /// <summary>Height of one requirement line.</summary>
    public float ItemSpacing { get; set; } = 18f;

    public List<PlanetRequirementItemView> Items { get; } = new();

    protected override void OnStart() => StartRoutine(Run());

    /// <summary>
    /// Waits frame by frame for the planet's model, sets the visibility, then builds one item per
    /// requirement. The items are built once; later planet changes only show or hide the group.
    /// </summary>
    private System.Collections.IEnumerator Run()
    {
        if (PlanetView is null) yield break;
        while (!PlanetView.IsInitialized) yield return null;
        _galaxy = GalaxyMap.Galaxy;
        UpdateView();
        if (_galaxy is not null) _galaxy.OnCurrentPlanetChanged += UpdateView;
        var planet = PlanetView.PlanetViewModel;
        if (planet is null || ItemPrefab is null) yield break;
        foreach (var requirement in planet.VisitationRequirements)
        {
            var item = ItemPrefab.Instantiate(ItemHook ?? Owner).GetComponent<PlanetRequirementItemView>();
            if (item is null) continue;
            // One line under the other.
            if (item.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(0f, -ItemSpacing * Items.Count);
            // Added only after it is placed, so Items.Count above is this item's index: with a
            // spacing of 18 the lines sit at 0, -18 and -36. A skipped item leaves no gap.
            Items.Add(item.Initialize(planet, requirement));
        }
    }

    public void UpdateView()
    {
        if (CanvasGroup is null || PlanetView is null) return;
        var planet = PlanetView.PlanetViewModel;
        // Hidden for a planet without a model, for the current planet and for one with no
        // requirements. Only the group's alpha changes, so the items stay in place and reappear
        // once the player moves on.
        var show = planet is not null && !ReferenceEquals(_galaxy?.CurrentPlanet, planet) && planet.VisitationRequirements.Count > 0;
        CanvasGroup.Alpha = show ? 1f : 0f;
    }

    protected override void OnDestroy()
    {
        if (_galaxy is not null && SaveViewModelManager.Instance is not null) _galaxy.OnCurrentPlanetChanged -= UpdateView;
    }
}

/// <summary>One requirement label, "Pirates - Level 3", green when met and red when not.</summary>
public class PlanetRequirementItemView : DependendBehaviour<Label>
{
    private GalaxyViewModel? _galaxy;

    public Color Fullfilled { get; set; } = new(0f, 1f, 0f, 1f);

    public Color NotFullfilled { get; set; } = new(1f, 0f, 0f, 1f);

    public PlanetViewModel? PlanetViewModel { get; private set; }

    public FactionLevelsData? Data { get; private set; }

    /// <summary>The player's level in a faction; the faction view model's unless a test sets another source.</summary>
    internal static Func<FactionType, int> CurrentLevel { get; set; } =
        static type => SaveViewModelManager.CurrentSaveViewModel?.FactionViewModel.CurrentLevel(type) ?? 0;

    /// <summary>
    /// Fills the label at once, then refreshes it whenever the current planet changes. Returns
    /// itself so that the caller can add it to its list in the same expression.
    /// </summary>
    public PlanetRequirementItemView Initialize(PlanetViewModel planet, FactionLevelsData requirement)
    {
        PlanetViewModel = planet;
        Data = requirement;
        UpdateView();
        _galaxy = GalaxyMap.Galaxy;
        if (_galaxy is not null) _galaxy.OnCurrentPlanetChanged += UpdateView;
        return this;
    }

    public void UpdateView()
    {
        if (Dependency is not { } label || Data is null) return;
        // Reaching the level is enough: for a requirement of level 3, a player at 3 sees green and
        // one at 2 sees red. Without a save model the default source gives 0.
        label.Color = CurrentLevel(Data.Type) < Data.Level ? NotFullfilled : Fullfilled;
        label.Text = string.Format(CultureInfo.InvariantCulture, "{0} - Level {1}", Data.Type, Data.Level);
    }

    protected override void OnDestroy()
    {
        if (_galaxy is not null && SaveViewModelManager.Instance is not null) _galaxy.OnCurrentPlanetChanged -= UpdateView;
    }
}

/// <summary>Hands the current planet's position to the grid as the global "_GridSelectedPosition".</summary>
public class GalaxyGrid : Behaviour
{
    /// <summary>
    /// Resolved once and shared, so that updates pass the id instead of looking the name up again.
    /// </summary>
    public static readonly int GridSelectedPosition = ShaderProperty.ToId("_GridSelectedPosition");

    private IDisposable? _subscription;

    public GalaxyView? GalaxyView { get; set; }

    protected override void OnStart() => StartAsync(DestroyToken).Forget();

    private async Task StartAsync(CancellationToken ct)
    {
        if (GalaxyView is null) return;
        // GalaxyViewModel is assigned in GalaxyView.Initialize, and the subscription below reads
        // it only once, so it must not run earlier.
        await Frames.WaitUntil(() => GalaxyView.IsInitialized, ct);
        _subscription = GalaxyView.GalaxyViewModel?.CurrentPlanetObservable.Subscribe(planet =>
        {
            var view = GalaxyView.GetPlanetView(planet);
            // When the planet has no view, the shader keeps the last position it was given.
            if (view is null) return;
            var p = view.Transform.Position;
            ShaderGlobals.SetVector(GridSelectedPosition, new Vector4(p.X, p.Y, p.Z, 0f));
        });
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>Turns its object to face the camera's view plane every frame.</summary>
public class LookAtMainCamera : Behaviour
{
    public Camera? Camera { get; set; }

    protected override void OnLateUpdate()
    {
        // An assigned camera wins. Otherwise the main camera is looked up each frame until one is
        // found, and is then kept.
        Camera ??= Camera.Main;
        if (Camera is null) return;
        var rotation = Camera.Transform.Rotation;
        // The camera looks along its own -z. With an unrotated camera, forward is (0, 0, -1) and
        // the object's +z ends up at (0, 0, 1). Only the rotation is used, not the camera's
        // position, so objects at the screen's edge stay parallel to those in the middle.
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Looking at (position + backward): the object's +z points back at the camera's plane.
        Transform.Rotation = Transform.LookRotation(-forward, up);
    }
}
