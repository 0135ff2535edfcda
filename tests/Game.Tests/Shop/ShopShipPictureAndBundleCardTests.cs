/*
 * Checks two things in the shop's screens: where a ship picture sits once its sprite has loaded,
 * and what the item cards inside a bundle popup offer. Both start from an initialised ShopManager
 * in a menu bed and instantiate templates under a screen canvas. The picture test runs one set of
 * assertions over two kinds of card. The bundle test opens and destroys a details popup for each
 * card in turn.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Scenes;
using Drom.Shop;
using Drom.UI.Info;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Galaxy.Map;

namespace Zephrane.Game.Tests.Shop;

/// <summary>The ship pictures of the trader's cards and the bundle popup, and the bundle popup's item cards.</summary>
public sealed class ShopShipPictureAndBundleCardTests
{
    private static ShopManager Shop(MenuMapBed bed)
    {
        var shop = SceneManager.ActiveScene.CreateObject("Shop").AddComponent<ShopManager>();
        bed.Host.RunUntilDone(shop.InitializeAsync());
        return shop;
    }

    /// <summary>
    /// Names the two places that show a ship picture. The test's else branch handles whatever is
    /// not "trader", so a new name needs a branch of its own.
    /// </summary>
    public static TheoryData<string> ShipCards => new() { "trader", "bundle" };

    [Theory]
    [MemberData(nameof(ShipCards))]
    public void A_loaded_ship_picture_takes_its_pivot_from_the_1000_by_900_frame_and_keeps_its_centre_line(string kind)
    {
        using var bed = new MenuMapBed();
        var shop = Shop(bed);
        var config = shop.AllShipConfigs[0];
        var canvas = UiNode.ScreenCanvas(SceneManager.ActiveScene, "Canvas");
        Image picture;
        // Showing the ship is put off in a delegate, so the placeholder and the starting position
        // can be read before Initialize changes them.
        Action show;
        ShipShopItem? item = null;
        if (kind == "trader")
        {
            var card = ShopScreen.ShipCardTemplate.Instantiate(canvas.Object).GetComponent<ShipCollectionContainerItem>()!;
            item = shop.GetItemInstance(config);
            picture = card.ShipImage!;
            show = () => card.Initialize(item);
        }
        else
        {
            var display = ShopScreen.ShipShopItemDisplayTemplate.Instantiate(canvas.Object).GetComponent<ShipShopItemDisplay>()!;
            picture = display.ShipImage!;
            show = () => display.Initialize(config);
        }
        // Stays null for the bundle display, which takes the config directly. A using declaration
        // accepts null and then disposes nothing.
        using var owned = item;
        bed.Host.RunFrame();
        var rect = picture.Owner.GetComponent<RectTransform>()!;
        // The rect's centre is relative to its pivot, so adding the anchored position gives a
        // value that can be compared across a pivot change. Without a matching shift in position,
        // a new pivot would move the picture sideways.
        var centreBefore = rect.Rect.Center.X + rect.AnchoredPosition.X;
        var placeholder = picture.Sprite;

        show();

        // The sprite arrives in real time rather than after a fixed number of frames, so the wait
        // ends when the placeholder has been replaced, or fails after 20 seconds.
        Assert.True(bed.Host.RunUntilReal(() => picture.Sprite is { } s && !ReferenceEquals(s, placeholder), TimeSpan.FromSeconds(20)));
        bed.Host.RunFrame();

        // Our pictures are centred squares scaled to the frame's width: centred across, a ninth higher along.
        var sprite = picture.Sprite!;
        // The sprite's pivot is turned into pixels and the scale is its width over 1000. A centred
        // square 500 wide has its pivot at (250, 250) and a scale of 0.5, which is (500, 500) in
        // the frame and gives 500 / 1000 = 0.5 and 500 / 900 = 0.556.
        var expected = ImageExtension.ImagePivotToRectTransformPivot(new Vector2(1000f, 900f), sprite.Rect.Width / 1000f,
            sprite.Pivot * new Vector2(sprite.Rect.Width, sprite.Rect.Height));
        Assert.Equal(expected, rect.Pivot);
        Assert.Equal(0.5f, rect.Pivot.X, 5);
        Assert.Equal(0.5f / 0.9f, rect.Pivot.Y, 5);
        Assert.Equal(centreBefore, rect.Rect.Center.X + rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_bundles_item_cards_show_their_items_with_a_working_info_button_and_nothing_to_buy_or_fit()
    {
        using var bed = new MenuMapBed();
        var shop = Shop(bed);
        var weapon = shop.AllWeaponConfigs[0].ItemTemplateId;
        var module = shop.AllWeaponModuleConfigs[0].ItemTemplateId;
        var special = shop.AllSpecialItemConfigs[0].ItemTemplateId;
        // One item of each of three types is used, and the cards are expected in the order of this
        // list.
        var bundle = new BundleConfig("bundle_test", [new BundleItem(BundleItemType.Weapon, weapon), new BundleItem(BundleItemType.WeaponModule, module),
            new BundleItem(BundleItemType.SuperWeapon, special)], [], ShopConfig.FromCrystalPrice(10));
        using var item = shop.GetItemInstance(bundle);
        var canvas = UiNode.ScreenCanvas(SceneManager.ActiveScene, "Canvas");
        var popup = ShopScreen.BundlePopupTemplate.Instantiate(canvas.Object).GetComponent<BundlePopup>()!;

        popup.Initialize(item, null);
        bed.Host.RunFrame();

        var cards = popup.ModuleDisplayParent!.GetComponentsInChildren<EditShipEquipment>().ToList();
        Assert.Equal([weapon, module, special], cards.Select(c => c.Equipment!.ItemTemplateID));
        foreach (var card in cards)
        {
            Assert.True(card.InfoButton!.Owner.ActiveInHierarchy);
            // No equip or sell action: the card's own details popup opens with nothing to buy, fit or sell.
            Assert.Null(card.OnEquip);
            Assert.Null(card.OnSell);
            card.InfoButton.OnClick.Invoke();
            var details = SceneManager.FindFirst<ItemDetailsPopup>()!;
            Assert.Equal(card.Equipment!.ItemTemplateID, details.ItemDisplay!.Equipment!.ItemTemplateID);
            Assert.Equal((false, false, false), (details.EquipButton!.Owner.ActiveSelf, details.SellButton!.Owner.ActiveSelf, details.PurchaseButtons!.Owner.ActiveSelf));
            // The popup is destroyed and a frame is run before the next round, so that FindFirst
            // can't return the details of the previous card.
            details.Owner.Destroy();
            bed.Host.RunFrame();
        }
    }
}
