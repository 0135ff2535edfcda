using System.Numerics;
using Drom.Config;
using ID = Drom.Config.ID;
using Drom.Enemy;
using Drom.Main;
using Drom.Movement;
using MainMenuScreenManager = Drom.UI.MainMenuScreenManager;
using Drom.Weapons;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Positioning = Drom.Tutorial.TutorialOverlay.Positioning;

namespace Drom.Tutorial;

// The second stage of the first mission: the cargo bonus goal, cargo ships held in view, the bomb on the formation.
public sealed partial class TutorialManager
{
    /// <summary>Where the ship is flown before the formation comes.</summary>
    public static readonly Vector3 BombPosition = new(0f, -2.4f, -2f);

    private async Task Mission1Stage2Async(CancellationToken ct)
    {
        var overlay = Overlay;

        // Block A: before the stage's first wave, the bonus goal display.
        using (await BeforeWave(0, ct))
        {
            var goal = RequireTutorialComponent<RectTransform>(ID.Tutorial.SideMissionUI);
            await overlay.UpdatePositioningAsync(Positioning.Center, ct);
            overlay.UpdateOverlayMask(goal, false);
            await overlay.ShowDialogue(ct);
            await overlay.DisplayDialogueText("tutorial_mission1stage2_1", true, ct);
            await overlay.UpdatePositioningAsync(Positioning.Top, ct);
            await Task.WhenAll(overlay.ShowOverlay(goal, false, ct), overlay.DisplayDialogueText("tutorial_mission1stage2_2", true, ct));
            await Task.WhenAll(overlay.HideOverlay(ct), overlay.HideDialogue(ct));
        }

        // Block B: the first cargo ship, highlighted, held until it is shot down.
        using (await WaveTurn(l => l.WavePlayingAsync, info => info.StageIndex == 1 && info.WaveIndex == 0, ct))
        {
            var cargo = FindCargoShip();
            using (KeepShipOnScreenGuard(cargo))
            {
                var pooled = cargo.GetComponentInParent<Vellmar.Pooling.PooledBehaviour>() ?? cargo;
                using (BlockSlowMotion())
                {
                    await overlay.UpdatePositioningAsync(Positioning.Bottom, ct);
                    await Task.WhenAll(overlay.ShowOverlay(cargo.Owner, Vector3.Zero, MaskSize.Ship, ct), overlay.ShowDialogue(ct));
                    await overlay.DisplayDialogueText("tutorial_mission1stage2_3", false, ct);
                    await Frames.Delay(2f, cancellation: ct);
                    await overlay.HideOverlay(ct);
                    await Frames.WaitUntil(() => IsGone(pooled), ct);
                    await overlay.HideDialogue(ct);
                }
            }
        }

        // Block C: the opening groups are fought out.
        using (await AfterWave(3, ct))
        {
            await WaitUntilEnemiesDefeatedAsync(ct);
        }

        // Blocks D and E: the later cargo ships stay in view until dealt with.
        foreach (var wave in new[] { 4, 8 })
        {
            using (await AfterWave(wave, ct))
            {
                var cargo = FindCargoShip();
                using (KeepShipOnScreenGuard(cargo))
                {
                    var pooled = cargo.GetComponentInParent<Vellmar.Pooling.PooledBehaviour>() ?? cargo;
                    await Frames.WaitUntil(() => IsGone(pooled), ct);
                }
            }
        }

        // Slow motion stays off from the formation's announcement until the bomb has gone off, whatever ends the lesson.
        IDisposable? slowMotion = null;
        try
        {
            // Block F: before the formation, the ship is flown into place and its guns go quiet for the rest of the mission.
            using (await BeforeWave(9, ct))
            {
                await WaitUntilEnemiesDefeatedAsync(ct);
                await overlay.UpdatePositioningAsync(Positioning.Center, ct);
                slowMotion = BlockSlowMotion();
                await overlay.ShowDialogue(ct);
                await overlay.DisplayDialogueText("tutorial_mission1stage2_4", true, ct);
                var playerObject = GetTutorialObject(ID.Tutorial.InGamePlayer) ?? throw MissingObject(ID.Tutorial.InGamePlayer);
                playerObject.GetComponent<Player.Player>()?.StopShooting();
                var mover = playerObject.GetComponentInChildren<PlayerMover>() ?? throw MissingObject(ID.Tutorial.InGamePlayer);
                mover.StopMoving();
                await Task.WhenAll(mover.MoveTo(BombPosition), overlay.DisplayDialogueText("tutorial_mission1stage2_5", false, ct));
            }

            // Block G: a bomb for the formation.
            using (await AfterWave(9, ct))
            {
                var playerObject = GetTutorialObject(ID.Tutorial.InGamePlayer) ?? throw MissingObject(ID.Tutorial.InGamePlayer);
                var mover = playerObject.GetComponentInChildren<PlayerMover>() ?? throw MissingObject(ID.Tutorial.InGamePlayer);
                var button = RequireTutorialComponent<RectTransform>(ID.Tutorial.SpecialWeaponUI);
                var bomb = FindBombModule();
                await Task.WhenAll(GiftTemporaryAmmunitionToPlayer(bomb), overlay.DisplayDialogueText("tutorial_mission1stage2_6", true, ct));
                await Task.WhenAll(
                    overlay.ShowOverlay(button, false, ct),
                    overlay.DisplayDialogueText("tutorial_mission1stage2_7", false, ct),
                    Frames.WaitUntil(() => bomb.Uses.CurrentValue == 1, ct));
                await Task.WhenAll(overlay.HideOverlay(ct), overlay.HideDialogue(ct));
                slowMotion.Dispose();
                slowMotion = null;
                await WaitUntilEnemiesDefeatedAsync(ct);
                mover.StartMoving();
                await Frames.Delay(1f, cancellation: ct);
                await overlay.ShowDialogue(ct);
                await overlay.DisplayDialogueText("tutorial_mission1stage2_8", true, ct);
                await overlay.DisplayDialogueText("tutorial_mission1stage2_9", true, ct);
                await overlay.HideDialogue(ct);
            }
        }
        finally
        {
            slowMotion?.Dispose();
        }

        // After the mission: on to the galaxy screen.
        await Frames.WaitUntil(() => MainMenuScreenManager.Instance is { } menu && string.Equals(menu.CurrentScreenId, ID.MenuScreen.Galaxy, StringComparison.Ordinal), ct);
    }

    /// <summary>The first special-weapon module of the loaded scenes that fires bombs.</summary>
    private static ActionModule FindBombModule()
    {
        foreach (var module in SceneManager.FindAll<ActionModule>())
        {
            if (module.IsInitialized && module.SpecialParameters.ActionModuleType == ActionModuleType.Bomb) return module;
        }
        throw new InvalidOperationException("The player ship has no bomb module.");
    }

    /// <summary>The first live cargo ship of the level controller's spawns.</summary>
    private static EnemyShipMesh FindCargoShip()
    {
        var level = LevelController.Instance ?? throw new InvalidOperationException("The mission has no level controller.");
        foreach (var mesh in level.CurrentSpawns)
        {
            if (string.Equals(mesh.ID, ID.Enemy.Cargo, StringComparison.Ordinal)) return mesh;
        }
        throw new InvalidOperationException("The cargo wave has no cargo ship.");
    }

    /// <summary>Shown once per profile when the ship is destroyed early in the tutorial; its caller never cancels it.</summary>
    public async Task WarnOfShipDestruction(CancellationToken ct = default)
    {
        if (HasWarnedOfShipDestruction) return;
        var overlay = Overlay;
        await overlay.ShowDialogue(ct);
        await overlay.DisplayDialogueText("tutorial_warnShipDestruction_1", true, ct);
        await overlay.DisplayDialogueText("tutorial_warnShipDestruction_2", true, ct);
        await overlay.HideDialogue(ct);
        HasWarnedOfShipDestruction = true;
    }

    /// <summary>A short lesson nothing starts yet.</summary>
    public async Task InGameInsuranceTutorial(CancellationToken ct)
    {
        var overlay = Overlay;
        await overlay.UpdatePositioningAsync(Positioning.Center, ct);
        await overlay.ShowDialogue(ct);
        await overlay.DisplayDialogueText("Your ship has taken critical damage!", true, ct);
        await overlay.DisplayDialogueText("Here you can view all your ships and change their equipment.", true, ct);
    }
}
