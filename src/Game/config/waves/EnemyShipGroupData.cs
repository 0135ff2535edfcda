using Drom.Config;

namespace Drom.Movement;

/// <summary>One ship of a wave. Generated missions share these records between their ships: change none once made.</summary>
public sealed class EnemyShipGroupData
{
    public string EnemyID = null!;

    public string EnemyShipID = null!;

    public string EnemyMeshID = null!;

    /// <summary>The collectable dropped on death; absent or empty for none.</summary>
    public string? PowerUpID;

    public WeaponTypes WeaponType;
}
