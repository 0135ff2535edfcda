using System.Collections;
using System.Diagnostics.CodeAnalysis;
using R3;

namespace Zephrane.Engine;

public interface IReadOnlyReactiveDictionary<TKey, TValue> : IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    Observable<DictionaryAddEvent<TKey, TValue>> ObserveAdd();

    Observable<DictionaryRemoveEvent<TKey, TValue>> ObserveRemove();

    Observable<DictionaryReplaceEvent<TKey, TValue>> ObserveReplace();

    Observable<Unit> ObserveReset();

    /// <param name="notifyCurrentCount">When true, each subscriber first receives the count at subscription.</param>
    Observable<int> ObserveCountChanged(bool notifyCurrentCount = false);
}

/// <summary>
/// A dictionary that reports its changes, in the same order as <see cref="ReactiveCollection{T}"/>: the change is
/// applied, its event raised, then the count event when the count changed. Add raises add + count (a duplicate key
/// throws, as <see cref="Dictionary{TKey,TValue}"/> does); the indexer set raises add + count for a new key and
/// replace for an existing one; Remove raises remove + count when the key was present; Clear raises reset (always)
/// + count (when it was not empty).
/// </summary>
/// <remarks>Main-thread type; streams are created on first observation; <see cref="Dispose"/> completes them.</remarks>
public sealed class ReactiveDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyReactiveDictionary<TKey, TValue>, IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _items;
    private Subject<DictionaryAddEvent<TKey, TValue>>? _add;
    private Subject<DictionaryRemoveEvent<TKey, TValue>>? _remove;
    private Subject<DictionaryReplaceEvent<TKey, TValue>>? _replace;
    private Subject<Unit>? _reset;
    private Subject<int>? _count;
    private bool _disposed;

    public ReactiveDictionary()
        : this((IEqualityComparer<TKey>?)null)
    {
    }

    public ReactiveDictionary(IEqualityComparer<TKey>? comparer)
    {
        _items = new Dictionary<TKey, TValue>(comparer);
    }

    public ReactiveDictionary(IEnumerable<KeyValuePair<TKey, TValue>> items, IEqualityComparer<TKey>? comparer = null)
    {
        ArgumentNullException.ThrowIfNull(items);
        _items = new Dictionary<TKey, TValue>(items, comparer);
    }

    public int Count => _items.Count;

    public Dictionary<TKey, TValue>.KeyCollection Keys => _items.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => _items.Values;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => _items.Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => _items.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => _items.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => _items.Values;

    bool ICollection<KeyValuePair<TKey, TValue>>.IsReadOnly => false;

    public TValue this[TKey key]
    {
        get => _items[key];
        set
        {
            if (_items.TryGetValue(key, out var old))
            {
                _items[key] = value;
                _replace?.OnNext(new DictionaryReplaceEvent<TKey, TValue>(key, old, value));
            }
            else
            {
                Add(key, value);
            }
        }
    }

    public void Add(TKey key, TValue value)
    {
        _items.Add(key, value);
        _add?.OnNext(new DictionaryAddEvent<TKey, TValue>(key, value));
        _count?.OnNext(_items.Count);
    }

    public bool Remove(TKey key) => Remove(key, out _);

    public bool Remove(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (!_items.Remove(key, out value)) return false;
        _remove?.OnNext(new DictionaryRemoveEvent<TKey, TValue>(key, value));
        _count?.OnNext(_items.Count);
        return true;
    }

    public void Clear()
    {
        var before = _items.Count;
        _items.Clear();
        _reset?.OnNext(Unit.Default);
        if (before != 0) _count?.OnNext(0);
    }

    public bool ContainsKey(TKey key) => _items.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _items.TryGetValue(key, out value);

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)_items).Contains(item);

    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)_items).Contains(item) && Remove(item.Key);

    void ICollection<KeyValuePair<TKey, TValue>>.CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)_items).CopyTo(array, arrayIndex);

    public Observable<DictionaryAddEvent<TKey, TValue>> ObserveAdd() => Stream(ref _add);

    public Observable<DictionaryRemoveEvent<TKey, TValue>> ObserveRemove() => Stream(ref _remove);

    public Observable<DictionaryReplaceEvent<TKey, TValue>> ObserveReplace() => Stream(ref _replace);

    public Observable<Unit> ObserveReset() => Stream(ref _reset);

    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false)
    {
        var stream = Stream(ref _count);
        return notifyCurrentCount ? stream.Prepend(this, static d => d.Count) : stream;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ReactiveStreams.Complete(ref _add);
        ReactiveStreams.Complete(ref _remove);
        ReactiveStreams.Complete(ref _replace);
        ReactiveStreams.Complete(ref _reset);
        ReactiveStreams.Complete(ref _count);
    }

    private Observable<TEvent> Stream<TEvent>(ref Subject<TEvent>? subject) =>
        _disposed ? Observable.Empty<TEvent>() : subject ??= new Subject<TEvent>();
}
