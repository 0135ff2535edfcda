/*
 * Spawns cargo objectives one after another and hands them to the inherited group bookkeeping.
 * CreateGroupAsync takes the object template, the mesh and the configuration entry, joins them on
 * a new object and places it above the field; only then does it announce the mesh through
 * RaiseGroupSpawn and add the objective to LoadedModels. EndCreationAsync closes the run, and
 * ActivateModels hands over to the inherited one-per-frame activation.
 */
using System.Numerics;
using Drom.Enemy.StationaryObjective;
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Pellor;
using Zephrane.Engine;

namespace Drom.Movement;

/// <summary>Drops cargo objectives from above the field; each is built from the first record and drifts straight down.</summary>
public sealed class StationaryObjectiveGroup : Group
{
    public const string ObjectiveLayer = "StationaryObjective";

    public float Offset = 2f;

    public override async Task CreateGroupAsync(StagePreloadData stagePreloadData)
    {
        var assets = AssetManager.Instance;
        // The record count sets only how many objectives are made. IsAborted is read before each
        // pass, so an abort during an await still lets the current objective finish.
        for (var i = 0; i < EnemyShipGroupDatas.Count && !IsAborted; i++)
        {
            var template = assets?.GetStationaryObjectiveTemplate ?? throw new InvalidOperationException("The catalogue has no stationary objective template.");
            var first = EnemyShipGroupDatas[0];
            Log.Info(string.Format("Stationary Group: {0} [{1}]", first.EnemyMeshID, ShipDifficulty), this);
            var meshTemplate = await assets.GetEnemyMeshTemplateAsync<EnemyShipMesh>(first.EnemyMeshID, ShipDifficulty);
            var objectiveObject = template.Instantiate(EnemyParent);
            var mesh = meshTemplate.Get<EnemyShipMesh>(objectiveObject.Transform, Vector3.Zero, Quaternion.Identity)
                ?? throw new InvalidOperationException("No mesh could be taken for '" + first.EnemyMeshID + "'.");
            var objective = objectiveObject.GetComponent<StationaryObjectiveModel>()
                ?? throw new InvalidOperationException("The stationary objective template has no StationaryObjectiveModel.");
            Log.Info("Instantiated EnemyShipModel", objective);
            // The null-conditional chain short-circuits, so a missing manager or configuration
            // ends in the same exception as an unknown id.
            var config = ConfigManager.Instance?.ConfigData?.ShipsConfigData.StationaryObjectiveConfigList.Find(o => o.Id == first.EnemyShipID)
                ?? throw new InvalidOperationException("No stationary objective has the id '" + first.EnemyShipID + "'.");
            // Nothing is drawn when the ends are (about) equal.
            var spawnPosition = config.PossibleSpawnPositions.GetRandomValue(Random);
            objectiveObject.GetOrAddComponent<StationaryObjectiveData>().Initialize(config, spawnPosition);
            objective.Initialize(mesh);
            var layer = Layers.NameToLayer(ObjectiveLayer);
            // A negative index is not assigned, so the mesh then keeps the layer it came with.
            if (layer >= 0) mesh.Owner.Layer = layer;
            var mover = objectiveObject.GetOrAddComponent<DirectionalMover>();
            mover.Rigidbody2D = objectiveObject.GetOrAddComponent<Rigidbody2D>();
            mover.AgentSpeed = 1f;
            var field = GameField;
            // The spawn position is a fraction of the field's width: with edges at -4 and 4, 0.25
            // gives x = -2. The depth is the group's own.
            objectiveObject.Transform.Position = new Vector3(Math2D.Lerp(field.Min.X, field.Max.X, spawnPosition), field.Max.Y + Offset, Transform.Position.Z);
            RaiseGroupSpawn(mesh);
            LoadedModels.Add(objective);
            // Not awaited, so the loop goes on without waiting for it to complete.
            DeactivateCreatedShip(objectiveObject).Forget();
            if (Drom.Util.FrameTimeSentinel.Instance is { } sentinel) await sentinel.EnsureSmoothFrameTime(FramePoint.Update);
        }
        await EndCreationAsync();
    }

    public override Task ActivateModels() => ActivateOneFrameEachAsync(register: false);
}
