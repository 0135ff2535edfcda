/*
 * Carries a boss from setup to removal through a chain of callbacks, each arranged by the step
 * before it. Initialize fills the data, hides the core and parks the drops out of sight; Activate
 * then starts the stage handler. When that handler raises OnAllStagesFinished, a delayed call
 * exposes the core, and only then does the core's health count. Health reaching zero releases the
 * parked drops and schedules the removal. Initialize has to run before Activate, because the stage
 * handler works from the same BossShipData and its ending is only heard once subscribed.
 */
using System.Numerics;
using Drom.Enemy.Collectable;
using Drom.Main;
using Drom.Movement;
using Drom.SaveLoad;
using Drom.UI.Worldspace;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Enemy;

/// <summary>
/// The boss: sets up its fight data, prepares its drops, starts its stages on activation and plays the ending
/// (weapons destroyed, vulnerable core, death with the drops released, removal).
/// </summary>
public sealed class BossShipModel : Behaviour, IModel
{
    public const string WeaponsDestroyed = "WeaponsDestroyed";
    public const string Die = "Die";
    public const string PointsCollectableId = "Collectable_Points";
    /// <summary>
    /// Drops wait here, inactive, from PrepareDrops until the boss dies and they are moved to its
    /// position.
    /// </summary>
    public static readonly Vector3 ParkedPosition = new(10000f, 10000f, 0f);

    private readonly List<CollectableModel> _collectables = new();
    private readonly List<DamageEffectPlayer> _damageEffectPlayers = new();
    private BossShipData? _bossShipData;
    private BossStageHandler? _bossStageHandler;
    private HealthHandler? _healthHandler;
    private bool _isDead;
    private bool _unsubscribed;

    public SceneObject? ColliderTransform { get; set; }

    public ShipWorldCanvas? ShipWorldCanvas { get; set; }

    public Animator? StageChangeAnimator { get; set; }

    public SceneObject? BossModel { get; set; }

    public SceneObject? BossDamageModel { get; set; }

    /// <summary>
    /// Looked up on first use and then cached. The component must already sit on the boss, whereas
    /// HealthHandler below is added when it is absent.
    /// </summary>
    public BossShipData BossShipData => _bossShipData ??= GetComponent<BossShipData>()!;

    public BossStageHandler BossStageHandler => _bossStageHandler ??= GetComponent<BossStageHandler>()!;

    public HealthHandler HealthHandler => _healthHandler ??= GetComponent<HealthHandler>() ?? Owner.AddComponent<HealthHandler>();

    public IReadOnlyList<CollectableModel> Collectables => _collectables;

    public bool IsDead => _isDead;

    /// <summary>The boss configuration id.</summary>
    public string DataId => BossShipData.DataId;

    /// <summary>Whether a weapon part of the current stage is firing (the boss-rush clock runs only then).</summary>
    public bool IsAnyPartShooting
    {
        // A destroyed part leaves CurrentStageWeapons and the list is emptied when a stage starts,
        // so this is false during a stage animation and after the last part is gone.
        get
        {
            foreach (var slot in BossStageHandler.CurrentStageWeapons)
            {
                if (slot.BossShipWeaponModel.IsFiring) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Derived from the core collider, so it turns true in ExposeCore and false once the death
    /// animation time has passed. Without a collider it is false.
    /// </summary>
    public bool IsVulnerable => ColliderTransform?.ActiveSelf ?? false;

    public SceneObject GetGameObject() => Owner;

    public void Initialize(string id, int value, int seed, float formationValue)
    {
        ColliderTransform?.SetActive(false);
        ShipWorldCanvas?.Owner.SetActive(false);
        BossShipData.Initialize(id, value, seed, formationValue);
        // Removed again when the event fires, or in OnDestroy if the fight never gets that far.
        BossStageHandler.OnAllStagesFinished += BossStageHandler_OnAllStagesFinished;
        PrepareDrops();
        _damageEffectPlayers.Clear();
        if (BossDamageModel is not null)
        {
            foreach (var renderer in BossDamageModel.GetComponentsInChildren<MeshRenderer>(true)) _damageEffectPlayers.Add(new DamageEffectPlayer(renderer));
        }
        // The model stays hidden until Activate.
        BossModel?.SetActive(false);
        _isDead = false;
    }

    /// <summary>
    /// Creates the drops ahead of time so that death only has to move and activate them. Without a
    /// template the boss simply has no drops.
    /// </summary>
    private void PrepareDrops()
    {
        var template = AssetManager.Instance?.GetCollectableTemplate?.Get<CollectableModel>();
        if (template is null) return;
        var data = BossShipData;
        var parent = LevelController.Instance?.CollectableParent;
        for (var i = 0; i < data.NumberofDrops; i++)
        {
            var angle = EngineRandom.Range(0f, 360f);
            // Scales each drop's speed so the drops do not fly out evenly: with a row speed of 2
            // they get between 1 and 3. A missing row counts as speed 1.
            var factor = EngineRandom.Range(0.5f, 1.5f);
            var drop = template.Owner.Origin!.Instantiate(parent).GetComponent<CollectableModel>()!;
            drop.Initialize(PointsCollectableId, data.PointsPerDrop);
            var mover = drop.Owner.GetOrAddComponent<FloatingMover>();
            mover.Rigidbody2D = drop.RigidBody;
            var row = drop.CollectableData.BaseData;
            mover.Initialize(angle, factor * (row?.Speed ?? 1f), row?.FloatDuration ?? 1f, 1f);
            drop.Transform.Position = ParkedPosition;
            drop.Owner.SetActive(false);
            _collectables.Add(drop);
        }
    }

    public void Activate()
    {
        // Runs before the model is shown, so the first stage has already hidden the weapon slots
        // when the boss appears.
        BossStageHandler.Initialize();
        BossModel?.SetActive(true);
    }

    private void BossStageHandler_OnAllStagesFinished()
    {
        BossStageHandler.OnAllStagesFinished -= BossStageHandler_OnAllStagesFinished;
        StageChangeAnimator?.SetBool(WeaponsDestroyed, true);
        // The core stays untouchable while the weapons-destroyed animation plays.
        this.ActionAfterSeconds(ExposeCore, BossShipData.WeaponsDestroyedAnimationDuration);
    }

    private void ExposeCore()
    {
        ColliderTransform?.SetActive(true);
        var health = HealthHandler;
        // The core has plain health only: no shield, no regeneration, no one-hit shield and the
        // default armour.
        health.Initialize(BossShipData.Health, BossShipData.Health, 0f, 0f, 0, Drom.Weapons.ArmorModifier.GetDefault);
        health.OnHealthChanged += HealthHandler_OnHealthChanged;
        if (ShipWorldCanvas is not null)
        {
            ShipWorldCanvas.Owner.SetActive(true);
            BindBar(ShipWorldCanvas, health);
        }
    }

    /// <summary>
    /// Above zero a change only plays the hit effects. At zero or below the death sequence runs,
    /// and the flag and the unsubscription keep it to a single run.
    /// </summary>
    private void HealthHandler_OnHealthChanged(float health, float change)
    {
        if (health > 0f)
        {
            foreach (var player in _damageEffectPlayers) player.Play();
            return;
        }
        if (_isDead) return;
        _isDead = true;
        HealthHandler.OnHealthChanged -= HealthHandler_OnHealthChanged;
        var position = Transform.Position;
        foreach (var drop in _collectables)
        {
            // A drop may have been destroyed since it was parked, so dead ones are skipped.
            if (!drop.IsAlive()) continue;
            drop.Transform.Position = position;
            drop.Owner.SetActive(true);
        }
        StageChangeAnimator?.SetBool(Die, true);
        SaveViewModelManager.CurrentSaveViewModel?.AchievementViewModel.AddDefeatedBosses();
        var die = BossShipData.DieAnimationDuration;
        // Both delays count from the moment of death: with a death animation of 2 seconds the
        // collider goes off after 2 seconds and the boss is destroyed after 5.
        this.ActionAfterSeconds(() => ColliderTransform?.SetActive(false), die);
        this.ActionAfterSeconds(() => Owner.Destroy(), die + 3f);
    }

    /// <summary>Binds a world-space bar to a health handler.</summary>
    internal static void BindBar(ShipWorldCanvas? bar, HealthHandler health) => bar?.Initialize(health);

    protected override void OnDestroy()
    {
        // Reads the cached field instead of the property, so teardown does not start a component
        // lookup.
        if (_bossStageHandler is not null && _bossStageHandler.IsAlive()) _bossStageHandler.OnAllStagesFinished -= BossStageHandler_OnAllStagesFinished;
        if (_unsubscribed) return;
        _unsubscribed = true;
        LevelController.Instance?.UnsubscribeBossAgent(this);
    }
}
