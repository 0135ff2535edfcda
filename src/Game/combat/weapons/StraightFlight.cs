using System.Numerics;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>
/// Steps the straight shots' movers from one dense array instead of through each mover and its shot: the engine
/// calls the step at each mover's own place in the update order, so every shot still moves exactly when and as its
/// mover would. A member is "steady" once its mover has flown one frame with nothing left to change its course or
/// turn: its step then only moves the shot and checks that nothing turned its visual. Anything that could change the
/// next frame (a new direction, speed or homing, a fall coming due, a turned visual) sends that step through the mover.
/// </summary>
internal sealed class StraightFlight : UpdateBatch
{
    private static readonly PerEngine<StraightFlight> s_current = new();

    // What a steady step reads, and no more: the steps fetch one entry and a few lines of two transforms per shot,
    // and those fetches are what the pass waits on.
    internal struct Entry
    {
        public Transform? Root;
        public Transform? Visual;
        // The visual's parent and what the mover's settled check last saw: the two transforms' versions (any local
        // change counts in them) and the world turn of what that parent hangs under.
        public Transform? Turner;
        public Vector2 Velocity;
        public float FallAt;
        public int VisualVersion;
        public int TurnerVersion;
        public Quaternion Above;
        public bool Steady;
    }

    private const int Near = 3;
    private const int Far = 8;
    private Entry[] _entries = new Entry[256];
    private ProjectileMover?[] _movers = new ProjectileMover?[256];
    // The member stepped after each one last time: the steps come in update order, which rarely changes.
    private int[] _next = new int[256];
    private int[] _free = new int[256];
    private int _freeCount;
    private int _used;
    private int _last;

    /// <summary>The running engine's batch: a new engine starts with an empty one.</summary>
    public static StraightFlight Current => s_current.Value;

    /// <summary>Members in the batch (diagnostics and tests).</summary>
    public int Count => _used - _freeCount;

    public int Join(ProjectileMover mover)
    {
        int member;
        if (_freeCount > 0)
        {
            member = _free[--_freeCount];
        }
        else
        {
            if (_used == _entries.Length)
            {
                Array.Resize(ref _entries, _used * 2);
                Array.Resize(ref _free, _used * 2);
                Array.Resize(ref _next, _used * 2);
                Array.Resize(ref _movers, _used * 2);
            }
            member = _used++;
        }
        _entries[member] = default;
        _movers[member] = mover;
        return member;
    }

    public void Leave(int member)
    {
        _entries[member] = default;
        _movers[member] = null;
        _free[_freeCount++] = member;
    }

    /// <summary>The next step of this member goes through its mover.</summary>
    public void Unsettle(int member) => _entries[member].Steady = false;

    public ref Entry this[int member] => ref _entries[member];

    protected override void Step(int member)
    {
        ref var e = ref _entries[member];
        _next[_last] = member;
        _last = member;
        // The steps come in last pass's order: far ahead the entry is fetched, nearer its shot's transforms (read
        // from the entry fetched then). Each is a miss of its own; the order is a small array of its own, so the
        // walk ahead stays in the first-level cache.
        var ahead = (uint)member;
        var used = (uint)_used;
        var next = _next;
        for (var k = 0; k < Near && ahead < used; k++) ahead = (uint)next[ahead];
        if (ahead < used)
        {
            ref var near = ref _entries[ahead];
            MemoryHints.Prefetch(near.Root, 3);
            MemoryHints.Prefetch(near.Visual, 2);
            for (var k = Near; k < Far && ahead < used; k++) ahead = (uint)next[ahead];
            if (ahead < used) MemoryHints.Prefetch(ref _entries[ahead]);
        }
        if (!e.Steady || (e.FallAt >= 0f && GameTime.Time >= e.FallAt))
        {
            _movers[member]!.FlyInBatch(member);
            return;
        }
        // The mover's own step for a straight shot. Its settled check compares the turns of the visual, its parent
        // and what that hangs under; while neither transform's version moved, their turns are those it saw last.
        // The turn above is read before the move, which cannot change it: what the shot hangs under is brought up
        // to date once, not twice.
        var root = e.Root!;
        var rotating = e.Visual;
        if (rotating is null)
        {
            ProjectileMover.Advance(root, e.Velocity * GameTime.DeltaTime);
            return;
        }
        var turner = rotating.Parent;
        var turned = rotating.Version != e.VisualVersion || !ReferenceEquals(turner, e.Turner)
            || (turner is not null && (turner.Version != e.TurnerVersion || ProjectileMover.TurnAbove(turner) != e.Above));
        ProjectileMover.Advance(root, e.Velocity * GameTime.DeltaTime);
        if (turned)
        {
            _movers[member]!.TurnInBatch(member);
            return;
        }
        // The move counts in the root's version, which is the visual's parent's (or the visual's own) only here.
        if (ReferenceEquals(turner, root)) e.TurnerVersion = root.Version;
        else if (ReferenceEquals(rotating, root)) e.VisualVersion = root.Version;
    }
}
