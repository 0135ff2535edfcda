using Drom.Config;

namespace Drom.Movement;

/// <summary>The boss wave of a mission.</summary>
public sealed class BossCreationData
{
    public List<EnemyShipGroupData> EnemyShipGroupData = new();

    public BossConfigData BossConfig = null!;

    public string GroupID = null!;

    public string Bossname = null!;

    /// <summary>Drawn from the mission's source when the wave is built; the fight seeds itself elsewhere.</summary>
    public int Bossseed;
}
