using Drom.Config;
using Drom.Movement;
using Drom.Util;
using Drom.Weapons;
using Zephrane.Engine;
using Stage = Drom.SaveLoad.MissionGameplayViewModel.StageGameplayViewModel;

namespace Drom.SaveLoad;

public sealed partial class MissionViewModel
{
    private static readonly WeaponTypes[] ArmorDrawOrder = [WeaponTypes.Projectile, WeaponTypes.Plasma, WeaponTypes.Laser, WeaponTypes.Nuclear];
    private static readonly WeaponTypes[] ArmorTableOrder = [WeaponTypes.Laser, WeaponTypes.Nuclear, WeaponTypes.Plasma, WeaponTypes.Projectile];

    // Set by a helper that met a configuration the generation cannot go on with; the run then ends as a failure.
    private bool _generationFault;

    // The lists one generation run works through, kept between runs: a save holds thousands of missions, each
    // regenerated from its seed. Nothing here outlives the run that filled it or ends up in what it generates.
    [ThreadStatic] private static Scratch? t_scratch;

    private sealed class Scratch
    {
        public readonly List<EnemyGroupConfigData> PlanetGroups = new();
        public readonly List<EnemyGroupConfigData> PlanetFormations = new();
        public readonly List<EnemyConfigData> PlanetEnemies = new();
        public readonly List<EnemyGroupConfigData> StageGroups = new();
        public readonly List<EnemyGroupConfigData> Ending = new();
        public readonly List<EnemyGroupConfigData> Unrepeated = new();
        public readonly List<EnemyGroupConfigData> Varied = new();
        public readonly List<EnemyConfigData> Viable = new();
        public readonly List<EnemyConfigData> Picks = new();
        public readonly List<EnemyConfigData> Sub = new();
        public readonly List<EnemyShipGroupData> Empty = new();
        public readonly List<int> Keys = new();
        public readonly List<int> Order = new();
        public readonly List<EnemyGroupConfigData> Followers = new();
        public readonly List<EnemyConfigData> MiniBosses = new();
        public readonly List<string> CargoGroupIds = new();
        public readonly List<EnemyConfigData> CargoEnemies = new();
        public readonly List<GroupCreationData> BountyCandidates = new();
        public readonly List<EnemyGroupConfigData> BossGroups = new();
        public readonly List<EnemyConfigData> BossEnemies = new();
        public readonly List<KeyValuePair<MissionBonusGoalType, float>> GoalCandidates = new();

        // The run's ship records while it draws them (power-ups are placed afterwards); see ShareShipRecords.
        public readonly List<EnemyShipGroupData> Ships = new();
        public int ShipsUsed;
    }

    private readonly record struct ShipKey(string EnemyId, string MeshId, string ShipId, string? PowerUpId, WeaponTypes WeaponType);

    // Nothing changes a ship record once its run is over, so the missions made on a thread share one record per
    // distinct value: a save's thousands of regenerated missions hold a few hundred records, not one per ship.
    [ThreadStatic] private static Dictionary<ShipKey, EnemyShipGroupData>? t_sharedShips;

    // Far above what one configuration yields; a table that grows past it (configurations swapped) starts again.
    private const int SharedShipsLimit = 4096;

    private static Scratch Buffers => t_scratch ??= new Scratch();

    /// <summary>Where the power-up drop chance buff is read; null means none is switched on.</summary>
    public static Func<IBuffSwitches?> BuffSource { get; set; } = () => SaveViewModelManager.CurrentSaveViewModel?.BuffViewModel;

    public bool SolveGameplayData() => SolveGameplayData(BuffSource());

    /// <summary>Builds stages, waves, goal targets, overcharges, the ending and the enemy modifiers from the post-preview seed.</summary>
    public bool SolveGameplayData(IBuffSwitches? buffs)
    {
        Buffers.ShipsUsed = 0;
        try
        {
            return GenerateGameplay(buffs);
        }
        finally
        {
            // Also after a failed run: no record of the scratch list may stay in what the mission holds.
            ShareShipRecords(GameplayData);
        }
    }

    private bool GenerateGameplay(IBuffSwitches? buffs)
    {
        if (!IsPreviewDataSolved)
        {
            Log.Error(Creation + "Can't solve gameplay data for mission, previewdata not solved.");
            if (!SolvePreviewData(SaveData, ConfigData, Planet)) return false;
        }

        var preview = PreviewData;
        var r = RandomFactory(preview.PostPreviewSeed);
        _random = r;
        _generationFault = false;
        var gameplay = new MissionGameplayViewModel();
        GameplayData = gameplay;

        var b = 1f;
        if (buffs is not null && buffs.GetBuffState(BuffType.PowerUpDropChance))
        {
            // A buff that yields nothing (no stock left) must not take the mission's power-ups away.
            var value = buffs.UseBuff(BuffType.PowerUpDropChance);
            if (value > 0f) b = value;
        }

        var missions = ConfigData.MissionsConfigData;
        var difficulty = missions.Difficulties[SaveData.Difficulty];
        var length = missions.Lengths[SaveData.Length];
        var type = missions.Types[SaveData.Type];
        var planet = Planet!.PlanetConfigData;
        var planetId = planet.ID;
        var groups = ConfigData.GroupsConfigData;

        gameplay.ScreenfillRange = difficulty.ScreenFillRange.GetRandomValue(r);

        var buffers = Buffers;
        var planetGroups = NotBlacklisted(groups.EnemyGroupConfigDatas, planet, buffers.PlanetGroups);
        var planetFormations = NotBlacklisted(groups.FormationGroupConfigDatas, planet, buffers.PlanetFormations);
        var planetEnemies = buffers.PlanetEnemies;
        planetEnemies.Clear();
        foreach (var e in ConfigData.ShipsConfigData.EnemyConfigList)
            if (!planet.EnemyBlacklist.Contains(e.Id)) planetEnemies.Add(e);
        if (Log.Enabled)
        {
            Log.Info(string.Format(Creation + "{0} viable groups found for planet {1}", planetGroups.Count, planetId));
            Log.Info(string.Format(Creation + "{0} viable formations found for planet {1}", planetFormations.Count, planetId));
            Log.Info(string.Format(Creation + "{0} viable enemies found for planet {1}", planetEnemies.Count, planetId));
        }
        if (planetGroups.Count == 0 || planetFormations.Count == 0 || planetEnemies.Count == 0)
        {
            Log.Error(string.Format(Creation + "Can't create Mission on Planet " + planetId + "!" + " #GRP {0}" + " #FORM {0}" + " #ENE {0}",
                planetGroups.Count, planetFormations.Count, planetEnemies.Count));
            return false;
        }

        for (var i = 0; i < preview.NumberOfStages; i++)
        {
            var stage = new Stage { BonusGoal = i < preview.BonusGoals.Count ? preview.BonusGoals[i] : null };

            stage.BackgroundType = SaveData.Type == MissionType.TRAVEL ? MissionBackgroundType.Space : (MissionBackgroundType)r.Next(0, 3);
            var backgrounds = missions.MissionBackgrounds.GetValueOrDefault(stage.BackgroundType);
            if (backgrounds is null || backgrounds.Count == 0)
                return Fail(Creation + "Can't create Mission on Planet " + planetId + "! No backgrounds of type " + stage.BackgroundType + ".");
            stage.BackgroundIdentifier = backgrounds.GetRandomValue(r)!.Id;

            stage.NumberOfWaves = Round(length.NumberOfWaves.GetRandomValue(r) * type.NumberOfWavesMultiplier.GetRandomValue(r));
            stage.NumberOfShips = 0;
            stage.Waves.Capacity = Math.Max(0, stage.NumberOfWaves);

            var stageGroups = planetGroups;
            if (stage.BackgroundType == MissionBackgroundType.Planet)
            {
                stageGroups = buffers.StageGroups;
                stageGroups.Clear();
                foreach (var g in planetGroups)
                    if (!g.ShipTagsAllIncluded.Has(Tag.Asteroid)) stageGroups.Add(g);
            }

            if (!CreateStageWaves(stage, stageGroups, planetEnemies, difficulty, b, r)) return false;
            if (!FixUpStageGoal(stage, planetEnemies, r)) return false;
            gameplay.Stages.Add(stage);
        }

        PlaceOvercharges(gameplay, r);

        if (preview.NumberOfStages < 1 || gameplay.Stages.Count < preview.NumberOfStages)
            return Fail(Creation + "Can't create Mission on Planet " + planetId + "! The mission has no stages.");
        var last = gameplay.Stages[preview.NumberOfStages - 1];
        if (preview.IsBossFight)
        {
            last.Boss = CreateBossWave(groups, planetEnemies);
            if (last.Boss is null) return false;
        }
        else
        {
            var x = r.NextFloat();
            List<EnemyGroupConfigData>? ending = null;
            if (x <= 0.1f || preview.ForceFormation)
            {
                var y = r.NextFloat();
                if (y <= 0.5f && !preview.ForceFormation)
                {
                    // Never played: the run plays a boss only in boss fights.
                    last.Boss = CreateBossWave(groups, planetEnemies);
                    if (last.Boss is null) return false;
                }
                else
                {
                    ending = planetFormations;
                }
            }
            else if (x <= 0.4f)
            {
                ending = buffers.Ending;
                ending.Clear();
                foreach (var g in planetGroups)
                    if ((g.GroupTagsAllIncluded.Has(GroupTag.Single) && g.GroupTagsAllIncluded.Has(GroupTag.TopR)) || g.ShipTagsAllIncluded.Has(Tag.Formation))
                        ending.Add(g);
            }

            if (ending is not null)
            {
                if (ending.Count == 0) return Fail(Creation + "Can't create Mission on Planet " + planetId + "! No groups for the ending wave.");
                var index = last.Waves.Count;
                var (_, wave, _, count) = CreateWave(ref index, ending, planetEnemies);
                if (_generationFault) return false;
                if (wave is not null)
                {
                    last.NumberOfShips += count;
                    wave.NumberOfShips = count;
                    last.Waves.Add(wave);
                    last.NumberOfWaves = last.Waves.Count;
                }
            }
        }

        gameplay.MissionEnemyParameterModifiers = CreateEnemyModifiers(planet, difficulty, r);

        if (SaveData.Type != MissionType.TRAVEL)
        {
            foreach (var stage in gameplay.Stages)
            {
                if (stage.BonusGoal is not { Type: MissionBonusGoalType.HUNT } goal) continue;
                var n = stage.NumberOfShips;
                goal.Amount = [(int)MathF.Floor(n * 0.5f), (int)MathF.Floor(n * 0.8f), n];
            }
        }

        IsGameplayDataSolved = true;
        return true;
    }

    private static List<EnemyGroupConfigData> NotBlacklisted(List<EnemyGroupConfigData> groups, PlanetConfigData planet, List<EnemyGroupConfigData> into)
    {
        into.Clear();
        foreach (var g in groups)
            if (!planet.GroupBlacklist.Contains(g.ID)) into.Add(g);
        return into;
    }

    private bool CreateStageWaves(Stage stage, List<EnemyGroupConfigData> stageGroups, List<EnemyConfigData> planetEnemies,
        MissionDifficultyConfigData difficulty, float b, IRandom r)
    {
        var buffers = Buffers;
        EnemyGroupConfigData? lastGroup = null;
        var singleTags = GroupTag.None;
        var singleCooldown = 0;
        var screenCooldown = 0;
        var retryPasses = 0;

        for (var j = 0; j < stage.NumberOfWaves; j++)
        {
            List<EnemyGroupConfigData> candidates;
            if (lastGroup is null)
            {
                candidates = stageGroups;
            }
            else
            {
                // Not the last group again, none that shares the single-ship cooldown's tags, no single or
                // screen group while the screen cooldown runs; in the stage's order.
                var filterSingles = singleCooldown > 0;
                if (filterSingles)
                {
                    singleCooldown--;
                    if (singleCooldown == 2) singleTags &= ~(GroupTag.LeftMidCTop | GroupTag.RightTop);
                    else if (singleCooldown == 1) singleTags &= ~(GroupTag.LeftTop | GroupTag.LeftMidR | GroupTag.RightMidR);
                    else if (singleCooldown == 0) singleTags &= ~GroupTag.Single;
                }
                var filterScreens = screenCooldown > 0;
                if (filterScreens) screenCooldown--;
                var d = buffers.Unrepeated;
                d.Clear();
                foreach (var g in stageGroups)
                {
                    if (g.ID == lastGroup.ID) continue;
                    var tags = g.GroupTagsAllIncluded;
                    if (filterSingles && tags.HasAny(singleTags)) continue;
                    if (filterScreens && (tags.Has(GroupTag.Single) || tags.Has(GroupTag.Screen))) continue;
                    d.Add(g);
                }

                var lastTags = lastGroup.GroupTagsAllIncluded;
                var e = buffers.Varied;
                e.Clear();
                foreach (var g in d)
                    if (g.GroupTagsAllIncluded.NumberOfSameFlags(lastTags) < 2) e.Add(g);

                var x = r.NextFloat();
                if (singleCooldown == 0 && screenCooldown == 0 && x < difficulty.WaveOverlapAllowance)
                {
                    foreach (var g in stageGroups)
                        if (g.GroupTagsAllIncluded.Has(GroupTag.Screen)) e.Add(g);
                }

                candidates = e.Count > 0 ? e : d;
            }

            if (candidates.Count == 0) return Fail(Creation + "Can't create Mission on Planet " + Planet!.Identifier + "! No viable groups left for a wave.");

            var (ok, wave, group, count) = CreateWave(ref j, candidates, planetEnemies);
            if (_generationFault || !ok) return false;

            if (wave is null)
            {
                // A retry pass recomputes the candidates (the cooldowns step down, the overlap roll is drawn again),
                // so a group filtered out now may come back; only a stage that never gets there gives up.
                if (++retryPasses > MaxRetryPasses)
                    return Fail(Creation + "Can't create Mission on Planet " + Planet!.Identifier + "! No more viable groups!");
                continue;
            }

            wave.NumberOfShips = count;
            stage.NumberOfShips += count;
            lastGroup = group!;
            var groupTags = group!.GroupTagsAllIncluded;
            if (groupTags.Has(GroupTag.Single) && (groupTags.Has(GroupTag.LeftC) || groupTags.Has(GroupTag.RightC)))
            {
                singleTags = groupTags;
                singleCooldown = 4;
            }
            var includesScreen = groupTags.Has(GroupTag.Screen);

            var roll = r.NextDouble();
            if (roll < (float)(b * group.ChanceForRandomPowerUp))
            {
                if (wave.EnemyShipGroupData.Count == 0)
                    return Fail(Creation + "Can't place power-up on Planet " + Planet!.Identifier + "! Wave of group " + group.ID + " has no ships.");
                var h = r.Next(wave.EnemyShipGroupData.Count);
                var id = POWERUP_IDS.GetRandomValue(r);
                wave.EnemyShipGroupData[h].PowerUpID = id;
            }

            stage.Waves.Add(wave);
            if (includesScreen) screenCooldown = 4;
        }
        return true;
    }

    /// <summary>
    /// One wave from a random candidate group. A group without viable enemies asks for a retry of the same
    /// index (the index is decremented) while other candidates remain.
    /// </summary>
    internal (bool Ok, GroupCreationData? Wave, EnemyGroupConfigData? Group, int Count) CreateWave(
        ref int index, List<EnemyGroupConfigData> candidates, List<EnemyConfigData> enemies)
    {
        var r = _random!;
        var planetId = Planet!.Identifier;
        var group = candidates.GetRandomValue(r);
        if (group is null)
        {
            Fail(Creation + "Can't create Wave on Planet " + planetId + "! No candidate groups.");
            return (false, null, null, 0);
        }
        var weaponType = Planet.PlanetConfigData.WeaponTypeWeights.GetWeightedType(r);

        var wave = new GroupCreationData
        {
            GroupID = group.ID,
            TimeForNextGroup = group.MinTimeUntilNextWave,
            GroupTag = group.GroupTagsAllIncluded,
        };

        var buffers = Buffers;
        var viable = buffers.Viable;
        viable.Clear();
        foreach (var enemy in enemies)
            if (group.ValidateTags(enemy)) viable.Add(enemy);
        if (viable.Count == 0)
        {
            Log.Error(Creation + "Can't create Wave on Planet " + planetId + "! No viable enemies for group " + group.ID + ".");
            if (HasOther(candidates, group))
            {
                index--;
                return (true, null, null, 0);
            }
            Log.Error(Creation + "Can't create Mission on Planet " + planetId + "! No more viable groups!");
            return (false, null, null, 0);
        }

        var (lower, upper) = KindsBounds(group, viable.Count);
        if (lower > upper)
        {
            Fail(Creation + "Can't create Wave on Planet " + planetId + "! Group " + group.ID + " needs more different enemies than " + viable.Count + ".");
            return (false, null, null, 0);
        }
        var kinds = r.Next(lower, upper);
        var count = group.NumberOfShips.GetRandomValue(r);

        var picks = buffers.Picks;
        picks.Clear();
        if (group.HasBoss)
        {
            for (var p = 0; p < kinds && p < 2; p++)
            {
                var single = p == 1;
                var sub = buffers.Sub;
                sub.Clear();
                foreach (var v in viable)
                    if (v.Tags.Has(Tag.Single) == single) sub.Add(v);
                if (sub.Count == 0)
                {
                    Log.Error(Creation + "Can't create Wave on Planet " + planetId + "! No viable enemies.");
                    index--;
                    return (true, null, null, 0);
                }
                picks.Add(sub.GetRandomValue(r)!);
            }
        }
        else
        {
            for (var k = 0; k < kinds; k++) picks.Add(viable.GetRandomValue(r)!);
        }

        if (group.ID == ID.Group.DirectionalRandom) Log.Info("Asteroid in " + PreviewData.Name);

        if (count > 0) wave.EnemyShipGroupData.Capacity = count;
        for (var k = 0; k < count; k++)
        {
            var enemy = picks[k % picks.Count];
            wave.EnemyShipGroupData.Add(NewShip(enemy.Id, enemy.MeshId, enemy.ShipId, weaponType));
        }
        return (true, wave, group, count);
    }

    private static bool HasOther(List<EnemyGroupConfigData> candidates, EnemyGroupConfigData group)
    {
        foreach (var g in candidates)
            if (!ReferenceEquals(g, group)) return true;
        return false;
    }

    private static (int Lower, int Upper) KindsBounds(EnemyGroupConfigData group, int viableCount) =>
        (Math.Max(1, group.NumberOfDifferentShips.MinValue), Math.Min(viableCount, group.NumberOfDifferentShips.MaxValue));

    /// <summary>Retry passes (no wave made) one stage may take before the generation gives up; no working configuration comes near.</summary>
    internal const int MaxRetryPasses = 100_000;

    private void PlaceOvercharges(MissionGameplayViewModel gameplay, IRandom r)
    {
        var collectables = ConfigData.CollectablesConfigData;
        var a = Round(collectables.SpawnOverchargesMultiplier * collectables.NumberOfOvercharges);
        if (a < 1) return;
        var buffers = Buffers;
        var empty = buffers.Empty;
        empty.Clear();
        foreach (var stage in gameplay.Stages)
            foreach (var wave in stage.Waves)
                foreach (var ship in wave.EnemyShipGroupData)
                    if (string.IsNullOrEmpty(ship.PowerUpID)) empty.Add(ship);
        var keys = buffers.Keys;
        keys.Clear();
        for (var i = 0; i < empty.Count; i++) keys.Add(r.Next());
        // The ships in the order of their keys, ties in ship order: the first a of them.
        var order = buffers.Order;
        order.Clear();
        for (var i = 0; i < empty.Count; i++) order.Add(i);
        order.Sort((x, y) => keys[x].CompareTo(keys[y]) is var c && c != 0 ? c : x.CompareTo(y));
        var taken = Math.Min(a, empty.Count);
        if (taken < a)
            Log.Error(string.Format(Creation + "Can't place enough overcharge, not enough empty ships left {0}/{1}", taken, a));
        for (var i = 0; i < taken; i++) empty[order[i]].PowerUpID = ID.Collectable.Overcharge;
        empty.Clear();
    }

    /// <summary>The boss of the last stage, or null (logged) when no boss can be built.</summary>
    internal BossCreationData? CreateBossWave(GroupsConfigData groups, List<EnemyConfigData> planetEnemies)
    {
        var r = _random!;
        var planet = Planet!.PlanetConfigData;
        var buffers = Buffers;
        var bossGroups = NotBlacklisted(groups.BossGroupConfigDatas, planet, buffers.BossGroups);
        var bossEnemies = buffers.BossEnemies;
        bossEnemies.Clear();
        foreach (var e in planetEnemies)
            if (e.Tags.Has(Tag.Boss) && !planet.EnemyBlacklist.Contains(e.Id)) bossEnemies.Add(e);
        if (Log.Enabled)
        {
            Log.Info(string.Format(Creation + "{0} viable boss found for planet {1}", bossGroups.Count, planet.ID));
            Log.Info(string.Format(Creation + "{0} viable bosses found for planet {1}", bossEnemies.Count, planet.ID));
        }
        if (bossGroups.Count == 0 || bossEnemies.Count == 0)
        {
            Log.Error(string.Format(Creation + "Cant create Boss on Planet " + planet.ID + "!" + " #GRP {0}" + " #ENE {0}", bossGroups.Count, bossEnemies.Count));
            bossGroups = groups.BossGroupConfigDatas;
        }

        var group = bossGroups.GetRandomValue(r);
        if (group is null)
        {
            Fail(Creation + "Cant create Boss on Planet " + planet.ID + "! No boss groups.");
            return null;
        }
        var choice = bossEnemies.Where(group.ValidateTags).GetRandomValue(r);
        var config = choice is null ? null : ConfigData.ShipsConfigData.BossConfigList.FirstOrDefault(c => c.Id == choice.ShipId);
        if (config is null)
        {
            Fail(Creation + "Cant create Boss on Planet " + planet.ID + "! No boss for group " + group.ID + ".");
            return null;
        }

        var name = CreateBossName(r, config);
        if (name is null)
        {
            Fail(Creation + "Cant create Boss on Planet " + planet.ID + "! Boss " + config.Id + " has an empty name option list.");
            return null;
        }
        var boss = new BossCreationData
        {
            GroupID = group.ID,
            BossConfig = config,
            Bossname = name,
        };
        boss.EnemyShipGroupData.Add(NewShip(config.Id, config.Id, config.Id, WeaponTypes.Projectile));
        boss.Bossseed = r.Next();
        return boss;
    }

    /// <summary>One part per option list, in order, formatted into the pattern; null when a list is empty.</summary>
    public static string? CreateBossName(IRandom random, BossConfigData config)
    {
        var options = config.BossNameConfigData.NameOptions;
        if (options.Exists(o => o.Count == 0)) return null;
        var parts = new object[options.Count];
        for (var i = 0; i < options.Count; i++) parts[i] = options[i][random.Next(0, options[i].Count)];
        return string.Format(config.BossNameConfigData.BossNamePattern, parts);
    }

    private static MissionEnemyParameterModifiers CreateEnemyModifiers(PlanetConfigData planet, MissionDifficultyConfigData difficulty, IRandom r)
    {
        // Per weapon type, in draw order: taken from (a), given to (b), and the weight that results.
        var drawn = ArmorDrawOrder.Length;
        Span<bool> a = stackalloc bool[drawn];
        Span<bool> given = stackalloc bool[drawn];
        Span<float> w = stackalloc float[drawn];
        var givenCount = 0;
        for (var i = 0; i < drawn; i++)
        {
            w[i] = 1f;
            a[i] = r.NextFloat() > 0.5f;
            given[i] = r.NextFloat() > 0.5f;
            if (given[i]) givenCount++;
        }

        var armor = planet.ArmorMultiplier;
        var p = difficulty.EnemyArmorRedistributionPercent;
        if (givenCount > 0 && p > 0f)
        {
            var s = 0f;
            for (var i = 0; i < drawn; i++)
            {
                if (!a[i]) continue;
                var v = ArmorOf(armor, ArmorDrawOrder[i]) * p;
                s += v;
                w[i] += v;
            }
            for (var i = 0; i < drawn; i++)
                if (given[i]) w[i] += s / givenCount;
        }

        var table = new Dictionary<WeaponTypes, float>(4);
        foreach (var t in ArmorTableOrder) table[t] = ArmorOf(armor, t) * w[Array.IndexOf(ArmorDrawOrder, t)];

        var y = difficulty.RewardMultiplier.GetRandomValue(r);
        return new MissionEnemyParameterModifiers(
            planet.EnemyWeaponParametersMultiplier.Damage * difficulty.EnemyBonusMultiplier,
            difficulty.EnemyBonusMultiplier * planet.HealthMultiplier,
            y * planet.PointsMultiplier,
            y * planet.DropsMultiplier,
            new ArmorModificationValues(table));
    }

    private static float ArmorOf(ArmorModificationValues? armor, WeaponTypes type) => armor?.GetValue(type) ?? 1f;

    /// <summary>A ship record of the run from the scratch list; the run's end swaps it for a shared one.</summary>
    internal static EnemyShipGroupData NewShip(string enemyId, string meshId, string shipId, WeaponTypes weaponType)
    {
        var buffers = Buffers;
        EnemyShipGroupData ship;
        if (buffers.ShipsUsed < buffers.Ships.Count) ship = buffers.Ships[buffers.ShipsUsed];
        else buffers.Ships.Add(ship = new EnemyShipGroupData());
        buffers.ShipsUsed++;
        ship.EnemyID = enemyId;
        ship.EnemyMeshID = meshId;
        ship.EnemyShipID = shipId;
        ship.PowerUpID = null;
        ship.WeaponType = weaponType;
        return ship;
    }

    private static void ShareShipRecords(MissionGameplayViewModel? gameplay)
    {
        if (gameplay is null) return;
        var shared = t_sharedShips ??= new Dictionary<ShipKey, EnemyShipGroupData>();
        foreach (var stage in gameplay.Stages)
        {
            foreach (var wave in stage.Waves) Share(wave.EnemyShipGroupData, shared);
            if (stage.Boss is { } boss) Share(boss.EnemyShipGroupData, shared);
        }
    }

    private static void Share(List<EnemyShipGroupData> ships, Dictionary<ShipKey, EnemyShipGroupData> shared)
    {
        for (var i = 0; i < ships.Count; i++)
        {
            var ship = ships[i];
            var key = new ShipKey(ship.EnemyID, ship.EnemyMeshID, ship.EnemyShipID, ship.PowerUpID, ship.WeaponType);
            if (!shared.TryGetValue(key, out var record))
            {
                if (shared.Count >= SharedShipsLimit) shared.Clear();
                record = new EnemyShipGroupData
                {
                    EnemyID = key.EnemyId,
                    EnemyMeshID = key.MeshId,
                    EnemyShipID = key.ShipId,
                    PowerUpID = key.PowerUpId,
                    WeaponType = key.WeaponType,
                };
                shared.Add(key, record);
            }
            ships[i] = record;
        }
    }

    private bool Fail(string message)
    {
        Log.Error(message);
        _generationFault = true;
        return false;
    }
}
