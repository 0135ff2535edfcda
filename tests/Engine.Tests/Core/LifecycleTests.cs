/*
 * Checks when component hooks run, and in what order, as objects are added, activated, loaded,
 * destroyed or shut down, including when a hook changes the very tree being walked. A test builds
 * objects on a HeadlessHost, steps the loop by hand and compares the strings that Recorder
 * components wrote to a shared journal. Since whole lists are mostly compared, a hook that runs
 * twice, too early or not at all shows up as a mismatch. The journal is set in the Add callback
 * because the create hook can run before Add returns, and it is cleared between phases so that a
 * list covers one phase.
 */
using System.Collections;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Follows one component from Add to its end. Create and enable run inside Add, start waits for
    /// the first frame, and disable and destroy wait for the end of the frame after Destroy is
    /// called.
    /// </summary>
    [Fact]
    public void Component_added_at_run_time_runs_its_hooks_in_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("Main", _ => { });
        var obj = SceneManager.ActiveScene.CreateObject("A");

        // The callback runs before OnCreate. If the journal were assigned after Add returned,
        // "r.create" and "r.enable" would land in the recorder's own default list.
        var r = obj.Add<Recorder>(c => { c.Journal = journal; c.RecordFrames = true; });
        Assert.Equal(new[] { "r.create", "r.enable" }, journal);

        // Step and frame length are equal, so the frame yields exactly one "r.fixed" entry. A
        // shorter step would repeat it and break the expected list.
        host.Engine.Time.FixedDeltaTime = 1f / 60f;
        host.RunFrame(1f / 60f);
        Assert.Equal(new[] { "r.create", "r.enable", "r.start", "r.fixed", "r.early", "r.update", "r.late" }, journal);

        journal.Clear();
        // Destroy only queues the object. No hook has run yet and the component is not marked
        // destroyed, so the next frame still runs its fixed, early, update and late hooks before
        // tearing it down.
        obj.Destroy();
        Assert.Empty(journal);
        Assert.False(r.IsDestroyed);
        host.RunFrame(1f / 60f);
        Assert.Equal(new[] { "r.fixed", "r.early", "r.update", "r.late", "r.disable", "r.destroy" }, journal);
        // The variable still holds a reference, yet the comparison is true: equality with null
        // reports a destroyed component or object as null.
        Assert.True(r == null);
        Assert.True(obj == null);
    }

    /// <summary>
    /// Waking goes depth first, so a child comes before its parent's next sibling: root, child,
    /// second. The start hooks follow in the same order, but not until a frame runs.
    /// </summary>
    [Fact]
    public void Scene_load_wakes_every_object_before_any_starts()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.SceneRegistry.Register("Level", scene =>
        {
            var root = scene.CreateObject("Root");
            root.Add<Recorder>(r => { r.Journal = journal; r.Id = "root"; });
            // The child is built detached and joined to the root afterwards, so the order in the
            // journal has to come from the finished tree.
            var child = new SceneObject("Child");
            child.Add<Recorder>(r => { r.Journal = journal; r.Id = "child"; });
            child.SetParent(root, false);
            scene.CreateObject("Second").Add<Recorder>(r => { r.Journal = journal; r.Id = "second"; });
            // Nothing runs while the scene is being built.
            Assert.Empty(journal);
        });

        host.LoadFirstScene("Level");
        Assert.Equal(new[] { "root.create", "root.enable", "child.create", "child.enable", "second.create", "second.enable" }, journal);

        host.RunFrame();
        // The first six entries are the create and enable pairs checked above; skipping them
        // leaves what the frame added. RecordFrames is off, so start is the sole hook noted here.
        Assert.Equal(new[] { "root.start", "child.start", "second.start" }, journal.Skip(6));
    }

    /// <summary>
    /// An object that is off when a component is added holds back even the create hook, and running
    /// a frame does not release it. The first activation then runs create and enable at once,
    /// without waiting for a frame.
    /// </summary>
    [Fact]
    public void Inactive_object_wakes_when_first_activated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("Main", _ => { });
        var obj = SceneManager.ActiveScene.CreateObject("A");
        obj.SetActive(false);
        obj.Add<Recorder>(r => r.Journal = journal);
        host.RunFrame();
        Assert.Empty(journal);

        obj.SetActive(true);
        Assert.Equal(new[] { "r.create", "r.enable" }, journal);
    }

    /// <summary>
    /// Guards against treating an object that has woken once as fully woken. The late component
    /// still needs its create hook, while the old one must not get a second.
    /// </summary>
    [Fact]
    public void A_component_added_while_its_object_is_off_wakes_when_the_object_comes_back()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("Main", _ => { });
        var obj = SceneManager.ActiveScene.CreateObject("A");
        obj.Add<Recorder>(r => { r.Journal = journal; r.Id = "old"; });
        // Off and on once with nothing new: the object has woken everything it holds.
        obj.SetActive(false);
        obj.SetActive(true);
        obj.SetActive(false);
        journal.Clear();

        obj.Add<Recorder>(r => { r.Journal = journal; r.Id = "new"; });
        Assert.Empty(journal);
        obj.SetActive(true);
        // Creation of the newcomer comes before the enable hooks, which then run in component
        // order. So "new.create" precedes "old.enable" although "old" was added first.
        Assert.Equal(new[] { "new.create", "old.enable", "new.enable" }, journal);
    }

    /// <summary>
    /// Counts how often its routine is resumed; the endless loop means that the count stops only if
    /// something outside ends the routine.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Turning off a parent reaches the child through the hierarchy: its own flag stays set, but it
    /// is no longer active and its routines end. Turning the parent on again enables the child
    /// without reviving those routines.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_ends_its_routines_for_good()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("Main", _ => { });
        var parent = SceneManager.ActiveScene.CreateObject("Parent");
        var child = SceneObject.Create("Child", parent);
        child.Add<Recorder>(r => { r.Journal = journal; r.Id = "child"; });
        var ticker = child.AddComponent<Ticker>();
        // StartRoutine runs the body up to its first yield straight away. That gives one tick, and
        // three frames add three more, hence 4.
        var routine = ticker.StartRoutine(ticker.Tick());
        host.RunFrames(3);
        Assert.Equal(4, ticker.Ticks);

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Contains("child.disable", journal);
        Assert.True(routine.IsFinished);

        host.RunFrames(3);
        parent.SetActive(true);
        host.RunFrames(3);
        // Still 4 after three frames off and three frames on. A routine that was merely paused
        // would have counted further once the parent came back.
        Assert.Equal(4, ticker.Ticks);
        Assert.Equal("child.enable", journal[^1]);
    }

    /// <summary>
    /// Quit hooks run as a full round over the scene and the kept objects before anything is torn
    /// down, so a quit hook can still reach other objects. Kept objects are destroyed after those
    /// of the scene.
    /// </summary>
    [Fact]
    public void Quit_runs_quit_hooks_before_destroying_everything()
    {
        var journal = new List<string>();
        // The host is disposed at the end of this block, before the journal is compared. The list
        // therefore also shows that disposal after Quit does not repeat a hook.
        using (var host = new HeadlessHost())
        {
            host.LoadScene("Main", s => s.CreateObject("A").Add<Recorder>(r => r.Journal = journal));
            var kept = SceneManager.ActiveScene.CreateObject("Kept");
            kept.Add<Recorder>(r => { r.Journal = journal; r.Id = "kept"; });
            kept.KeepAcrossLoads();
            host.RunFrame();
            journal.Clear();
            host.Engine.Quit();
        }
        Assert.Equal(new[] { "r.quit", "kept.quit", "r.disable", "r.destroy", "kept.disable", "kept.destroy" }, journal);
    }

    /// <summary>Removes itself (or its object) from inside one of its own hooks.</summary>
    private sealed class Leaver : Behaviour
    {
        public string Hook { get; set; } = "create";
        public string Action { get; set; } = "component";
        public SceneObject? NewParent { get; set; }

        /// <summary>
        /// Leaving during create removes the component before its enable hook is due; leaving
        /// during enable does so in the middle of activation. The two take different points of the
        /// walk, so both are tried.
        /// </summary>
        protected override void OnCreate() { if (Hook == "create") Leave(); }
        protected override void OnEnable() { if (Hook == "enable") Leave(); }

        private void Leave()
        {
            switch (Action)
            {
                case "component": DestroyImmediate(); break;
                case "object": Owner.DestroyImmediate(); break;
                // A null NewParent would make the object a root instead of moving it below another
                // one.
                case "reparent": Owner.SetParent(NewParent); break;
            }
        }
    }

    /// <summary>
    /// Removing a component shifts those after it down by one place. A walk that simply moved on to
    /// the next index would then pass over the Recorder, which sits right behind the Leaver.
    /// </summary>
    [Theory]
    [InlineData("create")]
    [InlineData("enable")]
    public void A_component_destroyed_in_its_own_hook_does_not_skip_the_next_component(string hook)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("Main", _ => { });
        var obj = SceneManager.ActiveScene.CreateObject("A");
        // The object is switched off first so that both components are in the list when the hooks
        // run. Added to an active object, the Leaver would be gone before the Recorder arrived and
        // nothing could be skipped.
        obj.SetActive(false);
        obj.Add<Leaver>(l => l.Hook = hook);
        var recorder = obj.Add<Recorder>(r => r.Journal = journal);

        obj.SetActive(true);
        Assert.Equal(new[] { "r.create", "r.enable" }, journal);
        Assert.Same(recorder, Assert.Single(obj.Components));

        // The same on a scene load.
        journal.Clear();
        host.Engine.SceneRegistry.Register("Level", scene =>
        {
            var o = scene.CreateObject("B");
            o.Add<Leaver>(l => l.Hook = hook);
            o.Add<Recorder>(r => { r.Journal = journal; r.Id = "b"; });
        });
        host.RunUntilComplete(SceneManager.LoadSceneAsync("Level"));
        // The filter keeps out entries of the earlier recorder, and Take(2) ignores what the
        // loading frames may add later, such as "b.start".
        Assert.Equal(new[] { "b.create", "b.enable" }, journal.Where(e => e.StartsWith("b.")).Take(2));
    }

    /// <summary>
    /// The same hazard one level up: the first child drops out of the parent's child list while
    /// that list is being activated, either destroyed or moved below another object, and the second
    /// child must still wake.
    /// </summary>
    [Theory]
    [InlineData("object")]
    [InlineData("reparent")]
    public void A_child_that_leaves_in_its_own_hook_does_not_skip_its_next_sibling(string action)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("Main", _ => { });
        var elsewhere = SceneManager.ActiveScene.CreateObject("Elsewhere");
        var parent = SceneManager.ActiveScene.CreateObject("Parent");
        parent.SetActive(false);
        SceneObject.Create("First", parent).Add<Leaver>(l => { l.Hook = "enable"; l.Action = action; l.NewParent = elsewhere; });
        SceneObject.Create("Second", parent).Add<Recorder>(r => { r.Journal = journal; r.Id = "second"; });

        parent.SetActive(true);
        Assert.Equal(new[] { "second.create", "second.enable" }, journal);
        Assert.Equal("Second", Assert.Single(parent.Children).Name);

        // Deactivating now must touch the second child alone. After a reparent the first child
        // belongs to "Elsewhere", which stays active.
        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "second.disable" }, journal);
    }

    /// <summary>
    /// Covers overlapping destroy requests, in which a child is queued by itself and also goes down
    /// with its parent. Whichever request came first, the child's hooks run before the parent's,
    /// and once.
    /// </summary>
    [Theory]
    [InlineData("child", "parent")]
    [InlineData("parent", "child")]
    [InlineData("child", "parent-now")]
    [InlineData("child-component", "parent")]
    public void Destroying_a_parent_while_a_child_destroy_is_pending_runs_each_hook_once(string first, string second)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("Main", _ => { });
        var parent = SceneManager.ActiveScene.CreateObject("Parent");
        parent.Add<Recorder>(r => { r.Journal = journal; r.Id = "parent"; });
        var child = SceneObject.Create("Child", parent);
        var childRecorder = child.Add<Recorder>(r => { r.Journal = journal; r.Id = "child"; });
        host.RunFrame();
        journal.Clear();

        // Opening the frame by hand lets both requests arrive while it is running, so the queued
        // ones stay pending until EndFrame. In the "parent-now" case the parent and its child are
        // gone before the child's own request is reached.
        host.Engine.BeginFrame(1f / 60f);
        foreach (var step in new[] { first, second })
        {
            switch (step)
            {
                case "child": child.Destroy(); break;
                case "child-component": childRecorder.Destroy(); break;
                case "parent": parent.Destroy(); break;
                case "parent-now": parent.DestroyImmediate(); break;
            }
        }
        host.Engine.EndFrame();
        // A further frame would expose a request left in the queue, because its hooks would then
        // be noted a second time.
        host.RunFrame();

        Assert.Equal(new[] { "child.disable", "child.destroy", "parent.disable", "parent.destroy" }, journal);
        Assert.True(parent == null && child == null && childRecorder == null);
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
    }

    /// <summary>Switches its own object from inside a hook.</summary>
    private sealed class Switcher : Behaviour
    {
        /// <summary>
        /// Hook picks the moment and also the direction: the enable hook switches the object off,
        /// the disable hook switches it on.
        /// </summary>
        public string Hook { get; set; } = "enable";
        public bool Once { get; set; } = true;
        private bool _done;

        protected override void OnEnable() { if (Hook == "enable") Switch(false); }
        protected override void OnDisable() { if (Hook == "disable") Switch(true); }

        private void Switch(bool active)
        {
            if (_done) return;
            // Set before SetActive, since that call can run this component's hooks again while it
            // is still on the stack. With Once true, a later disable, such as the one at teardown,
            // is not answered by switching back on.
            _done = Once;
            Owner.SetActive(active);
        }
    }

    /// <summary>
    /// The hook reverses a switch that is still in progress, and the hook's wish must win. For
    /// "enable" the object ends off, for "disable" it ends on, whether the Switcher is visited
    /// before or after the Recorder.
    /// </summary>
    [Theory]
    [InlineData("enable", true, false)]
    [InlineData("enable", false, false)]
    [InlineData("disable", true, true)]
    [InlineData("disable", false, true)]
    public void Switching_an_object_inside_its_own_hooks_leaves_a_consistent_state(string hook, bool switcherFirst, bool expectActive)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("Main", _ => { });
        var obj = SceneManager.ActiveScene.CreateObject("A");
        var child = SceneObject.Create("Child", obj);
        var childRecorder = child.Add<Recorder>(r => { r.Journal = journal; r.Id = "child"; r.RecordFrames = true; });
        // Starts in the opposite state to the one requested below, so that the later SetActive is
        // a real change and fires the hook under test.
        obj.SetActive(hook == "disable");
        Recorder recorder;
        if (switcherFirst)
        {
            obj.Add<Switcher>(s => s.Hook = hook);
            recorder = obj.Add<Recorder>(r => { r.Journal = journal; r.RecordFrames = true; });
        }
        else
        {
            recorder = obj.Add<Recorder>(r => { r.Journal = journal; r.RecordFrames = true; });
            obj.Add<Switcher>(s => s.Hook = hook);
        }

        // With "enable" this asks for on and the Switcher turns it off again; with "disable" it
        // asks for off and ends up on. The flags of the object, its recorder and the child's
        // recorder must agree afterwards.
        obj.SetActive(hook != "disable");
        Assert.Equal(expectActive, obj.ActiveSelf);
        Assert.Equal(expectActive, recorder.IsActiveAndEnabled);
        Assert.Equal(expectActive, childRecorder.IsActiveAndEnabled);
        journal.Clear();
        host.RunFrame();
        // The flags could be right while the update lists are not, so a frame is run to see which
        // components really receive updates.
        Assert.Equal(expectActive, journal.Contains("r.update"));
        Assert.Equal(expectActive, journal.Contains("child.update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The throwing object is created before the good one, so an exception that escaped the update
    /// pass would leave "r.update" out of the journal.
    /// </summary>
    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("Main", s =>
        {
            s.CreateObject("Bad").AddComponent<Thrower>();
            s.CreateObject("Good").Add<Recorder>(r => { r.Journal = journal; r.RecordFrames = true; });
        });
        host.RunFrame();
        Assert.Contains("r.update", journal);
        Assert.Contains(host.LogEntries, e => e.Type == LogType.Exception && e.Message.Contains("boom"));
    }
}
