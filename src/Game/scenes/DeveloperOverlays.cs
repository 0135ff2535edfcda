using Drom.Backend;
using Drom.Debugging;
using Drom.Util;
using Vellmar;
using Vellmar.DebugStuff;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>
/// The app-lifetime diagnostics placed in "Setup": frame pacing, exception reports, the error overlay and,
/// behind developer flags, the frames-per-second overlay and a forced exception.
/// </summary>
internal static class DeveloperOverlays
{
    public const int ErrorCanvasOrder = 5000;
    public const int FpsCanvasOrder = 4900;

    /// <summary>
    /// The FPS panel's top edge below the top of the safe area: inside the menu's title bar (60 high, 106 down), right of
    /// the centred title; the currency header above it holds the balances the panel must not hide.
    /// </summary>
    public const float PanelTop = 108f;

    public const float PanelWidth = 156f;

    public const float PanelHeight = 56f;

    public static void Build(Scene scene, SceneObject services)
    {
        services.AddComponent<FrameTimeSentinel>();
        services.Add<BackendExceptionLogger>(l => l.Backend = services.GetComponent<DromBackend>());
        BuildErrorDisplay(scene);
        if (DeveloperOptions.ShowFps) BuildFpsOverlay(scene);
        if (DeveloperOptions.ThrowAfterFrames > 0)
        {
            var thrower = scene.CreateObject("ThrowAfterFrames");
            thrower.Add<ThrowAfterFrames>(t => t.Frames = DeveloperOptions.ThrowAfterFrames);
            thrower.KeepAcrossLoads();
        }
    }

    public static ErrorDisplay BuildErrorDisplay(Scene scene)
    {
        var theme = UiTheme.Default;
        var bad = Color.FromHex("#FF5A64");
        var ui = UiNode.ScreenCanvas(scene, "ErrorDisplay", sortOrder: ErrorCanvasOrder);
        ui.Group(0f);
        Label model = null!, id = null!, os = null!, message = null!, trace = null!;
        Button confirm = null!;
        ui.Add("Dim", d => d.Fill().Image(new Color(0f, 0f, 0f, 0.72f)));
        ui.Add("Panel", p => p.Fill(24, 96, 24, 84).Panel(new Color(0.09f, 0.04f, 0.07f, 0.97f), outline: bad.WithAlpha(0.8f), outlineWidth: 2f)
            .Add("Title", t => t.Top(40, 24, 24, 20).Text("EXCEPTION", 28, bad, TextAlignment.Left, bold: true))
            .Add("Hint", t => t.Top(22, 24, 24, 58).Text("Game time is paused until you continue.", 15, theme.TextDim, TextAlignment.Left))
            .Add("Message", t => { t.Top(92, 24, 24, 92).Text("", 19, theme.Text, TextAlignment.TopLeft, overflow: TextOverflow.Ellipsis); message = t.Get<Label>(); })
            .Add("TraceBox", b => b.Fill(16, 196, 16, 200).Image(new Color(0f, 0f, 0f, 0.45f), 8).Mask()
                .Add("Trace", t => { t.Fill(10, 10, 10, 10).Text("", 13, theme.TextDim, TextAlignment.TopLeft, overflow: TextOverflow.Truncate); trace = t.Get<Label>(); }))
            .Add("Device", d => d.Bottom(96, 24, 24, 96)
                .Add("ModelCaption", t => t.Top(24).Text("Device", 14, theme.Accent, TextAlignment.Left, bold: true, wrap: false))
                .Add("Model", t => { t.Top(24, 96).Text("", 14, theme.TextDim, TextAlignment.Left, wrap: false, overflow: TextOverflow.Ellipsis); model = t.Get<Label>(); })
                .Add("OsCaption", t => t.Top(24, 0, 0, 30).Text("System", 14, theme.Accent, TextAlignment.Left, bold: true, wrap: false))
                .Add("Os", t => { t.Top(24, 96, 0, 30).Text("", 14, theme.TextDim, TextAlignment.Left, wrap: false, overflow: TextOverflow.Ellipsis); os = t.Get<Label>(); })
                .Add("IdCaption", t => t.Top(24, 0, 0, 60).Text("Install id", 14, theme.Accent, TextAlignment.Left, bold: true, wrap: false))
                .Add("Id", t => { t.Top(24, 96, 0, 60).Text("", 14, theme.TextDim, TextAlignment.Left, wrap: false, overflow: TextOverflow.Ellipsis); id = t.Get<Label>(); }))
            .With(n =>
            {
                var button = n.Button("Confirm", "Continue", top: bad.WithAlpha(0.95f), bottom: new Color(0.45f, 0.1f, 0.14f, 0.98f));
                button.At(UiAnchor.Bottom, 0, 22, 220, 60);
                confirm = button.Get<Button>();
            }));

        return ui.Object.Add<ErrorDisplay>(e =>
        {
            e.Canvas = ui.Get<Canvas>();
            e.CanvasGroup = ui.Get<CanvasGroup>();
            e.DeviceModel = model;
            e.DeviceUniqueID = id;
            e.OperatingSystem = os;
            e.LogString = message;
            e.StackTrace = trace;
            e.ConfirmButton = confirm;
        });
    }

    public static FPSDisplay BuildFpsOverlay(Scene scene)
    {
        var theme = UiTheme.Default;
        var ui = UiNode.ScreenCanvas(scene, "FPSOverlay", sortOrder: FpsCanvasOrder);
        ui.Group(1f, interactable: false, blocksRaycasts: false);
        FPSText live = null!, average = null!, high = null!, low = null!;
        FPSText Value(UiNode n, float size, bool bold)
        {
            n.Text("00", size, theme.Text, TextAlignment.Left, bold, wrap: false);
            var text = n.Object.AddComponent<FPSText>();
            text.Ranges.Add(new FPSText.ColorRange(theme.Bad, new IntRange(0, 29)));
            text.Ranges.Add(new FPSText.ColorRange(theme.AccentWarm, new IntRange(30, 49)));
            text.Ranges.Add(new FPSText.ColorRange(theme.Good, new IntRange(50, int.MaxValue)));
            return text;
        }

        // In the empty right end of the menu's title bar (its back button is at the left, its title centred), so it
        // covers no control, no balance and no screen content; scenes without the bar keep that place free too.
        var safe = ui.Add("Safe").SafeArea();
        safe.Add("Panel", p => p.At(UiAnchor.TopRight, -16, -PanelTop, PanelWidth, PanelHeight).Panel(new Color(0.02f, 0.04f, 0.09f, 0.78f), 10f)
            .Add("FpsCaption", t => t.At(UiAnchor.TopLeft, 10, -4, 34, 22).Text("FPS", 13, theme.TextDim, TextAlignment.Left, bold: true, wrap: false))
            .Add("Live", t => { t.At(UiAnchor.TopLeft, 40, -1, 44, 24); live = Value(t, 20, true); })
            .Add("Stats", s => s.At(UiAnchor.TopLeft, 10, -24, PanelWidth - 14, 16)
                .Add("AvgCaption", t => t.At(UiAnchor.Left, 0, 0, 22, 18).Text("avg", 11, theme.TextDim, TextAlignment.Left, wrap: false))
                .Add("Avg", t => { t.At(UiAnchor.Left, 22, 0, 26, 18); average = Value(t, 13, false); })
                .Add("MinCaption", t => t.At(UiAnchor.Left, 50, 0, 22, 18).Text("min", 11, theme.TextDim, TextAlignment.Left, wrap: false))
                .Add("Min", t => { t.At(UiAnchor.Left, 72, 0, 26, 18); low = Value(t, 13, false); })
                .Add("MaxCaption", t => t.At(UiAnchor.Left, 100, 0, 24, 18).Text("max", 11, theme.TextDim, TextAlignment.Left, wrap: false))
                .Add("Max", t => { t.At(UiAnchor.Left, 124, 0, 26, 18); high = Value(t, 13, false); }))
            .Add("Version", t =>
            {
                t.At(UiAnchor.BottomLeft, 10, 3, PanelWidth - 20, 14).Text("", 10, theme.TextDim, TextAlignment.Left, wrap: false, overflow: TextOverflow.Ellipsis);
                t.Object.AddComponent<VersionInserter>();
            }));

        ui.Object.AddComponent<FPSCounter>();
        var display = ui.Object.Add<FPSDisplay>(d =>
        {
            d.LiveFPSText = live;
            d.AverageFPSText = average;
            d.HighestFPSText = high;
            d.LowestFPSText = low;
        });
        ui.Object.KeepAcrossLoads();
        return display;
    }
}
