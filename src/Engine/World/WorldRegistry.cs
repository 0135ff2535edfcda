namespace Zephrane.Engine;

/// <summary>The enabled cameras, virtual cameras, lights and renderers of the running engine.</summary>
internal sealed class WorldRegistry
{
    private static readonly PerEngine<WorldRegistry> Instance = new();

    public static WorldRegistry Current => Instance.Value;

    public readonly List<Camera> Cameras = new();
    public readonly List<VirtualCamera> VirtualCameras = new();
    public readonly List<Light> Lights = new();
    /// <summary>Enabled renderers in enable order; a slot may be empty (null).</summary>
    public readonly SlotList<Renderer> Renderers = new(static r => r.RendererSlot, static (r, i) => r.RendererSlot = i);
    /// <summary>Enabled particle systems in enable order; a slot may be empty (null).</summary>
    public readonly SlotList<ParticleSystem> ParticleSystems = new(static p => p.ParticleSlot, static (p, i) => p.ParticleSlot = i);
    /// <summary>The enabled particle systems that play or hold particles (the rest have nothing to step).</summary>
    public readonly SlotList<ParticleSystem> RunningParticles = new(static p => p.RunningSlot, static (p, i) => p.RunningSlot = i);
    public bool CamerasDirty;
    public long ActivationCounter;
    public uint ParticleSeedCounter = 0x9E3779B9u;

    /// <summary>Cameras by ascending depth; equal depths keep their enable order.</summary>
    public List<Camera> SortedCameras()
    {
        // Depth can change at any time, so check order on every call (insertion sort: no allocation, nearly sorted).
        var list = Cameras;
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && Later(list[j], c))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
        return list;
    }

    private static bool Later(Camera a, Camera b) =>
        a.Depth > b.Depth || (a.Depth == b.Depth && a.EnableStamp > b.EnableStamp);
}

/// <summary>
/// A list in insertion order whose items know their slot, so removal is a cleared slot instead of a shift (pooled
/// effects come and go by the thousand). Empty slots are closed up, order kept, once they outnumber the items.
/// Readers walk the slots by index and skip empty ones.
/// </summary>
internal sealed class SlotList<T>(Func<T, int> getSlot, Action<T, int> setSlot) where T : class
{
    // Items wrapped in a struct: a store into an array of a shared generic class checks the item's type every time.
    private struct Slot
    {
        public T? Item;
    }

    private Slot[] _items = new Slot[16];
    private int _count;
    private int _holes;

    /// <summary>The number of slots, empty ones included.</summary>
    public int Count => _count;

    /// <summary>The number of items.</summary>
    public int Live => _count - _holes;

    public T? this[int index] => index < _count ? _items[index].Item : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        if (_holes > 16 && _holes * 2 > _count) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        setSlot(item, _count);
        _items[_count++].Item = item;
    }

    public void Remove(T item)
    {
        var i = getSlot(item);
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i].Item, item)) return;
        _items[i].Item = null;
        setSlot(item, -1);
        if (i == _count - 1) _count--;
        else _holes++;
    }

    public bool Contains(T item)
    {
        var i = getSlot(item);
        return i >= 0 && i < _count && ReferenceEquals(_items[i].Item, item);
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read].Item;
            if (item is null) continue;
            setSlot(item, write);
            _items[write++].Item = item;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
