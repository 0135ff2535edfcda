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

    internal struct Entry
    {
        public ProjectileMover? Mover;
        public Transform? Root;
        public Transform? Visual;
        public Vector2 Velocity;
        public float FallAt;
        public bool Steady;
        // What the mover's settled check last saw of the visual, its shot and what the shot hangs under.
        public Quaternion LeftLocal;
        public Quaternion LeftParentLocal;
        public Quaternion LeftAbove;
        // The member stepped after this one last time: the steps come in update order, which rarely changes.
        public int Next;
    }

    private Entry[] _entries = new Entry[256];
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
            }
            member = _used++;
        }
        _entries[member] = new Entry { Mover = mover };
        return member;
    }

    public void Leave(int member)
    {
        _entries[member] = default;
        _free[_freeCount++] = member;
    }

    /// <summary>The next step of this member goes through its mover.</summary>
    public void Unsettle(int member) => _entries[member].Steady = false;

    public ref Entry this[int member] => ref _entries[member];

    protected override void Step(int member)
    {
        ref var e = ref _entries[member];
        _entries[_last].Next = member;
        _last = member;
        // Two steps ahead, the shots' transforms are fetched while this one moves: each is a miss of its own.
        var ahead = (uint)e.Next;
        if (ahead < (uint)_used)
        {
            ahead = (uint)_entries[ahead].Next;
            if (ahead < (uint)_used)
            {
                ref var a = ref _entries[ahead];
                MemoryHints.Prefetch(a.Root);
                MemoryHints.Prefetch(a.Visual);
            }
        }
        if (!e.Steady || (e.FallAt >= 0f && GameTime.Time >= e.FallAt))
        {
            e.Mover!.FlyInBatch(member);
            return;
        }
        // The mover's own step for a straight shot, from the values it would read again. The turns are read before
        // the move, which cannot change them: what the shot hangs under is then brought up to date once, not twice.
        var rotating = e.Visual;
        if (rotating is null)
        {
            ProjectileMover.Advance(e.Root!, e.Velocity * GameTime.DeltaTime);
            return;
        }
        ProjectileMover.ReadTurns(rotating, out var local, out var parentLocal, out var above);
        ProjectileMover.Advance(e.Root!, e.Velocity * GameTime.DeltaTime);
        if (local != e.LeftLocal || parentLocal != e.LeftParentLocal || above != e.LeftAbove)
            e.Mover!.TurnInBatch(member);
    }
}
