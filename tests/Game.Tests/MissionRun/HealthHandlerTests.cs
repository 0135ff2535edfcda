/*
 * Exercises HealthHandler, which turns hits into losses of one-hit shields, shield and health, and
 * regenerates the shield after a delay. The constructor puts one handler into a headless scene and
 * replaces its hit areas and clock, so tests decide where hits count and what time it is. Most
 * tests call Init, deal damage or move the clock, and read the values back. Some run host frames
 * instead, to cover the per-frame regeneration and the return of dead pooled objects.
 */
using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Weapons;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.MissionRun;

public sealed class HealthHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly HealthHandler _handler;
    /// <summary>
    /// Collects each health change as the value asked for and the change that really happened; the
    /// two differ once health is clamped.
    /// </summary>
    private readonly List<(float Requested, float Change)> _health = new();
    /// <summary>
    /// The handler's clock reads this field, so time moves only when a test assigns it.
    /// </summary>
    private float _now;

    public HealthHandlerTests()
    {
        HealthHandler handler = null!;
        try
        {
            _host.LoadScene("Mission", s => handler = s.CreateObject("Ship").Add<HealthHandler>());
        }
        catch
        {
            // When a constructor throws, xUnit has no instance to dispose, so the host is released
            // here.
            _host.Dispose();
            throw;
        }
        _handler = handler;
        _handler.BoundsSource = () => new HealthHandler.HitAreas(Big, Big);
        _handler.Clock = () => _now;
        _handler.OnHealthChanged += (r, c) => _health.Add((r, c));
    }

    /// <summary>
    /// Reaches from -5 to 5 in x and y around the origin, where the ship starts, and has no depth.
    /// </summary>
    private static readonly Bounds Big = Bounds.FromCenterSize(Vector3.Zero, new Vector3(10f, 10f, 0f));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Starts at full health, with the same value as current and maximum. Laser armour of 2 halves
    /// laser damage, while the factor 1 leaves other types unchanged.
    /// </summary>
    private void Init(float health = 100f, float shield = 3f, int oneHit = 0, float laserArmor = 2f) =>
        _handler.Initialize(health, health, shield, 1f, oneHit, new ArmorModifier(1f, 1f, laserArmor, 1f));

    /// <summary>
    /// A laser hit of 10 is halved to 5, the shield takes 3 and health loses 2, leaving 98. A
    /// one-hit shield swallows a whole hit and is used up even by zero damage. Ignoring shields
    /// skips both kinds but not armour, so the laser still costs only 5 health.
    /// </summary>
    [Theory]
    // damage, type, ignoring shields, one-hit shields -> health, shield, one-hit shields left
    [InlineData(10f, WeaponTypes.Laser, false, 0, 98f, 0f, 0)]
    [InlineData(10f, WeaponTypes.Raw, false, 0, 93f, 0f, 0)]
    [InlineData(2f, WeaponTypes.Projectile, false, 0, 100f, 1f, 0)]
    [InlineData(10f, WeaponTypes.Laser, false, 2, 100f, 3f, 1)]
    [InlineData(0f, WeaponTypes.Laser, false, 1, 100f, 3f, 0)]
    [InlineData(10f, WeaponTypes.Laser, true, 1, 95f, 3f, 1)]
    [InlineData(10f, WeaponTypes.Raw, true, 1, 90f, 3f, 1)]
    public void A_hit_goes_through_one_hit_shields_then_armour_then_shield_then_health(
        float damage, WeaponTypes type, bool ignoreShields, int oneHit, float health, float shield, int oneHitLeft)
    {
        Init(oneHit: oneHit);
        _handler.DealDamage(damage, type, ignoreShields);
        Assert.Equal((health, shield, oneHitLeft), (_handler.Health, _handler.Shield, _handler.OneHitShield));
    }

    [Fact]
    public void Hits_outside_the_play_areas_or_while_invincible_change_nothing_not_even_the_regeneration_delay()
    {
        Init(shield: 10f);
        _handler.Shield = 5f;
        _now = 1f;
        // The second area is moved away while the first still covers the ship, so being inside
        // just one of them is not enough.
        _handler.BoundsSource = () => new HealthHandler.HitAreas(Big, Bounds.FromCenterSize(new Vector3(50f, 0f, 0f), Vector3.One));
        _handler.DealDamage(10f, WeaponTypes.Raw, false);
        Assert.Contains("Trying to deal damage outside of damage or offsetted camera bounds", _host.LogMessages(LogType.Warning));
        _handler.BoundsSource = () => new HealthHandler.HitAreas(Big, Big);
        _handler.IsInvincible = true;
        _handler.DealDamage(10f, WeaponTypes.Raw, false);
        Assert.Equal((100f, 5f), (_handler.Health, _handler.Shield));

        _handler.SetTimeToRegenShields(2f);
        // The delay of 2 has passed since time 0 but not since the refused hits at time 1.
        // Regenerating from 5 to 6 therefore shows that they did not restart it.
        _now = 2.5f;
        _handler.RegenerateShield(1f);
        Assert.Equal(6f, _handler.Shield);
    }

    [Fact]
    public void The_edge_of_both_boxes_still_counts()
    {
        Init(shield: 0f);
        // The position is a corner of the box, so the limits are inclusive. A depth of 3 lies
        // outside the flat box and still counts, so depth is ignored.
        _handler.Transform.Position = new Vector3(5f, -5f, 3f);
        _handler.DealDamage(10f, WeaponTypes.Raw, false);
        Assert.Equal(90f, _handler.Health);
    }

    [Fact]
    public void A_dead_handler_hit_again_reports_the_requested_value_with_no_change()
    {
        Init(health: 5f, shield: 0f);
        _handler.DealDamage(10f, WeaponTypes.Raw, false);
        _handler.DealDamage(10f, WeaponTypes.Raw, false);
        // The first entry comes from Init raising health from 0 to 5. The first hit asks for 5 -
        // 10 = -5 and takes the 5 that are left; the second asks for 0 - 10 = -10 and changes
        // nothing.
        Assert.Equal([(5f, 5f), (-5f, -5f), (-10f, 0f)], _health);
        Assert.False(_handler.IsAlive);
        Assert.True(_handler.CheckIsUndamaged());
    }

    [Fact]
    public void A_hit_before_initialisation_is_logged_and_still_applied()
    {
        _handler.Health = 50f;
        _handler.DealDamage(10f, WeaponTypes.Raw, false);
        Assert.Contains("Trying to deal damage before HealthHandler is initialized", _host.LogMessages(LogType.Error));
        Assert.Equal(40f, _handler.Health);
    }

    /// <summary>
    /// The hit at time 10 with a delay of 3 blocks regeneration up to and including 13. After that
    /// the shield goes from 1 to 3, and a further 5 stops at the maximum of 4.
    /// </summary>
    [Fact]
    public void The_shield_regenerates_after_the_delay_up_to_its_maximum_and_not_while_dead()
    {
        Init(shield: 4f);
        _handler.SetTimeToRegenShields(3f);
        _now = 10f;
        _handler.DealDamage(3f, WeaponTypes.Projectile, false);
        Assert.Equal(1f, _handler.Shield);

        _now = 13f; // not strictly after the delay yet
        _handler.RegenerateShield(1f);
        Assert.Equal(1f, _handler.Shield);
        _now = 13.01f;
        _handler.RegenerateShield(2f);
        Assert.Equal(3f, _handler.Shield);
        _handler.RegenerateShield(5f);
        Assert.Equal(4f, _handler.Shield);
        Assert.True(_handler.IsRegeneratingShields);

        // A zero hit on a one-hit shield does not restart the delay; a positive absorbed one does.
        _handler.AddOneHitShields(2);
        _handler.Shield = 0f;
        _handler.DealDamage(0f, WeaponTypes.Raw, false);
        Assert.True(_handler.IsRegeneratingShields);
        _handler.DealDamage(1f, WeaponTypes.Raw, false);
        Assert.False(_handler.IsRegeneratingShields);

        _handler.Health = 0f;
        // The delay is long over at this time, so only the death can be what keeps the shield at
        // 0.
        _now = 100f;
        _handler.RegenerateShield(1f);
        Assert.Equal(0f, _handler.Shield);
    }

    /// <summary>
    /// RestoreHealth adds to the current value and RestoreToHealth aims at a total, yet both stop
    /// at 100. Raising the maximum to 120 with a delta of 20 lifts health by the same 20.
    /// </summary>
    [Fact]
    public void Restoring_caps_at_the_maximum_and_a_raised_maximum_adds_the_delta()
    {
        Init(health: 100f);
        _handler.Health = 40f;
        _handler.RestoreHealth(100f);
        Assert.Equal(100f, _handler.Health);
        _handler.RestoreToHealth(150f);
        Assert.Equal(100f, _handler.Health);
        _handler.AdjustHealthOnParameterChange(20f, 120f);
        Assert.Equal((120f, 120f), (_handler.Health, _handler.MaxHealth));
    }

    /// <summary>
    /// A concrete pooled component with no behaviour of its own, needed to build a pool template.
    /// </summary>
    private sealed class Pooled : PooledBehaviour
    {
    }

    [Fact]
    public void Free_on_death_returns_the_pooled_object_a_frame_after_health_reaches_zero_and_lets_go_when_disabled()
    {
        var template = new ObjectTemplate("Enemy", o => o.Add<Pooled>()).Get<Pooled>()!;
        var enemy = template.GetInstance(true)!;
        var handler = enemy.Owner.Add<HealthHandler>(h => h.BoundsSource = () => new HealthHandler.HitAreas(Big, Big));
        var free = enemy.Owner.Add<FreeOnDeath>();
        handler.Initialize(10f, 10f, 0f, 0f, 0, null);
        free.Initialize(handler, enemy, 0f);

        handler.DealDamage(20f, WeaponTypes.Raw, false);
        // The object must not go back to the pool inside the hit itself; it is released only once
        // frames have run.
        Assert.False(enemy.IsFree);
        _host.RunFrames(2);
        Assert.True(enemy.IsFree);

        // Once disabled it hears nothing.
        var again = template.GetInstance(true)!;
        // The pool may hand back the same object with its components still attached, so they are
        // fetched if present and added only if missing.
        var handler2 = again.Owner.GetOrAddComponent<HealthHandler>();
        handler2.BoundsSource = () => new HealthHandler.HitAreas(Big, Big);
        var free2 = again.Owner.GetOrAddComponent<FreeOnDeath>();
        handler2.Initialize(10f, 10f, 0f, 0f, 0, null);
        free2.Initialize(handler2, again, 0f);
        // Disabling comes after Initialize, so this checks that an already attached listener lets
        // go of the death event.
        free2.Enabled = false;
        handler2.DealDamage(20f, WeaponTypes.Raw, false);
        _host.RunFrames(2);
        Assert.False(again.IsFree);
    }

    /// <summary>
    /// Regeneration must start again after frames in which the shield was full and there was
    /// nothing to do, whether a hit or a direct assignment lowers it.
    /// </summary>
    [Theory]
    [InlineData("damage")]
    [InlineData("set")]
    public void The_frame_update_regenerates_a_shield_lowered_after_it_had_stayed_full(string how)
    {
        Init(shield: 4f);
        _handler.SetTimeToRegenShields(1f);
        _host.RunFrames(5);
        Assert.Equal(4f, _handler.Shield);

        _now = 10f;
        if (how == "damage") _handler.DealDamage(3f, WeaponTypes.Projectile, false);
        else _handler.Shield = 1f;
        Assert.Equal(1f, _handler.Shield);
        _now = 12f;
        _host.RunFrames(5);
        // The exact gain depends on the frame time, so the test only asks for some growth above 1.
        Assert.True(_handler.Shield > 1f);
    }
}
