namespace Drom.Inventory;

public enum EquipmentType
{
    None = 0,
    ShipBonusModule = 1,
    WeaponBonusModule = 2,
    Weapon = 3,
    Special = 4,
}

/// <summary>The kind of a ship slot; the equipment type of the same name fits it, and None fits every slot.</summary>
public enum ShipSlotType
{
    ShipBonus = 0,
    WeaponBonus = 1,
    Weapon = 2,
    Special = 3,
}

public enum ConsumableType
{
    None = 0,
    Repair = 1,
    Bonus = 2,
}
