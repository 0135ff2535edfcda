using System.Collections;
using R3;

namespace Zephrane.Engine;

public interface IReadOnlyReactiveCollection<T> : IReadOnlyList<T>
{
    Observable<CollectionAddEvent<T>> ObserveAdd();

    Observable<CollectionRemoveEvent<T>> ObserveRemove();

    Observable<CollectionMoveEvent<T>> ObserveMove();

    Observable<CollectionReplaceEvent<T>> ObserveReplace();

    Observable<Unit> ObserveReset();

    /// <param name="notifyCurrentCount">When true, each subscriber first receives the count at subscription.</param>
    Observable<int> ObserveCountChanged(bool notifyCurrentCount = false);
}

/// <summary>
/// A list that reports its changes. Each change is applied first, then its change event is raised, then (only when
/// the count changed) the count event: Add/Insert raise add + count, Remove/RemoveAt remove + count, Move move,
/// the indexer set replace, Clear reset (always) + count (when it was not empty). Move to the same index and
/// replacing with an equal value still raise their event.
/// </summary>
/// <remarks>
/// Main-thread type. Streams are created on first observation, so an unobserved collection costs a plain list.
/// <see cref="Dispose"/> completes every stream; the list stays usable, later changes are just not reported.
/// </remarks>
public sealed class ReactiveCollection<T> : IList<T>, IReadOnlyReactiveCollection<T>, IDisposable
{
    private readonly List<T> _items;
    private Subject<CollectionAddEvent<T>>? _add;
    private Subject<CollectionRemoveEvent<T>>? _remove;
    private Subject<CollectionMoveEvent<T>>? _move;
    private Subject<CollectionReplaceEvent<T>>? _replace;
    private Subject<Unit>? _reset;
    private Subject<int>? _count;
    private bool _disposed;

    public ReactiveCollection()
    {
        _items = new List<T>();
    }

    public ReactiveCollection(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _items = new List<T>(items);
    }

    public int Count => _items.Count;

    bool ICollection<T>.IsReadOnly => false;

    public T this[int index]
    {
        get => _items[index];
        set
        {
            var old = _items[index];
            _items[index] = value;
            _replace?.OnNext(new CollectionReplaceEvent<T>(index, old, value));
        }
    }

    public void Add(T item) => Insert(_items.Count, item);

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        _add?.OnNext(new CollectionAddEvent<T>(index, item));
        _count?.OnNext(_items.Count);
    }

    public bool Remove(T item)
    {
        var index = _items.IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        var old = _items[index];
        _items.RemoveAt(index);
        _remove?.OnNext(new CollectionRemoveEvent<T>(index, old));
        _count?.OnNext(_items.Count);
    }

    public void Move(int oldIndex, int newIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(oldIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(oldIndex, _items.Count);
        ArgumentOutOfRangeException.ThrowIfNegative(newIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(newIndex, _items.Count);
        var item = _items[oldIndex];
        _items.RemoveAt(oldIndex);
        _items.Insert(newIndex, item);
        _move?.OnNext(new CollectionMoveEvent<T>(oldIndex, newIndex, item));
    }

    public void Clear()
    {
        var before = _items.Count;
        _items.Clear();
        _reset?.OnNext(Unit.Default);
        if (before != 0) _count?.OnNext(0);
    }

    public int IndexOf(T item) => _items.IndexOf(item);

    public bool Contains(T item) => _items.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    public Observable<CollectionAddEvent<T>> ObserveAdd() => Stream(ref _add);

    public Observable<CollectionRemoveEvent<T>> ObserveRemove() => Stream(ref _remove);

    public Observable<CollectionMoveEvent<T>> ObserveMove() => Stream(ref _move);

    public Observable<CollectionReplaceEvent<T>> ObserveReplace() => Stream(ref _replace);

    public Observable<Unit> ObserveReset() => Stream(ref _reset);

    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false)
    {
        var stream = Stream(ref _count);
        return notifyCurrentCount ? stream.Prepend(this, static c => c.Count) : stream;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ReactiveStreams.Complete(ref _add);
        ReactiveStreams.Complete(ref _remove);
        ReactiveStreams.Complete(ref _move);
        ReactiveStreams.Complete(ref _replace);
        ReactiveStreams.Complete(ref _reset);
        ReactiveStreams.Complete(ref _count);
    }

    private Observable<TEvent> Stream<TEvent>(ref Subject<TEvent>? subject) =>
        _disposed ? Observable.Empty<TEvent>() : subject ??= new Subject<TEvent>();
}

internal static class ReactiveStreams
{
    /// <summary>Completes and drops a lazily created subject.</summary>
    public static void Complete<T>(ref Subject<T>? subject)
    {
        var s = subject;
        subject = null;
        s?.Dispose();
    }
}
