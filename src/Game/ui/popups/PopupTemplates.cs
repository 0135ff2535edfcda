using System.Numerics;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>
/// The popups' look, drawn in code: a dimmed backdrop that catches every tap below it and a framed panel that
/// fades and scales in while "IsShowing" is true. Other popups build their content on <see cref="BuildShell"/>.
/// </summary>
public static partial class PopupTemplates
{
    // The dim layer lets the screen below show faintly; the panel over it is opaque, so nothing shows through it.
    public static readonly Color Backdrop = new(0.01f, 0.02f, 0.06f, 0.78f);
    public static readonly Color PanelColor = new(0.04f, 0.07f, 0.15f, 1f);
    public static readonly Color Headline = Color.FromHex("#EAF6FF");

    private static ObjectTemplate? _genericPopup;
    private static ObjectTemplate? _genericPopupButton;

    public static ObjectTemplate GenericPopup => _genericPopup ??= new ObjectTemplate("GenericPopup", BuildGenericPopup);

    public static ObjectTemplate GenericPopupButton => _genericPopupButton ??= new ObjectTemplate("GenericPopupButton", BuildGenericPopupButton);

    /// <summary>
    /// Fills <paramref name="obj"/> with the popup frame (animator, <see cref="PopupAnimator"/>, backdrop, panel) and
    /// returns the panel node; the caller adds the <see cref="Popup"/> and the content.
    /// </summary>
    public static UiNode BuildShell(SceneObject obj, Vector2 panelSize)
    {
        var root = new UiNode(obj).Fill();
        root.Group(0f, interactable: true, blocksRaycasts: false);
        var group = root.Get<CanvasGroup>();
        root.Add("Backdrop", b => b.Fill().Image(Backdrop));
        UiNode panel = null!;
        root.Add("Panel", p => panel = p.At(UiAnchor.Center, 0, 0, panelSize.X, panelSize.Y)
            .Panel(PanelColor, 22, UiTheme.Default.Accent.WithAlpha(0.6f), 2f));
        panel.Add("Glow", g => g.Top(4, 40, 40, 0).Image(UiTheme.Default.Accent.WithAlpha(0.8f), 2, false));
        var panelRect = panel.Rect;

        var graph = new AnimatorGraph("Popup").AddBool("IsShowing");
        graph.AddState("Hidden").OnEnter(_ => { group.Alpha = 0f; group.BlocksRaycasts = false; });
        graph.AddState("Showing", 0.25f)
            .OnEnter(_ => group.BlocksRaycasts = true)
            .AnimateAlpha(0f, 1f, (_, a) => group.Alpha = a, Ease.OutQuad)
            .Animate(Ease.OutBack, (_, k) => panelRect.LocalScale = Vector2.One * (0.86f + 0.14f * k));
        graph.AddState("Shown", 1f, loop: true).OnEnter(_ => { group.Alpha = 1f; panelRect.LocalScale = Vector2.One; });
        graph.AddState("Hiding", 0.25f)
            .AnimateAlpha(1f, 0f, (_, a) => group.Alpha = a, Ease.InQuad)
            .Animate(Ease.InQuad, (_, k) => panelRect.LocalScale = Vector2.One * (1f - 0.08f * k));
        graph.DefaultState = "Hidden";
        graph.AddTransition("Hidden", "Showing").WhenTrue("IsShowing");
        graph.AddTransition("Showing", "Shown").AfterExitTime();
        graph.AddTransition("Showing", "Hiding").WhenFalse("IsShowing");
        graph.AddTransition("Shown", "Hiding").WhenFalse("IsShowing");
        graph.AddTransition("Hiding", "Hidden").AfterExitTime();
        graph.AddTransition("Hiding", "Showing").WhenTrue("IsShowing");
        obj.Add<Animator>(a => { a.Graph = graph; a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        obj.AddComponent<PopupAnimator>();
        return panel;
    }

    /// <summary>A headline across the top of a popup panel.</summary>
    public static Label AddHeadline(UiNode panel, string text, float top = 26)
    {
        UiNode node = null!;
        panel.Add("Headline", h => node = h.Top(44, 28, 28, top).Text(text, 30, Headline, bold: true, wrap: false));
        return node.Get<Label>();
    }

    /// <summary>A themed button; <paramref name="primary"/> ones glow in the accent colour.</summary>
    public static UiNode AddButton(UiNode parent, string name, string text, bool primary, Action? onClick = null)
    {
        var theme = UiTheme.Default;
        return primary
            ? parent.Button(name, text, onClick, theme.Accent with { A = 0.95f }, Color.FromHex("#1466A8"), 24)
            : parent.Button(name, text, onClick, fontSize: 24);
    }

    private static void BuildGenericPopup(SceneObject obj)
    {
        var panel = BuildShell(obj, new Vector2(470, 360));
        var headline = AddHeadline(panel, "");
        UiNode message = null!, buttonArea = null!, close = null!;
        panel.Add("Message", m => message = m.Fill(34, 84, 34, 110).Text("", 22, UiTheme.Default.Text));
        panel.Add("ButtonArea", b => buttonArea = b.Bottom(64, 30, 30, 28)
            .Horizontal(18, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true));
        panel.Add("CloseButton", c => close = c.At(UiAnchor.TopRight, -30, -30, 44, 44).Circle(Color.FromHex("#1B2A4A"), 2f, UiTheme.Default.Accent.WithAlpha(0.6f))
            .Caption("X", 22, UiTheme.Default.Text, bold: true));
        var closeButton = close.Object.Add<Button>(b => b.TargetGraphic = close.Get<Image>());
        obj.AddComponent<Popup>();
        obj.Add<GenericPopup>(g =>
        {
            g.HeadlineText = headline;
            g.MessageText = message.Get<Label>();
            g.CloseButton = closeButton;
            g.ButtonArea = buttonArea.Object;
            g.ButtonTemplate = GenericPopupButton;
            g.ButtonAreaSpacing = [0f, 0f, 0f];
        });
    }

    private static void BuildGenericPopupButton(SceneObject obj)
    {
        var root = new UiNode(obj).Gradient(UiTheme.Default.ButtonTop, UiTheme.Default.ButtonBottom);
        var image = root.Get<Image>();
        image.CornerRadius = UiTheme.Default.Radius;
        image.OutlineWidth = 1.5f;
        image.OutlineColor = UiTheme.Default.Accent.WithAlpha(0.6f);
        root.Caption("", 24, UiTheme.Default.Text, bold: true);
        root.LayoutSize(preferredWidth: 170, preferredHeight: 64);
        obj.Add<Button>(b => b.TargetGraphic = image);
        obj.Add<GenericPopupButton>(b => b.Text = obj.GetComponentInChildren<Label>(true));
        obj.AddComponent<ButtonAudio>();
    }
}
