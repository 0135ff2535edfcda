using System.Numerics;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>One flying icon of a collect animation; pooled.</summary>
public sealed class CollectAnimation : PooledBehaviour
{
    public RectTransform? Rect { get; set; }
    public CanvasGroup? Group { get; set; }
    public Image? Image { get; set; }

    public float InitialMoveDuration { get; set; } = 0.25f;
    public float InitialShowDuration { get; set; } = 0.15f;
    public float FlyDuration { get; set; } = 0.6f;
    public float FadeInDuration { get; set; } = 0.15f;

    /// <summary>
    /// The icon's timeline, unplayed: after the delay it fades in while growing to 1.5 and moving to the gathering point,
    /// shows there, then flies along the path while fading and shrinking, reports the arrival and returns to its pool.
    /// </summary>
    public Sequence BuildSequence(Vector3 startPosition, CollectEndPosition collectEndPosition, float delay, IReadOnlyList<Vector3> pathPoints,
        Sprite? sprite, Action<CollectEndPosition> targetReachedCallback)
    {
        var rect = Rect ??= GetComponent<RectTransform>();
        var group = Group ??= GetComponent<CanvasGroup>();
        var image = Image ??= GetComponent<Image>();
        var transform = Transform;

        if (group is not null) group.Alpha = 0f;
        if (image is not null)
        {
            image.Sprite = sprite;
            if (sprite is not null && rect is not null) rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        }

        var sequence = Tween.Sequence();
        sequence.AppendInterval(delay);
        if (group is not null) sequence.Append(group.FadeTo(1f, FadeInDuration));
        sequence.Join(transform.ScaleTo(1.5f, InitialMoveDuration));
        sequence.Join(transform.MoveTo(startPosition, InitialMoveDuration));
        sequence.AppendInterval(InitialShowDuration);
        if (group is not null) sequence.Append(group.FadeTo(0.2f, FlyDuration).SetEase(Ease.InSine));
        sequence.Join(transform.ScaleTo(0.66f, FlyDuration).SetEase(Ease.InSine));
        sequence.Join(transform.PathTo(pathPoints, FlyDuration, PathType.Linear, PathMode.Full3D, 10).SetEase(Ease.InSine));
        sequence.AppendCallback(() => targetReachedCallback(collectEndPosition));
        sequence.OnComplete(RequestFree);
        sequence.SetEase(Ease.InOutCirc);
        return sequence;
    }
}
