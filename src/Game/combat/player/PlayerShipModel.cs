/*
 * Holds the ship's component references and runs its visible life cycle. OnCreate fills the
 * references that were not set beforehand, OnStart collects the mesh renderers with one flash
 * effect each and then subscribes to contacts and health, and OnDestroy unsubscribes.
 * DeathHandling and Respawn work as a pair on the same renderers and the same mover: the first
 * stops and hides the ship, the second shows it and lets it move again.
 */
using Drom.Enemy;
using Drom.Movement;
using Vellmar.Collision;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Drom.Player;

/// <summary>
/// The player ship's model in a mission: routes contacts (pick-ups, cargo objectives, ramming), plays the
/// ship's hit flashes, its death explosion and its respawn. Enemy directors and homing shots aim at its transform.
/// </summary>
public sealed partial class PlayerShipModel : Behaviour
{
    public const string ShipColliderName = "ShipCollider";
    public const string Explosion1 = "EXPLOSION1_BOSS1";
    public const string Explosion4 = "EXPLOSION4_BOSS1";

    private PlayerMover? _playerMover;
    private PlayerShipData? _playerShipData;
    private Rigidbody2D? _rigidBody;
    private ColliderListener2D? _colliderListener;
    private SceneObject? _explosionObject;
    private readonly List<DamageEffectPlayer> _damageEffect = new();
    private readonly List<MeshRenderer> _shipMeshRenderer = new();

    public PlayerMover? PlayerMover { get => _playerMover; set => _playerMover = value; }

    public PlayerShipData? PlayerShipData { get => _playerShipData; set => _playerShipData = value; }

    public Rigidbody2D? RigidBody { get => _rigidBody; set => _rigidBody = value; }

    public ColliderListener2D? ColliderListener { get => _colliderListener; set => _colliderListener = value; }

    public SceneObject? ExplosionObject { get => _explosionObject; set => _explosionObject = value; }

    public IReadOnlyList<MeshRenderer> ShipMeshRenderers => _shipMeshRenderer;

    public IReadOnlyList<DamageEffectPlayer> DamageEffects => _damageEffect;

    protected override void OnCreate()
    {
        _playerShipData ??= GetComponent<PlayerShipData>();
        _rigidBody ??= GetComponent<Rigidbody2D>();
        _playerMover ??= GetComponent<PlayerMover>();
        if (_colliderListener is null)
        {
            foreach (var child in Owner.Children)
            {
                // Only direct children are searched, and the first one with this name ends the
                // search. If no listener is found, the field stays null and Subscribe attaches no
                // contact handlers.
                if (child.Name != ShipColliderName) continue;
                _colliderListener = child.GetComponent<ColliderListener2D>();
                break;
            }
        }
    }

    protected override void OnStart()
    {
        // Both lists are emptied first, so that they hold one effect per renderer; Subscribe comes
        // last, so the effects exist before a health loss can ask for a flash.
        _shipMeshRenderer.Clear();
        _damageEffect.Clear();
        Owner.GetComponentsInChildren(_shipMeshRenderer, true);
        foreach (var renderer in _shipMeshRenderer) _damageEffect.Add(new DamageEffectPlayer(renderer));
        Subscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private partial void Subscribe();

    private partial void Unsubscribe();

    public void PlayHitFlashes()
    {
        foreach (var effect in _damageEffect) effect.Play();
    }

    /// <summary>The death sequence: explosion at once, ship hidden at 2 s, explosion hidden at 4 s (game time).</summary>
    public async Task DeathHandling()
    {
        _playerMover?.StopMoving();
        _playerMover?.SetDirectionTo0();
        _explosionObject?.SetActive(true);
        // Not awaited, so the sounds run beside the delays below instead of pushing them back.
        PlayDeathExplosionSound().Forget();
        await Frames.Delay(2f, false, DestroyToken);
        SetMeshRenderersEnabled(false);
        await Frames.Delay(2f, false, DestroyToken);
        _explosionObject?.SetActive(false);
    }

    public async Task PlayDeathExplosionSound()
    {
        await Frames.Delay(0.025f, false, DestroyToken);
        // The sounds start at about 0.025, 0.425, 0.825 and 1.225 s, and the closing one at 1.625
        // s, before the ship is hidden at 2 s.
        for (var i = 0; i < 4; i++)
        {
            AudioEventPlayer.Current.Play(Explosion1, null, 99, true);
            await Frames.Delay(0.4f, false, DestroyToken);
        }
        AudioEventPlayer.Current.Play(Explosion4, null, 99, true);
    }

    /// <summary>
    /// Call it once DeathHandling has finished: within its first 2 s, the pending step would hide
    /// the ship again.
    /// </summary>
    public void Respawn()
    {
        SetMeshRenderersEnabled(true);
        _playerMover?.StartMoving();
    }

    private void SetMeshRenderersEnabled(bool enabled)
    {
        // Reaches only the renderers collected in OnStart; before that the list is empty and
        // nothing changes.
        foreach (var renderer in _shipMeshRenderer) renderer.Enabled = enabled;
    }
}
