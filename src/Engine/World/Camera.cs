using System.Numerics;

namespace Zephrane.Engine;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills the viewport with <see cref="Camera.BackgroundColor"/> and clears depth.</summary>
    SolidColor,
    /// <summary>Keeps the colours of cameras drawn before, clears depth (overlay cameras).</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// Looks along its transform's forward axis (+z) with its up axis (+y) up and +x to the right, so a
/// camera at z = -10 with no rotation sees the plane z = 0 as the 2D game expects it.
/// <para>Screen points are in the 540x960 logical portrait screen: origin top left, y down, the third
/// component being the distance in front of the camera (along its forward axis). Viewport points are
/// the same in 0..1 of the camera's own viewport.</para>
/// Cameras draw in ascending <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    public const float ScreenWidth = 540f;
    public const float ScreenHeight = 960f;

    private float _fieldOfView = 60f;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    public bool Orthographic
    {
        get => Projection == CameraProjection.Orthographic;
        set => Projection = value ? CameraProjection.Orthographic : CameraProjection.Perspective;
    }

    /// <summary>Vertical field of view in degrees (perspective), kept within 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Half the viewport height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Part of the screen drawn to, normalised (0,0 top left; 1,1 bottom right).</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.02f, 0.02f, 0.05f);

    /// <summary>Object layers drawn (bit per layer); everything by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Whether the scene's fog applies to what this camera draws (a gameplay camera over a fogged backdrop turns it off).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>
    /// Set while screens cover what this camera shows (it shows through their panels only dimly): a window may show
    /// the picture it drew when this was set instead of drawing the camera again each frame.
    /// </summary>
    public bool Backdrop { get; set; }

    /// <summary>
    /// When set, the camera draws into this image (sized by it, viewport ignored) before the screen's
    /// layers, for a UI image to show; screen cameras and <see cref="Main"/> skip it. Headless hosts draw nothing into it.
    /// </summary>
    public PixelImage? TargetImage { get; set; }

    internal long EnableStamp;

    /// <summary>The first enabled camera tagged "MainCamera"; else the enabled camera of lowest depth.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = WorldRegistry.Current.SortedCameras();
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].TargetImage is null && cameras[i].CompareTagSafe(MainCameraTag)) return cameras[i];
            }
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].TargetImage is null) return cameras[i];
            }
            return null;
        }
    }

    /// <summary>The enabled cameras in drawing order (ascending depth).</summary>
    public static IReadOnlyList<Camera> AllCameras => WorldRegistry.Current.SortedCameras();

    /// <summary>The viewport in logical screen pixels.</summary>
    public ViewportRect PixelRect
    {
        get
        {
            if (TargetImage is { } target) return new ViewportRect(0f, 0f, target.Width, target.Height);
            var v = Viewport;
            return new ViewportRect(v.X * ScreenWidth, v.Y * ScreenHeight, v.Width * ScreenWidth, v.Height * ScreenHeight);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    public bool DrawsLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space: x right, y up, z forward (distance in front of the camera).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space (row vectors, as System.Numerics multiplies): x and y in -1..1 with y up,
    /// z in -1..1 from the near to the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = NearClip;
            var f = FarClip;
            if (Orthographic)
            {
                var h = OrthographicSize;
                var w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var cot = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                cot / Aspect, 0, 0, 0,
                0, cot, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Half extents of the view at a distance in front of the camera, in world units.</summary>
    public Vector2 HalfExtentsAt(float distance)
    {
        var h = Orthographic ? OrthographicSize : distance * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector2(h * Aspect, h);
    }

    public Vector2 ScreenToViewport(Vector2 screen)
    {
        var r = PixelRect;
        // A viewport with no width or height has only its centre (no division by zero into NaN points).
        return new Vector2(r.Width != 0f ? (screen.X - r.X) / r.Width : 0.5f, r.Height != 0f ? (screen.Y - r.Y) / r.Height : 0.5f);
    }

    public Vector2 ViewportToScreen(Vector2 viewport)
    {
        var r = PixelRect;
        return new Vector2(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height);
    }

    /// <summary>Viewport point (x, y in 0..1 from the top left, z the distance in front) to world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtentsAt(viewport.Z);
        var local = new Vector3((viewport.X * 2f - 1f) * half.X, (1f - viewport.Y * 2f) * half.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>World point to viewport point; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var half = HalfExtentsAt(local.Z);
        if (half.X == 0f || half.Y == 0f) return new Vector3(0.5f, 0.5f, local.Z);
        return new Vector3((local.X / half.X + 1f) * 0.5f, (1f - local.Y / half.Y) * 0.5f, local.Z);
    }

    /// <summary>Screen point (logical pixels; z the distance in front of the camera) to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ScreenToViewport(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(v, screen.Z));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = ViewportToScreen(new Vector2(v.X, v.Y));
        return new Vector3(s, v.Z);
    }

    /// <summary>A ray from the near plane through the screen point; the direction is normalised.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewport(screen));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClip));
        var far = ViewportToWorldPoint(new Vector3(viewport, FarClip));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    protected override void OnEnable()
    {
        var registry = WorldRegistry.Current;
        EnableStamp = ++registry.ActivationCounter;
        registry.Cameras.Add(this);
    }

    protected override void OnDisable() => WorldRegistry.Current.Cameras.Remove(this);

    private bool CompareTagSafe(string tag) => Owner.Tag == tag;
}
