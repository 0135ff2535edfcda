/*
 * Connects the game to a games service, signing in and out with a setting and reporting profile
 * statistics as achievement progress. SocialManager runs as a load step: it creates the connection
 * on first use, initialises it and attaches it to the settings event. GamesServiceConnection
 * subscribes in Bind to the streams of GamesServiceSources and turns their values into step or
 * unlock calls on IGamesServicePlatform, dropping them while signed out. Those streams belong to
 * one profile, so Bind has to run again whenever the profile is replaced. DesktopGamesService
 * answers the platform calls from memory, and NoSocialConnection does nothing.
 */
using System.Globalization;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Settings;
using Drom.UI;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Social;

public enum SignInResult
{
    Error = 0,
    Success = 1,
}

/// <summary>What the game calls on the device's games service.</summary>
public interface IGamesServicePlatform
{
    /// <summary>
    /// Becomes part of the sign-in error popup's id and text, so it is visible to the player.
    /// </summary>
    string Name { get; }

    /// <summary>Initialises with a default client configuration, debug log on, and activates it as the social platform.</summary>
    void Initialize();

    /// <summary>
    /// Read afresh before each report, so it decides whether achievement calls are sent at all.
    /// </summary>
    bool IsAuthenticated { get; }

    /// <summary>Exactly one callback (success, message).</summary>
    void Authenticate(Action<bool, string> callback);

    void SetPopupGravity(int gravity);

    Task<string[]> LoadAchievements();

    Task<string[]> LoadAchievementDescriptions();

    void SignOut();

    void UnlockAchievement(string id, Action<bool> callback);

    /// <summary>Sets an incremental achievement's steps to at least <paramref name="steps"/>.</summary>
    void SetStepsAtLeast(string id, int steps, Action<bool> callback);
}

/// <summary>How the desktop games service answers a sign-in, chosen with the developer flag.</summary>
public enum DesktopGamesServiceMode
{
    Ok,
    Fail,
}

/// <summary>
/// The desktop games service: in memory, logging each call ("[GamesService] ") as the service would receive it. It
/// keeps the larger of stored and new steps per id, and the unlocks.
/// </summary>
public sealed class DesktopGamesService(DesktopGamesServiceMode mode) : IGamesServicePlatform
{
    public const string LogPrefix = "[GamesService] ";

    /// <summary>
    /// Read when SocialManager first creates its connection. Changing it later has no effect on a
    /// service that already exists, which keeps the mode passed to its constructor.
    /// </summary>
    public static DesktopGamesServiceMode CurrentMode { get; set; } = DesktopGamesServiceMode.Ok;

    private bool _authenticated;

    // Short: the sign-in error popup shows it untranslated in a one-line headline beside the close button.
    public string Name => "Games";

    public Dictionary<string, int> Steps { get; } = new();

    public HashSet<string> Unlocked { get; } = new();

    /// <summary>
    /// The calls in the order received, without the log prefix.
    /// </summary>
    public List<string> Calls { get; } = new();

    public bool IsAuthenticated => _authenticated;

    private void Record(string call)
    {
        Calls.Add(call);
        Log.Info(LogPrefix + call);
    }

    public void Initialize() => Record("Initialize debugLog=true activate=true");

    /// <summary>
    /// Calls back before returning, and updates the state first so that the callback already sees
    /// the new IsAuthenticated.
    /// </summary>
    public void Authenticate(Action<bool, string> callback)
    {
        Record("Authenticate");
        _authenticated = mode == DesktopGamesServiceMode.Ok;
        callback(_authenticated, _authenticated ? "Signed in (desktop)." : "Sign-in refused (desktop).");
    }

    public void SetPopupGravity(int gravity) => Record("SetPopupGravity " + gravity.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Joins unlocked ids with those that only have steps; an id in both is returned once.
    /// </summary>
    public Task<string[]> LoadAchievements()
    {
        Record("LoadAchievements");
        return Task.FromResult(Unlocked.Concat(Steps.Keys).Distinct().ToArray());
    }

    public Task<string[]> LoadAchievementDescriptions()
    {
        Record("LoadAchievementDescriptions");
        return Task.FromResult(Array.Empty<string>());
    }

    public void SignOut()
    {
        Record("SignOut");
        _authenticated = false;
    }

    public void UnlockAchievement(string id, Action<bool> callback)
    {
        Record("UnlockAchievement " + id);
        Unlocked.Add(id);
        callback(true);
    }

    public void SetStepsAtLeast(string id, int steps, Action<bool> callback)
    {
        Record("SetStepsAtLeast " + id + " " + steps.ToString(CultureInfo.InvariantCulture));
        // A new id starts from 0. With 40 stored, a call with 25 keeps 40 and a call with 60
        // raises it to 60.
        Steps[id] = Math.Max(Steps.GetValueOrDefault(id), steps);
        callback(true);
    }
}

public interface ISocialConnection
{
    bool IsSignedIn { get; }

    /// <summary>
    /// In GamesServiceConnection it carries true after a successful sign-in and false after a
    /// sign-out; a failed sign-in raises nothing.
    /// </summary>
    event Action<bool>? OnSignInStateChanged;

    Task Initialize();

    /// <summary>Follows the current profile, releasing the previous one.</summary>
    void Bind();

    void OnServiceToggled(bool value);
}

/// <summary>The inert connection: never signed in, nothing to set up.</summary>
public sealed class NoSocialConnection : ISocialConnection
{
    public bool IsSignedIn => false;

#pragma warning disable CS0067 // never raised
    public event Action<bool>? OnSignInStateChanged;
#pragma warning restore CS0067

    public Task Initialize() => Task.CompletedTask;

    public void Bind()
    {
    }

    public void OnServiceToggled(bool value)
    {
    }
}

/// <summary>The statistics the connection reports, as the profile's view models deliver them.</summary>
public sealed record GamesServiceSources(
    Observable<int> FinishedMissions,
    Observable<int> DefeatedEnemies,
    Observable<int> DefeatedBosses,
    Observable<int> CollectedGoldMedals,
    Observable<int> MissionsWoDamage,
    Observable<int> VisitedPlanets,
    Observable<Unit> InventoryCountChanged,
    Func<int> WeaponCount,
    Func<int> ModuleCount,
    Observable<int> ShipCountChanged,
    Observable<FactionType> FactionPointsReplaced,
    Func<FactionType, int> FactionLevel,
    Func<Achievement, int, int> Threshold,
    Func<Achievement, long, int> UnlockedLevel)
{
    /// <summary>
    /// Everything returned is tied to this one view model. The inventory signal drops its count
    /// because weapons and modules have to be counted separately, which the two count functions do
    /// at the moment they are called. FactionPoints passes on only the faction whose entry was
    /// replaced, not the points.
    /// </summary>
    public static GamesServiceSources From(SaveViewModel vm)
    {
        var achievements = vm.AchievementViewModel;
        var inventory = vm.InventoryViewModel;
        var fleet = vm.FleetViewModel;
        return new GamesServiceSources(
            achievements.FinishedMissions, achievements.DefeatedEnemies, achievements.DefeatedBosses,
            achievements.CollectedGoldMedals, achievements.MissionsWoDamage, vm.GalaxyViewModel.VisitedPlanets,
            inventory.AllItems.ObserveCountChanged().AsUnitObservable(),
            () => inventory.AllItems.Count(i => i is IEquipment { Type: EquipmentType.Weapon }),
            () => inventory.AllItems.Count(i => i is IEquipment { Type: EquipmentType.WeaponBonusModule or EquipmentType.ShipBonusModule }),
            fleet.TotalShips.ObserveCountChanged(),
            vm.CurrencyViewModel.FactionPoints.ObserveReplace().Select(e => e.Key),
            vm.FactionViewModel.CurrentLevel,
            (a, level) => achievements.GetAchievementLevel(a, level).Threshold,
            achievements.GetCurrentUnlockedLevel);
    }
}

/// <summary>The connection to the games service: sign-in by the setting, statistics sent as achievement progress.</summary>
public sealed class GamesServiceConnection(IGamesServicePlatform platform, Func<GamesServiceSources?> sources) : ISocialConnection, IDisposable
{
    public const int PopupGravity = 48;

    /// <summary>
    /// Cleared and refilled by each Bind; Clear leaves the container usable, whereas Dispose ends
    /// it for good.
    /// </summary>
    private readonly CompositeDisposable _subscriptions = new();

    public event Action<bool>? OnSignInStateChanged;

    /// <summary>
    /// Filled by a successful sign-in, after the state event has been raised. Signing out leaves
    /// the last loaded values in place.
    /// </summary>
    public string[] Achievements { get; private set; } = [];

    public string[] AchievementDescriptions { get; private set; } = [];

    public bool IsSignedIn => platform.IsAuthenticated;

    public IGamesServicePlatform Platform => platform;

    /// <summary>
    /// The platform is initialised before Bind because a stream that emits on subscription would
    /// call into it immediately.
    /// </summary>
    public Task Initialize()
    {
        platform.Initialize();
        Bind();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Drops the old subscriptions first; otherwise a replaced profile would go on reporting and a
    /// repeated call would send everything twice. With no current profile the connection stays
    /// unsubscribed.
    /// </summary>
    public void Bind()
    {
        _subscriptions.Clear();
        if (sources() is { } s)
        {
            _subscriptions.Add(s.FinishedMissions.Subscribe(v => SetAchievement(Achievement.Missions, v)));
            _subscriptions.Add(s.DefeatedEnemies.Subscribe(v => SetAchievement(Achievement.EnemiesDefeated, v)));
            _subscriptions.Add(s.DefeatedBosses.Subscribe(v => SetAchievement(Achievement.BossesDefeated, v)));
            _subscriptions.Add(s.CollectedGoldMedals.Subscribe(v => SetAchievement(Achievement.GoldmedalsCollected, v)));
            _subscriptions.Add(s.MissionsWoDamage.Subscribe(v => SetAchievement(Achievement.MissionsWoDamage, v)));
            _subscriptions.Add(s.VisitedPlanets.Subscribe(v => SetAchievement(Achievement.SystemsVisited, v)));
            // The signal doesn't say what changed, so both totals are recounted and reported on
            // each change in item count.
            _subscriptions.Add(s.InventoryCountChanged.Subscribe(_ =>
            {
                SetAchievement(Achievement.WeaponsOwned, s.WeaponCount());
                SetAchievement(Achievement.ModulesOwned, s.ModuleCount());
            }));
            _subscriptions.Add(s.ShipCountChanged.Subscribe(n => OnShipsOwned(s, n)));
            _subscriptions.Add(s.FactionPointsReplaced.Subscribe(f => OnFactionPoints(s, f)));
        }
    }

    /// <summary>
    /// Ships are reported by unlocking the level reached rather than by steps. A level of 0 means
    /// none is reached yet; otherwise only that level's id is sent, not those below it.
    /// </summary>
    private void OnShipsOwned(GamesServiceSources s, int count)
    {
        var level = s.UnlockedLevel(Achievement.ShipsOwned, count);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ShipsOwned: {0} -> {1}", count, level));
        if (level > 0) UnlockAchievement(Achievement.ShipsOwned, level);
    }

    /// <summary>
    /// Reports the faction's level, not its points, since the signal only names the faction.
    /// Factions without a matching achievement are ignored.
    /// </summary>
    private void OnFactionPoints(GamesServiceSources s, FactionType faction)
    {
        Achievement? achievement = faction switch
        {
            FactionType.Military => Achievement.FederationLevel,
            FactionType.Pirates => Achievement.PirateLevel,
            FactionType.Scientists => Achievement.ScienceLevel,
            _ => null,
        };
        if (achievement is null) return;
        var level = s.FactionLevel(faction);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "FactionLevel: {0} -> {1}", faction, level));
        SetAchievement(achievement.Value, level);
    }

    /// <summary>Nearest integer, halves to even, of value / threshold x 100 in single precision; not capped.</summary>
    public static int GetAchievementPercentage(float threshold, long value) =>
        (int)MathF.Round(value / threshold * 100f, MidpointRounding.ToEven);

    /// <summary>
    /// Tiers count from 1 but the threshold lookup counts from 0, so tier 1 reads level 0. With a
    /// threshold of 50, a value of 20 gives 40 and 75 gives 150; with a threshold of 8, a value of
    /// 1 gives 12.5, rounded to 12. Returns 0 when there is no current profile.
    /// </summary>
    public int GetAchievementPercentage(Achievement achievement, int achievementTier, long value) =>
        sources() is { } s ? GetAchievementPercentage(s.Threshold(achievement, achievementTier - 1), value) : 0;

    /// <summary>
    /// Sends the same value to each level's own achievement, measured against that level's
    /// threshold. With thresholds of 10 and 50, a value of 30 sends 300 and 60 steps. Nothing is
    /// queued while signed out.
    /// </summary>
    public void SetAchievement(Achievement achievement, long value)
    {
        if (!IsSignedIn) return;
        for (var level = 1; level <= Drom.Config.ID.Achievements.LevelCount; level++)
        {
            var id = Drom.Config.ID.Achievements.GetServiceAchievementID(achievement, level);
            // The first empty id ends the walk, so service ids must be filled from level 1 upwards
            // without gaps.
            if (id.Length == 0) break;
            platform.SetStepsAtLeast(id, GetAchievementPercentage(achievement, level, value), static _ => { });
        }
    }

    public void UnlockAchievement(Achievement achievement, int level)
    {
        if (!IsSignedIn) return;
        var id = Drom.Config.ID.Achievements.GetServiceAchievementID(achievement, level);
        if (id.Length > 0) platform.UnlockAchievement(id, static _ => { });
    }

    /// <summary>
    /// The settings event expects a void handler, so the work is started here and the setter
    /// doesn't wait for the sign-in.
    /// </summary>
    public void OnServiceToggled(bool value) => ToggleAsync(value).Forget();

    private async Task ToggleAsync(bool value)
    {
        if (!value)
        {
            SignOut();
            return;
        }
        if (await SignIn() == SignInResult.Error) ShowSignInError();
    }

    public async Task<SignInResult> SignIn()
    {
        // Turns the platform's callback into something awaitable. The option keeps the rest of
        // SignIn from running inside a callback that arrives later.
        var done = new TaskCompletionSource<(bool Success, string Message)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // TrySetResult ignores a second callback, where SetResult would throw.
        platform.Authenticate((success, message) => done.TrySetResult((success, message)));
        var (ok, text) = await done.Task;
        if (!ok)
        {
            // Failure leaves the loaded lists untouched; the caller decides whether to show the
            // error.
            Log.Error(text);
            return SignInResult.Error;
        }
        Log.Info(text);
        if (platform.IsAuthenticated) platform.SetPopupGravity(PopupGravity);
        // Raised before the lists are loaded, so listeners needn't wait for them but can't rely on
        // the new Achievements yet.
        OnSignInStateChanged?.Invoke(true);
        Achievements = await platform.LoadAchievements();
        AchievementDescriptions = await platform.LoadAchievementDescriptions();
        return SignInResult.Success;
    }

    /// <summary>
    /// The platform signs out first, so that listeners reading IsSignedIn during the event see the
    /// state after the call.
    /// </summary>
    public void SignOut()
    {
        platform.SignOut();
        OnSignInStateChanged?.Invoke(false);
    }

    /// <summary>The texts are the service's own and shown as they are.</summary>
    private void ShowSignInError()
    {
        // Without a main menu there is nowhere to open a popup, so the failure is only logged.
        if (MainMenuScreenManager.Instance is not { } menu)
        {
            Log.Error("Error on " + platform.Name + " service initialization.");
            return;
        }
        // For the desktop service the id is "GamesSignInError" and the text "Could not sign into
        // Games.".
        var shown = menu.CreatePopupGenericPopup(new GenericPopupData(platform.Name + "SignInError", "Could not sign into " + platform.Name + ".", true), []);
        // The generic popup closes in place and keeps its back entry; one back step after the close removes it.
        if (shown?.Popup is { } popup) BackAfterClose(menu, popup).Forget();
    }

    private static async Task BackAfterClose(MainMenuScreenManager menu, Popup popup)
    {
        await popup.WaitUntilClosed();
        menu.Back().Forget();
    }

    /// <summary>
    /// Final: subscriptions added by a later Bind would be disposed as soon as they are added.
    /// </summary>
    public void Dispose() => _subscriptions.Dispose();
}

/// <summary>The start-up step that sets up the games-service connection and follows the setting.</summary>
public sealed class SocialManager : Singleton<SocialManager>, IGameLoadHandler
{
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;
    private ISocialConnection? _connection;
    /// <summary>
    /// The instance the handler was attached to, kept so that it is removed from that same object
    /// even if SettingsManager.Instance has changed.
    /// </summary>
    private SettingsManager? _settings;

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>
    /// Created on first read. The profile is looked up through a function each time, so Bind
    /// reaches the new one after a replacement. Assign another connection before InitializeAsync,
    /// which attaches the handler of whichever connection is current.
    /// </summary>
    public ISocialConnection Connection
    {
        get => _connection ??= new GamesServiceConnection(new DesktopGamesService(DesktopGamesService.CurrentMode),
            static () => SaveViewModelManager.CurrentSaveViewModel is { } vm ? GamesServiceSources.From(vm) : null);
        set => _connection = value;
    }

    public bool IsFinished { get; private set; }

    public float Progress => IsFinished ? 1f : 0f;

    public string Message => "Initialize Social";

    /// <summary>
    /// Built on first read and then kept, so the managers' instances are captured at that moment;
    /// an entry is null if its manager doesn't exist yet.
    /// </summary>
    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??=
        [SaveViewModelManager.Instance, SettingsManager.Instance, ConfigManager.Instance, Drom.Ads.AdManager.Instance];

    /// <summary>
    /// Prepares the connection but doesn't itself sign in; sign-in follows from the settings event.
    /// </summary>
    public async Task InitializeAsync()
    {
        await Connection.Initialize();
        // Detaching before attaching keeps a repeated run from registering the handler twice,
        // which would start two sign-ins per toggle.
        if (_settings is not null) _settings.OnEnableSocialServicesChanged -= Connection.OnServiceToggled;
        _settings = SettingsManager.Instance;
        if (_settings is not null) _settings.OnEnableSocialServicesChanged += Connection.OnServiceToggled;
        // Set last, so an exception above leaves the step unfinished and RetryInitializeAsync runs
        // it again.
        IsFinished = true;
    }

    /// <summary>
    /// Does nothing once the step has finished; otherwise it repeats the whole initialisation.
    /// </summary>
    public Task RetryInitializeAsync() => IsFinished ? Task.CompletedTask : InitializeAsync();

    /// <summary>After the profile was replaced: report the new profile's statistics.</summary>
    public void Bind() => Connection.Bind();

    /// <summary>
    /// Detaches the handler so that the settings don't go on calling the connection after this
    /// manager is destroyed.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_settings is not null && SettingsManager.IsAccessible) _settings.OnEnableSocialServicesChanged -= Connection.OnServiceToggled;
        base.OnDestroy();
    }
}
