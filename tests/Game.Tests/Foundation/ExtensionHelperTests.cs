using System.Numerics;
using Drom.Util;
using Tarvex.Extensions;
using Vellmar.Util;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public sealed class Copyable : Behaviour
{
    public int Count;
    public string? Label;
    public readonly int Fixed = 7;
}

public class ExtensionHelperTests
{
    [Fact]
    public void ShuffleKeepsTheElementsAndLeavesShortListsAlone()
    {
        var empty = new List<int>();
        empty.Shuffle();
        Assert.Empty(empty);
        var one = new List<int> { 4 };
        one.Shuffle();
        Assert.Equal(new[] { 4 }, one);
        var many = Enumerable.Range(0, 50).ToList();
        many.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
    }

    [Fact]
    public void LayerMaskHasExactlyTheNamedBitsAndUnknownNamesSetBit31()
    {
        using var host = new HeadlessHost();
        Layers.Define(8, "Enemy");
        Layers.Define(9, "Player_Projectile");
        Assert.Equal((1 << 8) | (1 << 9), LayerMaskExtensions.Create("Enemy", "Player_Projectile"));
        Assert.Equal(int.MinValue, LayerMaskExtensions.Create("NoSuchLayer"));
    }

    [Theory]
    [InlineData(12.5f, 5, 15)]
    [InlineData(15.2f, 5, 15)]
    [InlineData(13.5f, 1, 14)]
    [InlineData(0f, 3, 0)]
    [InlineData(16f, 5, 20)]
    public void RoundToNextNumberStepRoundsHalfToEvenThenUp(float value, int step, int expected) =>
        Assert.Equal(expected, value.RoundToNextNumberStep(step));

    [Fact]
    public void ChangeSaturationKeepsOrGreysTheColour()
    {
        var c = new Color(0.8f, 0.4f, 0.1f, 0.5f);
        var same = c.ChangeSaturation(1f);
        Assert.Equal(c.R, same.R, 5);
        Assert.Equal(c.G, same.G, 5);
        Assert.Equal(c.B, same.B, 5);
        Assert.Equal(1f, same.A);
        var grey = c.ChangeSaturation(0f);
        var p = MathF.Sqrt(0.299f * 0.64f + 0.587f * 0.16f + 0.114f * 0.01f);
        Assert.Equal(p, grey.R, 5);
        Assert.Equal(grey.R, grey.G);
        Assert.Equal(grey.R, grey.B);
    }

    [Fact]
    public void ClearDestroysChildrenAtTheEndOfTheFrameAndCanKeepSome()
    {
        using var host = new HeadlessHost();
        SceneObject list = null!, kept = null!;
        host.LoadScene("Test", scene =>
        {
            list = scene.CreateObject("List");
            for (var i = 0; i < 3; i++) SceneObject.Create("Item" + i, list);
            kept = list.GetChild(1);
        });
        Assert.Same(list.Transform, list.Transform.Clear(new[] { kept }));
        Assert.Equal(3, list.ChildCount);
        host.RunFrame();
        Assert.Same(kept, Assert.Single(list.Children));

        list.Transform.ClearInEditor();
        Assert.Equal(0, list.ChildCount);
    }

    [Fact]
    public void IsNullTreatsDestroyedObjectsAsMissing()
    {
        using var host = new HeadlessHost();
        Copyable live = null!, dead = null!;
        host.LoadScene("Test", scene =>
        {
            live = scene.CreateObject("Live").Add<Copyable>();
            dead = scene.CreateObject("Dead").Add<Copyable>();
        });
        dead.DestroyImmediate();
        Assert.Same(live, live.IsNull());
        Assert.Null(dead.IsNull());
        Assert.Equal("fallback", (dead.IsNull()?.Name) ?? "fallback");
    }

    [Fact]
    public void HierarchyHelpersWalkDepthFirst()
    {
        using var host = new HeadlessHost();
        SceneObject root = null!, leaf = null!;
        host.LoadScene("Test", scene =>
        {
            root = scene.CreateObject("Root");
            var mid = SceneObject.Create("Mid", root);
            leaf = SceneObject.Create("Leaf", mid);
        });
        Assert.Equal("Root / Mid / Leaf", leaf.Transform.PrintHierarchy());
        root.SetLayerRecursively(3, recursive: false);
        Assert.Equal((3, 0), (root.Layer, leaf.Layer));
        root.Transform.Owner.GetChild(0).SetLayerRecursively(5, recursive: true);
        Assert.Equal(5, leaf.Layer);
        SceneObjectExtension.SetLayerRecursively(root, 6);
        Assert.Equal(6, leaf.Layer);
        Assert.True(root.Transform.ContainsChild(root.GetChild(0).Transform));
        Assert.False(root.Transform.ContainsChild(leaf.Transform));
        HierarchyExtension.SetLayerRecursively(null, 1, true);
    }

    [Fact]
    public void CopyComponentCopiesPublicFieldsOntoANewComponent()
    {
        using var host = new HeadlessHost();
        Copyable original = null!;
        SceneObject target = null!;
        host.LoadScene("Test", scene =>
        {
            original = scene.CreateObject("A").Add<Copyable>(c => { c.Count = 3; c.Label = "x"; });
            target = scene.CreateObject("B");
        });
        var copy = original.CopyComponent<Copyable>(target)!;
        Assert.Same(target, copy.Owner);
        Assert.Equal((3, "x"), (copy.Count, copy.Label));
        Assert.Same(copy, copy.GetOrAddComponent<Copyable>());
        Assert.Equal(new[] { "Count", "Label", "Fixed" }, typeof(Copyable).GetAllFields().Select(f => f.Name));
        Assert.Empty(((Type?)null).GetAllFields());
    }

    [Fact]
    public void SequenceAndTextHelpers()
    {
        var groups = new[] { 1, 2, 3, 7, 8, 10 }.GroupWhile((a, b) => b == a + 1).Select(g => g.ToArray()).ToArray();
        Assert.Equal(new[] { new[] { 1, 2, 3 }, new[] { 7, 8 }, new[] { 10 } }, groups);
        Assert.Empty(Array.Empty<int>().GroupWhile((_, _) => true));

        Assert.Equal(new[] { 1, 2, 3 }, EnumerableUtility.ConcatAll(new[] { 1 }, new List<int>(), new[] { 2, 3 }));
        Assert.Equal("Zé€", "Zé€".GetBytes().GetString());
        Assert.Equal(new byte[] { 0x41, 0x00 }, "A".GetBytes());
        Assert.NotEqual("secret".GetBytes(), "secret".Mask());
        Assert.Equal(32, (-1).CountBits());

        var values = new Dictionary<string, string> { ["n"] = "42", ["d"] = "1.5", ["bad"] = "x" };
        Assert.Equal((42, 7, 7), (values.GetInt("n", 7), values.GetInt("bad", 7), values.GetInt("missing", 7)));
        Assert.Equal(1.5, values.GetDouble("d", 0));

        var grid = new int[2, 3].Init(4);
        Assert.All(grid.Cast<int>(), v => Assert.Equal(4, v));
        var boxes = new List<object?> { null, null }.Initialize(() => new object());
        Assert.Equal(2, boxes.Count(b => b is not null));
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).WithY(9));
        Assert.Equal(new Vector3(1, 2, 8), new Vector3(1, 2, 3).With(z: 8));
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).xz());
    }
}
