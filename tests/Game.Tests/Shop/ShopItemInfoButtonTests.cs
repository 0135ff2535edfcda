/*
 * Checks how the info button of a shop card decides which item its popup shows. Each test builds a
 * menu bed, runs a shop manager to readiness inside it, instantiates a card template and calls the
 * button's Open directly. The popup returned is then compared with the item the card was
 * initialised with. The bed must exist before the shop, because the shop object is created in the
 * active scene.
 */
using Drom.Scenes;
using Drom.Shop;
using Drom.UI.Info;
using Zephrane.Engine;
using Zephrane.Game.Tests.Galaxy.Map;

namespace Zephrane.Game.Tests.Shop;

/// <summary>The info button of the trader's weapon and module cards opens the item details with the card's purchase buttons.</summary>
public sealed class ShopItemInfoButtonTests
{
    private static ShopManager Shop(MenuMapBed bed)
    {
        // Initialisation is run to its end here because the tests read the weapon and module lists
        // straight afterwards.
        var shop = SceneManager.ActiveScene.CreateObject("Shop").AddComponent<ShopManager>();
        bed.Host.RunUntilDone(shop.InitializeAsync());
        return shop;
    }

    private static ShopItemInfoButton InfoOf(SceneObject card) => card.GetComponentsInChildren<ShopItemInfoButton>(true).Single();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_weapon_card_opens_the_details_bound_to_its_offer_when_it_sells_one_else_to_its_item(bool withOffer)
    {
        using var bed = new MenuMapBed();
        var shop = Shop(bed);
        var weapon = shop.Weapons.Concat(shop.PeriodicWeapons).First();
        // A module serves as the offer for a weapon card, so the two possible results can't be
        // confused.
        var offer = shop.Modules.Concat(shop.PeriodicModules).First();
        var card = ShopScreen.WeaponCardTemplate.Instantiate();
        var entry = card.GetComponent<WeaponCollectionContainerItem>()!;
        // The override has to be in place before Initialize, which binds the card.
        if (withOffer) entry.ShopItemOverride = offer;
        entry.Initialize(weapon);
        bed.Host.RunFrame();

        var popup = InfoOf(card).Open()!;

        Assert.Same(withOffer ? offer : weapon, popup.PurchaseButtons!.Item);
        Assert.Equal((false, false, true), (popup.EquipButton!.Owner.ActiveSelf, popup.SellButton!.Owner.ActiveSelf, popup.PurchaseButtons.Owner.ActiveSelf));
        Assert.Same(popup, SceneManager.FindFirst<ItemDetailsPopup>());
    }

    [Fact]
    public void A_module_card_opens_the_details_of_its_module_and_an_empty_card_opens_nothing()
    {
        using var bed = new MenuMapBed();
        var shop = Shop(bed);
        var empty = ShopScreen.ModuleCardTemplate.Instantiate();
        // This card was never initialised, so Open has no item and returns null instead of an
        // empty popup.
        Assert.Null(InfoOf(empty).Open());
        Assert.Null(SceneManager.FindFirst<ItemDetailsPopup>());

        var module = shop.Modules.Concat(shop.PeriodicModules).First();
        var card = ShopScreen.ModuleCardTemplate.Instantiate();
        card.GetComponent<ModuleCollectionContainerItem>()!.Initialize(module);
        bed.Host.RunFrame();

        var popup = InfoOf(card).Open()!;

        Assert.Same(module, popup.PurchaseButtons!.Item);
    }
}
