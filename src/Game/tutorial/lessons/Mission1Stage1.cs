/*
 * Runs the first stage's lesson as one async method whose blocks follow the wave order, while the
 * level's waves play around it. BeforeWave or AfterWave yields a turn for a given wave index, and
 * the using block holds that turn until its dialogue, highlights and waits are done. Pick-up steps
 * also hold a watch that OnUpdate checks, so the pick-up stays in view while the player is asked
 * to collect it. Cancellation or an exception leaves through the using blocks, which dispose the
 * turn, the watch and the slow-motion block. The helpers below find pick-ups and pair each
 * slow-motion block with its release.
 */
using System.Numerics;
using Drom.Config;
using Drom.Enemy.Collectable;
using Drom.Main;
using Drom.Movement;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Positioning = Drom.Tutorial.TutorialOverlay.Positioning;

namespace Drom.Tutorial;

// The first stage of the first mission: steering, the guns, the repair pick-up and the hull bar, the overcharge and its bar.
public sealed partial class TutorialManager
{
    /// <summary>How far the ship must be steered before the first lesson goes on.</summary>
    public const float SteerDistance = 0.5f;

    /// <summary>
    /// Keep the blocks in ascending wave order: each turn is requested only once the block before
    /// it has ended.
    /// </summary>
    private async Task Mission1Stage1Async(CancellationToken ct)
    {
        var overlay = Overlay;
        var ship = GetTutorialObject(ID.Tutorial.InGamePlayerShip) ?? throw MissingObject(ID.Tutorial.InGamePlayerShip);
        var mover = ship.GetComponent<PlayerMover>() ?? throw MissingObject(ID.Tutorial.InGamePlayerShip);
        // The ship is held still while the first turn is awaited; block A releases it.
        mover.StopMoving();

        // Block A: before the first wave, steering and the guns.
        using (await BeforeWave(0, ct))
        {
            mover.StartMoving();
            // Steering is measured in a straight line from this point, not along the path flown:
            // an offset of (0.3, 0.4) gives 0.5 and passes, while flying out 0.4 and back counts
            // as 0.
            var start = ship.Transform.Position;
            await overlay.UpdatePositioningAsync(Positioning.Center, ct);
            await overlay.ShowDialogue(ct);
            // Both must finish, the text and the steering. IsAlive comes first so that a destroyed
            // ship's position is not read.
            await Task.WhenAll(
                overlay.DisplayDialogueText("tutorial_mission1stage1_1", false, ct),
                Frames.WaitUntil(() => ship.IsAlive() && Vector3.Distance(ship.Transform.Position, start) >= SteerDistance, ct));
            await overlay.DisplayDialogueText("tutorial_mission1stage1_2", true, ct);
            await overlay.DisplayDialogueText("tutorial_mission1stage1_3", true, ct);
            await overlay.HideDialogue(ct);
            RequireTutorialComponent<Player.Player>(ID.Tutorial.InGamePlayer).StartShooting();
        }

        // Block B: the second wave is fought out before the follower comes.
        using (await AfterWave(1, ct))
        {
            // Holds the turn until CurrentEnemies is empty.
            await WaitUntilEnemiesDefeatedAsync(ct);
        }

        // Block C: the repair pick-up and the hull bar.
        using (await AfterWave(2, ct))
        {
            await WaitUntilEnemiesDefeatedAsync(ct);
            // Looked up once, after the field is clear. With no pick-up found, the lesson goes
            // straight to the hull bar.
            var health = FindCollectable(ID.Collectable.Health);
            if (health is not null)
            {
                // The watch starts before the first await, so the pick-up cannot drift past the
                // middle while the dialogue box is being moved.
                using (KeepCollectableOnScreen(health))
                {
                    await overlay.UpdatePositioningAsync(Positioning.Bottom, ct);
                    // The pick-up may have gone during the await above; highlighting it then would
                    // point at nothing.
                    if (!IsGone(health))
                    {
                        await Task.WhenAll(overlay.ShowDialogue(ct), overlay.ShowOverlay(health.Owner, Vector3.Zero, MaskSize.Collectable, ct));
                        await overlay.DisplayDialogueText("tutorial_mission1stage1_4", false, ct);
                        // Ends on any disappearance, including a return to the pool, not just on
                        // collection.
                        await Frames.WaitUntil(() => IsGone(health), ct);
                        await overlay.HideOverlay(ct);
                        await overlay.HideDialogue(ct);
                    }
                }
            }
            var healthBar = RequireTutorialComponent<RectTransform>(ID.Tutorial.HealthUI);
            await Task.WhenAll(overlay.ShowDialogue(ct), overlay.ShowOverlay(healthBar, ct));
            await overlay.DisplayDialogueText("tutorial_mission1stage1_5", true, ct);
            await overlay.HideOverlay(ct);
            await overlay.UpdatePositioningAsync(Positioning.Center, ct);
            await overlay.DisplayDialogueText("tutorial_mission1stage1_6", true, ct);
            await overlay.HideDialogue(ct);
        }

        // Block D: the side groups; wave 3 runs unattended.
        using (await AfterWave(4, ct))
        {
            await WaitUntilEnemiesDefeatedAsync(ct);
        }

        // Block E: the overcharge pick-up and its bar.
        using (await AfterWave(5, ct))
        {
            await WaitUntilEnemiesDefeatedAsync(ct);
            var overcharge = FindCollectable(ID.Collectable.Overcharge);
            var overchargeBar = RequireTutorialComponent<RectTransform>(ID.Tutorial.OverchargeUI);
            if (overcharge is not null)
            {
                using (KeepCollectableOnScreen(overcharge))
                {
                    await overlay.UpdatePositioningAsync(Positioning.Bottom, ct);
                    if (!IsGone(overcharge))
                    {
                        // Covers just the pick-up steps, so slow motion is released before the bar
                        // is explained.
                        using (BlockSlowMotion())
                        {
                            await Task.WhenAll(overlay.ShowDialogue(ct), overlay.ShowOverlay(overcharge.Owner, Vector3.Zero, MaskSize.Collectable, ct));
                            await overlay.DisplayDialogueText("tutorial_mission1stage1_7", false, ct);
                            await Frames.WaitUntil(() => IsGone(overcharge), ct);
                            await overlay.HideOverlay(ct);
                            await overlay.HideDialogue(ct);
                        }
                    }
                }
            }
            // Needed when the pick-up steps were skipped: the box would otherwise still be at
            // Center from block C.
            await overlay.UpdatePositioningAsync(Positioning.Bottom, ct);
            await Task.WhenAll(overlay.ShowDialogue(ct), overlay.ShowOverlay(overchargeBar, ct));
            await overlay.DisplayDialogueText("tutorial_mission1stage1_8", true, ct);
            await overlay.HideOverlay(ct);
            await overlay.UpdatePositioningAsync(Positioning.Center, ct);
            await overlay.DisplayDialogueText("tutorial_mission1stage1_9", true, ct);
            await Task.WhenAll(overlay.HideDialogue(ct), overlay.HideOverlay(ct));
        }
    }

    /// <summary>The first pick-up of the id under the level controller's pick-up parent, or none.</summary>
    private static CollectableModel? FindCollectable(string id)
    {
        // No controller or no parent counts as no pick-up, which the callers accept.
        var parent = LevelController.Instance?.CollectableParent;
        if (parent is null) return null;
        foreach (var model in parent.GetComponentsInChildren<CollectableModel>())
        {
            if (string.Equals(model.CollectableData.Id, id, StringComparison.Ordinal)) return model;
        }
        return null;
    }

    /// <summary>Blocks slow motion until disposed, so a lesson that fails or is cancelled inside the block never leaves it blocked.</summary>
    internal static IDisposable BlockSlowMotion()
    {
        var slowMotion = SlowMotionController.Instance;
        slowMotion?.BlockSlowMotion();
        // Returned even without a controller, so callers can always use it in a using statement.
        return new SlowMotionBlock(slowMotion);
    }

    /// <summary>
    /// Builds the exception without throwing it, so it can follow "?? throw".
    /// </summary>
    private static InvalidOperationException MissingObject(string id) =>
        new("The tutorial object '" + id + "' is missing.");

    private sealed class SlowMotionBlock(SlowMotionController? slowMotion) : IDisposable
    {
        private SlowMotionController? _slowMotion = slowMotion;

        public void Dispose()
        {
            // The controller may have been destroyed during the lesson, so it is checked before
            // the call.
            if (_slowMotion.IsAlive()) _slowMotion!.UnblockSlowMotion();
            // Clearing the field keeps a second Dispose from unblocking twice.
            _slowMotion = null;
        }
    }
}
