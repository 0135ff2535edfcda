/*
 * Connects panel buttons to cheat methods that share one contract: each returns a success flag and
 * an error text, or throws. OnStart binds the buttons, a click goes through PerformCheat, and
 * ShowMessage plays the outcome on one label whose running sequence is the panel's own state. The
 * cheats keep no game state themselves; they look up the current profile, configuration and
 * managers when they run, so those must be loaded by the time of the click, not when the panel
 * starts. A small second behaviour removes its own scene object.
 */
using System.Globalization;
using Drom.Config;
using Drom.Galaxy;
using Drom.Inventory;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Shop;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Cheats;

/// <summary>
/// The developer cheat panel: each button changes the player's state, starts a test mission, saves or reloads, and
/// the result line reports it. A developer tool: its messages are English and fixed. Only placed with --cheats.
/// </summary>
public sealed class CheatDisplay : Behaviour
{
    /// <summary>Amount of the credit and crystal cheats.</summary>
    public int Currency { get; set; } = 1000;

    /// <summary>Amount of the three faction cheats.</summary>
    public int FactionPoints { get; set; } = 1000;

    /// <summary>The background the test-mission cheats use.</summary>
    public Drom.Mission.TestBackgroundDropdown? Dropdown { get; set; }

    /// <summary>
    /// The result line. Without it the cheats still run, but nothing is shown.
    /// </summary>
    public Label? SuccessText { get; set; }

    // Unlocks
    public Button? UnlockNextSystemsButton { get; set; }
    public Button? UnlockAllShipsButton { get; set; }
    public Button? UnlockAllItemsButton { get; set; }
    public Button? RefreshShopButton { get; set; }
    public Button? QuickTravelButton { get; set; }
    public InputField? QuickTravelInput { get; set; }

    // XP
    public Button? GetFederationPointsButton { get; set; }
    public Button? GetPiratesPointsButton { get; set; }
    public Button? GetTechnocratsPointsButton { get; set; }

    // Levels
    public Button? StartTestMissionButton { get; set; }
    public Button? StartBoss1MissionButton { get; set; }
    public Button? StartBoss2MissionButton { get; set; }
    public Button? StartBoss3MissionButton { get; set; }

    // Currency
    public Button? CreditsButton { get; set; }
    public Button? CrystalsButton { get; set; }

    // VIP: levels 0 to 5 in order.
    public Button?[] VipButtons { get; set; } = new Button?[6];

    // Coupon
    public InputField? CouponIdInputField { get; set; }
    public InputField? CouponAmounInputField { get; set; }
    public Button? CouponTestButton { get; set; }

    // Ads
    public Button? ResetAdsCounter { get; set; }

    // Save
    public Button? SaveButton { get; set; }

    // Achievements
    public Button? AchievementUnlockButton { get; set; }

    /// <summary>
    /// Kept so that a new message can finish the one still playing; both would otherwise drive the
    /// same label.
    /// </summary>
    private Sequence? _currentTextSequence;

    /// <summary>The running result-line sequence, for tests.</summary>
    public Sequence? CurrentTextSequence => _currentTextSequence;

    /// <summary>
    /// Looked up at each access, so a cheat acts on the profile loaded at that moment. The
    /// exception reaches PerformCheat when a cheat run from a button reads it, and ends up in the
    /// log.
    /// </summary>
    private static SaveViewModel Save =>
        SaveViewModelManager.CurrentSaveViewModel ?? throw new InvalidOperationException("No profile is loaded.");

    private static ConfigData Config =>
        ConfigManager.Instance?.ConfigData ?? throw new InvalidOperationException("No configuration is loaded.");

    /// <summary>
    /// Buttons and VipButtons must be assigned before this runs, because a button set later gets no
    /// listener. Unassigned ones are skipped by Bind.
    /// </summary>
    protected override void OnStart()
    {
        if (SuccessText is not null) SuccessText.Text = string.Empty;
        Bind(UnlockNextSystemsButton, UnlockNextSystem, () => "Next system unlocked!");
        Bind(UnlockAllShipsButton, UnlockAllShips, () => "All ships unlocked!");
        Bind(UnlockAllItemsButton, UnlockAllItems, () => "All items unlocked!");
        Bind(RefreshShopButton, RefreshShop, () => "Shop items refreshed!");
        Bind(QuickTravelButton, QuickTravel, () => "restarting...");
        // Both lambdas read FactionPoints at the click, so a change made after start affects the
        // amount added and the text alike.
        Bind(GetFederationPointsButton, () => AddFactionPoints(FactionType.Military, FactionPoints), () => Format("{0} Federation XP added!", FactionPoints));
        Bind(GetPiratesPointsButton, () => AddFactionPoints(FactionType.Pirates, FactionPoints), () => Format("{0} Pirates XP added!", FactionPoints));
        Bind(GetTechnocratsPointsButton, () => AddFactionPoints(FactionType.Scientists, FactionPoints), () => Format("{0} Technocrates XP added!", FactionPoints));
        // The empty message still goes through ShowMessage, which clears whatever the line was
        // showing.
        Bind(StartTestMissionButton, StartTestMission, static () => string.Empty);
        Bind(StartBoss1MissionButton, StartBoss1Mission, static () => string.Empty);
        Bind(StartBoss2MissionButton, StartBoss2Mission, static () => string.Empty);
        Bind(StartBoss3MissionButton, StartBoss3Mission, static () => string.Empty);
        Bind(CreditsButton, () => AddCredits(Currency), () => Format("{0} Credits added!", Currency));
        Bind(CrystalsButton, () => AddCrystals(Currency), () => Format("{0} Crystals added!", Currency));
        for (var i = 0; i < VipButtons.Length; i++)
        {
            // Each handler needs its own copy: lambdas capturing i would share one variable, and
            // after the loop all six default buttons would ask for level 6 instead of 0 to 5.
            var level = i;
            Bind(VipButtons[i], () => SetVIPLevel(level), () => "VIP Level set to Level " + level.ToString(CultureInfo.InvariantCulture));
        }
        Bind(CouponTestButton, TestCoupon, static () => "Coupon redeemed.");
        Bind(ResetAdsCounter, ResetAds, static () => "Ad charges resetted.");
        Bind(SaveButton, SaveGame, static () => "Saved.");
        Bind(AchievementUnlockButton, UnlockAllAchievements, static () => "All achievements unlocked");
    }

    private void Bind(Button? button, Func<(bool Success, string Error)> cheat, Func<string> message)
    {
        // message() is evaluated at the click, before the cheat runs and outside the try in
        // PerformCheat, so it can't report anything the cheat has changed.
        button?.OnClick.AddListener(() => PerformCheat(cheat, message()));
    }

    /// <summary>
    /// The invariant culture keeps the digits and sign the same on every machine: 1000 gives
    /// "1000".
    /// </summary>
    private static string Format(string pattern, int value) => string.Format(CultureInfo.InvariantCulture, pattern, value);

    /// <summary>Runs a cheat and shows its message or error; a cheat that throws is logged and shows nothing.</summary>
    public void PerformCheat(Func<(bool Success, string Error)> cheat, string successMessage)
    {
        (bool Success, string Error) result;
        try
        {
            result = cheat();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return;
        }
        // The error text counts only when the flag is false; on success the caller's message wins.
        ShowMessage(result.Success ? successMessage : result.Error);
    }

    /// <summary>Types the text into the result line over 1 s, holds it 2 s, fades it out over 0.35 s.</summary>
    public void ShowMessage(string text)
    {
        // Finish the old sequence before touching the label: the resets of alpha and text below
        // then overwrite whatever its last step, the fade to 0, leaves behind.
        if (_currentTextSequence is { IsActive: true, IsComplete: false }) _currentTextSequence.Complete();
        var label = SuccessText;
        if (label is null) return;
        label.Alpha = 1f;
        label.Text = string.Empty;
        // The steps run one after another, so a message takes 1 + 2 + 0.35 = 3.35 s in all,
        // whatever its length.
        _currentTextSequence = Tween.Sequence()
            .Append(label.TypeText(text, 1f))
            .AppendInterval(2f)
            .Append(label.FadeTo(0f, 0.35f));
    }

    private static (bool, string) Ok => (true, string.Empty);

    /// <summary>
    /// Marks one planet per call, the first unvisited one in list order.
    /// </summary>
    public (bool, string) UnlockNextSystem()
    {
        // All visited: First throws, the panel logs it.
        Save.GalaxyViewModel.Planets.First(p => !p.WasVisited).WasVisited = true;
        return Ok;
    }

    public (bool, string) UnlockAllShips()
    {
        // Not awaited: success is returned while ships may still be loading, and an exception in
        // the task doesn't reach PerformCheat's catch.
        UnlockShipsInner().Forget();
        return Ok;
    }

    private static async Task UnlockShipsInner()
    {
        // Held in a local so that all ships go to the same profile, even if the current one
        // changes during an await.
        var save = Save;
        var services = ShipServices.ForLoadedGame(Config, save.Links);
        foreach (var config in Config.ShipsConfigData.PlayerShipConfigList ?? [])
        {
            var ship = await ShipViewModel.CreateAsync(save.SaveData, config, save.CurrencyViewModel, save.VIPViewModel, save.FactionViewModel, services);
            save.FleetViewModel.AddShip(ship);
        }
    }

    /// <summary>
    /// Adds one new item per configured entry, and missing lists count as empty. Nothing here
    /// checks what is already owned, so each call hands the whole set to the inventory again.
    /// </summary>
    public (bool, string) UnlockAllItems()
    {
        var save = Save;
        var items = Config.ItemsConfigData;
        foreach (var t in items.WeaponItems?.WeaponItems ?? []) save.AddItemToInventory(new WeaponItem(t));
        foreach (var t in items.ModuleItems?.ShipBonusModuleItems ?? []) save.AddItemToInventory(new ShipBonusModuleItem(t));
        foreach (var t in items.ModuleItems?.WeaponBonusModuleItems ?? []) save.AddItemToInventory(new WeaponBonusModuleItem(t));
        foreach (var t in items.SpecialItems?.SpecialItems ?? []) save.AddItemToInventory(new SpecialItem(t));
        return Ok;
    }

    public (bool, string) RefreshShop()
    {
        (ShopManager.Instance ?? throw new InvalidOperationException("No shop.")).ForceItemRefresh();
        return Ok;
    }

    public (bool, string) QuickTravel()
    {
        var text = QuickTravelInput?.Text ?? string.Empty;
        if (text.Length == 0) return (false, "invalid input");
        // Not a number: throws, logged by the panel.
        var index = int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var galaxy = Save.GalaxyViewModel;
        // Matches the configured Index, not the position in the list. "-1" parses, and gives
        // "invalid index" unless a planet has that index.
        var planet = galaxy.Planets.FirstOrDefault(p => p.PlanetConfigData.Index == index);
        if (planet is null) return (false, "invalid index");
        planet.WasVisited = true;
        galaxy.SetCurrentPlanet(planet);
        // Started last, once the profile already points at the new planet, so the menu loads with
        // that state in place.
        StartRoutine(ReloadMenu());
        return Ok;
    }

    private static System.Collections.IEnumerator ReloadMenu()
    {
        // The pause lets QuickTravel return and its message start before the scene changes.
        yield return new WaitSeconds(0.5f);
        SceneTransitionManager.Instance?.TransitionToScene("Menu");
    }

    public static (bool, string) AddFactionPoints(FactionType faction, int points)
    {
        RewardType? type = faction switch
        {
            FactionType.Military => RewardType.FactionMilitary,
            FactionType.Pirates => RewardType.FactionPirates,
            FactionType.Scientists => RewardType.FactionScientists,
            _ => null,
        };
        // A faction without a reward type adds nothing, yet the cheat still reports success.
        if (type is { } t) Rewards.AddRewards(new RewardArgs(t, points));
        return Ok;
    }

    private static RewardManager Rewards => RewardManager.Instance ?? throw new InvalidOperationException("No reward manager.");

    public static (bool, string) AddCredits(int amount)
    {
        Rewards.AddRewards(new RewardArgs(RewardType.Credits, amount));
        return Ok;
    }

    public static (bool, string) AddCrystals(int amount)
    {
        Rewards.AddRewards(new RewardArgs(RewardType.Crystals, amount));
        return Ok;
    }

    public static (bool, string) SetVIPLevel(int level)
    {
        var save = Save;
        // Taking off the whole balance first lets the cheat lower a level as well as raise it.
        // With 700 points and a level that needs 300: 700 - 700 + 300 = 300.
        save.CurrencyViewModel.RemoveVIPPoints(save.CurrencyViewModel.VIPPoints.CurrentValue);
        save.CurrencyViewModel.AddVIPPoints(save.VIPViewModel.LevelForIndex(level).PointsNeeded);
        return Ok;
    }

    public (bool, string) TestCoupon()
    {
        var id = CouponIdInputField?.Text ?? string.Empty;
        var amount = CouponAmounInputField?.Text ?? string.Empty;
        // Has its own catch, so a failure here shows a text on the result line instead of going to
        // PerformCheat's log. Success means only that the redeem call returned without throwing.
        try
        {
            var coupons = SceneManager.FindFirst<Drom.Coupons.Coupons>() ?? throw new InvalidOperationException("No coupon component.");
            coupons.RedeemCouponPackage([new KeyValuePair<string, string>(id, amount)]);
        }
        catch (Exception)
        {
            return (false, "no module-");
        }
        return Ok;
    }

    public static (bool, string) ResetAds()
    {
        Save.AdsSaveViewModel.ClearAllEntries();
        return Ok;
    }

    public static (bool, string) SaveGame()
    {
        (SaveLoadManager.Instance ?? throw new InvalidOperationException("No save manager.")).SaveWithoutTutorialCheck();
        return Ok;
    }

    /// <summary>
    /// Runs the steps in order, and an exception in one skips those after it. Faction points go
    /// straight to the currency model here, not through the reward manager as in AddFactionPoints.
    /// </summary>
    public (bool, string) UnlockAllAchievements()
    {
        var save = Save;
        save.AchievementViewModel.UnlockAllPointAchievements();
        save.CurrencyViewModel.AddFactionPoints(FactionType.Military, 10000000);
        save.CurrencyViewModel.AddFactionPoints(FactionType.Pirates, 10000000);
        save.CurrencyViewModel.AddFactionPoints(FactionType.Scientists, 10000000);
        // Called twice on purpose of quantity: two of each item are added.
        UnlockAllItems();
        UnlockAllItems();
        // Each call starts its own unawaited task, so the two runs may overlap, and planets are
        // marked without waiting for either.
        UnlockAllShips();
        UnlockAllShips();
        foreach (var planet in save.GalaxyViewModel.Planets) planet.WasVisited = true;
        return Ok;
    }

    /// <summary>
    /// Null when no dropdown is assigned. The mission lambdas read it at the click, so the latest
    /// choice counts.
    /// </summary>
    private string? Selection => Dropdown?.CurrentSelection;

    public (bool, string) StartTestMission() => Start(m => m.CreateTestBackgroundMission(Selection));

    public (bool, string) StartBoss1Mission() => Start(m => m.CreateBoss1Mission(Selection));

    public (bool, string) StartBoss2Mission() => Start(m => m.CreateBoss2Mission(Selection));

    public (bool, string) StartBoss3Mission() => Start(m => m.CreateBoss3Mission(Selection));

    /// <summary>
    /// Shared by the four mission cheats: the manager is looked up once, builds the mission through
    /// the delegate and then starts it. If creation throws, no mission is started.
    /// </summary>
    internal static (bool, string) Start(Func<MissionsManager, MissionViewModel> create)
    {
        var missions = MissionsManager.Instance ?? throw new InvalidOperationException("No missions manager.");
        missions.StartMission(create(missions), null, true);
        return Ok;
    }
}

/// <summary>Removes the scene object it is on as soon as it starts.</summary>
public sealed class CheatBehaviour : Behaviour
{
    protected override void OnStart() => Owner.Destroy();
}
