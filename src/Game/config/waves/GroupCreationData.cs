using Drom.Config;

namespace Drom.Movement;

/// <summary>One wave of a mission: its group template, ships and the screen regions it occupies. Rebuilt from the mission seed, never saved.</summary>
public sealed class GroupCreationData
{
    public List<EnemyShipGroupData> EnemyShipGroupData = new();

    public string GroupID = null!;

    /// <summary>Seconds after the wave has finished spawning before the next one may spawn.</summary>
    public float TimeForNextGroup;

    public GroupTag GroupTag;

    /// <summary>The number of ships drawn for the wave; waves inserted afterwards leave it at 0.</summary>
    public int NumberOfShips { get; set; }
}
