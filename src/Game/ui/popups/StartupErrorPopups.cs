/*
 * Holds the popups for start-up problems: a failed load step, an unusable configuration and a
 * missing connection. The templates are built with empty labels, since translations may not be
 * loaded yet; the build methods register labels with their keys in the component's PopupTexts,
 * which Display, SetMessage or ShowPopup applies. The load error popup is run by awaiting Display,
 * which ends after a retry click or, for a critical error, not at all. The connection popup leaves
 * the work to its user, who sets State, listens to OnRetry and calls ShowPopup and HidePopup.
 */
using System.Numerics;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>
/// Labels of a popup that is placed before the translations are loaded: their keys are translated each time the
/// popup is shown.
/// </summary>
public sealed class PopupTexts
{
    private readonly List<(Label Label, string Key)> _texts = new();

    public void Add(Label label, string key) => _texts.Add((label, key));

    /// <summary>
    /// Translates from the key on each call, so a label text changed in between is put back. Labels
    /// destroyed since they were added are skipped.
    /// </summary>
    public void Apply()
    {
        foreach (var (label, key) in _texts)
        {
            if (label.IsAlive()) label.Text = UiText.Translate(key);
        }
    }
}

/// <summary>Drives a popup that reports a failed start-up step: with a retry button when it can be retried.</summary>
public class GameLoadErrorPopup : Behaviour
{
    public PopupTexts Texts { get; } = new();

    public Popup? Popup { get; set; }

    public SceneObject? InfoCritical { get; set; }

    public SceneObject? InfoRecoverable { get; set; }

    public Label? ErrorMessageText { get; set; }

    public Button? RetryButton { get; set; }

    /// <summary>Completes once the player pressed Retry and the popup has closed.</summary>
    public async Task Display(RecoverableGameLoadException error)
    {
        // Has to come before the button text is changed below: it resets the label to the plain
        // retry text, so the wording for a damaged save does not linger when the same popup shows
        // a later error.
        Texts.Apply();
        InfoCritical?.SetActive(false);
        InfoRecoverable?.SetActive(true);
        RetryButton?.Owner.SetActive(true);
        // After an unreadable save the retry starts a new profile: the button says so.
        if (error is Drom.SaveLoad.DamagedSaveException && RetryButton?.Owner.GetComponentInChildren<Label>(true) is { } retryLabel)
            retryLabel.Text = UiText.Translate("popup_loaderror_newprofile");
        if (ErrorMessageText is not null) ErrorMessageText.Text = Drom.Services.DeploymentSettings.Current.DescribeStartupError(error.Message);
        if (Popup is not null) await Popup.Open();
        // A click during the show animation does not count: the wait starts once the popup is open.
        if (RetryButton is not null) await WaitForClick(RetryButton, DestroyToken);
        if (Popup is not null) await Popup.Close(false);
    }

    /// <summary>Shows the error without retry; never completes.</summary>
    public async Task Display(CriticalGameLoadException error)
    {
        Texts.Apply();
        InfoCritical?.SetActive(true);
        InfoRecoverable?.SetActive(false);
        RetryButton?.Owner.SetActive(false);
        if (ErrorMessageText is not null) ErrorMessageText.Text = Drom.Services.DeploymentSettings.Current.DescribeStartupError(error.Message);
        if (Popup is not null) await Popup.Open();
        await Frames.Never();
    }

    /// <summary>
    /// Completes on the next click. The click and the cancellation both remove the listener, and
    /// the Try methods let whichever comes second pass without an exception.
    /// </summary>
    internal static Task WaitForClick(Button button, CancellationToken ct)
    {
        // With this option the awaiting code does not run inside TrySetResult, so the click
        // handler returns before the popup goes on to close.
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Clicked()
        {
            button.OnClick.RemoveListener(Clicked);
            source.TrySetResult();
        }
        button.OnClick.AddListener(Clicked);
        // A token that is already cancelled makes Register run the callback at once, so the
        // listener must be added first for the removal to find it; the returned task is then
        // cancelled from the start. A token that cannot be cancelled needs no callback.
        if (ct.CanBeCanceled)
        {
            ct.Register(() =>
            {
                button.OnClick.RemoveListener(Clicked);
                source.TrySetCanceled(ct);
            });
        }
        return source.Task;
    }
}

/// <summary>Tells why no configuration can be used; it has no way out.</summary>
public class NoValidConfigErrorPopup : Popup
{
    public PopupTexts Texts { get; } = new();

    public Label? MessageText { get; set; }

    /// <summary>
    /// Takes finished text, not a translation key. The call also applies the registered texts, and
    /// the headline stays empty until then.
    /// </summary>
    public void SetMessage(string message)
    {
        Texts.Apply();
        if (MessageText is not null) MessageText.Text = message;
    }
}

/// <summary>Shown while no connection can be made; its users drive the state and listen to <see cref="OnRetry"/>.</summary>
public class InternetConnectionErrorPopup : Behaviour
{
    /// <summary>
    /// IDLE enables the retry button, CHECKING shows the busy indicator, and DONE does neither.
    /// </summary>
    public enum ConnectionCheckState
    {
        IDLE = 0,
        CHECKING = 1,
        DONE = 2,
    }

    private ConnectionCheckState _state;
    /// <summary>
    /// The button the listener was added to, kept so that OnDestroy removes it from the same one
    /// even if RetryButton has been replaced.
    /// </summary>
    private Button? _boundButton;

    public PopupAnimator? PopupAnimator { get; set; }

    public Button? RetryButton { get; set; }

    /// <summary>The busy indicator, visible only while checking.</summary>
    public CanvasGroup? LoadieCanvasGroup { get; set; }

    public event Action? OnRetry;

    public ConnectionCheckState State
    {
        get => _state;
        // Updates the controls even when the value is unchanged; OnCreate relies on that.
        set
        {
            _state = value;
            if (RetryButton is not null) RetryButton.Interactable = value == ConnectionCheckState.IDLE;
            if (LoadieCanvasGroup is not null) LoadieCanvasGroup.Alpha = value == ConnectionCheckState.CHECKING ? 1f : 0f;
        }
    }

    protected override void OnCreate()
    {
        _boundButton = RetryButton;
        _boundButton?.OnClick.AddListener(Retry);
        // Brings the controls in line with a state set before they were assigned, or with IDLE if
        // none was.
        State = _state;
    }

    private void Retry() => OnRetry?.Invoke();

    public PopupTexts Texts { get; } = new();

    public async Task ShowPopup(ConnectionCheckState initial)
    {
        Texts.Apply();
        State = initial;
        if (PopupAnimator is not null) await PopupAnimator.Show();
    }

    public async Task HidePopup()
    {
        if (PopupAnimator is not null) await PopupAnimator.Hide();
    }

    protected override void OnDestroy() => _boundButton?.OnClick.RemoveListener(Retry);
}

public static partial class PopupTemplates
{
    private static ObjectTemplate? _gameLoadErrorPopup;
    private static ObjectTemplate? _noValidConfigErrorPopup;
    private static ObjectTemplate? _internetConnectionErrorPopup;

    public static ObjectTemplate GameLoadErrorPopup => _gameLoadErrorPopup ??= new ObjectTemplate("GameLoadErrorPopup", BuildGameLoadErrorPopup);

    public static ObjectTemplate NoValidConfigErrorPopup => _noValidConfigErrorPopup ??= new ObjectTemplate("NoValidConfigErrorPopup", BuildNoValidConfigErrorPopup);

    public static ObjectTemplate InternetConnectionErrorPopup => _internetConnectionErrorPopup ??= new ObjectTemplate("InternetConnectionErrorPopup", BuildInternetConnectionErrorPopup);

    private static UiNode AddWarningIcon(UiNode panel)
    {
        UiNode icon = null!;
        panel.Add("Icon", i => icon = i.At(UiAnchor.Top, 0, -26, 56, 56).Sprite(UiIcons.Sheet.Get(UiIcons.Warning)!, UiTheme.Default.AccentWarm));
        return icon;
    }

    private static void BuildGameLoadErrorPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        // Room for four lines of explanation (German runs to three) and five of error text (a damaged save names its copy's path).
        var panel = BuildShell(obj, new Vector2(480, 490));
        AddWarningIcon(panel);
        var headline = AddHeadline(panel, "", 90);
        UiNode recoverable = null!, critical = null!, message = null!, retry = null!;
        // Both explanations share one rectangle, since Display activates one and hides the other.
        panel.Add("InfoRecoverable", r => recoverable = r.Top(96, 34, 34, 142).Text("", 21, theme.Text));
        panel.Add("InfoCritical", c => critical = c.Top(96, 34, 34, 142).Text("", 21, theme.Text));
        panel.Add("ErrorMessage", m => message = m.Top(104, 34, 34, 248).Panel(theme.Inset, 10)
            .Caption("", 16, theme.TextDim, TextAlignment.Center, left: 10, top: 6, right: 10, bottom: 6));
        panel.Add("Retry", r => retry = AddButton(r, "RetryButton", "", primary: true).Fill());
        // The inner button fills its holder, so the holder is the one to place. Display hides the
        // button and leaves the empty holder active.
        retry.Parent!.At(UiAnchor.Bottom, 0, 36, 260, 64);
        var retryButton = retry.Get<Button>();
        var retryLabel = retry.Object.GetComponentInChildren<Label>(true)!;
        retry.Object.AddComponent<ButtonAudio>();
        var popup = obj.AddComponent<Popup>();
        obj.Add<GameLoadErrorPopup>(g =>
        {
            g.Popup = popup;
            g.InfoCritical = critical.Object;
            g.InfoRecoverable = recoverable.Object;
            g.ErrorMessageText = message.Object.GetComponentInChildren<Label>(true);
            g.RetryButton = retryButton;
            g.Texts.Add(headline, "popup_loaderror_title");
            g.Texts.Add(recoverable.Get<Label>(), "popup_loaderror_recoverable");
            g.Texts.Add(critical.Get<Label>(), "popup_loaderror_critical");
            g.Texts.Add(retryLabel, "popup_loaderror_retry");
        });
    }

    private static void BuildNoValidConfigErrorPopup(SceneObject obj)
    {
        var panel = BuildShell(obj, new Vector2(480, 330));
        AddWarningIcon(panel);
        var headline = AddHeadline(panel, "", 90);
        UiNode message = null!;
        panel.Add("Message", m => message = m.Fill(34, 150, 34, 40).Text("", 21, UiTheme.Default.Text));
        // This component is itself a Popup, so no separate one is added, unlike for the load error
        // popup.
        obj.Add<NoValidConfigErrorPopup>(p =>
        {
            p.MessageText = message.Get<Label>();
            p.Texts.Add(headline, "popup_noconfig_title");
        });
    }

    private static void BuildInternetConnectionErrorPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(480, 380));
        AddWarningIcon(panel);
        var headline = AddHeadline(panel, "", 90);
        UiNode message = null!, retry = null!, loadie = null!;
        panel.Add("Message", m => message = m.Top(70, 34, 34, 146).Text("", 21, theme.Text));
        panel.Add("Retry", r => retry = AddButton(r, "RetryButton", "", primary: true).Fill());
        retry.Parent!.At(UiAnchor.Bottom, 0, 64, 260, 64);
        panel.Add("Loadie", l => loadie = l.At(UiAnchor.Bottom, 170, 76, 40, 40).Group(0f, false, false)
            .Circle(theme.Accent.WithAlpha(0.18f), 4f, theme.Accent));
        obj.Add<InternetConnectionErrorPopup>(p =>
        {
            // No Popup component is added here; showing and hiding go straight to the animator on
            // the same object. If that is null, ShowPopup and HidePopup finish at once without an
            // animation.
            p.PopupAnimator = obj.GetComponent<PopupAnimator>();
            p.RetryButton = retry.Get<Button>();
            p.LoadieCanvasGroup = loadie.Get<CanvasGroup>();
            p.Texts.Add(headline, "popup_nointernet_title");
            p.Texts.Add(message.Get<Label>(), "popup_nointernet_message");
            p.Texts.Add(retry.Object.GetComponentInChildren<Label>(true)!, "popup_nointernet_retry");
        });
    }
}
