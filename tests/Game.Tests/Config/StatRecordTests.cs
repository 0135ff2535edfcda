using Drom.Config;
using Drom.Enemy;
using Drom.Player;
using Drom.SaveLoad;
using Drom.Util;
using Drom.Weapons;

namespace Zephrane.Game.Tests.Config;

/// <summary>Hands out scripted floats and counts the draws.</summary>
internal sealed class FloatDraws : IRandom
{
    private readonly Queue<float> _values;

    public FloatDraws(params float[] values) => _values = new Queue<float>(values);

    public int Draws { get; private set; }

    public float NextFloat()
    {
        Draws++;
        return _values.Dequeue();
    }

    public double NextDouble() => throw new NotSupportedException();
    public int Next() => throw new NotSupportedException();
    public int Next(int maxValue) => throw new NotSupportedException();
    public int Next(int minValue, int maxValue) => throw new NotSupportedException();
    public void NextBytes(byte[] buffer) => throw new NotSupportedException();
}

public class StatRecordTests
{
    private static WeaponParameters Gun(float cooldown, float damage = 10f, int split = 0, bool piercing = false, WeaponTypes type = WeaponTypes.Projectile) =>
        new(cooldown, 5f, damage, 0f, split, false, piercing, false, false, type);

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.8f, 0.25f)]
    [InlineData(0.3f, 0.1f)]
    [InlineData(0f, 1f)]
    public void Weapon_cooldown_add_is_the_fire_rate_rule_in_single_precision(float left, float right)
    {
        var sum = Gun(left).Add(Gun(right));
        float expected = 1f / ((1f / left) * (right + 1f));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(sum.ShotCooldown));
    }

    [Fact]
    public void Weapon_add_sums_numbers_ors_flags_and_keeps_the_left_type()
    {
        var sum = Gun(1f, damage: 10f, split: 1).Add(Gun(0.5f, damage: 4f, split: 2, piercing: true, type: WeaponTypes.Laser));
        Assert.Equal(0.6666667f, sum.ShotCooldown, 6);
        Assert.Equal((10f, 14f, 3), (sum.ProjectileSpeed, sum.Damage, sum.NumberOfSplitShots));
        Assert.True(sum.IsPiercing);
        Assert.Equal(WeaponTypes.Projectile, sum.WeaponType);
        Assert.Equal(0f, Gun(0f).Add(Gun(0.5f)).ShotCooldown);
    }

    [Fact]
    public void Weapon_multiply_percentage_zero_keeps_splits_and_flags_and_leaves_a_base_unchanged_but_for_them()
    {
        var overcharge = Gun(0.5f, damage: 8f, split: 2, piercing: true).MultiplyPercentage(0f);
        Assert.Equal((0f, 0f, 0f, 0f), (overcharge.ShotCooldown, overcharge.ProjectileSpeed, overcharge.Damage, overcharge.ExplosionRadius));
        Assert.Equal(2, overcharge.NumberOfSplitShots);
        var sum = Gun(0.4f).Add(overcharge);
        Assert.Equal(1f / (1f / 0.4f), sum.ShotCooldown);
        Assert.Equal((5f, 10f, 2, true), (sum.ProjectileSpeed, sum.Damage, sum.NumberOfSplitShots, sum.IsPiercing));

        var product = Gun(0.5f, damage: 3f, split: 2).Multiply(Gun(2f, damage: 4f, split: 3));
        Assert.Equal((1f, 25f, 12f, 6), (product.ShotCooldown, product.ProjectileSpeed, product.Damage, product.NumberOfSplitShots));
    }

    [Fact]
    public void Adjust_damage_changes_the_record_and_skips_raw_without_asking_the_modifier()
    {
        var gun = Gun(1f, damage: 10f, type: WeaponTypes.Plasma);
        gun.AdjustDamage(new WeaponModifier(1f, 1.5f, 2f, 3f));
        Assert.Equal(15f, gun.Damage);

        var raw = Gun(1f, damage: 10f, type: WeaponTypes.Raw);
        var noRaw = Newtonsoft.Json.JsonConvert.DeserializeObject<WeaponModifier>("{\"val\":{\"Laser\":2}}")!;
        raw.AdjustDamage(noRaw);
        Assert.Equal(10f, raw.Damage);
        Assert.Throws<KeyNotFoundException>(() => noRaw.GetValueOfType(WeaponTypes.Projectile));
        Assert.Throws<KeyNotFoundException>(() => WeaponModifier.EmptyMultiplier.GetValueOfType(WeaponTypes.Raw));
    }

    [Fact]
    public void Static_records_are_new_on_every_read()
    {
        var a = WeaponParameters.EmptyMultiplier;
        a.AdjustDamage(new WeaponModifier(5f));
        Assert.Equal(5f, a.Damage);
        Assert.Equal(1f, WeaponParameters.EmptyMultiplier.Damage);
        Assert.NotSame(WeaponModifier.EmptyOffSet, WeaponModifier.EmptyOffSet);
        Assert.NotSame(ArmorModifier.GetMax, ArmorModifier.GetMax);
        Assert.NotSame(PlayerShipParameters.EmptyOffset, PlayerShipParameters.EmptyOffset);
        Assert.NotSame(EnemyWeaponParameters.EmptyOffset, EnemyWeaponParameters.EmptyOffset);
    }

    public static TheoryData<(WeaponTypes, float)[], float, WeaponTypes> Draws => new()
    {
        { [(WeaponTypes.Plasma, 0f), (WeaponTypes.Laser, 0f)], 0.7f, WeaponTypes.Plasma },
        { [], 0.3f, WeaponTypes.Projectile },
        { [(WeaponTypes.Nuclear, 0f), (WeaponTypes.Laser, 1f)], 0f, WeaponTypes.Nuclear },
        { [(WeaponTypes.Plasma, 1f), (WeaponTypes.Laser, 3f)], 0.25f, WeaponTypes.Plasma },
        { [(WeaponTypes.Plasma, 1f), (WeaponTypes.Laser, 3f)], 0.26f, WeaponTypes.Laser },
        { [(WeaponTypes.Plasma, 1f), (WeaponTypes.Laser, 3f)], 1f, WeaponTypes.Laser },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Weighted_draw_takes_exactly_one_number(IEnumerable<(WeaponTypes Type, float Weight)> entries, float draw, WeaponTypes expected)
    {
        var table = new Dictionary<WeaponTypes, float>();
        foreach (var (type, weight) in entries) table.Add(type, weight);
        var random = new FloatDraws(draw, 0.99f);
        Assert.Equal(expected, new WeaponTypeWeights(table).GetWeightedType(random));
        Assert.Equal(1, random.Draws);
    }

    [Fact]
    public void Weighted_and_unweighted_type_lists()
    {
        var weights = new WeaponTypeWeights(new Dictionary<WeaponTypes, float> { [WeaponTypes.Plasma] = 1f, [WeaponTypes.Laser] = 0f });
        Assert.Equal([WeaponTypes.Plasma], weights.GetWeightedTypes());
        Assert.Equal([WeaponTypes.Projectile, WeaponTypes.Laser, WeaponTypes.Nuclear], weights.GetUnWeightedTypes());
        Assert.Equal(2, weights.WeightCount);
        Assert.False(weights.HasOnlyOneType);
        var raw = new WeaponTypeWeights(new Dictionary<WeaponTypes, float> { [WeaponTypes.Raw] = 1f });
        Assert.True(raw.HasOnlyOneType);
        Assert.Equal(4, raw.GetUnWeightedTypes().Count);
    }

    private static float[] Factors(ArmorModifier a) =>
        [a.GetValueOfType(WeaponTypes.Projectile), a.GetValueOfType(WeaponTypes.Plasma), a.GetValueOfType(WeaponTypes.Laser), a.GetValueOfType(WeaponTypes.Nuclear)];

    [Fact]
    public void Armour_sums_and_products_clamp_to_half_and_four()
    {
        Assert.Equal([0.5f, 1f, 4f, 1.2f], Factors(new ArmorModifier(1f, 1f, 1f, 1f).Add(new ArmorModifier(-0.7f, 0f, 3.5f, 0.2f))));
        var planet = new ArmorModificationValues(new Dictionary<WeaponTypes, float> { [WeaponTypes.Laser] = 3f });
        Assert.Equal([1f, 1.5f, 2.25f, 1f], Factors(new ArmorModifier(1f, 1.5f, 0.75f, 1f).Multiply(planet)));
        Assert.Equal([0.5f, 1f, 4f, 1f], Factors(new ArmorModifier(0.3f, 1f, 9f, 1f).Multiply(ArmorModificationValues.EmptyMultiplier)));
        Assert.Equal(1f, ArmorModificationValues.EmptyMultiplier.GetValue(WeaponTypes.Raw));
        // The constructor stores what it is given.
        Assert.Equal(0.3f, new ArmorModifier(0.3f, 1f, 1f, 1f).GetValueOfType(WeaponTypes.Projectile));
    }

    [Fact]
    public void Armour_display_mapping_and_its_argument_order()
    {
        Assert.Equal(0.5f, ArmorModifier.DisplayToArmor(1f));
        Assert.Equal(4f, ArmorModifier.DisplayToArmor(10f));
        Assert.Equal(-((1f - 0f) / 9f * 3.5f) + 0.5f, ArmorModifier.DisplayToArmor(0f), 6);
        var armour = ArmorModifier.CreateFromDisplayValue(1f, 10f, 4f, 7f);
        Assert.Equal([0.5f, ArmorModifier.DisplayToArmor(4f), 4f, ArmorModifier.DisplayToArmor(7f)], Factors(armour));
    }

    private static PlayerShipParameters Ship(float speed = 0f, float health = 0f, float shield = 0f, ArmorModifier? armour = null) =>
        PlayerShipParameters.WithValues(speed: speed, maxHealth: health, shield: shield, armor: armour ?? new ArmorModifier(1f, 1f, 1f, 1f));

    // Read from a document, so a stored speed is not clamped by the constructor.
    private static PlayerShipParameters StoredSpeed(float speed) => Newtonsoft.Json.JsonConvert.DeserializeObject<PlayerShipParameters>(
        "{\"spd\":" + speed.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + ",\"arm\":{\"val\":{\"Projectile\":1,\"Plasma\":1,\"Laser\":1,\"Nuclear\":1}},\"wpn\":{\"val\":{\"Projectile\":0,\"Plasma\":0,\"Laser\":0,\"Nuclear\":0}}}",
        new Newtonsoft.Json.JsonSerializerSettings { ConstructorHandling = Newtonsoft.Json.ConstructorHandling.AllowNonPublicDefaultConstructor })!;

    [Theory]
    [InlineData(7f, 6f, 10f)]
    [InlineData(-3f, 1f, 0f)]
    [InlineData(3f, -5f, 0f)]
    [InlineData(2f, 2.5f, 4.5f)]
    [InlineData(12f, 0f, 10f)]
    public void Ship_speed_sums_clamp_to_zero_and_ten(float left, float right, float expected)
    {
        var stored = StoredSpeed(left);
        Assert.Equal(left, stored.Speed);
        Assert.Equal(expected, stored.Add(StoredSpeed(right)).Speed);
    }

    [Fact]
    public void Ship_shield_never_sums_below_zero_but_health_does()
    {
        var sum = Ship(health: 5f, shield: 5f).Add(Ship(health: -8f, shield: -8f, armour: ArmorModifier.EmptyOffSet));
        Assert.Equal(0f, sum.Shield);
        Assert.Equal(-3f, sum.MaxHealth);
        Assert.Equal(10f, new PlayerShipParameters(12f, 0, 0, 0, 0, 0, 0, 0, 0, 0, ArmorModifier.EmptyOffSet, WeaponModifier.EmptyOffSet).Speed);
    }

    [Fact]
    public void Ship_switches_report_maximums_and_only_the_right_hand_switches_count_in_add()
    {
        var ship = Ship(speed: 3f);
        ship.MaxSpeedSwitch = true;
        ship.MaxArmorSwitch = true;
        Assert.Equal(10f, ship.Speed);
        Assert.Equal([4f, 4f, 4f, 4f], Factors(ship.Armor));
        ship.MaxSpeedSwitch = false;
        ship.MaxArmorSwitch = false;
        Assert.Equal(3f, ship.Speed);
        Assert.Equal([1f, 1f, 1f, 1f], Factors(ship.Armor));

        var left = Ship(speed: 2f);
        left.MaxSpeedSwitch = true;
        Assert.Equal(3f, left.Add(Ship(speed: 1f, armour: ArmorModifier.EmptyOffSet)).Speed);
        var powerUp = Ship(speed: 0f, armour: ArmorModifier.EmptyOffSet);
        powerUp.MaxSpeedSwitch = true;
        powerUp.MaxArmorSwitch = true;
        var boosted = Ship(speed: 2f).Add(powerUp);
        Assert.Equal(10f, boosted.Speed);
        Assert.Equal([4f, 4f, 4f, 4f], Factors(boosted.Armor));
        Assert.False(boosted.MaxSpeedSwitch || boosted.MaxArmorSwitch);
    }

    [Fact]
    public void Special_add_sums_records_of_one_kind_and_copies_across_kinds()
    {
        var bomb = new SpecialParameters(ActionModuleType.Bomb, 2, 10f, 1f, "bomb_a", 3f, 1);
        var sum = bomb.Add(new SpecialParameters(ActionModuleType.Bomb, 1, 5f, 0.5f, "bomb_b", 1f, 2));
        Assert.Equal((3, 15f, 1.5f, "bomb_b", 4f, 3), (sum.NumberOfUses, sum.Damage, sum.Duration, sum.ProjectileId, sum.ProjectileSpeed, sum.NumberOfShots));
        var other = bomb.Add(new SpecialParameters(ActionModuleType.Mines, 9, 9f, 9f, "mine", 9f, 9));
        Assert.NotSame(bomb, other);
        Assert.Equal((ActionModuleType.Bomb, 2, "bomb_a"), (other.ActionModuleType, other.NumberOfUses, other.ProjectileId));
    }

    private static EnemyWeaponParameters EnemyGun(float cooldown, float damage, WeaponTypes type = WeaponTypes.Projectile) =>
        new(cooldown, 1f, 3, 4f, 5f, 0f, 0f, damage, 0f, 0, false, false, 1, 0f, 0f, type);

    [Fact]
    public void Enemy_weapon_add_sums_every_number_and_adjusts_in_place()
    {
        var sum = EnemyGun(0.5f, 2f).Add(EnemyGun(0.5f, 3f, WeaponTypes.Laser));
        Assert.Equal((1f, 2f, 6, 5f), (sum.ShotCooldown, sum.ShotPause, sum.NumberOfShots, sum.Damage));
        Assert.Equal(WeaponTypes.Projectile, sum.WeaponType);
        sum.AdjustWeaponType(WeaponTypes.Nuclear);
        sum.AdjustDamage(new WeaponModifier(1f, 1f, 1f, 2f));
        Assert.Equal((WeaponTypes.Nuclear, 10f), (sum.WeaponType, sum.Damage));
        var raw = EnemyGun(1f, 7f, WeaponTypes.Raw);
        raw.AdjustDamage(new WeaponModifier(3f));
        Assert.Equal(7f, raw.Damage);
    }

    [Theory]
    [InlineData(WeaponTypes.Projectile, "Projectile_Shot_Yellow_Enemy")]
    [InlineData(WeaponTypes.Plasma, "Projectile_Shot_Blue_Enemy")]
    [InlineData(WeaponTypes.Laser, "Projectile_Shot_Red_Up_Enemy")]
    [InlineData(WeaponTypes.Nuclear, "Projectile_Shot_Green_Enemy")]
    [InlineData(WeaponTypes.Raw, "Projectile_Shot_Enemy")]
    public void Projectile_ids_carry_the_colour_of_the_damage_type(WeaponTypes type, string expected)
    {
        var slot = new EnemyWeaponSlotData("Slot_1", "Singleshot", "Projectile_Shot", "Director_Down", 0f, 0f, false, EnemyGun(1f, 1f, WeaponTypes.Plasma));
        Assert.Equal(expected, slot.ProjectileIdWithColorCode(type));
        Assert.Equal("Projectile_Shot_Blue_Enemy", slot.ProjectileId);
        Assert.Equal("Projectile_Shot", slot.ProjectileIdClear);
    }

    private static EnemyShipParameters Row(float hp, float sp, float spReg, int drops, List<EnemyWeaponSlotData>? slots = null) =>
        new(2, 1f, hp, sp, spReg, 1, drops, 1.5f, new ArmorModifier(1f, 1.5f, 0.75f, 1f), new WeaponModifier(1f), slots ?? []);

    [Theory]
    [InlineData(18f, 18f, 4f, 18f, 18f, 4f)]
    [InlineData(16f, 0f, 0f, 32f, 0f, 0f)]
    public void Mission_health_scaling_is_halved_for_shielded_rows(float hp, float sp, float spReg, float eh, float es, float er)
    {
        var row = Row(hp, sp, spReg, 1).AddMissionParameters(new MissionEnemyParameterModifiers(healthMultiplier: 2f));
        Assert.Equal((eh, es, er), (row.Health, row.Shield, row.ShieldReg));
    }

    [Theory]
    [InlineData(9, 14)]
    [InlineData(5, 8)]
    [InlineData(3, 4)]
    [InlineData(0, 0)]
    public void Mission_drops_round_halves_to_even(int drops, int expected) =>
        Assert.Equal(expected, Row(1f, 0f, 0f, drops).AddMissionParameters(new MissionEnemyParameterModifiers(dropsMultiplier: 1.5f)).NumberOfDrops);

    [Fact]
    public void Mission_scaling_builds_new_slots_scales_their_damage_only_and_leaves_the_row_alone()
    {
        var slot = new EnemyWeaponSlotData("Slot_2", "Multishot", "Projectile_Rocket", "Director_ToPlayer", 2f, 0.5f, true, EnemyGun(0.25f, 4f, WeaponTypes.Laser));
        var row = Row(10f, 0f, 0f, 2, [slot]);
        var armour = new ArmorModificationValues(new Dictionary<WeaponTypes, float> { [WeaponTypes.Laser] = 3f });
        var scaled = row.AddMissionParameters(new MissionEnemyParameterModifiers(2.5f, 1f, 2f, 1f, armour));

        var copy = Assert.Single(scaled.EnemyWeaponSlotDatas);
        Assert.NotSame(slot, copy);
        Assert.Equal(10f, copy.WeaponParameters.Damage);
        Assert.Equal((0.25f, WeaponTypes.Laser, 3), (copy.WeaponParameters.ShotCooldown, copy.WeaponParameters.WeaponType, copy.WeaponParameters.NumberOfShots));
        Assert.Equal(("Slot_2", "Multishot", "Projectile_Rocket", "Director_ToPlayer", 2f, 0.5f, true),
            (copy.SlotId, copy.WeaponTypeId, copy.ProjectileIdClear, copy.ShotDirectorId, copy.ShotDirectorSpeed, copy.StartDelay, copy.RotateWeapon));
        Assert.Equal(4f, slot.WeaponParameters.Damage);
        Assert.Same(row.WeaponBoni, scaled.WeaponBoni);
        Assert.Equal(3f, scaled.ValueModifier);
        Assert.Equal(2.25f, scaled.Armor.GetValueOfType(WeaponTypes.Laser));
        Assert.Equal(0.75f, row.Armor.GetValueOfType(WeaponTypes.Laser));
        Assert.Equal((2, 1, 1f), (scaled.Value, scaled.OneHitShield, scaled.Speed));

        var empty = Row(1f, 0f, 0f, 1);
        Assert.NotSame(empty.EnemyWeaponSlotDatas, empty.AddMissionParameters(new MissionEnemyParameterModifiers()).EnemyWeaponSlotDatas);
    }
}
