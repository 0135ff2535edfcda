using Zephrane.Engine;

namespace Zephrane.Engine.Tests.World;

public class SlotListTests
{
    private sealed class Item(int id)
    {
        public readonly int Id = id;
        public int Slot = -1;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_adds_and_removes_keep_the_items_in_insertion_order(int seed)
    {
        // Pooled effects switch on and off in any order; draw order must stay the order they were switched on in.
        var list = new SlotList<Item>(static i => i.Slot, static (i, s) => i.Slot = s);
        var model = new List<Item>();
        var pool = Enumerable.Range(0, 60).Select(i => new Item(i)).ToArray();
        var random = new Random(seed);
        for (var step = 0; step < 5000; step++)
        {
            var item = pool[random.Next(pool.Length)];
            if (model.Contains(item))
            {
                list.Remove(item);
                model.Remove(item);
            }
            else
            {
                list.Add(item);
                model.Add(item);
            }
            if (step % 97 == 0) list.Remove(new Item(-1));
        }

        var live = new List<int>();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } item) live.Add(item.Id);
        }
        Assert.Equal(model.Select(i => i.Id), live);
        Assert.Equal(model.Count, list.Live);
        Assert.All(pool, i => Assert.Equal(model.Contains(i), list.Contains(i)));
    }
}
