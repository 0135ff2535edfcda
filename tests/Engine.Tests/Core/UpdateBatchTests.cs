using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Core;

public class UpdateBatchTests
{
    private sealed class Batch : UpdateBatch
    {
        public readonly List<Member> Members = new();
        public List<string> Journal = null!;
        public int Throwing = -1;

        protected internal override void Step(int member)
        {
            if (member == Throwing) throw new InvalidOperationException("batch boom");
            var m = Members[member];
            Journal.Add("b:" + m.Name);
            var once = m.Once;
            m.Once = null;
            once?.Invoke();
        }
    }

    private sealed class Member : Behaviour
    {
        public List<string> Journal = null!;
        public Batch Batch = null!;
        public int Number;
        public Action? Once;
        public bool JoinsOnEnable;
        public bool HasStarted;

        public void Join() => JoinUpdateBatch(Batch, Number);

        public void Leave() => LeaveUpdateBatch();

        public void Sleep() => SleepUpdate();

        public void WakeNow() => WakeUpdate();

        protected override void OnStart() => HasStarted = true;

        protected override void OnEnable()
        {
            if (JoinsOnEnable && HasStarted) Join();
        }

        protected internal override void OnUpdate()
        {
            Journal.Add(Name);
            var once = Once;
            Once = null;
            once?.Invoke();
        }
    }

    private sealed class Bed : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Journal = new();
        public readonly Batch Batch = new();

        public Bed()
        {
            try
            {
                Host.LoadScene("Main", _ => { });
                Batch.Journal = Journal;
            }
            catch
            {
                Host.Dispose();
                throw;
            }
        }

        public Member Make(string name)
        {
            var m = SceneObject.Create(name).Add<Member>(x =>
            {
                x.Journal = Journal;
                x.Batch = Batch;
                x.Number = Batch.Members.Count;
            });
            Batch.Members.Add(m);
            return m;
        }

        public string Frame()
        {
            Journal.Clear();
            Host.RunFrame();
            return string.Join(",", Journal);
        }

        public void Dispose() => Host.Dispose();
    }

    // A member is stepped exactly where its own update would have run, under the same rules for what changes in the pass.
    [Fact]
    public void A_batched_update_runs_in_its_members_place_under_the_pass_rules()
    {
        using var bed = new Bed();
        var a = bed.Make("A");
        var b = bed.Make("B");
        var c = bed.Make("C");
        var d = bed.Make("D");
        Assert.Equal("A,B,C,D", bed.Frame());
        b.Join();
        c.Join();
        Assert.Equal("A,b:B,b:C,D", bed.Frame());
        // Left ahead of its turn: called on its own in this pass, in its place.
        a.Once = c.Leave;
        Assert.Equal("A,b:B,C,D", bed.Frame());
        // Joined after its turn: stepped from the next pass on.
        d.Once = c.Join;
        Assert.Equal("A,b:B,C,D", bed.Frame());
        Assert.Equal("A,b:B,b:C,D", bed.Frame());
        // Asleep: not stepped; woken ahead of its turn, stepped in this pass.
        c.Sleep();
        Assert.Equal("A,b:B,D", bed.Frame());
        a.Once = c.WakeNow;
        Assert.Equal("A,b:B,b:C,D", bed.Frame());
        // Disabled ahead of its turn by another member's step: not stepped. Enabled again: on its own, behind the rest.
        b.Once = () => c.Enabled = false;
        Assert.Equal("A,b:B,D", bed.Frame());
        c.Enabled = true;
        Assert.Equal("A,b:B,D,C", bed.Frame());
        // Enabled during the pass and joining at once: waits for the next pass like any newcomer.
        c.Enabled = false;
        c.JoinsOnEnable = true;
        a.Once = () => c.Enabled = true;
        Assert.Equal("A,b:B,D", bed.Frame());
        Assert.Equal("A,b:B,D,b:C", bed.Frame());
        // Its object destroyed by another member's step: stepped in this pass as its own update would be (the
        // destruction comes at the end of the frame), never after; destroyed at once, not even in this pass.
        b.Once = () => c.Owner.Destroy();
        Assert.Equal("A,b:B,D,b:C", bed.Frame());
        Assert.Equal("A,b:B,D", bed.Frame());
        var e = bed.Make("E");
        bed.Frame();
        e.Join();
        a.Once = () => e.Owner.DestroyImmediate();
        Assert.Equal("A,b:B,D", bed.Frame());
        Assert.Equal("A,b:B,D", bed.Frame());
    }

    [Fact]
    public void Closing_up_the_update_list_keeps_each_slots_batch_and_member()
    {
        using var bed = new Bed();
        var all = Enumerable.Range(0, 200).Select(i => bed.Make("S" + i)).ToList();
        bed.Frame();
        for (var i = 140; i < 200; i += 2) all[i].Join();
        // Far more leavers than stayers: the list is closed up at the end of this frame.
        for (var i = 0; i < 140; i++) all[i].Enabled = false;
        bed.Frame();
        var expected = Enumerable.Range(140, 60).Select(i => (i % 2 == 0 ? "b:S" : "S") + i);
        Assert.Equal(string.Join(",", expected), bed.Frame());
    }

    [Fact]
    public void A_throwing_step_is_logged_against_its_member_and_the_pass_goes_on()
    {
        using var bed = new Bed();
        var a = bed.Make("A");
        var b = bed.Make("B");
        bed.Make("C");
        bed.Frame();
        a.Join();
        b.Join();
        bed.Batch.Throwing = a.Number;
        Assert.Equal("b:B,C", bed.Frame());
        Assert.Contains(bed.Host.LogEntries, e => e.Type == LogType.Exception && e.Message.Contains("batch boom"));
    }

    [Fact]
    public void Only_a_started_behaviour_joins()
    {
        using var bed = new Bed();
        var a = bed.Make("A");
        Assert.Throws<InvalidOperationException>(a.Join);
        Assert.Equal("A", bed.Frame());
    }
}
