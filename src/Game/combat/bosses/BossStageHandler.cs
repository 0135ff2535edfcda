/*
 * Steps a boss through its stages, and through a cycle of states within each stage. Initialize
 * starts the first stage; after the stage animation InitializeWeapons mounts the parts and enters
 * the first state. OnUpdate then calls Exit whenever the state's time is up, which picks a
 * connected state while parts remain, and otherwise moves to the next stage or the end movement.
 * Destroyed parts report back through EnemyShipModel_OnDestroyEvent, and the shrinking
 * _currentStageWeapons list decides when a stage is over.
 */
using Drom.Config;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Enemy;

/// <summary>
/// Runs a boss fight's stages: mounts each stage's weapon parts after its animation, plays the stage's state
/// machine (movement, rotation, firing parts, immunity, weighted exits among connected states) and, once the
/// last stage's parts are gone, takes up the end movement and reports it.
/// </summary>
public sealed partial class BossStageHandler : Behaviour
{
    public const string InterruptedTrigger = "IsInterrupted";
    public const string XDirParameter = "XDir";

    private readonly List<BossWeaponSlotData> _currentStageWeapons = new();
    private readonly List<BossState> _currentStageStates = new();
    private readonly List<BossState> _candidates = new();
    /// <summary>
    /// State changes requested while the follower mover was still moving, kept in order until
    /// OnUpdate carries them out.
    /// </summary>
    private readonly List<BossState> _deferredEntries = new();
    private BossShipData? _bossShipData;
    private BossState? _currentState;
    private int _currentStage;
    /// <summary>
    /// Holds the index of the last stage, not the count: 2 for three stages, and -1 for none.
    /// </summary>
    private int _numberOfStages;
    /// <summary>
    /// A point in GameTime.Time, not a remaining duration.
    /// </summary>
    private float _timeToNextState;
    private bool _isInitialized;
    private bool _isInStageTransition;
    private bool _allStagesFinished;

    /// <summary>Raised once, when the last stage's parts are all gone.</summary>
    public event Action? OnAllStagesFinished;

    public BossShipData BossShipData
    {
        get => _bossShipData ??= GetComponent<BossShipData>()!;
        set => _bossShipData = value;
    }

    public Animator? StageChangeAnimator { get; set; }

    public Animator? InterruptionAnimator { get; set; }

    public Rigidbody2D? RigidBody2D { get; set; }

    public EnemyWeaponBossLaser? EnemyWeaponBossLaser { get; set; }

    /// <summary>Draws an exit value in [0, total]; the engine's shared generator unless a test sets it.</summary>
    public Func<float, float> DrawExit { get; set; } = total => EngineRandom.Range(0f, total);

    /// <summary>
    /// Null when the index lies beyond the configured stages, as in a fight without any.
    /// </summary>
    public BossStageConfigData? GetCurrentStage =>
        _currentStage < BossShipData.BossStageConfigDatas.Count ? BossShipData.BossStageConfigDatas[_currentStage] : null;

    public List<BossWeaponSlotData> CurrentStageWeapons => _currentStageWeapons;

    public BossState? CurrentState => _currentState;

    public int CurrentStageIndex => _currentStage;

    public bool IsInStageTransition => _isInStageTransition;

    public bool AllStagesFinished => _allStagesFinished;

    public void Initialize()
    {
        _currentStage = 0;
        // With no stages this is -1, so the first Exit finds 0 >= -1 and goes straight to the end
        // movement.
        _numberOfStages = BossShipData.BossStageConfigDatas.Count - 1;
        _allStagesFinished = false;
        StartNextStage();
        _isInitialized = true;
    }

    private void StartNextStage()
    {
        // Blocks Exit until InitializeWeapons has run. Otherwise the emptied weapon list would
        // look like a finished stage during the animation.
        _isInStageTransition = true;
        var stage = GetCurrentStage;
        _currentStageStates.Clear();
        _currentStageWeapons.Clear();
        if (stage is null)
        {
            // A fight without stages has nothing to destroy: it ends at once.
            _isInStageTransition = false;
            return;
        }
        if (!string.IsNullOrEmpty(stage.AnimationParameter)) StageChangeAnimator?.SetBool(stage.AnimationParameter, true);
        // Hides the whole set of slots; InitializeWeapons switches on only those the new stage
        // names.
        foreach (var slot in BossShipData.WeaponSlots) slot.BossShipWeaponModel.Owner.SetActive(false);
        this.ActionAfterSeconds(InitializeWeapons, stage.AnimationDuration);
    }

    private void InitializeWeapons()
    {
        var data = BossShipData;
        var stage = GetCurrentStage!;
        var stageWeaponId = data.GetStageWeaponId(_currentStage);
        // Read once ahead of the loop, so the parts of a stage share one weapon type.
        var weaponType = data.WeightedWeaponType;
        foreach (var part in stage.BossPartConfigDatas)
        {
            var slot = FindSlot(part.SlotId);
            if (slot is null)
            {
                Log.Error("The boss has no weapon slot '" + part.SlotId + "'.", this);
                // An unknown slot is logged and left out of the list, so the stage does not wait
                // for its destruction.
                continue;
            }
            slot.BossShipWeaponModel.Owner.SetActive(true);
            slot.BossShipWeaponModel.Initialize(part.ShipDataId, data.Value, stageWeaponId, data.FormationValue, part.PowerupId, weaponType);
            // Attached at each mount and detached when the part is destroyed, so a slot used in
            // several stages reports once per stage.
            slot.BossShipWeaponModel.OnDestroyEvent += EnemyShipModel_OnDestroyEvent;
            _currentStageWeapons.Add(slot);
        }
        if (!string.IsNullOrEmpty(stage.MineWeaponId)) MountMineWeapon(stage.MineWeaponId, stageWeaponId);
        if (!string.IsNullOrEmpty(stage.LaserWeaponId) && EnemyWeaponBossLaser is not null)
        {
            EnemyWeaponBossLaser.Initialize(stage.LaserWeaponId, data.Value, stageWeaponId, data.FormationValue);
            EnemyWeaponBossLaser.StartShooting();
        }
        var states = data.BossStatesConfigData(stage.BossStatesId);
        if (states is not null)
        {
            foreach (var state in states.BossStateConfigDatas) _currentStageStates.Add(new BossState(state));
        }
        // The first configured state opens the stage; it may be deferred like any other.
        if (_currentStageStates.Count > 0) Enter(_currentStageStates[0]);
        _isInStageTransition = false;
    }

    private BossWeaponSlotData? FindSlot(string slotId)
    {
        foreach (var slot in BossShipData.WeaponSlots)
        {
            if (string.Equals(slot.SlotId, slotId, StringComparison.Ordinal)) return slot;
        }
        return null;
    }

    protected override void OnUpdate()
    {
        // Deferred states are applied before the time check, so Exit sees the timer they set.
        if (_deferredEntries.Count > 0 && !IsFollowerMoving())
        {
            // Carried out in the order they were made; the last one decides the state.
            for (var i = 0; i < _deferredEntries.Count; i++) EnterAction(_deferredEntries[i]);
            _deferredEntries.Clear();
        }
        if (_isInitialized && !_isInStageTransition && !_allStagesFinished && GameTime.Time >= _timeToNextState) Exit();
    }

    /// <summary>
    /// Called once the state's time is up. Remaining parts mean a new state; none means the stage
    /// is over.
    /// </summary>
    private void Exit()
    {
        if (_currentStageWeapons.Count > 0)
        {
            // Without a current state or any candidate the timer stays expired, so this is tried
            // again on the next update while the boss keeps its present behaviour.
            if (_currentState is null) return;
            var total = BossState.CollectCandidates(_currentState, _currentStageStates, _currentStageWeapons, _candidates);
            if (_candidates.Count == 0) return;
            var next = BossState.Pick(_candidates, DrawExit(total));
            if (next is not null) Enter(next);
            return;
        }
        // Mine and laser stop only here, so they keep firing until the last part is gone.
        StopStageWeapons();
        // With three stages the limit is 2: stages 0 and 1 lead on to the next one, and stage 2
        // ends the fight.
        if (_currentStage >= _numberOfStages)
        {
            // Once: re-applying a path, patrol, evasion or follow movement every frame would restart it every frame.
            _allStagesFinished = true;
            var data = BossShipData;
            ChangeMovement(data.EndMovementType, data.EndMovementId, 1f);
            OnAllStagesFinished?.Invoke();
            return;
        }
        _currentStage++;
        StartNextStage();
    }

    /// <summary>
    /// Applies a state at once, or queues it while the follower is moving. Until then the old
    /// state, its weapons and its timer stay in force.
    /// </summary>
    private void Enter(BossState state)
    {
        if (IsFollowerMoving())
        {
            _deferredEntries.Add(state);
            return;
        }
        EnterAction(state);
    }

    private void EnterAction(BossState state)
    {
        _currentState = state;
        ChangeMovement(state.MovementType, state.MovementId, state.MovementSpeed);
        ChangeRotation(state.RotationType);
        // Weapons of the new state are started before the others are stopped. One that belongs to
        // both states keeps firing without a restart, because StartWeapon ignores a firing part.
        foreach (var id in state.WeaponIds)
        {
            foreach (var slot in _currentStageWeapons)
            {
                if (string.Equals(slot.SlotId, id, StringComparison.Ordinal)) slot.BossShipWeaponModel.StartWeapon();
            }
        }
        foreach (var slot in _currentStageWeapons)
        {
            if (!state.WeaponIds.Contains(slot.SlotId)) slot.BossShipWeaponModel.StopWeapon();
        }
        // Covers each remaining part, so leaving an immune state makes them hittable again.
        foreach (var slot in _currentStageWeapons) slot.BossShipWeaponModel.SetHittable(!state.IsImmune);
        // Counted from the actual entry, so a deferred state still gets its full time: entered at
        // 12 with a duration of 4, it can end from 16 on.
        _timeToNextState = GameTime.Time + state.Duration;
    }

    internal void EnemyShipModel_OnDestroyEvent(BossShipWeaponModel part)
    {
        // The part can be mounted again in a later stage, which attaches this handler anew.
        part.OnDestroyEvent -= EnemyShipModel_OnDestroyEvent;
        for (var i = 0; i < _currentStageWeapons.Count; i++)
        {
            if (ReferenceEquals(_currentStageWeapons[i].BossShipWeaponModel, part))
            {
                _currentStageWeapons.RemoveAt(i);
                break;
            }
        }
        var stage = GetCurrentStage;
        // The slot is already off the list here, so the interruption state acts only on the
        // surviving parts.
        if (stage is not null && stage.CanBeInterrupted && _currentState is not null)
        {
            InterruptionAnimator?.SetTrigger(InterruptedTrigger);
            Enter(BossState.Interruption(_currentState));
        }
        // Placed after the interruption because entering a state sets the timer. Zero makes the
        // next update end the stage without waiting for the state to run out, which applies only
        // to bosses with a laser.
        if (_currentStageWeapons.Count == 0 && EnemyWeaponBossLaser is not null) _timeToNextState = 0f;
    }

    protected override void OnDestroy()
    {
        foreach (var slot in _currentStageWeapons)
        {
            // Covers parts still listed when the handler goes, so they do not call back into it.
            if (slot.BossShipWeaponModel.IsAlive()) slot.BossShipWeaponModel.OnDestroyEvent -= EnemyShipModel_OnDestroyEvent;
        }
    }
}
