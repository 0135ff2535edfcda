/*
 * Checks reference counting, freeing and instantiation in the asset loader, driven by a headless
 * engine. The constructor starts the host, loads an empty scene and registers one plain asset and
 * one object template under string ids. Tests start an asynchronous loader call and hand its task
 * to the host, which runs frames until it ends; nothing progresses between those calls. xUnit
 * builds a new instance of the class per test, so counts and flags start fresh, and Dispose shuts
 * the engine down again.
 */
using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Assets;

namespace Zephrane.Engine.Tests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    private sealed class Marker : Component { }

    private sealed class Disposable : IDisposable
    {
        /// <summary>
        /// Lets a test see whether a sweep really disposed the asset, as opposed to just forgetting
        /// it.
        /// </summary>
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly AssetLoader _loader;
    private readonly Disposable _icon = new();
    /// <summary>
    /// Counts runs of the factory. Two loads must leave it at 1, which shows that the second one
    /// reused the loaded asset.
    /// </summary>
    private int _iconBuilds;

    public AssetLoaderTests()
    {
        // xUnit does not call Dispose on an instance whose constructor threw, so the cleanup has
        // to happen here before the exception goes on.
        try
        {
            _scene = _host.LoadScene("assets", _ => { });
            _loader = AssetLoader.Of(_host.Engine);
            _loader.Register("ship_icon", () => { _iconBuilds++; return _icon; });
            // The offset and the 30 degree rotation are there to be told apart later: local
            // placement keeps both, placement at a world position replaces both.
            _loader.RegisterTemplate("boss", new ObjectTemplate("Boss", o =>
            {
                o.Transform.LocalPosition = new Vector3(0, 2, 0);
                o.Transform.LocalRotationZ = 30f;
                o.AddComponent<Marker>();
            }));
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Initialising_and_loading_each_take_at_least_a_frame()
    {
        var init = _loader.InitializeAsync();
        Assert.False(init.IsCompleted);
        _host.RunUntilComplete(init);
        Assert.True(_loader.IsInitialized);
        // Read after initialisation has ended, so the comparison below measures the frames of the
        // load alone.
        var frame = GameTime.FrameCount;
        var load = _loader.LoadAsync<Disposable>("ship_icon");
        Assert.False(load.IsCompleted);
        Assert.Same(_icon, _host.RunUntilComplete(load));
        Assert.True(GameTime.FrameCount > frame);
    }

    [Fact]
    public void References_count_loads_and_releases_and_the_sweep_frees_only_unused_assets()
    {
        var a = _host.RunUntilComplete(_loader.LoadAsync<Disposable>("ship_icon"));
        var b = _host.RunUntilComplete(_loader.LoadAsync<Disposable>("ship_icon"));
        // The factory hands out the same object each time, so this alone would not prove reuse;
        // the build count on the next line does.
        Assert.Same(a, b);
        Assert.Equal(1, _iconBuilds);
        Assert.Equal(2, _loader.ReferenceCount("ship_icon"));
        Assert.Contains("ship_icon (Disposable): 2 refs", _loader.DebugListing());

        // Two loads minus one release leaves one reference, so the sweep reports 0 freed assets
        // and must not dispose the icon.
        _loader.Release(a);
        Assert.Equal(0, _host.RunUntilComplete(_loader.UnloadUnusedAssetsAsync()));
        Assert.False(_icon.Disposed);

        _loader.Release(b);
        Assert.Equal(0, _loader.ReferenceCount("ship_icon"));
        Assert.True(_loader.IsLoaded("ship_icon")); // kept until the sweep
        // The sweep returns how many assets it freed; here the icon has no references left, so it
        // is the one.
        Assert.Equal(1, _host.RunUntilComplete(_loader.UnloadUnusedAssetsAsync()));
        Assert.True(_icon.Disposed);
        Assert.False(_loader.IsLoaded("ship_icon"));
        Assert.Equal("", _loader.DebugListing());

        _loader.Release(b); // after the sweep the loader no longer knows it
        Assert.Contains(_host.LogMessages(LogType.Warning), m => m.Contains("did not load"));
    }

    [Fact]
    public void Releasing_more_often_than_loading_warns_and_keeps_the_count_at_zero()
    {
        var a = _host.RunUntilComplete(_loader.LoadAsync<Disposable>("ship_icon"));
        _loader.Release(a);
        // The count is already 0 here, so this release must warn and not take it to -1.
        _loader.Release(a);
        Assert.Equal(0, _loader.ReferenceCount("ship_icon"));
        Assert.Contains(_host.LogMessages(LogType.Warning), m => m.Contains("more often"));
    }

    [Fact]
    public void Unknown_ids_and_wrong_types_fail_and_hold_no_reference()
    {
        Assert.Throws<AssetLoadException>(() => _host.RunUntilComplete(_loader.LoadAsync<Disposable>("missing")));
        // The id exists but holds another type. The failed load must not keep a reference, or the
        // asset could never be swept.
        Assert.Throws<AssetLoadException>(() => _host.RunUntilComplete(_loader.LoadAsync<ObjectTemplate>("ship_icon")));
        Assert.Equal(0, _loader.ReferenceCount("ship_icon"));
        // A plain asset cannot be instantiated, and this failure too must leave the count at 0.
        Assert.Throws<AssetLoadException>(() => _host.RunUntilComplete(_loader.InstantiateAsync("ship_icon")));
        Assert.Equal(0, _loader.ReferenceCount("ship_icon"));
    }

    [Fact]
    public void Instances_go_under_a_parent_in_local_placement_or_at_a_world_position_without_rotation()
    {
        var parent = _scene.CreateObject("hook");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var local = _host.RunUntilComplete(_loader.InstantiateAsync("boss", parent));
        Assert.Same(parent, local.Parent);
        Assert.Equal(new Vector3(0, 2, 0), local.Transform.LocalPosition);
        Assert.Equal(30f, local.Transform.LocalRotationZ, 3);
        Assert.NotNull(local.GetComponent<Marker>());

        // The parent sits at (10, 0, 0), so reaching world (3, 4, 0) means a local position of
        // (-7, 4, 0); the template's own offset and rotation play no part.
        var placed = _host.RunUntilComplete(_loader.InstantiateAsync("boss", new Vector3(3, 4, 0), parent));
        Assert.Same(parent, placed.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), placed.Transform.Position) < 1e-4f);
        Assert.Equal(0f, placed.Transform.RotationZ, 3);
        // An instance holds one reference to its template, so two instances make 2.
        Assert.Equal(2, _loader.ReferenceCount("boss"));
    }

    [Fact]
    public void Releasing_an_instance_destroys_it_and_reports_whether_it_was_the_loaders()
    {
        var boss = _host.RunUntilComplete(_loader.InstantiateAsync("boss"));
        var stranger = _scene.CreateObject("stranger");
        Assert.False(_loader.ReleaseInstance(stranger));
        Assert.True(stranger.IsAlive());

        Assert.True(_loader.ReleaseInstance(boss));
        // The first release took the object off the loader's books, so a second one is treated
        // like a stranger's.
        Assert.False(_loader.ReleaseInstance(boss));
        _host.RunFrame();
        Assert.False(boss.IsAlive());
        Assert.Equal(0, _loader.ReferenceCount("boss"));
    }

    [Fact]
    public void The_sweep_stops_counting_instances_destroyed_elsewhere()
    {
        var boss = _host.RunUntilComplete(_loader.InstantiateAsync("boss"));
        boss.Destroy();
        _host.RunFrame();
        // Destroying the object directly does not tell the loader, so the count is stale until a
        // sweep.
        Assert.Equal(1, _loader.ReferenceCount("boss"));
        // One sweep does both steps: it drops the dead instance, taking the count from 1 to 0, and
        // then frees the template, hence the result 1.
        Assert.Equal(1, _host.RunUntilComplete(_loader.UnloadUnusedAssetsAsync()));
        Assert.Equal(0, _loader.ReferenceCount("boss"));
        Assert.False(_loader.IsInstance(boss));
    }

    [Fact]
    public void A_cancelled_load_gives_its_reference_back()
    {
        using var cts = new CancellationTokenSource();
        var load = _loader.LoadAsync<Disposable>("ship_icon", cts.Token);
        _host.RunFrame();
        cts.Cancel();
        _host.RunFrames(2);
        // This holds only if the load was still under way after the first frame; a finished load
        // could no longer be cancelled.
        Assert.True(load.IsCanceled);
        Assert.Equal(0, _loader.ReferenceCount("ship_icon"));
    }
}
