/*
 * Pins the exact sequence of callbacks that one step raises after a single change to a scene with
 * a large trigger zone. The test builds the same base scene for each case, runs it until the
 * contacts are established, clears the log, applies the change named by the case and steps once
 * more. The Journal components write into one shared list, so the order across objects is visible
 * and not just the order per object. Case names are matched as strings and also steer the set-up,
 * so a name in the table and its uses in the test must change together.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

/// <summary>
/// A field-sized trigger zone holding shots, next to ordinary pairs (two triggers touching in the grid, a ball
/// resting on a long wall): after one change between two steps, the callbacks of the next step come in one order
/// across all pairs, exits first (in the last step's order), then enters and stays.
/// </summary>
public class LargeTriggerOrderTests
{
    private const int Ordinary = 0, Shots = 1, Zones = 2;

    /// <summary>
    /// Each line reads receiver, kind, other. T and C stand for trigger and collision, followed by
    /// E for enter, S for stay or X for exit: "Zone TX S2" is the zone hearing that S2 left. The
    /// zone has no stay lines except in "zone wants stays", because its journal declines them in
    /// the other cases.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "nothing", ["T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S2 TS Zone", "S3 TS Zone"] },
        { "enter", ["T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S2 TS Zone", "S3 TS Zone", "Zone TE S4", "S4 TE Zone"] },
        { "leave", ["Zone TX S2", "S2 TX Zone", "T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S3 TS Zone"] },
        { "partly outside", ["T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S2 TS Zone", "S3 TS Zone"] },
        { "shot grows", ["T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S2 TS Zone", "S3 TS Zone"] },
        { "disable inside", ["T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S3 TS Zone"] },
        { "disable inside, heard", ["Zone TX S2", "T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S3 TS Zone"] },
        { "destroy inside", ["T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S3 TS Zone"] },
        { "destroy inside, heard", ["Zone TX S2", "T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S3 TS Zone"] },
        { "disable one, two leave, heard", ["Zone TX S1", "Zone TX S2", "S2 TX Zone", "Zone TX S3", "S3 TX Zone", "T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall"] },
        { "shot off and on, three leave", ["Zone TX S1", "S1 TX Zone", "Zone TX S2", "S2 TX Zone", "Zone TX S3", "S3 TX Zone", "T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall"] },
        { "two zones, first off, a shot leaves the second", ["S1 TX Zone", "S2 TX Zone", "S3 TX Zone", "Zone2 TX S3", "S3 TX Zone2", "T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall"] },
        { "a part on the zone's own body", ["T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S2 TS Zone", "S3 TS Zone"] },
        { "shot off and on", ["T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S1 TS Zone", "S3 TS Zone", "S2 TS Zone"] },
        { "mask off", ["Zone TX S1", "S1 TX Zone", "Zone TX S2", "S2 TX Zone", "Zone TX S3", "S3 TX Zone", "T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall"] },
        { "zone made solid", ["Zone TX S1", "S1 TX Zone", "Zone TX S2", "S2 TX Zone", "Zone TX S3", "S3 TX Zone", "T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall"] },
        { "zone off", ["S1 TX Zone", "S2 TX Zone", "S3 TX Zone", "T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall"] },
        { "zone off and on", ["T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "S3 TS Zone", "S1 TS Zone", "S2 TS Zone"] },
        { "zone shrinks", ["Zone TX S1", "S1 TX Zone", "Zone TX S3", "S3 TX Zone", "S2 TS Zone", "T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall"] },
        { "zone wants stays", ["T1 TS T2", "T2 TS T1", "Wall CS Ball", "Ball CS Wall", "Zone TS S1", "S1 TS Zone", "Zone TS S2", "S2 TS Zone", "Zone TS S3", "S3 TS Zone"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_change_between_steps_gives_the_next_step_its_callbacks_in_order(string change, string[] expected)
    {
        using var f = new PhysicsWorldFixture();
        var log = new List<string>();
        // Keeps shots and ordinary objects from pairing, so a shot's lines come from its contact
        // with a zone.
        Physics2DSettings.SetLayerCollision(Ordinary, Shots, false);
        var wall = PhysicsWorldFixture.Object("Wall", new Vector2(0f, -15f), Ordinary);
        wall.Add<BoxCollider2D>(b => b.Size = new Vector2(30f, 1f));
        wall.Add<Journal>(j => j.Log = log);
        var zone = PhysicsWorldFixture.Object("Zone", Vector2.Zero, Zones);
        // The end of the case name sets the override. Names ending in "heard" let the zone hear an
        // exit when a shot is disabled or destroyed; for the others the override is false and that
        // line is missing from the expected list.
        var zoneBox = zone.Add<BoxCollider2D>(b => { b.Size = new Vector2(20f, 20f); b.IsTrigger = true; b.ExitWhenOtherDisabled = change.EndsWith("heard", StringComparison.Ordinal); });
        // Gives the zone a body for this case, so that a part parented under it belongs to the
        // same body.
        if (change == "a part on the zone's own body") zone.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var zoneJournal = zone.Add<Journal>(j => { j.Log = log; j.Stays = change == "zone wants stays"; });
        if (change.StartsWith("two zones", StringComparison.Ordinal))
        {
            // Reaches from x 2 to 8, so it holds S3 at 5 but not S2 at 0.
            var zone2 = PhysicsWorldFixture.Object("Zone2", new Vector2(5f, 0f), Zones);
            zone2.Add<BoxCollider2D>(b => { b.Size = new Vector2(6f, 6f); b.IsTrigger = true; });
            zone2.Add<Journal>(j => { j.Log = log; j.Stays = false; });
        }
        // The wall's top is at -14.5, so a ball of radius 0.5 centred at -14 just touches it.
        var ball = PhysicsWorldFixture.Mover("Ball", new Vector2(0f, -14f), Vector2.Zero, RigidbodyType2D.Dynamic, Ordinary);
        ball.Add<CircleCollider2D>(c => c.Radius = 0.5f);
        ball.Add<Journal>(j => j.Log = log);
        // The centres are 0.3 apart and the radii add up to 0.5, so the two overlap. Both lie
        // outside the zone, which ends at x = 10.
        foreach (var (name, x) in new[] { ("T1", 13f), ("T2", 13.3f) })
        {
            var t = PhysicsWorldFixture.Mover(name, new Vector2(x, 0f), Vector2.Zero, layer: Ordinary);
            t.Add<CircleCollider2D>(c => { c.Radius = 0.25f; c.IsTrigger = true; });
            t.Add<Journal>(j => j.Log = log);
        }
        SceneObject Shot(string name, Vector2 at)
        {
            var s = PhysicsWorldFixture.Mover(name, at, Vector2.Zero, layer: Shots);
            s.Add<CircleCollider2D>(c => c.Radius = 0.25f);
            s.Add<Journal>(j => j.Log = log);
            return s;
        }
        // The order of creation matters: the expected stays follow S1, S2, S3 where nothing has
        // been switched off and on.
        var s1 = Shot("S1", new Vector2(-5f, 0f));
        var s2 = Shot("S2", Vector2.Zero);
        var s3 = Shot("S3", new Vector2(5f, 0f));
        // The first step raises the enters and the second the stays. Clearing the log leaves the
        // next step to begin from settled contacts.
        f.Steps(2);
        log.Clear();

        switch (change)
        {
            case "nothing": break;
            // A new pair comes after the continuing ones, so both of its enter lines close the
            // list.
            case "enter": Shot("S4", new Vector2(2f, 2f)); break;
            case "leave": s2.Transform.Position = new Vector3(0f, 30f, 0f); break;
            // The centre sits on the zone's edge, so half the shot is still inside and the contact
            // goes on.
            case "partly outside": s2.Transform.Position = new Vector3(10f, 0f, 0f); break;
            case "disable inside":
            case "disable inside, heard": s2.GetComponent<Collider2D>()!.Enabled = false; break;
            case "destroy inside":
            case "destroy inside, heard":
                // Destroyed at the end of the next frame, after its step.
                s2.Destroy();
                // S2 still takes part in this step, so its lines are dropped. The step after the
                // switch is the first one without S2.
                f.Steps(1);
                log.Clear();
                break;
            case "mask off": Physics2DSettings.SetLayerCollision(Shots, Zones, false); break;
            case "disable one, two leave, heard":
                // Mixes two kinds of ending. S1 is disabled and hears nothing, leaving one line
                // from the zone, while S2 and S3 move out and both sides hear each exit.
                s1.GetComponent<Collider2D>()!.Enabled = false;
                s2.Transform.Position = new Vector3(0f, 30f, 0f);
                s3.Transform.Position = new Vector3(5f, 30f, 0f);
                break;
            // Reverses the roles: the shots, which have no override, each hear an exit, and the
            // disabled zone hears none.
            case "zone off": zoneBox.Enabled = false; break;
            // The contacts survive without exit or enter, but the order of the stays changes to
            // S3, S1, S2.
            case "zone off and on": zoneBox.Enabled = false; zoneBox.Enabled = true; break;
            // S2 keeps its contact too, but its stay moves behind that of S3.
            case "shot off and on": s2.SetActive(false); s2.SetActive(true); break;
            case "shot off and on, three leave":
                // S3 takes S1's index, S1 comes back last: the exits still follow the last step's order.
                s1.SetActive(false);
                s1.SetActive(true);
                foreach (var s in new[] { s1, s2, s3 }) s.Transform.Position += new Vector3(0f, 30f, 0f);
                break;
            case "two zones, first off, a shot leaves the second":
                // The shots each hear the first zone go, without a line from that zone. S3 also
                // moves out of the second zone, which is still on, so that exit is heard by both.
                zoneBox.Enabled = false;
                s3.Transform.Position = new Vector3(5f, 30f, 0f);
                break;
            // The zone now reaches 1.5 from its centre, so the shots at -5 and 5 leave and S2
            // stays. The remaining stay is expected ahead of T1's lines, not after the wall's as
            // before.
            case "zone shrinks": zoneBox.Size = new Vector2(3f, 3f); break;
            // A radius of 3 around the origin is still well inside the zone, so neither contact
            // nor order changes.
            case "shot grows": s2.GetComponent<CircleCollider2D>()!.Radius = 3f; break;
            case "zone wants stays": break;
            case "a part on the zone's own body":
                // Moves with the zone's body: no pair with the zone.
                var part = PhysicsWorldFixture.Object("Part", new Vector2(1f, 1f), Shots);
                part.Add<CircleCollider2D>(c => c.Radius = 0.25f);
                part.Add<Journal>(j => j.Log = log);
                // The world position is kept, so the part does lie inside the zone and the missing
                // pair is down to the shared body.
                part.SetParent(zone, true);
                break;
            // The trigger contacts end with exits on both sides. No collision enter follows
            // between the zone, which has no body, and the kinematic shots.
            case "zone made solid": zoneBox.IsTrigger = false; break;
            // Makes a misspelt or new case name fail instead of passing as "nothing".
            default: throw new ArgumentException(change);
        }
        f.Steps(1);

        Assert.Equal(expected, log);
        GC.KeepAlive(zoneJournal);
    }

    private sealed class Journal : Component, ITriggerHandler2D, ICollisionHandler2D
    {
        /// <summary>
        /// Has to be set while the component is being added; a callback with no list would throw.
        /// </summary>
        public List<string> Log = null!;
        public bool Stays = true;
        /// <summary>
        /// Answers for this receiver alone: with the zone's journal set to false, the shots still
        /// get their stays.
        /// </summary>
        public bool WantsTriggerStay => Stays;

        public void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Owner.Name} TE {other.Name}");
        public void OnTriggerStay2D(Collider2D other) => Log.Add($"{Owner.Name} TS {other.Name}");
        public void OnTriggerExit2D(Collider2D other) => Log.Add($"{Owner.Name} TX {other.Name}");
        public void OnCollisionEnter2D(Collision2D c) => Log.Add($"{Owner.Name} CE {c.OtherCollider.Name}");
        public void OnCollisionStay2D(Collision2D c) => Log.Add($"{Owner.Name} CS {c.OtherCollider.Name}");
        public void OnCollisionExit2D(Collision2D c) => Log.Add($"{Owner.Name} CX {c.OtherCollider.Name}");
    }
}
