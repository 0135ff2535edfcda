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

    /// <summary>
    /// The menu's box: Top sits above the popups' titles and the map's planet highlights, Bottom below the popups the
    /// lessons explain (the insurance popup ends at 680) and above the footer.
    /// </summary>
    public static readonly TutorialBoxLayout MenuLayout = new(504f, 164f, 0f, 374f, 60f, -286f, 20f);

    /// <summary>
    /// The mission's box: narrower and to the left, clear of the special-weapon column on the right; Top below the
    /// header's bars and bonus goal, Bottom above the cargo counter and overcharge bar.
    /// </summary>
    public static readonly TutorialBoxLayout MissionLayout = new(420f, 176f, -48f, 270f, 60f, -282f, 18f);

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
        var frame = mask.Object.Add<CutoutFrame>(f => f.Images = [mask.Object.Find("Glow")!.GetComponent<Image>()!, mask.Object.Find("Frame")!.GetComponent<Image>()!]);
        dim.Get<CutoutImage>().Cutout = mask.Get<RectTransform>();
        blocker.Object.SetActive(false);

        UiNode dialogue = null!, container = null!, portrait = null!, text = null!, hint = null!, back = null!;
        canvas.Add("Dialogue", d => dialogue = d.Fill().Group(0f, true, false)
            .Add("Box", b => container = b.At(UiAnchor.Center, MenuLayout.X, 0, MenuLayout.Width, MenuLayout.Height)
                .Panel(new Color(0.03f, 0.06f, 0.13f, 0.98f), 18, theme.Accent.WithAlpha(0.7f), 2f)
                .Add("Speaker", s => portrait = s.At(UiAnchor.TopLeft, 62, -62, 96, 96).Pivot(0.5f, 0.5f))
                .Add("Name", n => n.At(UiAnchor.TopLeft, 7, -114, 110, 22).Text(UiText.Translate("tutorial_speaker_name"), 14, theme.Accent, bold: true))
                .Add("Text", t => text = t.Fill(124, 14, 16, 36).Text("", MenuLayout.FontSize, theme.Text, TextAlignment.TopLeft))
                // Bright and bold on a lit strip that blinks with it, so it reads wherever the box stands.
                .Add("HintBack", h => back = h.At(UiAnchor.BottomRight, -12, 8, 210, 26).Pivot(1f, 0f)
                    .Image(theme.Accent.WithAlpha(0.2f), 13, raycastTarget: false).With(n =>
                    {
                        var image = n.Get<Image>();
                        image.OutlineWidth = 1.5f;
                        image.OutlineColor = theme.Accent.WithAlpha(0.85f);
                    })
                    .Add("Hint", t => hint = t.Fill(8, 0, 8, 0).Text(UiText.Translate("tutorial_tap_to_continue"), 15, theme.Accent, bold: true, wrap: false)))));
        back.Get<Image>().Tint = Color.White.WithAlpha(0f);
        back.Object.Add<HintBacking>(b => { b.Hint = hint.Get<Label>(); b.Back = back.Get<Image>(); });
        BuildSpeaker(portrait, theme);

        UiNode tap = null!;
        canvas.Add("TapHandler", t => tap = t.Fill().Component<TapHandler>(h => h.Color = Color.Clear));
        var handler = tap.Get<TapHandler>();
        handler.Main = tap.Get<RectTransform>();
        handler.Mask = mask.Get<RectTransform>();

        var typewriter = text.Object.Add<DialogueTypewriter>(w => w.Label = text.Get<Label>());
        var built = canvas.Object.Add<TutorialOverlay>(o =>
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
            o.DefaultLayout = MenuLayout;
            o.ApplyLayout(MenuLayout);
        });
        frame.Overlay = built;
        return built;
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

/// <summary>Fades the hint's strip with the hint, which alone is blinked.</summary>
internal sealed class HintBacking : Behaviour
{
    public Label? Hint { get; set; }
    public Image? Back { get; set; }

    protected override void OnLateUpdate()
    {
        if (Hint is null || Back is null) return;
        var alpha = Hint.Alpha;
        if (Back.Tint.A != alpha) Back.Tint = Color.White.WithAlpha(alpha);
    }
}

/// <summary>
/// The cut-out's drawn frame fades out while a highlight that follows a world object (a ship flying in past the
/// header) reaches, glow included, over one of the scene's keep-clear controls: no lines across the bars there.
/// Highlights placed on controls keep their frame.
/// </summary>
public sealed class CutoutFrame : Behaviour
{
    /// <summary>How far the glow reaches past the cut-out's edge.</summary>
    public const float Reach = 9f;

    private const float FadeSpeed = 8f;
    private float _alpha = 1f;

    public Image[] Images { get; set; } = [];

    public TutorialOverlay? Overlay { get; set; }

    /// <summary>Controls the frame is never drawn over; set by the scene that shows them.</summary>
    public RectTransform[] KeepClear { get; set; } = [];

    /// <summary>The frame's current opacity.</summary>
    public float Alpha => _alpha;

    protected override void OnLateUpdate()
    {
        var target = OverlapsKeepClear() ? 0f : 1f;
        if (_alpha == target) return;
        var step = FadeSpeed * GameTime.UnscaledDeltaTime;
        _alpha = target > _alpha ? MathF.Min(target, _alpha + step) : MathF.Max(target, _alpha - step);
        foreach (var image in Images) image.Tint = Color.White.WithAlpha(_alpha);
    }

    private bool OverlapsKeepClear()
    {
        if (KeepClear.Length == 0 || Overlay is not { IsFollowingWorldObject: true } || GetComponent<RectTransform>() is not { } rect) return false;
        // The removed cut-out has no size: nothing is drawn.
        if (rect.Rect.Width <= 0f || rect.Rect.Height <= 0f) return false;
        var mine = ScreenRect(rect, Reach);
        foreach (var other in KeepClear)
        {
            if (!other.IsAlive() || !other.Owner.ActiveInHierarchy) continue;
            var theirs = ScreenRect(other, 0f);
            if (mine.XMin < theirs.XMax && theirs.XMin < mine.XMax && mine.YMin < theirs.YMax && theirs.YMin < mine.YMax) return true;
        }
        return false;
    }

    private static UiRect ScreenRect(RectTransform rect, float grow)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var minX = MathF.Min(corners[0].X, corners[2].X) - grow;
        var minY = MathF.Min(corners[0].Y, corners[2].Y) - grow;
        return new UiRect(minX, minY, MathF.Abs(corners[2].X - corners[0].X) + 2f * grow, MathF.Abs(corners[2].Y - corners[0].Y) + 2f * grow);
    }
}
