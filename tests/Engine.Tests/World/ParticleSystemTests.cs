using System.Numerics;

namespace Zephrane.Engine.Tests.World;

public class ParticleSystemTests
{
    private static ParticleSystem AddSystem(WorldTestScene world, Action<ParticleSystem> configure, string name = "Particles", SceneObject? parent = null)
    {
        var obj = parent is null ? world.Scene.CreateObject(name) : SceneObject.Create(name, parent);
        return obj.Add<ParticleSystem>(p =>
        {
            p.AutoRandomSeed = false;
            p.Seed = 42;
            p.StartLifetime = 100f;
            configure(p);
        });
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(10f, 0.5f, 5)]
    [InlineData(30f, 2f, 60)]
    [InlineData(0f, 2f, 0)]
    public void Rate_emits_whole_counts_over_time(float rate, float seconds, int expected)
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s => s.RateOverTime = rate);
        world.Host.RunSeconds(seconds);
        Assert.Equal(expected, p.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_with_cycles_and_again_each_loop()
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s =>
        {
            s.RateOverTime = 0f;
            s.Duration = 1f;
            s.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3, Cycles: 2, Interval: 0.2f)];
        });
        world.Host.RunFrame();
        Assert.Equal(5, p.ParticleCount);
        world.Host.RunSeconds(0.5f);
        Assert.Equal(8, p.ParticleCount);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(11, p.ParticleCount);
        world.Host.RunSeconds(0.25f); // into the second cycle
        Assert.Equal(16, p.ParticleCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_finished_system_stops()
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.RateOverTime = 20f;
            s.StartLifetime = 0.3f;
        });
        world.Host.RunSeconds(0.5f);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying);
        Assert.InRange(p.ParticleCount, 5, 7);
        Assert.All(p.Particles.ToArray(), q => Assert.True(q.Age < 0.3f));
        world.Host.RunSeconds(0.35f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles()
    {
        static Particle[] Run(uint seed)
        {
            using var world = new WorldTestScene();
            var p = AddSystem(world, s =>
            {
                s.Seed = seed;
                s.Shape = ParticleShape.Sphere;
                s.StartSpeed = new ValueRange(1f, 4f);
                s.StartSize = new ValueRange(0.1f, 0.5f);
                s.StartColor = new ColorRange(Color.Red, Color.Blue);
                s.RateOverTime = 50f;
            });
            world.Host.RunFrames(30);
            return p.Particles.ToArray();
        }

        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        Assert.All(a, q => Assert.InRange(q.StartSize, 0.1f, 0.5f));
    }

    [Fact]
    public void Stop_emitting_keeps_the_living_particles_and_clear_removes_them()
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s => s.RateOverTime = 60f);
        world.Host.RunSeconds(0.5f);
        var count = p.ParticleCount;
        p.Stop();
        world.Host.RunSeconds(0.5f);
        Assert.Equal(count, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.True(p.IsAlive());

        p.Play();
        world.Host.RunSeconds(0.5f);
        Assert.True(p.ParticleCount > count);
        p.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, p.ParticleCount);
        Assert.True(p.IsStopped);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_systems_and_the_longest_duration_covers_them()
    {
        using var world = new WorldTestScene();
        var root = AddSystem(world, s => { s.PlayOnAwake = false; s.Duration = 1.5f; s.RateOverTime = 10f; });
        var child = AddSystem(world, s => { s.PlayOnAwake = false; s.Duration = 2.5f; s.RateOverTime = 10f; }, "Child", root.Owner);
        var hidden = AddSystem(world, s => { s.PlayOnAwake = false; s.Duration = 4f; }, "Hidden", root.Owner);
        hidden.Owner.SetActive(false);
        Assert.Equal(4f, root.GetLongestDuration());
        Assert.Equal(4f, ParticleSystem.GetLongestDuration(root.Owner));

        root.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        root.Play();
        Assert.True(child.IsPlaying);
        world.Host.RunSeconds(0.5f);
        Assert.True(child.ParticleCount > 0);
        root.Clear();
        Assert.Equal(0, child.ParticleCount);
        root.Stop();
        Assert.False(child.IsEmitting);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_the_lifetime()
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s =>
        {
            s.RateOverTime = 0f;
            s.StartLifetime = 1f;
            s.StartSize = 2f;
            s.StartSpeed = 0f;
            s.SizeOverLifetime = LinearCurve.Line(1f, 0f);
            s.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
        });
        p.Emit(1);
        world.Host.SetFrameTimes(0.25f);
        world.Host.RunFrames(2);
        var q = p.Particles[0];
        Assert.Equal(0.5f, q.Age, 4);
        Assert.Equal(1f, q.Size, 4);
        Assert.Equal(0.5f, q.Color.A, 4);
    }

    [Fact]
    public void Local_particles_move_with_the_object_and_world_particles_stay()
    {
        using var world = new WorldTestScene();
        var local = AddSystem(world, s => { s.RateOverTime = 0f; s.StartSpeed = 0f; s.Shape = ParticleShape.Point; });
        var worldSpace = AddSystem(world, s =>
        {
            s.RateOverTime = 0f;
            s.StartSpeed = 0f;
            s.Shape = ParticleShape.Point;
            s.SimulationSpace = ParticleSimulationSpace.World;
        });
        local.Transform.Position = new Vector3(1, 0, 0);
        worldSpace.Transform.Position = new Vector3(1, 0, 0);
        local.Emit(1);
        worldSpace.Emit(1);
        local.Transform.Position = new Vector3(5, 0, 0);
        worldSpace.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(Vector3.Zero, local.Particles[0].Position);
        Assert.Equal(new Vector3(1, 0, 0), worldSpace.Particles[0].Position);

        // World particles emitted after a move and a turn start at the new place and fly turned with the system
        // (both systems share a seed and have drawn alike, so their local directions match).
        local.StartSpeed = 1f;
        worldSpace.StartSpeed = 1f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        worldSpace.Transform.Rotation = turn;
        local.Emit(2);
        worldSpace.Emit(2);
        for (var i = 1; i < 3; i++)
        {
            Assert.Equal(new Vector3(5, 0, 0), worldSpace.Particles[i].Position);
            var expected = Vector3.Transform(local.Particles[i].Velocity, turn);
            Assert.True(Vector3.Distance(expected, worldSpace.Particles[i].Velocity) < 1e-5f);
        }
    }

    [Fact]
    public void Gravity_accelerates_particles()
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s =>
        {
            s.RateOverTime = 0f;
            s.StartSpeed = 0f;
            s.Shape = ParticleShape.Point;
            s.Gravity = new Vector3(0, -10, 0);
        });
        p.Emit(1);
        world.Host.SetFrameTimes(0.1f);
        world.Host.RunFrames(10);
        Assert.Equal(-10f, p.Particles[0].Velocity.Y, 3);
        Assert.InRange(p.Particles[0].Position.Y, -5.6f, -4.4f);
    }

    [Fact]
    public void Max_particles_caps_emission()
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s => { s.RateOverTime = 1000f; s.MaxParticles = 25; });
        world.Host.RunSeconds(1f);
        Assert.Equal(25, p.ParticleCount);
    }

    [Fact]
    public void Scaled_time_freezes_with_the_time_scale_unless_the_system_runs_on_real_time()
    {
        using var world = new WorldTestScene();
        var scaled = AddSystem(world, s => s.RateOverTime = 10f);
        var real = AddSystem(world, s => { s.RateOverTime = 10f; s.UseUnscaledTime = true; });
        world.Host.Engine.Time.TimeScale = 0f;
        world.Host.RunSeconds(1f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, real.ParticleCount);
    }

    [Fact]
    public void Deactivating_an_effect_empties_it_and_reactivating_plays_it_again()
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s => s.RateOverTime = 20f);
        world.Host.RunSeconds(0.5f);
        p.Owner.SetActive(false);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
        p.Owner.SetActive(true);
        Assert.True(p.IsPlaying);
        Assert.Equal(0f, p.Time);
    }

    [Fact]
    public void Nan_lifetime_and_duration_neither_keep_particles_forever_nor_stall_the_cycle()
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s =>
        {
            s.Looping = false;
            s.Duration = float.NaN;
            s.RateOverTime = 100f;
            s.Bursts = [new ParticleBurst(0f, 5)];
            s.StartLifetime = float.NaN;
        });
        Assert.True(float.IsFinite(p.Duration));
        world.Host.RunSeconds(0.5f);
        Assert.False(p.IsEmitting);
        Assert.False(p.IsAlive());
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Shortening_the_duration_past_the_current_time_ends_the_cycle_without_skipping_ahead()
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s =>
        {
            s.Duration = 5f;
            s.RateOverTime = 0f;
            s.Bursts = [new ParticleBurst(0f, 1)];
        });
        world.Host.RunSeconds(2f);
        Assert.Equal(1, p.ParticleCount);
        p.Duration = 1f;
        world.Host.RunFrame(0.1f);
        Assert.Equal(2, p.ParticleCount); // one new cycle, not two
        Assert.Equal(0.1f, p.Time, 4);
    }

    [Theory]
    [InlineData("emitted while switched off", 3)]
    [InlineData("emitted after it went idle", 2)]
    [InlineData("played again after it went idle", 5)]
    public void A_system_that_went_idle_or_was_off_steps_again_once_it_has_particles(string change, int expected)
    {
        using var world = new WorldTestScene();
        var p = AddSystem(world, s =>
        {
            s.Looping = false;
            s.Duration = 0.1f;
            s.RateOverTime = 0f;
            s.Bursts = [new ParticleBurst(0f, 5)];
            s.StartLifetime = 0.2f;
        });
        world.Host.RunSeconds(0.5f);
        Assert.True(p.IsStopped);
        switch (change)
        {
            case "emitted while switched off":
                p.Owner.SetActive(false);
                p.Emit(3);
                p.PlayOnAwake = false;
                p.Owner.SetActive(true);
                break;
            case "emitted after it went idle":
                p.Emit(2);
                break;
            case "played again after it went idle":
                p.Play();
                break;
        }
        // A played burst comes out in the first frame, so two frames age every particle.
        world.Host.RunFrames(2);
        Assert.Equal(expected, p.ParticleCount);
        Assert.All(p.Particles.ToArray(), q => Assert.True(q.Age > 0f));
        // They age and die as any other particles.
        world.Host.RunSeconds(0.25f);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void A_finished_system_leaves_the_running_list_and_the_others_keep_their_order()
    {
        using var world = new WorldTestScene();
        var systems = new ParticleSystem[40];
        for (var i = 0; i < systems.Length; i++)
        {
            var finishes = i % 4 == 1;
            systems[i] = AddSystem(world, s =>
            {
                s.Looping = !finishes;
                s.Duration = finishes ? 0.1f : 1f;
                s.RateOverTime = 30f;
                s.StartLifetime = 0.2f;
            });
        }
        var running = WorldRegistry.Current.RunningParticles;
        world.Host.RunSeconds(0.5f);

        var stillRunning = new List<ParticleSystem>();
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i] is { } s) stillRunning.Add(s);
        }
        Assert.Equal(systems.Where((_, i) => i % 4 != 1), stillRunning);
        Assert.All(systems.Where((_, i) => i % 4 == 1), s => Assert.True(s.IsStopped));

        // Played again, it is stepped again.
        systems[1].Play();
        world.Host.RunFrames(3);
        Assert.True(running.Contains(systems[1]));
        Assert.True(systems[1].ParticleCount > 0);
    }
}
