using Drom.Weapons;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Drom.Enemy;

/// <summary>Reveals an effect (smoke, sparks) where its part broke off.</summary>
public sealed class BossShipWeaponModelEffect : Behaviour
{
    private BossShipWeaponModel? _model;
    private bool _subscribed;

    public SceneObject? Effect { get; set; }

    public BossShipWeaponModel? Model
    {
        get => _model;
        set
        {
            Unsubscribe();
            _model = value;
            if (_model is not null && Owner is not null)
            {
                _model.OnDestroyEvent += Model_OnDestroyEvent;
                _subscribed = true;
            }
        }
    }

    protected override void OnCreate()
    {
        if (_model is not null && !_subscribed)
        {
            _model.OnDestroyEvent += Model_OnDestroyEvent;
            _subscribed = true;
        }
    }

    private void Model_OnDestroyEvent(BossShipWeaponModel part) => Effect?.SetActive(true);

    private void Unsubscribe()
    {
        if (_subscribed && _model is not null && _model.IsAlive()) _model.OnDestroyEvent -= Model_OnDestroyEvent;
        _subscribed = false;
    }

    protected override void OnDestroy() => Unsubscribe();
}

/// <summary>Remembers the second boss's mines on screen; when the boss goes, every one bursts.</summary>
public sealed class Boss2MineProjectileHolder : Behaviour
{
    private readonly List<Projectile> _mineProjectiles = new();
    private Action<Projectile>? _onFree;

    public IReadOnlyList<Projectile> MineProjectiles => _mineProjectiles;

    /// <summary>Called with each mine the boss's mine weapon shoots.</summary>
    public void Remember(Projectile mine)
    {
        if (_mineProjectiles.Contains(mine)) return;
        _mineProjectiles.Add(mine);
        mine.OnFree += _onFree ??= Mine_OnFree;
    }

    private void Mine_OnFree(Projectile mine)
    {
        mine.OnFree -= _onFree;
        _mineProjectiles.Remove(mine);
    }

    protected override void OnDestroy()
    {
        for (var i = _mineProjectiles.Count - 1; i >= 0; i--)
        {
            var mine = _mineProjectiles[i];
            if (!mine.IsAlive()) continue;
            mine.OnFree -= _onFree;
            mine.PlayImpactEffect();
            mine.Free();
        }
        _mineProjectiles.Clear();
    }
}

/// <summary>The first boss's death explosions, called from its death animation.</summary>
public sealed class Boss1ExplosionPlayer : Behaviour
{
    public const string _explosion1 = "EXPLOSION1_BOSS1";
    public const string _explosion2 = "EXPLOSION2_BOSS1";
    public const string _explosion3 = "EXPLOSION3_BOSS1";
    public const string _explosion4 = "EXPLOSION4_BOSS1";

    public void PlayExplosion1() => Play(_explosion1);

    public void PlayExplosion2() => Play(_explosion2);

    public void PlayExplosion3() => Play(_explosion3);

    public void PlayExplosion4() => Play(_explosion4);

    private static void Play(string id) => AudioEventPlayer.Current.PlayOneShot(id, null, 99, alwaysPlay: true);
}
