using System.Reflection;
using Newtonsoft.Json;
using Vellmar.Serialization;

namespace Drom.Config;

/// <summary>
/// Checks a configuration tree read from a document for what the game cannot run without: every stored member that is
/// declared non-nullable holds a value (each section, each list the readers walk), and no list entry or dictionary value
/// is null. A document that names such a null, or leaves a section out, would otherwise fail far from the load, in
/// whatever reader touches it first.
/// </summary>
public static class ConfigDataCheck
{
    private static readonly Dictionary<Type, List<(MemberInfo Member, string Name, bool Required)>> Members = new();
    private static readonly NullabilityInfoContext Nullability = new();

    /// <exception cref="InvalidDataException">The tree lacks a section, a list or an entry.</exception>
    public static void Validate(ConfigData? tree)
    {
        if (tree is null) throw new InvalidDataException("The configuration document holds no configuration.");
        StoredTree.Walk(tree, "config", AddMembers, (path, entry) =>
            new InvalidDataException("The configuration is incomplete: " + path + (entry ? " is empty." : " is missing.")), CheckBounds);
        CheckMissionKeys(tree.MissionsConfigData);
    }

    // Bounds well beyond anything the packaged document holds (its largest are 20 waves of a stage, 4 stages, 20 ships of
    // a wave group): what lies beyond would flood the scene with ships or never end a stage, not make a harder game.
    public const int MaxWavesPerStage = 100;
    public const int MaxStages = 20;
    public const int MaxShipsPerGroup = 100;
    public const float MaxDurationSeconds = 3600f;

    private static void CheckBounds(object record, string path)
    {
        switch (record)
        {
            case ShopConfig shop:
                NotNegative(shop.CrystalPrice, path + ".cry");
                NotNegative(shop.CreditPrice, path + ".cre");
                break;
            case AmmunitionConfig ammunition:
                for (var i = 0; i < ammunition.CreditPrices.Count; i++) NotNegative(ammunition.CreditPrices[i], path + ".creditsPrices[" + i + "]");
                foreach (var (kind, price) in ammunition.CrystalPrices) NotNegative(price, path + ".crystalPrices[" + kind + "]");
                break;
            case ShopConfigData shopData:
                NotNegative(shopData.RefreshCost, path + ".refreshCost");
                break;
            case MissionLengthConfigData length:
                AtMost(length.NumberOfWaves.MaxValue, MaxWavesPerStage, path + ".waves.max");
                AtMost(length.NumberOfWaves.MinValue, MaxWavesPerStage, path + ".waves.min");
                AtMost(length.NumberOfStages.MaxValue, MaxStages, path + ".stages.max");
                AtMost(length.NumberOfStages.MinValue, MaxStages, path + ".stages.min");
                break;
            case EnemyGroupConfigData group:
                AtMost(group.NumberOfShips.MaxValue, MaxShipsPerGroup, path + ".num.max");
                AtMost(group.NumberOfShips.MinValue, MaxShipsPerGroup, path + ".num.min");
                AtMost(group.NumberOfDifferentShips.MaxValue, MaxShipsPerGroup, path + ".numDiff.max");
                AtMost(group.NumberOfDifferentShips.MinValue, MaxShipsPerGroup, path + ".numDiff.min");
                AtMost(group.MinTimeUntilNextWave, MaxDurationSeconds, path + ".dur");
                break;
            case BossStateConfigData state:
                AtMost(state.Duration, MaxDurationSeconds, path + ".dur");
                break;
            case Drom.Weapons.SpecialParameters special:
                AtMost(special.Duration, MaxDurationSeconds, path + ".dur");
                break;
        }
    }

    private static void NotNegative(int? price, string path)
    {
        if (price < 0) throw new InvalidDataException("The configuration holds a negative price: " + path + " is " + price + ".");
    }

    private static void AtMost(float value, float limit, string path)
    {
        // Written so that a value that is no number fails too.
        if (!(value <= limit))
            throw new InvalidDataException("The configuration holds a value beyond its bound: " + path + " is " + value.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ", at most " + limit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is used.");
    }

    // Stored missions name their type, length and difficulty (and bonus goal) by these keys: one the document leaves
    // out would make every profile holding such a mission fail to load, and look damaged when it is not.
    private static void CheckMissionKeys(MissionsConfigData missions)
    {
        RequireEveryKey(missions.Types, "config.missions.types");
        RequireEveryKey(missions.Lengths, "config.missions.lengths");
        RequireEveryKey(missions.Difficulties, "config.missions.diff");
        RequireEveryKey(missions.MissionBonusGoals, "config.missions.bonus");
    }

    private static void RequireEveryKey<TKey, TValue>(Dictionary<TKey, TValue> entries, string path) where TKey : struct, Enum
    {
        foreach (var key in Enum.GetValues<TKey>())
            if (!entries.ContainsKey(key))
                throw new InvalidDataException("The configuration is incomplete: " + path + "." + key + " is missing.");
    }

    private static void AddMembers(object value, List<StoredTree.Member> members)
    {
        foreach (var (member, name, required) in StoredMembers(value.GetType()))
            members.Add(new StoredTree.Member(name, member is FieldInfo field ? field.GetValue(value) : ((PropertyInfo)member).GetValue(value), required));
    }

    private static List<(MemberInfo, string, bool)> StoredMembers(Type type)
    {
        lock (Members)
        {
            if (Members.TryGetValue(type, out var known)) return known;
            var members = new List<(MemberInfo, string, bool)>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(flags))
                    if (field.GetCustomAttribute<JsonPropertyAttribute>() is { } attribute)
                        members.Add((field, attribute.PropertyName ?? field.Name, IsRequired(field.FieldType, Nullability.Create(field))));
                foreach (var property in t.GetProperties(flags))
                    if (property.GetIndexParameters().Length == 0 && property.GetCustomAttribute<JsonPropertyAttribute>() is { } attribute)
                        members.Add((property, attribute.PropertyName ?? property.Name, IsRequired(property.PropertyType, Nullability.Create(property))));
            }
            Members[type] = members;
            return members;
        }
    }

    private static bool IsRequired(Type type, NullabilityInfo info) =>
        !type.IsValueType && info.ReadState == NullabilityState.NotNull;
}
