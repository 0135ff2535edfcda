using Vellmar.Structures;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Foundation;

public sealed class LocalService : Singleton<LocalService>
{
    public override bool IsDontDestroyOnLoad => false;
}

public sealed class KeptService : Singleton<KeptService>
{
    public override bool IsDontDestroyOnLoad => true;
}

public sealed class LocalDynamic : DynamicSingleton<LocalDynamic>
{
    public override bool IsDontDestroyOnLoad => false;
}

public sealed class KeptDynamic : DynamicSingleton<KeptDynamic>
{
    public static int Created;
    public override bool IsDontDestroyOnLoad => true;
    protected override void OnCreate() => Created++;
}

public sealed class NotifyingService : Singleton<NotifyingService>, System.ComponentModel.INotifyPropertyChanged
{
    public override bool IsDontDestroyOnLoad => false;
    public event System.ComponentModel.PropertyChangedEventHandler? PropertyChanged;
    public void Raise(string name) => PropertyChanged?.Invoke(this, new System.ComponentModel.PropertyChangedEventArgs(name));
}

public sealed class ServiceWatcher : SingletonObserver<NotifyingService>
{
    public readonly List<(object? Sender, string? Name)> Heard = new();
    protected override void Dependency_PropertyChanged(object? sender, System.ComponentModel.PropertyChangedEventArgs e) => Heard.Add((sender, e.PropertyName));
}

public class SingletonTests
{
    [Fact]
    public void ObserverHearsAnEmptyNameFromItselfAtStartThenTheServicesChanges()
    {
        using var host = new HeadlessHost();
        NotifyingService service = null!;
        ServiceWatcher watcher = null!;
        host.LoadScene("Test", scene =>
        {
            service = scene.CreateObject("Service").Add<NotifyingService>();
            watcher = scene.CreateObject("Watcher").Add<ServiceWatcher>();
        });
        host.RunFrame();
        service.Raise("Value");
        watcher.DestroyImmediate();
        service.Raise("Later");
        Assert.Equal(new (object?, string?)[] { (watcher, ""), (service, "Value") }, watcher.Heard);
    }

    [Fact]
    public void InstanceIsFoundNeverCreatedAndSearchedAgainUntilPresent()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene("Test", _ => { });

        Assert.Null(LocalService.Instance);
        Assert.Null(LocalService.Instance);
        Assert.Equal(0, scene.RootCount);

        var service = scene.CreateObject("Service").Add<LocalService>();
        Assert.Same(service, LocalService.Instance);
        Assert.True(LocalService.IsInitialized);
        Assert.True(LocalService.IsAccessible);
        Assert.Contains("OnCreate: " + typeof(LocalService).FullName, host.LogMessages(LogType.Warning));
    }

    [Fact]
    public void InstanceOnAnInactiveObjectIsNotFound()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Test", scene =>
        {
            var obj = scene.CreateObject("Service");
            obj.SetActive(false);
            obj.Add<LocalService>();
        });
        Assert.Null(LocalService.Instance);
    }

    [Fact]
    public void TwoInstancesShareTheFirstAndDestroyingEitherShutsTheTypeDown()
    {
        using var host = new HeadlessHost();
        LocalService first = null!, second = null!;
        host.LoadScene("Test", scene =>
        {
            first = scene.CreateObject("A").Add<LocalService>();
            second = scene.CreateObject("B").Add<LocalService>();
        });
        Assert.Same(first, LocalService.Instance);
        Assert.True(second.IsAlive());

        second.Owner.DestroyImmediate();
        Assert.False(LocalService.IsInitialized);
        Assert.False(LocalService.IsAccessible);
        Assert.Null(LocalService.Instance);
        Assert.True(first.IsAlive());
        Assert.Contains("Shutting down: " + typeof(LocalService).FullName, host.LogMessages(LogType.Warning));

        // A new instance clears the flag and is found again.
        var third = SceneObject.Create("C").AddComponent<LocalService>();
        Assert.True(LocalService.IsAccessible);
        Assert.Same(first, LocalService.Instance);
        Assert.True(third.IsAlive());
    }

    [Fact]
    public void IsInitializedTurnsFalseWhenTheCachedInstanceIsDestroyedWithoutALookUp()
    {
        using var host = new HeadlessHost();
        LocalService service = null!;
        host.LoadScene("Test", scene => service = scene.CreateObject("A").Add<LocalService>());
        Assert.True(LocalService.IsInitialized);
        service.Owner.Destroy();
        host.RunFrame();
        Assert.False(LocalService.IsInitialized);
    }

    [Fact]
    public void KeptServiceSurvivesSceneLoads()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Setup", scene => scene.CreateObject("Service").Add<KeptService>());
        host.Engine.SceneRegistry.Register("Menu", _ => { });
        var load = SceneManager.LoadSceneAsync("Menu", SceneLoadMode.Single);
        host.RunUntilComplete(load);

        var service = KeptService.Instance;
        Assert.NotNull(service);
        Assert.Same(SceneManager.KeepScene, service!.Owner.Scene);
    }

    [Fact]
    public void SceneLocalServiceIsGoneWithItsSceneUntilTheSceneIsLoadedAgain()
    {
        using var host = new HeadlessHost();
        host.Engine.SceneRegistry.Register("Menu", s => s.CreateObject("Service").Add<LocalService>());
        host.Engine.SceneRegistry.Register("Other", _ => { });
        host.RunUntilComplete(SceneManager.LoadSceneAsync("Menu", SceneLoadMode.Single));
        var first = LocalService.Instance;
        Assert.NotNull(first);

        host.RunUntilComplete(SceneManager.LoadSceneAsync("Other", SceneLoadMode.Single));
        Assert.Null(LocalService.Instance);

        host.RunUntilComplete(SceneManager.LoadSceneAsync("Menu", SceneLoadMode.Single));
        var second = LocalService.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void AfterQuitALiveSingletonIsStillReturnedButADynamicOneIsNot()
    {
        using var host = new HeadlessHost();
        LocalService service = null!;
        host.LoadScene("Test", scene => service = scene.CreateObject("Service").Add<LocalService>());
        Assert.NotNull(LocalDynamic.Instance);
        SceneObject.Create("Probe").AddComponent<QuitProbe>();

        host.Engine.Quit();
        Assert.Same(service, QuitProbe.SeenService);
        Assert.Null(QuitProbe.SeenDynamic);
        var warning = "[Singleton] Instance '" + typeof(LocalDynamic).FullName + "' already destroyed. Returning null.";
        Assert.Contains(warning, host.LogMessages(LogType.Warning));
        Assert.Contains("Shutting down " + typeof(LocalDynamic).FullName + " (Singleton)", host.LogMessages(LogType.Info));
    }

    // Quit hooks run in registration order; the probe is created last so it sees the state after every service's hook.
    public sealed class QuitProbe : Behaviour
    {
        public static LocalService? SeenService;
        public static LocalDynamic? SeenDynamic;

        protected override void OnApplicationQuit()
        {
            SeenService = LocalService.Instance;
            SeenDynamic = LocalDynamic.Instance;
        }
    }

    [Fact]
    public void DynamicInstanceIsCreatedOnceNamedAfterItsType()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene("Test", _ => { });

        var created = LocalDynamic.Instance;
        Assert.NotNull(created);
        Assert.Same(created, LocalDynamic.Instance);
        Assert.Equal(typeof(LocalDynamic).FullName + " (Singleton)", created!.Owner.Name);
        Assert.Same(scene, created.Owner.Scene);
        Assert.Single(SceneManager.FindAll<LocalDynamic>());

        // Destroyed with its scene object: the next look-up creates a new one.
        created.Owner.DestroyImmediate();
        var next = LocalDynamic.Instance;
        Assert.NotNull(next);
        Assert.NotSame(created, next);
    }

    [Fact]
    public void DynamicInstanceCreatedOnDemandIsKeptButOnePlacedInTheSceneIsNot()
    {
        using (var host = new HeadlessHost())
        {
            host.LoadScene("Test", _ => { });
            KeptDynamic.Created = 0;
            var created = KeptDynamic.Instance!;
            Assert.Equal(1, KeptDynamic.Created);
            Assert.Same(SceneManager.KeepScene, created.Owner.Scene);
        }
        using (var host = new HeadlessHost())
        {
            var scene = host.LoadScene("Test", s => s.CreateObject("Placed").Add<KeptDynamic>());
            var found = KeptDynamic.Instance!;
            Assert.Equal("Placed", found.Owner.Name);
            Assert.Same(scene, found.Owner.Scene);
        }
    }

    [Fact]
    public void ExistingInstanceNeverCreates()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene("Test", _ => { });
        Assert.Null(LocalDynamic.ExistingInstance);
        Assert.Equal(0, scene.RootCount);
        var created = LocalDynamic.Instance;
        Assert.Same(created, LocalDynamic.ExistingInstance);
    }
}
