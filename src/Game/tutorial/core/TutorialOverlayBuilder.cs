using System.Numerics;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Tutorial;

/// <summary>Builds the tutorial overlay's canvas: dim layer with its cut-out and frame, dialogue box with its speaker, tap handler.</summary>
public static class TutorialOverlayBuilder
{
    /// <summary>Above the menu, the HUD and every popup; below the start-up and loading canvases.</summary>
    public const int CanvasOrder = 800;

    private static readonly Color Dim = new(0.01f, 0.015f, 0.04f, 0.75f);

    public static TutorialOverlay Create(Scene scene)
    {
        var theme = UiTheme.Default;
        var canvas = UiNode.ScreenCanvas(scene, "TutorialCanvas", sortOrder: CanvasOrder);

        UiNode dim = null!, mask = null!, blocker = null!;
        canvas.Add("Dim", d => dim = d.Fill().Group(0f, true, false).Component<CutoutImage>(c => c.Color = Dim));
        dim.Add("Mask", m => mask = m.At(UiAnchor.BottomLeft, CutoutPlacement.Hidden.X, CutoutPlacement.Hidden.Y, 0, 0).Pivot(0.5f, 0.5f)
            .Add("Glow", g => g.Fill(-9, -9, -9, -9).Image(Color.Clear, 16, raycastTarget: false).With(n =>
            {
                var image = n.Get<Image>();
                image.OutlineWidth = 6f;
                image.OutlineColor = theme.Accent.WithAlpha(0.22f);
            }))
            .Add("Frame", f => f.Fill(-3, -3, -3, -3).Image(Color.Clear, 10, raycastTarget: false).With(n =>
            {
                var image = n.Get<Image>();
                image.OutlineWidth = 2.5f;
                image.OutlineColor = theme.Accent.WithAlpha(0.95f);
            }))
            .Add("TouchBlocker", b => blocker = b.Fill().Image(Color.Clear)));
        mask.Get<RectTransform>().Pivot = new Vector2(0.5f, 0.5f);
        dim.Get<CutoutImage>().Cutout = mask.Get<RectTransform>();
        blocker.Object.SetActive(false);

        UiNode dialogue = null!, container = null!, portrait = null!, text = null!, hint = null!;
        canvas.Add("Dialogue", d => dialogue = d.Fill().Group(0f, true, false)
            .Add("Box", b => container = b.At(UiAnchor.Center, 0, 0, 504, 176)
                .Panel(new Color(0.03f, 0.06f, 0.13f, 0.96f), 18, theme.Accent.WithAlpha(0.7f), 2f)
                .Add("Speaker", s => portrait = s.At(UiAnchor.TopLeft, 62, -62, 96, 96).Pivot(0.5f, 0.5f))
                .Add("Name", n => n.At(UiAnchor.TopLeft, 7, -114, 110, 22).Text(UiText.Translate("tutorial_speaker_name"), 14, theme.Accent, bold: true))
                .Add("Text", t => text = t.Fill(124, 16, 18, 34).Text("", 20, theme.Text, TextAlignment.TopLeft))
                .Add("Hint", h => hint = h.At(UiAnchor.BottomRight, -18, 8, 300, 22).Pivot(1f, 0f)
                    .Text(UiText.Translate("tutorial_tap_to_continue"), 14, theme.TextDim, TextAlignment.Right))));
        BuildSpeaker(portrait, theme);

        UiNode tap = null!;
        canvas.Add("TapHandler", t => tap = t.Fill().Component<TapHandler>(h => h.Color = Color.Clear));
        var handler = tap.Get<TapHandler>();
        handler.Main = tap.Get<RectTransform>();
        handler.Mask = mask.Get<RectTransform>();

        var typewriter = text.Object.Add<DialogueTypewriter>(w => w.Label = text.Get<Label>());
        return canvas.Object.Add<TutorialOverlay>(o =>
        {
            o.OverlayCanvasGroup = dim.Get<CanvasGroup>();
            o.HighlightTouchBlocker = blocker.Object;
            o.MaskTransform = mask.Get<RectTransform>();
            o.TapHandler = handler;
            o.DialogueCanvasGroup = dialogue.Get<CanvasGroup>();
            o.DialogueContainer = container.Get<RectTransform>();
            o.DialogueText = text.Get<Label>();
            o.TapToProceedText = hint.Get<Label>();
            o.DialogueTextAnimator = typewriter;
            o.RewardStartTransform = portrait.Get<RectTransform>();
            o.FadeDuration = 0.25f;
            o.YPosTop = 300f;
            o.YPosCenter = 60f;
            o.YPosBottom = -250f;
        });
    }

    // The speaker: a pilot's helmet with a lit visor in a ringed badge, drawn from shapes.
    private static void BuildSpeaker(UiNode portrait, UiTheme theme)
    {
        portrait.Circle(new Color(0.05f, 0.12f, 0.24f), 2.5f, theme.Accent)
            .Add("Halo", h => h.Fill(6, 6, 6, 6).Circle(new Color(0.08f, 0.2f, 0.36f)).With(n => n.Get<Image>().RaycastTarget = false))
            .Add("Shoulders", s => s.At(UiAnchor.Bottom, 0, 6, 64, 22).Image(new Color(0.32f, 0.4f, 0.52f), 10, raycastTarget: false))
            .Add("Helmet", h => h.At(UiAnchor.Center, 0, 6, 54, 58).Circle(new Color(0.82f, 0.86f, 0.92f)).With(n => n.Get<Image>().RaycastTarget = false)
                .Add("Visor", v => v.At(UiAnchor.Center, 0, 2, 40, 20).Image(new Color(0.15f, 0.85f, 1f), 9, raycastTarget: false)
                    .Add("Shine", sh => sh.At(UiAnchor.TopLeft, 10, -5, 12, 4).Image(new Color(0.85f, 1f, 1f, 0.9f), 2, raycastTarget: false)))
                .Add("Stripe", st => st.At(UiAnchor.Top, 0, -3, 8, 14).Image(theme.AccentWarm, 3, raycastTarget: false)));
        portrait.Get<Image>().RaycastTarget = false;
    }
}
