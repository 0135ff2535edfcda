using R3;

namespace Zephrane.Engine.Tests.Reactive;

public class ReactiveCollectionTests
{
    private static List<string> Record(ReactiveCollection<string> c)
    {
        var log = new List<string>();
        c.ObserveAdd().Subscribe(e => log.Add($"add {e.Index} {e.Value} [{string.Join(",", c)}]"));
        c.ObserveRemove().Subscribe(e => log.Add($"remove {e.Index} {e.Value} [{string.Join(",", c)}]"));
        c.ObserveMove().Subscribe(e => log.Add($"move {e.OldIndex}>{e.NewIndex} {e.Value} [{string.Join(",", c)}]"));
        c.ObserveReplace().Subscribe(e => log.Add($"replace {e.Index} {e.OldValue}>{e.NewValue} [{string.Join(",", c)}]"));
        c.ObserveReset().Subscribe(_ => log.Add($"reset [{string.Join(",", c)}]"));
        c.ObserveCountChanged().Subscribe(n => log.Add($"count {n}"));
        return log;
    }

    // Each event is raised after the change is applied (the bracket is the list seen by the handler),
    // and the count follows the change event only when the count changed.
    [Theory]
    [InlineData("add c", "add 2 c [a,b,c] | count 3", "a,b,c")]
    [InlineData("insert 0 z", "add 0 z [z,a,b] | count 3", "z,a,b")]
    [InlineData("remove b", "remove 1 b [a] | count 1", "a")]
    [InlineData("remove x", "", "a,b")]
    [InlineData("removeAt 0", "remove 0 a [b] | count 1", "b")]
    [InlineData("move 0 1", "move 0>1 a [b,a]", "b,a")]
    [InlineData("move 1 1", "move 1>1 b [a,b]", "a,b")]
    [InlineData("set 1 q", "replace 1 b>q [a,q]", "a,q")]
    [InlineData("set 0 a", "replace 0 a>a [a,b]", "a,b")]
    [InlineData("clear", "reset [] | count 0", "")]
    [InlineData("clear;clear", "reset [] | count 0 | reset []", "")]
    public void Operations_raise_their_events_in_order(string operations, string expectedEvents, string expectedItems)
    {
        var c = new ReactiveCollection<string>(["a", "b"]);
        var log = Record(c);

        foreach (var op in operations.Split(';'))
        {
            var p = op.Split(' ');
            switch (p[0])
            {
                case "add": c.Add(p[1]); break;
                case "insert": c.Insert(int.Parse(p[1]), p[2]); break;
                case "remove": c.Remove(p[1]); break;
                case "removeAt": c.RemoveAt(int.Parse(p[1])); break;
                case "move": c.Move(int.Parse(p[1]), int.Parse(p[2])); break;
                case "set": c[int.Parse(p[1])] = p[2]; break;
                case "clear": c.Clear(); break;
                default: throw new ArgumentException(op);
            }
        }

        Assert.Equal(expectedEvents, string.Join(" | ", log));
        Assert.Equal(expectedItems, string.Join(",", c));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    public void Invalid_move_throws_and_changes_nothing(int oldIndex, int newIndex)
    {
        var c = new ReactiveCollection<string>(["a", "b"]);
        var log = Record(c);

        Assert.Throws<ArgumentOutOfRangeException>(() => c.Move(oldIndex, newIndex));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.RemoveAt(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => c[2] = "x");

        Assert.Empty(log);
        Assert.Equal(["a", "b"], c);
    }

    [Fact]
    public void Count_stream_can_start_with_the_current_count_per_subscriber()
    {
        var c = new ReactiveCollection<int>([1, 2]);
        var counts = c.ObserveCountChanged(notifyCurrentCount: true);
        var first = new List<int>();
        counts.Subscribe(first.Add);
        c.Add(3);
        var second = new List<int>();
        counts.Subscribe(second.Add);
        c.RemoveAt(0);

        Assert.Equal([2, 3, 2], first);
        Assert.Equal([3, 2], second);
    }

    [Fact]
    public void Dispose_completes_the_streams_and_leaves_the_list_usable()
    {
        var c = new ReactiveCollection<int>();
        var completed = 0;
        c.ObserveAdd().Subscribe(_ => { }, _ => completed++);
        c.ObserveCountChanged().Subscribe(_ => { }, _ => completed++);

        c.Dispose();
        c.Add(1);
        c.ObserveAdd().Subscribe(_ => Assert.Fail("no events after dispose"), _ => completed++);

        Assert.Equal(3, completed);
        Assert.Equal([1], c);
    }
}

public class ReactiveDictionaryTests
{
    [Theory]
    [InlineData("add c 3", "add c=3 (3) | count 3")]
    [InlineData("set c 3", "add c=3 (3) | count 3")]
    [InlineData("set a 9", "replace a 1>9 (2)")]
    [InlineData("remove b", "remove b=2 (1) | count 1")]
    [InlineData("remove x", "")]
    [InlineData("clear", "reset (0) | count 0")]
    [InlineData("clear;clear", "reset (0) | count 0 | reset (0)")]
    public void Operations_raise_their_events_in_order(string operations, string expected)
    {
        var d = new ReactiveDictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var log = new List<string>();
        d.ObserveAdd().Subscribe(e => log.Add($"add {e.Key}={e.Value} ({d.Count})"));
        d.ObserveRemove().Subscribe(e => log.Add($"remove {e.Key}={e.Value} ({d.Count})"));
        d.ObserveReplace().Subscribe(e => log.Add($"replace {e.Key} {e.OldValue}>{e.NewValue} ({d.Count})"));
        d.ObserveReset().Subscribe(_ => log.Add($"reset ({d.Count})"));
        d.ObserveCountChanged().Subscribe(n => log.Add($"count {n}"));

        foreach (var op in operations.Split(';'))
        {
            var p = op.Split(' ');
            switch (p[0])
            {
                case "add": d.Add(p[1], int.Parse(p[2])); break;
                case "set": d[p[1]] = int.Parse(p[2]); break;
                case "remove": d.Remove(p[1]); break;
                case "clear": d.Clear(); break;
                default: throw new ArgumentException(op);
            }
        }

        Assert.Equal(expected, string.Join(" | ", log));
    }

    [Fact]
    public void Duplicate_add_throws_without_events_and_pair_remove_needs_the_value()
    {
        var d = new ReactiveDictionary<string, int> { ["a"] = 1 };
        var log = new List<string>();
        d.ObserveAdd().Subscribe(e => log.Add("add " + e.Key));
        d.ObserveRemove().Subscribe(e => log.Add("remove " + e.Key));
        d.ObserveCountChanged(notifyCurrentCount: true).Subscribe(n => log.Add("count " + n));

        Assert.Throws<ArgumentException>(() => d.Add("a", 5));
        ICollection<KeyValuePair<string, int>> pairs = d;
        Assert.False(pairs.Remove(new KeyValuePair<string, int>("a", 2)));
        Assert.True(pairs.Remove(new KeyValuePair<string, int>("a", 1)));

        Assert.Equal(["count 1", "remove a", "count 0"], log);
    }
}
