using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Util;

/// <summary>
/// Developer overlay: every exception entry of the log is shown with the device facts, and game time stands
/// still until the overlay is confirmed. Other entries (errors included) leave it hidden.
/// </summary>
public sealed class ErrorDisplay : Behaviour
{
    public Canvas? Canvas { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public Label? DeviceModel { get; set; }
    public Label? DeviceUniqueID { get; set; }
    public Label? OperatingSystem { get; set; }
    public Label? LogString { get; set; }
    public Label? StackTrace { get; set; }
    public Button? ConfirmButton { get; set; }

    /// <summary>Whether an error is shown now.</summary>
    public bool IsShowing { get; private set; }

    protected override void OnCreate()
    {
        if (Canvas is not null) Canvas.Enabled = false;
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0f;
        Owner.KeepAcrossLoads();
    }

    protected override void OnEnable()
    {
        Log.MessageLogged += LogMessageReceivedHandler;
        ConfirmButton?.OnClick.AddListener(CloseErrorMessage);
    }

    protected override void OnDisable()
    {
        Log.MessageLogged -= LogMessageReceivedHandler;
        ConfirmButton?.OnClick.RemoveListener(CloseErrorMessage);
    }

    public void LogMessageReceivedHandler(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception) return;
        ShowErrorMessage(condition, stackTrace, MinimalSystemInfo.Collect());
    }

    public void ShowErrorMessage(string condition, string stackTrace, MinimalSystemInfo systemInfo)
    {
        SetText(DeviceModel, systemInfo.DeviceModel);
        SetText(DeviceUniqueID, systemInfo.DeviceUniqueID);
        SetText(OperatingSystem, systemInfo.OperatingSystem);
        SetText(LogString, condition);
        SetText(StackTrace, stackTrace);
        if (Canvas is not null) Canvas.Enabled = true;
        if (CanvasGroup is not null) CanvasGroup.Alpha = 1f;
        IsShowing = true;
        GameTime.TimeScale = 0f;
    }

    /// <summary>Time runs at 1 afterwards, whatever scale it had before the error.</summary>
    public void CloseErrorMessage()
    {
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0f;
        if (Canvas is not null) Canvas.Enabled = false;
        IsShowing = false;
        GameTime.TimeScale = 1f;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
