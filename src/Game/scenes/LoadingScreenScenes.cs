using System.Numerics;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>
/// The two loading scenes that cover every scene change. Their animator: "IsShowing" fades the screen in
/// (quickly when "QuickShow" is set) to "LoadingScreen_ISIN" and out to "LoadingScreen_ISOUT";
/// the mission screen's "State" 1 shows that the mission is ready and waits for a tap.
/// </summary>
internal static class LoadingScreenScenes
{
    public const string Menu = "MenuLoadingScene";
    public const string Gameplay = "LoadingScene";

    private const float FadeSeconds = 0.35f;
    private const float QuickFadeSeconds = 0.08f;

    public static void BuildMenu(Scene scene) => Build(scene, gameplay: false);

    public static void BuildGameplay(Scene scene) => Build(scene, gameplay: true);

    private static void Build(Scene scene, bool gameplay)
    {
        var theme = UiTheme.Default;
        var ui = UiNode.ScreenCanvas(scene, "LoadingCanvas", sortOrder: 1000);
        UiNode screen = null!;
        ui.Add("Screen", s => screen = s.Fill().Gradient(Color.FromHex("#050A1C"), Color.FromHex("#141C44")).Group(0f));
        var group = screen.Get<CanvasGroup>();

        screen.Add("Spinner", sp => sp.At(UiAnchor.Center, 0, 40, 120, 120).Circle(theme.Inset, 2f, theme.PanelOutline)
                .Add("Arc", a => a.Fill(8, 8, 8, 8).Circle(theme.Accent).Filled(FillMethod.Radial360, 0.28f, 2).Component<Spin>())
                .Add("Hole", h => h.Fill(18, 18, 18, 18).Circle(Color.FromHex("#0A1226"))))
            .Add("Title", t => t.At(UiAnchor.Center, 0, -70, 460, 40).Text(UiText.Translate(gameplay ? "loading_mission_title" : "loading_menu_title"), 26, theme.Text, bold: true))
            .Add("Hint", t => t.At(UiAnchor.Center, 0, -110, 460, 30).Text(UiText.Translate(gameplay ? "loading_mission_hint" : "loading_menu_hint"), 18, theme.TextDim));

        Label? missionName = null;
        UiNode? ready = null;
        OnPointerDownButton? button = null;
        if (gameplay)
        {
            screen.Add("MissionName", t => { t.At(UiAnchor.Top, 0, -220, 480, 48).Text("", 30, Color.FromHex("#FFD24A"), bold: true); missionName = t.Get<Label>(); })
                .Add("Ready", r =>
                {
                    ready = r.Fill().Active(false);
                    r.Add("Tap", t => t.At(UiAnchor.Bottom, 0, 140, 480, 44).Text(UiText.Translate("loading_mission_tap"), 28, theme.Accent, bold: true).Component<Pulse>());
                    r.Image(Color.Clear).Component<OnPointerDownButton>(b => button = b);
                });
        }

        var graph = new AnimatorGraph(gameplay ? "GameplayLoadingScreen" : "MenuLoadingScreen")
            .AddBool("IsShowing")
            .AddBool("QuickShow")
            .AddInt("State");
        graph.AddState("Hidden").OnEnter(_ => { group.Alpha = 0f; group.BlocksRaycasts = false; });
        graph.AddState("LoadingScreen_IN", FadeSeconds).OnEnter(_ => group.BlocksRaycasts = true)
            .AnimateAlpha(0f, 1f, (_, a) => group.Alpha = a, Ease.OutQuad);
        graph.AddState("LoadingScreen_QUICKIN", QuickFadeSeconds).OnEnter(_ => group.BlocksRaycasts = true)
            .AnimateAlpha(0f, 1f, (_, a) => group.Alpha = a);
        graph.AddState("LoadingScreen_ISIN", 1f, loop: true).OnEnter(_ => group.Alpha = 1f);
        graph.AddState("LoadingScreen_READY", 1f, loop: true).OnEnter(_ => ready?.Object.SetActive(true));
        graph.AddState("LoadingScreen_OUT", FadeSeconds).OnEnter(_ => ready?.Object.SetActive(false))
            .AnimateAlpha(1f, 0f, (_, a) => group.Alpha = a, Ease.InQuad);
        graph.AddState("LoadingScreen_ISOUT", 1f, loop: true).OnEnter(_ => { group.Alpha = 0f; group.BlocksRaycasts = false; });
        graph.DefaultState = "Hidden";
        graph.AddTransition("Hidden", "LoadingScreen_QUICKIN").WhenTrue("IsShowing").WhenTrue("QuickShow");
        graph.AddTransition("Hidden", "LoadingScreen_IN").WhenTrue("IsShowing");
        graph.AddTransition("LoadingScreen_QUICKIN", "LoadingScreen_ISIN").AfterExitTime();
        graph.AddTransition("LoadingScreen_IN", "LoadingScreen_ISIN").AfterExitTime();
        graph.AddTransition("LoadingScreen_ISIN", "LoadingScreen_READY").WhenEquals("State", 1);
        graph.AddTransition("LoadingScreen_ISIN", "LoadingScreen_OUT").WhenFalse("IsShowing");
        graph.AddTransition("LoadingScreen_READY", "LoadingScreen_OUT").WhenFalse("IsShowing");
        graph.AddTransition("LoadingScreen_OUT", "LoadingScreen_ISOUT").AfterExitTime();
        graph.EnsureReachable(LoadingScreenHandler.ShowingState, LoadingScreenHandler.HidingState);

        var handlerObject = scene.CreateObject("LoadingScreen");
        var animator = handlerObject.Add<Animator>(a => a.Graph = graph);
        if (gameplay)
        {
            handlerObject.Add<GameplayLoadingScreenHandler>(h =>
            {
                h.Animator = animator;
                h.ContinueButton = button;
                h.MissionNameText = missionName;
            });
        }
        else
        {
            handlerObject.Add<LoadingScreenHandler>(h => h.Animator = animator);
        }
    }
}

/// <summary>Turns a UI element steadily (loading spinners).</summary>
internal sealed class Spin : Behaviour
{
    private RectTransform? _rect;

    public float DegreesPerSecond { get; set; } = -240f;

    protected override void OnStart() => _rect = GetComponent<RectTransform>();

    protected override void OnUpdate()
    {
        if (_rect is not null) _rect.Rotation += DegreesPerSecond * GameTime.UnscaledDeltaTime;
    }
}

/// <summary>Breathes a label's alpha to draw the eye.</summary>
internal sealed class Pulse : Behaviour
{
    private Label? _label;

    protected override void OnStart() => _label = GetComponent<Label>();

    protected override void OnUpdate()
    {
        if (_label is null) return;
        var t = 0.55f + 0.45f * MathF.Sin(GameTime.UnscaledTime * 4f);
        _label.Color = _label.Color.WithAlpha(t);
    }
}
