using Newtonsoft.Json;

namespace Drom.Inventory;

/// <summary>An item container; items are compared by identity and the size is nominal.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class Inventory
{
    [JsonProperty("init")] private bool _isInitialized;

    // Constructed as 50, 100 or 1000, so a 0 has to be written to survive a reload.
    [JsonProperty("size", DefaultValueHandling = DefaultValueHandling.Include)] private int _size;

    [JsonProperty("items")] private List<Item> _items;

    public Inventory()
        : this(50)
    {
    }

    public Inventory(int size)
        : this(size, new List<Item>())
    {
    }

    public Inventory(int size, List<Item> items)
    {
        _size = size;
        _items = items;
    }

    public List<Item> Items => _items;

    public int Size => _size;

    public bool IsInitialized
    {
        get => _isInitialized;
        set => _isInitialized = value;
    }

    public virtual bool CanAddItem(Item item) => true;

    public virtual void AddItem(Item item) => _items.Add(item);

    public virtual void RemoveItem(Item item)
    {
        var index = _items.FindIndex(i => ReferenceEquals(i, item));
        if (index >= 0) _items.RemoveAt(index);
    }

    public virtual bool HasItem(Item item) => _items.Exists(i => ReferenceEquals(i, item));
}
