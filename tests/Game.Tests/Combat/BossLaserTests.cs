/*
 * Checks in which order and at what times the boss laser switches its beams. The first test calls
 * the order calculation directly; the others run the weapon in a small fixture with a fixed step
 * and read which beam objects are active. Times count from StartShooting: a wait of 3 seconds,
 * then one beam each half second, each lit for 10.5 seconds.
 */
using Drom.Enemy;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class BossLaserTests
{
    [Theory]
    [InlineData(4, 2, new[] { 0, 2, 1, 3 })]
    [InlineData(4, 4, new[] { 0, 1, 2, 3 })]
    [InlineData(4, 3, new[] { 0, 3, 3, 3 })] // a beam listed twice is lit again
    [InlineData(4, 1, new[] { 0, 1, 2, 3 })]
    [InlineData(3, 4, new[] { 0, 2, 1 })]    // folds to 4, which names no beam: taken modulo 3
    [InlineData(1, 3, new[] { 0 })]
    [InlineData(5, 3, new[] { 0, 3, 2, 0, 4 })]
    public void TheOrderStepsFromTheFirstEntryAndFoldsBackIntoRange(int beams, int step, int[] expected)
    {
        // DrawOrder rewrites the array in place, so it starts as 0, 1, 2 and so on and is read
        // back afterwards.
        var order = Enumerable.Range(0, beams).ToArray();
        EnemyWeaponBossLaser.DrawOrder(order, step);
        Assert.Equal(expected, order);
        // Repeats are allowed, as in 0, 3, 3, 3, but each entry must index an existing beam.
        Assert.All(order, i => Assert.InRange(i, 0, beams - 1));
        // Entry 0 is rewritten with itself, so every cycle begins with beam 0.
        EnemyWeaponBossLaser.DrawOrder(order, 1);
        Assert.Equal(0, order[0]);
    }

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly EnemyWeaponBossLaser Laser;
        public readonly LaserProjectile[] Beams;

        public Fixture(int beams, int step)
        {
            try
            {
                var scene = Host.LoadScene("Test", _ => { });
                var boss = scene.CreateObject("Boss");
                Laser = boss.AddComponent<EnemyWeaponBossLaser>();
                Beams = Enumerable.Range(0, beams).Select(i => SceneObject.Create("Beam" + i, boss).AddComponent<LaserProjectile>()).ToArray();
                Laser.SetBeams(Beams);
                // A constant step replaces the weapon's own, which makes the order known in
                // advance.
                Laser.DrawStep = () => step;
                // With frames of 0.05 s, checks placed 0.1 s before or after a switch keep two
                // frames of distance from it.
                Host.SetFrameTimes(0.05f);
            }
            catch
            {
                Host.Dispose();
                throw;
            }
        }

        /// <summary>
        /// Listed by beam index, not by lighting order: after beams 0 and 2 it reads true, false,
        /// true, false.
        /// </summary>
        public bool[] On => Beams.Select(b => b.Owner.ActiveSelf).ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void BeamsLightInTheDrawnOrderHalfASecondApartForTenAndAHalfSeconds()
    {
        using var f = new Fixture(4, 2);
        Assert.All(f.On, Assert.False);
        f.Laser.StartShooting();
        f.Host.RunSeconds(2.9f);
        Assert.All(f.On, Assert.False);

        // Cycle starts 3 s in: beam 0, then 2 at 3.5 s, 1 at 4 s, 3 at 4.5 s.
        f.Host.RunSeconds(0.2f);
        Assert.Equal(new[] { true, false, false, false }, f.On);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { true, false, true, false }, f.On);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { true, true, true, false }, f.On);
        f.Host.RunSeconds(0.5f);
        Assert.All(f.On, Assert.True);

        // Beam 0 goes out 10.5 s after it lit (13.5 s); the rest follow half a second apart.
        f.Host.RunSeconds(13.4f - 4.6f);
        // The clock stands at 13.4 s, just before beam 0 goes out.
        Assert.True(f.On[0]);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(new[] { false, true, true, true }, f.On);
        Assert.Contains("NEXT LASER: 2", f.Host.LogMessages());
    }

    [Fact]
    public void ANewCycleBeginsWhenOnlyOneBeamIsStillOn()
    {
        using var f = new Fixture(3, 1);
        f.Laser.StartShooting();
        // Lit at 3, 3.5, 4; out at 13.5, 14, 14.5: one beam left at 14 s, so beam 0 lights again then.
        f.Host.RunSeconds(13.9f);
        Assert.Equal(new[] { false, true, true }, f.On);
        // At 14.1 s beam 1 has gone out and only beam 2 was left, so beam 0 is on again.
        f.Host.RunSeconds(0.2f);
        Assert.Equal(new[] { true, false, true }, f.On);
    }

    [Fact]
    public void StoppingBeforeTheFirstWaitEndsNeverLightsABeamAndStoppingLaterSwitchesAllOff()
    {
        using var f = new Fixture(4, 2);
        f.Laser.StartShooting();
        // Stops inside the first 3 second wait; the 15 seconds that follow would reveal a wait
        // that was still running.
        f.Host.RunSeconds(2.5f);
        f.Laser.StopShooting();
        f.Host.RunSeconds(15f);
        Assert.All(f.On, Assert.False);

        f.Laser.StartShooting();
        // Starting again repeats the wait, so by 4 seconds at least beam 0 is lit.
        f.Host.RunSeconds(4f);
        Assert.Contains(true, f.On);
        f.Laser.StopShooting();
        // No frame runs between the stop and this check, so the beams have to go out within the
        // call itself.
        Assert.All(f.On, Assert.False);
        f.Host.RunSeconds(15f);
        Assert.All(f.On, Assert.False);
    }
}
