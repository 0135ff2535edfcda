using System.Numerics;
using Drom.Util;
using Vellmar.Collision;
using Vellmar.Pooling;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// The mission's play areas, computed once from the main camera and the logical screen and then kept for
/// the life of the app: every on-screen rule asks here.
/// </summary>
public sealed class CameraBoundsManager : DynamicSingleton<CameraBoundsManager>
{
    public static readonly Vector2 PLAYFIELD_MULTIPLIER = new(0.95f, 0.95f);
    public static readonly Vector2 OUTFIELD_MULTIPLIER = new(1.1f, 1.1f);
    public static readonly Vector2 KILLBOX_MULTIPLIER = new(1.2f, 1.2f);
    public static readonly Vector2 BOUNCEMOVER_MULTIPLIER = new(0.95f, 0.95f);

    private PlayAreas _areas;
    private Bounds2D _flatPlayfield;
    private bool _boundsInitialized;

    public override bool IsDontDestroyOnLoad => true;

    public Bounds UnadjustedCameraBounds => Areas.UnadjustedCameraBounds;

    public Bounds CameraBounds => Areas.CameraBounds;

    public Bounds OffsettedCameraBounds => Areas.OffsettedCameraBounds;

    public Bounds PlayfieldBounds => Areas.PlayfieldBounds;

    public Bounds DamageBounds => Areas.DamageBounds;

    public Bounds OutfieldBounds => Areas.OutfieldBounds;

    public Bounds KillboxBounds => Areas.KillboxBounds;

    public Bounds BounceMoverBounds => Areas.BounceMoverBounds;

    public Vector2 PositionMultiplier => Areas.PositionMultiplier;

    /// <summary>The x and y extent of <see cref="PlayfieldBounds"/>: every enemy gun tests it each frame, so it is kept, not rebuilt from the box.</summary>
    public Bounds2D FlatPlayfield
    {
        get
        {
            if (!_boundsInitialized) CalculateBounds();
            return _flatPlayfield;
        }
    }

    public bool IsComputed => _boundsInitialized;

    // By reference: the enemy guns ask for one of the areas every frame, and the areas are many boxes.
    private ref readonly PlayAreas Areas
    {
        get
        {
            if (!_boundsInitialized) CalculateBounds();
            return ref _areas;
        }
    }

    /// <summary>From the main camera and the logical screen (never window pixels); no camera leaves everything zero and retries later.</summary>
    public void CalculateBounds()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        _areas = PlayAreas.Compute(new Vector2(Camera.ScreenWidth, Camera.ScreenHeight), camera.Transform.Position,
            (x, y, depth) => camera.ScreenToWorldPoint(new Vector3(x, y, depth)));
        _flatPlayfield = Bounds2D.Flat(_areas.PlayfieldBounds);
        _boundsInitialized = true;
    }
}

/// <summary>Every play area of a mission camera; the screen origin is top left, so the far corner is (W, 0).</summary>
public readonly record struct PlayAreas(
    Bounds UnadjustedCameraBounds,
    Bounds CameraBounds,
    Bounds OffsettedCameraBounds,
    Bounds PlayfieldBounds,
    Bounds DamageBounds,
    Bounds OutfieldBounds,
    Bounds KillboxBounds,
    Bounds BounceMoverBounds,
    Vector2 PositionMultiplier)
{
    /// <param name="screen">Screen width and height in pixels.</param>
    /// <param name="cameraPosition">The camera, at (x, y, -d) looking along +z.</param>
    /// <param name="screenToWorld">Screen point and depth in front of the camera to world space.</param>
    public static PlayAreas Compute(Vector2 screen, Vector3 cameraPosition, Func<float, float, float, Vector3> screenToWorld)
    {
        var w0 = screen.X;
        var h0 = screen.Y;
        var depth = 2f * MathF.Abs(cameraPosition.Z);
        var p = screenToWorld(w0, 0f, depth);
        var c = new Vector3(cameraPosition.X, cameraPosition.Y, 0f);
        var unadjusted = Bounds.FromCenterSize(c, p);

        var w = p.X;
        var h = p.Y;
        if (w0 / h0 > 0.5625f) w = h * 0.0625f * 9f;
        var camera = Bounds.FromCenterSize(c, new Vector3(w, h, p.Z));
        var playfield = Bounds.FromCenterSize(c, new Vector3(w * CameraBoundsManager.PLAYFIELD_MULTIPLIER.X, h * CameraBoundsManager.PLAYFIELD_MULTIPLIER.Y, 0f));
        var outfield = Bounds.FromCenterSize(c, new Vector3(w * CameraBoundsManager.OUTFIELD_MULTIPLIER.X, h * CameraBoundsManager.OUTFIELD_MULTIPLIER.Y, 0f));
        var killbox = Bounds.FromCenterSize(c, new Vector3(w * CameraBoundsManager.KILLBOX_MULTIPLIER.X, h * CameraBoundsManager.KILLBOX_MULTIPLIER.Y, 0f));
        var offsetted = Bounds.FromCenterSize(camera.Center, new Vector3(w + 3f, h + 2f, p.Z));
        var damage = Bounds.FromCenterSize(playfield.Center, new Vector3(w * 0.95f + 1.5f, h * 0.95f + 1.5f, 0f));

        var q = screenToWorld(w0, h0 * 0.4f, depth);
        var bounce = Bounds.FromCenterSize(c, new Vector3(q.X * CameraBoundsManager.BOUNCEMOVER_MULTIPLIER.X, q.Y * CameraBoundsManager.BOUNCEMOVER_MULTIPLIER.Y, 0f));

        var multiplier = w0 >= h0
            ? new Vector2(w0 / h0 / 0.5625f, h0 / w0 / 0.5625f)
            : new Vector2(w0 / h0 / 0.5625f, h0 / w0 / 1.7777778f);
        return new PlayAreas(unadjusted, camera, offsetted, playfield, damage, outfield, killbox, bounce, multiplier);
    }
}

/// <summary>Four walls around a box centred on this object; adjacent walls overlap at the corners.</summary>
public abstract class Colliderbox : Behaviour
{
    public BoxCollider2D? TopCollider { get; set; }

    public BoxCollider2D? RightCollider { get; set; }

    public BoxCollider2D? BottomCollider { get; set; }

    public BoxCollider2D? LeftCollider { get; set; }

    /// <summary>Wall thickness.</summary>
    public float Width { get; set; } = 0.5f;

    public abstract Bounds BoundingBox { get; }

    protected override void OnCreate() => SetUp();

    public virtual void SetUp()
    {
        var size = BoundingBox.Size;
        var wb = size.X;
        var hb = size.Y;
        var t = Width;
        Place(LeftCollider ??= Owner.AddComponent<BoxCollider2D>(), new Vector2(t, hb + t), new Vector2(-wb / 2f - t / 2f, 0f));
        Place(RightCollider ??= Owner.AddComponent<BoxCollider2D>(), new Vector2(t, hb + t), new Vector2(wb / 2f + t / 2f, 0f));
        Place(TopCollider ??= Owner.AddComponent<BoxCollider2D>(), new Vector2(wb + t, t), new Vector2(0f, hb / 2f + t / 2f));
        Place(BottomCollider ??= Owner.AddComponent<BoxCollider2D>(), new Vector2(wb + t, t), new Vector2(0f, -hb / 2f - t / 2f));
    }

    private static void Place(BoxCollider2D collider, Vector2 size, Vector2 offset)
    {
        collider.Size = size;
        collider.Offset = offset;
    }
}

/// <summary>The walls that keep the ship on the playfield.</summary>
public sealed class Playfieldbox : Colliderbox
{
    public override Bounds BoundingBox => CameraBoundsManager.Instance?.PlayfieldBounds ?? default;
}

/// <summary>The walls of the band bouncing enemies move in.</summary>
public sealed class Bouncebox : Colliderbox
{
    public override Bounds BoundingBox => CameraBoundsManager.Instance?.BounceMoverBounds ?? default;
}

/// <summary>Marks an object that survives leaving the kill box.</summary>
public sealed class IgnoreKillBox : Behaviour
{
}

/// <summary>
/// One trigger the size of the kill box: whatever leaves it goes back to its pool or is destroyed, except
/// the ship's layer and objects marked <see cref="IgnoreKillBox"/>. Colliders switched off inside it are not
/// taken as leaving.
/// </summary>
public sealed class Killbox : Colliderbox
{
    private readonly List<ColliderListener2D> _subscribed = new();

    public BoxCollider2D? Collider { get; set; }

    public List<ColliderListener2D> ColliderListeners { get; } = new();

    public override Bounds BoundingBox => CameraBoundsManager.Instance?.KillboxBounds ?? default;

    protected override void OnCreate()
    {
        SetUp();
        foreach (var listener in ColliderListeners)
        {
            listener.OnColliderTriggerExit += OnTriggerExit;
            _subscribed.Add(listener);
        }
    }

    public override void SetUp()
    {
        Collider ??= Owner.GetComponent<BoxCollider2D>() ?? Owner.AddComponent<BoxCollider2D>();
        var size = BoundingBox.Size;
        Collider.Size = new Vector2(size.X, size.Y);
        Collider.Offset = Vector2.Zero;
        Collider.IsTrigger = true;
        Collider.ExitWhenOtherDisabled = false;
    }

    protected override void OnDestroy()
    {
        foreach (var listener in _subscribed) listener.OnColliderTriggerExit -= OnTriggerExit;
        _subscribed.Clear();
    }

    private void OnTriggerExit(object? sender, TriggerEventArgs2D e) => Remove(e.Other.Owner);

    /// <summary>What leaving the kill box does to an object.</summary>
    internal static void Remove(SceneObject obj)
    {
        if (obj.Layer == MissionLayers.Player || obj.GetComponent<IgnoreKillBox>() is not null) return;
        var pooled = ObjectPoolManager.ExistingInstance?.Get(obj);
        if (pooled is not null) pooled.RequestFree();
        else obj.Destroy();
    }
}

/// <summary>Finds the object a hit box stands for; an entry exists exactly while the hit box is enabled.</summary>
public sealed class ColliderRelation : Behaviour
{
    private static readonly Dictionary<Collider2D, SceneObject> _relations = new();

    private Collider2D? _myCollider;
    private SceneObject? _gameObject;
    private bool _isSubscribed;

    public static IReadOnlyDictionary<Collider2D, SceneObject> Relations => _relations;

    public Collider2D? MyCollider
    {
        get => _myCollider ??= Owner.GetComponent<Collider2D>();
        set => _myCollider = value;
    }

    public SceneObject GameObject => _gameObject ??= Owner;

    public bool IsSubscribed => _isSubscribed;

    /// <summary>Replaces the owner while registered; does nothing at all while not.</summary>
    public void SetGameObject(SceneObject owner)
    {
        if (!_isSubscribed || MyCollider is null) return;
        _gameObject = owner;
        _relations[MyCollider] = owner;
    }

    public static SceneObject? GetGameObjectForCollider(Collider2D collider)
    {
        if (_relations.TryGetValue(collider, out var owner)) return owner;
        Log.Warning(string.Format("No such key: {0} in ColliderRelation Dictionary", collider));
        return null;
    }

    protected override void OnEnable()
    {
        if (MyCollider is null) return;
        _relations[MyCollider] = GameObject;
        _isSubscribed = true;
    }

    protected override void OnDisable()
    {
        if (_myCollider is not null) _relations.Remove(_myCollider);
        _isSubscribed = false;
    }
}

/// <summary>Gives the canvas on its object the main camera of the moment it starts, for drawing and pointer rays.</summary>
public sealed class SetMainCameraAsEventCamera : DependendBehaviour<Zephrane.Engine.UI.Canvas>
{
    protected override void OnStart()
    {
        if (Dependency is { } canvas) canvas.WorldCamera = Camera.Main is { } main ? new MainCameraUi(main) : null;
    }
}

/// <summary>Moves the camera back on screens taller than the reference so the visible width stays the reference's.</summary>
public sealed class CameraPositionAdjustment : Behaviour
{
    private float _defaultPosition;

    public Camera? Camera { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>Screen size in pixels; the logical screen unless a test sets another.</summary>
    internal Vector2 ScreenSize { get; set; } = new(Camera.ScreenWidth, Camera.ScreenHeight);

    protected override void OnCreate()
    {
        var camera = Camera ??= Owner.GetComponent<Camera>();
        if (camera is null) return;
        _defaultPosition = camera.Transform.Position.Z;
        var z = AdjustedZ(_defaultPosition, ReferenceResolution, ScreenSize);
        if (z is { } adjusted) camera.Transform.Position = new Vector3(0f, 0f, adjusted);
    }

    /// <summary>The camera's new z, or none when it stays where it is.</summary>
    internal static float? AdjustedZ(float defaultZ, Vector2 reference, Vector2 screen)
    {
        if (reference.Y / reference.X >= screen.Y / screen.X) return null;
        return defaultZ / reference.Y * reference.X * screen.Y / screen.X;
    }
}
