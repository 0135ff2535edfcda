using System.Numerics;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public class Bullet : PooledBehaviour
{
    public int Inits;

    public override void Init()
    {
        base.Init();
        Inits++;
    }
}

public sealed class GuardedBullet : Bullet
{
    public void Protect() => CanBeFree = false;
}

public class PoolingTests
{
    private static ObjectTemplate BulletTemplate(string name = "Bullet", Action<Bullet>? configure = null) =>
        new(name, o => o.Add<Bullet>(configure));

    private static (HeadlessHost Host, Scene Scene) Start()
    {
        var host = new HeadlessHost();
        var scene = host.LoadScene("Test", _ => { });
        return (host, scene);
    }

    [Fact]
    public void FirstRequestBuildsAPoolOfFiveAndGrowsByOne()
    {
        var (host, scene) = Start();
        using var _ = host;
        var template = BulletTemplate().Get<Bullet>()!;

        var first = template.GetInstance(true)!;
        Assert.Equal("Bullet[Pool Instance 1]", first.Name);
        Assert.True(first.Owner.ActiveSelf);
        Assert.Equal(1, first.Inits);
        Assert.True(first.CanBeFree);
        Assert.False(first.IsEnqueued);

        var manager = ObjectPoolManager.ExistingInstance!;
        Assert.Equal(typeof(ObjectPoolManager).FullName + " (Singleton)", manager.Name);
        Assert.Same(scene, manager.Owner.Scene);
        var poolObject = Assert.Single(manager.Owner.Children);
        Assert.Equal("Pool: Bullet", poolObject.Name);
        Assert.Equal(5, poolObject.ChildCount);
        Assert.All(poolObject.Children.Skip(1), c => Assert.False(c.ActiveSelf));
        Assert.Equal(Enumerable.Range(1, 5).Select(i => "Bullet[Pool Instance " + i + "]"), poolObject.Children.Select(c => c.Name));

        for (var i = 0; i < 4; i++) template.GetInstance(true);
        var sixth = template.GetInstance(true)!;
        Assert.Equal("Bullet[Pool Instance 6]", sixth.Name);
        Assert.Equal(6, poolObject.GetComponent<ObjectPool>()!.InstanceCount);

        // Tearing everything down unregisters the copies without looking for (or creating) a manager.
        host.Engine.Quit();
        Assert.DoesNotContain(host.LogMessages(LogType.Warning), m => m.StartsWith("[Singleton]"));
        Assert.Empty(host.LogMessages(LogType.Exception));
    }

    [Fact]
    public void TemplateSizesAreUsedAndFreedCopiesQueueAtTheBack()
    {
        var (host, _) = Start();
        using var _h = host;
        var template = BulletTemplate(configure: b => { b.InitialPoolSize = 2; b.IncrementPoolSize = 3; }).Get<Bullet>()!;

        var one = template.GetInstance(true)!;
        var pool = ObjectPool.GetPool(template);
        Assert.Equal(1, pool.FreeCount);
        one.Free();
        Assert.True(one.IsFree);
        Assert.False(one.Owner.ActiveSelf);

        var two = template.GetInstance(true)!;
        var again = template.GetInstance(true)!;
        Assert.EndsWith("[Pool Instance 2]", two.Name);
        Assert.Same(one, again);
        Assert.Equal(1, again.Inits - 1);

        template.GetInstance(true);   // the pool is empty: grows by three
        Assert.Equal(5, pool.InstanceCount);
        Assert.Equal(2, pool.FreeCount);
    }

    [Fact]
    public void FreeingTwiceQueuesOnceAndGuardedOrInactiveObjectsAreNotFreed()
    {
        var (host, _) = Start();
        using var _h = host;
        var template = new ObjectTemplate("Guarded", o => o.Add<GuardedBullet>()).Get<GuardedBullet>()!;
        var copy = template.GetInstance(true)!;
        var pool = ObjectPool.GetPool(template);

        copy.Free();
        copy.Free();
        Assert.Equal(5, pool.FreeCount);

        var guarded = template.GetInstance(true)!;
        guarded.Protect();
        guarded.Free();
        Assert.True(guarded.Owner.ActiveSelf);
        Assert.False(guarded.IsFree);

        var inactive = template.GetInstance(false)!;
        Assert.False(inactive.Owner.ActiveSelf);
        Assert.Equal(1, inactive.Inits);
        inactive.RequestFree();
        Assert.False(inactive.IsFree);
        Assert.Equal(3, pool.FreeCount);
    }

    [Fact]
    public void ParentedRequestsDifferInScaleResetAndActivationOrder()
    {
        var (host, scene) = Start();
        using var _h = host;
        var template = BulletTemplate(configure: b => b.Transform.LocalScale = new Vector3(2f)).Get<Bullet>()!;
        var parent = scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);

        var reset = template.Get<Bullet>(parent.Transform, true)!;
        Assert.Same(parent, reset.Owner.Parent);
        Assert.True(reset.Owner.ActiveSelf);
        Assert.Equal(Vector3.One, reset.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, reset.Transform.LocalPosition);

        var kept = template.GetInstance(parent.Transform, true)!;
        Assert.Equal(new Vector3(2f), kept.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, kept.Transform.LocalPosition);

        var placed = template.Get<Bullet>(parent.Transform, new Vector3(1f, 2f, 0f), Quaternion.Identity)!;
        Assert.Equal(new Vector3(1f, 2f, 0f), placed.Transform.LocalPosition);
        Assert.Equal(new Vector3(11f, 2f, 0f), placed.Transform.Position);

        // Get re-parents before activating; GetInstance activates under the pool first.
        var probeTemplate = new ObjectTemplate("Probe", o => { o.Add<Bullet>(); o.Add<ActivationProbe>(); }).Get<Bullet>()!;
        var a = probeTemplate.Get<Bullet>(parent.Transform, Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal("Parent", a.GetComponent<ActivationProbe>()!.ParentAtEnable);
        var b = probeTemplate.GetInstance(parent.Transform, Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal("Pool: Probe", b.GetComponent<ActivationProbe>()!.ParentAtEnable);
        Assert.Same(parent, b.Owner.Parent);
    }

    public sealed class ActivationProbe : Behaviour
    {
        public string? ParentAtEnable;
        protected override void OnEnable() => ParentAtEnable = Owner.Parent?.Name;
    }

    [Fact]
    public void ManagerMapsPooledObjectsAndAnUnloadedSceneTakesItsPoolsAlong()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Menu", _ => { });
        var mission = host.LoadScene("Mission", _ => { });
        SceneManager.SetActiveScene(mission);
        var template = BulletTemplate().Get<Bullet>()!;
        var copy = template.GetInstance(true)!;

        var manager = ObjectPoolManager.ExistingInstance!;
        Assert.Same(mission, manager.Owner.Scene);
        Assert.Same(copy, manager.Get(copy.Owner));
        Assert.Null(manager.Get(manager.Owner));

        host.RunUntilComplete(SceneManager.UnloadSceneAsync(mission));
        Assert.False(manager.IsAlive());
        Assert.False(ObjectPool.HasPoolFor(template));
        Assert.Null(ObjectPoolManager.ExistingInstance);
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);

        var fresh = template.GetInstance(true)!;
        Assert.Equal("Bullet[Pool Instance 1]", fresh.Name);
        Assert.Equal(5, ObjectPool.GetPool(template).InstanceCount);
        Assert.Same(SceneManager.ActiveScene, ObjectPoolManager.ExistingInstance!.Owner.Scene);
    }

    // One entry per object: the pooled component woken last; destroying any pooled component on the object drops it.
    [Fact]
    public void ManagerNamesTheLastWokenPooledComponentOfAnObjectUntilAnyOfThemGoes()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Mission", _ => { });
        var twin = SceneManager.ActiveScene.CreateObject("Twin");
        var first = twin.AddComponent<Bullet>();
        var last = twin.AddComponent<GuardedBullet>();
        var single = SceneManager.ActiveScene.CreateObject("Single").AddComponent<Bullet>();
        var manager = ObjectPoolManager.ExistingInstance!;
        Assert.Same(last, manager.Get(twin));
        Assert.Same(single, manager.Get(single.Owner));

        first.DestroyImmediate();
        single.Owner.DestroyImmediate();
        Assert.Null(manager.Get(twin));
        Assert.Null(manager.Get(single.Owner));
        Assert.True(last.IsAlive());
    }

    [Fact]
    public void CopyOutlivingItsPoolCanStillBeFreed()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Menu", _ => { });
        var mission = host.LoadScene("Mission", _ => { });
        SceneManager.SetActiveScene(mission);
        var template = BulletTemplate().Get<Bullet>()!;
        var menuParent = SceneManager.GetSceneByName("Menu")!.CreateObject("Holder");
        var copy = template.Get<Bullet>(menuParent.Transform, true)!;

        host.RunUntilComplete(SceneManager.UnloadSceneAsync(mission));
        Assert.True(copy.IsAlive());
        copy.Free();
        Assert.False(copy.Owner.ActiveSelf);
        Assert.Same(menuParent, copy.Owner.Parent);
        Assert.Empty(host.LogMessages(LogType.Exception));
    }

    // Whatever order copies come back in, those still out when the pool goes are let go of: freed later, they stay
    // where they are.
    [Theory]
    [InlineData(new[] { 3, 0, 5, 1 })]
    [InlineData(new[] { 5, 4, 3, 2 })]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 2, 2, 4, 0, 1 })]
    public void CopiesFreedInAnyOrderLeaveTheRestOutUntilThePoolGoes(int[] freeOrder)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Menu", _ => { });
        var mission = host.LoadScene("Mission", _ => { });
        SceneManager.SetActiveScene(mission);
        var template = BulletTemplate().Get<Bullet>()!;
        var holder = SceneManager.GetSceneByName("Menu")!.CreateObject("Holder");
        var copies = Enumerable.Range(0, 6).Select(_ => template.Get<Bullet>(holder.Transform, true)!).ToArray();
        foreach (var i in freeOrder) copies[i].Free();
        var pool = ObjectPool.GetPool(template);
        Assert.All(freeOrder, i => Assert.True(copies[i].IsEnqueued));
        Assert.Equal(freeOrder.Distinct().Count(), pool.FreeCount);

        host.RunUntilComplete(SceneManager.UnloadSceneAsync(mission));
        var stillOut = Enumerable.Range(0, 6).Except(freeOrder).ToArray();
        foreach (var i in stillOut)
        {
            copies[i].Free();
            Assert.Same(holder, copies[i].Owner.Parent);
            Assert.False(copies[i].IsEnqueued);
        }
        Assert.Empty(host.LogMessages(LogType.Exception));
    }
}
