using System.Numerics;

namespace Zephrane.Engine;

/// <summary>A camera pose: where a real camera should be.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}

public enum CameraBlendStyle
{
    /// <summary>Jumps at once.</summary>
    Cut,
    Linear,
    /// <summary>Smooth start and end.</summary>
    EaseInOut,
}

/// <summary>How a camera brain moves from one virtual camera to the next.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Duration)
{
    public static readonly CameraBlend Cut = new(CameraBlendStyle.Cut, 0f);

    /// <summary>Blend weight of the new camera after <paramref name="elapsed"/> seconds, 0..1.</summary>
    public float Weight(float elapsed)
    {
        if (Style == CameraBlendStyle.Cut || Duration <= 0f) return 1f;
        var t = Math.Clamp(elapsed / Duration, 0f, 1f);
        return Style == CameraBlendStyle.Linear ? t : t * t * (3f - 2f * t);
    }
}

/// <summary>
/// A camera pose that competes for a real camera: the <see cref="CameraBrain"/> drives its camera with
/// the enabled virtual camera of highest <see cref="Priority"/> (on a tie, the one enabled or given its
/// priority most recently) and blends when that changes.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private int _priority = 10;

    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            Stamp = ++WorldRegistry.Current.ActivationCounter;
        }
    }

    public float FieldOfView { get; set; } = 60f;

    /// <summary>When set, the camera sits at this target's position plus <see cref="FollowOffset"/> instead of its own.</summary>
    public Transform? Follow { get; set; }

    public Vector3 FollowOffset { get; set; }

    /// <summary>When set, the camera turns to look at this target instead of taking its own rotation.</summary>
    public Transform? LookAt { get; set; }

    internal long Stamp;

    public CameraPose Pose
    {
        get
        {
            var position = Follow is { } follow && follow.Owner.IsAlive() ? follow.Position + FollowOffset : Transform.Position;
            var rotation = Transform.Rotation;
            if (LookAt is { } target && target.Owner.IsAlive())
            {
                var d = target.Position - position;
                if (d.LengthSquared() > 1e-10f) rotation = Transform.LookRotation(d, Vector3.UnitY);
            }
            return new CameraPose(position, rotation, FieldOfView);
        }
    }

    protected override void OnEnable()
    {
        var registry = WorldRegistry.Current;
        Stamp = ++registry.ActivationCounter;
        registry.VirtualCameras.Add(this);
    }

    protected override void OnDisable() => WorldRegistry.Current.VirtualCameras.Remove(this);

    /// <summary>The enabled virtual camera that wins, or null when none is enabled.</summary>
    public static VirtualCamera? Highest()
    {
        VirtualCamera? best = null;
        var list = WorldRegistry.Current.VirtualCameras;
        for (var i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.Stamp > best.Stamp)) best = v;
        }
        return best;
    }
}

/// <summary>
/// Sits on a <see cref="Camera"/>'s object and moves it to the live virtual camera after the late
/// updates of behaviours (so rigs moved in late update are followed in the same frame).
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private CameraPose _blendFrom;
    private float _blendElapsed;
    private CameraBlend _blend;
    private bool _blending;

    public CameraBlend DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Blend on real time instead of scaled game time.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending => _blending;

    /// <summary>Raised when the live virtual camera changes: (previous, next).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? ActiveCameraChanged;

    protected internal override void OnLateUpdate()
    {
        var time = GameEngine.Current.Time;
        Step(IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Picks the live virtual camera and applies its (blended) pose to the camera.</summary>
    public void Step(float deltaSeconds)
    {
        var next = VirtualCamera.Highest();
        if (!ReferenceEquals(next, ActiveCamera))
        {
            var previous = ActiveCamera;
            ActiveCamera = next;
            if (previous is not null && next is not null && DefaultBlend.Style != CameraBlendStyle.Cut && DefaultBlend.Duration > 0f)
            {
                _blendFrom = CurrentPose();
                _blend = DefaultBlend;
                _blendElapsed = 0f;
                _blending = true;
            }
            else
            {
                _blending = false;
            }
            ActiveCameraChanged?.Invoke(previous, next);
        }
        else if (_blending)
        {
            _blendElapsed += Math.Max(0f, deltaSeconds);
        }

        if (next is null) return;
        var pose = next.Pose;
        if (_blending)
        {
            var w = _blend.Weight(_blendElapsed);
            pose = CameraPose.Lerp(_blendFrom, pose, w);
            if (w >= 1f) _blending = false;
        }
        Apply(pose);
    }

    private CameraPose CurrentPose()
    {
        var camera = GetComponent<Camera>();
        return new CameraPose(Transform.Position, Transform.Rotation, camera?.FieldOfView ?? 60f);
    }

    private void Apply(CameraPose pose)
    {
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = pose.FieldOfView;
    }
}
