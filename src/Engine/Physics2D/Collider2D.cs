using System.Numerics;
using System.Runtime.InteropServices;

namespace Zephrane.Engine;

/// <summary>
/// Base of the 2D colliders. A collider takes part in physics while it is enabled and its object is
/// active in a loaded scene; it belongs to its object's layer (a layer change applies at the next step)
/// and moves with its object's transform. It attaches to the nearest
/// <see cref="Rigidbody2D"/> on its object or an ancestor; without one it is static.
/// Contacts are delivered to the components on the collider's own object that implement
/// <see cref="ITriggerHandler2D"/> or <see cref="ICollisionHandler2D"/>.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;

    private bool _enabled = true;
    private bool _isTrigger;
    private Vector2 _offset;

    internal readonly int Id = ++_nextId;
    internal Physics2DWorld? World;
    internal int WorldIndex = -1;
    internal Rigidbody2D? Body;
    internal int QueryStamp;
    /// <summary>Registered or reshaped since the last step: queries read it from the world's pending list, not the grid.</summary>
    internal bool PendingQuery;
    /// <summary>Left the world since the last step while a lane held one of its pairs: back before the step, the pairs go on.</summary>
    internal bool LaneGone;

    // What the step would otherwise read from the owner and the body every time (layer, stay wish, body, its
    // kind): kept here until a notice (layer, components, body, parent chain) marks it stale.
    internal bool ProxyStale = true;
    internal int ProxyLayer;
    internal int ProxyBodyKey;
    internal byte ProxyKind;
    internal bool ProxyWantsStay;

    // World shape of the last sync: a convex core grown by a radius. A one-point core lives in _point.
    internal Vector2[] Core;
    private protected Vector2 _point;
    internal int CoreCount;
    internal float CoreRadius;
    internal Bounds2D WorldBounds;

    private protected Collider2D(int corePoints = 4) => Core = corePoints > 1 ? new Vector2[corePoints] : [];

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshEnabled();
        }
    }

    /// <summary>Taking part in physics now (enabled on an object active in a loaded scene).</summary>
    public bool IsActiveAndEnabled => World is not null;

    /// <summary>A trigger reports overlaps (trigger enter, stay, exit) and never stops anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    public int Layer => Owner.Layer;

    /// <summary>
    /// Whether this collider hears the exit of a contact that ended because the other collider was
    /// disabled, its object deactivated or destroyed. Null follows <see cref="Physics2DSettings.CallbacksOnDisable"/>.
    /// A collider that is itself switched off hears nothing.
    /// </summary>
    public bool? ExitWhenOtherDisabled { get; set; }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => World is not null ? World.ResolveBody(this) : FindBody();

    /// <summary>World bounds from the object's current placement.</summary>
    public Bounds2D Bounds
    {
        get { UpdateWorldShape(); return WorldBounds; }
    }

    /// <summary>The point of the collider closest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        UpdateWorldShape();
        return Geometry2D.ClosestPoint(CoreSpan, CoreRadius, point);
    }

    public bool OverlapPoint(Vector2 point)
    {
        UpdateWorldShape();
        return Geometry2D.ContainsPoint(CoreSpan, CoreRadius, point);
    }

    /// <summary>Whether this collider and <paramref name="other"/> overlap now.</summary>
    public bool Overlaps(Collider2D other)
    {
        UpdateWorldShape();
        other.UpdateWorldShape();
        return Geometry2D.Collide(CoreSpan, CoreRadius, other.CoreSpan, other.CoreRadius, 0f, out _);
    }

    internal ReadOnlySpan<Vector2> CoreSpan => CoreCount == 1 ? MemoryMarshal.CreateReadOnlySpan(ref _point, 1) : Core.AsSpan(0, CoreCount);

    /// <summary>Writes the local-space core (before the object's transform) and returns its point count.</summary>
    private protected abstract int BuildLocalCore(Span<Vector2> points, out float radius, out bool radiusScales);

    /// <summary>Upper bound of core points for <see cref="BuildLocalCore"/>.</summary>
    private protected virtual int MaxCorePoints => 4;

    internal virtual void UpdateWorldShape()
    {
        var m = new Affine2(Transform.WorldMatrix);
        var max = MaxCorePoints;
        if (Core.Length < max) Core = new Vector2[max];
        var n = BuildLocalCore(Core, out var radius, out var radiusScales);
        for (var i = 0; i < n; i++) Core[i] = m.Apply(Core[i]);
        if (n >= 3)
        {
            // Mirrored transforms flip the winding; the geometry wants counter-clockwise.
            var area = 0f;
            for (var i = 0; i < n; i++) area += Geometry2D.Cross(Core[i], Core[(i + 1) % n]);
            if (area < 0f) Array.Reverse(Core, 0, n);
        }
        if (n == 1) _point = Core[0];
        CoreCount = n;
        CoreRadius = radiusScales ? radius * m.MaxScale : radius;
        WorldBounds = Geometry2D.CoreBounds(CoreSpan, CoreRadius);
    }

    internal void ShiftWorldShape(Vector2 delta)
    {
        if (CoreCount == 1) _point += delta;
        else for (var i = 0; i < CoreCount; i++) Core[i] += delta;
        WorldBounds = new Bounds2D(WorldBounds.Min + delta, WorldBounds.Max + delta);
    }

    private protected void ShapeChanged() => World?.MarkShapeChanged(this);

    internal Rigidbody2D? FindBody()
    {
        for (var obj = Owner; obj is not null; obj = obj.Parent)
        {
            var body = obj.GetComponent<Rigidbody2D>();
            if (body is not null && body.IsRegistered) return body;
        }
        return null;
    }

    internal override void RefreshEnabled()
    {
        if (IsDestroyed) return;
        var should = _enabled && Owner.IsLiveFlag;
        if (should == World is not null) return;
        if (should) Physics2D.World.Register(this);
        else World!.Unregister(this);
    }

    internal override void DestroyFromOwner()
    {
        World?.Unregister(this);
        base.DestroyFromOwner();
    }
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Size in the object's local space (scaled by the transform).</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = Vector2.Abs(value); ShapeChanged(); }
    }

    private protected override int BuildLocalCore(Span<Vector2> points, out float radius, out bool radiusScales)
    {
        var h = _size * 0.5f;
        var o = Offset;
        points[0] = o + new Vector2(-h.X, -h.Y);
        points[1] = o + new Vector2(h.X, -h.Y);
        points[2] = o + new Vector2(h.X, h.Y);
        points[3] = o + new Vector2(-h.X, h.Y);
        radius = 0f;
        radiusScales = false;
        return 4;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public CircleCollider2D() : base(corePoints: 1) { }

    /// <summary>Radius in local units; scaled by the larger axis scale of the transform. May change every frame.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    private protected override int BuildLocalCore(Span<Vector2> points, out float radius, out bool radiusScales)
    {
        points[0] = Offset;
        radius = _radius;
        radiusScales = true;
        return 1;
    }

    // Every shot is a circle: the same sums as the general path, without its array and virtual calls.
    internal override void UpdateWorldShape()
    {
        var m = new Affine2(Transform.WorldMatrix);
        var centre = m.Apply(Offset);
        var radius = _radius * m.MaxScale;
        _point = centre;
        CoreCount = 1;
        CoreRadius = radius;
        var r = new Vector2(radius);
        WorldBounds = new Bounds2D(centre - r, centre + r);
    }
}

public enum CapsuleDirection2D
{
    Vertical,
    Horizontal,
}

public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction;

    /// <summary>Full width and height; the caps' radius is half of the narrow side.</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = Vector2.Abs(value); ShapeChanged(); }
    }

    public CapsuleDirection2D Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    private protected override int BuildLocalCore(Span<Vector2> points, out float radius, out bool radiusScales)
    {
        var o = Offset;
        radiusScales = true;
        if (_direction == CapsuleDirection2D.Vertical)
        {
            radius = _size.X * 0.5f;
            var half = MathF.Max(0f, _size.Y * 0.5f - radius);
            points[0] = o + new Vector2(0f, -half);
            points[1] = o + new Vector2(0f, half);
        }
        else
        {
            radius = _size.Y * 0.5f;
            var half = MathF.Max(0f, _size.X * 0.5f - radius);
            points[0] = o + new Vector2(-half, 0f);
            points[1] = o + new Vector2(half, 0f);
        }
        return 2;
    }
}

/// <summary>A convex polygon; concave point sets are replaced by their convex hull.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        var hull = new Vector2[points.Length * 2];
        var n = Geometry2D.ConvexHull(points, hull);
        if (n < 3) throw new ArgumentException("The polygon's points are collinear.", nameof(points));
        _points = hull[..n];
        ShapeChanged();
    }

    private protected override int MaxCorePoints => _points.Length;

    private protected override int BuildLocalCore(Span<Vector2> points, out float radius, out bool radiusScales)
    {
        var o = Offset;
        for (var i = 0; i < _points.Length; i++) points[i] = _points[i] + o;
        radius = 0f;
        radiusScales = false;
        return _points.Length;
    }
}
