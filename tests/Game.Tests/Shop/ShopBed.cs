/*
 * Runs a ShopManager against a test profile, with fakes in place of the services it would
 * otherwise reach. ShopBed builds a PlayerStateBed, loads a scene holding the manager, then gives
 * it a FakeShopEnvironment, a RecordingGrants and a seeded random source. The environment reads
 * configuration, save, currency and clock from that same profile, so a test changes the profile
 * and the shop sees it at once. What the shop asks for or hands out lands in lists and counters
 * that the test reads afterwards. A ScriptedPopup set on the environment counts down with each
 * NextFrame call.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Shop;
using R3;
using Zephrane.Game.Tests.SaveGame.ViewModels;

namespace Zephrane.Game.Tests.Shop;

/// <summary>A popup the test answers: it closes after the given number of frames.</summary>
internal sealed class ScriptedPopup : IMissingResourcesPopup
{
    /// <summary>
    /// Each NextFrame call takes one off, so 2 keeps the popup open for two calls. Going below zero
    /// still reads as closed.
    /// </summary>
    public int FramesOpen { get; set; }

    public bool Answer { get; set; }

    public Action? WhileOpen { get; set; }

    public bool IsOpen => FramesOpen > 0;

    /// <summary>
    /// The answer stays false while the popup is open, so code that reads it before the popup has
    /// closed sees a refusal.
    /// </summary>
    public bool UseCrystals => !IsOpen && Answer;
}

internal sealed class FakeShopEnvironment : IShopEnvironment
{
    private readonly PlayerStateBed _bed;
    private readonly Subject<Unit> _planet = new();

    public FakeShopEnvironment(PlayerStateBed bed) => _bed = bed;

    public ConfigData? Config => _bed.Config;
    public ShopSaveData? ShopSave => _bed.Save.ShopSaveData;
    public CurrencyViewModel? Currency => _bed.Currency;
    public double GlobalTime => _bed.Clock.GlobalTime;
    /// <summary>Local midnights of this zone; UTC days when unset.</summary>
    public TimeZoneInfo? Zone { get; set; }
    /// <summary>
    /// Without a zone the time is floored to whole days of 86400 seconds, so 1,699,923,600 gives
    /// 1,699,920,000. With a zone, the local date is cut out and turned back into Unix time. The
    /// "is var f" pattern matches whatever the formatter is and only names it inside the
    /// expression, so the 0 branch is not reached.
    /// </summary>
    public double GlobalToday => Zone is null
        ? Math.Floor(GlobalTime / 86400) * 86400
        : new Drom.Timing.TimeFormatter(Zone) is var f ? f.ToUnixTime(f.FromUnixTime(GlobalTime).Date) : 0;
    public ReadOnlyReactiveProperty<double>? GlobalTimeRx => _bed.Clock.GlobalTimeRx;
    public string? CurrentPlanetId { get; set; } = "planet_a";
    public Observable<Unit> CurrentPlanetChanges => _planet;
    public FrameProvider Frames => _bed.Frames;
    /// <summary>
    /// The highest int by default, so requirements of the form "tutorial &gt;= n" hold unless a
    /// test lowers it.
    /// </summary>
    public int TutorialStep { get; set; } = int.MaxValue;
    public int CurrentPlanetIndex { get; set; }
    public Dictionary<FactionType, int> Levels { get; } = new();
    public int FactionLevel(FactionType faction) => Levels.GetValueOrDefault(faction);
    public int MaxShipTier { get; set; }
    public int VipLevelIndex { get; set; }
    public int BuffPacksBoughtForCredits(BuffType buff) => _bed.Save.ShopSaveData.BuyAmountCreditBuffs.GetValueOrDefault(buff);
    public int FactionPacksBoughtForCredits => _bed.Save.ShopSaveData.BuyAmountCreditFaction;
    public List<string> TranslatedKeys { get; } = new();
    /// <summary>
    /// The prefix shows in a result that a text went through translation, and the recorded keys
    /// show which were looked up and in what order.
    /// </summary>
    public string Translate(string key)
    {
        TranslatedKeys.Add(key);
        return "T:" + key;
    }
    public int SaveRequests { get; private set; }
    public void RequestSave() => SaveRequests++;
    public List<int> Tabs { get; } = new();
    public void TransitionToShopTab(int tabIndex) => Tabs.Add(tabIndex);
    public List<int> PopupsAsked { get; } = new();
    public ScriptedPopup? Popup { get; set; }
    /// <summary>
    /// Notes the missing amount even when no popup is set, and then returns null.
    /// </summary>
    public IMissingResourcesPopup? OpenMissingResourcesPopup(int missingCrystals)
    {
        PopupsAsked.Add(missingCrystals);
        return Popup;
    }
    public int MissingCrystalPopups { get; private set; }
    public void OpenMissingCrystalsPopup() => MissingCrystalPopups++;
    /// <summary>
    /// Runs the callback before the countdown, so on the last open frame it still sees IsOpen as
    /// true. The task is already complete, so awaiting it lets no engine frame pass.
    /// </summary>
    public Task NextFrame()
    {
        if (Popup is { } popup)
        {
            popup.WhileOpen?.Invoke();
            popup.FramesOpen--;
        }
        return Task.CompletedTask;
    }
    /// <summary>
    /// Both properties change before the event goes out, because subscribers read them while
    /// handling it.
    /// </summary>
    public void MovePlanet(string id, int index)
    {
        CurrentPlanetId = id;
        CurrentPlanetIndex = index;
        _planet.OnNext(Unit.Default);
    }
}

internal sealed class RecordingGrants : IShopGrants
{
    public List<string> Ships { get; } = new();
    public List<Item> Items { get; } = new();
    public List<string> Calls { get; } = new();

    /// <summary>Builds real ships in this profile, so a bundle can equip them; none when unset.</summary>
    public PlayerStateBed? ShipsFrom { get; set; }

    public List<ShipViewModel> BuiltShips { get; } = new();

    /// <summary>
    /// The id is recorded first, so Ships also lists grants that return null for want of a profile
    /// to build in.
    /// </summary>
    public async Task<ShipViewModel?> AddShipAsync(PlayerShipConfig config)
    {
        Ships.Add(config.Id);
        if (ShipsFrom is not { } bed) return null;
        var ship = await ShipViewModel.CreateAsync(bed.Save, config, bed.Currency, bed.Vip, bed.Faction, bed.Services);
        BuiltShips.Add(ship);
        return ship;
    }
    public void AddItemToInventory(Item item) => Items.Add(item);
    public void IncreasePremiumTime(TimeSpan span, bool forever) => Calls.Add("premium " + span.TotalSeconds + (forever ? " forever" : string.Empty));
    public void IncreaseFactionTime(TimeSpan span) => Calls.Add("faction " + span.TotalSeconds);
    public void ShowScarceResources() => Calls.Add("scarce");

    /// <summary>Whether the placeholder ad runs to its end.</summary>
    public bool AdWatched { get; set; } = true;

    public Task<bool> ShowDummyAdAsync()
    {
        Calls.Add("ad");
        return Task.FromResult(AdWatched);
    }

    public void RecordAd(string adTypeId) => Calls.Add("recorded " + adTypeId);
}

/// <summary>A shop over the test profile, its own scripted services and a shuffle the test steers.</summary>
internal sealed class ShopBed : IDisposable
{
    /// <summary>
    /// A failure after the profile exists must release it here, since the caller never receives an
    /// object to dispose.
    /// </summary>
    public ShopBed(ConfigData? config = null)
    {
        Bed = new PlayerStateBed(config: config);
        try
        {
            Environment = new FakeShopEnvironment(Bed);
            Bed.Log.Host.LoadScene("Shop", s => Shop = s.CreateObject("Shop").AddComponent<ShopManager>());
            Shop.Environment = Environment;
            Shop.Grants = Grants;
            // The fixed seed makes draws repeat from run to run. A test that needs particular
            // draws replaces RandomValue.
            var random = new Random(7);
            Shop.RandomValue = () => (float)random.NextDouble();
        }
        catch
        {
            Bed.Dispose();
            throw;
        }
    }

    public PlayerStateBed Bed { get; }
    public FakeShopEnvironment Environment { get; }
    public RecordingGrants Grants { get; } = new();
    public ShopManager Shop { get; private set; } = null!;
    public CurrencyViewModel Currency => Bed.Currency;

    public void Dispose() => Bed.Dispose();
}
