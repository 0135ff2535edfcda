using Drom.Config;
using Drom.Main;
using Drom.Util;
using Zephrane.Engine;

namespace Drom.Movement;

// Least version for the mission run's preload and wave spawn; the enemies issue completes it.
public abstract class Group : Behaviour
{
    public List<EnemyShipGroupData> EnemyShipGroupDatas { get; set; } = new();

    public IRandom? Random { get; set; }

    public int ShipDifficulty { get; set; }

    public bool IsAborted { get; set; }

    public GroupTag GroupTag { get; set; }

    public virtual Task LoadGroupAsync(StagePreloadData preloadData) => Task.CompletedTask;

    public virtual Task StartGroupAsync() => Task.CompletedTask;
}
