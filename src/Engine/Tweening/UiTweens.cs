/*
 * Builds ready-made tweens for UI components by wrapping a property in a getter and setter and
 * passing them to the Tween factories. The start value is read when the tween is first placed, not
 * when the method is called, so a delayed tween picks up whatever the property holds by then. The
 * component is also set as the target, which lets Tween.KillAll find the tween. The tween is
 * returned for further chaining and plays without a call to Play.
 */
using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tweening;

/// <summary>Tweens of UI properties; each targets its component, so destroying it stops the tween.</summary>
public static class UiTweens
{
    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);

    /// <summary>Fades the graphic's own colour alpha (images, labels).</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tween.To(() => graphic.Alpha, v => graphic.Alpha = v, alpha, duration).SetTarget(graphic);

    public static Tweener<Color> ColorTo(this Graphic graphic, Color color, float duration) =>
        Tween.To(() => graphic.Color, v => graphic.Color = v, color, duration).SetTarget(graphic);

    public static Tweener<Vector2> AnchorPosTo(this RectTransform rect, Vector2 position, float duration) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position, duration).SetTarget(rect);

    /// <summary>
    /// Each step reads the current position and replaces only Y, so this can run beside
    /// AnchorPosXTo. Running it beside AnchorPosTo makes both write Y, and the one ticked later
    /// wins.
    /// </summary>
    public static Tweener<float> AnchorPosYTo(this RectTransform rect, float y, float duration) =>
        Tween.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration).SetTarget(rect);

    public static Tweener<float> AnchorPosXTo(this RectTransform rect, float x, float duration) =>
        Tween.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, duration).SetTarget(rect);

    public static Tweener<Vector2> AnchorMinTo(this RectTransform rect, Vector2 anchor, float duration) =>
        Tween.To(() => rect.AnchorMin, v => rect.AnchorMin = v, anchor, duration).SetTarget(rect);

    public static Tweener<Vector2> AnchorMaxTo(this RectTransform rect, Vector2 anchor, float duration) =>
        Tween.To(() => rect.AnchorMax, v => rect.AnchorMax = v, anchor, duration).SetTarget(rect);

    public static Tweener<Vector2> PivotTo(this RectTransform rect, Vector2 pivot, float duration) =>
        Tween.To(() => rect.Pivot, v => rect.Pivot = v, pivot, duration).SetTarget(rect);

    /// <summary>
    /// Both components share one eased time: from (100, 40) to (200, 40), eased 0.5 gives (150,
    /// 40).
    /// </summary>
    public static Tweener<Vector2> SizeDeltaTo(this RectTransform rect, Vector2 size, float duration) =>
        Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, size, duration).SetTarget(rect);

    /// <summary>Types <paramref name="text"/> into the label (rich-text tags appear whole).</summary>
    public static TextTweener TypeText(this Label label, string text, float duration) =>
        Tween.Text(v => label.Text = v, text, duration).SetTarget(label);
}
