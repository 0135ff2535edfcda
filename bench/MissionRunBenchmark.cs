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
/// slow motion). Once every wave is in and the crowd has its size, the steady frames are measured.
/// </summary>
internal static class MissionRunBenchmark
{
    private const int MeasuredFrames = 600;
    private const int MaxWarmUpFrames = 60 * 120;
    private const int TargetEnemies = 300;
    private const int TargetShots = 3000;
    private const double TargetP99 = 2.0;

    public static int Run(string[] args)
    {
        var fight = RunFight(args);
        var overlay = TutorialOverlayPhase();
        return fight != 0 || !overlay ? 1 : 0;
    }

    private static int RunFight(string[] args)
    {
        BenchServices.UseLog(args);
        using var host = new HeadlessHost(GameScenes.Register);
        SceneTransitionManager transitions = null!;
        var missions = BenchServices.Boot(host, services =>
        {
            transitions = services.AddComponent<SceneTransitionManager>();
            services.AddComponent<MusicManager>();
            services.AddComponent<Drom.Util.FrameTimeSentinel>();
        }).Missions;

        var mission = HeavyMission(missions);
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
                && level.CurrentEnemies.Count >= TargetEnemies && CountShots() >= TargetShots) break;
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
        Console.WriteLine($"mission fingerprint after {warm + 300} frames: {Fingerprint(level)}");

        // "--frames N" measures longer (for a profiler attached once "measuring" is printed).
        var measured = MeasuredFrames;
        var framesAt = Array.IndexOf(args, "--frames");
        if (framesAt >= 0 && framesAt + 1 < args.Length && int.TryParse(args[framesAt + 1], out var n) && n > 0) measured = n;
        Console.WriteLine($"mission: measuring {measured} frames");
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
        if (args.Contains("--by-steps")) stats.ReportBySteps("mission", steps);
        sampler?.Print("mission");
        var shots = CountShots();
        // "--spawn-cost": after the measured frames, what one shot's spawn and free cost on their own.
        if (args.Contains("--spawn-cost")) SpawnCost(level);

        var c = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"mission: warm-up {warm} frames; live enemies at least {minEnemies} (target {TargetEnemies}), live shots {shots} (target {TargetShots})"));
        stats.Report("mission");
        // The machine is shared: this thread's own CPU time per frame varies less with the load than the wall clock.
        if (stats.HasCpu)
            Console.WriteLine(string.Create(c, $"mission thread cpu p50/p99 ms per frame: {stats.CpuPercentile(50):0.000}/{stats.CpuPercentile(99):0.000}"));
        Console.WriteLine(string.Create(c, $"mission p50/p99 ms per frame: {stats.Percentile(50):0.000}/{stats.Percentile(99):0.000}; alloc per frame: {stats.AllocatedPerFrame} B"));
        var ok = true;
        if (minEnemies < TargetEnemies || shots < TargetShots)
        {
            Console.Error.WriteLine("The heavy wave did not reach its counts.");
            ok = false;
        }
        if (stats.Allocated != 0)
        {
            Console.Error.WriteLine("The steady mission frame allocates.");
            ok = false;
        }
        if (stats.Percentile(99) > TargetP99) Console.Error.WriteLine(string.Create(c, $"p99 above the {TargetP99} ms target."));
        return ok ? 0 : 1;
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

    // The formations hold their places in the upper field until shot down, so they build the crowd; slow ships that
    // spray 15 shots all round every 2.5 s fill them and fly the curves and random lines across the whole field, and
    // the level's followers hover above the ship and take its fire.
    private static readonly string[] Formations =
    [
        "FirstFormationWave", "SecondFormationWave", "MiniFormationWave_1", "MiniFormationWave_2", "MiniFormationWave_3",
        "MiniFormationWave_4", "MiniFormationWave_5",
    ];

    private const int Followers = 30;
    private const int FormationRepeats = 6;
    private const int SprayRepeats = 4;

    /// <summary>One stage of the background test mission carrying the heavy waves, with no screen-fill limit.</summary>
    private static MissionViewModel HeavyMission(MissionsManager missions)
    {
        var mission = missions.CreateTestBackgroundMission(null);
        var stage = mission.GameplayData.Stages[0];
        var follower = mission.GameplayData.Stages[1].Waves[0];
        stage.Waves.Clear();
        for (var i = 0; i < Followers; i++) stage.Waves.Add(Wave(follower.GroupID, 0, follower.EnemyShipGroupData));
        for (var r = 0; r < FormationRepeats; r++)
            foreach (var formation in Formations) stage.Waves.Add(Wave(formation, 2, sprayers: r < SprayRepeats));
        stage.NumberOfWaves = stage.Waves.Count;
        var gameplay = new MissionGameplayViewModel
        {
            ScreenfillRange = 1e9f,
            MissionEnemyParameterModifiers = mission.GameplayData.MissionEnemyParameterModifiers,
        };
        gameplay.Stages.Add(stage);
        mission.SetGameplayData(gameplay);
        return mission;
    }

    private static Drom.Movement.GroupCreationData Wave(string group, int ships, List<Drom.Movement.EnemyShipGroupData>? records = null, bool sprayers = true)
    {
        var wave = new Drom.Movement.GroupCreationData { GroupID = group, GroupTag = GroupTag.None, TimeForNextGroup = 0.1f };
        if (records is not null) wave.EnemyShipGroupData = records;
        for (var i = 0; i < ships; i++)
            wave.EnemyShipGroupData.Add(new Drom.Movement.EnemyShipGroupData
            {
                EnemyID = sprayers ? "ShootFly_DirectionMedium" : "Formation_1_Formation",
                EnemyMeshID = sprayers ? Drom.Config.ID.EnemyMesh.Kamikaze2 : Drom.Config.ID.EnemyMesh.Formation1,
                EnemyShipID = sprayers ? Drom.Config.ID.EnemyData.Kamikaze2 : Drom.Config.ID.EnemyData.Formation1,
                WeaponType = WeaponTypes.Projectile,
            });
        wave.NumberOfShips = wave.EnemyShipGroupData.Count;
        return wave;
    }
}
