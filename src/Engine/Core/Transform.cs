using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Zephrane.Engine;

/// <summary>
/// Placement of a scene object relative to its parent. Rotations are quaternions; 2D code uses the
/// z rotation in degrees (<see cref="LocalRotationZ"/>, <see cref="RotationZ"/>). Euler angles use the
/// z-then-x-then-y order (roll, pitch, yaw), in degrees. World values are cached and rebuilt when
/// this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3? _localEuler;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Transform? _parent;
    // Own local values or parent link changed since _world was built.
    private bool _dirty = true;
    // The last rebuild had no parent or an identity one, over finite local rows: the world rows are the local ones bit
    // for bit (whether composed then or standing since), and the translation is the local one plus 0.
    private bool _moveOnly;
    // Scale and rotation stand since the last full rebuild, which composed them (finite): while the parent's shape
    // count stands too, a rebuild only writes the translation row.
    private bool _rowsStand;
    // Counts the rebuilds that may have changed the first three rows or the signs of the translation; a child keeps
    // the count its rows were built from.
    private int _shapeBuilt;
    private int _parentShape;
    // Counts this transform's rebuilds; a child keeps the count its own _world was built from, so a change above
    // reaches it when it is read instead of by walking the subtree at every change.
    private int _built;
    private int _parentBuilt;
    // The change count at which this transform and its ancestors were last found current.
    private long _checkedAt;
    // A child was found current against this transform since its last change counted in the clock. Until one is, a
    // change here can only make this transform's own values stale: it forgets its own check instead of counting in
    // the clock, so thousands of shots moving under one container do not send every later reader up its chain.
    private bool _childChecked;
    // A local change or re-parenting of a transform with a checked child counts in one of two clocks; while their sum
    // stands still, a transform checked at that sum and not changed since is valid. The running engine's thread counts
    // in the plain clock: an atomic add is a full fence, which would make each moved transform wait for the last one's
    // cache miss. Any other thread counts atomically in the shared clock. The plain clock has one writer at a time and
    // each clock only grows, so the sum one thread reads never repeats. Two threads may read equal sums for different
    // states, so a transform is read by one thread at a time (the objects of an engine belong to its thread; other
    // threads take turns with it).
    private static long s_ownChanges = 1;
    private static long s_sharedChanges;
    private static int s_owner;
    // The inverse of _world, made on demand: children placed in world space (pooled shots) all need their parent's.
    private Matrix4x4 _inverse;
    private bool _inverseReady;
    // The scale-rotation rows at the last compose were finite, and scale and rotation still stand (see WorldPosition).
    private bool _rowsFinite;
    // The physics world whose circle collider on this transform can be fed (Physics2D.Feed), and its slot there:
    // each change here voids what was fed; a change above shows in the parent's rebuild count.
    internal Physics2DWorld? FeedWorld;
    internal int FeedSlot;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Transform? Parent => _parent;

    /// <summary>Raised after this transform's local values change (not for ancestor changes).</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Version++;
            _dirty = true;
            Stale();
            FeedWorld?.VoidFeed(FeedSlot);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _localEuler = null; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler ??= QuaternionToEuler(_localRotation);
        set { _localRotation = EulerToQuaternion(value); _localEuler = value; Changed(); }
    }

    public float LocalRotationZ
    {
        get => LocalEulerAngles.Z;
        set { var e = LocalEulerAngles; LocalEulerAngles = new Vector3(e.X, e.Y, value); }
    }

    /// <summary>Scale, then rotation, then translation.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            ComposeLocal(out var m);
            return m;
        }
    }

    /// <summary>
    /// Writes <see cref="LocalMatrix"/>, bit for bit the product scale * rotation * translation. With finite values
    /// most of that product's terms are zeros: each entry is one scaled rotation entry or a translation, plus zeros,
    /// which only turn a -0 into +0 (as x + 0 does). True when composed so (finite, no -0 anywhere); otherwise the
    /// products are taken, since non-finite values spread through their zero terms.
    /// </summary>
    private bool ComposeLocal(out Matrix4x4 m)
    {
        var r = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        // Row by row: the rotation rows end in 0, which stays +0 while the scale is finite.
        Unsafe.SkipInit(out m);
        m.X = r.X * s.X + Vector4.Zero;
        m.Y = r.Y * s.Y + Vector4.Zero;
        m.Z = r.Z * s.Z + Vector4.Zero;
        m.W = new Vector4(_localPosition, 0f) + Vector4.UnitW;
        // A NaN or infinity anywhere (or a sum too large for a float) shows in the sums: x - x is 0 only for finite x.
        var rows = m.X + m.Y + m.Z;
        _rowsFinite = rows - rows == Vector4.Zero;
        var all = rows + m.W;
        if (all - all == Vector4.Zero) return true;
        m = Products(s, _localRotation, _localPosition);
        return false;
    }

    // Apart, so that the rare case does not weigh on the common one's code.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Matrix4x4 Products(Vector3 s, Quaternion q, Vector3 t) =>
        Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);

    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    private Matrix4x4 InverseWorldMatrix
    {
        get
        {
            Refresh();
            if (!_inverseReady)
            {
                Matrix4x4.Invert(_world, out _inverse);
                _inverseReady = true;
            }
            return _inverse;
        }
    }

    /// <summary>
    /// Bit for bit <see cref="Position"/>, but when only the chain above changed, this transform's own matrix is not
    /// rebuilt: its translation row is the local one, (t + 0, 1), times the parent's world matrix.
    /// </summary>
    public Vector3 WorldPosition
    {
        get
        {
            var parent = _parent;
            var t = new Vector3(_localPosition.X + 0f, _localPosition.Y + 0f, _localPosition.Z + 0f);
            // Not finite, the local matrix comes from full products (see ComposeLocal), which spread into this row.
            if (parent is null || !_rowsFinite || !float.IsFinite(t.X + t.Y + t.Z)) return Position;
            var p = parent.WorldMatrix;
            if (p.IsIdentity) return t;
            var w = Vector4.Transform(new Vector4(t, 1f), p);
            return new Vector3(w.X, w.Y, w.Z);
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            var parent = Parent;
            if (parent is null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, parent.InverseWorldMatrix);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>
    /// <see cref="Rotation"/> from the parent's rotation and the local one, without rebuilding this world matrix: for
    /// readers that need only the rotation of something that moves every frame.
    /// </summary>
    internal Quaternion RotationWithoutMatrix => _parent is { } parent ? WorldRotationOf(parent.Rotation, _localRotation) : _localRotation;

    private static Quaternion WorldRotationOf(Quaternion parentWorld, Quaternion local) => Quaternion.Normalize(parentWorld * local);

    public Vector3 EulerAngles
    {
        get => Parent is null ? LocalEulerAngles : QuaternionToEuler(Rotation);
        set
        {
            if (Parent is null) LocalEulerAngles = value;
            else Rotation = EulerToQuaternion(value);
        }
    }

    public float RotationZ
    {
        get => EulerAngles.Z;
        set { var e = EulerAngles; EulerAngles = new Vector3(e.X, e.Y, value); }
    }

    /// <summary>Approximate world scale (ignores skew from rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = _localScale;
            for (var p = _parent; p is not null; p = p._parent) scale *= p._localScale;
            return scale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Vector3.Transform(world, InverseWorldMatrix);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler degrees in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerToQuaternion(eulerDegrees);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        _localEuler = null;
        Changed();
    }

    /// <summary>Turns the forward axis (+z) towards a world point.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(forward), up ?? Vector3.UnitY);
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        // Roll (z) first, then pitch (x), then yaw (y).
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        const double toDeg = 180.0 / Math.PI;
        // Inverse of CreateFromYawPitchRoll (R = Rz * Rx * Ry applied to row vectors), in double so that
        // angles close to straight up or down keep their precision.
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        var length = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (length > 0)
        {
            x /= length; y /= length; z /= length; w /= length;
        }
        var sinPitch = 2.0 * (w * x - y * z);
        var yawSin = 2.0 * (x * z + w * y);
        var yawCos = 1.0 - 2.0 * (x * x + y * y);
        // cos(pitch) from the yaw terms: pitch stays exact up to 90 degrees instead of snapping early.
        var cosPitch = Math.Sqrt(yawSin * yawSin + yawCos * yawCos);
        var pitch = Math.Atan2(sinPitch, cosPitch);
        double yaw, roll;
        if (cosPitch > 1e-6)
        {
            yaw = Math.Atan2(yawSin, yawCos);
            roll = Math.Atan2(2.0 * (x * y + w * z), 1.0 - 2.0 * (x * x + z * z));
        }
        else
        {
            // Straight up or down: yaw and roll turn about the same axis; put it all in yaw.
            yaw = Math.Atan2(-2.0 * (x * z - w * y), 1.0 - 2.0 * (y * y + z * z));
            roll = 0.0;
        }
        return new Vector3(Wrap((float)(pitch * toDeg)), Wrap((float)(yaw * toDeg)), Wrap((float)(roll * toDeg)));
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        return degrees >= 359.9995f ? 0f : degrees;
    }

    private void Changed()
    {
        Version++;
        MarkDirty();
    }

    /// <summary>Says the world values must be rebuilt at the next read; descendants see it through the rebuild count.</summary>
    internal void MarkDirty()
    {
        _dirty = true;
        _moveOnly = false;
        _rowsStand = false;
        _rowsFinite = false;
        Stale();
        FeedWorld?.VoidFeed(FeedSlot);
    }

    /// <summary>Makes the next read here rebuild, and the next read anywhere below check again if any child holds a check.</summary>
    private void Stale()
    {
        if (_childChecked)
        {
            _childChecked = false;
            CountChange();
        }
        else
        {
            // No count equals 0: the clocks start at 1 and only grow.
            _checkedAt = 0;
        }
    }

    private static void CountChange()
    {
        if (Environment.CurrentManagedThreadId == s_owner) Volatile.Write(ref s_ownChanges, s_ownChanges + 1);
        else Interlocked.Increment(ref s_sharedChanges);
    }

    /// <summary>The calling thread counts its changes in the plain clock, unless another thread does.</summary>
    internal static void ClaimClock() => Interlocked.CompareExchange(ref s_owner, Environment.CurrentManagedThreadId, 0);

    /// <summary>
    /// Hands the plain clock back; only its own thread can, so it is never written by two at once. An engine disposed
    /// from another thread leaves the claim with its old thread: later engines then count atomically, only slower.
    /// </summary>
    internal static void ReleaseClock()
    {
        var thread = Environment.CurrentManagedThreadId;
        Interlocked.CompareExchange(ref s_owner, 0, thread);
    }

    /// <summary>Links the parent's transform; the caller marks this transform dirty when the placement changes with it.</summary>
    internal void SetParentLink(Transform? parent)
    {
        _parent = parent;
        // The rows were built under the old parent: the next rebuild composes them again.
        _rowsStand = false;
    }

    /// <summary>
    /// The plane part of <see cref="WorldMatrix"/> and the parent's rebuild count it stands on. After a move alone
    /// (see <see cref="_moveOnly"/>) it is read off without the rebuild, as the numbers that rebuild will write: a
    /// parent rebuilt since shows in its count, which the caller compares later.
    /// </summary>
    internal Affine2 PlaneWorld(out int parentBuild)
    {
        var parent = _parent;
        var t = _localPosition;
        if (_moveOnly && float.IsFinite(t.X + t.Y + t.Z) && (parent is null || _parentBuilt == parent._built))
        {
            parentBuild = parent?._built ?? 0;
            return new Affine2(_world.M11, _world.M12, _world.M21, _world.M22, t.X + 0f, t.Y + 0f);
        }
        var m = new Affine2(WorldMatrix);
        parentBuild = parent?._built ?? 0;
        return m;
    }

    /// <summary>How often the world values were rebuilt, brought up to date first: while it stands, nothing here or above changed.</summary>
    internal int WorldBuild
    {
        get { Refresh(); return _built; }
    }

    private void Refresh()
    {
        var now = Volatile.Read(ref s_ownChanges) + Volatile.Read(ref s_sharedChanges);
        if (_checkedAt != now) Validate(now);
    }

    private void Validate(long now)
    {
        var parent = _parent;
        if (parent is null)
        {
            if (_dirty) Rebuild(null);
        }
        else
        {
            if (parent._checkedAt != now) parent.Validate(now);
            parent._childChecked = true;
            if (_parentBuilt != parent._built || _dirty) Rebuild(parent);
        }
        _checkedAt = now;
    }

    private void Rebuild(Transform? parent)
    {
        if (!_rowsStand || (parent is not null && _parentShape != parent._shapeBuilt) || !MovedOnly(parent))
        {
            var composed = ComposeLocal(out var local);
            // Times an identity (pooled objects under their container) a composed matrix comes back unchanged.
            _moveOnly = composed && (parent is null || parent._world.IsIdentity);
            if (parent is not null && !_moveOnly) local *= parent._world;
            _world = local;
            _worldRotation = parent is null ? _localRotation : WorldRotationOf(parent._worldRotation, _localRotation);
            _rowsStand = composed;
            _parentShape = parent?._shapeBuilt ?? 0;
            _shapeBuilt++;
        }
        _parentBuilt = parent?._built ?? 0;
        _built++;
        _inverseReady = false;
        _dirty = false;
    }

    /// <summary>
    /// Rebuilds the translation row alone, as the product writes it: scale and rotation stand since they were composed,
    /// and so do the parent's rows and the signs of its translation (see <see cref="_shapeBuilt"/>), so the other rows
    /// and the world rotation are as the products would make them now.
    /// </summary>
    private bool MovedOnly(Transform? parent)
    {
        var t = _localPosition;
        if (!float.IsFinite(t.X + t.Y + t.Z)) return false;
        var row = new Vector4(t, 0f) + Vector4.UnitW;
        _moveOnly = parent is null || parent._world.IsIdentity;
        if (!_moveOnly) row = Vector4.Transform(row, parent!._world);
        // Each child row ends in 0 times this translation: a zero whose sign follows each coordinate's, or NaN where
        // one is not finite. While the signs stand and every coordinate, before and after, is finite, so do those rows.
        var before = _world.W;
        if (Vector128.ExtractMostSignificantBits(row.AsVector128()) != Vector128.ExtractMostSignificantBits(before.AsVector128())
            || (row - row) + (before - before) != Vector4.Zero)
            _shapeBuilt++;
        _world.W = row;
        return true;
    }
}
