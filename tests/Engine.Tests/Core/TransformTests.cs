/*
 * Checks Transform against answers worked out independently: Euler conversion, world position,
 * rotation and scale through parents, and the change counts behind the cached values. Most tests
 * build a small tree of SceneObjects, edit local values or parents, and read world values between
 * edits, because a stale cache shows up only if it was filled before the change. The expected
 * values come from ScratchWorld, which multiplies local values up the Parent chain and never reads
 * a world value. The Assert helpers compare the two, some within a tolerance and some bit for bit.
 * Random tests use fixed seeds, so a failing step comes back on the next run.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Core;

/// <summary>
/// The choice of helper matters when adding a test. AssertBuiltFromScratch compares with ==, which
/// takes 0 and -0 as equal and fails on NaN, so it suits finite values. AssertProducts and
/// AssertSameBits compare raw float bits, so they can tell signed zeros apart and can match NaN
/// with NaN. AssertClose allows for rounding where the expected value is written by hand.
/// </summary>
public class TransformTests
{
    /// <summary>Angle in radians between two rotations (q and -q are one rotation).</summary>
    private static double AngleBetween(Quaternion a, Quaternion b)
    {
        // Both are brought to unit length first, because the chord formula below holds only on the
        // unit sphere.
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        // The squares are summed in double so that tiny differences survive. Taking the angle from
        // a float dot product would be too coarse: one rounding step of 6e-8 below 1 already reads
        // as about 7e-4 radians, above the 1e-4 limit used by the caller.
        double Chord(Quaternion d) => Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z + (double)d.W * d.W);
        // The shorter of the two chords is taken because b and -b are the same rotation. If a
        // equals -b, a - b has length 2 but a + b has length 0, which gives the right angle of 0.
        var chord = Math.Min(Chord(a - b), Chord(a + b));
        // Unit quaternions whose rotations differ by an angle t lie 2 * sin(t / 4) apart, so t is
        // 4 * asin(chord / 2). For a quarter turn the chord is 0.7654, asin(0.3827) is 22.5
        // degrees, and four times that is 90. The Min keeps the argument inside the domain of
        // Asin.
        return 4.0 * Math.Asin(Math.Min(1.0, chord / 2.0));
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual, Vector3 angles)
    {
        var angle = AngleBetween(expected, actual);
        // The limit of 1e-4 radians is about 0.006 degrees. A NaN angle fails too, since every
        // comparison with NaN is false.
        Assert.True(angle < 1e-4, $"Euler {angles} came back as another rotation ({angle * 180.0 / Math.PI} degrees off).");
    }

    [Fact]
    public void Euler_angles_round_trip_to_the_same_rotation_over_random_angles()
    {
        var random = new Random(1234);
        for (var i = 0; i < 20_000; i++)
        {
            // Every fourth sample lies within a degree of straight up or down.
            var pitch = i % 4 == 0
                ? (random.Next(2) * 2 - 1) * (90f + (random.NextSingle() * 2f - 1f))
                : random.NextSingle() * 360f - 180f;
            // Pitch is X, drawn from 89 to 91 or -91 to -89 for the steep samples and from -180 to
            // 180 otherwise. Y and Z run from -360 to 360, so negative angles and more than one
            // full turn are covered as input.
            var angles = new Vector3(
                pitch,
                random.NextSingle() * 720f - 360f,
                random.NextSingle() * 720f - 360f);
            var q = Transform.EulerToQuaternion(angles);
            var back = Transform.QuaternionToEuler(q);
            // The rotations are compared, not the angles, because many Euler triples describe one
            // rotation: a pitch of 100, for instance, can also be written as a pitch of 80 with
            // the other two angles turned by 180.
            AssertSameRotation(q, Transform.EulerToQuaternion(back), angles);
            // Whatever the input's sign or size, each returned angle has to lie in 0 to 360.
            // InRange includes both ends, so a value rounded up to exactly 360 passes.
            Assert.InRange(back.X, 0f, 360f);
            Assert.InRange(back.Y, 0f, 360f);
            Assert.InRange(back.Z, 0f, 360f);
        }
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 30f, 0f)]
    [InlineData(90f, 10f, 40f)]
    [InlineData(-90f, -70f, 25f)]
    [InlineData(89.5f, 20f, 30f)]
    [InlineData(-89.5f, 20f, 30f)]
    [InlineData(89.9f, 120f, -60f)]
    [InlineData(88f, 0f, 45f)]
    public void Euler_angles_near_straight_up_or_down_keep_their_rotation(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        var q = Transform.EulerToQuaternion(angles);
        // At a pitch of exactly 90 or -90 the Y and Z turns act about the same axis, so they
        // cannot be told apart afterwards. The test therefore asks only for the same rotation and
        // leaves open how the two angles are shared out.
        AssertSameRotation(q, Transform.EulerToQuaternion(Transform.QuaternionToEuler(q)), angles);
    }

    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 359.9f)]
    public void Plain_angles_come_back_as_written(float x, float y, float z)
    {
        // These inputs have a small pitch and angles already within 0 to 360, so the triple itself
        // must return, to two decimals. The 359.9 case shows that the result is not given as -0.1.
        var back = Transform.QuaternionToEuler(Transform.EulerToQuaternion(new Vector3(x, y, z)));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Cached_world_values_follow_every_ancestor_change()
    {
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle");
        var leaf = new SceneObject("Leaf");
        // Passing false keeps the child's local values, so every expected position below can be
        // worked out from the numbers set here.
        middle.SetParent(root, false);
        leaf.SetParent(middle, false);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), leaf.Transform.Position);

        // Read the leaf, then change the root only: the cached leaf must be rebuilt.
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        AssertClose(new Vector3(11, 0, 0), leaf.Transform.Position);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The quarter turn about Z takes the leaf's offset (1, 0, 0) to (0, 1, 0), and the root's
        // (10, 0, 0) is then added, giving (10, 1, 0).
        AssertClose(new Vector3(10, 1, 0), leaf.Transform.Position);
        middle.Transform.LocalScale = new Vector3(2, 2, 2);
        // The middle's scale doubles the leaf's offset before the root turns it: (1, 0, 0) becomes
        // (2, 0, 0), then (0, 2, 0), then (10, 2, 0).
        AssertClose(new Vector3(10, 2, 0), leaf.Transform.Position);

        // Re-parenting the middle (local values kept) moves the leaf with it.
        var other = new SceneObject("Other");
        other.Transform.LocalPosition = new Vector3(0, -5, 0);
        // The value is thrown away; the read is there to leave the middle freshly built under its
        // old parent, so that re-parenting has something to make stale.
        _ = middle.Transform.Position;
        middle.SetParent(other, false);
        // The root's turn no longer applies, so only the doubled offset (2, 0, 0) and the new
        // parent's (0, -5, 0) add up.
        AssertClose(new Vector3(2, -5, 0), leaf.Transform.Position);

        // Back to a root with the world placement kept.
        middle.SetParent(null, true);
        AssertClose(new Vector3(2, -5, 0), leaf.Transform.Position);
        // Moving the former parent must leave the leaf alone. A link to it that outlived the
        // re-parenting would shift the leaf to (2, 0, 0).
        other.Transform.LocalPosition = Vector3.Zero;
        AssertClose(new Vector3(2, -5, 0), leaf.Transform.Position);
    }

    [Fact]
    public void Rotation_around_z_reads_back_in_degrees_under_a_turned_parent()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.SetParent(parent, false);
        parent.Transform.LocalRotationZ = 30f;
        child.Transform.LocalRotationZ = 45f;
        // Turns about one axis add up, so 30 + 45 gives 75. Setting the world angle to 100 must
        // then store 100 - 30 = 70 locally, and turning the parent to -20 must give -20 + 70 = 50.
        Assert.Equal(75f, child.Transform.RotationZ, 3);
        child.Transform.RotationZ = 100f;
        Assert.Equal(70f, child.Transform.LocalRotationZ, 3);
        parent.Transform.LocalRotationZ = -20f;
        Assert.Equal(50f, child.Transform.RotationZ, 3);
    }

    /// <summary>
    /// Forest A/B/C/D (a chain) with E beside C under B, and P/Q. A script step: "X=p" "X=r" "X=s" "X=e" set X's
    /// local position, rotation, scale or Euler angles; "X>Y" re-parents X under Y keeping local values, "X>>Y" keeping
    /// the world placement, "X>-" makes X a root; "X?" reads X's world values, "X!" maps a point into X's space, and
    /// "X@" places X at a world point: each read is checked bit for bit against values built from scratch.
    /// </summary>
    [Theory]
    [InlineData("D? A=p D? A=r D?")]              // a great-grandparent moves; nothing between is read
    [InlineData("D? A=p C? D?")]                  // the middle is read first, then the leaf
    [InlineData("D? B=p B=r D?")]                 // a parent changed twice between reads
    [InlineData("D? A=p A=s A=e D?")]             // the same ancestor changed three ways
    [InlineData("C? E? B=p C? E?")]               // siblings both follow their rebuilt parent
    [InlineData("D? C>Q D? P=p D?")]              // re-parent, then the new parent's parent moves
    [InlineData("D? C>>Q D? Q=r D? A=p D?")]      // re-parent keeping the world placement; the old line moves
    [InlineData("D? C>- D? A=p D?")]              // made a root: the old ancestors no longer move it
    [InlineData("A=p P=p B? Q? B>P B? D?")]       // new parent built as often as the old one
    [InlineData("D? B>P C=p B>A D?")]             // away and back between reads
    [InlineData("B! A=p B! D! C=s D!")]           // the inverse cache follows an ancestor
    [InlineData("C! A=p C@ D? B=r D@ D?")]        // world placement under a moved ancestor
    [InlineData("D? A=p D? D? B=e D? C=r D?")]    // repeated reads with nothing changed in between
    public void World_values_read_as_built_from_scratch_after_any_change(string script)
    {
        var objects = new Dictionary<char, SceneObject>();
        foreach (var name in "ABCDEPQ") objects[name] = new SceneObject(name.ToString());
        objects['B'].SetParent(objects['A'], false);
        objects['C'].SetParent(objects['B'], false);
        objects['D'].SetParent(objects['C'], false);
        objects['E'].SetParent(objects['B'], false);
        objects['Q'].SetParent(objects['P'], false);
        // Each object starts at an x equal to its letter's distance from A, so B is at 1, E at 4
        // and P at 15. Distinct offsets make a world value built from the wrong parent differ from
        // the right one.
        foreach (var (name, obj) in objects) obj.Transform.LocalPosition = new Vector3(name - 'A', 1f, 0f);

        var step = 0;
        foreach (var command in script.Split(' '))
        {
            // Reads count as steps too, and v grows with the step, so the same command given twice
            // in a script writes different values. In "D? A=p D?" the move is step 2 and v is
            // 0.74.
            step++;
            var t = objects[command[0]].Transform;
            var v = step * 0.37f;
            switch (command[1..])
            {
                case "=p": t.LocalPosition = new Vector3(v, -2f * v, 0.5f); break;
                case "=r": t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.2f, 0.3f, 1f)), v); break;
                case "=s": t.LocalScale = new Vector3(1f + v, 2f, 0.5f + v); break;
                case "=e": t.LocalEulerAngles = new Vector3(10f * v, 20f, 30f * v); break;
                case "?": AssertBuiltFromScratch(t, command); break;
                case "!":
                    // The inverse is compared exactly, so the point has to go through the inverse
                    // of the same matrix that ScratchWorld gives. The scales a script can set have
                    // no zero component, which keeps that matrix invertible.
                    var point = new Vector3(3f, -1f, 2f);
                    Matrix4x4.Invert(ScratchWorld(t.Owner).Matrix, out var inverse);
                    Assert.Equal(Vector3.Transform(point, inverse), t.InverseTransformPoint(point));
                    break;
                case "@":
                    var target = new Vector3(-4f, v, 1f);
                    t.Position = target;
                    // The local position has to be solved from the world target, so it comes back
                    // only to within rounding. The scratch check that follows is exact again,
                    // because it starts from the local value that was actually stored.
                    AssertClose(target, t.Position);
                    AssertBuiltFromScratch(t, command);
                    break;
                default:
                    // Both re-parenting forms land in the default case. For "C>>Q" the two
                    // characters after the name are ">>" and the placement is kept; for "C>Q" they
                    // are ">Q" and the local values are kept. The last character names the parent,
                    // with '-' meaning none.
                    var stays = command[1..3] == ">>";
                    var parent = command[^1] == '-' ? null : objects[command[^1]];
                    objects[command[0]].SetParent(parent, stays);
                    break;
            }
        }
    }

    /// <summary>
    /// A gun under a mount under a ship: each world position read must be the world matrix's translation bit for bit,
    /// read before the matrix (which rebuilds) and after each change in the chain.
    /// </summary>
    [Fact]
    public void World_position_reads_as_the_world_matrix_translation_over_awkward_chains()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f)), 2.1f);
        // The What text is more than a label: a case whose text starts with "signed zeros" also
        // gets a mount position of negative zeros below. Rewording it would change what the case
        // tests.
        var cases = new (string What, Vector3 Gun, Quaternion Turn, Vector3 Scale, Vector3 Ship)[]
        {
            ("signed zeros under identities", new(-0f, -0f, -0f), Quaternion.Identity, Vector3.One, new(-0f, -0f, -0f)),
            ("signed zeros under a turned, flattened mount", new(-0f, 0f, -0f), turn, new(-1f, 2f, -0f), new(-0f, 0f, -0f)),
            ("signed zeros over a zero sum", new(-0f, -0f, -0f), turn, new(2f, 2f, 1f), new(-0f, -0f, -0f)),
            ("turned and scaled mount", new(1.25f, -3.5f, 0.1f), tilt, new(0.7f, 1.3f, 1f), new(-10.973066f, 7173.824f, 0f)),
            ("mirrored mount", new(0.3f, 0.7f, 0f), turn, new(-1f, 1f, 1f), new(4f, -2f, 0f)),
            ("sum too large for a float", new(3e38f, 3e38f, 0f), Quaternion.Identity, Vector3.One, new(1f, 1f, 0f)),
            ("not a number", new(float.NaN, 1f, 0f), turn, Vector3.One, new(1f, 1f, 0f)),
            ("infinite scale above", new(1f, 2f, 0f), turn, new(float.PositiveInfinity, 1f, 1f), new(1f, 1f, 0f)),
        };
        foreach (var c in cases)
        {
            var ship = new SceneObject("Ship");
            var mount = new SceneObject("Mount");
            var gun = new SceneObject("Gun");
            mount.SetParent(ship, false);
            gun.SetParent(mount, false);
            ship.Transform.LocalPosition = c.Ship;
            mount.Transform.LocalRotation = c.Turn;
            mount.Transform.LocalScale = c.Scale;
            // Zeros all the way up leave each coordinate a sum of zeros, whose sign shows every term.
            mount.Transform.LocalPosition = c.What.StartsWith("signed zeros") ? new Vector3(-0f, -0f, -0f) : new Vector3(0.5f, -0.25f, 0f);
            gun.Transform.LocalPosition = c.Gun;
            var g = gun.Transform;
            // The first check runs before any matrix exists for the gun. It builds the matrix
            // itself, so the second check reads the position with the matrix already in place.
            AssertWorldPosition(g, c.What + ", first read");
            AssertWorldPosition(g, c.What + ", read again");
            ship.Transform.LocalPosition = c.Ship + new Vector3(1.5f, -2.25f, 0f);
            AssertWorldPosition(g, c.What + ", ship moved");
            // The ship moves and the mount turns with no read between them, so one read has to
            // pick up changes at two levels.
            ship.Transform.LocalPosition = c.Ship - new Vector3(0.1f, 0.2f, 0f);
            mount.Transform.LocalRotation = tilt;
            AssertWorldPosition(g, c.What + ", mount turned after the gun was read");
            ship.Transform.LocalRotation = turn;
            ship.Transform.LocalScale = new Vector3(2f, -0.5f, 1f);
            AssertWorldPosition(g, c.What + ", ship turned and scaled");
            // Multiplying by -1 also flips the sign of each zero, so the signed-zero cases are
            // seen with the opposite signs.
            g.LocalPosition = c.Gun * -1f;
            AssertWorldPosition(g, c.What + ", gun moved");
            g.LocalRotationZ = 40f;
            AssertWorldPosition(g, c.What + ", gun turned");
            ship.Transform.LocalPosition = c.Ship;
            AssertWorldPosition(g, c.What + ", turned gun, ship moved");
        }

        // Random chains: a fused multiply-add on one side and not the other would show here.
        var random = new Random(77);
        // Values run from -100 to 100. They serve as degrees for the ship and as radians for the
        // mount, and the factor of 0.05 brings the mount's scales to between -5 and 5, mirrored
        // ones included.
        float R() => random.NextSingle() * 200f - 100f;
        for (var i = 0; i < 2000; i++)
        {
            var ship = new SceneObject("Ship");
            var mount = new SceneObject("Mount");
            var gun = new SceneObject("Gun");
            mount.SetParent(ship, false);
            gun.SetParent(mount, false);
            ship.Transform.LocalRotationZ = R();
            mount.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R());
            mount.Transform.LocalScale = new Vector3(R(), R(), R()) * 0.05f;
            mount.Transform.LocalPosition = new Vector3(R(), R(), R());
            gun.Transform.LocalPosition = new Vector3(R(), R(), R());
            ship.Transform.LocalPosition = new Vector3(R(), R(), 0f);
            AssertWorldPosition(gun.Transform, $"random chain {i}");
            ship.Transform.LocalPosition = new Vector3(R(), R(), 0f);
            AssertWorldPosition(gun.Transform, $"random chain {i}, ship moved");
        }
    }

    private static void AssertWorldPosition(Transform t, string what)
    {
        // The position must be read before the matrix. Reading the matrix first would rebuild the
        // cached values, and the check would no longer cover a position read while they are stale.
        var read = t.WorldPosition;
        var matrix = t.WorldMatrix.Translation;
        for (var i = 0; i < 3; i++)
        {
            // Comparing bits separates 0 from -0, which == takes as equal, and lets a NaN match
            // the same NaN, which == never does.
            int e = BitConverter.SingleToInt32Bits(matrix[i]), a = BitConverter.SingleToInt32Bits(read[i]);
            Assert.True(e == a, $"{what}: coordinate {i} reads {read[i]} ({a:x8}), the matrix has {matrix[i]} ({e:x8}).");
        }
    }

    [Fact]
    public void A_long_chain_follows_changes_at_its_top_and_middle()
    {
        var chain = new List<SceneObject> { new("0") };
        for (var i = 1; i < 200; i++)
        {
            var link = new SceneObject(i.ToString());
            // The parent is the last link added, so link i sits i levels below the top and the
            // leaf has 199 ancestors.
            link.SetParent(chain[^1], false);
            link.Transform.LocalPosition = new Vector3(0.01f * i, 0.5f, 0f);
            link.Transform.LocalRotationZ = 1f;
            chain.Add(link);
        }
        var leaf = chain[^1].Transform;
        AssertBuiltFromScratch(leaf, "first read");
        chain[0].Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        AssertBuiltFromScratch(leaf, "after the top moved");
        chain[100].Transform.LocalRotationZ = 40f;
        chain[150].Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // Link 120 lies between the two changes. Reading it rebuilds the chain past link 100, and
        // the leaf read afterwards must still notice both that rebuild and the change at link 150.
        AssertBuiltFromScratch(chain[120].Transform, "a middle link");
        AssertBuiltFromScratch(leaf, "after two middle links changed");
        // The upper hundred links are cut off with the lower part kept in place, so moving the old
        // top afterwards must not reach the leaf.
        chain[100].SetParent(null, true);
        chain[0].Transform.LocalPosition = Vector3.Zero;
        AssertBuiltFromScratch(leaf, "after the chain was cut and its old top moved");
    }

    [Fact]
    public void Random_edits_and_reads_over_a_forest_match_values_built_from_scratch() => EditAndReadAtRandom(77, 4000);

    [Fact]
    public void Changes_on_the_engine_thread_and_on_other_threads_reach_every_reader()
    {
        // The engine's thread counts its changes apart from other threads; a change counted on either side must
        // make the other side's cached values stale.
        var host = new HeadlessHost();
        try
        {
            var chain = Chain(8);
            var leaf = chain[^1].Transform;
            AssertBuiltFromScratch(leaf, "first read");
            // OnWorker waits for the action to end, so this chain is never touched by two threads
            // at once. What is tested is whether a change made on one thread is noticed on
            // another.
            OnWorker(() => chain[0].Transform.LocalPosition = new Vector3(3f, 1f, 0f));
            AssertBuiltFromScratch(leaf, "after a worker moved the top");
            OnWorker(() => AssertBuiltFromScratch(leaf, "read on a worker"));
            chain[2].Transform.LocalRotationZ = 30f;
            OnWorker(() => AssertBuiltFromScratch(leaf, "on a worker after the engine's thread turned a link"));

            // Forests of their own, edited on three threads at once.
            var workers = new[] { Task.Run(() => EditAndReadAtRandom(5, 20_000)), Task.Run(() => EditAndReadAtRandom(6, 20_000)) };
            // Each call makes its own objects, so the three threads share no transform, only
            // whatever the engine keeps across transforms.
            EditAndReadAtRandom(7, 20_000);
            host.RunUntilDone(Task.WhenAll(workers));
        }
        finally
        {
            // The host must be gone before the second half, where another host is created on
            // another thread.
            host.Dispose();
        }

        // The next engine runs on another thread; this one now counts with the others.
        var chainHere = Chain(4);
        using var scaled = new ManualResetEventSlim();
        var engineThread = Task.Run(() =>
        {
            // The host is created inside the task so that the task's thread becomes the engine's
            // thread.
            using var other = new HeadlessHost();
            EditAndReadAtRandom(8, 20_000);
            // Read only once this thread's change is made, so the read must see it.
            Assert.True(scaled.Wait(HeadlessHost.RealWorkTimeout), "The scale was never changed.");
            AssertBuiltFromScratch(chainHere[^1].Transform, "on the new engine's thread");
        });
        chainHere[1].Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // The event is set only after the scale is written. The other thread waits for it before
        // reading, so it cannot read the chain half changed or too early.
        scaled.Set();
        EditAndReadAtRandom(9, 20_000);
        // This thread stays away from chainHere until the other has finished reading it, and only
        // then checks it itself.
        Finish(engineThread);
        AssertBuiltFromScratch(chainHere[^1].Transform, "after the other engine stopped");
    }

    private static void OnWorker(Action action) => Finish(Task.Run(action));

    private static void Finish(Task task)
    {
        // Wait throws if the task failed, so an assertion that fails on the other thread fails the
        // test here as well. A false result means the time ran out.
        Assert.True(task.Wait(HeadlessHost.RealWorkTimeout), "The other thread did not finish.");
    }

    private static List<SceneObject> Chain(int length)
    {
        var chain = new List<SceneObject> { new("0") };
        for (var i = 1; i < length; i++)
        {
            var link = new SceneObject(i.ToString());
            link.SetParent(chain[^1], false);
            // The offsets differ from link to link; in a chain of 8 the local x values 0.5 to 3.5
            // add up to 14.
            link.Transform.LocalPosition = new Vector3(0.5f * i, 1f, 0f);
            chain.Add(link);
        }
        return chain;
    }

    private static void EditAndReadAtRandom(int seed, int steps)
    {
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        for (var i = 0; i < 12; i++) objects.Add(new SceneObject(i.ToString()));
        for (var step = 0; step < steps; step++)
        {
            var obj = objects[random.Next(objects.Count)];
            var t = obj.Transform;
            // v runs from -2 to 2, so turns reach from -180 to 180 degrees and the x scale stays
            // between 0.5 and 1.5. No scale reaches zero, which would leave no inverse for a
            // re-parenting that keeps the world placement.
            var v = random.NextSingle() * 4f - 2f;
            switch (random.Next(7))
            {
                case 0: t.LocalPosition = new Vector3(v, v * v, 0.25f); break;
                case 1: t.LocalRotationZ = v * 90f; break;
                case 2: t.LocalScale = new Vector3(1f + v * 0.25f, 1f, 1f); break;
                case 3:
                    var parent = random.Next(4) == 0 ? null : objects[random.Next(objects.Count)];
                    var cycle = false;
                    // The walk starts at the candidate itself, so it rules out making an object
                    // its own parent as well as hanging it under one of its descendants. Such a
                    // loop would make ScratchWorld recurse without end.
                    for (var p = parent; p is not null; p = p.Parent) cycle |= ReferenceEquals(p, obj);
                    if (!cycle) obj.SetParent(parent, random.Next(2) == 0);
                    break;
                // Values 4 to 6 land here, so about three steps in seven are reads. The runs of
                // edits between them leave several changes pending at once.
                default: AssertBuiltFromScratch(t, "step " + step); break;
            }
        }
    }

    [Fact]
    public void Version_counts_own_local_changes_only()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.SetParent(parent, false);
        var before = child.Transform.Version;
        parent.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        _ = child.Transform.Position;
        // Moving the parent and reading the child's world position must both leave the child's own
        // count alone. The two local setters below then add one each.
        Assert.Equal(before, child.Transform.Version);
        child.Transform.LocalRotationZ = 10f;
        child.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Assert.Equal(before + 2, child.Transform.Version);
    }

    [Fact]
    public void Matrices_are_bit_for_bit_the_products_of_scale_rotation_and_translation()
    {
        // Signed zeros, tiny, huge and non-finite values, where a composed matrix could differ from the products.
        Vector3[] scales =
        [
            Vector3.One, new(2f, -3f, 0.5f), new(0f, -0f, 1f), new(-1f, -1f, -1f), new(1e-30f, 3e38f, 1f),
            new(1e-45f, -1e-45f, 1f), new(float.PositiveInfinity, 1f, 1f), new(1f, float.NaN, 1f),
        ];
        // The list includes the identity written with w = -1, half turns whose matrices hold
        // signed zeros, and a NaN. A shortcut for special rotations must still give the same bits
        // as the full products.
        Quaternion[] rotations =
        [
            Quaternion.Identity, new(0f, 0f, 0f, -1f), new(0f, 0f, 1f, 0f), new(0f, -1f, 0f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -2.5f),
            Transform.EulerToQuaternion(new Vector3(10f, 200f, -30f)), new(float.NaN, 0f, 0f, 1f),
        ];
        Vector3[] positions =
        [
            Vector3.Zero, new(-0f, -0f, -0f), new(1.5f, -2f, 3f), new(-1e-40f, 0f, -7e20f),
            new(float.NegativeInfinity, 0f, 0f), new(0f, 0f, float.NaN),
        ];
        // Three settings are compared: a root, a child of a container still at its starting
        // values, and a child of a parent that is moved, turned and mirrored.
        var root = new SceneObject("Root");
        var under = new SceneObject("Under");
        var container = new SceneObject("Container");
        under.SetParent(container, false);
        var turned = new SceneObject("Turned");
        turned.Transform.LocalPosition = new Vector3(-0f, 4f, 1f);
        turned.Transform.LocalRotationZ = 33f;
        turned.Transform.LocalScale = new Vector3(-2f, 1f, 1f);
        var child = new SceneObject("Child");
        child.SetParent(turned, false);
        foreach (var scale in scales)
        foreach (var rotation in rotations)
        for (var k = 0; k < positions.Length; k++)
        {
            foreach (var obj in new[] { root, under, child })
            {
                var t = obj.Transform;
                t.LocalScale = scale;
                t.LocalRotation = rotation;
                t.LocalPosition = positions[k];
                AssertProducts(t, $"{obj.Name}: scale {scale}, rotation {rotation}, position {positions[k]}");
                // Then moved alone, from every kind of matrix to every kind of position.
                var next = positions[(k + 1) % positions.Length];
                // The index wraps, so the last position, which holds a NaN, is followed by zero. A
                // NaN left in a matrix that was only partly updated would show there.
                t.LocalPosition = next;
                AssertProducts(t, $"{obj.Name}: scale {scale}, rotation {rotation}, moved from {positions[k]} to {next}");
            }
        }

        // Moved alone while its container, an identity until then, moved too.
        var moved = under.Transform;
        moved.LocalScale = Vector3.One;
        moved.LocalRotation = Quaternion.Identity;
        moved.LocalPosition = new Vector3(1f, 2f, 3f);
        AssertProducts(moved, "under an identity");
        // Both this move and the container's are made before the next read, so the container has
        // left the identity by the time the child is rebuilt.
        moved.LocalPosition = new Vector3(4f, 5f, 6f);
        container.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        AssertProducts(moved, "moved with its container");

        // Random turns about any axis, mirrored and uneven scales, under a turned and scaled parent.
        var random = new Random(31);
        float R() => random.NextSingle() * 8f - 4f;
        for (var i = 0; i < 3000; i++)
        {
            var t = (i % 2 == 0 ? child : root).Transform;
            t.LocalScale = new Vector3(R(), R(), R());
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R());
            t.LocalPosition = new Vector3(R(), R(), R()) * 100f;
            AssertProducts(t, $"random case {i}");
        }
    }

    /// <summary>
    /// A ship moved alone leaves its mount's and gun's first three rows standing, but each of those rows ends in 0 times
    /// the translation above: a zero whose sign follows each coordinate's, or NaN from a coordinate that is not finite.
    /// Rows whose other terms are zeros too (mirrored, flattened, turned by quarter turns) show that sign.
    /// </summary>
    [Fact]
    public void Chains_under_a_ship_moved_alone_are_bit_for_bit_the_products()
    {
        float[] sizes = [1f, -1f, 0f, -0f, 2.5f, -3f, 1e-40f];
        // The order matters: Place takes places[..6] for its finite draws, so a new large or
        // non-finite value belongs after the sixth entry. A place of 3e38 is itself finite but
        // overflows once scaled by 2.5.
        float[] places = [0f, -0f, 1.5f, -1.5f, 1e-40f, -1e-40f, 3e38f, -3e38f, float.PositiveInfinity, float.NaN];
        Quaternion[] turns =
        [
            Quaternion.Identity, new(0f, 0f, 1f, 0f), new(0f, -1f, 0f, 0f), new(1f, 0f, 0f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Quaternion.CreateFromYawPitchRoll(1f, 2f, 3f),
        ];
        var random = new Random(5);
        T Pick<T>(T[] from) => from[random.Next(from.Length)];
        Vector3 Size() => new(Pick(sizes), Pick(sizes), Pick(sizes));
        // Mostly finite places, so that long runs of moves alone happen.
        Vector3 Place() => random.Next(3) == 0 ? new(Pick(places), Pick(places), Pick(places)) : new(Pick(places[..6]), Pick(places[..6]), Pick(places[..6]));
        for (var i = 0; i < 1500; i++)
        {
            var ship = new SceneObject("Ship");
            var mount = new SceneObject("Mount");
            var gun = new SceneObject("Gun");
            mount.SetParent(ship, false);
            gun.SetParent(mount, false);
            foreach (var t in new[] { ship.Transform, mount.Transform, gun.Transform })
            {
                t.LocalScale = Size();
                t.LocalRotation = Pick(turns);
                t.LocalPosition = Place();
            }
            for (var move = 0; move < 6; move++)
            {
                var what = $"chain {i}, move {move}: ship at {ship.Transform.LocalPosition}, mount at {mount.Transform.LocalPosition}";
                // The gun first walks up through the mount; the mount first is read on its own.
                if (random.Next(2) == 0) AssertProducts(gun.Transform, what + " (gun)");
                // Reading the mount first leaves it rebuilt before the gun is read, while the
                // optional earlier read makes the gun bring its ancestors up to date by itself.
                AssertProducts(mount.Transform, what + " (mount)");
                AssertProducts(gun.Transform, what + " (gun)");
                ship.Transform.LocalPosition = Place();
                // One move in four shifts the mount as well, which breaks up the runs in which the
                // ship alone has moved.
                if (random.Next(4) == 0) mount.Transform.LocalPosition = Place();
            }
        }
    }

    [Fact]
    public void A_destroyed_child_keeps_its_world_values_and_once_moved_reads_as_a_root()
    {
        var ship = new SceneObject("Ship");
        var gun = new SceneObject("Gun");
        gun.SetParent(ship, false);
        ship.Transform.LocalRotationZ = 30f;
        ship.Transform.LocalPosition = new Vector3(5f, 6f, 0f);
        gun.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // The matrix is read before the destroy, so there is both a built value to keep and a copy
        // to compare it with.
        var placed = gun.Transform.WorldMatrix;
        gun.DestroyImmediate();
        Assert.Equal(placed, gun.Transform.WorldMatrix);
        gun.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        AssertProducts(gun.Transform, "moved once destroyed");
    }

    /// <summary>
    /// Moves, turns, scales and re-parentings at random over a small forest, read through each reader: the world
    /// matrix, the world position and the plane part physics takes. Parents sit at the identity often, and places
    /// cross zero, so moves alone take a parent in and out of the identity and flip the signs of its translation.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_reader_over_random_edits_and_re_parenting_is_bit_for_bit_the_products(int seed)
    {
        var random = new Random(seed);
        float[] places = [0f, -0f, 1.5f, -1.5f, 3f, -3f, 1e-40f, -1e-40f, 3e38f, -3e38f, float.NaN, float.PositiveInfinity];
        float[] sizes = [1f, -1f, 2f, 0.5f, 0f];
        Quaternion[] turns = [new(0f, 0f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Quaternion.CreateFromYawPitchRoll(1f, 2f, 3f)];
        T Pick<T>(T[] from) => from[random.Next(from.Length)];
        var objects = new List<SceneObject>();
        for (var i = 0; i < 8; i++) objects.Add(new SceneObject(i.ToString()));
        for (var step = 0; step < 20_000; step++)
        {
            var obj = objects[random.Next(objects.Count)];
            var t = obj.Transform;
            var what = $"seed {seed}, step {step}";
            // The expected matrix is taken before the switch, so it is only valid for the cases
            // that read. The editing cases do not use it.
            var world = ScratchWorld(obj).Matrix;
            switch (random.Next(10))
            {
                case 0 or 1 or 2:
                    // Half of the moves go to exactly zero, and the turns and scales below favour
                    // the identity, so parents keep passing in and out of the identity.
                    t.LocalPosition = random.Next(2) == 0 ? Vector3.Zero : new Vector3(Pick(places), Pick(places), Pick(places));
                    break;
                case 3: t.LocalRotation = random.Next(3) != 0 ? Quaternion.Identity : Pick(turns); break;
                case 4: t.LocalScale = random.Next(3) != 0 ? Vector3.One : new Vector3(Pick(sizes), Pick(sizes), Pick(sizes)); break;
                case 5:
                    var parent = random.Next(4) == 0 ? null : objects[random.Next(objects.Count)];
                    var cycle = false;
                    for (var p = parent; p is not null; p = p.Parent) cycle |= ReferenceEquals(p, obj);
                    if (!cycle) obj.SetParent(parent, random.Next(3) == 0);
                    break;
                case 6:
                    var position = t.WorldPosition;
                    AssertSameBits(world.Translation, position, what + " (world position)");
                    break;
                case 7:
                    // Read off without a rebuild, it holds while the parent's count it returns stands.
                    var plane = t.PlaneWorld(out var parentBuild);
                    // The plane part is tied to the parent build it reports. If the parent's count
                    // has since changed, the value makes no promise and the comparison is skipped.
                    if (t.Parent is null || t.Parent.WorldBuild == parentBuild) AssertSamePlane(world, plane, what + " (plane part)");
                    break;
                default: AssertSameBits(world, t.WorldMatrix, what + " (world)"); break;
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 6f)]
    [InlineData(5f, 6f, 0f, 0f)]
    [InlineData(5f, 6f, -5f, -6f)]
    public void The_plane_part_follows_a_parent_moved_alone_in_and_out_of_the_identity(float fromX, float fromY, float toX, float toY)
    {
        var ship = new SceneObject("Ship");
        var gun = new SceneObject("Gun");
        gun.SetParent(ship, false);
        ship.Transform.LocalPosition = new Vector3(fromX, fromY, 0f);
        gun.Transform.LocalRotationZ = 30f;
        gun.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // This read builds the gun under the ship's first position, so the next one has to update
        // existing values and not start from nothing.
        _ = gun.Transform.WorldMatrix;
        ship.Transform.LocalPosition = new Vector3(toX, toY, 0f);
        _ = gun.Transform.WorldMatrix;
        AssertPlaneProducts(gun, "rebuilt after the ship moved");
        // Moved itself and not rebuilt yet: the plane part is read off the local values.
        gun.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        AssertPlaneProducts(gun, "moved after that");
    }

    private static void AssertPlaneProducts(SceneObject obj, string what)
    {
        var plane = obj.Transform.PlaneWorld(out var parentBuild);
        // Here the count must match the parent's, unlike in the random test, because the callers
        // have just brought the parent up to date. The object passed in must have a parent.
        Assert.Equal(obj.Parent!.Transform.WorldBuild, parentBuild);
        AssertSamePlane(ScratchWorld(obj).Matrix, plane, what);
    }

    private static void AssertSamePlane(Matrix4x4 world, Affine2 plane, string what)
    {
        // The six values are packed into two vectors to reuse the bit comparison. In a "(rows,
        // translation)" failure, value 0 is M22 and values 1 and 2 are the x and y translation.
        AssertSameBits(new Vector3(world.M11, world.M12, world.M21), new Vector3(plane.M11, plane.M12, plane.M21), what + " (rows)");
        AssertSameBits(new Vector3(world.M22, world.M41, world.M42), new Vector3(plane.M22, plane.Tx, plane.Ty), what + " (rows, translation)");
    }

    private static void AssertProducts(Transform t, string what)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // The local matrix goes on the left, because a point is multiplied as a row: it takes its
        // own transform first and then the parent's.
        var world = t.Owner.Parent is null ? local : local * ScratchWorld(t.Owner.Parent).Matrix;
        AssertSameBits(local, t.LocalMatrix, what + " (local)");
        AssertSameBits(world, t.WorldMatrix, what + " (world)");
        // Equals is used because the test data includes a NaN rotation, which == would reject even
        // when both sides agree.
        Assert.True(ScratchWorld(t.Owner).Rotation.Equals(t.Rotation), what + " (rotation)");
    }

    private static void AssertSameBits(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (var row = 0; row < 4; row++)
        for (var column = 0; column < 4; column++)
        {
            var e = BitConverter.SingleToInt32Bits(expected[row, column]);
            var a = BitConverter.SingleToInt32Bits(actual[row, column]);
            Assert.True(e == a, $"{what}: entry [{row}, {column}] is {actual[row, column]} ({a:x8}), the product gives {expected[row, column]} ({e:x8}).");
        }
    }

    private static void AssertSameBits(Vector3 expected, Vector3 actual, string what)
    {
        for (var i = 0; i < 3; i++)
        {
            var e = BitConverter.SingleToInt32Bits(expected[i]);
            var a = BitConverter.SingleToInt32Bits(actual[i]);
            Assert.True(e == a, $"{what}: value {i} is {actual[i]} ({a:x8}), the product gives {expected[i]} ({e:x8}).");
        }
    }

    /// <summary>World matrix and rotation from the local values up the object chain, with the products written out.</summary>
    private static (Matrix4x4 Matrix, Quaternion Rotation) ScratchWorld(SceneObject obj)
    {
        var t = obj.Transform;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        if (obj.Parent is null) return (local, t.LocalRotation);
        // The recursion ends at the root and multiplies on the way back down. The order of
        // products and the normalising at each level are part of the expected value: regrouping
        // them would change the last bits and fail the exact comparisons.
        var (matrix, rotation) = ScratchWorld(obj.Parent);
        return (local * matrix, Quaternion.Normalize(rotation * t.LocalRotation));
    }

    private static void AssertBuiltFromScratch(Transform t, string when)
    {
        var (matrix, rotation) = ScratchWorld(t.Owner);
        Assert.True(matrix == t.WorldMatrix, $"{t.Owner.Name} world matrix is stale ({when}).");
        Assert.True(rotation == t.Rotation, $"{t.Owner.Name} world rotation is stale ({when}).");
        Assert.Equal(matrix.Translation, t.Position);
        // The transform's own parent link is checked against the object's, since the two could
        // drift apart after a re-parenting while the numbers still happened to agree.
        Assert.Same(t.Owner.Parent?.Transform, t.Parent);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The tolerance absorbs rounding such as the cosine of a float quarter turn, which is
        // about -4e-8 and not 0.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
    }
}
