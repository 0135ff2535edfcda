using System.Globalization;
using Drom.Config;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Util;
using Zephrane.Engine;

namespace Drom.UI.Missions;

/// <summary>
/// What the mission card and the details popup compute from a mission: the credits its enemies can add, the summed
/// reward rows, the stage range of a length and the weapon-type and armour bars. Both views keep their own order of
/// multiplication for the credits, so their single-precision sums may differ in the last digit.
/// </summary>
public static class MissionEstimates
{
    /// <summary>The card's credits from score: ((fill x modifier) x points) x credits per ship.</summary>
    public static float CardCreditsFromScore(MissionViewModel mission) =>
        CreditsFromScore(mission, (fill, modifier, points, credits) => fill * modifier * points * credits, log: false);

    /// <summary>The details' credits from score: ((points x fill) x modifier) x credits per ship, each ship row logged.</summary>
    public static float DetailsCreditsFromScore(MissionViewModel mission)
    {
        var sum = CreditsFromScore(mission, (fill, modifier, points, credits) => points * fill * modifier * credits, log: true);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "MaxScoreCredits: {0}", sum));
        return sum;
    }

    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static float CreditsFromScore(MissionViewModel mission, Func<float, float, float, float, float> perShip, bool log)
    {
        var config = mission.ConfigData;
        var groups = config.GroupsConfigData;
        var currency = config.CurrencyConfigData;
        var enemyValue = mission.Planet?.PlanetConfigData.EnemyValue ?? 0;
        var sum = 0f;
        foreach (var stage in mission.GameplayData.Stages)
        {
            foreach (var wave in stage.Waves)
            {
                var group = FindGroup(groups, wave.GroupID);
                var rows = new List<Drom.Config.EnemyShipParameters>();
                foreach (var entry in wave.EnemyShipGroupData)
                {
                    var ship = config.ShipsConfigData.EnemyShipConfigList.FirstOrDefault(s => s.Id == entry.EnemyShipID);
                    if (ship is null) continue;
                    var row = ship.Parameters.FirstOrDefault(p => p.Value == enemyValue);
                    if (row is not null) rows.Add(row);
                }
                if (rows.Count == 0 || group is null) continue;
                if (log)
                    foreach (var row in rows)
                        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1} ({2}, {3})", row.Value, row.ValueModifier, row.Health, row.Shield));
                foreach (var row in rows)
                    sum += perShip(group.FillValuePerShip, row.ValueModifier, currency.PointsPerShipValue, currency.CreditsPerPointsValue);
            }
        }
        return sum;
    }

    private static EnemyGroupConfigData? FindGroup(GroupsConfigData groups, string id) =>
        groups.EnemyGroupConfigDatas.FirstOrDefault(g => g.ID == id)
        ?? groups.FormationGroupConfigDatas.FirstOrDefault(g => g.ID == id)
        ?? groups.CargoGroupConfigDatas.FirstOrDefault(g => g.ID == id)
        ?? groups.BossGroupConfigDatas.FirstOrDefault(g => g.ID == id);

    /// <summary>Rewards grouped by type, each group's amounts summed, ordered by type.</summary>
    public static List<RewardArgs> Sum(IEnumerable<RewardArgs> rewards) =>
        rewards.GroupBy(r => r.Type).Select(g => new RewardArgs(g.Key, g.Sum(r => r.Amount))).OrderBy(r => r.Type).ToList();

    /// <summary>The card's and the details' reward rows: mission, boss (on a boss fight) and ad bonus rewards.</summary>
    public static List<RewardArgs> MissionRewards(MissionPreviewViewModel preview, bool withAdBonus = true)
    {
        var all = new List<RewardArgs>(preview.Rewards.Rewards);
        if (preview.IsBossFight) all.AddRange(preview.BossRewards.Rewards);
        if (withAdBonus) all.AddRange(preview.AdBonusRewards.Rewards);
        return Sum(all);
    }

    /// <summary>The gold rewards of every bonus goal, summed by type.</summary>
    public static List<RewardArgs> BonusRewards(MissionPreviewViewModel preview) =>
        Sum(preview.BonusGoals.Where(g => g.Rewards.Count > 2).SelectMany(g => g.Rewards[2].Rewards));

    /// <summary>"3" or "3-5": the configured stage range of a length, each bound rounded.</summary>
    public static string StagesForLength(MissionsConfigData config, MissionLength length)
    {
        if (!config.Lengths.TryGetValue(length, out var data)) return string.Empty;
        var min = Round(data.NumberOfStages.MinValue);
        var max = Round(data.NumberOfStages.MaxValue);
        return min == max ? min.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", min, max);
    }

    /// <summary>A row's text: the amount, and for Credits with a score value "amount - amount + credits".</summary>
    public static string RowText(RewardArgs reward, int? creditsFromScore) =>
        reward.Type == RewardType.Credits && creditsFromScore is { } credits
            ? TextExtensions.FormatNumberString(reward.Amount) + " - " + TextExtensions.FormatNumberString(reward.Amount + credits)
            : TextExtensions.FormatNumberString(reward.Amount);

    public static readonly WeaponTypes[] GraphTypes = [WeaponTypes.Laser, WeaponTypes.Nuclear, WeaponTypes.Plasma, WeaponTypes.Projectile];

    /// <summary>
    /// How often the mission's enemies use each damage type and how strongly they are armoured against it, each
    /// scaled so the largest value is 1. A map with nothing in it (a highest weight of 0) gives empty bars.
    /// </summary>
    public static (Dictionary<WeaponTypes, float> Weapon, Dictionary<WeaponTypes, float> Armor) EnemyGraphs(MissionViewModel mission)
    {
        var weapon = GraphTypes.ToDictionary(t => t, _ => 0f);
        var armor = GraphTypes.ToDictionary(t => t, _ => 0f);
        var config = mission.ConfigData;
        var enemyValue = mission.Planet?.PlanetConfigData.EnemyValue ?? 0;
        var modifiers = mission.GameplayData.MissionEnemyParameterModifiers;
        foreach (var stage in mission.GameplayData.Stages)
        {
            foreach (var wave in stage.Waves)
            {
                foreach (var entry in wave.EnemyShipGroupData)
                {
                    if (entry.EnemyShipID == Drom.Config.ID.EnemyData.Cargo) continue;
                    if (weapon.ContainsKey(entry.WeaponType)) weapon[entry.WeaponType] += 1f;
                    var row = config.ShipsConfigData.EnemyShipConfigList.FirstOrDefault(s => s.Id == entry.EnemyShipID)?
                        .Parameters.FirstOrDefault(p => p.Value == enemyValue);
                    if (row is null) continue;
                    var combined = row.AddMissionParameters(modifiers);
                    foreach (var type in GraphTypes) armor[type] += combined.Armor.GetValueOfType(type);
                }
            }
        }
        if (mission.PreviewData.IsBossFight && mission.GameplayData.Stages.LastOrDefault()?.Boss is { } boss)
        {
            foreach (var part in boss.BossConfig.BossShipWeaponConfigDatas)
            {
                var row = part.Parameters.FirstOrDefault(p => p.Value == enemyValue);
                if (row is null) continue;
                var combined = row.AddMissionParameters(modifiers);
                foreach (var slot in combined.IdEnemyWeaponSlotDataDictionary.Values)
                    if (weapon.ContainsKey(slot.WeaponParameters.WeaponType)) weapon[slot.WeaponParameters.WeaponType] += 1f;
                foreach (var type in GraphTypes) armor[type] += combined.Armor.GetValueOfType(type);
            }
        }
        Normalise(weapon);
        Normalise(armor);
        return (weapon, armor);
    }

    private static void Normalise(Dictionary<WeaponTypes, float> map)
    {
        var highest = 0f;
        foreach (var value in map.Values) highest = MathF.Max(highest, value);
        foreach (var type in GraphTypes) map[type] = highest > 0f ? map[type] / highest : 0f;
    }

    /// <summary>The bonus goal's description; HUNT_SPECIFIC and SUPERWEAPON carry "{0}", filled with the goal's context.</summary>
    public static string GoalDescription(MissionBonusGoalViewModel goal)
    {
        var key = goal.Type switch
        {
            MissionBonusGoalType.HUNT => "transitionscreen_bonusgoal_hunt_desc",
            MissionBonusGoalType.HUNT_SPECIFIC => "transitionscreen_bonusgoal_hunt_specific_desc",
            MissionBonusGoalType.CARGO => "transitionscreen_bonusgoal_cargo_desc",
            MissionBonusGoalType.CANT_TOUCH_THIS => "transitionscreen_bonusgoal_cant_touch_this_desc",
            MissionBonusGoalType.SUPERWEAPON => "transitionscreen_bonusgoal_specialweapons",
            MissionBonusGoalType.BOUNTY => "transitionscreen_bonusgoal_bounty",
            MissionBonusGoalType.BOSSRUSH => "transitionscreen_bonusgoal_bossrush",
            _ => null,
        };
        if (key is null) return string.Empty;
        var text = UiText.Translate(key);
        return text.Contains("{0}", StringComparison.Ordinal) ? text.Replace("{0}", goal.Context ?? string.Empty, StringComparison.Ordinal) : text;
    }
}
