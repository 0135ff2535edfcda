using Drom.Config;
using Drom.SaveLoad;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Player;

/// <summary>
/// On the ship model: the weapon mounts, the stats of the selected saved ship and the health and shield buffs
/// bought for the mission, bound to the ship's health handler and cargo hold; health goes back to the saved
/// ship when the scene ends or the application quits.
/// </summary>
public sealed partial class PlayerShipData : Behaviour
{
    private readonly List<ShipWeaponSlotData> _playerShipWeaponSlotData = new();
    private SceneObject? _actionModulesParent;
    private SceneObject? _invulnerabilityEffect;
    private ShipViewModel? _currentShip;
    private PlayerShipParameters? _parameters;

    public List<ShipWeaponSlotData> ShipWeaponSlotData => _playerShipWeaponSlotData;

    public SceneObject? ActionModulesParent { get => _actionModulesParent; set => _actionModulesParent = value; }

    public SceneObject? InvulnerabilityEffect { get => _invulnerabilityEffect; set => _invulnerabilityEffect = value; }

    public ShipViewModel? CurrentShip => _currentShip;

    /// <summary>The saved ship's current stat record (tests may set one directly).</summary>
    public PlayerShipParameters? Parameters { get => _parameters; set => _parameters = value; }

    public bool HasHealthBuff { get; private set; }

    public bool HasShieldBuff { get; private set; }

    public float Speed => _parameters?.Speed ?? 0f;

    public float Acceleration => _parameters?.Acceleration ?? 0f;

    public float Deceleration => _parameters?.Deceleration ?? 0f;

    public float Health => _parameters?.MaxHealth ?? 0f;

    public float Shield => _parameters?.Shield ?? 0f;

    public float ShieldRegen => _parameters?.ShieldReg ?? 0f;

    public int OneHitShield => _parameters?.OneHitShield ?? 0;

    public float MagnetRange => _parameters?.MagnetRange ?? 0f;

    public int CargoSpace => _parameters?.CargoSpace ?? 0;

    public ArmorModifier? Armor => _parameters?.Armor;

    public WeaponModifier? WeaponBoni => _parameters?.Weapon;

    public bool MaxSpeedSwitch => _parameters?.MaxSpeedSwitch ?? false;

    public bool MaxArmorSwitch => _parameters?.MaxArmorSwitch ?? false;

    protected override void OnCreate()
    {
        _currentShip = SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel.SelectedShip.Value;
        if (_currentShip is null) return;
        _parameters = _currentShip.ShipParameterValues;
        Bind();
    }

    /// <summary>Binds to an explicit ship (tests and tools); the scene binds to the fleet's selected ship.</summary>
    public void BindTo(ShipViewModel ship)
    {
        _currentShip = ship ?? throw new ArgumentNullException(nameof(ship));
        _parameters = ship.ShipParameterValues;
        Bind();
    }

    private partial void Bind();

    public void SetMaxSpeedSwitch(bool value)
    {
        if (_parameters is not null) _parameters.MaxSpeedSwitch = value;
    }

    public void SetMaxArmorSwitch(bool value)
    {
        if (_parameters is not null) _parameters.MaxArmorSwitch = value;
    }
}
