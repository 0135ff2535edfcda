using System.Numerics;
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Drom.Util;
using Pellor;
using Zephrane.Engine;

namespace Drom.Movement;

/// <summary>What a group spawns: an enemy ship, a boss, a cargo objective or a drop.</summary>
public interface IModel
{
    SceneObject GetGameObject();

    void Activate();
}

/// <summary>The events of a wave spawner, for whoever builds against groups.</summary>
public interface IGroup
{
    event DromDelegate GroupCreationStart;

    event DromDelegate GroupCreationEnd;

    event DromDelegate GroupSpawn;
}

/// <summary>Raised for each ship a group creates.</summary>
public sealed class GroupSpawnArgs : DromEventArgs
{
    public GroupSpawnArgs(EnemyShipMesh enemyMesh) => EnemyMesh = enemyMesh;

    public EnemyShipMesh EnemyMesh { get; }
}

/// <summary>A patrol point: a position and the seconds to hold there.</summary>
public sealed class WayPoints
{
    public WayPoints(Vector2 position, float time)
    {
        Position = position;
        this.time = time;
    }

    public Vector2 Position;

    public float time;

    public Vector3 PositionV3 => new(Position.X, Position.Y, 0f);
}

/// <summary>
/// The spawner of one wave: creates its ships switched off while the stage preloads, and when the wave is due
/// switches them on one after another, hands them to the level and destroys itself. The kinds decide number,
/// placement, mover and pacing.
/// </summary>
public abstract class Group : Behaviour, IGroup
{
    public event DromDelegate? GroupCreationStart;

    public event DromDelegate? GroupCreationEnd;

    public event DromDelegate? GroupSpawn;

    event DromDelegate IGroup.GroupCreationStart
    {
        add => GroupCreationStart += value;
        remove => GroupCreationStart -= value;
    }

    event DromDelegate IGroup.GroupCreationEnd
    {
        add => GroupCreationEnd += value;
        remove => GroupCreationEnd -= value;
    }

    event DromDelegate IGroup.GroupSpawn
    {
        add => GroupSpawn += value;
        remove => GroupSpawn -= value;
    }

    /// <summary>One record per ship, in spawn order; set by the level before loading.</summary>
    public List<EnemyShipGroupData> EnemyShipGroupDatas = new();

    /// <summary>The mission's one seeded source, shared by all its groups in load order.</summary>
    public IRandom Random = null!;

    /// <summary>The planet's enemy value: the mesh variant and the ships' parameter row.</summary>
    public int ShipDifficulty;

    /// <summary>Stops creation before the next ship; activation never reads it.</summary>
    public bool IsAborted;

    public GroupTag GroupTag;

    public EnemyGroupModel? GroupModel { get; private set; }

    public List<EnemyShipMesh> LoadedMeshes { get; } = new();

    public List<IModel> LoadedModels { get; } = new();

    public virtual bool AnimatorActive => false;

    public Bounds2D GameField => CombatField.Playfield;

    public SceneObject? EnemyParent => CombatLevel.EnemyParent;

    public EnemyGroupConfigData? ConfigData => GroupModel?.ConfigData;

    public float ShipFormationValue => ConfigData?.FillValuePerShip ?? 0f;

    protected override void OnCreate()
    {
        GroupModel = Owner.GetComponent<EnemyGroupModel>();
    }

    public async Task LoadGroupAsync(StagePreloadData stagePreloadData)
    {
        RaiseGroupCreationStart();
        await CreateGroupAsync(stagePreloadData);
    }

    public virtual Task CreateGroupAsync(StagePreloadData stagePreloadData) => Task.CompletedTask;

    public async Task StartGroupAsync()
    {
        await ActivateModels();
    }

    public virtual Task ActivateModels() => Task.CompletedTask;

    /// <summary>Switches the created ship off before the call returns.</summary>
    public Task DeactivateCreatedShip(SceneObject ship)
    {
        ship.SetActive(false);
        return Task.CompletedTask;
    }

    protected void RaiseGroupCreationStart() => GroupCreationStart?.Invoke(null!);

    protected void RaiseGroupCreationEnd() => GroupCreationEnd?.Invoke(null!);

    protected void RaiseGroupSpawn(EnemyShipMesh mesh)
    {
        var handler = GroupSpawn;
        if (handler is not null) handler(new GroupSpawnArgs(mesh));
    }

    /// <summary>
    /// Steps 2 to 5 of creating a ship: the ship template under <paramref name="parent"/>, a pooled mesh of the
    /// record's variant under it, and the ship's initialisation.
    /// </summary>
    protected async Task<EnemyShipModel> CreateShipAsync(EnemyShipGroupData record, SceneObject? parent, string? powerUpId,
        StagePreloadData? stagePreloadData, bool animatorActive, string? logLine = null)
    {
        var assets = AssetManager.Instance ?? throw new InvalidOperationException("No asset catalogue is loaded.");
        var template = assets.GetEnemyShipTemplate ?? throw new InvalidOperationException("The catalogue has no enemy ship template.");
        var meshTemplate = await assets.GetEnemyMeshTemplateAsync<EnemyShipMesh>(record.EnemyMeshID, ShipDifficulty);
        var shipObject = template.Instantiate(parent);
        var model = shipObject.GetComponent<EnemyShipModel>()
            ?? throw new InvalidOperationException("The enemy ship template has no EnemyShipModel.");
        var mesh = meshTemplate.Get<EnemyShipMesh>(shipObject.Transform, Vector3.Zero, Quaternion.Identity)
            ?? throw new InvalidOperationException("No mesh could be taken for '" + record.EnemyMeshID + "'.");
        if (logLine is not null) Log.Info(logLine, model);
        await model.Initialize(record.EnemyShipID, ShipDifficulty, mesh, powerUpId, record.WeaponType, ShipFormationValue, GroupTag,
            animatorActive, stagePreloadData);
        return model;
    }

    public const string MissingShipWarning = "No enemy mesh '{0}' or ship data '{1}' for a ship of group {2}; the ship is left out.";

    /// <summary>
    /// Whether the record names a mesh variant and ship data that exist. The generator may put kinds without a
    /// mesh of their own (the bosses) into groups that take any kind; such ships are left out with a warning,
    /// so the rest of the wave and the mission still load.
    /// </summary>
    protected bool CanCreate(EnemyShipGroupData record)
    {
        var key = AssetManager.EnemyMeshKey(record.EnemyMeshID ?? string.Empty, ShipDifficulty);
        var assets = AssetManager.Instance;
        var hasMesh = assets is not null && assets.Content.EnemyShipMeshRefs.Exists(r => r.Id == key);
        var hasData = ConfigManager.Instance?.ConfigData?.ShipsConfigData.EnemyShipConfigList.Exists(d => d.Id == record.EnemyShipID) ?? false;
        if (hasMesh && hasData) return true;
        Log.Warning(string.Format(MissingShipWarning, record.EnemyMeshID, record.EnemyShipID, Owner.Name), this);
        return false;
    }

    /// <summary>Steps 7 to 9 after placement: spawn event, lists, park, frame pacing.</summary>
    protected async Task FinishShipAsync(IModel model, EnemyShipMesh? mesh)
    {
        if (mesh is not null) RaiseGroupSpawn(mesh);
        LoadedModels.Add(model);
        if (mesh is not null) LoadedMeshes.Add(mesh);
        DeactivateCreatedShip(model.GetGameObject()).Forget();
        if (FrameTimeSentinel.Instance is { } sentinel) await sentinel.EnsureSmoothFrameTime(FramePoint.Update);
    }

    protected async Task EndCreationAsync()
    {
        await Frames.NextFrame(FramePoint.Update);
        RaiseGroupCreationEnd();
    }

    /// <summary>Switches a created ship on and starts it.</summary>
    protected static void ActivateModel(IModel model, bool register)
    {
        model.GetGameObject().SetActive(true);
        model.Activate();
        if (register && model is EnemyShipModel ship) CombatLevel.SubscribeModel(ship);
    }

    /// <summary>The one-frame-per-ship activation of most kinds.</summary>
    protected async Task ActivateOneFrameEachAsync(bool register)
    {
        var token = DestroyToken;
        foreach (var model in LoadedModels)
        {
            ActivateModel(model, register);
            await Frames.NextFrame(FramePoint.Update, token);
        }
        DestroyGroup();
    }

    /// <summary>
    /// Activation of the directional and curve kinds: after each ship but the last, t·3/v seconds of game time,
    /// v being the first ship's speed; a speed of 0 or less gives no pause. The pause is drawn for every ship,
    /// and once more for each of the <paramref name="leftOut"/> ships the wave could not create, so a seeded pause
    /// makes the same draws either way and the mission's later waves stay the same.
    /// </summary>
    protected async Task ActivateWithEntryPauseAsync(List<IModel> models, Func<float> pause, int leftOut = 0)
    {
        var token = DestroyToken;
        var firstSpeed = models.Count > 0 && models[0] is EnemyShipModel first ? first.EnemyShipData.Speed : 0f;
        for (var i = 0; i < models.Count; i++)
        {
            ActivateModel(models[i], register: true);
            var t = pause();
            if (firstSpeed <= 0f || i == models.Count - 1) continue;
            var wait = t * 3f / firstSpeed;
            if (wait > 0f) await Frames.Delay(wait, false, token);
        }
        for (var i = 0; i < leftOut; i++) pause();
        DestroyGroup();
    }

    /// <summary>A point given in reference-screen units, scaled by the camera bounds' position multiplier.</summary>
    protected static Vector3 Scaled(Vector3 point, float z)
    {
        var m = CombatField.PositionMultiplier;
        return new Vector3(point.X * m.X, point.Y * m.Y, z);
    }

    protected static void Place(EnemyShipModel model, Vector3 position) => model.Transform.Position = position;

    protected static T GiveMover<T>(EnemyShipModel model, float speed) where T : AgentMover, new()
    {
        var mover = model.Owner.GetOrAddComponent<T>();
        mover.Rigidbody2D = model.RigidBody;
        mover.AgentSpeed = speed;
        return mover;
    }

    /// <summary>Stops the group's routines and destroys its object; the ships live under the enemy parent.</summary>
    public void DestroyGroup()
    {
        StopAllRoutines();
        if (Owner.IsAlive()) Owner.Destroy();
    }
}
