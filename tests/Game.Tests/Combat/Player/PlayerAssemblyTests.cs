/*
 * Runs the assembly of the player's ship from a saved ship to a finished model, in a headless
 * scene with the game's asset content. Each test builds a PlayerShipModelFactory through Factory,
 * lets the host run frames until the assembly succeeds or faults, and then inspects the weapons,
 * modules, buffs and log. Successful assemblies are awaited through IsCreated, failing ones
 * through the Assembly task, since IsCreated stays false there. The view models come from one
 * PlayerStateBed, whose host also runs the scene.
 */
using Drom.Config;
using Drom.Main;
using Drom.Player;
using Drom.SaveLoad;
using Drom.UI;
using Drom.UI.HUD;
using Drom.Weapons;
using Zephrane.Engine;
using Zephrane.Engine.Assets;
using Zephrane.Game.Tests.SaveGame.ViewModels;

namespace Zephrane.Game.Tests.Combat.Player;

/// <summary>The ship assembly over real view models (the bed's built-in ships and items) and the game's catalogue.</summary>
public class PlayerAssemblyTests : IDisposable
{
    private readonly PlayerStateBed _state = new();
    private readonly BuffViewModel _buffs;
    private Scene _scene = null!;

    public PlayerAssemblyTests()
    {
        // When a constructor throws, the test runner has no instance to dispose, so the state bed
        // is released here before the exception goes on.
        try
        {
            _buffs = BuffViewModel.Create(_state.Currency, _state.Config.BuffConfigData);
            // The callback fills _scene, which Factory uses to create its objects, so loading has
            // to come before any test body. The asset manager must also exist before the loader is
            // initialised below.
            Host.LoadScene("Assembly", s =>
            {
                _scene = s;
                MissionLayers.Apply();
                s.CreateObject("Assets").Add<AssetManager>(a => a.Content = DefaultAssetContent.Build());
            });
            Host.RunUntilDone(AssetLoader.Current.InitializeAsync());
        }
        catch
        {
            _state.Dispose();
            throw;
        }
    }

    private HeadlessHost Host => _state.Log.Host;

    public void Dispose()
    {
        // The buffs were created over the state's currency and configuration, so they go first.
        _buffs.Dispose();
        _state.Dispose();
    }

    private PlayerShipModelFactory Factory(ShipViewModel ship, params int[] buttonSlots)
    {
        // Without arguments the HUD gets buttons for slots 0, 1 and 2. Passing numbers limits it
        // to those, which is how a test leaves a slot without its button.
        if (buttonSlots.Length == 0) buttonSlots = [0, 1, 2];
        var handler = _scene.CreateObject("Buttons").Add<ActionModuleHandler>();
        handler.ActionModuleButtons = [.. buttonSlots.Select(n => SceneObject.Create("Button " + n, handler.Owner).Add<ActionModuleButton>(b => b.Slot = n))];
        var factory = _scene.CreateObject("Factory").Add<PlayerShipModelFactory>(f =>
        {
            f.CurrentShip = () => ship;
            f.IsSaveLoaded = () => true;
            f.Buffs = _buffs;
            f.ActionModuleHandler = handler;
        });
        return factory;
    }

    private void Switch(BuffType type)
    {
        if (_state.Currency.HasBuff(type)) _state.Currency.AddBuffs(type, 1);
        _buffs.ActivateBuff(type);
    }

    [Fact]
    public void The_starter_ship_gets_its_gun_on_its_mount_a_bomb_module_without_ammunition_and_spends_the_weapon_buffs()
    {
        Switch(BuffType.AtkSpeed);
        Switch(BuffType.Damage);
        var factory = Factory(_state.NewShip("default"));
        Host.RunUntil(() => factory.IsCreated, 600);
        // Repeats the awaited condition because the wait can also run out; the logged exceptions
        // then become the failure message and show why the assembly stopped.
        Assert.True(factory.IsCreated, string.Join("\n", Host.LogMessages(LogType.Exception)));
        var gun = Assert.Single(factory.Weapons);
        Assert.True(gun.IsInitialized);
        Assert.False(gun.IsShooting);
        Assert.Equal("Mount_s_w1", gun.ShotOrigin!.Owner.Name);
        Assert.True(gun.BaseWeaponParameters.Damage > 10f, "the damage buff is in the gun's record");
        // Both buffs were switched on before the assembly, so finding them off shows that building
        // the ship used them up.
        Assert.False(_buffs.GetBuffState(BuffType.AtkSpeed));
        Assert.False(_buffs.GetBuffState(BuffType.Damage));
        var module = Assert.Single(factory.ActionModules);
        Assert.Equal(ActionModuleType.Bomb, module.Type);
        Assert.Equal(0, module.Uses.CurrentValue);
        // Out of sight until the frame after it is created.
        Host.RunFrame();
        Assert.Equal(System.Numerics.Vector3.Zero, factory.PlayerShipModel!.Transform.LocalPosition);
    }

    [Fact]
    public void A_ship_without_a_gun_mounts_nothing_but_still_spends_the_weapon_buffs()
    {
        var ship = _state.NewShip("default");
        // s_w1 is the slot whose gun sat on Mount_s_w1 in the test above; emptying it leaves the
        // ship without a weapon.
        ship.RemoveItemFromSlot(ship.SlotViewModels.First(s => s.SlotConfigData.Id == "s_w1"));
        Switch(BuffType.AtkSpeed);
        Switch(BuffType.Damage);
        var factory = Factory(ship);
        Host.RunUntil(() => factory.IsCreated, 600);
        Assert.True(factory.IsCreated);
        Assert.Empty(factory.Weapons);
        Assert.False(_buffs.GetBuffState(BuffType.AtkSpeed));
        Assert.False(_buffs.GetBuffState(BuffType.Damage));
    }

    [Fact]
    public void A_weapon_slot_without_a_mount_ends_the_assembly_logged_not_created_with_the_way_back_to_the_menu()
    {
        // The bed's fighter names its weapon slots "f_w1": no model carries such a mount.
        var factory = Factory(_state.NewShip("fighter"));
        // The pattern also covers the time before the task exists, when Assembly is null. The two
        // extra frames give the logging and the popup time to happen.
        Host.RunUntil(() => factory.Assembly is { IsCompleted: true }, 600);
        Host.RunFrames(2);
        Assert.True(factory.Assembly!.IsFaulted);
        Assert.False(factory.IsCreated);
        Assert.Contains(Host.LogMessages(LogType.Exception), m => m.Contains("f_w1", StringComparison.Ordinal));
        var popup = Assert.Single(SceneManager.FindAll<GenericPopup>());
        Assert.Single(popup.Buttons);
    }

    [Theory]
    [InlineData(false, "no special-weapon buttons")]
    [InlineData(true, "button for slot 0")]
    public void A_special_slot_without_its_hud_button_ends_the_assembly_logged_not_created(bool withHandler, string logged)
    {
        // The starter ship carries a bomb in its first special slot (number 0); the HUD offers no button for it.
        var ship = _state.NewShip("default");
        // The two cases fail at different points: a handler with buttons for 1 and 2 lacks the one
        // for slot 0, while a factory without a handler has no buttons at all. The expected log
        // text tells them apart.
        var factory = withHandler
            ? Factory(ship, 1, 2)
            : _scene.CreateObject("Factory").Add<PlayerShipModelFactory>(f =>
            {
                f.CurrentShip = () => ship;
                f.IsSaveLoaded = () => true;
                f.Buffs = _buffs;
            });
        Host.RunUntil(() => factory.Assembly is { IsCompleted: true }, 600);
        Host.RunFrames(2);
        Assert.True(factory.Assembly!.IsFaulted);
        Assert.False(factory.IsCreated);
        Assert.Contains(Host.LogMessages(LogType.Exception), m => m.Contains(logged, StringComparison.Ordinal));
        Assert.Single(SceneManager.FindAll<GenericPopup>());
    }

    [Fact]
    public void A_special_item_without_its_icon_ends_the_assembly_too()
    {
        // Emptied before the factory is created, so the assembly already finds no icon for the
        // starter ship's bomb.
        AssetManager.Instance!.Content.SpecialIcons.Clear();
        var factory = Factory(_state.NewShip("default"));
        Host.RunUntil(() => factory.Assembly is { IsCompleted: true }, 600);
        Host.RunFrames(2);
        Assert.True(factory.Assembly!.IsFaulted);
        Assert.False(factory.IsCreated);
        Assert.Contains(Host.LogMessages(LogType.Exception), m => m.Contains("special-weapon icons", StringComparison.Ordinal));
    }

    [Fact]
    public void A_health_buff_adds_its_share_of_the_maximum_to_maximum_and_saved_health_and_the_health_goes_back_to_the_ship()
    {
        var ship = _state.NewShip("phoenix");
        ship.SetCurrentHealth(120f);
        Switch(BuffType.Health);
        var factory = Factory(ship);
        Host.RunUntil(() => factory.IsCreated, 600);
        var data = factory.PlayerShipModel!.PlayerShipData!;
        data.Buffs = _buffs;
        // The expected numbers come from the configured value and not from a constant. With a
        // value of 0.1, for example, the maximum would be 200 + 20 = 220 and the health 20 + 120 =
        // 140: the saved health gains the share of the maximum, not a share of itself.
        var value = _buffs.GetBuffValue(BuffType.Health);
        data.BindTo(ship);
        Assert.True(data.HasHealthBuff);
        Assert.False(data.HasShieldBuff);
        var health = factory.PlayerShipModel.HealthHandler!;
        Assert.Equal(200f + 200f * value, health.MaxHealth);
        Assert.Equal(200f * value + 120f, health.Health);
        Assert.Contains("HealthHandler bound.", Host.LogMessages());
        // The mission's health goes back to the saved ship when the model goes.
        health.RestoreToHealth(100f);
        // 100 differs from the 120 saved at the start, so the last check can tell a write-back
        // from an untouched ship. The frame after Destroy lets the removal take effect.
        factory.PlayerShipModel.Owner.Destroy();
        Host.RunFrame();
        Assert.Equal(100f, ship.CurrentHealth.CurrentValue);
    }
}
