using Drom.Config;
using Drom.Localization;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;
using static Drom.UI.InternetConnectionErrorPopup;

namespace Drom.UI.Loading;

/// <summary>
/// Covers the screen while the configuration is checked again after a long pause: the versions and a loading text,
/// and, without a connection, the connection popup until a retry succeeds. The popup, once made, is reused.
/// </summary>
public sealed class ConfigLoadingScreen : Behaviour, IConfigUpdateOverlay
{
    public const float FadeTime = 0.5f;

    private InternetConnectionErrorPopup? _popup;
    private Tween? _fade;

    /// <summary>The connection popup's template; scene data.</summary>
    public ObjectTemplate? PopupTemplate { get; set; }

    public SceneObject? PopupHook { get; set; }

    public CanvasGroup? ShowCanvasGroup { get; set; }

    public Label? LoadConfigText { get; set; }

    public Label? GameVersionText { get; set; }

    public InternetConnectionErrorPopup Popup
    {
        get
        {
            if (_popup.IsAlive()) return _popup!;
            var template = PopupTemplate ?? PopupTemplates.InternetConnectionErrorPopup;
            _popup = template.Instantiate(PopupHook.IsAlive() ? PopupHook : Owner).GetComponent<InternetConnectionErrorPopup>()
                ?? throw new InvalidOperationException("The popup template " + template.Name + " has no InternetConnectionErrorPopup.");
            return _popup;
        }
    }

    protected override void OnStart()
    {
        if (ShowCanvasGroup is null) return;
        ShowCanvasGroup.Alpha = 0f;
        ShowCanvasGroup.BlocksRaycasts = false;
    }

    public void OnStartCheckForUpdate()
    {
        if (GameVersionText is not null) GameVersionText.Text = GameVersion.ShownVersionText();
        if (LoadConfigText is not null && Localizer.IsInitialized) LoadConfigText.Text = Localizer.Instance!.Translate("load_config_name");
        Fade(1f);
        if (ShowCanvasGroup is not null) ShowCanvasGroup.BlocksRaycasts = true;
    }

    public void OnEndCheckForUpdate()
    {
        Fade(0f);
        if (ShowCanvasGroup is not null) ShowCanvasGroup.BlocksRaycasts = false;
    }

    /// <summary>Completes once the publisher's service answers; holds behind the connection popup until then.</summary>
    public async Task AwaitAssureInternetConnectionPopup(CancellationToken token)
    {
        var guard = InternetConnectionManager.Instance ?? throw new InvalidOperationException("The connectivity guard is missing.");
        var success = await guard.CheckConnection(InternetConnectionManager.CheckType.Tarvex, token);
        if (success) return;

        var popup = Popup;
        void OnRetry() => RetryAsync().Forget();
        async Task RetryAsync()
        {
            popup.State = ConnectionCheckState.CHECKING;
            bool ok;
            try
            {
                ok = await guard.CheckConnection(InternetConnectionManager.CheckType.Tarvex, token);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning("Connection check failed: " + e.Message, this);
                ok = false;
            }
            success = ok;
            if (popup.IsAlive()) popup.State = ok ? ConnectionCheckState.DONE : ConnectionCheckState.IDLE;
        }

        popup.OnRetry += OnRetry;
        try
        {
            await popup.ShowPopup(ConnectionCheckState.IDLE);
            await Frames.WaitUntil(() => success, token);
        }
        catch (OperationCanceledException)
        {
            // The check was called off: the popup goes with the overlay.
            if (popup.IsAlive()) popup.HidePopup().Forget();
            throw;
        }
        finally
        {
            popup.OnRetry -= OnRetry;
        }
        await popup.HidePopup();
    }

    private void Fade(float alpha)
    {
        _fade?.Kill();
        _fade = ShowCanvasGroup?.FadeTo(alpha, FadeTime).SetUpdate(true);
    }
}
