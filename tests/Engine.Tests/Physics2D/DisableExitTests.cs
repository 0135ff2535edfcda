/*
 * Checks which contact callbacks follow when one side of an overlapping trigger pair is switched
 * off. Each test builds a small scene through PhysicsWorldFixture, puts the objects on top of each
 * other and runs steps. One side is switched off from the test body or from inside a callback, and
 * the ContactRecorder logs are read after further steps. The fixture has to be created first,
 * because the settings and scene objects work on the engine it sets up.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

public class DisableExitTests
{
    public enum SwitchOff { DisableCollider, DeactivateObject, DestroyObject }

    /// <summary>
    /// A null override leaves the decision to the global setting. A set override wins over it:
    /// global true with override false expects no exit, global false with override true expects
    /// one.
    /// </summary>
    [Theory]
    [InlineData(SwitchOff.DisableCollider, true, null, true)]
    [InlineData(SwitchOff.DeactivateObject, true, null, true)]
    [InlineData(SwitchOff.DestroyObject, true, null, true)]
    [InlineData(SwitchOff.DisableCollider, false, null, false)]
    [InlineData(SwitchOff.DeactivateObject, false, null, false)]
    [InlineData(SwitchOff.DisableCollider, true, false, false)]
    [InlineData(SwitchOff.DeactivateObject, false, true, true)]
    public void Switching_off_one_side_raises_exit_on_the_other_by_policy(SwitchOff how, bool globalSetting, bool? receiverOverride, bool expectExit)
    {
        using var f = new PhysicsWorldFixture();
        Physics2DSettings.CallbacksOnDisable = globalSetting;
        var killBox = PhysicsWorldFixture.Object("KillBox", Vector2.Zero);
        killBox.Add<BoxCollider2D>(b => { b.Size = new Vector2(20, 20); b.IsTrigger = true; b.ExitWhenOtherDisabled = receiverOverride; });
        var boxLog = killBox.Add<ContactRecorder>();
        var part = PhysicsWorldFixture.Mover("Part", Vector2.Zero, Vector2.Zero);
        var partCollider = part.Add<CircleCollider2D>();
        var partLog = part.Add<ContactRecorder>();
        // The first step raises the enter and the second the stay, so the pair is an established
        // contact before the switch.
        f.Steps(2);

        switch (how)
        {
            case SwitchOff.DisableCollider: partCollider.Enabled = false; break;
            case SwitchOff.DeactivateObject: part.SetActive(false); break;
            default: part.Destroy(); break;
        }
        f.Steps(3);

        Assert.Equal(expectExit ? 1 : 0, boxLog.Count("TriggerExit"));
        Assert.Equal(1, boxLog.Count("TriggerEnter"));
        // The switched-off side hears nothing more (a destroy waits for the end of its frame).
        Assert.Equal(1, partLog.Count("TriggerEnter"));
        Assert.Equal(0, partLog.Count("TriggerExit"));
        // One stay comes from the second step above. A destroyed part still takes part in the next
        // step, which may add a second.
        Assert.InRange(partLog.Count("TriggerStay"), 1, how == SwitchOff.DestroyObject ? 2 : 1);
    }

    [Fact]
    public void Switching_a_collider_off_and_on_between_steps_keeps_the_contact()
    {
        using var f = new PhysicsWorldFixture();
        var zone = PhysicsWorldFixture.Object("Zone", Vector2.Zero);
        zone.Add<BoxCollider2D>(b => b.IsTrigger = true);
        var log = zone.Add<ContactRecorder>();
        var shot = PhysicsWorldFixture.Mover("Shot", Vector2.Zero, Vector2.Zero);
        shot.Add<CircleCollider2D>();
        f.Steps(1);

        shot.SetActive(false);
        shot.SetActive(true);
        f.Steps(1);

        // No exit and no second enter: the second step treats the pair as the same contact and
        // raises a stay.
        Assert.Equal(new[] { "TriggerEnter:Shot", "TriggerStay:Shot" }, log.Events);
    }

    [Fact]
    public void A_collider_switched_off_by_a_callback_hears_nothing_more_in_that_step()
    {
        using var f = new PhysicsWorldFixture();
        var pickup = PhysicsWorldFixture.Mover("Pickup", Vector2.Zero, Vector2.Zero);
        pickup.Add<CircleCollider2D>(c => c.IsTrigger = true);
        var log = pickup.Add<ContactRecorder>();
        pickup.Add<FreeOnEnter>();
        // Both ships overlap the pickup in the same step, so two enters are due. The assertion
        // accepts either ship as the first, and so does not depend on pair order.
        PhysicsWorldFixture.Object("ShipA", new Vector2(0.1f, 0)).Add<CircleCollider2D>();
        PhysicsWorldFixture.Object("ShipB", new Vector2(-0.1f, 0)).Add<CircleCollider2D>();

        f.Steps(3);

        Assert.Single(log.Events);
        Assert.False(pickup.ActiveSelf);
    }

    private sealed class FreeOnEnter : Component, ITriggerHandler2D
    {
        /// <summary>
        /// Runs while the step is still handing out callbacks, with the other ship's enter yet to
        /// come.
        /// </summary>
        public void OnTriggerEnter2D(Collider2D other) => Owner.SetActive(false);
        public void OnTriggerStay2D(Collider2D other) { }
        public void OnTriggerExit2D(Collider2D other) { }
    }
}
