/*
 * Checks how scenes own objects: loading, unloading, look-ups, re-parenting, deferred destruction,
 * template copies and failing user code. Most tests register a builder under a name, load it
 * through SceneManager and step a HeadlessHost until the operation has finished. Asynchronous
 * loads and unloads advance only while frames run, so a test looks at the result after stepping.
 * Marker components label objects for look-ups, and Recorder journals show which hooks ran.
 */
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Core;

public class SceneTests
{
    private interface IMarker
    {
        string Label { get; }
    }

    /// <summary>
    /// Carries a label and an interface, so one component can be looked up by its class, its base
    /// class or its interface.
    /// </summary>
    private sealed class Marker : Behaviour, IMarker
    {
        public string Label { get; set; } = "";
    }

    private static void Mark(SceneObject obj, string label) => obj.Add<Marker>(m => m.Label = label);

    /// <summary>
    /// Results follow the tree: an object, then its children, then its next sibling, and scenes in
    /// the order they were loaded. "first/Hidden" is missing because its object is off.
    /// </summary>
    [Fact]
    public void Look_ups_visit_scenes_in_load_order_depth_first_and_skip_inactive_objects()
    {
        using var host = new HeadlessHost();
        host.Engine.SceneRegistry.Register("First", s =>
        {
            var a = s.CreateObject("A");
            Mark(a, "first/A");
            var child = new SceneObject("A1");
            Mark(child, "first/A/A1");
            child.SetParent(a, false);
            var hidden = s.CreateObject("Hidden");
            Mark(hidden, "first/Hidden");
            hidden.SetActive(false);
            Mark(s.CreateObject("B"), "first/B");
        });
        host.Engine.SceneRegistry.Register("Second", s => Mark(s.CreateObject("C"), "second/C"));
        host.LoadFirstScene("First");
        var load = SceneManager.LoadSceneAsync("Second");
        host.RunUntilComplete(load);

        Assert.Equal("first/A", SceneManager.FindFirst<IMarker>()!.Label);
        Assert.Equal(new[] { "first/A", "first/A/A1", "first/B", "second/C" }, SceneManager.FindAll<Marker>().Select(m => m.Label));

        // RootObjects lists inactive objects too, so the hidden one is at index 1, between A and
        // B. Asking it directly still finds nothing unless inactive objects are included.
        var hiddenObj = SceneManager.GetSceneAt(0).RootObjects[1];
        Assert.Null(hiddenObj.GetComponentInChildren<Marker>());
        Assert.NotNull(hiddenObj.GetComponentInChildren<Marker>(includeInactive: true));
    }

    /// <summary>
    /// A load does its work in a frame, not in the call, and two unloads requested together finish
    /// in the same frame. An object marked to be kept survives the unloading of the scene it was
    /// built in.
    /// </summary>
    [Fact]
    public void Additive_loads_and_parallel_unloads_take_a_frame_and_keep_kept_objects()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        var registry = host.Engine.SceneRegistry;
        registry.Register("Setup", s => s.CreateObject("Services"));
        registry.Register("Loading", s => s.CreateObject("Spinner"));
        registry.Register("Menu", s => s.CreateObject("MenuRoot"));
        host.LoadFirstScene("Setup");
        // The listeners are attached after the first scene is up, which is why "loaded Setup" is
        // not among the expected events.
        SceneManager.SceneLoaded += (s, _) => events.Add("loaded " + s.Name);
        SceneManager.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        // Moves "Services" out of "Setup" and into KeepScene, so the unload below no longer
        // destroys it.
        SceneManager.ActiveScene.RootObjects[0].KeepAcrossLoads();

        var loading = SceneManager.LoadSceneAsync("Loading");
        Assert.False(loading.IsCompleted);
        Assert.Null(SceneManager.GetSceneByName("Loading"));
        host.RunFrame();
        Assert.True(loading.IsCompleted);

        var menu = SceneManager.LoadSceneAsync("Menu");
        // Makes "Menu" the active scene before "Setup" goes, so that an active scene remains
        // throughout.
        SceneManager.SetActiveScene(host.RunUntilComplete(menu));
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);

        var u1 = SceneManager.UnloadSceneAsync("Setup");
        var u2 = SceneManager.UnloadSceneAsync("Loading");
        host.RunFrame();
        Assert.True(u1.IsCompleted && u2.IsCompleted);

        Assert.Equal(new[] { "loaded Loading", "loaded Menu", "unloaded Setup", "unloaded Loading" }, events);
        // The count covers "Menu" alone: KeepScene holds an object but is not counted as a loaded
        // scene.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("Services", SceneManager.KeepScene.RootObjects.Single().Name);
    }

    /// <summary>Leaves debris behind when destroyed, as explosions do.</summary>
    private sealed class DebrisOnDestroy : Behaviour
    {
        public List<string> Journal { get; set; } = new();

        /// <summary>
        /// Create gets no parent, so the debris becomes a root object while the scene is being
        /// taken down. RecordFrames is on so that a frame lived through by the debris would show in
        /// the journal.
        /// </summary>
        protected override void OnDestroy() =>
            SceneObject.Create("Debris").Add<Recorder>(r => { r.Journal = Journal; r.Id = "debris"; r.RecordFrames = true; });
    }

    /// <summary>
    /// Destroying the ship adds a new root to a scene that is already unloading. The unload has to
    /// pick up such late arrivals, or the debris would outlive its level.
    /// </summary>
    [Fact]
    public void Objects_spawned_while_a_scene_unloads_go_with_it()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.SceneRegistry.Register("Level", s => s.CreateObject("Ship").Add<DebrisOnDestroy>(d => d.Journal = journal));
        host.Engine.SceneRegistry.Register("Menu", s => s.CreateObject("MenuRoot"));
        host.LoadFirstScene("Level");
        var level = SceneManager.ActiveScene;
        host.RunFrame();

        host.RunUntilComplete(SceneManager.LoadSceneAsync("Menu", SceneLoadMode.Single));
        host.RunFrames(2);
        Assert.False(level.IsLoaded);
        Assert.Empty(level.RootObjects);
        // No start or update entry appears: the debris was created and destroyed without taking
        // part in a frame.
        Assert.Equal(new[] { "debris.create", "debris.enable", "debris.disable", "debris.destroy" }, journal);
        Assert.Null(SceneManager.FindFirst<Recorder>());
    }

    /// <summary>
    /// An object belongs to the scene of its parent, and the whole subtree moves with it. Activity
    /// follows as well: below a hidden parent the child is disabled, and it is enabled again on
    /// leaving.
    /// </summary>
    [Fact]
    public void Re_parenting_across_scenes_follows_the_new_parent_and_its_scene()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("A", s => s.CreateObject("RootA"));
        host.LoadScene("B", s => s.CreateObject("HiddenB").SetActive(false));
        var a = SceneManager.GetSceneByName("A")!;
        var b = SceneManager.GetSceneByName("B")!;
        var hidden = b.RootObjects[0];
        var mover = a.CreateObject("Mover");
        var child = SceneObject.Create("Child", mover);
        child.Add<Recorder>(r => { r.Journal = journal; r.Id = "child"; });

        mover.SetParent(hidden);
        Assert.Same(b, child.Scene);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "child.create", "child.enable", "child.disable" }, journal);

        // Detaching does not send the object back to where it came from. It becomes a root of B,
        // the scene it was in at that moment.
        mover.SetParent(null);
        Assert.Same(b, mover.Scene);
        Assert.Contains(mover, b.RootObjects);
        Assert.DoesNotContain(mover, a.RootObjects);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal("child.enable", journal[^1]);

        // Unloading the scene it came from no longer touches it; unloading its new scene does.
        host.RunUntilComplete(SceneManager.UnloadSceneAsync(a));
        Assert.True(child.IsAlive());
        host.RunUntilComplete(SceneManager.UnloadSceneAsync(b));
        Assert.False(child.IsAlive());
        Assert.Equal(new[] { "child.disable", "child.destroy" }, journal.TakeLast(2));
    }

    /// <summary>
    /// Splits the frame by hand to look between the request and its execution. Until EndFrame the
    /// object counts as alive and stays among the roots; afterwards its child is gone with it.
    /// </summary>
    [Fact]
    public void Deferred_destroy_keeps_the_object_usable_until_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var obj = SceneManager.ActiveScene.CreateObject("Doomed");
        var child = SceneObject.Create("Child", obj);
        host.Engine.BeginFrame(1f / 60f);
        obj.Destroy();
        Assert.True(obj.IsAlive());
        Assert.Single(SceneManager.ActiveScene.RootObjects);
        host.Engine.EndFrame();
        Assert.False(obj.IsAlive());
        Assert.True(child == null);
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
    }

    /// <summary>
    /// Copies share neither components nor children with their source. One copy comes from the
    /// template and one from that first copy, so changing the first must leave both the second and
    /// the template as they were.
    /// </summary>
    [Fact]
    public void Template_copies_are_independent()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var template = new ObjectTemplate("Enemy", o =>
        {
            o.Add<Marker>(m => m.Label = "authored");
            SceneObject.Create("Gun", o);
        });
        var a = template.Instantiate();
        var b = Templates.Instantiate(a);
        a.GetComponent<Marker>()!.Label = "changed";

        Assert.Equal("authored", b.GetComponent<Marker>()!.Label);
        Assert.Equal("authored", template.Get<Marker>()!.Label);
        Assert.NotSame(a.Children[0], b.Children[0]);
        // Two, not three: the template's own Marker does not belong to a scene and is not found by
        // the search.
        Assert.Equal(2, SceneManager.FindAll<Marker>().Count);
    }

    private sealed class LookUpProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        public void Look()
        {
            // Asks in turn for an exact class, an interface, the base class, itself and a type
            // that is not present. The null test compares references, so a destroyed component
            // that was still returned would print its type name and not a dash.
            Seen.Add(string.Join(" ", new object?[]
            {
                GetComponent<Marker>(), GetComponent<IMarker>(), GetComponent<Behaviour>(), GetComponent<LookUpProbe>(), GetComponent<Camera>(),
            }.Select(c => c is null ? "-" : c.GetType().Name)));
        }

        protected override void OnDestroy() => Look();
    }

    /// <summary>
    /// The probe looks once while everything is alive and once from its own OnDestroy. The second
    /// row shows that a destroyed Marker is no longer found by class or interface, while the probe
    /// can still find itself.
    /// </summary>
    [Fact]
    public void Look_ups_match_exact_base_and_interface_types_and_skip_components_already_destroyed()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var obj = SceneManager.ActiveScene.CreateObject("Ship");
        var probe = obj.AddComponent<LookUpProbe>();
        // Added after the probe, so the base-class look-up returns the probe, which is first in
        // the list, and teardown reaches the Marker first.
        Mark(obj, "hull");

        probe.Look();
        // Torn down last first: when the probe's own hook runs, the marker after it is destroyed but still listed.
        obj.DestroyImmediate();

        Assert.Equal(new[]
        {
            "Marker Marker LookUpProbe LookUpProbe -",
            "- - LookUpProbe LookUpProbe -",
        }, probe.Seen);
    }

    /// <summary>
    /// AttachedRigidbody must follow changes higher up in the tree, even though the colliders' own
    /// parents stay the same when a hull is moved.
    /// </summary>
    [Fact]
    public void Colliders_below_a_moved_object_find_the_body_it_is_now_under()
    {
        using var f = new Physics.PhysicsWorldFixture();
        var ship = Physics.PhysicsWorldFixture.Mover("Ship", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        var body = ship.GetComponent<Rigidbody2D>();
        // One collider put on before its object joins the tree two levels down, one put on in place.
        var hullA = SceneObject.Create("HullA");
        var early = new SceneObject("EarlyBox");
        var earlyCollider = early.Add<CircleCollider2D>();
        // The chain ends up as Ship, HullA, Mid, EarlyBox, so the body has to be found three
        // levels up from this collider.
        early.SetParent(SceneObject.Create("Mid", hullA), false);
        var hullB = SceneObject.Create("HullB");
        var lateCollider = SceneObject.Create("LateBox", hullB).Add<CircleCollider2D>();
        var colliders = new[] { earlyCollider, lateCollider };
        // Reading the property before the move matters: an answer remembered from here would be
        // null and would show as stale in the next check.
        Assert.All(colliders, c => Assert.Null(c.AttachedRigidbody));

        hullA.SetParent(ship);
        hullB.SetParent(ship);
        Assert.All(colliders, c => Assert.Same(body, c.AttachedRigidbody));

        hullA.SetParent(null);
        hullB.SetParent(null);
        Assert.All(colliders, c => Assert.Null(c.AttachedRigidbody));
    }

    /// <summary>
    /// SetParent without a second argument keeps the world placement, so the local values have to
    /// absorb the parent's offset and rotation.
    /// </summary>
    [Fact]
    public void Sibling_order_and_reparenting_keep_world_placement()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var parent = SceneManager.ActiveScene.CreateObject("P");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalRotationZ = 90f;
        var obj = SceneManager.ActiveScene.CreateObject("O");
        obj.Transform.Position = new System.Numerics.Vector3(10, 5, 0);
        // The object lies 5 units along world Y from a parent turned by 90 degrees. Its local
        // position becomes (5, 0) and its local rotation -90, which leaves the world values at
        // (10, 5) and 0.
        obj.SetParent(parent);
        Assert.Equal(10f, obj.Transform.Position.X, 4);
        Assert.Equal(5f, obj.Transform.Position.Y, 4);
        Assert.Equal(0f, obj.Transform.RotationZ, 3);

        var first = SceneObject.Create("First", parent);
        // "First" was created after "O" joined the parent, so it would come second without this
        // call.
        first.SetAsFirstSibling();
        Assert.Equal(new[] { "First", "O" }, parent.Children.Select(c => c.Name));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Equal(0, Layers.NameToLayer("Default"));
    }

    /// <summary>
    /// The builder throws after it has already added an object. The error reaches whoever waits for
    /// the load, and the half-built scene is dropped together with its Marker.
    /// </summary>
    [Fact]
    public void A_failing_scene_builder_leaves_no_scene_behind()
    {
        using var host = new HeadlessHost();
        host.Engine.SceneRegistry.Register("Main", s => s.CreateObject("A"));
        host.Engine.SceneRegistry.Register("Broken", s =>
        {
            Mark(s.CreateObject("Half"), "half");
            throw new InvalidOperationException("broken builder");
        });
        host.LoadFirstScene("Main");
        var load = SceneManager.LoadSceneAsync("Broken");
        Assert.Throws<InvalidOperationException>(() => host.RunUntilComplete(load));
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Empty(SceneManager.FindAll<Marker>());
    }

    /// <summary>
    /// Exceptions from user callbacks are contained: a bad listener must not stop the others, fail
    /// the load or be lost without a log entry.
    /// </summary>
    [Fact]
    public void Failing_listeners_and_hosts_do_not_break_the_loop()
    {
        // A host whose setup callback throws passes the error on, and it must not keep the next
        // host from being created.
        Assert.Throws<InvalidOperationException>(() => new HeadlessHost(_ => throw new InvalidOperationException("bad registry")));
        using var host = new HeadlessHost();
        host.Engine.SceneRegistry.Register("Main", s => s.CreateObject("A"));
        host.Engine.SceneRegistry.Register("Extra", s => s.CreateObject("B"));
        host.LoadFirstScene("Main");
        var seen = new List<string>();
        // Attached before the good listener, so "Extra" reaches the seen list only if the event
        // goes on after an exception.
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("bad listener");
        SceneManager.SceneLoaded += (scene, _) => seen.Add(scene.Name);
        // Held in a variable because the same delegate is needed to unsubscribe. It throws while
        // the listener's failure is being logged, yet that entry must still reach the host.
        Action<string, string, LogType> badLogListener = (_, _, _) => throw new InvalidOperationException("bad log listener");
        Log.MessageLogged += badLogListener;
        try
        {
            var scene = host.RunUntilComplete(SceneManager.LoadSceneAsync("Extra"));
            Assert.Equal("Extra", scene.Name);
            Assert.Equal(new[] { "Extra" }, seen);
            Assert.Contains(host.LogEntries, e => e.Message.Contains("bad listener"));
            // The task is discarded inside a block body, so the check passes only if the call
            // itself throws; a task that failed later would not count.
            Assert.Throws<ArgumentException>(() => { _ = SceneManager.UnloadSceneAsync(SceneManager.KeepScene); });
        }
        finally
        {
            // MessageLogged is a static event, so a handler left on it would also throw in tests
            // that run later.
            Log.MessageLogged -= badLogListener;
        }
    }
}
