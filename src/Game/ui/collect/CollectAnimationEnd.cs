using System.Numerics;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>A place icons fly to; pulses and plays its sound when one arrives.</summary>
public sealed class CollectAnimationEnd : DependendBehaviour<RectTransform>
{
    public static readonly Vector3 StartByValue = new(0.02f, 0.02f, 0f);
    public static readonly Vector3 EndByValue = new(-0.02f, -0.02f, 0f);

    private CollectAnimationManager? _manager;

    public CollectEndPosition CollectEndPosition { get; set; }

    /// <summary>Sound event played on arrival; empty for silence.</summary>
    public string CollectSoundId { get; set; } = "HEADER_COLLECT";

    /// <summary>Where icons aim: the centre of the rect in canvas space.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var rect = Dependency;
            if (rect is null) return Transform.Position;
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            return (corners[0] + corners[2]) * 0.5f;
        }
    }

    protected override void OnStart()
    {
        _manager = CollectAnimationManager.Instance;
        if (_manager is null) return;
        _manager.AnimationReachedTarget += OnAnimationReachedTarget;
        _manager.AddEndPosition(this);
    }

    protected override void OnDestroy()
    {
        if (_manager is not null && CollectAnimationManager.Instance is not null)
        {
            _manager.AnimationReachedTarget -= OnAnimationReachedTarget;
            _manager.RemoveEndPosition(this);
        }
        _manager = null;
    }

    public void OnAnimationReachedTarget(CollectEndPosition position)
    {
        if (position != CollectEndPosition) return;
        if (!string.IsNullOrEmpty(CollectSoundId)) AudioEventPlayer.Current.Play(CollectSoundId, Owner, 99, alwaysPlay: true);
        // Blendable steps that cancel out: overlapping pulses add up and the target returns to its scale.
        Tween.Sequence()
            .Append(Transform.BlendableScaleBy(StartByValue, 0.1f).SetEase(Ease.OutCubic))
            .Append(Transform.BlendableScaleBy(EndByValue, 0.2f))
            .SetTarget(Owner);
    }
}
