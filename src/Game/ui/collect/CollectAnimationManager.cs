using System.Numerics;
using Vellmar.Pooling;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>
/// Flies bursts of reward icons from a screen point to a registered <see cref="CollectAnimationEnd"/>. Positions are
/// canvas points (logical pixels, origin lower left, y up). Flights run on unscaled time, so a paused game does not stop them.
/// </summary>
public sealed class CollectAnimationManager : Singleton<CollectAnimationManager>
{
    private readonly List<CollectAnimationEnd> _endPositions = new();

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>The screen-space parent the icons fly under.</summary>
    public RectTransform? CollectRectTransform { get; set; }

    /// <summary>Progress along x and along y as functions of the path position 0..1.</summary>
    public Curve XCurve { get; set; } = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve YCurve { get; set; } = Curve.Linear(0f, 0f, 1f, 1f);

    public CollectAnimation? CollectAnimationTemplate { get; set; }

    public Vector2 MidOffset { get; set; } = new(0f, 100f);

    /// <summary>Radius in screen pixels of the random gathering area around the screen centre.</summary>
    public float DirectionMultiplier { get; set; } = 200f;

    public int MaxAmount { get; set; } = 30;

    public event Action<CollectEndPosition>? AnimationStarted;
    public event Action<CollectEndPosition>? AnimationEnded;
    public event Action<CollectEndPosition>? AnimationReachedTarget;

    public IReadOnlyList<CollectAnimationEnd> EndPositions => _endPositions;

    protected override void OnStart()
    {
        var template = CollectAnimationTemplate;
        var parent = CollectRectTransform;
        if (template is null || parent is null) return;
        // Make the pool now and keep it with this service, so it outlives scene loads too.
        template.GetInstance(parent.Transform, false)?.RequestFree();
        ObjectPool.GetPool(template).Owner.SetParent(Owner, true);
    }

    /// <summary>Starts a flight of at most <see cref="MaxAmount"/> icons and does not wait for it.</summary>
    public void PlayCollectAnimation(int amount, int duration, Vector2 startPosition, CollectEndPosition collectEndPosition, Sprite? sprite, bool hasRandomDirection) =>
        PlayAnimation(Math.Min(amount, MaxAmount), duration, startPosition, collectEndPosition, sprite, hasRandomDirection).Forget();

    /// <summary>Like <see cref="PlayCollectAnimation"/>; completes when the last icon has finished.</summary>
    public Task PlayCollectAnimationAsync(int amount, int duration, Vector2 startPosition, CollectEndPosition collectEndPosition, Sprite? sprite, bool hasRandomDirection) =>
        PlayAnimation(Math.Min(amount, MaxAmount), duration, startPosition, collectEndPosition, sprite, hasRandomDirection);

    /// <summary>One request: icon starts spread evenly over <paramref name="duration"/> milliseconds.</summary>
    public async Task PlayAnimation(int amount, int duration, Vector2 startPosition, CollectEndPosition collectEndPosition, Sprite? sprite, bool hasRandomDirection)
    {
        if (amount == 0) return;
        var sequence = Tween.Sequence().SetUpdate(true);
        for (var i = 0; i < amount; i++)
        {
            var delay = duration / (float)amount * 0.001f * i;
            sequence.Join(BuildCollectAnimation(startPosition, collectEndPosition, delay, sprite, hasRandomDirection));
        }
        AnimationStarted?.Invoke(collectEndPosition);
        sequence.Play();
        await sequence.AsTask();
        AnimationEnded?.Invoke(collectEndPosition);
    }

    /// <summary>One icon's timeline towards the first target registered for the position, as that target stands now.</summary>
    public Tween BuildCollectAnimation(Vector2 startPosition, CollectEndPosition collectEndPosition, float delay, Sprite? sprite, bool hasRandomDirection)
    {
        var target = _endPositions.FirstOrDefault(e => e.CollectEndPosition == collectEndPosition)
            ?? throw new InvalidOperationException("No CollectAnimationEnd is registered for " + collectEndPosition + ".");
        var template = CollectAnimationTemplate ?? throw new InvalidOperationException("The collect animation has no icon template.");
        var parent = CollectRectTransform ?? throw new InvalidOperationException("The collect animation has no container.");
        var end = target.WorldCenter;

        Vector2 gather;
        if (hasRandomDirection)
        {
            var screen = UiSystem.CurrentOrNull?.ScreenSize ?? new Vector2(540f, 960f);
            var c = EngineRandom.InsideUnitCircle;
            gather = new Vector2(screen.X * 0.5f + c.X * DirectionMultiplier, screen.Y * 0.5f + c.Y * DirectionMultiplier);
        }
        else
        {
            gather = startPosition;
        }
        var s = gather + MidOffset;

        var path = new Vector3[21];
        for (var k = 0; k <= 20; k++)
        {
            var t = k / 20f;
            path[k] = new Vector3(s.X + (end.X - s.X) * XCurve.Evaluate(t), s.Y + (end.Y - s.Y) * YCurve.Evaluate(t), 0f);
        }

        // Not reset: a reused icon keeps the scale its last flight left.
        var icon = template.GetInstance(parent.Transform, false) ?? throw new InvalidOperationException("The icon pool handed out nothing.");
        icon.Transform.Position = new Vector3(startPosition.X, startPosition.Y, 0f);
        return icon.BuildSequence(new Vector3(s, 0f), collectEndPosition, delay, path, sprite, InvokeAnimationReachedTarget);
    }

    public void AddEndPosition(CollectAnimationEnd end)
    {
        if (!_endPositions.Contains(end)) _endPositions.Add(end);
    }

    public void RemoveEndPosition(CollectAnimationEnd end) => _endPositions.Remove(end);

    public void InvokeAnimationReachedTarget(CollectEndPosition position) => AnimationReachedTarget?.Invoke(position);
}
