using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Scenes;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Bench;

/// <summary>
/// The "GamePlay" scene headless with a heavy mission: real formations and followers, with no screen-fill limit, so
/// the real groups, ships, guns and shots keep the screen full. The ship is invincible and the finger stays down (no
/// slow motion). Once every wave is in and the crowd has its size, the steady frames are measured: 0 B per frame.
/// Then the same stage with twice the waves, whose frame must cost at most 2.2 times as much (linear in what flies),
/// and a bare loop on plain arrays doing the same movement and overlap work for the first crowd, which the mission
/// frame must stay within 10 times of. Ratios of figures of one run: they hold on any machine.
/// </summary>
internal static class MissionRunBenchmark
{
    private const int MeasuredFrames = 600;
    private const int MaxWarmUpFrames = 60 * 120;
    private const int TargetEnemies = 300;
    private const int TargetShots = 3000;
    private const double TargetScaleRatio = 2.2;
    private const double TargetBareRatio = 10;

    public static int Run(string[] args)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        // "--scale N" plays only the fight with N times the waves (for a profiler), without the ratios.
        var scaleAt = Array.IndexOf(args, "--scale");
        if (scaleAt >= 0 && scaleAt + 1 < args.Length && int.TryParse(args[scaleAt + 1], out var only) && only > 0)
            return RunFight(args, only).Ok ? 0 : 1;
        var single = RunFight(args, 1);
        var ok = single.Ok;
        var twice = RunFight(args, 2);
        ok &= twice.Ok;
        var bare = BareLoop(single.Crowd);
        var scale = twice.FrameMs / single.FrameMs;
        var overBare = single.FrameMs / bare;
        Console.WriteLine(string.Create(c, $"mission bare loop ms per frame: {bare:0.000} ({single.Crowd.Ships} ships, {single.Crowd.PlayerShots} player shots, {single.Crowd.EnemyShots} enemy shots, {BareHits} hits a frame)"));
        Console.WriteLine(string.Create(c, $"mission 2x/1x: {scale:0.00}"));
        Console.WriteLine(string.Create(c, $"mission/bare: {overBare:0.0}"));
        if (scale > TargetScaleRatio)
        {
            Console.Error.WriteLine(string.Create(c, $"The frame with twice the waves costs more than {TargetScaleRatio} times the frame at the crowd."));
            ok = false;
        }
        if (overBare > TargetBareRatio)
        {
            Console.Error.WriteLine(string.Create(c, $"The mission frame costs more than {TargetBareRatio} times the bare loop."));
            ok = false;
        }
        var overlay = TutorialOverlayPhase();
        return ok && overlay ? 0 : 1;
    }

    /// <summary>
    /// What flies at the end of a fight's measured frames: each ship's and shot's box centre, half size and velocity;
    /// the enemy ships first, then the player's shots, then the enemies' shots, and the player's ship apart.
    /// </summary>
    internal sealed record Crowd(int Ships, int PlayerShots, int EnemyShots, float[] X, float[] Y, float[] Vx, float[] Vy, float[] HalfW, float[] HalfH, Bounds2D Player);

    private sealed record FightResult(bool Ok, double FrameMs, Crowd Crowd);

    private static FightResult RunFight(string[] args, int scale)
    {
        var name = scale == 1 ? "mission" : "mission " + scale + "x";
        // What an earlier fight left behind goes first: the frame is memory-bound, and a heap strewn with the old
        // scene's remains spreads the new one's objects.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        var targetEnemies = TargetEnemies * scale;
        var targetShots = TargetShots * scale;
        BenchServices.UseLog(args);
        using var host = new HeadlessHost(GameScenes.Register);
        SceneTransitionManager transitions = null!;
        var missions = BenchServices.Boot(host, services =>
        {
            transitions = services.AddComponent<SceneTransitionManager>();
            services.AddComponent<MusicManager>();
            services.AddComponent<Drom.Util.FrameTimeSentinel>();
        }).Missions;

        var mission = missions.CreateTestCrowdMission(null, scale);
        missions.SelectMission(mission, null);
        var entering = transitions.TransitionToSceneAsync("GamePlay");
        // The mission's loading screen waits for a tap once it has loaded.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        while (!entering.IsCompleted && DateTime.UtcNow < deadline)
        {
            host.RunFrame();
            if (GameTime.FrameCount % 30 == 0) SceneManager.FindFirst<OnPointerDownButton>()?.OnPointerDown(new PointerEventData());
        }
        host.RunUntilDone(entering, TimeSpan.FromSeconds(1));

        // The finger stays on the ship's spot: no slow motion, the ship holds its place.
        var input = Input.State;
        input.QueueMouseMove(new Vector2(270f, 820f));
        input.QueueMouseDown(0);
        var level = LevelController.Instance!;
        void Frame()
        {
            if (level.Player?.HealthHandler is { } health) health.IsInvincible = true;
            host.Engine.RunFrame(1f / 60f);
        }

        var census = args.Contains("--census");
        var warm = 0;
        for (; warm < MaxWarmUpFrames; warm++)
        {
            Frame();
            if (census && warm % 600 == 0) Census(level, warm);
            // Measured once every wave has come in: no ship is created in the steady frames.
            if (warm % 60 == 0 && level.CurrentWaveIndex >= level.NumberOfWaves && level.CurrentlySpawningWaves.Count == 0
                && level.CurrentEnemies.Count >= targetEnemies && CountShots() >= targetShots) break;
        }
        if (census)
        {
            var systems = SceneManager.FindAll<ParticleSystem>().Where(s => s.IsActiveAndEnabled && s.ParticleCount > 0).ToList();
            Console.WriteLine($"census particles: {systems.Sum(s => s.ParticleCount)} in {systems.Count} systems");
            foreach (var g in systems.GroupBy(s => s.Owner.Name).OrderByDescending(g => g.Sum(s => s.ParticleCount)).Take(10))
                Console.WriteLine($"census particles of {g.Key}: {g.Sum(s => s.ParticleCount)} in {g.Count()}");
        }
        if (census)
            foreach (var g in SceneManager.FindAll<Behaviour>().Where(b => b.IsActiveAndEnabled).GroupBy(b => b.GetType().Name).OrderByDescending(g => g.Count()).Take(40))
                Console.WriteLine($"census behaviour {g.Key}: {g.Count()}");
        // A little longer, so the pools have grown to their steady size.
        FrameHarness.WarmUp(300, Frame);
        // The same code and content play the same crowd: a change meant to keep the play must keep this line.
        Console.WriteLine($"{name} fingerprint after {warm + 300} frames: {Fingerprint(level)}");

        // "--frames N" measures longer (for a profiler attached once "measuring" is printed).
        var measured = MeasuredFrames;
        var framesAt = Array.IndexOf(args, "--frames");
        if (framesAt >= 0 && framesAt + 1 < args.Length && int.TryParse(args[framesAt + 1], out var n) && n > 0) measured = n;
        Console.WriteLine($"{name}: measuring {measured} frames");
        var minEnemies = int.MaxValue;
        // With --alloc-types the runtime samples what the steady frames allocate (about one sample per 100 KB).
        using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;
        var clock = host.Engine.Time;
        var steps = new int[measured];
        var fixedBefore = clock.FixedTimeAsDouble;
        var stats = FrameHarness.Measure(measured, Frame, s =>
        {
            minEnemies = Math.Min(minEnemies, level.CurrentEnemies.Count);
            steps[s.Frames - 1] = (int)Math.Round((clock.FixedTimeAsDouble - fixedBefore) / clock.FixedDeltaTime);
            fixedBefore = clock.FixedTimeAsDouble;
        });
        // "--by-steps": the frames' CPU time split by how many fixed steps each ran (what the slow tail is made of).
        if (args.Contains("--by-steps")) stats.ReportBySteps(name, steps);
        sampler?.Print(name);
        var shots = CountShots();
        var crowd = Snapshot(level);
        // "--spawn-cost": after the measured frames, what one shot's spawn and free cost on their own.
        if (args.Contains("--spawn-cost") && scale == 1) SpawnCost(level);

        var c = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{name}: warm-up {warm} frames; live enemies at least {minEnemies} (target {targetEnemies}), live shots {shots} (target {targetShots})"));
        stats.Report(name);
        // The machine is shared: this thread's own CPU time per frame varies less with the load than the wall clock.
        if (stats.HasCpu)
            Console.WriteLine(string.Create(c, $"{name} thread cpu p50/p99 ms per frame: {stats.CpuPercentile(50):0.000}/{stats.CpuPercentile(99):0.000}"));
        Console.WriteLine(string.Create(c, $"{name} p50/p99 ms per frame: {stats.Percentile(50):0.000}/{stats.Percentile(99):0.000}; alloc per frame: {stats.AllocatedPerFrame} B"));
        var ok = true;
        if (minEnemies < targetEnemies || shots < targetShots)
        {
            Console.Error.WriteLine($"The heavy wave ({name}) did not reach its counts.");
            ok = false;
        }
        if (stats.Allocated != 0)
        {
            Console.Error.WriteLine($"The steady frame ({name}) allocates.");
            ok = false;
        }
        return new FightResult(ok, stats.HasCpu ? stats.CpuPercentile(50) : stats.Percentile(50), crowd);
    }

    private static Crowd Snapshot(LevelController level)
    {
        var shots = SceneManager.FindAll<Drom.Weapons.Projectile>().Where(p => p.Owner.ActiveInHierarchy).ToList();
        var playerShots = shots.Where(p => LayerOf(p.Owner) != MissionLayers.EnemyProjectile).ToList();
        var enemyShots = shots.Where(p => LayerOf(p.Owner) == MissionLayers.EnemyProjectile).ToList();
        var ships = level.CurrentEnemies.ToList();
        var n = shots.Count + ships.Count;
        float[] x = new float[n], y = new float[n], vx = new float[n], vy = new float[n], hw = new float[n], hh = new float[n];
        var i = 0;
        foreach (var ship in ships) Put(Box(ship.Owner), Vector2.Zero);
        foreach (var shot in playerShots) Put(Box(shot.Owner), shot.ShotDirection * shot.Speed);
        foreach (var shot in enemyShots) Put(Box(shot.Owner), shot.ShotDirection * shot.Speed);
        var player = level.Player is { } p ? Box(p.Owner) : default;
        return new Crowd(ships.Count, playerShots.Count, enemyShots.Count, x, y, vx, vy, hw, hh, player);

        void Put(Bounds2D box, Vector2 velocity)
        {
            var centre = (box.Min + box.Max) * 0.5f;
            x[i] = centre.X;
            y[i] = centre.Y;
            vx[i] = velocity.X;
            vy[i] = velocity.Y;
            hw[i] = (box.Max.X - box.Min.X) * 0.5f;
            hh[i] = (box.Max.Y - box.Min.Y) * 0.5f;
            i++;
        }
    }

    private static Bounds2D Box(SceneObject obj) => obj.GetComponentInChildren<Collider2D>() is { } collider
        ? collider.Bounds
        : Bounds2D.FromCenterSize(new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y), new Vector2(0.2f));

    private static int LayerOf(SceneObject obj) => obj.GetComponentInChildren<Collider2D>()?.Owner.Layer ?? obj.Layer;

    private static int BareHits;

    /// <summary>
    /// The reference: the same ships and shots on plain arrays, each frame moved by its velocity (kept in the field
    /// the crowd spans), the ships put in a uniform grid and every shot tested against the ships of its cells; the
    /// hits are counted. Median milliseconds per frame.
    /// </summary>
    private static double BareLoop(Crowd crowd)
    {
        var n = crowd.X.Length;
        float[] x = (float[])crowd.X.Clone(), y = (float[])crowd.Y.Clone();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, largest = 0.1f;
        for (var i = 0; i < n; i++)
        {
            minX = Math.Min(minX, x[i]); maxX = Math.Max(maxX, x[i]);
            minY = Math.Min(minY, y[i]); maxY = Math.Max(maxY, y[i]);
            if (i < crowd.Ships) largest = Math.Max(largest, Math.Max(crowd.HalfW[i], crowd.HalfH[i]));
        }
        maxX += 0.001f;
        maxY += 0.001f;
        // Cells as large as the largest ship: a ship's box reaches at most its own cell and the neighbours.
        var cell = 2f * largest;
        var columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        var rows = Math.Max(1, (int)MathF.Ceiling((maxY - minY) / cell));
        var cellStart = new int[columns * rows + 1];
        var cursor = new int[columns * rows];
        var cellShips = new int[Math.Max(1, crowd.Ships)];
        var shipCell = new int[Math.Max(1, crowd.Ships)];
        const float Dt = 1f / 60f;

        int Frame()
        {
            for (var i = 0; i < n; i++)
            {
                x[i] += crowd.Vx[i] * Dt;
                y[i] += crowd.Vy[i] * Dt;
                if (x[i] < minX) x[i] += maxX - minX; else if (x[i] >= maxX) x[i] -= maxX - minX;
                if (y[i] < minY) y[i] += maxY - minY; else if (y[i] >= maxY) y[i] -= maxY - minY;
            }
            // Counting sort of the ships by cell: cell k holds cellShips[cellStart[k] .. cellStart[k + 1]).
            Array.Clear(cellStart);
            for (var s = 0; s < crowd.Ships; s++)
            {
                var cx = Math.Clamp((int)((x[s] - minX) / cell), 0, columns - 1);
                var cy = Math.Clamp((int)((y[s] - minY) / cell), 0, rows - 1);
                shipCell[s] = cy * columns + cx;
                cellStart[shipCell[s] + 1]++;
            }
            for (var k = 1; k < cellStart.Length; k++) cellStart[k] += cellStart[k - 1];
            Array.Copy(cellStart, cursor, cursor.Length);
            for (var s = 0; s < crowd.Ships; s++) cellShips[cursor[shipCell[s]]++] = s;
            // The player's shots against the enemy ships of their cells and the next ones.
            var hits = 0;
            var playerShotsEnd = crowd.Ships + crowd.PlayerShots;
            for (var t = crowd.Ships; t < playerShotsEnd; t++)
            {
                var cx = Math.Clamp((int)((x[t] - minX) / cell), 0, columns - 1);
                var cy = Math.Clamp((int)((y[t] - minY) / cell), 0, rows - 1);
                for (var gy = Math.Max(0, cy - 1); gy <= Math.Min(rows - 1, cy + 1); gy++)
                {
                    for (var gx = Math.Max(0, cx - 1); gx <= Math.Min(columns - 1, cx + 1); gx++)
                    {
                        var k = gy * columns + gx;
                        for (var j = cellStart[k]; j < cellStart[k + 1]; j++)
                        {
                            var s = cellShips[j];
                            if (MathF.Abs(x[t] - x[s]) <= crowd.HalfW[t] + crowd.HalfW[s] && MathF.Abs(y[t] - y[s]) <= crowd.HalfH[t] + crowd.HalfH[s]) hits++;
                        }
                    }
                }
            }
            // The enemies' shots against the player's ship.
            var player = crowd.Player;
            for (var t = playerShotsEnd; t < n; t++)
            {
                if (x[t] + crowd.HalfW[t] >= player.Min.X && x[t] - crowd.HalfW[t] <= player.Max.X
                    && y[t] + crowd.HalfH[t] >= player.Min.Y && y[t] - crowd.HalfH[t] <= player.Max.Y) hits++;
            }
            return hits;
        }

        FrameHarness.WarmUp(60, () => BareHits = Frame());
        var stats = FrameHarness.Measure(MeasuredFrames, () => BareHits = Frame());
        return stats.HasCpu ? stats.CpuPercentile(50) : stats.Percentile(50);
    }

    /// <summary>
    /// The tutorial overlay in the mission's camera set-up: its cut-out follows a moving pick-up while a long line types.
    /// Once the line and the highlight have started, the overlay's frames allocate nothing.
    /// </summary>
    private static bool TutorialOverlayPhase()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene("BenchOverlay", _ => { });
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, -GamePlayScene.CameraDistance);
        camera.Add<Camera>(cam => cam.FieldOfView = GamePlayScene.CameraFieldOfView);
        var overlay = Drom.Tutorial.TutorialOverlayBuilder.Create(scene);
        var pickUp = scene.CreateObject("BenchPickUp");
        var line = string.Concat(Enumerable.Repeat("The cut-out follows the pick-up while this line types out, letter by letter. ", 12));
        host.RunFrame();
        overlay.ShowDialogue(CancellationToken.None).Forget();
        overlay.ShowOverlay(pickUp, Vector3.Zero, Drom.Tutorial.TutorialManager.MaskSize.Collectable, CancellationToken.None).Forget();
        var typing = overlay.DisplayDialogueText(line, CancellationToken.None);
        void Step(int i)
        {
            pickUp.Transform.Position = new Vector3(-3f + 6f * (i % 240) / 240f, 4f - (i % 240) / 30f, 0f);
            host.Engine.RunFrame(1f / 60f);
        }
        var frame = 0;
        FrameHarness.WarmUp(60, () => Step(frame++));
        var stats = FrameHarness.Measure(300, () => Step(frame++));
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"mission tutorial overlay p50/p99 ms per frame: {stats.Percentile(50):0.000}/{stats.Percentile(99):0.000}; alloc per frame: {stats.AllocatedPerFrame} B"));
        var ok = true;
        if (typing.IsCompleted || !overlay.IsTracking)
        {
            Console.Error.WriteLine("The tutorial overlay was not typing and tracking through its measured frames.");
            ok = false;
        }
        if (stats.Allocated != 0)
        {
            Console.Error.WriteLine("The tutorial overlay's steady frame allocates.");
            ok = false;
        }
        return ok;
    }

    /// <summary>
    /// Spawns volleys of the busiest enemy shot and frees them through the kill box, and plays and stops its launch
    /// flash, timing each apart (the frame's noise hides a few microseconds per shot).
    /// </summary>
    private static void SpawnCost(LevelController level)
    {
        var pool = SceneManager.FindAll<Vellmar.Pooling.ObjectPool>().Where(p => p.Template is Drom.Weapons.Projectile)
            .OrderByDescending(p => p.InstanceCount).First();
        var template = (Drom.Weapons.Projectile)pool.Template;
        var origin = level.CurrentEnemies[0].Transform;
        const int Volley = 50;
        const int Rounds = 400;
        var shots = new Drom.Weapons.Projectile[Volley];
        var effects = new Drom.Enemy.PlayOnceParticleEffect?[Volley];
        var spawn = new List<double>();
        var free = new List<double>();
        var flash = new List<double>();
        var stop = new List<double>();
        // Thousands of free copies in the queue first: each volley takes ones long out of the cache, as in play.
        var spread = new List<Drom.Weapons.Projectile>();
        for (var i = 0; i < 4000; i++) spread.Add(Vellmar.Pooling.PooledBehaviourExtensions.GetInstance(template, true)!);
        foreach (var shot in spread) Killbox.Remove(shot.Owner);
        var tick = 1e6 / System.Diagnostics.Stopwatch.Frequency / Volley;
        for (var r = 0; r < Rounds; r++)
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < Volley; i++)
            {
                var shot = Vellmar.Pooling.PooledBehaviourExtensions.GetInstance(template, true)!;
                shot.InitializeProjectile(origin, 5f, 0f, 0f, 0f, false, new Vector2(0f, -1f), template.Owner.Layer, 0f, 1f, WeaponTypes.Projectile, 0,
                    false, false, false, false);
                shots[i] = shot;
            }
            var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < Volley; i++) Killbox.Remove(shots[i].Owner);
            var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < Volley; i++) effects[i] = Drom.Enemy.PlayOnceParticleEffect.PlayAt(template.FlashOnShootID, origin.Position);
            var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < Volley; i++) effects[i]?.Stop();
            var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
            if (r < Rounds / 4) continue;
            spawn.Add((t1 - t0) * tick);
            free.Add((t2 - t1) * tick);
            flash.Add((t3 - t2) * tick);
            stop.Add((t4 - t3) * tick);
        }
        static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c,
            $"spawn cost us per shot ({template.Owner.Name}): spawn {Median(spawn):0.00}, free {Median(free):0.00}, flash play {Median(flash):0.00}, flash stop {Median(stop):0.00}"));
    }

    private static void Census(LevelController level, int frame)
    {
        var cells = new HashSet<(int, int)>();
        foreach (var enemy in level.CurrentEnemies)
        {
            var p = enemy.Transform.Position;
            cells.Add(((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y)));
        }
        Console.WriteLine($"census frame {frame}: enemies {level.CurrentEnemies.Count}, shots {CountShots()}, enemy cells {cells.Count}");
    }

    private static string Fingerprint(LevelController level)
    {
        double health = 0, x = 0, y = 0;
        foreach (var enemy in level.CurrentEnemies) health += enemy.HealthHandler?.Health ?? 0f;
        var shots = 0;
        foreach (var shot in SceneManager.FindAll<Drom.Weapons.Projectile>())
        {
            if (!shot.Owner.ActiveInHierarchy) continue;
            var p = shot.Transform.Position;
            x += p.X;
            y += p.Y;
            shots++;
        }
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"enemies {level.CurrentEnemies.Count}, health {health:R}, shots {shots}, x {x:R}, y {y:R}");
    }

    private static int CountShots()
    {
        var count = 0;
        foreach (var shot in SceneManager.FindAll<Drom.Weapons.Projectile>()) if (shot.Owner.ActiveInHierarchy) count++;
        return count;
    }
}
