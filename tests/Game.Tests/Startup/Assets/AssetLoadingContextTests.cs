/*
 * Follows assets from a row id through AssetManager to AssetLoader and back again. The constructor
 * registers assets under loader keys, fills tables that map ids to those keys, and initialises the
 * loader before any test asks for something. The catalogue records what it must give back in two
 * context lists and keeps preloaded enemy meshes in a cache; UnloadCurrentContextAsync empties all
 * three, after which UnloadUnusedAssetsAsync can drop what nobody references. The tests read the
 * loader's reference counts to prove that each load is matched by a release.
 */
using System.Numerics;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Assets;

namespace Zephrane.Game.Tests.Startup.Assets;

public sealed class AssetLoadingContextTests : IDisposable
{
    /// <summary>
    /// Both drone templates carry the same ID, so tests tell them apart by template name or by
    /// loader key, not by this field.
    /// </summary>
    private sealed class Mesh : Component
    {
        public string ID = "";
    }

    private sealed class Scrollable : Component { }

    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly AssetManager _catalogue;
    private readonly AssetLoader _loader;
    /// <summary>
    /// The registered factory returns this same object, which lets a test check by reference that
    /// the picture arrives unchanged.
    /// </summary>
    private readonly Sprite _shipIcon = new(new PixelImage(4, 4, "ship_icon"));

    public AssetLoadingContextTests()
    {
        try
        {
            AssetManager catalogue = null!;
            _scene = _host.LoadScene("Setup", scene => catalogue = scene.CreateObject("Assets").Add<AssetManager>());
            _catalogue = catalogue;
            _loader = AssetLoader.Of(_host.Engine);
            _loader.Register("sprite_ship_1", () => _shipIcon);
            _loader.RegisterTemplate("mesh_drone_1", new ObjectTemplate("Drone1", o => o.Add<Mesh>(m => m.ID = "drone")));
            _loader.RegisterTemplate("mesh_drone_2", new ObjectTemplate("Drone2", o => o.Add<Mesh>(m => m.ID = "drone")));
            // Loads without trouble but has no component to offer. The "husk_1" and "broken" rows
            // point here to reach the path where the expected component is missing.
            _loader.RegisterTemplate("bare", new ObjectTemplate("Bare", _ => { }));
            _loader.RegisterTemplate("floor", new ObjectTemplate("Floor", o => o.Add<Scrollable>()));
            // Needs no component, because static space objects are handed out as plain scene
            // objects.
            _loader.RegisterTemplate("nebula", new ObjectTemplate("Nebula", o => o.Transform.LocalPosition = new Vector3(0, 0, 5)));

            var content = _catalogue.Content;
            content.PlayerShipIconRefs.Add(new SpriteData { Id = "ship_1", SpriteReference = "sprite_ship_1" });
            content.EnemyShipMeshRefs.Add(new TemplateData { Id = "drone_1", TemplateRef = "mesh_drone_1" });
            // Enemy mesh ids are a base id, an underscore and a number: a request for ("drone", 2)
            // looks for "drone_2", which leads to the loader key "mesh_drone_2".
            content.EnemyShipMeshRefs.Add(new TemplateData { Id = "drone_2", TemplateRef = "mesh_drone_2" });
            content.EnemyShipMeshRefs.Add(new TemplateData { Id = "husk_1", TemplateRef = "bare" });
            content.FloorScrollableRefs.Add(new TemplateData { Id = "floor", TemplateRef = "floor" });
            content.FloorScrollableRefs.Add(new TemplateData { Id = "broken", TemplateRef = "bare" });
            content.SpaceBackgroundRefs.Add(new TemplateData { Id = "nebula", TemplateRef = "nebula" });
            // Runs after the registrations and to its end, so every test starts with a ready
            // loader.
            _host.RunUntilComplete(_loader.InitializeAsync());
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Some of these tasks finish only when a frame runs, and the test thread is what runs the
    /// frames. Blocking on such a task would never end, so the host steps frames until it is done.
    /// </summary>
    private T Run<T>(Task<T> task) => _host.RunUntilComplete(task);

    private void Run(Task task) => _host.RunUntilComplete(task);

    [Fact]
    public void A_preload_loads_each_key_once_in_order_and_logs_around_it()
    {
        // "drone_1" is asked for twice, but three ids must give only two loads, two registrations
        // and two cache entries.
        Run(_catalogue.PreloadEnemyMeshTemplatesAsync<Mesh>(new[] { "drone_1", "drone_1", "drone_2" }));

        Assert.Equal(new[] { "Drone1", "Drone2" }, _catalogue.CurrentContextTemplates.Select(t => t.Name));
        // The keys are sorted because a dictionary promises no order; the template list above is
        // compared as it stands, since its order is part of the rule.
        Assert.Equal(new[] { "drone_1", "drone_2" }, _catalogue.LoadedEnemyShipMeshes.Keys.Order());
        Assert.Equal(1, _loader.ReferenceCount("mesh_drone_1"));
        Assert.Equal(1, _loader.ReferenceCount("mesh_drone_2"));
        var lines = _host.LogMessages(LogType.Info).ToList();
        var start = lines.IndexOf("Started preloading enemyMeshes");
        // IndexOf gives -1 for a missing line, so without the first condition a lone "Finished"
        // line would pass.
        Assert.True(start >= 0 && lines.IndexOf("Finished preloading enemyMeshes") > start);
    }

    [Fact]
    public async Task A_preloaded_mesh_is_handed_out_at_once_without_registering_again()
    {
        Run(_catalogue.PreloadEnemyMeshTemplatesAsync<Mesh>(new[] { "drone_2" }));
        var cached = _catalogue.LoadedEnemyShipMeshes["drone_2"];

        var task = _catalogue.GetEnemyMeshTemplateAsync<Mesh>("drone", 2);

        // No frame has run since the request, so the answer came from the cache and not from a
        // load.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Same(cached, await task); // already complete
        Assert.Single(_catalogue.CurrentContextTemplates);
        // The single reference belongs to the preload. A cache hit adds neither a reference nor a
        // registration, so releasing the context once balances it.
        Assert.Equal(1, _loader.ReferenceCount("mesh_drone_2"));
    }

    [Fact]
    public void Without_a_preload_each_request_loads_and_registers_again_and_caches_nothing()
    {
        var first = Run(_catalogue.GetEnemyMeshTemplateAsync<Mesh>("drone", 1));
        var second = Run(_catalogue.GetEnemyMeshTemplateAsync<Mesh>("drone", 1));

        Assert.Same(first, second);
        Assert.Equal("drone", first.ID);
        // Each request took its own reference, so the same template is listed twice on purpose:
        // release gives back one reference per entry, and a list without duplicates would leave
        // one behind.
        Assert.Equal(2, _catalogue.CurrentContextTemplates.Count);
        Assert.Same(_catalogue.CurrentContextTemplates[0], _catalogue.CurrentContextTemplates[1]);
        Assert.Empty(_catalogue.LoadedEnemyShipMeshes);
        Assert.Equal(2, _loader.ReferenceCount("mesh_drone_1"));
    }

    [Fact]
    public void Releasing_an_empty_context_still_waits_a_frame_and_logs()
    {
        var frame = GameTime.FrameCount;
        var release = _catalogue.UnloadCurrentContextAsync();
        // Even with nothing to release the task waits for the next frame, so callers cannot count
        // on it completing at once.
        Assert.False(release.IsCompleted);
        _host.RunFrame();
        Assert.True(release.IsCompletedSuccessfully);
        Assert.Equal(frame + 1, GameTime.FrameCount);
        Assert.Contains("Current context unloaded.", _host.LogMessages(LogType.Info));
    }

    [Fact]
    public void Releasing_the_context_gives_back_instances_and_templates_and_empties_the_cache()
    {
        // Fills the context by every route before it is released: a preloaded template, one loaded
        // on request, a static object, a component instance and an object made elsewhere.
        Run(_catalogue.PreloadEnemyMeshTemplatesAsync<Mesh>(new[] { "drone_1" }));
        Run(_catalogue.GetEnemyMeshTemplateAsync<Mesh>("drone", 2));
        var nebula = Run(_catalogue.GetStaticSpaceObjectTemplateInstanceAsync("nebula", null));
        var floor = Run(_catalogue.GetContextTemplateInstanceAsync<Scrollable>(_catalogue.Content.FloorScrollableRefs, "floor", null));
        var stray = _scene.CreateObject("Stray"); // not one of the loader's instances
        // Registering hands the object's lifetime to the context, which destroys it on release
        // although the loader never created it.
        _catalogue.RegisterInstanceToContext(stray);
        Assert.Equal(new[] { nebula, floor.Owner, stray }, _catalogue.CurrentContextInstances);

        var release = _catalogue.UnloadCurrentContextAsync();
        // Instances go at once, templates a frame later.
        Assert.Equal(0, _loader.ReferenceCount("nebula"));
        Assert.Equal(1, _loader.ReferenceCount("mesh_drone_1"));
        Run(release);
        _host.RunFrame(); // destruction is deferred to the end of a frame

        Assert.False(nebula.IsAlive());
        Assert.False(floor.IsAlive());
        Assert.False(stray.IsAlive());
        Assert.Empty(_catalogue.CurrentContextInstances);
        Assert.Empty(_catalogue.CurrentContextTemplates);
        Assert.Empty(_catalogue.LoadedEnemyShipMeshes);
        foreach (var id in new[] { "mesh_drone_1", "mesh_drone_2", "nebula", "floor" }) Assert.Equal(0, _loader.ReferenceCount(id));

        // With the counts at zero this step may drop the assets themselves, not just the
        // references to them.
        Run(_catalogue.UnloadUnusedAssetsAsync());
        Assert.False(_loader.IsLoaded("mesh_drone_1"));

        // The next request for a preloaded mesh loads it again.
        var again = _catalogue.GetEnemyMeshTemplateAsync<Mesh>("drone", 1);
        // A cached mesh would have been ready at once; this task is still pending, so the release
        // did empty the cache.
        Assert.False(again.IsCompleted);
        Run(again);
        Assert.Equal(1, _loader.ReferenceCount("mesh_drone_1"));
    }

    [Fact]
    public void Context_instances_already_gone_with_their_scene_still_give_back_their_references()
    {
        var mission = _host.LoadScene("Mission", _ => { });
        // An instance requested with a null parent lands in the active scene, so "Mission" has to
        // be active before the nebula is created.
        SceneManager.SetActiveScene(mission);
        var nebula = Run(_catalogue.GetStaticSpaceObjectTemplateInstanceAsync("nebula", null));
        Assert.Same(mission, nebula.Scene);

        // Destroys the nebula behind the context's back. The context still lists it, and its later
        // release must return the loader reference of an object that is already dead.
        Run(SceneManager.UnloadSceneAsync(mission));
        Assert.False(nebula.IsAlive());
        Run(_catalogue.UnloadCurrentContextAsync());
        Run(_catalogue.UnloadUnusedAssetsAsync());

        Assert.Equal(0, _loader.ReferenceCount("nebula"));
        Assert.False(_loader.IsLoaded("nebula"));
        Assert.Empty(_host.LogMessages(LogType.Exception));
    }

    [Fact]
    public void A_ship_icon_outlives_scene_changes_until_it_is_released()
    {
        var icon = Run(_catalogue.GetShipIconAsync("ship_1"));
        Assert.Same(_shipIcon, icon);

        // Ship icons are not part of the context, so neither of these two steps may take the
        // picture away; the caller holds the reference until it passes the sprite to Release.
        Run(_catalogue.UnloadCurrentContextAsync());
        Run(_catalogue.UnloadUnusedAssetsAsync());
        Assert.True(_loader.IsLoaded("sprite_ship_1"));

        _catalogue.Release(icon);
        Run(_catalogue.UnloadUnusedAssetsAsync());
        Assert.False(_loader.IsLoaded("sprite_ship_1"));
    }

    [Fact]
    public void A_template_without_the_expected_component_is_released_and_registered_nowhere()
    {
        // The plain steps give nothing.
        Assert.Null(Run(_catalogue.GetTemplateAsync<Mesh>(_catalogue.Content.EnemyShipMeshRefs, "husk_1")));
        var parent = _scene.CreateObject("Parent");
        Assert.Null(Run(_catalogue.GetTemplateInstanceAsync<Mesh>(_catalogue.Content.FloorScrollableRefs, "broken", parent)));
        // The asset did load before the component was found missing, so both failed requests had
        // to give their reference back themselves.
        Assert.Equal(0, _loader.ReferenceCount("bare"));

        // The steps that register the result fail.
        var mesh = _catalogue.GetEnemyMeshTemplateAsync<Mesh>("husk", 1);
        // Waits only for the task to end, so that its failure can be read from the task.
        // Task.Exception wraps the cause, hence InnerException.
        _host.RunUntil(() => mesh.IsCompleted);
        Assert.IsType<InvalidOperationException>(mesh.Exception!.InnerException);

        var piece = _catalogue.GetContextTemplateInstanceAsync<Scrollable>(_catalogue.Content.FloorScrollableRefs, "broken", parent);
        _host.RunUntil(() => piece.IsCompleted);
        Assert.IsType<InvalidOperationException>(piece.Exception!.InnerException);

        // Lets deferred destruction finish, so that a half-made instance would no longer count as
        // a child of the parent.
        _host.RunFrame();
        Assert.Empty(parent.Children);
        Assert.Empty(_catalogue.CurrentContextInstances);
        Assert.Empty(_catalogue.CurrentContextTemplates);
        Assert.Equal(0, _loader.ReferenceCount("bare"));
    }

    [Fact]
    public void An_id_without_a_row_fails_and_loads_nothing()
    {
        // "nebula" has a row among the space backgrounds but none among the planets, so this fails
        // only because each kind searches its own table.
        var background = _catalogue.GetStaticSpacePlanetTemplateInstanceAsync("nebula", null);
        var mesh = _catalogue.GetEnemyMeshTemplateAsync<Mesh>("drone", 3);

        foreach (var task in new Task[] { background, mesh })
        {
            // No frame has run: a missing row fails the task before any loading starts, which the
            // empty loader listing below confirms.
            Assert.True(task.IsFaulted);
            Assert.IsType<KeyNotFoundException>(task.Exception!.InnerException);
        }
        Assert.Empty(_catalogue.CurrentContextInstances);
        Assert.Empty(_catalogue.CurrentContextTemplates);
        Assert.Empty(_loader.DebugListing());
    }

    [Fact]
    public void A_ship_without_authored_pictures_gets_a_drawn_icon_and_shadow_once()
    {
        var icon = Run(_catalogue.GetShipIconAsync("ship_9"));
        var shadow = Run(_catalogue.GetShipShadowIconAsync("ship_9"));
        var again = Run(_catalogue.GetShipIconAsync("ship_9"));

        Assert.Same(icon, again);
        Assert.NotSame(icon, shadow);
        Assert.Equal("ship_icon/ship_9", icon.Name);
        Assert.Equal("ship_shadow/ship_9", shadow.Name);
        // The first request adds one row for the drawn picture and the repeat finds it, so drawing
        // happens once while each request still takes a reference, two in all.
        Assert.Single(_catalogue.Content.PlayerShipIconRefs, r => r.Id == "ship_9");
        Assert.Equal(2, _loader.ReferenceCount("ship_icon/ship_9"));
        // Something is drawn: the middle of the hull is opaque, the corner clear.
        Assert.True(icon.Image.GetPixel(64, 64).A > 0.9f);
        Assert.Equal(0f, icon.Image.GetPixel(0, 0).A);
        Assert.True(shadow.Image.GetPixel(64, 64).A > 0.3f);
        // The drawing follows the id alone, so the same ship looks the same in every run.
        Assert.Equal(Drom.Main.ShipPictures.Icon("ship_9").Image.Pixels, icon.Image.Pixels);
        Assert.NotEqual(Drom.Main.ShipPictures.Icon("ship_8").Image.Pixels, icon.Image.Pixels);
    }

    [Fact]
    public void Instances_are_placed_locally_or_at_a_world_position_without_rotation()
    {
        var parent = _scene.CreateObject("Parent");
        // Moved and turned, so that a position or rotation taken as local would give a visibly
        // different result from one taken as world.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotationZ = 90f;
        _catalogue.Content.PlayerShipModelRefs.Add(new TemplateData { Id = "fighter_1", TemplateRef = "floor" });

        var local = Run(_catalogue.GetTemplateInstanceAsync<Scrollable>(_catalogue.Content.PlayerShipModelRefs, "fighter_1", parent));
        var placed = Run(_catalogue.GetTemplateInstanceAsync<Scrollable>(_catalogue.Content.PlayerShipModelRefs, "fighter_1", parent, new Vector3(3, 4, 0)));

        Assert.Same(parent, local!.Owner.Parent);
        // Without a position the instance sits at the parent's origin, here (10, 0, 0) in the
        // world.
        Assert.Equal(new Vector3(10, 0, 0), local.Owner.Transform.Position);
        Assert.Same(parent, placed!.Owner.Parent);
        // World (3, 4, 0) is reached by undoing the parent's offset and quarter turn, which costs
        // some rounding, hence the tolerance.
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), placed.Owner.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 both mean unrotated.
        Assert.True(Quaternion.Dot(Quaternion.Identity, placed.Owner.Transform.Rotation) is > 0.9999f or < -0.9999f);
        // Not registered: the caller releases them.
        Assert.Empty(_catalogue.CurrentContextInstances);

        _catalogue.ReleaseInstance(local.Owner);
        _host.RunFrame();
        Assert.False(local.IsAlive());
        // Two instances were made from this template and one was released, so one reference must
        // remain.
        Assert.Equal(1, _loader.ReferenceCount("floor"));
    }
}
