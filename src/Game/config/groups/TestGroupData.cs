using Drom.Movement;
using Zephrane.Engine;

namespace Drom.Config;

/// <summary>Fixed wave sets for trying out groups by hand; nothing in the game flow uses them.</summary>
public sealed class TestGroupData
{
    public TestGroupData()
    {
        FirstTestGroupCreationData = CreateFirst();

        var second = new List<GroupCreationData>(FirstTestGroupCreationData);
        second.Add(AddData("Long", "Curve", 5, "CurveGroup_LeftToRight", 0f, "Collectable_Overcharge"));
        second.Add(AddData("Long", "Curve", 5, "CurveGroup_RightToLeft", 0f, ""));
        SecondTestGroupCreationData = [.. second.OrderBy(_ => Guid.NewGuid())];

        BossTestGroupCreationData = [AddData("Boss1", "Boss1", 1, "BossGroup_Mid", 1f, "")];
    }

    public List<GroupCreationData> FirstTestGroupCreationData { get; }

    public List<GroupCreationData> SecondTestGroupCreationData { get; }

    public List<GroupCreationData> BossTestGroupCreationData { get; }

    /// <summary>A group of identical ships; the one at a random index carries the power-up.</summary>
    public static GroupCreationData AddData(string meshId, string shipId, int numberOfShips, string groupId, float waitTime, string powerupID)
    {
        var powerUpIndex = EngineRandom.Range(0, numberOfShips);
        var ships = new List<EnemyShipGroupData>(numberOfShips);
        for (var i = 0; i < numberOfShips; i++)
        {
            ships.Add(new EnemyShipGroupData
            {
                EnemyMeshID = meshId,
                EnemyShipID = shipId,
                WeaponType = WeaponTypes.Projectile,
                PowerUpID = i == powerUpIndex ? powerupID : "",
            });
        }
        return new GroupCreationData { EnemyShipGroupData = ships, GroupID = groupId, TimeForNextGroup = waitTime };
    }

    public static GroupCreationData Formation() => new()
    {
        GroupID = "FirstFormationWave",
        TimeForNextGroup = 0f,
        EnemyShipGroupData =
        [
            new EnemyShipGroupData { EnemyMeshID = "Formation_1", EnemyShipID = "Formation", PowerUpID = "", WeaponType = WeaponTypes.Projectile },
            new EnemyShipGroupData { EnemyMeshID = "Formation_2", EnemyShipID = "Formation", PowerUpID = "Collectable_Overcharge", WeaponType = WeaponTypes.Projectile },
        ],
    };

    private static List<GroupCreationData> CreateFirst() =>
    [
        AddData("Cargo", "Rescue_1", 1, "Cargo_1", 1f, ""),
        AddData("Normal", "Direction", 5, "DirectionalGroup_LeftSide", 6f, ""),
        AddData("Normal", "Direction", 5, "DirectionalGroup_RightSide", 3f, "Collectable_Overcharge"),
        AddData("SideShooter_Left", "SideShooter_1", 1, "DirectionalGroup_LeftSide", 3f, "Collectable_Health"),
        AddData("SideShooter_Right", "SideShooter_1", 1, "DirectionalGroup_RightSide", 1.5f, ""),
        AddData("Normal", "Direction", 7, "DirectionalGroup_Mid", 1.5f, "Collectable_Overcharge"),
        AddData("SideShooter_Left", "SideShooter_1", 1, "DirectionalGroup_LeftSide", 3f, ""),
        AddData("SideShooter_Right", "SideShooter_1", 1, "DirectionalGroup_RightSide", 3f, "Collectable_Health"),
        AddData("Normal", "Direction", 5, "CurveGroup_LeftAndRight", 4f, "Collectable_Overcharge"),
        AddData("Normal", "Direction", 10, "CurveGroup_LeftDownUp", 2f, "Collectable_Overcharge"),
        AddData("Patrol", "Patrol", 1, "PlayerFollower1", 7f, "Collectable_Health"),
        Formation(),
    ];
}
