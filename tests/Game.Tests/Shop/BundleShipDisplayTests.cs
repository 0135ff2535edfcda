/*
 * Shows each packaged player ship on two cards, the bundle popup's and the trader's, and compares
 * what they display. Both are built from the ShopScreen templates on one canvas and read through
 * the same helper, so a panel that drifts apart on one side fails with the differing values. The
 * host and canvas are set up in the constructor and released in Dispose.
 */
using Drom.Config;
using Drom.Scenes;
using Drom.Shop;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Shop;

/// <summary>The bundle popup's ship card shows the same configuration panels as the trader's ship card.</summary>
public sealed class BundleShipDisplayTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private UiNode _canvas = null!;

    public BundleShipDisplayTests()
    {
        // If the constructor throws, the test runner has no instance to dispose, so the host is
        // released here.
        try
        {
            _host.LoadScene("Bundle", s => _canvas = UiNode.ScreenCanvas(s, "Canvas"));
            _host.RunFrame();
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Positions matter to the caller: Item1 is the hull text and Item6 the number of weapon
    /// modules.
    /// </summary>
    private static (string, string, string, string, int, int, int) Shown(ShipConfigDisplayHealth health, ShipConfigDisplayStats stats) =>
        (health.HealthText!.Text, health.ShieldText!.Text, health.ShieldRegenText!.Text, stats.CargoText!.Text,
            stats.ShipModules.Count, stats.WeaponModules.Count, stats.SpecialWeaponModules.Count);

    [Fact]
    public void Every_packaged_ship_reads_alike_in_the_bundle_popup_and_on_the_trader_card()
    {
        var ships = PackagedStockTests.Packaged().ShipsConfigData.PlayerShipConfigList!;
        var bundle = ShopScreen.ShipShopItemDisplayTemplate.Instantiate(_canvas.Object);
        var trader = ShopScreen.ShipCardTemplate.Instantiate(_canvas.Object);
        _host.RunFrame();
        var display = bundle.GetComponent<ShipShopItemDisplay>()!;
        var card = trader.GetComponent<ShipCollectionContainerItem>()!;

        // The same two cards are reused for each ship, so every update also has to replace what
        // the previous ship left.
        foreach (PlayerShipConfig ship in ships)
        {
            // One Initialize call fills the whole bundle card, while the trader card needs its
            // three updates made separately.
            display.Initialize(ship);
            card.ShipDisplayHealth!.UpdateStats(ship);
            card.ShipConfigDisplayStats!.UpdateStats(ship);
            card.ShipConfigDisplayStats.UpdateModules(ship);

            var shown = Shown(display.ShipDisplayHealth!, display.ShipConfigDisplayStats!);
            Assert.Equal(Shown(card.ShipDisplayHealth, card.ShipConfigDisplayStats), shown);
            // Equality alone would also pass with two blank cards, so a hull text and at least one
            // weapon slot are required.
            Assert.NotEqual(string.Empty, shown.Item1);
            Assert.True(shown.Item6 > 0, ship.Id + " shows no weapon slot");
        }
    }
}
