using Drom.Weapons;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>The VIP levels; the array index is the level, and level 0 needs no points.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class VIPConfigData
{
    [JsonProperty("levels")]
    private List<VIPLevelConfigData> _vipLevels;

    public VIPConfigData(List<VIPLevelConfigData> levels)
    {
        _vipLevels = levels;
    }

    public List<VIPLevelConfigData> VIPLevels => _vipLevels;

    public static VIPConfigData GetDefault()
    {
        static Dictionary<string, int> Transition() => new() { [AdConfigData.AdTransition] = 1 };
        static Dictionary<string, int> Continue() => new() { [AdConfigData.AdContinue] = 1 };
        static Dictionary<string, int> None() => new();
        static WeaponModifier Weapon5() => new(0.05f, 0.05f, 0.05f, 0.05f);

        return new VIPConfigData(
        [
            new VIPLevelConfigData(0, 2, 1f, None(), None(), ArmorModifier.EmptyOffSet, WeaponModifier.EmptyOffSet, 0),
            new VIPLevelConfigData(1500, 3, 1f, Transition(), None(), ArmorModifier.EmptyOffSet, WeaponModifier.EmptyOffSet, 2),
            new VIPLevelConfigData(7500, 3, 2f, Transition(), None(), ArmorModifier.EmptyOffSet, WeaponModifier.EmptyOffSet, 2),
            new VIPLevelConfigData(20000, 4, 2f, Transition(), None(), ArmorModifier.EmptyOffSet, Weapon5(), 2),
            new VIPLevelConfigData(50000, 4, 2f, Transition(), Continue(), ArmorModifier.EmptyOffSet, Weapon5(), 2),
            // The largest int: at the top level parallel repairs have no practical limit.
            new VIPLevelConfigData(150000, int.MaxValue, 2f, Transition(), Continue(), new ArmorModifier(0.05f, 0.05f, 0.05f, 0.05f), Weapon5(), 2),
        ]);
    }
}

/// <summary>What one VIP level grants.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class VIPLevelConfigData
{
    [JsonProperty("pts")]
    private int _pointsNeeded;

    [JsonProperty("repSlots")]
    private int _totalRepairSlots;

    [JsonProperty("bfmlt")]
    private float _buffMultiplier;

    [JsonProperty("charges_day")]
    private Dictionary<string, int> _adExtraChargesPerDay = null!;

    [JsonProperty("charges_inst")]
    private Dictionary<string, int> _adExtraChargesPerInstance = null!;

    [JsonProperty("arm")]
    private ArmorModifier _armorBoni = null!;

    [JsonProperty("weap")]
    private WeaponModifier _weaponBoni = null!;

    [JsonProperty("numberofrewards")]
    private int _numberOfRewards;

    private VIPLevelConfigData()
    {
    }

    public VIPLevelConfigData(
        int pointsNeeded,
        int totalRepairSlots,
        float buffMultiplier,
        Dictionary<string, int> adExtraChargesPerDay,
        Dictionary<string, int> adExtraChargesPerInstance,
        ArmorModifier armorBoni,
        WeaponModifier weaponBoni,
        int numberOfRewards)
    {
        _pointsNeeded = pointsNeeded;
        _totalRepairSlots = totalRepairSlots;
        _buffMultiplier = buffMultiplier;
        _adExtraChargesPerDay = adExtraChargesPerDay;
        _adExtraChargesPerInstance = adExtraChargesPerInstance;
        _armorBoni = armorBoni;
        _weaponBoni = weaponBoni;
        _numberOfRewards = numberOfRewards;
    }

    public int PointsNeeded => _pointsNeeded;

    public int TotalRepairSlots => _totalRepairSlots;

    public float BuffMultiplier => _buffMultiplier;

    public Dictionary<string, int> AdExtraChargesPerDay => _adExtraChargesPerDay;

    public Dictionary<string, int> AdExtraChargesPerInstance => _adExtraChargesPerInstance;

    public ArmorModifier ArmorBoni => _armorBoni;

    public WeaponModifier WeaponBoni => _weaponBoni;

    public int NumberOfRewards => _numberOfRewards;
}
