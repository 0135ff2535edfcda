using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Core;

public class FrameOrderTests
{
    private class Starter : Behaviour
    {
        public List<string> Journal = null!;
        public string Id = "";
        public Action? OnStarted;

        protected override void OnStart()
        {
            Journal.Add(Id);
            OnStarted?.Invoke();
        }
    }

    private class Updater : Behaviour
    {
        public List<string> Journal = null!;
        public string Id = "";

        protected internal override void OnUpdate() => Journal.Add(Id + ".update");
    }

    // Inherits its update from the base class without overriding it again.
    private sealed class DerivedUpdater : Updater;

    private sealed class LateOnly : Behaviour
    {
        public List<string> Journal = null!;
        public string Id = "";

        protected internal override void OnLateUpdate() => Journal.Add(Id + ".late");
    }

    private static T Make<T>(string id, List<string> journal) where T : Behaviour, new()
    {
        var behaviour = SceneObject.Create(id).AddComponent<T>();
        switch (behaviour)
        {
            case Starter s: s.Id = id; s.Journal = journal; break;
            case Updater u: u.Id = id; u.Journal = journal; break;
            case LateOnly l: l.Id = id; l.Journal = journal; break;
        }
        return behaviour;
    }

    [Fact]
    public void A_behaviour_switched_off_and_on_before_its_start_keeps_its_first_place()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var journal = new List<string>();
        var a = Make<Starter>("a", journal);
        Make<Starter>("b", journal);
        a.Enabled = false;
        a.Enabled = true;
        host.RunFrame();

        var late = Make<Starter>("late", journal);
        late.Enabled = false;
        host.RunFrame();
        Make<Starter>("c", journal);
        late.Enabled = true;
        host.RunFrame();

        Assert.Equal(new[] { "a", "b", "late", "c" }, journal);
    }

    [Fact]
    public void Behaviours_enabled_by_a_start_start_in_the_same_frame_at_their_first_place_if_still_ahead()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var journal = new List<string>();
        var behind = Make<Starter>("behind", journal);
        behind.Enabled = false;
        var enabler = Make<Starter>("enabler", journal);
        var ahead = Make<Starter>("ahead", journal);
        ahead.Enabled = false;
        Make<Starter>("last", journal);
        enabler.OnStarted = () =>
        {
            behind.Enabled = true;
            ahead.Enabled = true;
        };

        host.RunFrame();

        // "behind" was passed while off, so it goes to the end of this pass; "ahead" is started where it was queued.
        Assert.Equal(new[] { "enabler", "ahead", "last", "behind" }, journal);
    }

    [Fact]
    public void Frame_hooks_reach_inherited_overrides_in_enable_order()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Main", _ => { });
        var journal = new List<string>();
        var derived = Make<DerivedUpdater>("derived", journal);
        Make<LateOnly>("late", journal);
        Make<Updater>("plain", journal);
        host.RunFrame();
        Assert.Equal(new[] { "derived.update", "plain.update", "late.late" }, journal);

        journal.Clear();
        derived.Enabled = false;
        derived.Enabled = true;
        host.RunFrame();
        // Enabled again: it runs after those that stayed enabled.
        Assert.Equal(new[] { "plain.update", "derived.update", "late.late" }, journal);
    }
}
