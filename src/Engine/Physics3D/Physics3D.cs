using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// Base of the 3D colliders used for picking (planets on the galaxy map). A collider counts while it is
/// enabled and its object is active in a loaded scene; it belongs to its object's layer. There is no 3D
/// simulation: colliders only answer ray casts.
/// </summary>
public abstract class Collider3D : Component
{
    private bool _enabled = true;
    internal bool Registered;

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

    public bool IsActiveAndEnabled => Registered;

    public int Layer => Owner.Layer;

    /// <summary>Distance along the unit ray to the surface, from outside; false when missed.</summary>
    internal abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    internal override void RefreshEnabled()
    {
        if (IsDestroyed) return;
        var should = _enabled && Owner.IsLiveFlag;
        if (should == Registered) return;
        Registered = should;
        if (should) Physics3D.Colliders.Add(this);
        else Physics3D.Colliders.Remove(this);
    }

    internal override void DestroyFromOwner()
    {
        if (Registered)
        {
            Registered = false;
            Physics3D.Colliders.Remove(this);
        }
        base.DestroyFromOwner();
    }
}

/// <summary>A sphere; the radius scales with the largest axis scale of the transform.</summary>
public sealed class SphereCollider3D : Collider3D
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var world = Owner.Transform.WorldMatrix;
        var center = Vector3.Transform(Center, world);
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var r = Radius * scale;
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - r * r;
        if (c > 0f && b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        var t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDistance) return false;
        distance = t;
        var n = origin + direction * t - center;
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
        return true;
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space (turns and scales with it).</summary>
public sealed class BoxCollider3D : Collider3D
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var world = Owner.Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        // Slab test in local space; t stays a world distance because the local direction is not normalised.
        var o = Vector3.Transform(origin, inverse);
        var d = Vector3.TransformNormal(direction, inverse);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        var tEnter = 0f;
        var tExit = maxDistance;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            var t1 = (min[i] - oi) / di;
            var t2 = (max[i] - oi) / di;
            var s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = s; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        distance = tEnter;
        if (axis < 0)
        {
            normal = -direction;
            return true;
        }
        var local = Vector3.Zero;
        local[axis] = sign;
        // Normals map with the inverse transpose.
        normal = Vector3.Normalize(Vector3.TransformNormal(local, Matrix4x4.Transpose(inverse)));
        return true;
    }
}

/// <summary>Result of a 3D ray cast; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly record struct RaycastHit3D(Collider3D? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public bool Hit => Collider is not null;

    public static implicit operator bool(RaycastHit3D hit) => hit.Collider is not null;
}

/// <summary>Ray casts against the running engine's 3D colliders (a linear scan: picking needs few colliders).</summary>
public static class Physics3D
{
    public const int AllLayers = -1;

    private static readonly List<Collider3D> _colliders = new();
    private static GameEngine? _engine;

    internal static List<Collider3D> Colliders
    {
        get
        {
            var engine = GameEngine.CurrentOrNull;
            if (!ReferenceEquals(engine, _engine))
            {
                _colliders.Clear();
                _engine = engine;
            }
            return _colliders;
        }
    }

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in the mask.</summary>
    public static RaycastHit3D Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var len = ray.Direction.Length();
        if (len <= 1e-12f || !(maxDistance >= 0f)) return default;
        var dir = ray.Direction / len;
        var best = default(RaycastHit3D);
        var bestDistance = maxDistance;
        var list = Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((layerMask & (1 << (c.Layer & 31))) == 0) continue;
            if (!c.Raycast(ray.Origin, dir, bestDistance, out var t, out var normal)) continue;
            if (best.Collider is not null && t >= bestDistance) continue;
            best = new RaycastHit3D(c, ray.Origin + dir * t, normal, t);
            bestDistance = t;
        }
        return best;
    }
}
