/*
 * Turns the ship's collider events into pick-ups, objective visits and rams, and its health losses
 * into hit flashes. Subscribe attaches the handlers to the collider listener and the health
 * handler, and Unsubscribe takes them off again. Triggers are sorted by layer and passed to the
 * pick-up methods, while a collision with an enemy ends in Ram. Ram reads both ships' health and
 * shield, lets Ramming.Compute split the damage and only then deals it, so the split rests on the
 * values before the contact.
 */
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Drom.Player;

public sealed partial class PlayerShipModel
{
    private HealthHandler? _healthHandler;
    /// <summary>
    /// Guards both ways: a second Subscribe would otherwise run the handlers twice per event, and
    /// an Unsubscribe without a Subscribe before it does nothing.
    /// </summary>
    private bool _subscribed;

    public HealthHandler? HealthHandler { get => _healthHandler ??= GetComponent<HealthHandler>(); set => _healthHandler = value; }

    /// <summary>The ships section of the configuration: the ramming factors.</summary>
    public ShipsConfigData? ShipsConfigData => ConfigManager.Instance?.ConfigData?.ShipsConfigData;

    private partial void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (_colliderListener is not null)
        {
            _colliderListener.OnColliderTriggerEnter += OnColliderTriggerEnter;
            _colliderListener.OnColliderTriggerExit += OnColliderTriggerExit;
            _colliderListener.OnColliderCollisionEnter += OnColliderCollisionEnter;
        }
        if (HealthHandler is { } health) health.OnHealthChanged += HealthHandler_OnHealthChanged;
    }

    private partial void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_colliderListener is not null)
        {
            _colliderListener.OnColliderTriggerEnter -= OnColliderTriggerEnter;
            _colliderListener.OnColliderTriggerExit -= OnColliderTriggerExit;
            _colliderListener.OnColliderCollisionEnter -= OnColliderCollisionEnter;
        }
        // Reads the field, not the property, so that tearing down does not start a component
        // lookup.
        if (_healthHandler is not null) _healthHandler.OnHealthChanged -= HealthHandler_OnHealthChanged;
    }

    public void HealthHandler_OnHealthChanged(float health, float delta)
    {
        // Only a loss flashes; a gain has a positive delta and is passed over.
        if (delta < 0f) PlayHitFlashes();
    }

    public void OnColliderTriggerEnter(object? sender, TriggerEventArgs2D args)
    {
        var other = args.Other;
        if (other.Layer == MissionLayers.Collectable) CollectPickUp(other);
        if (other.Layer == MissionLayers.StationaryObjective) EnterObjective(other);
    }

    public void OnColliderTriggerExit(object? sender, TriggerEventArgs2D args)
    {
        if (args.Other.Layer == MissionLayers.StationaryObjective) LeaveObjective(args.Other);
    }

    public void OnColliderCollisionEnter(object? sender, CollisionEventArgs2D args)
    {
        var other = args.Other.Collider;
        if (other is null || other.Layer != MissionLayers.Enemy) return;
        var owner = ColliderRelation.GetGameObjectForCollider(other);
        // The enemy model is looked for on the collider's owner first and then in its parents; if
        // neither has one, there is no ram.
        var enemy = owner?.GetComponent<EnemyShipModel>() ?? owner?.GetComponentInParent<EnemyShipModel>();
        if (enemy is not null) Ram(enemy);
    }

    // Pick-ups and cargo objectives belong to the pick-up handlers of the ship.
    partial void CollectPickUp(Collider2D other);

    partial void EnterObjective(Collider2D other);

    partial void LeaveObjective(Collider2D other);

    /// <summary>One ram: the enemy leaves play (or takes the player's health and shield when the ram kills the player); the player takes Raw damage.</summary>
    public void Ram(EnemyShipModel enemy)
    {
        var player = HealthHandler;
        var enemyHealth = enemy.HealthHandler;
        if (player is null) return;
        var config = ShipsConfigData;
        // An enemy without a health handler counts as 0 health and 0 shield; without configuration
        // the factors are 1, 0.5 and 0.5.
        var outcome = Ramming.Compute(
            enemyHealth?.Health ?? 0f, enemyHealth?.Shield ?? 0f, HighestWeaponDamage(enemy),
            player.Health, player.Shield,
            config?.RammingMultiplier ?? 1f, config?.RammingShieldDamagePortion ?? 0.5f, config?.RammingHealthDamagePortion ?? 0.5f);
        if (outcome.IsFatal) enemyHealth?.DealDamage(outcome.EnemyDamage, WeaponTypes.Raw, false);
        else FreeEnemy(enemy);
        player.DealDamage(outcome.ShieldPart, WeaponTypes.Raw, false);
        player.DealDamage(outcome.HealthPart, WeaponTypes.Raw, true);
    }

    /// <summary>The largest damage among the enemy's weapons; 0 without weapons.</summary>
    public static float HighestWeaponDamage(EnemyShipModel enemy)
    {
        var highest = 0f;
        foreach (var weapon in enemy.Weapons)
        {
            if (weapon.WeaponParameters is { } p && p.Damage > highest) highest = p.Damage;
        }
        return highest;
    }

    // The enemy leaves play through its mesh's return to the pool, which runs its free handling.
    private static void FreeEnemy(EnemyShipModel enemy) => enemy.GetComponentInChildren<EnemyShipMesh>(true)?.RequestFree();
}

/// <summary>The ramming rule in numbers.</summary>
public static class Ramming
{
    public readonly record struct Outcome(float ShieldPart, float HealthPart, bool IsFatal, float EnemyDamage);

    /// <summary>
    /// Example with factors 1, 0.5 and 0.5: an enemy with 100 health, 50 shield and weapon damage
    /// 10 gives r = 160, so 80 for each part. A player shield of 30 takes 30 and passes 50 on,
    /// making the health part 130. At 200 player health that is survived and EnemyDamage is 0; at
    /// 120 it is fatal and EnemyDamage is 120 + 30 = 150.
    /// </summary>
    public static Outcome Compute(float enemyHealth, float enemyShield, float enemyWeaponDamage, float playerHealth, float playerShield,
        float multiplier, float shieldPortion, float healthPortion)
    {
        var r = (enemyHealth + enemyShield) * multiplier + enemyWeaponDamage;
        // A ram costs at least 1 % of the player's current health, however weak the enemy; the
        // shield's overflow comes on top of this minimum.
        var healthPart = MathF.Max(0.01f * playerHealth, r * healthPortion);
        var shieldPart = r * shieldPortion;
        if (shieldPart > playerShield)
        {
            healthPart += shieldPart - playerShield;
            shieldPart = playerShield;
        }
        var fatal = healthPart >= playerHealth;
        return new Outcome(shieldPart, healthPart, fatal, fatal ? playerHealth + playerShield : 0f);
    }
}
