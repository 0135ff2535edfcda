using System.Numerics;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.SaveLoad;
using Drom.UI;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Player;

/// <summary>
/// Builds the player's ship from the fleet's selected ship once the save is loaded: model, one gun per equipped
/// weapon, one special-weapon module per special kind, the HUD buttons and the HUD, then sets <see cref="IsCreated"/>.
/// An assembly error is logged, leaves <see cref="IsCreated"/> false and offers the way back to the menu.
/// </summary>
public sealed partial class PlayerShipModelFactory : Behaviour
{
    public const string ErrorTitleKey = "ingame_ship_assembly_error_title";
    public const string ErrorMessageKey = "ingame_ship_assembly_error_message";
    public const string ErrorButtonKey = "ingame_ship_assembly_error_button";

    /// <summary>The half-built ship waits out of sight.</summary>
    public static readonly Vector3 BuildPosition = new(10000f, 10000f, 10000f);

    private SceneObject? _modelParent;
    private SceneObject? _weaponsParent;

    public SceneObject? ModelParent { get => _modelParent; set => _modelParent = value; }

    public SceneObject? WeaponsParent { get => _weaponsParent; set => _weaponsParent = value; }

    public PlayerShipModel? PlayerShipModel { get; private set; }

    public List<Weapon> Weapons { get; } = new();

    public bool IsCreated { get; private set; }

    /// <summary>The fleet's selected ship (tests may hand in another source).</summary>
    public Func<ShipViewModel?> CurrentShip { get; set; } = () => SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel.SelectedShip.Value;

    public ShipViewModel? CurrentShipViewModel => CurrentShip();

    public CurrencyViewModel? CurrencyViewModel => SaveViewModelManager.CurrentSaveViewModel?.CurrencyViewModel;

    /// <summary>The buffs spent for the mission (tests may hand in their own).</summary>
    public BuffViewModel? Buffs { get; set; }

    /// <summary>Where the assembly error popup opens; the scene's popup hook.</summary>
    public Func<SceneObject?> PopupParent { get; set; } = () => null;

    /// <summary>Whether the save repository has finished loading (tests replace the probe).</summary>
    public Func<bool> IsSaveLoaded { get; set; } = () => SaveLoadManager.Instance is { IsRepositoryLoadFinsihed: true };

    public AssetManager? AssetManager => Main.AssetManager.Instance;

    public Movement.PlayerMover? PlayerMover => PlayerShipModel?.PlayerMover;

    public HealthHandler? HealthHandler => PlayerShipModel?.HealthHandler;

    /// <summary>The running assembly; it faults when the ship cannot be built.</summary>
    public Task? Assembly { get; private set; }

    protected override void OnCreate()
    {
        _modelParent ??= Owner;
        _weaponsParent ??= Owner;
    }

    protected override void OnStart()
    {
        Assembly = AssembleAsync();
        ReportFailure(Assembly).Forget();
    }

    protected override void OnDestroy()
    {
        if (PlayerShipModel is { } model && model.IsAlive()) Main.AssetManager.Instance?.ReleaseInstance(model.Owner);
    }

    private async Task AssembleAsync()
    {
        await Frames.WaitUntil(IsSaveLoaded, DestroyToken);
        var ship = CurrentShip() ?? throw new InvalidOperationException("No ship is selected.");
        var assets = AssetManager ?? throw new InvalidOperationException("The asset catalogue is missing.");
        var model = await assets.GetShipTemplateInstanceAsync(ship.ShipConfig.Id, _modelParent, BuildPosition)
            ?? throw new InvalidOperationException("The ship model '" + ship.ShipConfig.Id + "' has no PlayerShipModel.");
        PlayerShipModel = model;
        model.Transform.LocalScale = Vector3.One;
        var buffs = Buffs ?? SaveViewModelManager.CurrentSaveViewModel?.BuffViewModel;
        // Both are spent even when the ship carries no gun.
        var attackSpeed = buffs?.UseBuff(BuffType.AtkSpeed) ?? 0f;
        var damage = buffs?.UseBuff(BuffType.Damage) ?? 0f;
        var data = model.PlayerShipData ?? throw new InvalidOperationException("The ship model has no PlayerShipData.");
        foreach (var (item, slot) in ship.GetCurrentWeaponItemsAndSlot()) MountGun(assets, ship, data, item, slot, attackSpeed, damage);
        BuildActionModules(assets, ship, model);
        InitializeHud(model);
        IsCreated = true;
        await Frames.NextFrame(FramePoint.Update, DestroyToken);
        model.Transform.LocalPosition = Vector3.Zero;
    }

    private void MountGun(AssetManager assets, ShipViewModel ship, PlayerShipData data, WeaponItem item, ShipSlotViewModel slot, float attackSpeed, float damage)
    {
        var template = item.WeaponItemTemplate ?? throw new InvalidOperationException("The weapon item '" + item.ItemTemplateID + "' has no template.");
        var weaponId = template.WeaponTypeId ?? string.Empty;
        var gunRow = assets.GetWeaponAssetData(weaponId) as WeaponTypeAssetData
            ?? throw new KeyNotFoundException("No gun template has the weapon type id '" + weaponId + "'.");
        var slotId = slot.SlotConfigData.Id;
        var mount = FindMount(data, slotId) ?? throw new KeyNotFoundException("The ship model has no mount for the slot '" + slotId + "'.");
        var parameters = ship.CalculateWeaponParametersForWeapon(item, data.WeaponBoni ?? WeaponModifier.GetDefault, slotId, attackSpeed, damage);
        var projectileId = template.ProjectileId ?? string.Empty;
        var projectile = (assets.GetProjectileAssetData(projectileId) as ProjectileTypeAssetData)?.Projectile
            ?? throw new KeyNotFoundException("No projectile template has the id '" + projectileId + "'.");
        var gun = gunRow.WeaponTemplate.Instantiate(_weaponsParent).GetComponent<Weapon>()
            ?? throw new InvalidOperationException("The gun template '" + weaponId + "' has no Weapon.");
        gun.Initialize(Owner, parameters, projectile, mount.Origin, mount.Target);
        Weapons.Add(gun);
    }

    private static ShipWeaponSlotData? FindMount(PlayerShipData data, string slotId)
    {
        foreach (var mount in data.ShipWeaponSlotData)
        {
            if (mount.SlotId == slotId) return mount;
        }
        return null;
    }

    // One module per special kind, bound to the first slot's HUD button; the shield kind feeds the super shield.
    partial void BuildActionModules(AssetManager assets, ShipViewModel ship, PlayerShipModel model);

    partial void InitializeHud(PlayerShipModel model);

    private async Task ReportFailure(Task assembly)
    {
        try
        {
            await assembly;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            ShowErrorPopup();
        }
    }

    private void ShowErrorPopup()
    {
        var template = Main.AssetManager.Instance?.GetGenericPopupTemplate() ?? PopupTemplates.GenericPopup;
        var popup = template.Instantiate(PopupParent()).GetComponent<GenericPopup>();
        if (popup is null) return;
        popup.Initialize(
            new GenericPopupData(UiText.Translate(ErrorTitleKey), UiText.Translate(ErrorMessageKey), false),
            [new GenericPopupButtonData(UiText.Translate(ErrorButtonKey), () => SceneTransitionManager.Instance?.TransitionToScene("Menu"))]);
        popup.Popup?.Open().Forget();
    }
}
