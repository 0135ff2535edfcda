/*
 * Takes a coupon code from the menu button to the credited package. CouponsButton has Coupons show
 * the window, the window submits its text to the registered CouponModule, and the module asks the
 * coupon service and raises CouponRedeemable on "success", which the subscribed Redeemer answers
 * by crediting the package. Redeemer.Initialize must run first, because it finds or creates the
 * module, configures and registers it and attaches the handler. The module is meant to outlive
 * scene loads, while redeemers and buttons come and go and so detach from its events when
 * destroyed. Redeemer also builds the support ticket address that the window offers after a
 * refused code.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Drom.Services;
using Drom.UI;
using Drom.Localization;
using Drom.Main;
using Tarvex.Backend;
using Tarvex.Modules;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Coupons;

/// <summary>The coupon logic of the publisher integration: the code window and the check against the coupon service.</summary>
public interface ICouponModule : IModule
{
    void OpenCouponInputWindow();

    void StartCouponChecking(string userInput);

    Task CheckCoupon(string address);
}

/// <summary>Opens the code window and checks a code with the coupon service; a valid code's package goes to <see cref="CouponRedeemable"/>.</summary>
public sealed class CouponModule : Behaviour, ICouponModule
{
    public const string CurrentlyCheckingKey = "Currently checking.";
    public const string ContactSupportKey = "Something went wrong, please contact the support.";

    /// <summary>
    /// The client has no timeout of its own because Get sets a deadline for each request. The reply
    /// cap is 4 * 65,536 = 262,144 bytes, so even a body using four bytes per character can reach
    /// the length check in Coupon.Decode.
    /// </summary>
    private static readonly HttpClient Http = Drom.Backend.HttpClients.Create(Timeout.InfiniteTimeSpan, maxResponseBytes: 4 * Coupon.MaxBodyLength);

    private TarvexConfig? _settings;
    private CouponWindow? _window;
    /// <summary>
    /// Null while no check is in flight; this is what limits StartCouponChecking to one request at
    /// a time.
    /// </summary>
    private Task? _running;

    public event Action? OnOpenCouponWindow;

    public event Action? OnCloseCouponWindow;

    public event Action<IReadOnlyList<KeyValuePair<string, string>>>? CouponRedeemable;

    /// <summary>The deployment settings; the app's unless set.</summary>
    public TarvexConfig Settings
    {
        // The first read keeps the deployment settings it finds, so a later change of
        // DeploymentSettings.Current has no effect here until the setter is used.
        get => _settings ??= DeploymentSettings.Current.Tarvex;
        set => _settings = value;
    }

    /// <summary>
    /// Read through Settings on each use, as is the salt, so assigning Settings changes the address
    /// of the next check.
    /// </summary>
    public int GameId => Settings.GameId;

    public string CouponSalt => Settings.CouponSalt;

    /// <summary>
    /// Decides what a refused code leads to: true turns the send button into a support button,
    /// false only shows the contact message.
    /// </summary>
    public bool AutoSupport { get; private set; }

    /// <summary>Longest wait for the service; it then ends as a transport error, so the window never stays "checking".</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock <see cref="RequestTimeout"/> runs on; the system's unless set.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The window template; the asset catalogue's unless set.</summary>
    public ObjectTemplate? WindowTemplate { get; set; }

    /// <summary>
    /// A destroyed window reads as null, so a reply that arrives after closing skips the window
    /// calls through "?." instead of touching a dead object.
    /// </summary>
    public CouponWindow? Window => _window.IsAlive() ? _window : null;

    public bool IsChecking => _running is not null;

    /// <summary>The running check, for callers that wait for it.</summary>
    public Task? RunningCheck => _running;

    /// <summary>
    /// Holds the last reply that could be decoded, whatever its state; a check that fails earlier
    /// leaves it as it was.
    /// </summary>
    public Coupon? LastCoupon { get; private set; }

    public void OnRegister()
    {
    }

    public void OnGameInitialized()
    {
    }

    public void Dispose()
    {
    }

    protected override void OnDestroy()
    {
        // Unregisters only itself: when another module has taken over the registration, that one
        // must stay.
        if (ReferenceEquals(ModuleManager.GetModule<CouponModule>(), this)) ModuleManager.UnregisterModule<CouponModule>();
    }

    public void SetCouponModule(string couponSalt, int gameId, bool autoSupport) => AutoSupport = autoSupport;

    public static string GetMd5Hash(string input) => CouponRequest.GetMd5Hash(input);

    public void OpenCouponInputWindow()
    {
        // Raised before the new window is made, so a subscriber reading Window here gets the
        // previous one or null.
        OnOpenCouponWindow?.Invoke();
        // An explicitly set template wins, then the asset catalogue's; the built-in one serves
        // when there is neither.
        var template = WindowTemplate ?? AssetManager.Instance?.GetCouponWindowTemplate() ?? CouponTemplates.CouponWindow;
        var copy = template.InstantiateIn(SceneManager.ActiveScene);
        _window = copy.GetComponent<CouponWindow>();
        copy.SetAsLastSibling();
    }

    public void CloseCouponInputWindow() => Window?.Close();

    internal void RaiseCloseCouponWindow() => OnCloseCouponWindow?.Invoke();

    public void StartCouponChecking(string userInput)
    {
        var window = Window;
        if (window is null) return;
        var address = CouponRequest.BuildCheckAddress(Settings.CouponUrl, GameId, CouponRequest.DesktopOs, userInput, CouponSalt);
        // A second submit during a check sends nothing and only changes the message, so one code
        // is not sent twice in parallel.
        if (_running is not null)
        {
            window.SetMessage(CurrentlyCheckingKey);
            return;
        }
        // Run goes on synchronously up to its first unfinished wait. With a refused address it
        // comes back completed, its finally block already done, so nothing would clear the field
        // if the task were stored then.
        var check = Run(address);
        // A check that ended at once (nothing sent) must not stay "running".
        _running = check.IsCompleted ? null : check;
        check.Forget();
    }

    private async Task Run(string address)
    {
        try
        {
            await CheckCoupon(address);
        }
        finally
        {
            // Also reached when CheckCoupon throws, for instance from a CouponRedeemable handler;
            // otherwise later submits would only show the "checking" message.
            _running = null;
        }
    }

    /// <summary>
    /// Sends the request and acts on the reply. A refused address, a transport error, an empty body
    /// or an undecodable one returns before the switch, leaving the window as it is. Called
    /// directly, it does not count as running, so IsChecking stays false.
    /// </summary>
    public async Task CheckCoupon(string address)
    {
        var logged = CouponRequest.Masked(address);
        // The whole address can be tested because only its scheme and host matter. An empty
        // CouponUrl gives an address beginning with "/coupon-system", which is neither http nor
        // https and is refused.
        if (!CouponRequest.IsAllowedBase(address))
        {
            Log.Warning("Coupon check not sent: the coupon service address is not set, or neither https nor http on this machine: " + logged, this);
            return;
        }
        Log.Info("Coupon check: " + logged, this);
        var (error, body) = await Get(address);
        if (!string.IsNullOrEmpty(error))
        {
            Log.Info(logged, this);
            Log.Error("Coupon Data Error: " + error, this);
            return;
        }
        if (string.IsNullOrEmpty(body)) return;
        var coupon = Coupon.Decode(body);
        if (coupon is null)
        {
            Log.Error("Coupon Data Error: the reply is not a coupon object (" + body.Length.ToString(CultureInfo.InvariantCulture) + " characters)", this);
            return;
        }
        LastCoupon = coupon;
        Log.Info("Coupon reply: " + MaskReply(body, address), this);
        // States are compared exactly, letter case included, unlike the reply's member names. Any
        // other state, such as the empty one of a reply without State, changes nothing in the
        // window.
        switch (coupon.State)
        {
            case "success":
                Window?.SetMessage("coupon_success");
                // The service has spent the code: the package is credited even when the window was closed meanwhile.
                CouponRedeemable?.Invoke(coupon.Package);
                // The button stays off for the rest of this window's life; another code needs a
                // newly opened window.
                Window?.DisableButton();
                break;
            case "warning":
            case "error":
                if (AutoSupport)
                {
                    Window?.SetMessage("coupon_error");
                    Window?.SetSendButtonAsErrorSendButton();
                }
                else
                {
                    Window?.SetMessage(ContactSupportKey);
                }
                break;
        }
    }

    /// <summary>
    /// Gives either an error text with an empty body, or a null error with the body. Exceptions
    /// other than the two kinds caught here pass to the caller.
    /// </summary>
    private async Task<(string? Error, string Body)> Get(string address)
    {
        // The same token covers the headers and the body, so RequestTimeout limits both together
        // rather than each.
        using var deadline = new CancellationTokenSource(RequestTimeout, Clock);
        try
        {
            using var response = await Http.GetAsync(address, deadline.Token);
            var status = (int)response.StatusCode;
            // Builds a status line such as "HTTP/1.1 404 Not Found"; TrimEnd drops the space left
            // over when the reply has no reason phrase.
            if (status >= 400) return ($"HTTP/{response.Version.ToString(2)} {status} {response.ReasonPhrase}".TrimEnd(), string.Empty);
            return (null, await response.Content.ReadAsStringAsync(deadline.Token));
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return ("Request timeout", string.Empty);
        }
        catch (HttpRequestException e)
        {
            // The inner exception often names the actual cause, so its message is appended when it
            // has one.
            return (e.InnerException is { Message.Length: > 0 } inner ? e.Message + " " + inner.Message : e.Message, string.Empty);
        }
    }

    /// <summary>The reply echoes the code and its hash; the log gets neither.</summary>
    internal static string MaskReply(string body, string address)
    {
        var query = address.IndexOf('?');
        if (query < 0) return body;
        foreach (var part in address[(query + 1)..].Split('&'))
        {
            if (!part.StartsWith("code=", StringComparison.Ordinal) && !part.StartsWith("hash=", StringComparison.Ordinal)) continue;
            // "code=" and "hash=" are both five characters long, so one slice serves both. The
            // value is unescaped because the reply holds it in plain form: "AB%2F1" is searched
            // for as "AB/1".
            var value = Uri.UnescapeDataString(part[5..]);
            // Replace throws on an empty search text, which an empty code would give.
            if (value.Length == 0) continue;
            body = body.Replace(value, "***", StringComparison.OrdinalIgnoreCase);
            // In JSON some characters are escaped, so the value a"b may stand in the reply as
            // a\"b. ToString writes the quoted literal, the slice drops its outer quotes, and that
            // form is masked too.
            var escaped = Newtonsoft.Json.JsonConvert.ToString(value)[1..^1];
            if (escaped != value) body = body.Replace(escaped, "***", StringComparison.OrdinalIgnoreCase);
        }
        return body;
    }
}

/// <summary>The code entry window: input, send button, message and close.</summary>
public sealed class CouponWindow : Behaviour
{
    public const string COUPON_ERROR_BUTTON_KEY = "coupon_error_button_key";

    /// <summary>
    /// Three groups of four ASCII letters or digits joined by hyphens: "AB12-cd34-EF56" matches,
    /// "AB12cd34EF56" does not.
    /// </summary>
    public const string DefaultControlPattern = "^[a-zA-Z0-9]{4}\\-[a-zA-Z0-9]{4}\\-[a-zA-Z0-9]{4}$";

    private Regex? _pattern;
    private string? _patternSource;

    public Button? SendButton { get; set; }

    public Label? SendButtonText { get; set; }

    public LocalizedText? MessageText { get; set; }

    public InputField? CodeInputField { get; set; }

    public Button? CloseButton { get; set; }

    public string ControlPattern { get; set; } = DefaultControlPattern;

    /// <summary>
    /// Once set it is not reset; it ends the sending of codes from this window, though the button
    /// itself may still serve for the support ticket.
    /// </summary>
    public bool PermanentlyDisabled { get; private set; }

    protected override void OnCreate()
    {
        CodeInputField?.OnValueChanged.AddListener(_ => CheckCode());
        SendButton?.OnClick.AddListener(SubmitCode);
        CloseButton?.OnClick.AddListener(Close);
        // Sets the button's first state, as no change of the text has been reported yet; with the
        // default pattern an empty field disables it.
        CheckCode();
    }

    protected override void OnStart() => GetComponentInChildren<Popup>()?.Open().Forget();

    public void CheckCode()
    {
        // Without the first test, typing after a success would enable the button again.
        if (PermanentlyDisabled || SendButton is null) return;
        SendButton.Interactable = Matches(CodeInputField?.Text ?? string.Empty);
    }

    private bool Matches(string text)
    {
        // The regex is kept between keystrokes and rebuilt only when ControlPattern has changed.
        if (_pattern is null || _patternSource != ControlPattern)
        {
            _pattern = new Regex(ControlPattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100));
            _patternSource = ControlPattern;
        }
        try
        {
            // "$" also matches before a final line feed, which no code has.
            return !text.Contains('\n') && _pattern.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            // A pattern that needs more than 100 milliseconds counts as no match, so the button is
            // disabled instead of the input handler failing.
            return false;
        }
    }

    public void SubmitCode()
    {
        if (PermanentlyDisabled) return;
        ModuleManager.GetModule<CouponModule>()?.StartCouponChecking(CodeInputField?.Text ?? string.Empty);
    }

    public void SetMessage(string key) => MessageText?.SetLocalizedText(key);

    public void DisableButton()
    {
        PermanentlyDisabled = true;
        if (SendButton is not null) SendButton.Interactable = false;
    }

    /// <summary>
    /// Swaps the button's action: SubmitCode is removed so that a click no longer sends the code,
    /// and the redeemer is looked up at the click, not now.
    /// </summary>
    public void SetSendButtonAsErrorSendButton()
    {
        PermanentlyDisabled = true;
        if (SendButtonText is not null) SendButtonText.Text = UiText.Translate(COUPON_ERROR_BUTTON_KEY);
        if (SendButton is null) return;
        SendButton.OnClick.RemoveAllListeners();
        SendButton.OnClick.AddListener(() => SceneManager.FindFirst<Redeemer>()?.OpenTicket());
    }

    public void Close()
    {
        // Raised for every close through this method, by button or back key, so that CouponsButton
        // can release its back action.
        ModuleManager.GetModule<CouponModule>()?.RaiseCloseCouponWindow();
        Owner.Destroy();
    }
}

/// <summary>Sets up the coupon module for this scene and credits what it redeems; also opens the support ticket.</summary>
public abstract class Redeemer : Behaviour
{
    public const string CouponModuleObjectName = "CouponModule";

    /// <summary>
    /// Kept in a field so that the handler added to a module can be removed from it again later.
    /// </summary>
    private Action<IReadOnlyList<KeyValuePair<string, string>>>? _handler;
    private string _hashSecret = string.Empty;
    private TarvexConfig? _settings;

    public CouponModule? Module { get; private set; }

    public TarvexConfig Settings
    {
        get => _settings ??= DeploymentSettings.Current.Tarvex;
        set => _settings = value;
    }

    public string UserId { get; private set; } = string.Empty;

    public string LanguageCode { get; private set; } = string.Empty;

    public string Server { get; private set; } = string.Empty;

    public string IsApp { get; private set; } = string.Empty;

    public string DeviceType { get; private set; } = string.Empty;

    public string OperatingSystem { get; private set; } = string.Empty;

    public string AppVersion { get; private set; } = string.Empty;

    public string UserLevel { get; private set; } = string.Empty;

    public int GameId { get; private set; }

    /// <summary>The desktop build's device type, as the engine names it.</summary>
    public const string DesktopDeviceType = "Desktop";

    /// <summary>
    /// May be called repeatedly. It takes the registered module if alive, else one found in the
    /// scenes, else a new one, and ends with that module registered and this redeemer subscribed to
    /// it once.
    /// </summary>
    public void Initialize(int gameId, string userId, string couponSalt, bool automaticSupportTickets, string server, string userName, string userLevel)
    {
        // One module for the app's life: a menu loaded again reuses the registered one rather than registering a second.
        var module = ModuleManager.GetModule<CouponModule>();
        if (!module.IsAlive()) module = SceneManager.FindFirst<CouponModule>();
        if (!module.IsAlive())
        {
            var holder = SceneManager.ActiveScene.CreateObject(CouponModuleObjectName);
            module = holder.AddComponent<CouponModule>();
        }
        if (module!.Owner.Parent is null) module.Owner.KeepAcrossLoads();
        module.Settings = Settings;
        module.SetCouponModule(couponSalt, gameId, automaticSupportTickets);
        if (!ReferenceEquals(ModuleManager.GetModule<CouponModule>(), module))
        {
            // A registration left by another module, even a dead one, is cleared before this one
            // takes its place.
            if (ModuleManager.GetModule<CouponModule>() is not null) ModuleManager.UnregisterModule<CouponModule>();
            ModuleManager.RegisterModule(module);
        }

        // Matters when an earlier call attached to a different module, which would otherwise go on
        // crediting through this redeemer.
        if (Module is not null && _handler is not null) Module.CouponRedeemable -= _handler;
        _handler ??= package => RedeemCouponPackage(package);
        // Removing a handler that is not attached does nothing, so removing before adding leaves
        // one subscription after any number of calls and a package is credited once.
        module.CouponRedeemable -= _handler;
        module.CouponRedeemable += _handler;
        Module = module;

        GameId = gameId;
        UserId = userId;
        _hashSecret = Settings.SupportHashSecret;
        Server = server;
        LanguageCode = Tarvex.Languages.LanguageHelper.GetLanguageCode(SystemLanguages.Current);
        IsApp = string.Empty;
        DeviceType = DesktopDeviceType;
        OperatingSystem = DeviceInfo.OperatingSystem;
        AppVersion = AppInfo.Version;
        UserLevel = userLevel;
    }

    protected override void OnDestroy()
    {
        // A redeemer of an unloaded scene must not credit packages a second time.
        if (Module.IsAlive() && _handler is not null) Module!.CouponRedeemable -= _handler;
    }

    /// <summary>
    /// Called synchronously from CheckCoupon, before the send button is disabled, so an
    /// implementation should start long work and return.
    /// </summary>
    public abstract void RedeemCouponPackage(IReadOnlyList<KeyValuePair<string, string>> package);

    public string TicketAddress() => BuildTicketAddress(Settings.SupportUrl, LanguageCode, GameId, Server, UserId, _hashSecret,
        IsApp, DeviceType, OperatingSystem, AppVersion, UserLevel);

    public void OpenTicket()
    {
        if (Settings.SupportUrl.Length == 0)
        {
            Log.Warning("No support page is set; the support ticket is not opened.", this);
            return;
        }
        var address = TicketAddress();
        if (!UrlPolicy.IsAllowed(address))
        {
            Log.Warning("Not opening the support ticket: the support page is not an https address.", this);
            return;
        }
        // Logs only the support page, since the full address carries the user id and the hash.
        Log.Info("Opening the support ticket at " + Settings.SupportUrl, this);
        Platform.OpenUrl(address);
    }

    /// <summary>lang, game, server, user, hash; then isApp, devicetype, osversion, clientversion, userlevel when not empty.</summary>
    public static string BuildTicketAddress(string supportUrl, string language, int gameId, string server, string user, string secret,
        string isApp, string deviceType, string operatingSystem, string clientVersion, string userLevel)
    {
        var game = gameId.ToString(CultureInfo.InvariantCulture);
        // The parts are joined without separators and in another order than in the query: language
        // "en", user "7", game "3" and server "1" give the secret followed by "en731".
        var hash = CouponRequest.GetMd5Hash(secret + language + user + game + server);
        var parts = new List<(string, string)> { ("lang", language), ("game", game), ("server", server), ("user", user), ("hash", hash) };
        // Unlike the five parts above, which are sent even when empty, these are left out;
        // Initialize sets IsApp empty, so isApp does not appear in its tickets.
        foreach (var (name, value) in new[] { ("isApp", isApp), ("devicetype", deviceType), ("osversion", operatingSystem), ("clientversion", clientVersion), ("userlevel", userLevel) })
            if (value.Length > 0) parts.Add((name, value));
        // A support page that already has a query, such as one ending in "?p=1", is continued with
        // "&lang=" instead of a second question mark.
        return supportUrl + (supportUrl.Contains('?') ? "&" : "?")
            + string.Join("&", parts.Select(p => p.Item1 + "=" + Uri.EscapeDataString(p.Item2)));
    }
}

/// <summary>The menu's redeemer: credits a package to the loaded profile.</summary>
public sealed class Coupons : Redeemer
{
    /// <summary>Where packages go; the loaded profile unless set.</summary>
    public ICouponGrants? Grants { get; set; }

    /// <summary>The last package being credited.</summary>
    public Task? Redeeming { get; private set; }

    /// <summary>
    /// Initializing at creation is what gives Module its value; ShowView and CloseView do nothing
    /// while it is null.
    /// </summary>
    protected override void OnCreate() =>
        Initialize(Settings.GameId, Settings.UserID.ToString(CultureInfo.InvariantCulture), Settings.CouponSalt, true, "1", "UNDEFINED", "0");

    public void ShowView() => Module?.OpenCouponInputWindow();

    public void CloseView() => Module?.CloseCouponInputWindow();

    public override void RedeemCouponPackage(IReadOnlyList<KeyValuePair<string, string>> package)
    {
        // Unless Grants is set, each package gets a new LoadedCouponGrants. The task is kept for
        // callers that wait, and a later package replaces it.
        Redeeming = new CouponPackageRedeemer(Grants ?? new LoadedCouponGrants()).RedeemCouponPackage(package);
        Redeeming.Forget();
    }
}

/// <summary>The menu button that opens the code window; the back key closes it.</summary>
public sealed class CouponsButton : ButtonBehaviour
{
    private Coupons? _coupons;
    private CouponModule? _module;

    /// <summary>
    /// The found component is reused until it is destroyed, then searched for again; null when no
    /// loaded scene has one.
    /// </summary>
    public Coupons? Coupons => _coupons.IsAlive() ? _coupons : _coupons = SceneManager.FindFirst<Coupons>();

    public CouponModule? Module => _module.IsAlive() ? _module : _module = Coupons?.Module;

    protected override void OnStart()
    {
        base.OnStart();
        if (Module is { } module) module.OnCloseCouponWindow += OnWindowClosed;
    }

    protected override void OnDestroy()
    {
        // Uses the field, not the property, which could search the scenes during teardown and
        // return a module this button never subscribed to.
        if (_module.IsAlive()) _module!.OnCloseCouponWindow -= OnWindowClosed;
        base.OnDestroy();
    }

    public override void OnClick()
    {
        var coupons = Coupons;
        if (coupons is null)
        {
            Log.Warning("No coupon component in the loaded scenes.", this);
            return;
        }
        // The back action is filed under Owner, the same token OnWindowClosed uses to free it, so
        // both must keep using the same one.
        MainMenuScreenManager.Instance?.AddBackAction(Owner, coupons.CloseView);
        coupons.ShowView();
    }

    private void OnWindowClosed() => MainMenuScreenManager.Instance?.FreeAllOverridingBackActionsForToken(Owner);
}
