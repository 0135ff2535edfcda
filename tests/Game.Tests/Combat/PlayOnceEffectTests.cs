using System.Numerics;
using Drom.Content;
using Drom.Enemy;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class PlayOnceEffectTests : IDisposable
{
    private readonly EnemyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private EngineClock Clock => _bed.Host.Engine.Time;

    // The effect goes back to its pool in the first frame whose game time, read as a float, reaches its stop time; the
    // last frame's time lands just below the stop time but reads as it, so a wake taken from the double clock is late.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_effect_stops_in_the_first_frame_that_reaches_its_time_and_moves_until_then(bool moving)
    {
        _bed.Host.RunFrame(1f / 60f);
        var effect = PlayOnceParticleEffect.PlayAt(EnemyContent.ExplosionIds[0], Vector3.Zero)!;
        if (moving) effect.SetMoving(Vector3.UnitX, 1f);
        var stopAt = GameTime.Time + effect.WaitOffset + effect.WaitDuration;
        _bed.Host.RunFrame(1f / 60f);
        Assert.Contains(effect.GetComponentsInChildren<ParticleSystem>(true), s => s.IsPlaying && s.ParticleCount > 0);
        var x = effect.Transform.Position.X;
        while ((float)(Clock.TimeAsDouble + 0.1) < stopAt)
        {
            _bed.Host.RunFrame(1f / 60f);
            Assert.True(effect.IsPlaying && effect.Owner.ActiveSelf);
            var now = effect.Transform.Position.X;
            Assert.Equal(moving, now > x);
            x = now;
        }

        // A frame ending just below the stop time whose float reading is the stop time.
        var before = Clock.TimeAsDouble;
        var last = (float)(stopAt - before);
        while (before + last >= stopAt) last = MathF.BitDecrement(last);
        Assert.True((float)(before + last) >= stopAt, "no frame time lands just below the stop time");
        _bed.Host.RunFrame(last);
        Assert.True(Clock.TimeAsDouble < stopAt && (float)Clock.TimeAsDouble >= stopAt);
        Assert.False(effect.IsPlaying);
        Assert.False(effect.Owner.ActiveSelf);
        // Back in the pool, nothing of it plays or holds particles.
        Assert.All(effect.GetComponentsInChildren<ParticleSystem>(true), s => Assert.True(s.IsStopped && !s.IsEmitting, s.Name));

        // Played again from the pool, it waits again.
        var again = PlayOnceParticleEffect.PlayAt(EnemyContent.ExplosionIds[0], Vector3.Zero)!;
        _bed.Host.RunFrame(1f / 60f);
        Assert.True(again.IsPlaying && again.Owner.ActiveSelf);
    }
}
