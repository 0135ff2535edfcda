/*
 * Wraps a reactive collection of disposable entries and reports its changes through plain events
 * as well as the collection's own observables. Rebuild replaces the whole content, and SortByMoves
 * then puts it in order without making a screen rebuild its views. The events are raised after the
 * collection has changed, so a handler already sees the new state.
 */
using R3;
using Zephrane.Engine;

namespace Drom.Shop;

/// <summary>
/// A shop list its screen follows: a rebuild shows as one reset then additions, a sort only as moves.
/// </summary>
public sealed class ShopItemList<TItem> : IReadOnlyReactiveCollection<TItem> where TItem : class, IDisposable
{
    private readonly ReactiveCollection<TItem> _items = new();

    public event Action? Reset;

    public event Action<TItem, int>? Added;

    public event Action<TItem, int>? Removed;

    public event Action<int, int>? Moved;

    public int Count => _items.Count;

    public TItem this[int index] => _items[index];

    /// <summary>Dispose every entry, clear, then add the new ones in order.</summary>
    public void Rebuild(IEnumerable<TItem> items)
    {
        // Entries are disposed before the clear, and items is enumerated only after it, so a lazy
        // query over this same list would find nothing.
        foreach (var item in _items) item.Dispose();
        _items.Clear();
        Reset?.Invoke();
        foreach (var item in items)
        {
            _items.Add(item);
            Added?.Invoke(item, _items.Count - 1);
        }
    }

    /// <summary>
    /// The removed entry is not disposed; the caller owns it from here on. The event carries the
    /// index it had before.
    /// </summary>
    public bool Remove(TItem item)
    {
        var index = _items.IndexOf(item);
        if (index < 0) return false;
        _items.RemoveAt(index);
        Removed?.Invoke(item, index);
        return true;
    }

    public bool Contains(TItem item) => _items.Contains(item);

    /// <summary>Stable sort carried out by moves only.</summary>
    public void SortByMoves(Comparison<TItem> comparison)
    {
        var target = _items.Select((item, i) => (item, i)).ToList();
        // List.Sort is not stable, so the old index decides when the comparison gives 0.
        target.Sort((a, b) => comparison(a.item, b.item) is var c && c != 0 ? c : a.i.CompareTo(b.i));
        // Places before "to" are final. To turn C, A, B into A, B, C, step 0 moves 1 to 0 (A, C,
        // B), step 1 moves 2 to 1, and step 2 finds C in place.
        for (var to = 0; to < target.Count; to++)
        {
            var from = IndexFrom(target[to].item, to);
            if (from == to) continue;
            var item = _items[from];
            _items.Move(from, to);
            Moved?.Invoke(from, to);
        }
    }

    private int IndexFrom(TItem item, int start)
    {
        for (var i = start; i < _items.Count; i++)
            if (ReferenceEquals(_items[i], item)) return i;
        return -1;
    }

    public Observable<CollectionAddEvent<TItem>> ObserveAdd() => _items.ObserveAdd();

    public Observable<CollectionRemoveEvent<TItem>> ObserveRemove() => _items.ObserveRemove();

    public Observable<CollectionMoveEvent<TItem>> ObserveMove() => _items.ObserveMove();

    public Observable<CollectionReplaceEvent<TItem>> ObserveReplace() => _items.ObserveReplace();

    public Observable<Unit> ObserveReset() => _items.ObserveReset();

    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false) => _items.ObserveCountChanged(notifyCurrentCount);

    public IEnumerator<TItem> GetEnumerator() => ((IEnumerable<TItem>)_items).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
