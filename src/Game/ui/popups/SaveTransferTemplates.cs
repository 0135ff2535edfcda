/*
 * Builds the popups that export and import a save, as object trees made in code. Each build method
 * takes a shell panel, lays one group per transfer state over the same area, fills the groups with
 * texts and buttons, and adds an animator that shows the group matching an integer parameter. The
 * controls and the animator are then handed to the popup component on the root object. The state
 * number ties it together: it indexes the names, the groups and the animator states, so their
 * order has to agree with the SaveTransferState values.
 */
using System.Numerics;
using Drom.Main;
using Drom.UI.Screens;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.UI;

public static partial class PopupTemplates
{
    /// <summary>
    /// Indexed by state value: entry 1 names both the group and the animator state reached when the
    /// parameter is 1. The length also sets how many groups and states are made, so a new state
    /// needs its name at the index equal to its value.
    /// </summary>
    private static readonly string[] TransferStateNames = ["Waiting", "Busy", "Failed", "Done"];

    private static ObjectTemplate? _exportSavePopup;
    private static ObjectTemplate? _importSavePopup;

    public static ObjectTemplate ExportSavePopup => _exportSavePopup ??= new ObjectTemplate("ExportSavePopup", BuildExportSavePopup);

    public static ObjectTemplate ImportSavePopup => _importSavePopup ??= new ObjectTemplate("ImportSavePopup", BuildImportSavePopup);

    private static void BuildExportSavePopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(480, 470));
        AddHeadline(panel, UiText.Translate("popup_export_title"));
        var close = AddCloseCross(panel);
        var groups = AddStateGroups(panel);

        AddMessage(groups[SaveTransferState.Waiting], "popup_export_message");
        var (cancel, export) = AddButtonPair(groups[SaveTransferState.Waiting], "popup_transfer_cancel", "popup_export_button");
        AddBusy(groups[SaveTransferState.Busy], "popup_export_busy");
        AddMessage(groups[SaveTransferState.Failed], "popup_export_failed", warm: true);
        var (failedCancel, retry) = AddButtonPair(groups[SaveTransferState.Failed], "popup_transfer_cancel", "popup_transfer_retry");

        var done = groups[SaveTransferState.Done];
        done.Add("Message", m => m.Top(56, 0, 0, 0).Text(UiText.Translate("popup_export_done"), 19, theme.Text));
        // Assigned inside the With callback below, which has to run during Add, because the
        // component setup at the end reads the variable.
        Label code = null!;
        done.Add("Code", c => c.Top(76, 40, 40, 66).Panel(theme.Inset, 14, theme.Accent.WithAlpha(0.6f), 2f)
            .Add("Text", t => t.Fill(10, 4, 10, 4).Text("", 40, PopupTemplates.Headline, bold: true, wrap: false).With(n => code = n.Get<Label>())));
        done.Add("Hint", h => h.Top(60, 0, 0, 160).Text(UiText.Translate("popup_export_done_hint"), 17, theme.TextDim));
        var (copy, restart) = AddButtonPair(done, "popup_export_copy", "popup_transfer_restart");

        // Not shown on desktop; it receives the code as well.
        InputField codeField = null!;
        done.Add("CodeField", f => f.Active(false).With(n => codeField = n.InputField("Field", "", 8).Get<InputField>()));

        var animator = AddStateAnimator(panel.Object, groups, close);
        // Wired here because the component is handed just the cancel button of the waiting group.
        // The popup is looked up at click time, as it is added to the object further down; without
        // one the click does nothing.
        failedCancel.OnClick.AddListener(() => obj.GetComponent<ExportSavePopup>()?.Close());
        obj.AddComponent<Popup>();
        obj.Add<ExportSavePopup>(p =>
        {
            p.Animator = animator;
            p.CloseButton = close;
            p.CancelButton = cancel;
            p.ExportButton = export;
            p.RetryButton = retry;
            p.RestartButton = restart;
            p.CopyIdToClipboardButton = copy;
            p.IdText = code;
            p.IdTextWebGL = codeField;
        });
    }

    private static void BuildImportSavePopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(480, 470));
        AddHeadline(panel, UiText.Translate("popup_import_title"));
        var close = AddCloseCross(panel);
        var groups = AddStateGroups(panel);

        var waiting = groups[SaveTransferState.Waiting];
        waiting.Add("Message", m => m.Top(84, 0, 0, 0).Text(UiText.Translate("popup_import_message"), 19, theme.Text));
        InputField field = null!;
        waiting.Add("Code", c => c.Top(60, 60, 60, 104).With(n =>
        {
            var node = n.InputField("Field", UiText.Translate("popup_import_placeholder"), 12).Fill();
            field = node.Get<InputField>();
            field.ContentType = InputContentType.Alphanumeric;
        }));
        var (cancel, import) = AddButtonPair(waiting, "popup_transfer_cancel", "popup_import_button");
        AddBusy(groups[SaveTransferState.Busy], "popup_import_busy");
        AddMessage(groups[SaveTransferState.Failed], "popup_import_failed", warm: true);
        var (failedCancel, retry) = AddButtonPair(groups[SaveTransferState.Failed], "popup_transfer_cancel", "popup_transfer_retry");
        AddMessage(groups[SaveTransferState.Done], "popup_import_done");
        var restart = AddSingleButton(groups[SaveTransferState.Done], "popup_transfer_restart");

        var animator = AddStateAnimator(panel.Object, groups, close);
        failedCancel.OnClick.AddListener(() => obj.GetComponent<ImportSavePopup>()?.Close());
        obj.AddComponent<Popup>();
        obj.Add<ImportSavePopup>(p =>
        {
            p.Animator = animator;
            p.CloseButton = close;
            p.CancelButton = cancel;
            p.ImportButton = import;
            p.RetryButton = retry;
            p.RestartButton = restart;
            p.IdInputField = field;
        });
    }

    internal static Button AddCloseCross(UiNode panel)
    {
        var theme = UiTheme.Default;
        UiNode close = null!;
        panel.Add("CloseButton", c => close = c.At(UiAnchor.TopRight, -30, -30, 44, 44).Circle(Color.FromHex("#1B2A4A"), 2f, theme.Accent.WithAlpha(0.6f))
            .Caption("X", 22, theme.Text, bold: true));
        close.Object.AddComponent<ButtonAudio>();
        return close.Object.Add<Button>(b => b.TargetGraphic = close.Get<Image>());
    }

    /// <summary>
    /// Makes the groups in index order, stacked on the same rectangle, so no more than one should
    /// be active at a time. Group 0 starts active, which matches the animator's default state; the
    /// others wait until their state is entered.
    /// </summary>
    private static UiNode[] AddStateGroups(UiNode panel)
    {
        var groups = new UiNode[TransferStateNames.Length];
        for (var i = 0; i < groups.Length; i++) groups[i] = panel.Add(TransferStateNames[i]).Fill(34, 96, 34, 30).Active(i == 0);
        return groups;
    }

    /// <summary>
    /// Leaves 100 units free at the bottom of the group, enough for the button row, which is 64
    /// high.
    /// </summary>
    private static void AddMessage(UiNode group, string key, bool warm = false)
    {
        var theme = UiTheme.Default;
        group.Add("Message", m => m.Fill(0, 0, 0, 100).Text(UiText.Translate(key), 20, warm ? theme.AccentWarm : theme.Text));
    }

    private static void AddBusy(UiNode group, string key)
    {
        var theme = UiTheme.Default;
        group.Add("Message", m => m.Top(80, 0, 0, 40).Text(UiText.Translate(key), 20, theme.Text));
        // The spinning ring is a partly filled disc with a smaller dark disc over it: the fill of
        // 0.28 covers about 101 of 360 degrees, and the hole, added after the arc, leaves just the
        // rim visible.
        group.Add("Loadie", l => l.At(UiAnchor.Center, 0, -50, 84, 84).Circle(theme.Inset, 2f, theme.PanelOutline)
            .Add("Arc", a => a.Fill(7, 7, 7, 7).Circle(theme.Accent).Filled(FillMethod.Radial360, 0.28f, 2).Component<Drom.Scenes.Spin>())
            .Add("Hole", h => h.Fill(15, 15, 15, 15).Circle(Color.FromHex("#0A1226"))));
    }

    /// <summary>
    /// Returns the buttons as (left, right) in the order of the keys. Callers unpack them by
    /// position, so swapping the keys swaps which button each handler gets.
    /// </summary>
    private static (Button, Button) AddButtonPair(UiNode group, string leftKey, string rightKey)
    {
        UiNode row = null!;
        group.Add("Buttons", r => row = r.Bottom(64, 0, 0, 0).Horizontal(18, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true));
        var left = AddButton(row, "Left", UiText.Translate(leftKey), primary: false);
        var right = AddButton(row, "Right", UiText.Translate(rightKey), primary: true);
        left.Object.AddComponent<ButtonAudio>();
        right.Object.AddComponent<ButtonAudio>();
        return (left.Get<Button>(), right.Get<Button>());
    }

    /// <summary>
    /// The holder fixes the size at 260 by 64 and the button fills it, so position and size are
    /// changed on the holder.
    /// </summary>
    private static Button AddSingleButton(UiNode group, string key)
    {
        UiNode holder = null!;
        group.Add("Button", b => holder = b.At(UiAnchor.Bottom, 0, 32, 260, 64));
        var button = AddButton(holder, "Button", UiText.Translate(key), primary: true).Fill();
        button.Object.AddComponent<ButtonAudio>();
        return button.Get<Button>();
    }

    /// <summary>One state per "State" value; each shows its group, and the close cross hides while busy. On the panel, beside the shell's own animator.</summary>
    private static Animator AddStateAnimator(SceneObject holder, UiNode[] groups, Button close)
    {
        var graph = new AnimatorGraph("SaveTransfer").AddInt(SaveTransferState.Parameter);
        for (var i = 0; i < groups.Length; i++)
        {
            // The loop variable is shared by the handlers made in this loop, so each needs its own
            // copy. Without it they would all read 4 after the loop, no group would match and
            // every group would be hidden.
            var shown = i;
            graph.AddState(TransferStateNames[i]).OnEnter(_ =>
            {
                for (var g = 0; g < groups.Length; g++) groups[g].Object.SetActive(g == shown);
                close.Owner.SetActive(shown != SaveTransferState.Busy);
            });
        }
        graph.DefaultState = TransferStateNames[0];
        for (var from = 0; from < groups.Length; from++)
        {
            for (var to = 0; to < groups.Length; to++)
            {
                // Every state can reach each other one directly: 4 states give 12 transitions.
                // With the parameter set to 2 while in Busy, the transition to Failed applies. No
                // state has a transition to itself, so setting the same value again does not rerun
                // its enter handler.
                if (from != to) graph.AddTransition(TransferStateNames[from], TransferStateNames[to]).WhenEquals(SaveTransferState.Parameter, to);
            }
        }
        // Real time: the mission's import popup runs while the game is paused.
        return holder.Add<Animator>(a => { a.Graph = graph; a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
    }
}
