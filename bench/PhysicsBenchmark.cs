using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zephrane.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Zephrane.Bench;

/// <summary>
/// A mission-sized trigger scene (300 enemies, 3000 projectiles, 100 pick-ups, the player and the kill
/// box, on the game's layer matrix) stepped 600 times in our physics and in Aether side by side. Every
/// object is moved by the driver before each step (the way transform-moved objects reach the physics), so
/// both engines see the same positions; touching pairs are compared step by step. Our step time includes
/// reading the moved transforms; Aether's includes teleporting its bodies to the same places.
/// </summary>
public static class PhysicsBenchmark
{
    private const int Enemies = 300, Projectiles = 3000, Pickups = 100;
    private const int WarmupSteps = 60, MeasuredSteps = 600;
    private const float Dt = 0.02f;
    private const float HalfWidth = 5f, HalfHeight = 9f;

    private const int Player = 8, PlayerProjectile = 9, PlayerAntiProjectile = 10, EnemyProjectile = 11, Enemy = 12,
        Collectable = 13, StationaryObjective = 14, Killbox = 15, BossBouncingBounds = 16, PlayerCutscene = 21;

    private enum Kind { Player, Enemy, PlayerShot, EnemyShot, Pickup }

    private sealed class Actor
    {
        public Kind Kind;
        public int Layer;
        public float Radius;
        public Vector2 Start, Velocity;
        public float Phase;
        public Vector2 Position;
        public SceneObject Ours = null!;
        public ABody Theirs = null!;
        public int Index;
    }

    /// <summary>Counts callbacks so delivery is part of the measured step.</summary>
    private sealed class Listener : Component, ITriggerHandler2D
    {
        public static long Calls;
        public void OnTriggerEnter2D(Collider2D other) => Calls++;
        public void OnTriggerStay2D(Collider2D other) => Calls++;
        public void OnTriggerExit2D(Collider2D other) => Calls++;
    }

    private readonly record struct CaseResult(double Ratio, double AllocPerStep, long Allocated, bool ContactsEqual);

    public static int Run(string[] args)
    {
        var withKillBox = RunCase(killBox: true);
        var withoutKillBox = RunCase(killBox: false);
        var churn = ChurnBenchmark.Run();
        var inv = CultureInfo.InvariantCulture;
        var allocated = withKillBox.Allocated + withoutKillBox.Allocated;
        var perStep = (withKillBox.AllocPerStep + withoutKillBox.AllocPerStep) / 2;
        var equal = withKillBox.ContactsEqual && withoutKillBox.ContactsEqual;
        Console.WriteLine(string.Format(inv, "physics ours/aether p50 ratio: {0:0.000} (kill box), {1:0.000} (no kill box); ours alloc per step: {2:0} B; contacts equal: {3}",
            withKillBox.Ratio, withoutKillBox.Ratio, perStep, equal ? "yes" : "no"));
        Console.WriteLine(string.Format(inv, "physics churn p50 ms per step: {0:0.000}; alloc per step: {1:0} B", churn.ChurnP50, churn.AllocPerStep));
        var ok = true;
        if (allocated != 0 || churn.Allocated != 0) { Console.Error.WriteLine("Steady physics steps allocate."); ok = false; }
        if (!equal) { Console.Error.WriteLine("The contact sets differ from the reference engine's."); ok = false; }
        // Timings are noisy on a shared machine: the checks leave generous room.
        if (withKillBox.Ratio > 0.1 || withoutKillBox.Ratio > 0.1) Console.Error.WriteLine("warning: a ratio is above 0.1 in this run.");
        if (churn.ChurnP50 > 2 * churn.QuietP50) Console.Error.WriteLine("warning: the churn step cost more than twice a quiet step in this run.");
        return ok ? 0 : 1;
    }

    private static CaseResult RunCase(bool killBox)
    {
        Listener.Calls = 0;
        using var host = new HeadlessHost();
        host.LoadScene("PhysicsBench", _ => { });
        DefineLayers();

        var actors = BuildActors();
        var ours = Physics2D.World;
        BuildOurs(actors, killBox);
        var aether = BuildAether(actors, killBox, out var killBody);
        // The pair search is internal to Aether (its teleport runs it per body); bound once, called once per step.
        var findNewContacts = (Action)Delegate.CreateDelegate(typeof(Action), aether.ContactManager,
            typeof(nkast.Aether.Physics2D.Dynamics.ContactManager).GetMethod("FindNewContacts",
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!);
        long aetherCallbacks = 0;
        foreach (var b in aether.BodyList)
        {
            foreach (var f in b.FixtureList)
            {
                f.OnCollision += (_, _, _) => { aetherCallbacks++; return true; };
                f.OnSeparation += (_, _, _) => aetherCallbacks++;
            }
        }

        var oursTimes = new double[MeasuredSteps];
        var aetherTimes = new double[MeasuredSteps];
        var oursContacts = new long[MeasuredSteps];
        var aetherContacts = new long[MeasuredSteps];
        var mismatches = 0;
        var firstMismatch = -1;
        long allocated = 0;
        var oursPairs = new List<ContactPair2D>();
        var aetherKeys = new HashSet<long>();
        var oursKeys = new HashSet<long>();

        for (var step = 0; step < WarmupSteps + MeasuredSteps; step++)
        {
            Move(actors, step);
            var measured = step >= WarmupSteps;
            var i = step - WarmupSteps;

            var t0 = Stopwatch.GetTimestamp();
            ours.Step(Dt);
            var t1 = Stopwatch.GetTimestamp();

            // Aether's sync of moved objects: every body is teleported without a pair search, then one search
            // finds the new pairs (so this step's touching flags see this step's positions); it counts as its step.
            var t2 = Stopwatch.GetTimestamp();
            TeleportAether(actors);
            findNewContacts();
            aether.Step(Dt);
            var t3 = Stopwatch.GetTimestamp();

            if (!measured) continue;
            oursTimes[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            aetherTimes[i] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;

            ours.GetContacts(oursPairs);
            oursKeys.Clear();
            foreach (var p in oursPairs) oursKeys.Add(Key((int)p.A.Owner.BenchId(), (int)p.B.Owner.BenchId()));
            aetherKeys.Clear();
            for (var c = aether.ContactList.Next; c != aether.ContactList; c = c.Next)
            {
                if (!c.IsTouching) continue;
                aetherKeys.Add(Key((int)c.FixtureA.Tag, (int)c.FixtureB.Tag));
            }
            oursContacts[i] = oursKeys.Count;
            aetherContacts[i] = aetherKeys.Count;
            if (!oursKeys.SetEquals(aetherKeys))
            {
                mismatches++;
                if (firstMismatch < 0)
                {
                    firstMismatch = i;
                    foreach (var k in oursKeys.Except(aetherKeys).Take(3)) Console.WriteLine("only ours: " + Describe(actors, k));
                    foreach (var k in aetherKeys.Except(oursKeys).Take(3)) Console.WriteLine("only aether: " + Describe(actors, k));
                }
            }
        }
        GC.KeepAlive(killBody);
        var oursCallbacks = Listener.Calls;

        // Allocation is counted over a second pass of our steps alone, so the other engine's garbage and
        // collections cannot blur the per-thread counter.
        for (var step = 0; step < MeasuredSteps; step++)
        {
            Move(actors, WarmupSteps + MeasuredSteps + step);
            var before = GC.GetAllocatedBytesForCurrentThread();
            ours.Step(Dt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var oursP50 = Percentile(oursTimes, 0.5);
        var aetherP50 = Percentile(aetherTimes, 0.5);
        var perStep = (double)allocated / MeasuredSteps;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "physics scene: {0} enemies, {1} projectiles, {2} pick-ups, player{6}; {3} colliders; {4} measured steps after {5} warm-up",
            Enemies, Projectiles, Pickups, ours.ColliderCount, MeasuredSteps, WarmupSteps, killBox ? ", kill box" : ", no kill box"));
        Console.WriteLine(string.Format(inv, "ours:   p50 {0:0.000} ms  p99 {1:0.000} ms  contacts/step {2:0.0}  callbacks {3}  alloc/step {4:0} B",
            oursP50, Percentile(oursTimes, 0.99), oursContacts.Average(), oursCallbacks, perStep));
        Console.WriteLine(string.Format(inv, "aether: p50 {0:0.000} ms  p99 {1:0.000} ms  contacts/step {2:0.0}  callbacks {3}",
            aetherP50, Percentile(aetherTimes, 0.99), aetherContacts.Average(), aetherCallbacks));
        if (mismatches > 0)
            Console.WriteLine(string.Format(inv, "contact sets differ in {0} of {1} steps (first at step {2}: ours {3}, aether {4})",
                mismatches, MeasuredSteps, firstMismatch, oursContacts[firstMismatch], aetherContacts[firstMismatch]));
        return new CaseResult(oursP50 / aetherP50, perStep, allocated, mismatches == 0);
    }

    private static string Describe(List<Actor> actors, long key)
    {
        string One(int id) => id == 0 ? "killbox" : actors[id - 1].Kind + "@" + actors[id - 1].Position + " r" + actors[id - 1].Radius;
        var a = (int)(key >> 32);
        var b = (int)(key & 0xFFFFFFFF);
        var d = a > 0 && b > 0 ? Vector2.Distance(actors[a - 1].Position, actors[b - 1].Position) : 0f;
        return One(a) + " / " + One(b) + " d=" + d.ToString(CultureInfo.InvariantCulture);
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static long BenchId(this SceneObject obj) => long.Parse(obj.Name, CultureInfo.InvariantCulture);

    private static void DefineLayers()
    {
        Layers.Define(Player, "Player");
        Layers.Define(PlayerProjectile, "Player_Projectile");
        Layers.Define(PlayerAntiProjectile, "Player_AntiProjectile");
        Layers.Define(EnemyProjectile, "Enemy_Projectile");
        Layers.Define(Enemy, "Enemy");
        Layers.Define(Collectable, "Collectable");
        Layers.Define(StationaryObjective, "StationaryObjective");
        Layers.Define(Killbox, "Killbox");
        Layers.Define(BossBouncingBounds, "BossBouncingBounds");
        Physics2DSettings.ClearLayerCollisions();
        foreach (var player in new[] { Player, PlayerCutscene })
        {
            Physics2DSettings.SetLayerCollision(player, EnemyProjectile, player == Player);
            Physics2DSettings.SetLayerCollision(player, Enemy, player == Player);
            Physics2DSettings.SetLayerCollision(player, Collectable, true);
            Physics2DSettings.SetLayerCollision(player, StationaryObjective, true);
        }
        Physics2DSettings.SetLayerCollision(PlayerProjectile, Enemy, true);
        Physics2DSettings.SetLayerCollision(PlayerAntiProjectile, EnemyProjectile, true);
        Physics2DSettings.SetLayerCollision(Enemy, BossBouncingBounds, true);
        foreach (var layer in new[] { Player, PlayerProjectile, EnemyProjectile, Enemy, Collectable, StationaryObjective })
            Physics2DSettings.SetLayerCollision(Killbox, layer, true);
    }

    private static List<Actor> BuildActors()
    {
        var random = new Random(4);
        var actors = new List<Actor>();
        Vector2 Anywhere() => new(random.NextSingle() * 2 * HalfWidth - HalfWidth, random.NextSingle() * 2 * HalfHeight - HalfHeight);
        actors.Add(new Actor { Kind = Kind.Player, Layer = Player, Radius = 0.4f, Start = new Vector2(0, -6), Velocity = new Vector2(2.5f, 0) });
        for (var i = 0; i < Enemies; i++)
            actors.Add(new Actor { Kind = Kind.Enemy, Layer = Enemy, Radius = 0.45f, Start = Anywhere(), Velocity = new Vector2(0, -1f - random.NextSingle()), Phase = random.NextSingle() * 6.28f });
        for (var i = 0; i < Projectiles; i++)
        {
            var mine = i < Projectiles * 2 / 3;
            actors.Add(new Actor
            {
                Kind = mine ? Kind.PlayerShot : Kind.EnemyShot,
                Layer = mine ? PlayerProjectile : EnemyProjectile,
                Radius = 0.1f,
                Start = Anywhere(),
                Velocity = mine ? new Vector2((random.NextSingle() - 0.5f) * 2f, 14f) : new Vector2((random.NextSingle() - 0.5f) * 4f, -6f),
            });
        }
        for (var i = 0; i < Pickups; i++)
            actors.Add(new Actor { Kind = Kind.Pickup, Layer = Collectable, Radius = 0.3f, Start = Anywhere(), Velocity = new Vector2(0, -1.5f), Phase = random.NextSingle() * 6.28f });
        for (var i = 0; i < actors.Count; i++) actors[i].Index = i + 1;
        return actors;
    }

    private static float Wrap(float v, float half) => v - 2 * half * MathF.Floor((v + half) / (2 * half));

    /// <summary>Positions are a pure function of the step, wrapped inside the play area (well inside the kill box).</summary>
    private static void Move(List<Actor> actors, int step)
    {
        var t = step * Dt;
        foreach (var a in actors)
        {
            var p = a.Start + a.Velocity * t;
            if (a.Kind is Kind.Enemy or Kind.Pickup) p.X += MathF.Sin(t * 1.7f + a.Phase) * 1.5f;
            if (a.Kind == Kind.Player) p.X = MathF.Sin(t * 0.9f) * 4f;
            a.Position = new Vector2(Wrap(p.X, HalfWidth), Wrap(p.Y, HalfHeight));
            a.Ours.Transform.Position = new Vector3(a.Position, 0f);
        }
    }

    private static void TeleportAether(List<Actor> actors)
    {
        foreach (var a in actors)
        {
            var ap = new AVector2(a.Position.X, a.Position.Y);
            a.Theirs.SetTransformIgnoreContacts(ref ap, 0f);
        }
    }

    private static void BuildOurs(List<Actor> actors, bool killBox)
    {
        foreach (var a in actors)
        {
            var obj = SceneObject.Create(a.Index.ToString(CultureInfo.InvariantCulture));
            obj.Layer = a.Layer;
            obj.Add<Rigidbody2D>(b => b.BodyType = a.Kind == Kind.Player ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic);
            obj.Add<CircleCollider2D>(c => { c.Radius = a.Radius; c.IsTrigger = true; });
            obj.Add<Listener>();
            a.Ours = obj;
        }
        if (!killBox) return;
        var kill = SceneObject.Create("0");
        kill.Layer = Killbox;
        kill.Add<BoxCollider2D>(b => { b.Size = new Vector2(HalfWidth * 2 * 1.2f, HalfHeight * 2 * 1.2f); b.IsTrigger = true; b.ExitWhenOtherDisabled = false; });
        kill.Add<Listener>();
    }

    private static AWorld BuildAether(List<Actor> actors, bool killBox, out ABody? killBody)
    {
        var world = new AWorld(new AVector2(0f, 0f));
        AFixture Setup(AFixture f, int layer, int tag)
        {
            f.IsSensor = true;
            f.Tag = tag;
            f.CollisionCategories = (ACategory)(1 << layer);
            f.CollidesWith = (ACategory)Physics2DSettings.GetLayerCollisionMask(layer);
            return f;
        }
        // The kill box first: the tree then holds it from the start, as the game's scene does.
        killBody = null;
        if (killBox)
        {
            killBody = world.CreateBody(new AVector2(0f, 0f), 0f, ABodyType.Static);
            Setup(killBody.CreateRectangle(HalfWidth * 2 * 1.2f, HalfHeight * 2 * 1.2f, 1f, new AVector2(0f, 0f)), Killbox, 0);
        }
        foreach (var a in actors)
        {
            // Contacts need a dynamic body on one side there; sensors keep them from pushing each other.
            var body = world.CreateBody(new AVector2(a.Start.X, a.Start.Y), 0f, ABodyType.Dynamic);
            body.IgnoreGravity = true;
            body.SleepingAllowed = false;
            Setup(body.CreateCircle(a.Radius, 1f), a.Layer, a.Index);
            a.Theirs = body;
        }
        return world;
    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
