/*
 * Checks the game's content against its configuration: every configured ship, weapon type and
 * projectile id must resolve to something complete. The ship tests walk the configured list, take
 * one model at a time from the asset manager, examine its slots, parts or collider outline, and
 * release it again before the next. The pause button test goes on to convert the outline to screen
 * pixels. The catalogue test collects the distinct ids from the weapon items and looks each up,
 * down to its effects and sounds.
 */
using System.Numerics;
using Drom.Config;
using Drom.Content;
using Drom.Inventory;
using Drom.Main;
using Drom.Player;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat.Player;

public class PlayerContentTests : IDisposable
{
    private readonly PlayerBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Every_ship_of_the_configuration_builds_a_model_with_a_mount_for_each_weapon_slot_and_its_parts()
    {
        var ships = _bed.Data.ShipsConfigData.PlayerShipConfigList!;
        // The exact count guards against a list that loads short, which the loop alone would let
        // pass. It has to change together with the configuration.
        Assert.Equal(21, ships.Count);
        foreach (var ship in ships)
        {
            var model = _bed.Host.RunUntilDone(_bed.Assets.GetShipTemplateInstanceAsync(ship.Id, null, new Vector3(10000f)));
            Assert.NotNull(model);
            var data = model.PlayerShipData!;
            foreach (var slot in ship.Slots.Where(s => s.Type == ShipSlotType.Weapon))
                Assert.Contains(data.ShipWeaponSlotData, m => m.SlotId == slot.Id);
            Assert.NotNull(model.ColliderListener);
            Assert.Equal(PlayerShipModel.ShipColliderName, model.ColliderListener!.Owner.Name);
            Assert.NotNull(model.ExplosionObject);
            Assert.NotNull(data.InvulnerabilityEffect);
            Assert.NotEmpty(model.Owner.GetComponentsInChildren<MeshRenderer>(true));
            // Limited to lit materials: a renderer with another shading mode needs no _Damage
            // value.
            Assert.All(model.Owner.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Material!.Shading == ShadingMode.Lit),
                r => Assert.True(r.Material!.HasFloat("_Damage")));
            _bed.Assets.ReleaseInstance(model.Owner);
        }
    }

    [Fact]
    public void Each_ships_hit_collider_reaches_as_far_as_its_hull_and_wings_so_the_walls_keep_the_ship_in_view()
    {
        foreach (var ship in _bed.Data.ShipsConfigData.PlayerShipConfigList!)
        {
            var model = _bed.Host.RunUntilDone(_bed.Assets.GetShipTemplateInstanceAsync(ship.Id, null, new Vector3(10000f)));
            Assert.NotNull(model);
            var collider = model.Owner.Find(PlayerShipModel.ShipColliderName)!.GetComponent<PolygonCollider2D>()!;
            var tilt = model.Owner.Find(PlayerShipModels.VisualName + "/Tilt")!;
            var hull = tilt.Children.Where(c => c.Name is "Fuselage" or "Wing").Select(c => c.GetComponent<MeshRenderer>()!.Mesh!).ToList();
            // Both names must be found. If one part were renamed, the comparisons below would
            // quietly measure only the other.
            Assert.Equal(2, hull.Count);
            var points = collider.Points;
            // Compares the outermost extents on all four sides, with 0.01 units of slack. A hull
            // reaching to x = 1.2 needs a collider point at 1.19 or beyond; a collider larger than
            // the hull passes.
            Assert.True(points.Max(p => p.X) >= hull.Max(m => m.BoundsMax.X) - 0.01f, ship.Id);
            Assert.True(points.Min(p => p.X) <= hull.Min(m => m.BoundsMin.X) + 0.01f, ship.Id);
            Assert.True(points.Max(p => p.Y) >= hull.Max(m => m.BoundsMax.Y) - 0.01f, ship.Id);
            Assert.True(points.Min(p => p.Y) <= hull.Min(m => m.BoundsMin.Y) + 0.01f, ship.Id);
            _bed.Assets.ReleaseInstance(model.Owner);
        }
    }

    [Fact]
    public void No_ship_held_in_the_top_right_corner_of_the_playfield_reaches_under_the_pause_button()
    {
        // The 540 x 960 screen shows 9 x 16 units at z = 0 (60 pixels a unit); the walls hold the collider inside 95 % of it.
        const float PixelsPerUnit = 60f, HalfWidth = 9f * 0.95f / 2f, HalfHeight = 16f * 0.95f / 2f;
        var radius = Drom.UI.HUD.HudBuilder.PauseSize / 2f;
        // Screen pixels with y counted down from the top: the button sits one inset from the right
        // and top edges, and its centre lies one radius further in.
        var centre = new Vector2(540f - Drom.UI.HUD.HudBuilder.PauseInset - radius, Drom.UI.HUD.HudBuilder.PauseInset + radius);
        foreach (var ship in _bed.Data.ShipsConfigData.PlayerShipConfigList!)
        {
            var model = _bed.Host.RunUntilDone(_bed.Assets.GetShipTemplateInstanceAsync(ship.Id, null, new Vector3(10000f)));
            var points = model!.Owner.Find(PlayerShipModel.ShipColliderName)!.GetComponent<PolygonCollider2D>()!.Points;
            // The ship position at which the collider's rightmost and topmost points touch the
            // walls. The half sizes are 4.275 and 7.6 units, so a collider reaching 1 unit right
            // puts the ship at x = 3.275.
            var at = new Vector2(HalfWidth - points.Max(p => p.X), HalfHeight - points.Max(p => p.Y));
            // World (0, 0) is the screen centre (270, 480), and y flips because screen y grows
            // downward. The wall corner (4.275, 7.6) lands on (526.5, 24).
            var outline = points.Select(p => new Vector2(270f + (at.X + p.X) * PixelsPerUnit, 480f - (at.Y + p.Y) * PixelsPerUnit)).ToArray();
            var nearest = float.MaxValue;
            // Measures edges and not just corners, since a long edge can pass close to the button
            // while both its ends are far away. The modulo joins the last point to the first and
            // closes the outline.
            for (var i = 0; i < outline.Length; i++) nearest = MathF.Min(nearest, DistanceToSegment(centre, outline[i], outline[(i + 1) % outline.Length]));
            Assert.True(nearest > radius, ship.Id + " comes within " + nearest + " px of the pause button's centre");
            _bed.Assets.ReleaseInstance(model.Owner);
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Projects p onto the line and clamps to the segment's ends. From (0, 0) to (4, 0), a
        // point at (6, 0) gives 1.5, clamped to 1, so the distance is 2 from the end point. A
        // segment of zero length uses its single point, which avoids dividing by zero.
        var t = ab.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void Every_weapon_type_and_projectile_id_of_the_item_catalogue_resolves_to_a_single_shot_gun_and_a_projectile()
    {
        var weapons = _bed.Data.ItemsConfigData.WeaponItems!.WeaponItems!;
        // Several items may share a type, so ids are reduced to distinct ones; the counts checked
        // below are of ids, not of items.
        var weaponIds = weapons.Select(w => w.WeaponTypeId!).Distinct().ToList();
        var projectileIds = weapons.Select(w => w.ProjectileId!).Distinct().ToList();
        Assert.Equal(10, weaponIds.Count);
        Assert.Equal(23, projectileIds.Count);
        foreach (var id in weaponIds)
        {
            // IsType fails on null as well as on another type, and returns the row typed for the
            // checks that follow.
            var row = Assert.IsType<WeaponTypeAssetData>(_bed.Assets.GetWeaponAssetData(id));
            Assert.NotNull(row.WeaponTemplate.Get<Weapon>());
            Assert.NotNull(row.WeaponTemplate.Get<WeaponShooterSingleProjectile>());
        }
        foreach (var id in projectileIds)
        {
            var row = Assert.IsType<ProjectileTypeAssetData>(_bed.Assets.GetProjectileAssetData(id));
            var projectile = row.Projectile;
            Assert.NotNull(projectile);
            Assert.NotNull(projectile.ColliderListener);
            Assert.True(projectile.GetComponent<Collider2D>()!.IsTrigger);
            Assert.NotNull(_bed.Assets.GetPlayOnceParticleEffectTemplate(projectile.FlashOnShootID));
            Assert.NotNull(_bed.Assets.GetPlayOnceParticleEffectTemplate(projectile.FlashOnImpactID));
            // Registered sounds come from the sound bank the bed installs. The id is the failure
            // message, so a missing one names itself.
            Assert.True(Zephrane.Engine.Audio.AudioEventPlayer.Current.IsRegistered(projectile.SoundOnShootID), projectile.SoundOnShootID);
            Assert.True(Zephrane.Engine.Audio.AudioEventPlayer.Current.IsRegistered(projectile.SoundOnImpactID), projectile.SoundOnImpactID);
        }
    }

    /// <summary>
    /// In the three-part form the middle part gives the family in lower case and the last part the
    /// damage type. A bare id is its own family and counts as an ordinary projectile.
    /// </summary>
    [Theory]
    [InlineData("Projectile_Blaster_Laser", "blaster", WeaponTypes.Laser)]
    [InlineData("Projectile_Tacticalnuke_Nuclear", "tacticalnuke", WeaponTypes.Nuclear)]
    [InlineData("blaster", "blaster", WeaponTypes.Projectile)]
    public void A_projectile_id_names_its_family_and_damage_type(string id, string family, WeaponTypes type) =>
        Assert.Equal((family, type), PlayerCombatContent.Parse(id));
}
