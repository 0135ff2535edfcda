/*
 * Drives the coupon window, its module and the module registry, with a coupon server running on
 * loopback. CouponBed starts the server, feeds its address into the settings and builds a menu
 * scene with the coupon component. Tests then open the window, type a code and send it, and read
 * back the message key, the log and the recorded grants. Checks and crediting run as tasks that
 * advance while the test runs frames on the host, so a test has to wait for the check first and
 * for the crediting after it. The modules, the platform hooks and the UI culture are process-wide
 * state, which the Dispose methods put back.
 */
using System.Globalization;
using Drom.Cheats;
using Drom.Config;
using Drom.Coupons;
using Drom.Inventory;
using Drom.Rewards;
using Drom.Services;
using Drom.UI;
using Tarvex.Modules;
using Zephrane.Backend;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.UI;

namespace Zephrane.Game.Tests.Shop;

/// <summary>
/// The coupon window and module against the loopback coupon service: a menu with the coupon component, the
/// settings button and a recording browser.
/// </summary>
internal sealed class CouponBed : IDisposable
{
    public const int GameId = 42;
    /// <summary>
    /// Server and settings both get this salt; the service accepts the hash sent with a code only
    /// while the two agree.
    /// </summary>
    public const string Salt = "s4lt";
    public const string Secret = "abc123";
    public const string SupportPage = "https://support.example/ticket";

    public static readonly TimeSpan GenerousTimeout = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Read by the field initializer, which runs before the constructor body changes the culture,
    /// so Dispose can restore the earlier value.
    /// </summary>
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    /// <summary>
    /// A null couponUrl means the loopback server's own address. An empty string is passed on
    /// unchanged, because ?? replaces null alone, and one test depends on that.
    /// </summary>
    public CouponBed(string? couponUrl = null, string supportPage = SupportPage)
    {
        // When a step throws, the caller never receives an object to dispose, so the constructor
        // has to undo its own static changes and stop the server.
        try
        {
            // The support ticket test expects lang=EN, so the result must not depend on the
            // language of the machine.
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
            // Off the test thread: the engine's frame context must not capture the server's start-up.
            Server = Task.Run(() => BackendServer.StartAsync(new BackendOptions { GameId = GameId, CouponSalt = Salt })).GetAwaiter().GetResult();
            // The one coupon the server knows. A successful check spends it, so a second send of
            // the same code is rejected.
            Server.AddCoupon("AB12-CD34-EF56", new Dictionary<string, string> { ["crystals"] = "50", ["experience"] = "5" });
            Settings = DeploymentSettings.Parse(Newtonsoft.Json.JsonConvert.SerializeObject(new
            {
                tarvex = new { gameId = GameId, couponSalt = Salt, couponUrl = couponUrl ?? Server.CouponBaseAddress.ToString(), supportUrl = supportPage, supportHashSecret = Secret },
            }));
            Platform.UrlOpener = Browser;
            // The callback runs while MenuBed is being constructed. Menu is still null inside it,
            // and so Host can't be used there, but Coupons and Button are set by the time the
            // constructor returns.
            Menu = new MenuBed(extra: (scene, canvas) =>
            {
                // Settings and grants are handed over in the configure callback, so the component
                // reports to the recorder and not to a real inventory.
                Coupons = scene.CreateObject("Coupons").Add<Coupons>(c => { c.Settings = Settings.Tarvex; c.Grants = Grants; });
                Button = canvas.Button("Redeem", "Redeem").Object.AddComponent<CouponsButton>();
            });
            Module = Coupons.Module!;
            // Far above any delay a busy machine adds to a loopback reply: only the timeout's own test meets it.
            Module.RequestTimeout = GenerousTimeout;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public BackendServer Server { get; } = null!;
    public DeploymentSettings Settings { get; } = null!;
    public MenuBed Menu { get; } = null!;
    public HeadlessHost Host => Menu.Host;
    public Coupons Coupons { get; private set; } = null!;
    public CouponsButton Button { get; private set; } = null!;
    public CouponModule Module { get; } = null!;
    public RecordingGrants Grants { get; } = new();
    public RecordingUrlOpener Browser { get; } = new();

    /// <summary>
    /// Throws when no window is open, so a test stops with a clear reason. Message reads
    /// Module.Window itself and gives null in that case.
    /// </summary>
    public CouponWindow Window => Module.Window ?? throw new InvalidOperationException("No coupon window is open.");

    /// <summary>
    /// The frame after the click gives the window time to appear before Window, which throws
    /// without one, is read.
    /// </summary>
    public CouponWindow Open()
    {
        Button.OnClick();
        Host.RunFrame();
        return Window;
    }

    /// <summary>
    /// Sets the text of the input field as a whole, replacing what was typed before.
    /// </summary>
    public void Type(string code) => Window.CodeInputField!.Text = code;

    /// <summary>Sends what is typed and waits for the check to end.</summary>
    public void Send()
    {
        Window.SendButton!.OnClick.Invoke();
        // The check may be missing when nothing was sent, hence the pattern test instead of a
        // plain wait.
        if (Module.RunningCheck is { } check) Host.RunUntilDone(check);
        // Read only after the check has ended, because crediting starts from its result; reading
        // Redeeming earlier could miss it.
        if (Coupons.Redeeming is { } redeeming) Host.RunUntilDone(redeeming);
    }

    /// <summary>
    /// The localization key rather than the shown text. It is null with no window open, while an
    /// open window without a message gives an empty string.
    /// </summary>
    public string? Message => Module.Window?.MessageText?.LocalizationKey;

    /// <summary>
    /// Also called from a constructor that failed halfway, so Menu and Server may still be null.
    /// The menu and modules go before the server so that nothing is left to call it, and the server
    /// stops on a pool thread for the same reason it started on one.
    /// </summary>
    public void Dispose()
    {
        Menu?.Dispose();
        ModuleManager.UnregisterAllModules();
        Platform.Reset();
        if (Server is not null) Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        CultureInfo.CurrentUICulture = _uiCulture;
    }

    /// <summary>
    /// Writes each reward as text in the order of the calls, so a test can compare the whole
    /// sequence at once. Ship and item lookups find nothing here, which suits packages of currency
    /// and experience.
    /// </summary>
    internal sealed class RecordingGrants : ICouponGrants
    {
        public List<string> Calls { get; } = new();

        public void AddReward(RewardArgs reward) => Calls.Add(reward.Type + " " + reward.Amount);

        public void IncreaseFactionTime(TimeSpan span) => Calls.Add("faction " + span.TotalSeconds);

        public void IncreasePremiumTime(TimeSpan span) => Calls.Add("premium " + span.TotalSeconds);

        public void MakePremiumForever() => Calls.Add("forever");

        public void AddVIPPoints(int amount) => Calls.Add("vip " + amount);

        public PlayerShipConfig? FindShip(string id) => null;

        public Task AddShipAsync(PlayerShipConfig ship) => Task.CompletedTask;

        public ItemsConfigData? Items => null;

        public void AddItemToInventory(Item item) => Calls.Add("item");

        public void RequestSave() => Calls.Add("save");
    }
}

public sealed class CouponModuleTests : IDisposable
{
    private const string Code = "AB12-CD34-EF56";
    /// <summary>
    /// What the bed's package turns into: crystals 50 gives one call, experience 5 gives one call
    /// for each of the three factions, and a single save closes the list.
    /// </summary>
    private static readonly string[] Credited = ["Crystals 50", "FactionMilitary 5", "FactionPirates 5", "FactionScientists 5", "save"];

    /// <summary>
    /// Stays null in tests that build a bed of their own, so no second server is started for them.
    /// </summary>
    private CouponBed? _shared;

    /// <summary>
    /// Builds the bed on first use. The test runner creates a new class instance for each case, so
    /// an unspent coupon and an empty grant list are there every time.
    /// </summary>
    private CouponBed _bed => _shared ??= new CouponBed();

    public void Dispose() => _shared?.Dispose();

    /// <summary>
    /// A code is three groups of four letters or digits joined by dashes, in either case. The
    /// line-break case matters because a $ in a .NET pattern also matches just before a final
    /// newline, and Ä because it is a letter outside A to Z.
    /// </summary>
    [Theory]
    [InlineData("ab12-CD34-ef56", true)]
    [InlineData("AB12-CD34-EF56", true)]
    [InlineData("AB12CD34EF56", false)]
    [InlineData("AB12-CD34-EF5", false)]
    [InlineData("AB12-CD34-EF56-", false)]
    [InlineData("AB12-CD34-EF56\n", false)]
    [InlineData("AB12-CD34-EF5Ä", false)]
    [InlineData("", false)]
    public void The_send_button_follows_the_code_pattern(string code, bool sendable)
    {
        var window = _bed.Open();
        // Checked before typing, so the true cases show that the text switched the button on.
        Assert.False(window.SendButton!.Interactable);
        _bed.Type(code);
        Assert.Equal(sendable, window.SendButton.Interactable);
    }

    /// <summary>
    /// Success locks the window for good, so the test goes on to try both the button and a direct
    /// submit.
    /// </summary>
    [Fact]
    public void A_valid_code_credits_its_package_once_and_the_window_takes_no_further_code()
    {
        var window = _bed.Open();
        _bed.Type(Code);
        _bed.Send();

        Assert.Equal("coupon_success", _bed.Message);
        Assert.Equal(Credited, _bed.Grants.Calls);
        Assert.Equal("success", _bed.Module.LastCoupon!.State);
        Assert.True(window.PermanentlyDisabled);
        Assert.False(window.SendButton!.Interactable);
        // Another well-formed code, which would enable the button in a fresh window; only the lock
        // can hold it off here.
        _bed.Type("ZZ99-ZZ99-ZZ99");
        Assert.False(window.SendButton.Interactable);
        // Goes round the disabled button, to show that submitting itself refuses to start a check.
        window.SubmitCode();
        Assert.False(_bed.Module.IsChecking);

        // The reply is logged, but the log must hold neither the code nor the salted hash made
        // from it.
        var logged = string.Join("\n", _bed.Host.LogMessages());
        Assert.Contains("Coupon reply: {\"State\":\"success\"", logged);
        Assert.DoesNotContain(Code, logged);
        Assert.DoesNotContain(CouponRequest.GetMd5Hash(Code + "_" + CouponBed.Salt), logged);
    }

    /// <summary>
    /// The first send spends the code; the second, in a new window, gets the rejection that offers
    /// support.
    /// </summary>
    [Fact]
    public void A_spent_code_turns_the_send_button_into_the_signed_support_ticket()
    {
        _bed.Open();
        _bed.Type(Code);
        _bed.Send();
        // The window that succeeded accepts no more codes, so it has to be closed before the next
        // Open.
        _bed.Window.Close();
        // Without this the five calls of the first send would still be in the list and the check
        // for no grants would fail.
        _bed.Grants.Calls.Clear();

        var window = _bed.Open();
        _bed.Type(Code);
        _bed.Send();

        Assert.Equal("coupon_error", _bed.Message);
        Assert.Empty(_bed.Grants.Calls);
        Assert.Equal(UiText.Translate(CouponWindow.COUPON_ERROR_BUTTON_KEY), window.SendButtonText!.Text);
        Assert.True(window.SendButton!.Interactable);
        window.SendButton.OnClick.Invoke();

        var user = _bed.Coupons.UserId;
        // The ticket hash is the MD5 of secret, language, user, game and server written together
        // without separators, here abc123, EN, the user id, 42 and 1.
        var hash = CouponRequest.GetMd5Hash(CouponBed.Secret + "EN" + user + "42" + "1");
        var opened = Assert.Single(_bed.Browser.Opened);
        // The operating system version depends on the machine, so the address is compared up to
        // that value and again from after it.
        Assert.StartsWith($"{CouponBed.SupportPage}?lang=EN&game=42&server=1&user={user}&hash={hash}&devicetype=Desktop&osversion=", opened);
        Assert.EndsWith("&clientversion=" + Uri.EscapeDataString(AppInfo.Version) + "&userlevel=0", opened);
        Assert.DoesNotContain("isApp", opened);
    }

    /// <summary>
    /// With automatic support a rejection locks the window; without it the message points to
    /// support and the window stays usable.
    /// </summary>
    [Theory]
    [InlineData("ZZ99-ZZ99-ZZ99", true, "coupon_error")]
    [InlineData("ZZ99-ZZ99-ZZ99", false, CouponModule.ContactSupportKey)]
    public void A_rejected_code_shows_the_support_message_for_the_support_setting(string code, bool autoSupport, string message)
    {
        _bed.Module.SetCouponModule(CouponBed.Salt, CouponBed.GameId, autoSupport);
        var window = _bed.Open();
        _bed.Type(code);
        _bed.Send();
        Assert.Equal(message, _bed.Message);
        Assert.Equal(autoSupport, window.PermanentlyDisabled);
        Assert.Empty(_bed.Grants.Calls);
    }

    [Fact]
    public void A_game_with_another_salt_is_rejected()
    {
        // The code is valid and unspent, so the differing salt, and with it the hash, is the one
        // reason left for the service to refuse it.
        _bed.Coupons.Settings = DeploymentSettings.Parse("{\"tarvex\":{\"gameId\":42,\"couponSalt\":\"other\",\"couponUrl\":\"" + _bed.Server.CouponBaseAddress + "\"}}").Tarvex;
        _bed.Coupons.Initialize(42, "7", "other", true, "1", "UNDEFINED", "0");
        _bed.Open();
        _bed.Type(Code);
        _bed.Send();
        Assert.Equal("coupon_error", _bed.Message);
        Assert.Empty(_bed.Grants.Calls);
    }

    /// <summary>
    /// Pairs a fault with the start of the error line it must log. Null means that an empty reply
    /// with status 200 logs no error at all.
    /// </summary>
    public static TheoryData<BackendFaultMode, string?> Faults => new()
    {
        { BackendFaultMode.Http500, "Coupon Data Error: HTTP/1.1 500" },
        { BackendFaultMode.NonJson200, "Coupon Data Error: the reply is not a coupon object" },
        { BackendFaultMode.Empty200, null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_check_changes_nothing_and_the_code_can_be_sent_again(BackendFaultMode fault, string? error)
    {
        _bed.Server.Faults.Set(fault, BackendServer.PublisherPath);
        var window = _bed.Open();
        _bed.Type(Code);
        _bed.Send();
        AssertFailedAndSendAgain(window, error);
    }

    [Fact]
    public void A_service_that_never_answers_times_out_and_the_code_can_be_sent_again()
    {
        // An hour is far beyond the test's patience; the request is meant to hang until the client
        // gives up.
        _bed.Server.Faults.Set(BackendFaultMode.Delay, BackendServer.PublisherPath, TimeSpan.FromHours(1));
        // With a clock moved by hand, the five-minute timeout can be reached without waiting.
        var clock = new EngineTimeProvider();
        _bed.Module.Clock = clock;
        var window = _bed.Open();
        _bed.Type(Code);
        // Submits directly, as Send would wait for the check to end before the clock could be
        // advanced.
        window.SubmitCode();
        var check = _bed.Module.RunningCheck!;
        // The timeout falls only once the service holds the request: one that reached it after the fault was
        // cleared would spend the code, and the second send would rightly find it spent.
        Assert.True(_bed.Host.RunUntilReal(() => _bed.Server.Faults.Holding == 1), "the request did not reach the service");
        clock.Advance(_bed.Module.RequestTimeout);
        _bed.Host.RunUntilDone(check);
        // The second send is timed by real time again.
        _bed.Module.Clock = TimeProvider.System;
        // Holding falls back to 0 once the service has let go of the request, and only then may
        // the helper below clear the fault.
        Assert.True(_bed.Host.RunUntilReal(() => _bed.Server.Faults.Holding == 0), "the service still holds the abandoned request");
        AssertFailedAndSendAgain(window, "Coupon Data Error: Request timeout");
    }

    /// <summary>
    /// Shared ending of the failure tests. Sending the same code again and getting the full package
    /// is the proof that the failed check did not spend it. The window must still be open with the
    /// code in its field, since nothing is typed here.
    /// </summary>
    private void AssertFailedAndSendAgain(CouponWindow window, string? error)
    {
        Assert.Empty(_bed.Grants.Calls);
        Assert.Equal(string.Empty, _bed.Message);
        Assert.False(window.PermanentlyDisabled);
        Assert.True(window.SendButton!.Interactable);
        // Taken before the second send, so the list holds the errors of the failed check alone.
        var errors = _bed.Host.LogMessages(LogType.Error).ToList();
        if (error is null) Assert.Empty(errors);
        else Assert.StartsWith(error, Assert.Single(errors));

        _bed.Server.Faults.Clear();
        _bed.Send();
        Assert.Equal("coupon_success", _bed.Message);
        Assert.Equal(Credited, _bed.Grants.Calls);
    }

    [Fact]
    public void Sending_while_a_check_runs_only_says_so()
    {
        // The delay keeps the first check running long enough for the second submit to meet it.
        _bed.Server.Faults.Set(BackendFaultMode.Delay, BackendServer.PublisherPath, TimeSpan.FromMilliseconds(500));
        _bed.Open();
        _bed.Type(Code);
        _bed.Window.SubmitCode();
        var first = _bed.Module.RunningCheck!;
        _bed.Window.SubmitCode();
        Assert.Equal(CouponModule.CurrentlyCheckingKey, _bed.Message);
        // The same task object shows that the second submit neither replaced nor restarted the
        // check.
        Assert.Same(first, _bed.Module.RunningCheck);

        _bed.Host.RunUntilDone(first);
        _bed.Host.RunUntilDone(_bed.Coupons.Redeeming!);
        Assert.Equal("coupon_success", _bed.Message);
        Assert.Equal(Credited, _bed.Grants.Calls);
    }

    /// <summary>
    /// Crediting hangs on the component, not on the window. The service has spent the code by the
    /// time it replies, so dropping the result would lose the player's package.
    /// </summary>
    [Fact]
    public void A_code_the_service_spent_is_credited_even_when_the_window_closed_meanwhile()
    {
        _bed.Server.Faults.Set(BackendFaultMode.Delay, BackendServer.PublisherPath, TimeSpan.FromMilliseconds(300));
        _bed.Open();
        _bed.Type(Code);
        _bed.Window.SubmitCode();
        var check = _bed.Module.RunningCheck!;
        _bed.Window.Close();
        _bed.Host.RunUntilDone(check);
        _bed.Host.RunUntilDone(_bed.Coupons.Redeeming!);
        Assert.Null(_bed.Module.Window);
        Assert.Equal(Credited, _bed.Grants.Calls);
    }

    /// <summary>
    /// Plain http to another host and an empty address are both refused before a request is made;
    /// the sign of it is a warning in the log, with no message in the window.
    /// </summary>
    [Theory]
    [InlineData("http://coupons.example")]
    [InlineData("")]
    public void A_service_address_that_is_neither_https_nor_loopback_sends_nothing(string address)
    {
        using var bed = new CouponBed(address);
        bed.Open();
        bed.Type(Code);
        bed.Send();
        Assert.Contains(bed.Host.LogMessages(LogType.Warning), m => m.StartsWith("Coupon check not sent", StringComparison.Ordinal));
        Assert.Equal(string.Empty, bed.Message);
        Assert.False(bed.Module.IsChecking);
    }

    [Fact]
    public void Without_a_support_page_the_support_button_opens_nothing()
    {
        // An empty page address is kept as it is. The rest follows the spent-code path: redeem
        // once, reopen, send again, then press the button that now stands for support.
        using var bed = new CouponBed(supportPage: "");
        bed.Open();
        bed.Type(Code);
        bed.Send();
        bed.Window.Close();
        var window = bed.Open();
        bed.Type(Code);
        bed.Send();
        window.SendButton!.OnClick.Invoke();
        Assert.Empty(bed.Browser.Opened);
        Assert.Contains("No support page is set; the support ticket is not opened.", bed.Host.LogMessages(LogType.Warning));
    }

    [Fact]
    public void The_back_key_closes_the_window_and_a_closed_window_leaves_no_back_entry()
    {
        var manager = _bed.Menu.Manager;
        // The menu may have back entries of its own, so the counts are compared with this starting
        // value and not with zero.
        var entries = manager.BackStackCount;
        _bed.Open();
        Assert.Equal(entries + 1, manager.BackStackCount);
        _bed.Menu.PressBack();
        // Gives the closed window a frame to be destroyed before the scene is searched for it.
        _bed.Host.RunFrame();
        Assert.Null(_bed.Module.Window);
        Assert.Empty(SceneManager.FindAll<CouponWindow>());
        Assert.Equal(entries, manager.BackStackCount);

        _bed.Open();
        _bed.Window.CloseButton!.OnClick.Invoke();
        _bed.Host.RunFrame();
        Assert.Null(_bed.Module.Window);
        Assert.Equal(entries, manager.BackStackCount);
    }

    /// <summary>
    /// The module outlives the scene it was first used from, while the component goes with it. Both
    /// components share one recorder, so a leftover first component would show up as doubled
    /// grants.
    /// </summary>
    [Fact]
    public void A_menu_loaded_again_keeps_one_module_and_only_the_live_component_credits()
    {
        var module = _bed.Module;
        var first = _bed.Coupons;
        Coupons second = null!;
        _bed.Host.RunUntilDone(SceneManager.UnloadSceneAsync("Menu"));
        _bed.Host.LoadScene("Menu2", s => second = s.CreateObject("Coupons").Add<Coupons>(c => { c.Settings = _bed.Settings.Tarvex; c.Grants = _bed.Grants; }));
        _bed.Host.RunFrame();
        Assert.Same(module, second.Module);
        Assert.Same(module, ModuleManager.GetModule<CouponModule>());
        Assert.DoesNotContain(_bed.Host.LogMessages(LogType.Warning), m => m.StartsWith("Module cannot be registered", StringComparison.Ordinal));
        // The variable still refers to the old object, so the comparison goes through the
        // component's own == operator, under which a destroyed component equals null. Assert.Null
        // would look at the reference and fail.
        Assert.True(first == null, "the first menu's component should be gone with its scene");

        // Opened through the module, because the bed's button went away with the first menu. For
        // the same reason the wait below uses the second component and not the bed's Send.
        module.OpenCouponInputWindow();
        _bed.Host.RunFrame();
        _bed.Type(Code);
        _bed.Window.SubmitCode();
        _bed.Host.RunUntilDone(module.RunningCheck!);
        _bed.Host.RunUntilDone(second.Redeeming!);
        Assert.Equal(Credited, _bed.Grants.Calls);
    }

    [Fact]
    public void The_cheat_panel_hands_its_two_inputs_to_the_coupon_component()
    {
        var scene = _bed.Coupons.Owner.Scene!;
        var canvas = UiNode.ScreenCanvas(scene, "CheatCanvas");
        var key = canvas.InputField("Key", "Key").Get<InputField>();
        var amount = canvas.InputField("Amount", "Amount").Get<InputField>();
        var panel = scene.CreateObject("Cheats").Add<CheatDisplay>(d => { d.CouponIdInputField = key; d.CouponAmounInputField = amount; });
        _bed.Host.RunFrame();
        // The key is taken as typed and the amount 12.9 is cut to 12, so the grants read Crystals
        // 12 followed by the save.
        key.Text = "Crystals";
        amount.Text = "12.9";

        Assert.Equal((true, string.Empty), panel.TestCoupon());
        _bed.Host.RunUntilDone(_bed.Coupons.Redeeming!);
        Assert.Equal(["Crystals 12", "save"], _bed.Grants.Calls);

        // Removes the component at once, without waiting for a frame, so the next call finds none
        // and answers with the error text.
        _bed.Coupons.Owner.DestroyImmediate();
        Assert.Equal((false, "no module-"), panel.TestCoupon());
    }
}

public sealed class CouponTicketAndRegistryTests : IDisposable
{
    /// <summary>
    /// The registry is static, and modules left in it would make later registrations of the same
    /// type fail.
    /// </summary>
    public void Dispose() => ModuleManager.UnregisterAllModules();

    /// <summary>
    /// The page already has a query, so the ticket is joined with &amp; and not with a second
    /// question mark. The hash input secretDE1771 is secret, DE, user 17, game 7 and server 1. The
    /// two empty values leave no parameter behind, and the space in the version becomes %20.
    /// </summary>
    [Fact]
    public void The_ticket_leaves_out_empty_extras_and_joins_a_page_that_has_a_query()
    {
        var address = Redeemer.BuildTicketAddress("https://s.example/t?x=1", "DE", 7, "1", "17", "secret", "", "Desktop", "", "1.2 beta", "");
        Assert.Equal("https://s.example/t?x=1&lang=DE&game=7&server=1&user=17&hash=" + CouponRequest.GetMd5Hash("secretDE1771")
            + "&devicetype=Desktop&clientversion=1.2%20beta", address);
    }

    /// <summary>
    /// Notes its lifecycle calls in a list shared by the probes, which makes the order across
    /// modules visible.
    /// </summary>
    private sealed class Probe(string name, List<string> calls) : IModule
    {
        public void OnRegister() => calls.Add("register " + name);

        public void OnGameInitialized() => calls.Add("initialized " + name);

        public void Dispose() => calls.Add("dispose " + name);
    }

    /// <summary>
    /// A separate type, because a second Probe would be refused by the registry.
    /// </summary>
    private sealed class OtherProbe(List<string> calls) : IModule
    {
        public void OnRegister() => calls.Add("register other");

        public void OnGameInitialized() => calls.Add("initialized other");

        public void Dispose() => calls.Add("dispose other");
    }

    [Fact]
    public void A_type_registers_once_and_the_registry_is_disposed_in_reverse_order()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var first = new Probe("first", calls);
        ModuleManager.RegisterModule(first);
        // Refused with a warning, since its type is taken. It must appear nowhere in the final
        // list, not even with a dispose.
        ModuleManager.RegisterModule(new Probe("second", calls));
        ModuleManager.RegisterModule(new OtherProbe(calls));
        Assert.Same(first, ModuleManager.GetModule<Probe>());
        Assert.Contains(host.LogMessages(LogType.Warning), m => m.StartsWith("Module cannot be registered! ", StringComparison.Ordinal));

        ModuleManager.OnFinishLoading();
        ModuleManager.UnregisterAllModules();
        // Initialization follows the order of registration and disposal runs backwards, so a
        // module may still use those registered before it.
        Assert.Equal(["register first", "register other", "initialized first", "initialized other", "dispose other", "dispose first"], calls);
        Assert.Empty(ModuleManager.Modules);
    }

    [Fact]
    public void A_component_module_nobody_placed_goes_on_the_modules_object_and_registers_once()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Scene", _ => { });
        // Neither a scene nor the test supplies the component, so registering has to create it on
        // the shared modules object.
        var module = ModuleManager.RegisterModule<CouponModule>();
        Assert.Equal(ModuleManager.ModulesObjectName, module.Owner.Name);
        // The second registration hands back the existing module and warns, and the scene search
        // below confirms that no second component was made.
        Assert.Same(module, ModuleManager.RegisterModule<CouponModule>());
        Assert.Contains("[Modules] - Module CouponModule already registered!", host.LogMessages(LogType.Warning));
        Assert.Single(SceneManager.FindAll<CouponModule>());
    }
}
