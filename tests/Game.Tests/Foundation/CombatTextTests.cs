using System.Numerics;
using Vellmar.CombatText;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Foundation;

public class CombatTextTests
{
    private static ObjectTemplate Template(string name) => new(name, obj =>
    {
        obj.Add<Animator>(a => a.Graph = new AnimatorGraph(name).AddTrigger("Start"));
        SceneObject.Create("Label", obj).AddComponent<Label>();
        obj.AddComponent<TextItem>();
    });

    private static (HeadlessHost Host, CombatTextManager Manager) Start(int batch = 2, int altBatch = 1)
    {
        var host = new HeadlessHost();
        host.SetFrameTimes(0.1f);
        CombatTextManager manager = null!;
        host.LoadScene("Combat", scene =>
        {
            manager = scene.CreateObject("CombatText").Add<CombatTextManager>(m =>
            {
                m.TextTemplate = Template("Normal");
                m.AltTextTemplate = Template("Alt");
                m.BatchSize = batch;
                m.AltBatchSize = altBatch;
                m.AnimationTime = 1f;
            });
        });
        return (host, manager);
    }

    private static List<TextItem> Shown(CombatTextManager manager) =>
        manager.Owner.Children.Select(c => c.GetComponent<TextItem>()!).Where(t => t.Owner.ActiveSelf).ToList();

    [Fact]
    public void PoolsFillOneItemPerFrameNormalFirst()
    {
        var (host, manager) = Start();
        using var _ = host;
        host.RunFrame();
        Assert.Equal((1, 0), (manager.PooledCount, manager.AltPooledCount));
        host.RunFrames(5);
        Assert.Equal((2, 1), (manager.PooledCount, manager.AltPooledCount));
        Assert.All(manager.Owner.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void ShowingPlacesColoursAndStartsATextThatReturnsAfterItsTime()
    {
        var (host, manager) = Start();
        using var _ = host;
        host.RunFrames(5);
        manager.ShowText("-12", new Vector3(1, 2, 0), Color.Red, useAlternative: true);

        var item = Assert.Single(Shown(manager));
        Assert.Equal(new Vector3(1, 2, 0), item.Owner.Transform.Position);
        Assert.Equal("-12", item.Text!.Text);
        Assert.Equal(Color.Red, item.Text.Color);
        Assert.True(item.Dependency!.IsTriggerSet("Start"));
        Assert.Contains("Show Text: ALT", host.LogMessages());
        Assert.Equal(0, manager.AltPooledCount);

        host.RunSeconds(1.2f);
        Assert.Empty(Shown(manager));
        Assert.Equal(1, manager.AltPooledCount);
    }

    [Fact]
    public void MoreTextsThanThePoolHoldsGrowItToTheLargestBurst()
    {
        var (host, manager) = Start();
        using var _ = host;
        host.RunFrames(5);
        for (var i = 0; i < 5; i++) manager.ShowText(i.ToString(), Vector3.Zero, Color.White, useAlternative: false);
        Assert.Equal(5, Shown(manager).Count);
        Assert.Equal(0, manager.PooledCount);
        Assert.Contains("Show Text: NORMAL", host.LogMessages());

        host.RunSeconds(1.2f);
        Assert.Equal(5, manager.PooledCount);
        Assert.Empty(Shown(manager));
    }

    [Fact]
    public void TextsOfOneSenderAreSpacedOut()
    {
        var (host, manager) = Start(batch: 5);
        using var _ = host;
        host.RunFrames(8);
        var sender = SceneObject.Create("Ship");
        var start = manager.TimeSinceSceneLoad;

        manager.ShowTextAndInsertDelay("a", Vector3.Zero, Color.White, false, sender, 0.5f);
        host.RunFrame();
        manager.ShowTextAndInsertDelay("b", Vector3.Zero, Color.White, false, sender, 0.5f);
        manager.ShowTextAndInsertDelay("c", Vector3.Zero, Color.White, false, sender, 0.5f);
        Assert.Equal(new[] { "a" }, Shown(manager).Select(t => t.Text!.Text));
        Assert.Equal(start + 1.5, manager.NextPossibleTime(sender), 5);

        host.RunSeconds(0.55f); // each waits time seconds after its own request
        Assert.Equal(new[] { "b", "c" }, Shown(manager).Select(t => t.Text!.Text).Where(t => t != "a").OrderBy(t => t));

        var other = SceneObject.Create("Other");
        manager.ShowTextAndInsertDelay("d", Vector3.Zero, Color.White, false, other, 0.5f);
        Assert.Contains("d", Shown(manager).Select(t => t.Text!.Text)); // another sender is not held back
    }
}
