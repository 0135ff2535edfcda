using System.Globalization;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Backend;

/// <summary>Developer viewer of the backend's exception log: fetch by user and limit, filter, print to a file.</summary>
public sealed class BackendExceptionTest : Behaviour
{
    public const int DefaultLimit = 100;
    public const string PrintFileName = "Exceptions.txt";

    private DromBackend? _backend;

    public Button? TestButtonException1 { get; set; }
    public Button? TestButtonException2 { get; set; }
    public Button? TestButtonException3 { get; set; }
    public Button? TestButtonFetch { get; set; }
    public Button? TestButtonPrint { get; set; }
    public Button? TestButtonOpenLocation { get; set; }
    public InputField? InputUserId { get; set; }
    public InputField? InputLimit { get; set; }
    public InputField? InputFilter { get; set; }
    public SceneObject? ListElementHook { get; set; }
    public ObjectTemplate? RowTemplate { get; set; }

    /// <summary>Found in the loaded scenes on first use when not set.</summary>
    public DromBackend? Backend
    {
        get => _backend.IsAlive() ? _backend : _backend = DromBackend.Instance;
        set => _backend = value;
    }

    /// <summary>The app's persistent data folder, where the print goes.</summary>
    public string PersistentDataPath { get; set; } = AppPaths.DataFolder;

    /// <summary>The entries of the last successful fetch; none before one or after a failed one.</summary>
    public List<ExceptionObject>? CurrentExceptions { get; private set; }

    protected override void OnStart()
    {
        TestButtonException1?.OnClick.AddListener(() => throw new Exception("Test 1"));
        TestButtonException2?.OnClick.AddListener(() => throw new NotImplementedException("Test 2"));
        TestButtonException3?.OnClick.AddListener(() => throw new ArgumentException("Naturalistic Fallacy"));
        TestButtonFetch?.OnClick.AddListener(() => FetchAsync().Forget());
        TestButtonPrint?.OnClick.AddListener(Print);
        TestButtonOpenLocation?.OnClick.AddListener(() => { });
        InputFilter?.OnValueChanged.AddListener(_ => RebuildRows());
    }

    public async Task FetchAsync()
    {
        var userId = InputUserId?.Text ?? string.Empty;
        var limitText = InputLimit?.Text ?? string.Empty;
        var limit = limitText.Length == 0 ? DefaultLimit : int.Parse(limitText, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var backend = Backend ?? throw new InvalidOperationException("No backend to fetch the exception log from.");
        var (success, response) = await backend.RetrieveExceptions(userId, limit);
        if (success)
        {
            CurrentExceptions = response.exceptions ?? new List<ExceptionObject>();
            RebuildRows();
        }
        else
        {
            ListElementHook?.Transform.Clear();
            CurrentExceptions = null;
        }
    }

    public void RebuildRows()
    {
        if (ListElementHook is null) return;
        ListElementHook.Transform.Clear();
        if (CurrentExceptions is null || RowTemplate is null) return;
        foreach (var entry in Matching())
        {
            var row = RowTemplate.Instantiate(ListElementHook);
            row.GetComponent<BackendExceptionTestElement>()?.Initialize(entry.userId ?? string.Empty, entry.exception ?? string.Empty);
            row.SetActive(true);
        }
    }

    /// <summary>Writes the entries that pass the filter to "Exceptions.txt", replacing an earlier file.</summary>
    public void Print()
    {
        if (CurrentExceptions is null) return;
        var entries = Matching().Select(e => (e.userId ?? string.Empty) + "\n" + (e.exception ?? string.Empty).Replace("__NEWLINE__", "\n", StringComparison.Ordinal)).ToList();
        if (entries.Count == 0)
        {
            Log.Error("No exception passes the filter; nothing was written.", this);
            return;
        }
        File.WriteAllText(PersistentDataPath + "/" + PrintFileName, string.Join("\n\n", entries));
    }

    private IEnumerable<ExceptionObject> Matching()
    {
        var filter = InputFilter?.Text ?? string.Empty;
        return (CurrentExceptions ?? []).Where(e => filter.Length == 0 || (e.exception ?? string.Empty).Contains(filter, StringComparison.Ordinal));
    }
}

/// <summary>One row of the exception viewer: the user, a short text and the full text behind a toggle.</summary>
public sealed class BackendExceptionTestElement : Behaviour
{
    public const float OpenHeight = 525f;
    public const float ClosedHeight = 150f;

    public LayoutElement? LayoutElement { get; set; }
    public Label? UserId { get; set; }
    public Label? Exception { get; set; }
    public Label? ExceptionFull { get; set; }
    public Button? Open { get; set; }
    public SceneObject? BackObject { get; set; }

    public BackendExceptionTestElement Initialize(string id, string text)
    {
        text = text.Replace("__NEWLINE__", "\n", StringComparison.Ordinal);
        if (UserId is not null) UserId.Text = id;
        if (ExceptionFull is not null) ExceptionFull.Text = text;
        if (Exception is not null) Exception.Text = ShortText(text);
        return this;
    }

    /// <summary>Up to and including the first "Exception", then "..."; the whole text when it has none.</summary>
    public static string ShortText(string text)
    {
        var at = text.IndexOf("Exception", StringComparison.Ordinal);
        return at < 0 ? text : text[..(at + "Exception".Length)] + "...";
    }

    protected override void OnStart()
    {
        BackObject?.SetActive(false);
        Open?.OnClick.AddListener(SwitchOpen);
    }

    public void SwitchOpen()
    {
        if (BackObject is not null)
        {
            BackObject.SetActive(!BackObject.ActiveSelf);
            if (LayoutElement is not null) LayoutElement.PreferredHeight = BackObject.ActiveSelf ? OpenHeight : ClosedHeight;
        }
        Platform.Clipboard.SetText((UserId?.Text ?? string.Empty) + "\n" + (ExceptionFull?.Text ?? string.Empty));
    }
}

/// <summary>Developer panel with one button per backend operation and the reply underneath.</summary>
public sealed class BackendTest : Behaviour
{
    public Button? VersionButton { get; set; }
    public Button? TimeButton { get; set; }
    public Button? CheatExportButton { get; set; }
    public Button? CheatImportButton { get; set; }
    public Button? QrCodeButton { get; set; }
    public Button? ExportButton { get; set; }
    public Button? ImportButton { get; set; }
    public Button? DeleteButton { get; set; }
    public InputField? ImportInputField { get; set; }
    public InputField? DeleteInputField { get; set; }
    public InputField? QrCodeInputField { get; set; }
    public Label? ResponseText { get; set; }

    public DromBackend? Backend { get; set; }

    /// <summary>Opens the save export popup; set by the menu once its popups exist.</summary>
    public Action? OpenExportPopup { get; set; }

    /// <summary>Opens the save import popup; set by the menu once its popups exist.</summary>
    public Action? OpenImportPopup { get; set; }

    private DromBackend Client => Backend ?? DromBackend.Instance ?? throw new InvalidOperationException("No backend to test.");

    protected override void OnStart()
    {
        VersionButton?.OnClick.AddListener(() => OnlineFeature(Client.GetVersion()).Forget());
        TimeButton?.OnClick.AddListener(() => OnlineFeature(Client.GetTime()).Forget());
        CheatExportButton?.OnClick.AddListener(() => OnlineFeature(Client.StoreSavegame("This is a test save!")).Forget());
        CheatImportButton?.OnClick.AddListener(() => OnlineFeature(Client.RetrieveSavegame(ImportInputField?.Text ?? string.Empty)).Forget());
        QrCodeButton?.OnClick.AddListener(() => OnlineFeature(Client.GetQRCode(QrCodeInputField?.Text ?? string.Empty)).Forget());
        DeleteButton?.OnClick.AddListener(() => OnlineFeature(Client.DeleteSavegame(DeleteInputField?.Text ?? string.Empty)).Forget());
        ExportButton?.OnClick.AddListener(() => OpenExportPopup?.Invoke());
        ImportButton?.OnClick.AddListener(() => OpenImportPopup?.Invoke());
    }

    /// <summary>Runs one backend action with the request buttons locked and shows the outcome.</summary>
    public async Task OnlineFeature<T>(Task<(bool success, T response)> task) where T : HTTPResponse
    {
        SetLocked(true);
        (bool success, T response) result;
        try
        {
            result = await task;
        }
        finally
        {
            SetLocked(false);
        }
        var text = result.success ? "<color=#00ff00>Success</color>\n" : "<color=#ff0000>Error</color>\n";
        if (result.success) text += result.response.Print();
        if (ResponseText is not null) ResponseText.Text = text;
    }

    private void SetLocked(bool locked)
    {
        foreach (var button in new[] { VersionButton, TimeButton, CheatExportButton, CheatImportButton, DeleteButton })
        {
            if (button is not null) button.Interactable = !locked;
        }
    }
}
