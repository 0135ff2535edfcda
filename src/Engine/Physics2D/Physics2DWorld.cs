using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Zephrane.Engine;

/// <summary>A pair of colliders touching at the last fixed step (A has the lower creation id).</summary>
public readonly record struct ContactPair2D(Collider2D A, Collider2D B, bool IsTrigger);

/// <summary>
/// The 2D physics of one engine, stepped at <see cref="SystemPhase.FixedStep"/> after the behaviours'
/// fixed steps. Each step: move kinematic and dynamic bodies by their velocities; read every collider's
/// shape from its transform (or take a circle's as its mover fed it, see <see cref="Physics2D.Feed"/>); push
/// dynamic bodies out of static solid colliders; find overlapping pairs through a uniform-grid broad phase
/// (colliders spanning many cells are tested on their own; a grid none of whose layers meet is left to the
/// first query; a large trigger keeps its pairs with the grid's colliders as bits) and the layer matrix;
/// compare with the previous step's pairs; deliver exits, then enters and stays.
/// Steady-state steps allocate nothing.
/// </summary>
public sealed partial class Physics2DWorld : IEngineSystem
{
    private const byte KindStatic = 0, KindKinematic = 1, KindDynamic = 2;
    private const int LargeCellLimit = 16;
    private const int QueryLinearCellLimit = 256;
    /// <summary>Solid pairs keep touching within this gap, so a ship resting on a wall stays in contact.</summary>
    private const float SolidSkin = 1e-3f;
    /// <summary>Triggers count gaps below float noise as touching.</summary>
    private const float TriggerSkin = 1.2e-6f;
    private const int ResolvePasses = 3;
    private const int MaxSweepSamples = 64;

    private struct Proxy
    {
        public Bounds2D Box;
        public Collider2D Collider;
        public int LayerBit;
        public int Mask;
        public int BodyKey;
        public int Id;
        public CellRange Cells;
        public byte Kind;
        public bool Trigger;
        public bool Large;
        public bool WantsStay;
        /// <summary>Whether the collider is an axis-aligned rectangle: 0 not yet known this step, 1 yes, 2 no.</summary>
        public byte Upright;
        /// <summary>A circle's shape is here (centre and radius), not in its collider.</summary>
        public bool Circle;
        public Vector2 Centre;
        public float Radius;
    }

    /// <summary>
    /// What a step reads of a collider, by collider index: kept between steps so the step touches only the
    /// collider's transform; refreshed from the collider when a notice or a shape setter marks it stale.
    /// </summary>
    private struct Source
    {
        public Collider2D Collider;
        // Set at registration: a collider keeps its transform, and the feed links need it before the first step.
        public Transform Transform;
        public Vector2 Offset;
        public float Radius;
        public byte Layer;
        public bool Circle;
        public bool Stale;
        /// <summary>The grid proxy at this index holds what the step copies from here once (collider, id, layer, kinds).</summary>
        public bool Filled;
        // A circle's transform placement as its mover fed it (see Feed): good while the transform is unchanged
        // (its changes clear Fed) and its parent not rebuilt since.
        public bool Fed;
        public int FedParentBuild;
        public Affine2 FedPlacement;
        public Transform? FedParent;
    }

    /// <summary>The cells a proxy's box spans, corner to corner.</summary>
    private struct CellRange
    {
        public int X0, Y0, X1, Y1;
    }

    private struct Entry
    {
        public int Proxy, Cx, Cy;
    }

    private struct Pair
    {
        public long Key;
        public Collider2D A, B;
        public Vector2 Point, Normal;
        /// <summary>In a lane owner's own scan, the other collider's index: where the record stands among the lane's bits.</summary>
        public int Slot;
        public bool Trigger;
        public bool Stayed;
        public bool StayA, StayB;
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    private struct ContactEvent
    {
        public Collider2D A, B;
        public Vector2 Point, Normal;
        public EventKind Kind;
        public bool Trigger, ToA, ToB;
    }

    private readonly List<Collider2D> _colliders = new();
    private Source[] _sources = new Source[64];
    private readonly List<Rigidbody2D> _bodies = new();
    // Bit per body index: it has a velocity, or step state to reset. Only these are visited by the step.
    private ulong[] _moving = new ulong[1];
    private Proxy[] _proxies = new Proxy[64];
    private int _proxyCount;
    // The grid proxies' layer bits side by side: a wall or zone spanning the field scans these, not every proxy.
    // Written when a proxy is filled, as its layer bit.
    private int[] _layerBits = new int[64];
    // The layer matrix's version the proxies' masks were read at.
    private int _maskVersion = -1;
    private int[] _dynamicSolids = new int[8];
    private int _dynamicSolidCount;
    private int[] _staticSolids = new int[8];
    private int _staticSolidCount;

    private int[] _large = new int[16];
    private int _largeCount;
    private int[] _bucketStart = new int[65];
    private int _bucketMask;
    // One (proxy, cell) per entry, side by side: the pair search reads all three of each entry.
    private Entry[] _entries = new Entry[256];
    private int _entryCount;
    private float _invCell = 1f;
    private Bounds2D _gridBox;
    // The sync placed every proxy in its cells (while it had the proxy at hand); a push-out since means placing again.
    private bool _cellsStale = true;
    private int _syncEntries;
    // Layers of the proxies placed in cells and of the large ones: a step whose grid layers meet none of each
    // other finds no grid pair, so it leaves the grid to the first query.
    private int _gridLayers, _largeLayers;
    private bool _gridBuilt;

    private Pair[] _pairs = new Pair[256];
    private int _pairCount;
    private Pair[] _prevPairs = new Pair[256];
    private int _prevCount;
    private long[] _mapKeys = new long[512];
    private int[] _mapValues = new int[512];
    private int[] _mapStamp = new int[512];
    private int _mapGeneration;
    // Per previous pair: 0 not matched yet, 1 matched and stayed, 2 matched with the trigger flag changed.
    private byte[] _prevMatch = new byte[256];
    private int[] _unmatched = new int[256];
    private const int MatchLookahead = 4;
    private ContactEvent[] _events = new ContactEvent[256];
    private int _eventCount;

    // Crowded buckets: entries grouped by layer, and the pairs found there.
    private const int SmallBucket = 24;
    private readonly int[] _groupStart = new int[33];
    private readonly int[] _groupFill = new int[32];
    private int[] _groupSlots = new int[64];
    private long[] _bucketPairs = new long[64];

    private Vector2[] _sweepCore = new Vector2[8];
    private int[] _candidates = new int[64];
    private int _queryStamp;
    private bool _queryDirty = true;
    // Colliders registered or reshaped since the grid was built. Queries test them from extra proxies placed
    // after the grid's (built on demand, only the new ones), so a spawn never rebuilds the whole grid.
    private readonly List<Collider2D> _pending = new();
    private int _extraCount;

    // Static solids in cells of their own, so each dynamic body meets only the walls near it.
    private int[] _sBucketStart = new int[65];
    private int _sBucketMask;
    private int[] _sEntry = new int[64];
    private int[] _sEntryCx = new int[64];
    private int[] _sEntryCy = new int[64];
    private int[] _sLarge = new int[8];
    private int _sLargeCount;
    private bool _staticGrid;
    private int[] _near = new int[16];
    private int _nearStamp;
    private int[] _nearSeen = new int[8];

    /// <summary>Above this many static solids, dynamic bodies find theirs through a grid (tests lower it).</summary>
    internal int StaticGridThreshold = 16;

    internal readonly Physics2DSettings Settings = new();

    /// <summary>Touching pairs found at the last fixed step.</summary>
    public int ContactCount
    {
        get
        {
            var count = _prevCount;
            foreach (var lane in _lanes) count += lane.Count;
            return count;
        }
    }

    public int ColliderCount => _colliders.Count;

    public int StepCount { get; private set; }

    public void Run(SystemPhase phase)
    {
        if (phase == SystemPhase.FixedStep) Step(GameEngine.Current.Time.DeltaTime);
    }

    /// <summary>The touching pairs of the last fixed step.</summary>
    public void GetContacts(List<ContactPair2D> results)
    {
        results.Clear();
        void Records(int from, int to)
        {
            for (var k = from; k < to; k++) results.Add(new ContactPair2D(_prevPairs[k].A, _prevPairs[k].B, _prevPairs[k].Trigger));
        }
        var done = 0;
        foreach (var lane in _lanes)
        {
            Records(done, lane.PrevStart);
            var n = GatherMembers(lane, exitsOnly: false);
            var r = lane.PrevStart;
            for (var m = 0; m < n; m++)
            {
                var next = r;
                while (next < lane.PrevEnd && _prevPairs[next].Slot < _memberIndex[m]) next++;
                Records(r, next);
                r = next;
                var other = _memberOther[m];
                results.Add(lane.Owner.Id < other.Id ? new ContactPair2D(lane.Owner, other, true) : new ContactPair2D(other, lane.Owner, true));
            }
            Records(r, lane.PrevEnd);
            done = lane.PrevEnd;
        }
        Records(done, _prevCount);
    }

    internal void Register(Collider2D c)
    {
        c.World = this;
        c.WorldIndex = _colliders.Count;
        c.ProxyStale = true;
        if (_sources.Length == _colliders.Count) Array.Resize(ref _sources, _sources.Length * 2);
        var t = c.Transform;
        _sources[_colliders.Count] = new Source { Collider = c, Transform = t, Stale = true };
        // One circle per transform can be fed. The transform knows its slot, to void what it was fed; the slot is
        // kept right as colliders come and go, so a feed goes straight to it.
        if (c is CircleCollider2D && t.FeedWorld is null)
        {
            t.FeedWorld = this;
            t.FeedSlot = c.WorldIndex;
        }
        if (_lanes.Count > 0) JoinLanes(c, _colliders.Count);
        _colliders.Add(c);
        // Back within one inter-step window (a pooled shot respawned elsewhere): its extra may hold the old place.
        MarkShapeChanged(c);
    }

    internal void Unregister(Collider2D c)
    {
        var i = c.WorldIndex;
        var last = _colliders.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_colliders[i], c))
        {
            var moved = _colliders[last];
            _colliders[i] = moved;
            moved.WorldIndex = i;
            _colliders.RemoveAt(last);
            Unlink(c.Transform, i);
            _sources[i] = _sources[last];
            _sources[i].Filled = false;
            _sources[last] = default;
            if (i != last && _sources[i].Transform is { } movedTransform && IsLinked(movedTransform, last))
                movedTransform.FeedSlot = i;
            if (_lanes.Count > 0) LeaveLanes(c, i, last);
        }
        c.World = null;
        c.WorldIndex = -1;
        // Queries skip colliders that left the world; nothing to rebuild.
    }

    private bool IsLinked(Transform t, int slot) => ReferenceEquals(t.FeedWorld, this) && t.FeedSlot == slot;

    private void Unlink(Transform t, int slot)
    {
        if (IsLinked(t, slot)) t.FeedWorld = null;
    }

    /// <summary>
    /// Takes the placement of a transform that was just moved (see <see cref="Physics2D.Feed"/>) for its circle's
    /// next sync: its mover has it in cache now, where the step would fetch it again.
    /// </summary>
    internal void Feed(Transform t)
    {
        // Only written, never read here: the source's line need not arrive before the mover goes on.
        ref var src = ref _sources[t.FeedSlot];
        src.FedPlacement = t.PlaneWorld(out src.FedParentBuild);
        src.FedParent = t.Parent;
        src.Fed = true;
    }

    /// <summary>The transform at <paramref name="slot"/> changed: its next sync reads it again.</summary>
    internal void VoidFeed(int slot)
    {
        if ((uint)slot < (uint)_sources.Length) _sources[slot].Fed = false;
    }

    internal void Register(Rigidbody2D b)
    {
        b.World = this;
        b.WorldIndex = _bodies.Count;
        _bodies.Add(b);
        // Its step state may be left from an earlier life: the next step resets it.
        MarkMoving(b);
        SubtreeChanged(b.Owner);
    }

    internal void Unregister(Rigidbody2D b)
    {
        var i = b.WorldIndex;
        var last = _bodies.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_bodies[i], b))
        {
            var moved = _bodies[last];
            _bodies[i] = moved;
            moved.WorldIndex = i;
            _bodies.RemoveAt(last);
            // The moving bit travels with the body that fills the slot.
            var lastMoving = (_moving[last >> 6] & (1UL << last)) != 0;
            _moving[last >> 6] &= ~(1UL << last);
            _moving[i >> 6] &= ~(1UL << i);
            if (lastMoving && i != last) _moving[i >> 6] |= 1UL << i;
        }
        b.World = null;
        b.WorldIndex = -1;
        SubtreeChanged(b.Owner);
    }

    internal void MarkMoving(Rigidbody2D b)
    {
        var i = b.WorldIndex;
        if (i < 0) return;
        if ((i >> 6) >= _moving.Length) Array.Resize(ref _moving, Math.Max((i >> 6) + 1, _moving.Length * 2));
        _moving[i >> 6] |= 1UL << i;
    }

    /// <summary>The object's layer or components changed: its colliders read them again at the next step.</summary>
    internal static void ObjectChanged(SceneObject obj)
    {
        // No collider was ever here or below (a shot's visual, an effect): nothing to mark, and no cast per component.
        if (!obj.MayHoldCollider) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider2D c) continue;
            c.ProxyStale = true;
            c.World?.MarkSourceStale(c);
        }
    }

    private void MarkSourceStale(Collider2D c)
    {
        var i = c.WorldIndex;
        if (i >= 0 && i < _colliders.Count && ReferenceEquals(_sources[i].Collider, c)) _sources[i].Stale = true;
    }

    private static void RefreshSource(ref Source src)
    {
        var c = src.Collider;
        if (c.ProxyStale) RefreshProxy(c);
        src.Layer = (byte)c.ProxyLayer;
        src.Offset = c.Offset;
        src.Circle = c is CircleCollider2D;
        src.Radius = c is CircleCollider2D circle ? circle.Radius : 0f;
        src.Stale = false;
        src.Filled = false;
    }

    /// <summary>A body came or went, or the parent chain changed: colliders at and below find their body again.</summary>
    internal static void SubtreeChanged(SceneObject obj)
    {
        if (!obj.MayHoldCollider) return;
        ObjectChanged(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) SubtreeChanged(children[i]);
    }

    /// <summary>Something every query reads changed (layer matrix, settings): the next query rebuilds the grid.</summary>
    internal void MarkQueryDirty() => _queryDirty = true;

    internal void MarkShapeChanged(Collider2D c)
    {
        MarkSourceStale(c);
        if (c.PendingQuery)
        {
            // Already an extra proxy, maybe built from the old shape: build the extras again.
            _extraCount = 0;
            return;
        }
        AddPending(c);
    }

    private void AddPending(Collider2D c)
    {
        if (c.PendingQuery) return;
        c.PendingQuery = true;
        _pending.Add(c);
    }

    private void ClearPending()
    {
        for (var i = 0; i < _pending.Count; i++) _pending[i].PendingQuery = false;
        _pending.Clear();
        _extraCount = 0;
    }

    /// <summary>Places the pending colliders as extra proxies after the grid's (only those not placed yet).</summary>
    private void BuildExtras()
    {
        var n = _pending.Count;
        if (_proxies.Length < _proxyCount + n) Array.Resize(ref _proxies, Math.Max(_proxyCount + n, _proxies.Length * 2));
        for (var k = _extraCount; k < n; k++)
        {
            var c = _pending[k];
            ref var p = ref _proxies[_proxyCount + k];
            if (!ReferenceEquals(c.World, this))
            {
                p = default;
                p.Collider = c;
                continue;
            }
            Fill(ref p, ref _sources[c.WorldIndex]);
        }
        _extraCount = n;
    }

    internal Rigidbody2D? ResolveBody(Collider2D c)
    {
        if (c.ProxyStale) RefreshProxy(c);
        return c.Body;
    }

    /// <summary>Reads what a collider's proxy takes from its owner and body.</summary>
    private static void RefreshProxy(Collider2D c)
    {
        var body = c.FindBody();
        c.Body = body;
        var owner = c.Owner;
        if (owner.StayWishVersion != owner.ComponentVersion)
        {
            owner.WantsTriggerStay = HandlersOf(owner).WantsTriggerStay;
            owner.StayWishVersion = owner.ComponentVersion;
        }
        c.ProxyWantsStay = owner.WantsTriggerStay;
        c.ProxyLayer = owner.Layer & 31;
        c.ProxyBodyKey = body is null ? 0 : body.Key | 1;
        c.ProxyKind = body is null ? KindStatic : body.BodyType switch
        {
            RigidbodyType2D.Dynamic => KindDynamic,
            RigidbodyType2D.Kinematic => KindKinematic,
            _ => KindStatic,
        };
        c.ProxyStale = false;
    }

    /// <summary>Runs one step of <paramref name="dt"/> seconds, callbacks included.</summary>
    public void Step(float dt)
    {
        StepCount++;
        Integrate(dt);
        SyncShapes();
        ResolveSolids();
        if (_cellsStale) PlaceAll();
        _gridBuilt = false;
        if (GridMayPair()) BuildGrid();
        _queryDirty = false;
        ReservePairs();
        FindPairs();
        Diff();
        Deliver();
    }

    /// <summary>Rebuilds shapes and the broad phase from the current transforms, for queries between steps.</summary>
    public void SyncTransforms()
    {
        SyncShapes();
        BuildGrid();
        _queryDirty = false;
    }

    internal void EnsureQueryable()
    {
        if (_queryDirty) SyncTransforms();
        else
        {
            if (!_gridBuilt) BuildGrid();
            if (_extraCount < _pending.Count) BuildExtras();
        }
    }

    /// <summary>A grid proxy that queries use: not replaced by a pending extra.</summary>
    private bool Stale(in Proxy p) => p.Collider.PendingQuery;

    /// <summary>
    /// Moves the bodies with a velocity, in body order. A body off the moving set is at rest with its step state
    /// reset, so leaving it alone is the same as visiting it.
    /// </summary>
    private void Integrate(float dt)
    {
        var words = (_bodies.Count + 63) >> 6;
        for (var word = 0; word < words; word++)
        {
            var bits = _moving[word];
            while (bits != 0)
            {
                var i = (word << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                var b = _bodies[i];
                b.MovedByContact = false;
                b.StepMotion = Vector2.Zero;
                b.SweepTime = 1f;
                var v = b.Velocity;
                var w = b.AngularVelocity;
                if (v == Vector2.Zero && w == 0f) _moving[word] &= ~(1UL << i);
                if (b.BodyType == RigidbodyType2D.Static) continue;
                if (v != Vector2.Zero)
                {
                    b.StepMotion = v * dt;
                    b.Position += b.StepMotion;
                }
                if (w != 0f) b.Rotation += w * dt;
            }
        }
    }

    private void SyncShapes()
    {
        var count = _colliders.Count;
        if (_proxies.Length < count) Array.Resize(ref _proxies, Math.Max(count, _proxies.Length * 2));
        if (_layerBits.Length < count) Array.Resize(ref _layerBits, Math.Max(count, _layerBits.Length * 2));
        _dynamicSolidCount = 0;
        _staticSolidCount = 0;
        // Every collider gets its proxy from its current shape now: nothing is pending any more.
        ClearPending();
        _invCell = 1f / Settings.CellSizeValue;
        BeginPlacing();
        var entries = 0;
        var proxies = _proxies;
        var sources = _sources;
        var layerBits = _layerBits;
        if (_maskVersion != Settings.MaskVersion)
        {
            _maskVersion = Settings.MaskVersion;
            // A stale source's proxy is filled again below anyway.
            for (var i = 0; i < count; i++) proxies[i].Mask = Settings.MaskOf(sources[i].Layer);
        }
        for (var i = 0; i < count; i++)
        {
            // Each collider's transform lies elsewhere in memory: fetched a few colliders ahead, the misses overlap.
            // Its parent (which a rebuild reads first) is fetched once the transform is in. A fed circle needs only its source.
            var ahead = i + MemoryHints.Ahead;
            if (ahead + MemoryHints.Ahead < count && !sources[ahead + MemoryHints.Ahead].Fed) MemoryHints.Prefetch(sources[ahead + MemoryHints.Ahead].Transform);
            if (ahead < count && !sources[ahead].Fed) MemoryHints.Prefetch(sources[ahead].Transform.Parent);
            ref var p = ref proxies[i];
            ref var src = ref sources[i];
            if (src.Stale || !src.Filled)
            {
                Fill(ref p, ref src);
                src.Filled = true;
                layerBits[i] = p.LayerBit;
            }
            else
            {
                // Only the shape changes between steps.
                p.Upright = 0;
                if (src.Circle) ReshapeCircle(ref p, ref src);
                else Reshape(ref p, ref src);
            }
            PlaceCells(ref p, i, ref entries);
            if (!p.Trigger)
            {
                if (p.Kind == KindDynamic) Push(ref _dynamicSolids, ref _dynamicSolidCount, i);
                else if (p.Kind == KindStatic) Push(ref _staticSolids, ref _staticSolidCount, i);
            }
        }
        _proxyCount = count;
        _syncEntries = entries;
        _cellsStale = false;
    }

    private void Fill(ref Proxy p, ref Source src)
    {
        if (src.Stale) RefreshSource(ref src);
        // Read from the collider as its source was refreshed: a change to any of these marks the source stale.
        var c = src.Collider;
        p.Collider = c;
        p.Id = c.Id;
        // The pairs carry the stay wish, so the diff touches neither side's objects.
        p.WantsStay = c.ProxyWantsStay;
        var layer = src.Layer;
        p.LayerBit = 1 << layer;
        p.Mask = Settings.MaskOf(layer);
        p.Trigger = c.IsTrigger;
        p.BodyKey = c.ProxyBodyKey;
        p.Kind = c.ProxyKind;
        p.Large = false;
        p.Upright = 0;
        p.Circle = src.Circle;
        Reshape(ref p, ref src);
    }

    /// <summary>The proxy's shape from the transform as it is now (a circle's with the collider's own sums, or as fed).</summary>
    private static void Reshape(ref Proxy p, ref Source src)
    {
        if (src.Circle)
        {
            ReshapeCircle(ref p, ref src);
            return;
        }
        p.Collider.UpdateWorldShape();
        p.Box = p.Collider.WorldBounds;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ReshapeCircle(ref Proxy p, ref Source src)
    {
        var m = src.Fed && (src.FedParent is null || src.FedParent.WorldBuild == src.FedParentBuild)
            ? src.FedPlacement
            : new Affine2(src.Transform.WorldMatrix);
        var centre = m.Apply(src.Offset);
        var radius = src.Radius * m.MaxScale;
        p.Centre = centre;
        p.Radius = radius;
        var r = new Vector2(radius);
        p.Box = new Bounds2D(centre - r, centre + r);
    }

    private static void Shift(ref Proxy p, Vector2 delta)
    {
        if (p.Circle) p.Centre += delta;
        else p.Collider.ShiftWorldShape(delta);
        p.Box = new Bounds2D(p.Box.Min + delta, p.Box.Max + delta);
    }

    /// <summary>The proxy's core at the last sync.</summary>
    private static ReadOnlySpan<Vector2> CoreOf(ref Proxy p) =>
        p.Circle ? MemoryMarshal.CreateReadOnlySpan(ref p.Centre, 1) : p.Collider.CoreSpan;

    private static float RadiusOf(in Proxy p) => p.Circle ? p.Radius : p.Collider.CoreRadius;

    private static void Push(ref int[] list, ref int count, int value)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = value;
    }

    /// <summary>Dynamic bodies are pushed out of static solids and lose the velocity into them.</summary>
    private void ResolveSolids()
    {
        if (_dynamicSolidCount == 0 || _staticSolidCount == 0) return;
        BuildStaticGrid();
        var anyMoved = SweepDynamics();
        for (var pass = 0; pass < ResolvePasses; pass++)
        {
            var moved = false;
            for (var i = 0; i < _dynamicSolidCount; i++)
            {
                ref var d = ref _proxies[_dynamicSolids[i]];
                var dc = d.Collider;
                var body = dc.Body!;
                // Statics in list order, as a test of every one would meet them; after a push the list is
                // gathered again from the moved box (for the statics after this one).
                var near = NearStatics(d.Box, 0);
                for (var q = 0; q < near; q++)
                {
                    var j = _near[q];
                    ref var s = ref _proxies[_staticSolids[j]];
                    if ((d.Mask & s.LayerBit) == 0 || !d.Box.Overlaps(s.Box)) continue;
                    if (!Geometry2D.Collide(CoreOf(ref s), RadiusOf(s), CoreOf(ref d), RadiusOf(d), 0f, out var m)) continue;
                    if (m.Depth <= 1e-6f) continue;
                    var delta = m.Normal * m.Depth;
                    body.Position += delta;
                    var v = body.Velocity;
                    var vn = Vector2.Dot(v, m.Normal);
                    if (vn < 0f) body.Velocity = v - m.Normal * vn;
                    Shift(ref d, delta);
                    d.Upright = 0;
                    body.MovedByContact = true;
                    MarkMoving(body);
                    moved = true;
                    if (_staticGrid)
                    {
                        near = NearStatics(d.Box, j + 1);
                        q = -1;
                    }
                }
            }
            anyMoved |= moved;
            if (!moved) break;
        }
        if (!anyMoved) return;
        _cellsStale = true;
        // Other colliders of a pushed body follow it.
        for (var i = 0; i < _proxyCount; i++)
        {
            ref var p = ref _proxies[i];
            if (p.Kind != KindDynamic || p.Collider.Body is not { MovedByContact: true }) continue;
            Reshape(ref p, ref _sources[i]);
            p.Upright = 0;
        }
    }

    /// <summary>
    /// Dynamic bodies are swept along this step's motion, so a fast body stops at a wall thinner than its
    /// step instead of jumping it (or being pushed out of the far side). A body that meets a static solid is
    /// placed just into it, keeps the rest of its motion along the wall, and the push-out finishes the job.
    /// </summary>
    private bool SweepDynamics()
    {
        var any = false;
        for (var i = 0; i < _dynamicSolidCount; i++)
        {
            ref var d = ref _proxies[_dynamicSolids[i]];
            var dc = d.Collider;
            var body = dc.Body!;
            var motion = body.StepMotion;
            if (motion == Vector2.Zero) continue;
            var swept = new Bounds2D(Vector2.Min(d.Box.Min, d.Box.Min - motion), Vector2.Max(d.Box.Max, d.Box.Max - motion));
            // Samples closer than half the body's width cannot step over anything.
            var stride = MathF.Max(Geometry2D.Width(CoreOf(ref d), RadiusOf(d)) * 0.5f, 1e-4f);
            var samples = (int)Math.Clamp(MathF.Ceiling(motion.Length() / stride), 1f, MaxSweepSamples);
            var near = NearStatics(swept, 0);
            for (var q = 0; q < near; q++)
            {
                ref var s = ref _proxies[_staticSolids[_near[q]]];
                if ((d.Mask & s.LayerBit) == 0 || !swept.Overlaps(s.Box)) continue;
                if (PenetratesAt(ref s, ref d, -motion, out _)) continue;
                float lo = 0f, hi = -1f;
                for (var k = 1; k <= samples; k++)
                {
                    var t = (float)k / samples;
                    if (PenetratesAt(ref s, ref d, motion * (t - 1f), out _)) { hi = t; break; }
                    lo = t;
                    if (t >= body.SweepTime) break;
                }
                if (hi < 0f || lo >= body.SweepTime) continue;
                for (var it = 0; it < 12; it++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (PenetratesAt(ref s, ref d, motion * (mid - 1f), out _)) hi = mid;
                    else lo = mid;
                }
                if (hi >= body.SweepTime) continue;
                PenetratesAt(ref s, ref d, motion * (hi - 1f), out var m);
                body.SweepTime = hi;
                body.SweepNormal = m.Normal;
                any = true;
            }
        }
        if (!any) return false;

        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.SweepTime >= 1f) continue;
            var n = body.SweepNormal;
            var rest = body.StepMotion * (1f - body.SweepTime);
            var rn = Vector2.Dot(rest, n);
            if (rn < 0f) rest -= n * rn;
            body.Position += rest - body.StepMotion * (1f - body.SweepTime);
            var v = body.Velocity;
            var vn = Vector2.Dot(v, n);
            if (vn < 0f) body.Velocity = v - n * vn;
            body.MovedByContact = true;
            MarkMoving(body);
        }
        for (var i = 0; i < _dynamicSolidCount; i++)
        {
            ref var d = ref _proxies[_dynamicSolids[i]];
            if (d.Collider.Body!.SweepTime >= 1f) continue;
            Reshape(ref d, ref _sources[_dynamicSolids[i]]);
            d.Upright = 0;
        }
        return true;
    }

    private void BuildStaticGrid()
    {
        _staticGrid = _staticSolidCount > StaticGridThreshold;
        if (!_staticGrid) return;
        _invCell = 1f / Settings.CellSizeValue;
        _sLargeCount = 0;
        var entries = 0;
        for (var j = 0; j < _staticSolidCount; j++)
        {
            ref var p = ref _proxies[_staticSolids[j]];
            var cells = ((long)CellOf(p.Box.Max.X) - CellOf(p.Box.Min.X) + 1) * ((long)CellOf(p.Box.Max.Y) - CellOf(p.Box.Min.Y) + 1);
            if (cells > LargeCellLimit) Push(ref _sLarge, ref _sLargeCount, j);
            else entries += (int)cells;
        }
        var buckets = 64;
        while (buckets < entries * 2) buckets <<= 1;
        if (_sBucketStart.Length < buckets + 1) _sBucketStart = new int[buckets + 1];
        _sBucketMask = buckets - 1;
        Array.Clear(_sBucketStart, 0, buckets + 1);
        if (_sEntry.Length < entries)
        {
            var size = Math.Max(entries, _sEntry.Length * 2);
            _sEntry = new int[size];
            _sEntryCx = new int[size];
            _sEntryCy = new int[size];
        }
        if (_nearSeen.Length < _staticSolidCount) _nearSeen = new int[Math.Max(_staticSolidCount, _nearSeen.Length * 2)];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var j = 0; j < _staticSolidCount; j++)
            {
                ref var p = ref _proxies[_staticSolids[j]];
                int x0 = CellOf(p.Box.Min.X), y0 = CellOf(p.Box.Min.Y), x1 = CellOf(p.Box.Max.X), y1 = CellOf(p.Box.Max.Y);
                if (((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) > LargeCellLimit) continue;
                for (var cy = y0; cy <= y1; cy++)
                for (var cx = x0; cx <= x1; cx++)
                {
                    var b = Hash(cx, cy) & _sBucketMask;
                    if (pass == 0)
                    {
                        _sBucketStart[b + 1]++;
                        continue;
                    }
                    var slot = _sBucketStart[b]++;
                    _sEntry[slot] = j;
                    _sEntryCx[slot] = cx;
                    _sEntryCy[slot] = cy;
                }
            }
            if (pass == 0) for (var b = 0; b < buckets; b++) _sBucketStart[b + 1] += _sBucketStart[b];
        }
        for (var b = buckets; b > 0; b--) _sBucketStart[b] = _sBucketStart[b - 1];
        _sBucketStart[0] = 0;
    }

    /// <summary>
    /// Into <see cref="_near"/>: indices (into the static solid list, ascending, from <paramref name="from"/>) of the
    /// statics whose cells meet <paramref name="box"/>; every static from <paramref name="from"/> when there are few.
    /// </summary>
    private int NearStatics(in Bounds2D box, int from)
    {
        var n = 0;
        if (!_staticGrid)
        {
            for (var j = from; j < _staticSolidCount; j++) AddNear(j, ref n);
            return n;
        }
        var stamp = ++_nearStamp;
        int x0 = CellOf(box.Min.X), y0 = CellOf(box.Min.Y), x1 = CellOf(box.Max.X), y1 = CellOf(box.Max.Y);
        if (((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) > QueryLinearCellLimit)
        {
            for (var j = from; j < _staticSolidCount; j++) AddNear(j, ref n);
            return n;
        }
        for (var cy = y0; cy <= y1; cy++)
        for (var cx = x0; cx <= x1; cx++)
        {
            var b = Hash(cx, cy) & _sBucketMask;
            for (var e = _sBucketStart[b]; e < _sBucketStart[b + 1]; e++)
            {
                var j = _sEntry[e];
                if (j < from || _sEntryCx[e] != cx || _sEntryCy[e] != cy || _nearSeen[j] == stamp) continue;
                _nearSeen[j] = stamp;
                AddNear(j, ref n);
            }
        }
        for (var l = 0; l < _sLargeCount; l++)
        {
            if (_sLarge[l] >= from) AddNear(_sLarge[l], ref n);
        }
        Array.Sort(_near, 0, n);
        return n;
    }

    private void AddNear(int j, ref int n)
    {
        if (n == _near.Length) Array.Resize(ref _near, n * 2);
        _near[n++] = j;
    }

    /// <summary>Whether the dynamic collider, shifted by <paramref name="delta"/>, is inside the static one.</summary>
    private bool PenetratesAt(ref Proxy staticProxy, ref Proxy dynamicProxy, Vector2 delta, out Manifold m)
    {
        var core = CoreOf(ref dynamicProxy);
        if (_sweepCore.Length < core.Length) _sweepCore = new Vector2[Math.Max(core.Length, _sweepCore.Length * 2)];
        for (var i = 0; i < core.Length; i++) _sweepCore[i] = core[i] + delta;
        return Geometry2D.Collide(CoreOf(ref staticProxy), RadiusOf(staticProxy), _sweepCore.AsSpan(0, core.Length),
            RadiusOf(dynamicProxy), 0f, out m) && m.Depth > 1e-6f;
    }

    private int CellOf(float v)
    {
        var c = MathF.Floor(v * _invCell);
        return c < -1e9f ? -1_000_000_000 : c > 1e9f ? 1_000_000_000 : (int)c;
    }

    private static int Hash(int cx, int cy) => (int)(((uint)cx * 0x8DA6B343u) ^ ((uint)cy * 0xD8163841u));

    /// <summary>The proxy's cell range; a proxy over many cells goes on the large list, the rest count their entries.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PlaceCells(ref Proxy p, int index, ref int entries)
    {
        // The four corners' cells at once, as CellOf would give them one by one.
        var c = Vector128.Floor(Unsafe.As<Bounds2D, Vector128<float>>(ref p.Box) * _invCell);
        var range = Vector128.ConvertToInt32(Vector128.Min(Vector128.Max(c, Vector128.Create(-1e9f)), Vector128.Create(1e9f)));
        Unsafe.As<CellRange, Vector128<int>>(ref p.Cells) = range;
        var cells = ((long)range.GetElement(2) - range.GetElement(0) + 1) * ((long)range.GetElement(3) - range.GetElement(1) + 1);
        p.Large = cells > LargeCellLimit;
        if (p.Large)
        {
            Push(ref _large, ref _largeCount, index);
            _largeLayers |= p.LayerBit;
        }
        else
        {
            _gridLayers |= p.LayerBit;
            _gridBox = entries == 0 ? p.Box : new Bounds2D(Vector2.Min(_gridBox.Min, p.Box.Min), Vector2.Max(_gridBox.Max, p.Box.Max));
            entries += (int)cells;
        }
    }

    private void BeginPlacing()
    {
        _largeCount = 0;
        _gridLayers = _largeLayers = 0;
    }

    private void PlaceAll()
    {
        _invCell = 1f / Settings.CellSizeValue;
        BeginPlacing();
        var entries = 0;
        for (var i = 0; i < _proxyCount; i++) PlaceCells(ref _proxies[i], i, ref entries);
        _syncEntries = entries;
        _cellsStale = false;
    }

    /// <summary>Whether some layer among the grid's proxies meets one among them (else the grid holds no pair).</summary>
    private bool GridMayPair()
    {
        var layers = _gridLayers;
        for (var rest = layers; rest != 0; rest &= rest - 1)
        {
            if ((Settings.MaskOf(System.Numerics.BitOperations.TrailingZeroCount(rest)) & layers) != 0) return true;
        }
        return false;
    }

    private void BuildGrid()
    {
        // The cells were placed at the cell size of then (which queries keep to until the next placing), even when
        // the grid is built later by a query.
        if (_cellsStale) PlaceAll();
        var entries = _syncEntries;
        _gridBuilt = true;

        var buckets = 64;
        while (buckets < entries * 2) buckets <<= 1;
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[buckets + 1];
        _bucketMask = buckets - 1;
        Array.Clear(_bucketStart, 0, buckets + 1);
        if (_entries.Length < entries) _entries = new Entry[Math.Max(entries, _entries.Length * 2)];
        _entryCount = entries;

        // Counting sort of (proxy, cell) entries by bucket.
        for (var i = 0; i < _proxyCount; i++)
        {
            ref var p = ref _proxies[i];
            if (p.Large) continue;
            for (var cy = p.Cells.Y0; cy <= p.Cells.Y1; cy++)
            for (var cx = p.Cells.X0; cx <= p.Cells.X1; cx++)
                _bucketStart[(Hash(cx, cy) & _bucketMask) + 1]++;
        }
        for (var b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
        for (var i = 0; i < _proxyCount; i++)
        {
            ref var p = ref _proxies[i];
            if (p.Large) continue;
            for (var cy = p.Cells.Y0; cy <= p.Cells.Y1; cy++)
            for (var cx = p.Cells.X0; cx <= p.Cells.X1; cx++)
            {
                var slot = _bucketStart[Hash(cx, cy) & _bucketMask]++;
                ref var entry = ref _entries[slot];
                entry.Proxy = i;
                entry.Cx = cx;
                entry.Cy = cy;
            }
        }
        // The fill advanced each start to the next bucket's; shift back.
        for (var b = buckets; b > 0; b--) _bucketStart[b] = _bucketStart[b - 1];
        _bucketStart[0] = 0;
    }

    private void FindPairs()
    {
        _pairCount = 0;
        var buckets = _gridBuilt ? _bucketMask + 1 : 0;
        for (var b = 0; b < buckets; b++)
        {
            var start = _bucketStart[b];
            var end = _bucketStart[b + 1];
            if (end - start > SmallBucket)
            {
                FindPairsByLayer(start, end);
                continue;
            }
            for (var i = start; i < end; i++)
            {
                ref var ei = ref _entries[i];
                var cx = ei.Cx;
                var cy = ei.Cy;
                ref var a = ref _proxies[ei.Proxy];
                var mask = a.Mask;
                for (var j = i + 1; j < end; j++)
                {
                    ref var ej = ref _entries[j];
                    if (ej.Cx != cx || ej.Cy != cy || (mask & _layerBits[ej.Proxy]) == 0) continue;
                    ref var o = ref _proxies[ej.Proxy];
                    if (Candidate(ref a, ref o, cx, cy)) TryPair(ref a, ref o);
                }
            }
        }
        for (var l = 0; l < _largeCount; l++)
        {
            var li = _large[l];
            ref var a = ref _proxies[li];
            if (a.Trigger)
            {
                ScanLane(li, ref a);
                continue;
            }
            var mask = a.Mask;
            // A wall whose layer meets none of the layers here.
            if ((mask & (_gridLayers | _largeLayers)) == 0) continue;
            var bits = _layerBits;
            for (var j = 0; j < _proxyCount; j++)
            {
                if ((mask & bits[j]) == 0) continue;
                ref var o = ref _proxies[j];
                if (o.Large && j <= li) continue;
                if (!a.Box.Overlaps(o.Box)) continue;
                TryPair(ref a, ref o);
            }
        }
    }

    /// <summary>
    /// Whether two entries of cell (cx, cy) overlap and this cell holds their overlap's lower corner (a pair
    /// sharing several cells is tested only there).
    /// </summary>
    private bool Candidate(ref Proxy a, ref Proxy o, int cx, int cy) =>
        a.Box.Overlaps(o.Box)
        && CellOf(MathF.Max(a.Box.Min.X, o.Box.Min.X)) == cx && CellOf(MathF.Max(a.Box.Min.Y, o.Box.Min.Y)) == cy;

    /// <summary>
    /// A crowded bucket (many shots in one cell): its entries are grouped by layer and only groups whose layers
    /// meet are paired, instead of every entry with every other. The pairs are then tested in entry order, the
    /// order the plain scan finds them in, so contacts and callbacks come in the same order either way.
    /// </summary>
    private void FindPairsByLayer(int start, int end)
    {
        var n = end - start;
        if (_groupSlots.Length < n) _groupSlots = new int[Math.Max(n, _groupSlots.Length * 2)];
        Array.Clear(_groupStart);
        for (var i = start; i < end; i++) _groupStart[LayerOf(i) + 1]++;
        for (var l = 0; l < 32; l++) _groupStart[l + 1] += _groupStart[l];
        _groupStart.AsSpan(0, 32).CopyTo(_groupFill);
        // Entry order within each group, as the entries are stored by proxy.
        for (var i = start; i < end; i++) _groupSlots[_groupFill[LayerOf(i)]++] = i;

        var candidates = 0;
        for (var la = 0; la < 32; la++)
        {
            int a0 = _groupStart[la], a1 = _groupStart[la + 1];
            if (a0 == a1) continue;
            var mask = _proxies[_entries[_groupSlots[a0]].Proxy].Mask;
            for (var lb = la; lb < 32; lb++)
            {
                int b0 = _groupStart[lb], b1 = _groupStart[lb + 1];
                if (b0 == b1 || (mask & (1 << lb)) == 0) continue;
                for (var x = a0; x < a1; x++)
                {
                    var ex = _groupSlots[x];
                    for (var y = la == lb ? x + 1 : b0; y < b1; y++)
                    {
                        var ey = _groupSlots[y];
                        int i = Math.Min(ex, ey), j = Math.Max(ex, ey);
                        ref var ei = ref _entries[i];
                        ref var ej = ref _entries[j];
                        if (ej.Cx != ei.Cx || ej.Cy != ei.Cy) continue;
                        var cx = ei.Cx;
                        var cy = ei.Cy;
                        ref var a = ref _proxies[ei.Proxy];
                        ref var o = ref _proxies[ej.Proxy];
                        if ((a.Mask & o.LayerBit) == 0 || !Candidate(ref a, ref o, cx, cy)) continue;
                        if (candidates == _bucketPairs.Length) Array.Resize(ref _bucketPairs, candidates * 2);
                        _bucketPairs[candidates++] = ((long)i << 32) | (uint)j;
                    }
                }
            }
        }
        if (candidates == 0) return;
        Array.Sort(_bucketPairs, 0, candidates);
        for (var k = 0; k < candidates; k++)
        {
            var key = _bucketPairs[k];
            TryPair(ref _proxies[_entries[(int)(key >> 32)].Proxy], ref _proxies[_entries[(int)(uint)key].Proxy]);
        }
    }

    private int LayerOf(int entry) => System.Numerics.BitOperations.TrailingZeroCount(_layerBits[_entries[entry].Proxy]);

    /// <summary>
    /// Room for one and a half pairs per collider (everything inside a zone is a pair each), so contact counts that
    /// wander in a steady scene do not grow the buffers step after step; the two pair buffers swap, so both grow.
    /// </summary>
    private void ReservePairs()
    {
        var want = _proxyCount + (_proxyCount >> 1);
        if (_pairs.Length >= want && _prevPairs.Length >= want && _events.Length >= want && _prevMatch.Length >= want && _unmatched.Length >= want && _mapKeys.Length >= 2 * want) return;
        var size = 256;
        while (size < want) size <<= 1;
        if (_pairs.Length < size) Array.Resize(ref _pairs, size);
        if (_prevPairs.Length < size) Array.Resize(ref _prevPairs, size);
        if (_events.Length < size) Array.Resize(ref _events, size);
        if (_prevMatch.Length < size) _prevMatch = new byte[size];
        if (_unmatched.Length < size) _unmatched = new int[size];
        // The diff's map holds the previous pairs at most half full.
        if (_mapKeys.Length < 2 * size)
        {
            _mapKeys = new long[2 * size];
            _mapValues = new int[2 * size];
            _mapStamp = new int[2 * size];
        }
    }

    /// <summary>
    /// Whether two proxies whose boxes overlap make a pair this step. The proxies hold the ids, boxes and kinds: a
    /// pair decided without the narrow phase reads neither collider. <paramref name="m"/> is zero for a trigger pair.
    /// </summary>
    private static bool Meets(ref Proxy a, ref Proxy b, out Manifold m)
    {
        m = default;
        if (a.Kind == KindStatic && b.Kind == KindStatic) return false;
        if (SameBody(ref a, ref b)) return false;
        var trigger = a.Trigger || b.Trigger;
        if (!trigger && a.Kind != KindDynamic && b.Kind != KindDynamic) return false;
        var swap = a.Id > b.Id;
        ref var pa = ref swap ? ref b : ref a;
        ref var pb = ref swap ? ref a : ref b;
        // A trigger pair reports no point or normal: a shape wholly inside an upright box (a kill zone round
        // the field) touches it without the narrow phase.
        if (trigger && (InsideUprightBox(pb.Box, ref pa) || InsideUprightBox(pa.Box, ref pb))) return true;
        return Geometry2D.Collide(CoreOf(ref pa), RadiusOf(pa), CoreOf(ref pb), RadiusOf(pb), trigger ? TriggerSkin : SolidSkin, out m);
    }

    /// <summary>Colliders of one body never meet.</summary>
    private static bool SameBody(ref Proxy a, ref Proxy b) =>
        a.BodyKey != 0 && a.BodyKey == b.BodyKey && ReferenceEquals(a.Collider.Body, b.Collider.Body);

    private void TryPair(ref Proxy a, ref Proxy b)
    {
        if (!Meets(ref a, ref b, out var m)) return;
        var swap = a.Id > b.Id;
        ref var pa = ref swap ? ref b : ref a;
        ref var pb = ref swap ? ref a : ref b;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        ref var pair = ref _pairs[_pairCount++];
        pair.Key = ((long)pa.Id << 32) | (uint)pb.Id;
        pair.A = pa.Collider;
        pair.B = pb.Collider;
        pair.Trigger = a.Trigger || b.Trigger;
        pair.Point = m.Point;
        pair.Normal = m.Normal;
        pair.Stayed = false;
        pair.StayA = pa.WantsStay;
        pair.StayB = pb.WantsStay;
    }

    /// <summary>Whether <paramref name="inner"/> lies within <paramref name="boxProxy"/>'s collider, which must be an axis-aligned rectangle.</summary>
    private static bool InsideUprightBox(in Bounds2D inner, ref Proxy boxProxy)
    {
        // The proxy's box first: most candidates (a small shot against a big box) are decided without the collider.
        var bounds = boxProxy.Box;
        if (!bounds.Contains(inner)) return false;
        // A zone holding thousands of shots answers once a step.
        if (boxProxy.Upright == 0) boxProxy.Upright = !boxProxy.Circle && IsUpright(boxProxy.Collider, bounds) ? (byte)1 : (byte)2;
        return boxProxy.Upright == 1;
    }

    private static bool IsUpright(Collider2D box, in Bounds2D bounds)
    {
        if (box.CoreCount != 4 || box.CoreRadius != 0f) return false;
        // The four points are the four distinct corners of the bounds.
        var corners = 0;
        var core = box.CoreSpan;
        for (var i = 0; i < 4; i++)
        {
            var q = core[i];
            var right = q.X == bounds.Max.X;
            var top = q.Y == bounds.Max.Y;
            if ((!right && q.X != bounds.Min.X) || (!top && q.Y != bounds.Min.Y)) return false;
            corners |= 1 << ((right ? 1 : 0) | (top ? 2 : 0));
        }
        return corners == 15;
    }

    private void ResetMap(int count)
    {
        var size = 64;
        while (size < count * 2) size <<= 1;
        if (_mapKeys.Length < size)
        {
            _mapKeys = new long[size];
            _mapValues = new int[size];
            _mapStamp = new int[size];
        }
        _mapGeneration++;
        if (_mapGeneration == int.MaxValue)
        {
            Array.Clear(_mapStamp);
            _mapGeneration = 1;
        }
    }

    private int MapMask(int count)
    {
        var size = 64;
        while (size < count * 2) size <<= 1;
        return size - 1;
    }

    private static int MapHash(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 33);

    /// <summary>
    /// Matches this step's pairs with the last step's. A pair key occurs once per step, and most pairs come in the
    /// order they came last time, so both lists are walked side by side (a few pairs ahead); only the pairs left
    /// over go through a map of the unmatched previous pairs. Then exits in the previous order, enters and stays
    /// in this step's order, each lane's at its place among the records.
    /// </summary>
    private void Diff()
    {
        _eventCount = 0;
        if (_lanes.Count > 0) DissolveLanes();
        if (_prevMatch.Length < _prevCount) _prevMatch = new byte[Math.Max(_prevCount, _prevMatch.Length * 2)];
        if (_unmatched.Length < _pairCount) _unmatched = new int[Math.Max(_pairCount, _unmatched.Length * 2)];
        Array.Clear(_prevMatch, 0, _prevCount);
        var unmatched = 0;
        var next = 0;
        for (var i = 0; i < _pairCount; i++)
        {
            ref var p = ref _pairs[i];
            var end = Math.Min(next + MatchLookahead, _prevCount);
            var k = next;
            while (k < end && _prevPairs[k].Key != p.Key) k++;
            if (k == end)
            {
                _unmatched[unmatched++] = i;
                continue;
            }
            Match(ref p, k);
            next = k + 1;
        }
        if (unmatched > 0) MatchByMap(unmatched);
        if (_stepLanes.Count > 0)
        {
            for (var u = 0; u < unmatched; u++)
            {
                ref var p = ref _pairs[_unmatched[u]];
                if (!p.Stayed) MatchLaneWas(ref p);
            }
        }

        var from = 0;
        foreach (var lane in _lanes)
        {
            for (var k = from; k < lane.PrevStart; k++) RecordExit(k);
            LaneExits(lane);
            from = lane.PrevEnd;
        }
        for (var k = from; k < _prevCount; k++) RecordExit(k);
        from = 0;
        foreach (var lane in _stepLanes)
        {
            for (var i = from; i < lane.Start; i++) RecordNow(i);
            LaneNow(lane);
            from = lane.End;
        }
        for (var i = from; i < _pairCount; i++) RecordNow(i);

        // This step's pairs become the previous ones; drop references from the old array.
        (_prevPairs, _pairs) = (_pairs, _prevPairs);
        Array.Clear(_pairs, 0, _prevCount);
        _prevCount = _pairCount;
        _pairCount = 0;
        EndLanes();
    }

    private void RecordExit(int k)
    {
        if (_prevMatch[k] == 1) return;
        ref var old = ref _prevPairs[k];
        if (_prevMatch[k] == 0 && _stepLanes.Count > 0 && MatchLaneNow(ref old)) return;
        var aLive = ReferenceEquals(old.A.World, this);
        var bLive = ReferenceEquals(old.B.World, this);
        bool toA, toB;
        if (aLive && bLive)
        {
            toA = toB = true;
        }
        else
        {
            // One side was switched off: the other hears it only if its policy says so.
            var settings = Settings;
            toA = aLive && (old.A.ExitWhenOtherDisabled ?? settings.CallbacksOnDisableValue);
            toB = bLive && (old.B.ExitWhenOtherDisabled ?? settings.CallbacksOnDisableValue);
        }
        if (toA || toB) AddEvent(ref old, EventKind.Exit, toA, toB);
    }

    private void RecordNow(int i)
    {
        ref var p = ref _pairs[i];
        if (!p.Stayed) AddEvent(ref p, EventKind.Enter, true, true);
        else if (!p.Trigger) AddEvent(ref p, EventKind.Stay, true, true);
        // Most trigger overlaps last and nobody on either side listens.
        else if (p.StayA || p.StayB) AddEvent(ref p, EventKind.Stay, p.StayA, p.StayB);
    }

    private void Match(ref Pair p, int k)
    {
        if (_prevPairs[k].Trigger == p.Trigger)
        {
            p.Stayed = true;
            _prevMatch[k] = 1;
        }
        else _prevMatch[k] = 2;
    }

    private void MatchByMap(int unmatched)
    {
        var left = 0;
        for (var k = 0; k < _prevCount; k++) if (_prevMatch[k] == 0) left++;
        if (left == 0) return;
        ResetMap(left);
        var mask = MapMask(left);
        for (var k = 0; k < _prevCount; k++)
        {
            if (_prevMatch[k] != 0) continue;
            var slot = MapHash(_prevPairs[k].Key) & mask;
            while (_mapStamp[slot] == _mapGeneration) slot = (slot + 1) & mask;
            _mapStamp[slot] = _mapGeneration;
            _mapKeys[slot] = _prevPairs[k].Key;
            _mapValues[slot] = k;
        }
        for (var u = 0; u < unmatched; u++)
        {
            ref var p = ref _pairs[_unmatched[u]];
            var slot = MapHash(p.Key) & mask;
            while (_mapStamp[slot] == _mapGeneration)
            {
                if (_mapKeys[slot] == p.Key)
                {
                    Match(ref p, _mapValues[slot]);
                    break;
                }
                slot = (slot + 1) & mask;
            }
        }
    }

    private void AddEvent(ref Pair p, EventKind kind, bool toA, bool toB) =>
        AddEvent(p.A, p.B, kind, p.Trigger, p.Point, p.Normal, toA, toB);

    private void AddEvent(Collider2D a, Collider2D b, EventKind kind, bool trigger, Vector2 point, Vector2 normal, bool toA, bool toB)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e.A = a;
        e.B = b;
        e.Point = point;
        e.Normal = normal;
        e.Kind = kind;
        e.Trigger = trigger;
        e.ToA = toA;
        e.ToB = toB;
    }

    private void Deliver()
    {
        var count = _eventCount;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref _events[i];
            // A collider switched off by an earlier callback of this step hears nothing more.
            if (e.ToA && ReferenceEquals(e.A.World, this)) Send(e.A, e.B, e.Kind, e.Trigger, e.Point, -e.Normal);
            if (e.ToB && ReferenceEquals(e.B.World, this)) Send(e.B, e.A, e.Kind, e.Trigger, e.Point, e.Normal);
        }
        Array.Clear(_events, 0, count);
        _eventCount = 0;
    }

    private static ContactHandlers HandlersOf(SceneObject owner)
    {
        var handlers = owner.ContactHandlers;
        if (handlers is null || handlers.Version != owner.ComponentVersion) owner.ContactHandlers = handlers = new ContactHandlers(owner);
        return handlers;
    }

    private static void Send(Collider2D self, Collider2D other, EventKind kind, bool trigger, Vector2 point, Vector2 normal)
    {
        var owner = self.Owner;
        var handlers = HandlersOf(owner);
        var slots = trigger ? handlers.Triggers : handlers.Collisions;
        var version = handlers.Version;
        // Only the components that handle contacts, in component order; when a handler changes the component list,
        // the rest of the list is walked as it now is, as a walk over the whole list would.
        for (var k = 0; k < slots.Length; k++)
        {
            ref readonly var slot = ref slots[k];
            if (trigger && kind == EventKind.Stay)
            {
                // The common case (everything inside a large trigger), without the casts.
                if (slot.Component.IsDestroyed || slot.Behaviour is { Enabled: false }) continue;
                try { slot.Trigger!.OnTriggerStay2D(other); }
                catch (Exception ex) { Log.Exception(ex, slot.Component); }
            }
            else SendTo(slot.Component, self, other, kind, trigger, point, normal);
            if (owner.ComponentVersion == version) continue;
            var components = owner.Components;
            for (var i = slot.Index + 1; i < components.Count; i++) SendTo(components[i], self, other, kind, trigger, point, normal);
            return;
        }
    }

    private static void SendTo(Component c, Collider2D self, Collider2D other, EventKind kind, bool trigger, Vector2 point, Vector2 normal)
    {
        if (c.IsDestroyed || c is Behaviour { Enabled: false }) return;
        try
        {
            if (trigger)
            {
                if (c is not ITriggerHandler2D h) return;
                switch (kind)
                {
                    case EventKind.Enter: h.OnTriggerEnter2D(other); break;
                    case EventKind.Stay: h.OnTriggerStay2D(other); break;
                    default: h.OnTriggerExit2D(other); break;
                }
            }
            else
            {
                if (c is not ICollisionHandler2D h) return;
                var v = (self.Body?.Velocity ?? Vector2.Zero) - (other.Body?.Velocity ?? Vector2.Zero);
                var collision = new Collision2D(self, other, point, normal, v);
                switch (kind)
                {
                    case EventKind.Enter: h.OnCollisionEnter2D(collision); break;
                    case EventKind.Stay: h.OnCollisionStay2D(collision); break;
                    default: h.OnCollisionExit2D(collision); break;
                }
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
        }
    }

    // ---- queries ----

    internal int GatherCandidates(in Bounds2D box)
    {
        EnsureQueryable();
        var stamp = ++_queryStamp;
        var n = 0;
        var x0 = CellOf(box.Min.X);
        var y0 = CellOf(box.Min.Y);
        var x1 = CellOf(box.Max.X);
        var y1 = CellOf(box.Max.Y);
        var cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        if (cells > QueryLinearCellLimit)
        {
            for (var i = 0; i < _proxyCount; i++)
            {
                if (!Stale(_proxies[i]) && _proxies[i].Box.Overlaps(box)) AddCandidate(i, ref n);
            }
            AddExtras(box, ref n);
            return n;
        }
        for (var cy = y0; cy <= y1; cy++)
        for (var cx = x0; cx <= x1; cx++)
        {
            var b = Hash(cx, cy) & _bucketMask;
            for (var e = _bucketStart[b]; e < _bucketStart[b + 1]; e++)
            {
                if (_entries[e].Cx != cx || _entries[e].Cy != cy) continue;
                var pi = _entries[e].Proxy;
                ref var p = ref _proxies[pi];
                if (p.Collider.QueryStamp == stamp || Stale(p) || !p.Box.Overlaps(box)) continue;
                p.Collider.QueryStamp = stamp;
                AddCandidate(pi, ref n);
            }
        }
        for (var l = 0; l < _largeCount; l++)
        {
            if (!Stale(_proxies[_large[l]]) && _proxies[_large[l]].Box.Overlaps(box)) AddCandidate(_large[l], ref n);
        }
        AddExtras(box, ref n);
        return n;
    }

    private void AddExtras(in Bounds2D box, ref int n)
    {
        for (var e = _proxyCount; e < _proxyCount + _extraCount; e++)
        {
            if (_proxies[e].LayerBit != 0 && _proxies[e].Box.Overlaps(box)) AddCandidate(e, ref n);
        }
    }

    /// <summary>
    /// Proxies whose cells the ray crosses (a cell's neighbours too, so grazing rays and float drift miss nothing),
    /// the large ones and the pending extras. Falls back to every proxy when walking the cells would cost more.
    /// </summary>
    private int GatherRay(Vector2 origin, Vector2 dir, Vector2 inv, float distance)
    {
        var stamp = ++_queryStamp;
        var n = 0;
        if (_entryCount > 0 && ClipToGrid(origin, inv, distance, out var t0, out var t1))
        {
            var a = origin + dir * t0;
            var b = origin + dir * t1;
            var estimate = (MathF.Abs(b.X - a.X) + MathF.Abs(b.Y - a.Y)) * _invCell + 2f;
            if (!(estimate * 9f < _proxyCount) || !WalkCells(a, b, dir, stamp, (int)estimate * 2 + 8, ref n))
            {
                n = 0;
                for (var i = 0; i < _proxyCount; i++)
                {
                    if (!_proxies[i].Large) AddCandidate(i, ref n);
                }
            }
        }
        for (var l = 0; l < _largeCount; l++) AddCandidate(_large[l], ref n);
        for (var e = _proxyCount; e < _proxyCount + _extraCount; e++) AddCandidate(e, ref n);
        return n;
    }

    /// <summary>The part of the ray [0, distance] inside the grid's bounds, grown by a cell.</summary>
    private bool ClipToGrid(Vector2 origin, Vector2 inv, float distance, out float t0, out float t1)
    {
        var cell = 1f / _invCell;
        var min = _gridBox.Min - new Vector2(cell);
        var max = _gridBox.Max + new Vector2(cell);
        t0 = 0f;
        t1 = distance;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? origin.X : origin.Y;
            var d = axis == 0 ? inv.X : inv.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (float.IsInfinity(d))
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var ta = (lo - o) * d;
            var tb = (hi - o) * d;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (!(t0 <= t1)) return false;
        }
        return float.IsFinite(t1);
    }

    /// <summary>Steps cell by cell from a to b; false when float drift kept it from arriving (the caller scans instead).</summary>
    private bool WalkCells(Vector2 a, Vector2 b, Vector2 dir, int stamp, int maxSteps, ref int n)
    {
        var cell = 1f / _invCell;
        int cx = CellOf(a.X), cy = CellOf(a.Y), ex = CellOf(b.X), ey = CellOf(b.Y);
        var stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        var stepY = dir.Y > 0f ? 1 : dir.Y < 0f ? -1 : 0;
        var tMaxX = stepX == 0 ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * cell - a.X) / dir.X;
        var tMaxY = stepY == 0 ? float.PositiveInfinity : ((cy + (stepY > 0 ? 1 : 0)) * cell - a.Y) / dir.Y;
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.X);
        var tDeltaY = stepY == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.Y);
        for (var step = 0; step < maxSteps; step++)
        {
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                AddCell(cx + dx, cy + dy, stamp, ref n);
            if (cx == ex && cy == ey) return true;
            if (tMaxX < tMaxY) { cx += stepX; tMaxX += tDeltaX; }
            else { cy += stepY; tMaxY += tDeltaY; }
        }
        return false;
    }

    private void AddCell(int cx, int cy, int stamp, ref int n)
    {
        var b = Hash(cx, cy) & _bucketMask;
        for (var e = _bucketStart[b]; e < _bucketStart[b + 1]; e++)
        {
            if (_entries[e].Cx != cx || _entries[e].Cy != cy) continue;
            var pi = _entries[e].Proxy;
            var c = _proxies[pi].Collider;
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            AddCandidate(pi, ref n);
        }
    }

    private void AddCandidate(int proxy, ref int n)
    {
        if (n == _candidates.Length) Array.Resize(ref _candidates, n * 2);
        _candidates[n++] = proxy;
    }

    /// <summary>Whether candidate <paramref name="index"/>'s shape at the last sync meets the given one.</summary>
    internal bool CandidateMeets(int index, ReadOnlySpan<Vector2> core, float radius)
    {
        ref var p = ref _proxies[_candidates[index]];
        return Geometry2D.Collide(core, radius, CoreOf(ref p), RadiusOf(p), 0f, out _);
    }

    internal Collider2D? Candidate(int index, int layerMask)
    {
        ref var p = ref _proxies[_candidates[index]];
        if ((layerMask & p.LayerBit) == 0) return null;
        if (p.Trigger && !Settings.QueriesHitTriggersValue) return null;
        var c = p.Collider;
        return ReferenceEquals(c.World, this) ? c : null;
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D>? all)
    {
        EnsureQueryable();
        var best = default(RaycastHit2D);
        var len = direction.Length();
        if (len <= 1e-12f || !(distance >= 0f)) return best;
        var dir = direction / len;
        var inv = new Vector2(1f / dir.X, 1f / dir.Y);
        var bestDistance = distance;
        var hitTriggers = Settings.QueriesHitTriggersValue;
        // Candidates from the cells along the ray, tested in proxy order so that ties resolve as a full scan would.
        var n = GatherRay(origin, dir, inv, distance);
        Array.Sort(_candidates, 0, n);
        for (var k = 0; k < n; k++)
        {
            ref var p = ref _proxies[_candidates[k]];
            if ((layerMask & p.LayerBit) == 0 || (p.Trigger && !hitTriggers)) continue;
            if (_candidates[k] < _proxyCount && Stale(p)) continue;
            var limit = all is null ? bestDistance : distance;
            if (!Geometry2D.RayBounds(p.Box, origin, inv, limit)) continue;
            var c = p.Collider;
            if (!ReferenceEquals(c.World, this)) continue;
            if (!Geometry2D.Raycast(CoreOf(ref p), RadiusOf(p), origin, dir, limit, out var t, out var normal)) continue;
            var hit = new RaycastHit2D(c, origin + dir * t, normal, t);
            if (all is not null) all.Add(hit);
            if (best.Collider is null || t < bestDistance)
            {
                best = hit;
                bestDistance = t;
            }
        }
        return best;
    }
}

/// <summary>Where on an object its trigger and collision handlers sit in its component list, for one list version.</summary>
internal sealed class ContactHandlers
{
    public readonly struct Slot(int index, Component component)
    {
        public readonly int Index = index;
        public readonly Component Component = component;
        public readonly Behaviour? Behaviour = component as Behaviour;
        public readonly ITriggerHandler2D? Trigger = component as ITriggerHandler2D;
    }

    public readonly int Version;
    public readonly Slot[] Triggers;
    public readonly Slot[] Collisions;
    /// <summary>A trigger handler here wants stays.</summary>
    public readonly bool WantsTriggerStay;

    public ContactHandlers(SceneObject owner)
    {
        Version = owner.ComponentVersion;
        var components = owner.Components;
        int triggers = 0, collisions = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerHandler2D) triggers++;
            if (components[i] is ICollisionHandler2D) collisions++;
        }
        Triggers = triggers == 0 ? [] : new Slot[triggers];
        Collisions = collisions == 0 ? [] : new Slot[collisions];
        triggers = collisions = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerHandler2D h)
            {
                Triggers[triggers++] = new Slot(i, components[i]);
                WantsTriggerStay |= h.WantsTriggerStay;
            }
            if (components[i] is ICollisionHandler2D) Collisions[collisions++] = new Slot(i, components[i]);
        }
    }
}
