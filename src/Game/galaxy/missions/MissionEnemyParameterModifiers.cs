using Drom.Weapons;

namespace Drom.SaveLoad;

/// <summary>The multipliers a generated mission applies to every enemy and boss; read-only once built.</summary>
public sealed class MissionEnemyParameterModifiers
{
    private readonly float _damageMultiplier;
    private readonly float _healthMultiplier;
    private readonly float _pointsMultiplier;
    private readonly float _dropsMultiplier;
    private readonly ArmorModificationValues _armorMultipliers;

    public MissionEnemyParameterModifiers(
        float damageMultiplier = 1f,
        float healthMultiplier = 1f,
        float pointsMultiplier = 1f,
        float dropsMultiplier = 1f,
        ArmorModificationValues? armorMultipliers = null)
    {
        _damageMultiplier = damageMultiplier;
        _healthMultiplier = healthMultiplier;
        _pointsMultiplier = pointsMultiplier;
        _dropsMultiplier = dropsMultiplier;
        _armorMultipliers = armorMultipliers ?? ArmorModificationValues.EmptyMultiplier;
    }

    public float DamageMultiplier => _damageMultiplier;

    public float HealthMultiplier => _healthMultiplier;

    public float PointsMultiplier => _pointsMultiplier;

    public float DropsMultiplier => _dropsMultiplier;

    public ArmorModificationValues ArmorMultiplier => _armorMultipliers;
}
