/*
 * Checks the packaged enemy configuration against the asset catalogue: ids named on one side have
 * to resolve on the other, and wave groups have to bring their ships into the playfield. Both
 * sides are read through an EnemyBed, which xUnit's one-instance-per-test rule builds anew for
 * each test and Dispose tears down. The lookup tests walk the configuration lists and resolve what
 * they find. The flight test at the end spawns groups one after another in the same scene, so it
 * has to clear each group's ships before the next one starts.
 */
using System.Numerics;
using Drom.Config;
using Drom.Content;
using Drom.Enemy;
using Drom.Galaxy;
using Drom.Main;
using Drom.Movement;
using Drom.Util;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class EnemyContentTests : IDisposable
{
    private readonly EnemyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A lazy chain over the enemy, formation and cargo lists, evaluated again at each enumeration.
    /// The flight test follows this order, so moving a list also changes which random draws its
    /// groups receive.
    /// </summary>
    private IEnumerable<EnemyGroupConfigData> WaveGroups =>
        _bed.Data.GroupsConfigData.EnemyGroupConfigDatas.Concat(_bed.Data.GroupsConfigData.FormationGroupConfigDatas)
            .Concat(_bed.Data.GroupsConfigData.CargoGroupConfigDatas);

    [Fact]
    public void Every_wave_group_id_has_a_template_with_its_model_and_a_group()
    {
        var ids = WaveGroups.Select(g => g.ID).ToList();
        // Pins the size of the configuration; adding or removing a wave group means changing this
        // number. The next comparison sorts both sides, so order is free but a duplicate on one
        // side only still fails.
        Assert.Equal(25, ids.Count);
        Assert.Equal(ids.Order(), GroupTemplates.WaveGroupIds.Order());
        foreach (var id in ids)
        {
            var model = _bed.Assets.GetEnemyGroupTemplate(id);
            Assert.NotNull(model);
            Assert.Equal(id, model.Id);
            Assert.NotNull(model.Group);
        }
        // An unknown id has to give null rather than throw or fall back to some template;
        // otherwise the NotNull checks above would prove little.
        Assert.Null(_bed.Assets.GetEnemyGroupTemplate("NoSuchGroup"));
    }

    [Fact]
    public void Formation_places_use_record_indices_0_and_1_and_a_boss_formation_flies_its_single_at_index_1()
    {
        // Cargo groups are left out here, unlike in WaveGroups.
        foreach (var group in _bed.Data.GroupsConfigData.EnemyGroupConfigDatas.Concat(_bed.Data.GroupsConfigData.FormationGroupConfigDatas))
        {
            // Groups whose template is missing or is not a FormationGroup are passed over without
            // failing; the missing case is caught by the id test above.
            if (_bed.Assets.GetEnemyGroupTemplate(group.ID)?.Group is not FormationGroup formation) continue;
            Assert.NotEmpty(formation._formationPlaces);
            Assert.All(formation._formationPlaces, p => Assert.InRange(p.ObjectToSpawn, 0, 1));
            Assert.Equal(group.HasBoss, formation._hasBoss);
            // Only grid formations have their columns checked, and the range is inclusive, so six
            // values are allowed.
            if (formation._isGrid) Assert.All(formation._formationPlaces, p => Assert.InRange(p.Column, 0, 5));
        }
    }

    [Fact]
    public void Every_mesh_variant_loads_and_carries_a_mount_for_every_slot_flown_with_it()
    {
        var ships = _bed.Data.ShipsConfigData;
        foreach (var mesh in ships.EnemyMeshConfigList)
        {
            foreach (var difficulty in EnemyMeshes.Difficulties)
            {
                var template = _bed.Host.RunUntilDone(_bed.Assets.GetEnemyMeshTemplateAsync(mesh.Id, difficulty));
                Assert.Equal(mesh.Id, template.ID);
                Assert.Equal(difficulty, template.ShipDifficulty);
                Assert.NotNull(template.MeshRenderer);
                Assert.NotNull(template.Collider2D);
            }
        }
        // 108 references in total. The loop above starts from the configuration and would miss a
        // surplus catalogue entry; this count does not.
        Assert.Equal(27 * 4, _bed.Assets.Content.EnemyShipMeshRefs.Count);
        // Kinds with an empty mesh id have nothing to load, and cargo kinds are exempt from the
        // mount check.
        foreach (var kind in ships.EnemyConfigList.Where(k => k.MeshId.Length > 0 && !k.Tags.Has(Tag.Cargo)))
        {
            var mesh = _bed.Host.RunUntilDone(_bed.Assets.GetEnemyMeshTemplateAsync(kind.MeshId, 1));
            // Single throws when the ship id is missing or listed twice, so a broken link fails
            // here before any slot is compared.
            var data = ships.EnemyShipConfigList.Single(s => s.Id == kind.ShipId);
            // Slots come from all parameter rows of the ship, while the mounts come from the mesh
            // of difficulty 1 alone.
            foreach (var slot in data.Parameters.SelectMany(p => p.EnemyWeaponSlotDatas))
                Assert.Contains(mesh.ShipWeaponSlotData, m => m.SlotId == slot.SlotId);
        }
        foreach (var id in new[] { "Collectable_Points", "Collectable_MaxSpeed", "Collectable_Shield", "Collectable_Overcharge", "Collectable_Health" })
            Assert.Equal(id, _bed.Assets.GetCollectableMeshTemplate(id)?.ID);
    }

    [Fact]
    public void Every_weapon_director_and_coloured_shot_a_slot_can_ask_for_resolves()
    {
        var slots = _bed.Data.ShipsConfigData.EnemyShipConfigList.SelectMany(s => s.Parameters).SelectMany(p => p.EnemyWeaponSlotDatas)
            .Concat(_bed.Data.ShipsConfigData.BossConfigList.SelectMany(BossSlots)).ToList();
        // Without this, an empty configuration would let the loops below pass with nothing
        // checked.
        Assert.NotEmpty(slots);
        foreach (var slot in slots)
        {
            // IsType fails on null and on a derived type, so it covers the missing id as well as a
            // wrong row.
            var weapon = Assert.IsType<EnemyWeaponTypeAssetData>(_bed.Assets.GetEnemyWeaponAssetData(slot.WeaponTypeId));
            Assert.NotNull(weapon.EnemyWeapon);
            Assert.NotNull(weapon.Template.Get<EnemyWeaponShooter>());
            var director = Assert.IsType<EnemyWeaponDirectorTypeAssetData>(_bed.Assets.GetEnemyDirectorWeaponAssetData(slot.ShotDirectorId));
            Assert.NotNull(director.EnemyWeaponDirector);
        }
        // Enemy ships' shots in every colour; the bosses' own shots come with the bosses.
        foreach (var slot in _bed.Data.ShipsConfigData.EnemyShipConfigList.SelectMany(s => s.Parameters).SelectMany(p => p.EnemyWeaponSlotDatas))
        {
            foreach (var type in Enum.GetValues<WeaponTypes>())
            {
                var id = slot.ProjectileIdWithColorCode(type);
                var row = Assert.IsType<ProjectileTypeAssetData>(_bed.Assets.GetProjectileAssetData(id));
                Assert.NotNull(row.Projectile);
            }
        }
        // Counted over ship and boss slots together; a configuration that brings in another
        // director has to raise this number.
        Assert.Equal(9, slots.Select(s => s.ShotDirectorId).Distinct().Count());
        foreach (var id in EnemyContent.ExplosionIds) Assert.NotNull(_bed.Assets.GetPlayOnceParticleEffectTemplate(id));
    }

    /// <summary>
    /// Flattens weapon parts, then their parameter rows, then the dictionary values; the dictionary
    /// keys are dropped.
    /// </summary>
    private static IEnumerable<Drom.Enemy.EnemyWeaponSlotData> BossSlots(BossConfigData boss) =>
        boss.BossShipWeaponConfigDatas.SelectMany(w => w.Parameters).SelectMany(p => p.IdEnemyWeaponSlotDataDictionary.Values);

    [Fact]
    public void Every_wave_template_flies_its_ships_into_the_play_field()
    {
        var enemies = _bed.Data.ShipsConfigData.EnemyConfigList;
        // One generator with a fixed argument serves the groups in turn, so what a group draws
        // depends on the groups run before it.
        var random = new ReseedableRandom(7);
        var field = _bed.Playfield;
        foreach (var config in WaveGroups)
        {
            var wave = MissionsManager.TestWaveOf(config, enemies, WeaponTypes.Plasma, powerUp: true);
            Assert.NotNull(wave);
            var group = _bed.NewGroup(wave, random);
            _bed.Host.RunUntilDone(group.LoadGroupAsync(new StagePreloadData()));
            // Copied before the start because the group object is gone once starting has finished,
            // as asserted below, while its ships live on.
            var ships = group.LoadedModels.ToList();
            Assert.NotEmpty(ships);
            Assert.All(ships, s => Assert.False(s.GetGameObject().ActiveSelf));
            // Kept as a task and not waited for here: the frames run below are what carry it
            // forward.
            var start = group.StartGroupAsync();
            // A ship counts from the first frame it is seen inside, even if it leaves or is
            // destroyed later.
            var entered = new HashSet<IModel>();
            _bed.Host.RunUntil(() =>
            {
                foreach (var ship in ships)
                {
                    var obj = ship.GetGameObject();
                    // Liveness is tested first because a ship may be destroyed while others are
                    // still on their way in.
                    if (obj.IsAlive() && obj.ActiveInHierarchy && field.Contains(new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y))) entered.Add(ship);
                }
                // Both conditions are needed: starting may finish before the last ship has crossed
                // the edge. The limit is 2400 frames for each group.
                return start.IsCompleted && entered.Count == ships.Count;
            }, maxFrames: 60 * 40);
            Assert.True(start.IsCompletedSuccessfully, config.ID + " did not finish starting");
            Assert.True(entered.Count == ships.Count, config.ID + ": " + entered.Count + " of " + ships.Count + " ships entered the field");
            Assert.False(group.IsAlive());
            foreach (var ship in ships)
            {
                // Ships outlive their group, so leftovers are destroyed here, and the two frames
                // that follow run before the next group loads.
                if (ship.GetGameObject().IsAlive()) ship.GetGameObject().Destroy();
            }
            _bed.Host.RunFrames(2);
        }
        // Read once after the loop, so an exception logged during any group's flight fails the
        // test.
        Assert.DoesNotContain(_bed.Host.LogEntries, e => e.Type == LogType.Exception);
    }
}
