/*
 * Connects the bound ship's events to the player's feedback, and runs death and respawn. Bind
 * calls BindEvents once the ship model is set, and OnDestroy calls UnbindEvents, which must mirror
 * it. Health at or below 0 starts DeathFlow, which ends with the owner inactive; Respawn activates
 * it again and sets a time at which OnUpdate gives back colliders and guns.
 */
using Drom.Main;
using Zephrane.Engine;

namespace Drom.Player;

public sealed partial class Player : IMissionPlayer, IPlayerGoalEvents
{
    /// <summary>
    /// Game time at which the respawn protection ends; a negative value means that none is pending.
    /// </summary>
    private float _respawnAt = -1f;

    /// <summary>The ship's health handler; nothing while no ship is bound.</summary>
    public HealthHandler? HealthHandler => _playerShipModel?.HealthHandler;

    private partial void BindEvents()
    {
        var model = _playerShipModel;
        if (model is null) return;
        if (model.HealthHandler is { } health)
        {
            health.OnHealthChanged += HealthHandler_OnHealthChanged;
            health.OnShieldChanged += HealthHandler_OnShieldChanged;
        }
        BindModuleEvents(model, true);
    }

    private partial void UnbindEvents()
    {
        var model = _playerShipModel;
        if (model is null || !model.IsAlive()) return;
        if (model.HealthHandler is { } health)
        {
            health.OnHealthChanged -= HealthHandler_OnHealthChanged;
            health.OnShieldChanged -= HealthHandler_OnShieldChanged;
        }
        BindModuleEvents(model, false);
    }

    // The pick-up, cargo and special-weapon events (their handlers live with the ship model).
    partial void BindModuleEvents(PlayerShipModel model, bool subscribe);

    /// <summary>
    /// Damage arrives as a negative delta: a drop from 100 to 70 comes as (70, -30) and raises
    /// OnDamage with 30. Glitch and shake are kept for hits the ship survives, while OnDamage is
    /// raised for the fatal one too. The death check stands outside the delta test, so any report
    /// of health at 0 or below starts DeathFlow.
    /// </summary>
    private void HealthHandler_OnHealthChanged(float health, float delta)
    {
        if (delta < 0f)
        {
            if (health > 0f)
            {
                if (_doHudGlitch && _hudGlitch is not null) _hudGlitch.PlayHealthHit();
                Shake(0.15f, 0.16f);
            }
            RaiseDamage(-delta, HealthHandler?.MaxHealth ?? 0f);
        }
        if (health <= 0f) DeathFlow().Forget();
    }

    private void HealthHandler_OnShieldChanged(float shield, float delta)
    {
        // Recharging and the hit that empties the shield give no shield feedback.
        if (shield <= 0f || delta >= 0f) return;
        if (_doHudGlitch && _hudGlitch is not null) _hudGlitch.PlayShieldHit();
        Shake(0.1f, 0.08f);
    }

    private void OnOverchargeChanged(float fraction)
    {
        foreach (var weapon in _playerWeapons) weapon.AdjustOvercharge(fraction);
    }

    private void OnCargoChanged(int count) => RaiseCargoCollected();

    private void OnModuleActivated(int remainingUses) => RaiseActionModuleActivated();

    private bool _dying;

    private async Task DeathFlow()
    {
        // Further reports of zero health while the flow is still awaiting must not start a second
        // one.
        if (_dying) return;
        _dying = true;
        try
        {
            DeactiveColliders();
            StopShooting();
            // Kept in a local so that the finally block unblocks the same controller that was
            // blocked here, even if the death handling throws.
            var slowMotion = SlowMotionController.Instance;
            slowMotion?.BlockSlowMotion();
            try
            {
                if (_playerShipModel is { } model) await model.DeathHandling();
                RaiseDeath();
            }
            finally
            {
                slowMotion?.UnblockSlowMotion();
            }
            Owner.SetActive(false);
        }
        finally
        {
            _dying = false;
        }
    }

    /// <summary>Back after a continue: half health, full shields; colliders and guns 3 s later (game time).</summary>
    public void Respawn()
    {
        if (HealthHandler is { } health)
        {
            health.RestoreToHealth(health.MaxHealth * 0.5f);
            health.RestoreShields();
            health.Reinitialize();
        }
        Owner.SetActive(true);
        _playerStateController?.Respawn();
        _playerShipModel?.Respawn();
        _playerShipModel?.PlayerShipData?.InvulnerabilityEffect?.SetActive(true);
        _respawnAt = GameTime.Time + RespawnDelay;
    }

    protected override void OnUpdate()
    {
        // Runs its body once per respawn: with Respawn at 42 s and a delay of 3 s, the first
        // update at 45 s or later passes and clears the time.
        if (_respawnAt < 0f || GameTime.Time < _respawnAt) return;
        _respawnAt = -1f;
        ActivateColliders();
        StartShooting();
        _playerShipModel?.PlayerShipData?.InvulnerabilityEffect?.SetActive(false);
    }
}
