using System.Numerics;

namespace Zephrane.Engine;

public sealed partial class Physics2DWorld
{
    /// <summary>
    /// A large trigger's pairs with the colliders of the grid, kept as bits by collider index instead of one record
    /// per pair: a kill zone round the field pairs with nearly every collider at every step, and only a bit that
    /// changes makes an event. A trigger pair carries no point or normal, so the bits say all a record would. The
    /// owner's pairs with other large colliders stay records (their slot places them among the bits), and a pair
    /// that moves between the bits and the records (the owner or the other collider grew or shrank) is matched
    /// across, so the events and their order are those of one record per pair.
    /// </summary>
    private sealed class Lane
    {
        public Collider2D Owner = null!;
        public bool OwnerWish;
        /// <summary>By collider index: paired at the last step (kept with the collider when it changes index).</summary>
        public ulong[] Was = new ulong[1];
        /// <summary>By collider index: paired at this step, and of those the ones wanting stays.</summary>
        public ulong[] Now = new ulong[1], Wish = new ulong[1];
        /// <summary>Pairs in the bits at the last scan.</summary>
        public int Count;
        /// <summary>This step's records from the owner's scan, and the last step's.</summary>
        public int Start, End, PrevStart, PrevEnd;
        public bool Seen;
    }

    /// <summary>A collider that left the world since the last step while paired in a lane.</summary>
    private struct Gone
    {
        public Collider2D Collider;
        public Lane Lane;
        public int LastIndex;
    }

    // The last step's lanes and this step's, in scan order (the order their records would come in).
    private readonly List<Lane> _lanes = new();
    private readonly List<Lane> _stepLanes = new();
    private readonly Stack<Lane> _spareLanes = new();
    // By collider index: the index the collider had at the last step, which orders a lane's exits.
    private int[] _lastIndex = new int[64];
    private readonly List<Gone> _gone = new();
    private int[] _memberIndex = new int[16];
    private Collider2D[] _memberOther = new Collider2D[16];

    private static bool Bit(ulong[] bits, int i) => (bits[i >> 6] & (1UL << i)) != 0;

    private static void SetBit(ulong[] bits, int i) => bits[i >> 6] |= 1UL << i;

    private static void ClearBit(ulong[] bits, int i) => bits[i >> 6] &= ~(1UL << i);

    private static void Fit(ref ulong[] bits, int count)
    {
        var words = (count + 63) >> 6;
        if (bits.Length < words) Array.Resize(ref bits, Math.Max(words, bits.Length * 2));
    }

    /// <summary>A collider registered at <paramref name="index"/>: new to every lane, unless it left one since the last step.</summary>
    private void JoinLanes(Collider2D c, int index)
    {
        if (_lastIndex.Length <= index) Array.Resize(ref _lastIndex, Math.Max(index + 1, _lastIndex.Length * 2));
        foreach (var lane in _lanes)
        {
            Fit(ref lane.Was, index + 1);
            ClearBit(lane.Was, index);
        }
        if (!c.LaneGone) return;
        // Switched off and on between two steps: its pairs go on.
        c.LaneGone = false;
        for (var g = _gone.Count - 1; g >= 0; g--)
        {
            if (!ReferenceEquals(_gone[g].Collider, c)) continue;
            SetBit(_gone[g].Lane.Was, index);
            _lastIndex[index] = _gone[g].LastIndex;
            _gone.RemoveAt(g);
        }
    }

    /// <summary>The collider at <paramref name="i"/> left and the one at <paramref name="last"/> took its index.</summary>
    private void LeaveLanes(Collider2D c, int i, int last)
    {
        foreach (var lane in _lanes)
        {
            var was = lane.Was;
            if (Bit(was, i))
            {
                _gone.Add(new Gone { Collider = c, Lane = lane, LastIndex = _lastIndex[i] });
                c.LaneGone = true;
            }
            if (Bit(was, last)) SetBit(was, i);
            else ClearBit(was, i);
            ClearBit(was, last);
        }
        _lastIndex[i] = _lastIndex[last];
    }

    private Lane LaneOf(Collider2D owner)
    {
        Lane? lane = null;
        foreach (var l in _lanes)
        {
            if (ReferenceEquals(l.Owner, owner)) lane = l;
        }
        if (lane is null)
        {
            lane = _spareLanes.Count > 0 ? _spareLanes.Pop() : new Lane();
            lane.Owner = owner;
            Fit(ref lane.Was, _colliders.Count);
            Array.Clear(lane.Was);
        }
        lane.Seen = true;
        _stepLanes.Add(lane);
        return lane;
    }

    /// <summary>The large trigger's pairs: the grid's colliders into the lane's bits, the large ones as records.</summary>
    private void ScanLane(int li, ref Proxy a)
    {
        var lane = LaneOf(a.Collider);
        lane.OwnerWish = a.WantsStay;
        lane.Start = _pairCount;
        Fit(ref lane.Now, _proxyCount);
        Fit(ref lane.Wish, _proxyCount);
        var now = lane.Now;
        var wish = lane.Wish;
        Array.Clear(now);
        Array.Clear(wish);
        var members = 0;
        var mask = a.Mask;
        if ((mask & (_gridLayers | _largeLayers)) != 0)
        {
            var bits = _layerBits;
            if (a.Upright == 0) a.Upright = !a.Circle && IsUpright(a.Collider, a.Box) ? (byte)1 : (byte)2;
            // An upright owner holds a collider whose box is inside its own: only the kinds and the body can part them.
            var box = a.Upright == 1 ? a.Box : new Bounds2D(new Vector2(float.NaN), new Vector2(float.NaN));
            var ownerStatic = a.Kind == KindStatic;
            for (var j = 0; j < _proxyCount; j++)
            {
                if ((mask & bits[j]) == 0) continue;
                ref var o = ref _proxies[j];
                if (o.Large)
                {
                    if (j <= li || !a.Box.Overlaps(o.Box)) continue;
                    var before = _pairCount;
                    TryPair(ref a, ref o);
                    if (_pairCount > before) _pairs[before].Slot = j;
                    continue;
                }
                var inside = box.Contains(o.Box);
                if (inside ? (ownerStatic && o.Kind == KindStatic) || SameBody(ref a, ref o)
                    : !a.Box.Overlaps(o.Box) || !Meets(ref a, ref o, out _)) continue;
                SetBit(now, j);
                if (o.WantsStay) SetBit(wish, j);
                members++;
            }
        }
        lane.End = _pairCount;
        lane.Count = members;
    }

    /// <summary>
    /// Lanes of the last step whose owner is no large trigger now (switched off, shrunk, made solid): their pairs
    /// go back among the previous records, where they would have stood, and are matched as records.
    /// </summary>
    private void DissolveLanes()
    {
        var shift = 0;
        var kept = 0;
        for (var q = 0; q < _lanes.Count; q++)
        {
            var lane = _lanes[q];
            lane.PrevStart += shift;
            lane.PrevEnd += shift;
            if (lane.Seen)
            {
                _lanes[kept++] = lane;
                continue;
            }
            shift += Materialize(lane);
            lane.Owner = null!;
            _spareLanes.Push(lane);
        }
        _lanes.RemoveRange(kept, _lanes.Count - kept);
    }

    private int Materialize(Lane lane)
    {
        var n = GatherMembers(lane, exitsOnly: false);
        if (n == 0) return 0;
        if (_prevPairs.Length < _prevCount + n) Array.Resize(ref _prevPairs, Math.Max(_prevCount + n, _prevPairs.Length * 2));
        Array.Copy(_prevPairs, lane.PrevEnd, _prevPairs, lane.PrevEnd + n, _prevCount - lane.PrevEnd);
        // Merged from the back, so the records move only once.
        var r = lane.PrevEnd - 1;
        var w = lane.PrevEnd + n - 1;
        for (var m = n - 1; m >= 0; w--)
        {
            if (r >= lane.PrevStart && _prevPairs[r].Slot > _memberIndex[m])
            {
                _prevPairs[w] = _prevPairs[r--];
                continue;
            }
            var other = _memberOther[m];
            var (a, b) = lane.Owner.Id < other.Id ? (lane.Owner, other) : (other, lane.Owner);
            _prevPairs[w] = new Pair { Key = ((long)a.Id << 32) | (uint)b.Id, A = a, B = b, Trigger = true, Slot = _memberIndex[m--] };
        }
        _prevCount += n;
        return n;
    }

    /// <summary>
    /// Into <see cref="_memberIndex"/> and <see cref="_memberOther"/>, in the last step's order: the lane's pairs of the
    /// last step (with <paramref name="exitsOnly"/>, those not found again), the colliders that left since included.
    /// </summary>
    private int GatherMembers(Lane lane, bool exitsOnly)
    {
        var n = 0;
        var words = (_colliders.Count + 63) >> 6;
        for (var word = 0; word < words; word++)
        {
            var bits = lane.Was[word];
            if (exitsOnly) bits &= ~lane.Now[word];
            while (bits != 0)
            {
                var j = (word << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                AddMember(_lastIndex[j], _colliders[j], ref n);
            }
        }
        foreach (var gone in _gone)
        {
            if (ReferenceEquals(gone.Lane, lane)) AddMember(gone.LastIndex, gone.Collider, ref n);
        }
        if (n > 1) Array.Sort(_memberIndex, _memberOther, 0, n);
        return n;
    }

    private void AddMember(int lastIndex, Collider2D other, ref int n)
    {
        if (n == _memberIndex.Length)
        {
            Array.Resize(ref _memberIndex, n * 2);
            Array.Resize(ref _memberOther, n * 2);
        }
        _memberIndex[n] = lastIndex;
        _memberOther[n++] = other;
    }

    /// <summary>A record of this step that a lane held at the last step (a collider grown large inside a zone).</summary>
    private void MatchLaneWas(ref Pair p)
    {
        if (!p.Trigger) return;
        foreach (var lane in _stepLanes)
        {
            var other = ReferenceEquals(p.A, lane.Owner) ? p.B : ReferenceEquals(p.B, lane.Owner) ? p.A : null;
            if (other is null) continue;
            var s = other.WorldIndex;
            if (!Bit(lane.Was, s) || Bit(lane.Now, s)) continue;
            p.Stayed = true;
            ClearBit(lane.Was, s);
            return;
        }
    }

    /// <summary>A record of the last step that a lane holds now (a zone grown large, a collider shrunk inside one).</summary>
    private bool MatchLaneNow(ref Pair old)
    {
        if (!old.Trigger) return false;
        foreach (var lane in _stepLanes)
        {
            var other = ReferenceEquals(old.A, lane.Owner) ? old.B : ReferenceEquals(old.B, lane.Owner) ? old.A : null;
            if (other is null || !ReferenceEquals(other.World, this)) continue;
            var s = other.WorldIndex;
            if (!Bit(lane.Now, s) || Bit(lane.Was, s)) continue;
            SetBit(lane.Was, s);
            return true;
        }
        return false;
    }

    /// <summary>The lane's exits, in the last step's order among its owner's records.</summary>
    private void LaneExits(Lane lane)
    {
        var n = GatherMembers(lane, exitsOnly: true);
        var owner = lane.Owner;
        var k = lane.PrevStart;
        for (var m = 0; m < n; m++)
        {
            for (; k < lane.PrevEnd && _prevPairs[k].Slot < _memberIndex[m]; k++) RecordExit(k);
            var other = _memberOther[m];
            // The owner is here; the other side may have left, and then the owner hears it by its policy.
            var toOther = ReferenceEquals(other.World, this);
            var toOwner = toOther || (owner.ExitWhenOtherDisabled ?? Settings.CallbacksOnDisableValue);
            if (toOwner || toOther) AddLaneEvent(owner, other, EventKind.Exit, toOwner, toOther);
        }
        for (; k < lane.PrevEnd; k++) RecordExit(k);
    }

    /// <summary>The lane's enters and stays, in index order among its owner's records.</summary>
    private void LaneNow(Lane lane)
    {
        var owner = lane.Owner;
        var k = lane.Start;
        var words = (_proxyCount + 63) >> 6;
        var stayAll = lane.OwnerWish ? ~0UL : 0UL;
        for (var word = 0; word < words; word++)
        {
            var was = lane.Was[word];
            var wish = lane.Wish[word];
            var bits = lane.Now[word] & (~was | stayAll | wish);
            while (bits != 0)
            {
                var j = (word << 6) + BitOperations.TrailingZeroCount(bits);
                var bit = bits & (0UL - bits);
                bits &= bits - 1;
                for (; k < lane.End && _pairs[k].Slot < j; k++) RecordNow(k);
                var other = _proxies[j].Collider;
                if ((was & bit) == 0) AddLaneEvent(owner, other, EventKind.Enter, true, true);
                else AddLaneEvent(owner, other, EventKind.Stay, lane.OwnerWish, (wish & bit) != 0);
            }
        }
        for (; k < lane.End; k++) RecordNow(k);
    }

    private void AddLaneEvent(Collider2D owner, Collider2D other, EventKind kind, bool toOwner, bool toOther)
    {
        if (owner.Id < other.Id) AddEvent(owner, other, kind, true, default, default, toOwner, toOther);
        else AddEvent(other, owner, kind, true, default, default, toOther, toOwner);
    }

    /// <summary>This step's bits become the last step's, at the indices the colliders have now.</summary>
    private void EndLanes()
    {
        _lanes.Clear();
        foreach (var lane in _stepLanes)
        {
            (lane.Was, lane.Now) = (lane.Now, lane.Was);
            lane.PrevStart = lane.Start;
            lane.PrevEnd = lane.End;
            lane.Seen = false;
            _lanes.Add(lane);
        }
        _stepLanes.Clear();
        foreach (var gone in _gone) gone.Collider.LaneGone = false;
        _gone.Clear();
        if (_lanes.Count == 0) return;
        if (_lastIndex.Length < _proxyCount) _lastIndex = new int[Math.Max(_proxyCount, _lastIndex.Length * 2)];
        for (var j = 0; j < _proxyCount; j++) _lastIndex[j] = j;
    }
}
