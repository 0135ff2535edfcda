using System.Globalization;
using Drom.Config;
using Drom.Main;
using Tarvex.Backend;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI.Loading;

/// <summary>The start-up loading screen: progress, the running step's message, the user id and the versions.</summary>
public sealed class GameLoadingScreen : Behaviour
{
    public GameLoader? GameLoader { get; set; }
    public Slider? Slider { get; set; }
    public Label? Text { get; set; }
    public Label? UserIdText { get; set; }
    public Label? GameVersionText { get; set; }
    public TarvexConfig? TarvexConfig { get; set; }

    private string? _appVersion;
    private ConfigData? _shownConfig;
    private bool _versionShown;
    private int _shownUserId;
    private bool _userIdShown;

    protected override void OnStart()
    {
        if (Slider is not null) Slider.Value = 0f;
        if (GameLoader is not null) GameLoader.OnCurrentMessageChanged += UpdateCurrentMessageText;
        UpdateCurrentMessageText();
    }

    protected override void OnUpdate()
    {
        UpdateProgress();
        UpdateUserIDText();
        UpdateGameVersionText();
    }

    protected override void OnDestroy()
    {
        if (GameLoader.IsAlive()) GameLoader!.OnCurrentMessageChanged -= UpdateCurrentMessageText;
    }

    public void UpdateCurrentMessageText()
    {
        if (Text is not null && GameLoader is not null) Text.Text = GameLoader.CurrentMessage ?? string.Empty;
    }

    public void UpdateProgress()
    {
        if (Slider is not null && GameLoader is not null) Slider.Value = GameLoader.Progress;
    }

    public void UpdateUserIDText()
    {
        if (UserIdText is null) return;
        var id = TarvexConfig?.UserID ?? 0;
        if (_userIdShown && id == _shownUserId) return;
        _userIdShown = true;
        _shownUserId = id;
        UserIdText.Text = "ID: " + (id > 0 ? id.ToString(CultureInfo.InvariantCulture) : "-");
    }

    public void UpdateGameVersionText()
    {
        if (GameVersionText is null) return;
        var config = ConfigManager.Instance;
        var configData = config is not null && config.IsConfigInitialized ? config.ConfigData : null;
        // The texts only change when the configuration arrives; don't rebuild them every frame.
        if (_versionShown && ReferenceEquals(configData, _shownConfig)) return;
        _versionShown = true;
        _shownConfig = configData;
        _appVersion ??= GameVersion.FromApplication().ToString();
        GameVersionText.Text = string.Format(CultureInfo.InvariantCulture, "GV.{0}.CV.{1}", _appVersion, configData?.GameVersion.ToString() ?? "?.?.?");
    }
}
