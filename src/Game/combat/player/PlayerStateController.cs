/*
 * Sequences the ship's cutscenes by setting an animator parameter and then awaiting WaitForState,
 * so a caller gets control back once the animator has reached the pose. The two bools persist
 * between calls, which makes Ready and Unready, and likewise Leave and Arrive, pairs that undo
 * each other. Shooting, movement, colliders and warp sounds are switched before or after the
 * waits, so their place relative to each await matters. Respawn is the exception: it sets
 * parameters and returns without waiting.
 */
using Drom.Movement;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Audio;

namespace Drom.Player.Animations;

/// <summary>
/// The ship's scripted entrances and exits through its animator: each step completes when layer 0 reaches
/// the named state. Mission start runs PlayStart, Ready; each stage transition Unready, Leave, Arrive, Ready;
/// a survived mission PlayEnd.
/// </summary>
public class PlayerStateController : DependendBehaviour<Animator>, Drom.Main.IPlayerCutscenes
{
    public const string Warp = "WARP";
    public const string WarpCharge = "WARP_CHARGE";

    /// <summary>
    /// These strings have to match the animator's own parameter and state names exactly; a state
    /// name that never occurs would keep WaitForState pending until the component is destroyed.
    /// </summary>
    public static class AnimatorParameters
    {
        public const string TriggerStart = "Start";
        public const string BoolIsReady = "IsReady";
        public const string BoolIsLeaving = "IsLeaving";
        public const string TriggerRespawn = "Respawn";
        public const string StateAbove = "PlayerShipCutscene_ABOVE";
        public const string StatePlayfield = "PlayerShipCutscene_PLAYFIELD";
        public const string StateOut = "PlayerShipCutscene_OUT";
    }

    private static readonly int StartId = AnimatorParameter.Hash(AnimatorParameters.TriggerStart);
    private static readonly int IsReadyId = AnimatorParameter.Hash(AnimatorParameters.BoolIsReady);
    private static readonly int IsLeavingId = AnimatorParameter.Hash(AnimatorParameters.BoolIsLeaving);
    private static readonly int RespawnId = AnimatorParameter.Hash(AnimatorParameters.TriggerRespawn);

    private Player? _player;
    private List<Collider2D>? _colliders;
    private PlayerMover? _playerMover;

    public Animator? Animator => Dependency;

    public Player? Player { get => _player; set => _player = value; }

    /// <summary>
    /// Built on first use and then kept, so Leave and Arrive switch the same set of colliders.
    /// </summary>
    public List<Collider2D> Colliders => _colliders ??= GetComponentsInChildren<Collider2D>(true);

    public PlayerMover? PlayerMover => _playerMover ??= GetComponentInChildren<PlayerMover>(true);

    public async Task PlayStart()
    {
        PlayerMover?.StopMoving();
        Animator?.SetTrigger(StartId);
        await WaitForState(AnimatorParameters.StateAbove);
    }

    public async Task Ready()
    {
        Animator?.SetBool(IsReadyId, true);
        await WaitForState(AnimatorParameters.StatePlayfield);
        // Control is handed over only after the playfield state is reached, so the ship neither
        // fires nor steers during the entrance.
        _player?.StartShooting();
        PlayerMover?.StartMoving();
    }

    public async Task Unready()
    {
        // A failure in here is logged instead of thrown, so PlayEnd still goes on to Leave.
        try
        {
            _player?.StopShooting();
            // The ship is brought to the middle before the ready flag drops, and movement is
            // stopped only after that move has finished.
            if (PlayerMover is { } mover) await mover.MoveToMiddle();
            PlayerMover?.StopMoving();
            Animator?.SetBool(IsReadyId, false);
            await WaitForState(AnimatorParameters.StateAbove);
            PlaySound(WarpCharge);
        }
        catch (Exception e)
        {
            Log.Error("Exception in Unready handled: " + e.Message, this);
        }
    }

    public async Task Leave()
    {
        // Colliders go off before the exit animation begins and stay off until Arrive has seen the
        // ship back above the playfield.
        foreach (var collider in Colliders) collider.Enabled = false;
        Animator?.SetBool(IsLeavingId, true);
        await WaitForState(AnimatorParameters.StateOut);
        PlaySound(Warp);
    }

    public async Task Arrive()
    {
        Animator?.SetBool(IsLeavingId, false);
        await WaitForState(AnimatorParameters.StateAbove);
        foreach (var collider in Colliders) collider.Enabled = true;
    }

    public async Task PlayEnd()
    {
        await Unready();
        await Leave();
    }

    public void Respawn()
    {
        Animator?.SetBool(IsReadyId, true);
        Animator?.SetTrigger(RespawnId);
    }

    /// <summary>Completes when layer 0 is in <paramref name="stateName"/>; ends silently when this component is destroyed.</summary>
    public async Task WaitForState(string stateName)
    {
        // Cancellation through DestroyToken is swallowed, so the caller's code after its await
        // still runs in that case.
        try
        {
            // A missing or dead animator counts as not there yet, so the wait continues instead of
            // failing.
            await Frames.WaitUntil(() => Animator is { } a && a.IsAlive() && a.GetCurrentStateName(0) == stateName, DestroyToken);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void PlaySound(string id) => AudioEventPlayer.Current.Play(id, null, 99, true);
}
