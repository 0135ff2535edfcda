/*
 * Turns changes in the loaded profile and the shop into entries of the profile's
 * NotificationsViewModel, which the badges read. Bind subscribes to the profile's values and to
 * the shop's refresh event; the VIP, faction and shop rules compare the current value with the
 * last seen one kept in NotificationsData and add an entry when they differ. Achievement checks
 * work differently: they wait one frame, then work the entry out afresh, so they can also remove
 * it. Release drops the subscriptions, the pending checks and the bound profile, and runs before
 * each new binding and on destruction.
 */
using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Shop;
using Drom.UI.Screens;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.UI;

/// <summary>
/// Watches the loaded profile and lights the "new" badges: VIP and faction level changes, collectable
/// achievements and the shop's periodic refreshes. A start-up step; after a profile import it is bound again to the new view models.
/// </summary>
public sealed class NotificationManager : Singleton<NotificationManager>, IGameLoadHandler
{
    private readonly CompositeDisposable _bindings = new();
    /// <summary>
    /// Cancels the achievement checks still waiting for their frame. Release replaces it, so each
    /// binding hands out tokens of its own.
    /// </summary>
    private CancellationTokenSource _checks = new();
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;
    /// <summary>
    /// Null outside a binding. Vm throws then, so the rules that use it may only run between Bind
    /// and Release.
    /// </summary>
    private SaveViewModel? _bound;
    private ShopManager? _shop;

    public override bool IsDontDestroyOnLoad => true;

    public bool IsFinished { get; private set; }

    public float Progress => IsFinished ? 1f : 0f;

    public string Message => "Prepare notifications";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= [SaveViewModelManager.Instance];

    /// <summary>Swappable for tests; the loaded profile otherwise.</summary>
    public Func<SaveViewModel?> ViewModels { get; set; } = () => SaveViewModelManager.Instance?.SaveViewModel;

    /// <summary>Swappable for tests; the running shop otherwise (none before the shop exists).</summary>
    public Func<ShopManager?> Shop { get; set; } = static () => ShopManager.Instance;

    private SaveViewModel Vm => _bound ?? throw new InvalidOperationException("No profile is bound.");

    private NotificationsData Data => Vm.NotificationsViewModel.Data;

    public int LastVIPLevel
    {
        get
        {
            // A negative stored level means none was recorded yet, and the first read adopts the
            // current one. With -1 stored and level 3 reached, VipRule compares 3 with 3 and adds
            // nothing; with 2 stored it would add the entry.
            if (Data.LastVIPLevel < 0) Data.LastVIPLevel = Vm.VIPViewModel.CurrentLevelIndex;
            return Data.LastVIPLevel;
        }
        set => Data.LastVIPLevel = value;
    }

    public int LastMilitaryLevel
    {
        get
        {
            if (Data.LastMilitaryLevel < 0) Data.LastMilitaryLevel = Vm.FactionViewModel.CurrentLevel(FactionType.Military);
            return Data.LastMilitaryLevel;
        }
        set => Data.LastMilitaryLevel = value;
    }

    public int LastScienceLevel
    {
        get
        {
            if (Data.LastScienceLevel < 0) Data.LastScienceLevel = Vm.FactionViewModel.CurrentLevel(FactionType.Scientists);
            return Data.LastScienceLevel;
        }
        set => Data.LastScienceLevel = value;
    }

    public int LastPiratesLevel
    {
        get
        {
            if (Data.LastPiratesLevel < 0) Data.LastPiratesLevel = Vm.FactionViewModel.CurrentLevel(FactionType.Pirates);
            return Data.LastPiratesLevel;
        }
        set => Data.LastPiratesLevel = value;
    }

    /// <summary>Needs a shop; a stored stamp not above 0 counts as not yet seen.</summary>
    public double LastShopRefreshTimeStamp
    {
        get
        {
            // Reading an unset stamp writes the shop's current time into the profile, so the first
            // shop seen lights no badge. ShopRule checks that _shop is set before it reads this.
            if (Data.LastShopRefreshTimeStamp <= 0) Data.LastShopRefreshTimeStamp = _shop!.LastRefreshTime;
            return Data.LastShopRefreshTimeStamp;
        }
        set => Data.LastShopRefreshTimeStamp = value;
    }

    public Task InitializeAsync()
    {
        // If Bind throws, IsFinished stays false and RetryInitializeAsync can try again. Once it
        // is true, a retry does nothing, and changing the profile takes a direct call to Bind.
        Bind();
        IsFinished = true;
        return Task.CompletedTask;
    }

    public async Task RetryInitializeAsync()
    {
        if (!IsFinished) await InitializeAsync();
    }

    /// <summary>Binds to the current profile, releasing the previous binding first.</summary>
    public void Bind()
    {
        // Comes before the profile lookup, so when that lookup throws, nothing of the previous
        // profile is still being watched.
        Release();
        var vm = ViewModels() ?? throw new InvalidOperationException("No profile to watch for notifications.");
        // Must be set before the subscriptions below: an R3 property hands its current value to a
        // new subscriber at once, and the callbacks read _bound.
        _bound = vm;
        var achievements = vm.AchievementViewModel;
        vm.CurrencyViewModel.VIPPoints.Subscribe(_ => VipRule()).AddTo(_bindings);
        achievements.CollectedRewards.ObserveReplace().Subscribe(_ => DeferAchievementCheck()).AddTo(_bindings);
        foreach (var counter in new[] { achievements.DefeatedEnemies, achievements.DefeatedBosses, achievements.CollectedGoldMedals, achievements.MissionsWoDamage, achievements.FinishedMissions })
        {
            counter.Subscribe(_ => DeferAchievementCheck()).AddTo(_bindings);
        }
        vm.FleetViewModel.TotalShips.ObserveCountChanged().Subscribe(_ => DeferAchievementCheck()).AddTo(_bindings);
        vm.GalaxyViewModel.VisitedPlanets.Subscribe(_ => DeferAchievementCheck()).AddTo(_bindings);
        // Weapons and modules each count the inventory.
        vm.InventoryViewModel.AllItems.ObserveCountChanged().Subscribe(_ => DeferAchievementCheck()).AddTo(_bindings);
        vm.InventoryViewModel.AllItems.ObserveCountChanged().Subscribe(_ => DeferAchievementCheck()).AddTo(_bindings);
        var factions = vm.FactionViewModel;
        // Overwrites the stored faction levels with the current ones, so only a level change
        // during this binding lights the faction badge. The VIP level is left as stored, so a
        // difference from the saved value still counts.
        LastMilitaryLevel = factions.CurrentLevel(FactionType.Military);
        LastScienceLevel = factions.CurrentLevel(FactionType.Scientists);
        LastPiratesLevel = factions.CurrentLevel(FactionType.Pirates);
        vm.CurrencyViewModel.FactionPoints.ObserveReplace().Subscribe(_ => FactionRule()).AddTo(_bindings);
        _shop = Shop();
        if (_shop is not null)
        {
            // Run once by hand before subscribing, to catch a refresh that took place after the
            // stamp was last saved. It reads _shop, which therefore has to be assigned first.
            ShopRule();
            _shop.OnShopRefreshed += ShopRule;
        }
    }

    private void ShopRule()
    {
        if (_shop is null || _bound is null) return;
        var refreshed = _shop.LastRefreshTime;
        // Exact comparison of doubles works here because the stored stamp is a plain copy of an
        // earlier LastRefreshTime, with no arithmetic in between. With 500 stored and 900
        // reported, all three shop entries are added and 900 is stored.
        if (LastShopRefreshTimeStamp.Equals(refreshed)) return;
        var notes = Vm.NotificationsViewModel;
        notes.AddEntry(Drom.Config.ID.Notifications.SHOP_SHIPS);
        notes.AddEntry(Drom.Config.ID.Notifications.SHOP_WEAPONS);
        notes.AddEntry(Drom.Config.ID.Notifications.SHOP_MODULES);
        LastShopRefreshTimeStamp = refreshed;
    }

    private void VipRule()
    {
        var current = Vm.VIPViewModel.CurrentLevelIndex;
        if (LastVIPLevel == current) return;
        LastVIPLevel = current;
        Vm.NotificationsViewModel.AddEntry(Drom.Config.ID.Notifications.VIP_LEVEL);
    }

    private void FactionRule()
    {
        // Queued on each replaced faction value, even if no level changes below.
        DeferAchievementCheck();
        var factions = Vm.FactionViewModel;
        var changed = false;
        var military = factions.CurrentLevel(FactionType.Military);
        // Each faction is compared and stored separately, with no early exit, so two factions that
        // change together are both recorded while one shared entry is added.
        if (LastMilitaryLevel != military) { LastMilitaryLevel = military; changed = true; }
        var science = factions.CurrentLevel(FactionType.Scientists);
        if (LastScienceLevel != science) { LastScienceLevel = science; changed = true; }
        var pirates = factions.CurrentLevel(FactionType.Pirates);
        if (LastPiratesLevel != pirates) { LastPiratesLevel = pirates; changed = true; }
        if (changed) Vm.NotificationsViewModel.AddEntry(Drom.Config.ID.Notifications.FRACTION_LEVEL);
    }

    /// <summary>
    /// The profile and token are captured now, not when the frame has passed, so a later Bind
    /// cannot redirect a waiting check to another profile.
    /// </summary>
    private void DeferAchievementCheck() => CheckNextFrameAsync(_bound!, _checks.Token).Forget();

    private async Task CheckNextFrameAsync(SaveViewModel vm, CancellationToken cancellation)
    {
        await Frames.DelayFrames(1, cancellation: cancellation);
        // Tested again after the wait, so a Release during that frame keeps the check from
        // touching the profile that was let go.
        if (!cancellation.IsCancellationRequested) CheckAchievements(vm);
    }

    /// <summary>Lights ACHIEVEMENT while some achievement's next level is reached and not yet collected.</summary>
    public static void CheckAchievements(SaveViewModel vm)
    {
        var achievements = vm.AchievementViewModel;
        var any = false;
        foreach (var (achievement, collected) in achievements.CollectedRewards)
        {
            // The value is the number of levels already collected, and level 2 is the last one
            // looked up. At 0 the next line tests the threshold of level 1, at 1 that of level 2.
            // An achievement without an entry in CollectedRewards is not considered.
            if (collected >= 2) continue;
            if (AchievementProgress.Value(achievement, vm) >= achievements.GetAchievementLevel(achievement, collected + 1).Threshold) any = true;
        }
        Log.Info(string.Format("Check Achievements Can any be Collected? [{0}]", any ? "True" : "False"));
        if (any) vm.NotificationsViewModel.AddEntry(Drom.Config.ID.Notifications.ACHIEVEMENT);
        else vm.NotificationsViewModel.RemoveEntry(Drom.Config.ID.Notifications.ACHIEVEMENT);
    }

    private void Release()
    {
        // Clear disposes the subscriptions but leaves the container usable for the next Bind;
        // Dispose would make it drop whatever is added later, so that is kept for OnDestroy.
        _bindings.Clear();
        if (_shop.IsAlive()) _shop!.OnShopRefreshed -= ShopRule;
        _shop = null;
        _checks.Cancel();
        _checks.Dispose();
        // A cancelled source cannot be reset, and reading Token from a disposed one throws, so the
        // next binding needs a new one.
        _checks = new CancellationTokenSource();
        _bound = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Release();
        _bindings.Dispose();
    }
}
