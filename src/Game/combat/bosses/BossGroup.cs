using System.Numerics;
using Drom.Enemy;
using Drom.Galaxy;
using Drom.Main;
using Drom.Util;
using Zephrane.Engine;

namespace Drom.Movement;

/// <summary>The boss wave: creates the boss from its template during the preload and starts it when the fight begins.</summary>
public sealed class BossGroup : Group
{
    /// <summary>In reference-screen units.</summary>
    public Vector3 SpawnPoint;

    public BossShipModel? Boss { get; private set; }

    public override async Task CreateGroupAsync(StagePreloadData stagePreloadData)
    {
        if (EnemyShipGroupDatas.Count > 0 && !IsAborted)
        {
            var record = EnemyShipGroupDatas[0];
            var assets = AssetManager.Instance ?? throw new InvalidOperationException("No asset catalogue is loaded.");
            var boss = await assets.GetBossShipTemplateInstanceAsync(record.EnemyMeshID, EnemyParent);
            await Frames.NextFrame(FramePoint.Update);
            var mission = MissionsManager.Instance?.SelectedMission;
            var value = mission?.Planet?.PlanetConfigData.EnemyValue ?? ShipDifficulty;
            var seed = mission?.PreviewData.PostPreviewSeed ?? 0;
            boss.Initialize(record.EnemyShipID, value, seed, ShipFormationValue);
            boss.BossStageHandler.CollectPreloads(stagePreloadData);
            var m = CombatField.PositionMultiplier;
            boss.Transform.Position = new Vector3(SpawnPoint.X * m.X, SpawnPoint.Y * m.Y, 0f);
            Boss = boss;
            LoadedModels.Add(boss);
            boss.Owner.SetActive(false);
            if (FrameTimeSentinel.Instance is { } sentinel) await sentinel.EnsureSmoothFrameTime(FramePoint.Update);
            if (EnemyShipGroupDatas.Count > 1 && !IsAborted) Log.Warning(SingleShipGroup.IdleWarning, this);
        }
        await EndCreationAsync();
    }

    public override async Task ActivateModels()
    {
        if (Boss is { } boss)
        {
            boss.Owner.SetActive(true);
            boss.Activate();
            LevelController.Instance?.SubscribeBossAgent(boss);
        }
        await Frames.NextFrame(FramePoint.Update, DestroyToken);
        DestroyGroup();
    }
}
