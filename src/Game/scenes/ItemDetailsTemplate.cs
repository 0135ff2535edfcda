/*
 * Builds the item details popup from top to bottom: card area, slot icons, list of fitted items,
 * notes and buttons. Build lays out the nodes first and keeps references to them, then adds an
 * ItemDetailsPopup and hands them over in its initializer. Several nodes share the same space,
 * such as the four notes or the two button groups, and the popup receives them separately so that
 * they can be shown by kind or state. Cards and slot icons are not created here; the popup gets
 * templates and the hooks to place them under.
 */
using System.Numerics;
using Drom.Main;
using Drom.Shop;
using Drom.Tutorial;
using Drom.UI;
using Drom.UI.Info;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The item details popup: the large card, the ship's matching slots, the items of the kind it carries, the kind's note and the buttons.</summary>
internal static class ItemDetailsTemplate
{
    /// <summary>
    /// Filled on the first read of Popup and reused afterwards, so callers share one template.
    /// </summary>
    private static ObjectTemplate? _popup;

    public static ObjectTemplate Popup => _popup ??= new ObjectTemplate("ItemDetailsPopup", Build);

    /// <summary>One slot of the ship that could take the item: a ring, filled while the slot holds something.</summary>
    public static readonly ObjectTemplate SlotIconTemplate = new("SlotIcon", o =>
    {
        // The fill is assigned inside the Add callback and used right after it, which relies on
        // Add running the callback before it returns.
        var theme = UiTheme.Default;
        var node = new UiNode(o).Size(30, 30).LayoutSize(30, 30).Panel(theme.Inset, 8, theme.Accent.WithAlpha(0.7f));
        SceneObject fill = null!;
        node.Add("Fill", f => fill = f.Fill(7, 7, 7, 7).Image(theme.Accent, 4, false).Object);
        // A new icon starts as an empty slot; SlotIconDisplay holds the fill through its Fill
        // property.
        fill.SetActive(false);
        o.Add<SlotIconDisplay>(s => s.Fill = fill);
    });

    private static void Build(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = PopupTemplates.BuildShell(obj, new Vector2(500, 760));
        var close = PopupTemplates.AddCloseCross(panel);

        // Side margins of 20 leave 460 of the panel's 500 units, which is
        // HangarCardTemplates.Width. The list below uses the same margins for the same reason.
        var card = panel.Add("Item").Top(80, 20, 20, 80);
        Section(panel, "SlotsCaption", "item_details_slots", 168);
        var icons = panel.Add("SlotIcons").Top(34, 24, 24, 194).Horizontal(6, default, UiAlignment.Left, false, false);
        // Has no graphic of its own; it only gives the popup an object for the case where slots
        // exist. The text on the next line overlaps the icon row and covers the opposite case.
        var available = panel.Add("SlotsAvailable").Top(1, 24, 24, 194).Object;
        var unavailable = panel.Add("SlotsUnavailable").Top(30, 24, 24, 196).Text(UiText.Translate("item_details_no_slot"), 15, theme.Bad, TextAlignment.Left, wrap: false).Object;
        Section(panel, "FittedCaption", "item_details_fitted", 240);
        // Receives the scroll view's content node, not the view, so cards hung on it scroll. With
        // 266 above and 230 below, the view keeps 264 of the 760 units: two cards of 104 with a
        // gap of 6 take 214, and further ones need scrolling.
        UiNode list = null!;
        panel.Add("Fitted", l => l.Fill(20, 266, 20, 230).ScrollView("List", c => list = c, spacing: 6).Fill().Get<Image>().Color = Color.Clear);
        var empty = panel.Add("FittedEmpty").Top(30, 24, 24, 270).Text(UiText.Translate("item_details_none_fitted"), 15, theme.TextDim, TextAlignment.Left, wrap: false).Object;

        // Ends 96 + 110 = 206 units above the panel's bottom edge, 24 short of the list. The four
        // notes fill this one area and would print over each other if shown together.
        var note = panel.Add("Notes").Bottom(96, 24, 24, 110);
        var weapon = Note(note, "WeaponNote", "item_details_weapon_note");
        var module = Note(note, "ModuleNote", "item_details_module_note");
        var weaponModule = Note(note, "WeaponModuleNote", "item_details_weaponmodule_note");
        // The indent of 96 is the picture's width of 88 plus 8 units of space.
        var special = Note(note, "SpecialNote", "item_details_special_note", indent: 96);
        // The popup gets the image, to set the picture, and its node, to show or hide it. Find
        // looks the node up by name because this form of Add yields the parent rather than the new
        // child.
        Image preview = null!;
        // The picture stands in the note's indent, left of the text.
        var previewNode = note.Add("SpecialPreview", p => preview = p.At(UiAnchor.Left, 0, 0, 88, 88).Sprite(new Sprite(new PixelImage(1, 1, "Blank"), "Blank")).Get<Image>()).Object.Find("SpecialPreview")!;

        // The equip and sell row and the purchase buttons lie in the same strip, so they would
        // cover each other if both were visible.
        var buttons = panel.Add("Buttons").Bottom(58, 24, 24, 30);
        var row = buttons.Add("Row").Fill().Horizontal(16, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true, expandHeight: true);
        // The shop lesson's last highlight before the loadout is saved (registered only while the button shows).
        var equip = row.Button("Equip", "", null, fontSize: 18).TutorialId(Drom.Config.ID.Tutorial.HangarItemDetailsEquip);
        // Two captions lie on top of each other on one button, whose own caption is empty. Both
        // are active when built, and the popup takes both objects to choose between them.
        var equipText = equip.Add("EquipText").Fill().Text(UiText.Translate("item_details_equip"), 18, theme.Text, bold: true, wrap: false).Object;
        var unequipText = equip.Add("UnequipText").Fill().Text(UiText.Translate("item_details_unequip"), 18, theme.Text, bold: true, wrap: false).Object;
        equip.Object.AddComponent<ButtonAudio>();
        var sell = row.Button("Sell", UiText.Translate("item_details_sell"), null, theme.Bad.WithAlpha(0.85f), Color.FromHex("#6E1E28"), 18);
        sell.Object.AddComponent<ButtonAudio>();
        var purchaseNode = buttons.Add("Purchase").Fill(40, 0, 40, 0);
        var purchase = ShopWidgetBuilders.AddPurchaseButtons(purchaseNode);

        obj.Add<ItemDetailsPopup>(p =>
        {
            p.CloseButton = close;
            // These are the picker's own card templates, so a change to their layout shows here
            // too.
            p.ModuleTemplate = HangarCardTemplates.ShipMod; p.WeaponTemplate = HangarCardTemplates.Weapon;
            p.WeaponModuleTemplate = HangarCardTemplates.WeaponMod; p.SpecialTemplate = HangarCardTemplates.SpecialWeapon;
            p.ShipSlotIconTemplate = SlotIconTemplate;
            p.ItemDisplayHook = card.Object;
            p.ShipSlotIconsHook = icons.Object;
            p.ShipSlotsAvailableObject = available;
            p.ShipSlotsUnavailableObject = unavailable;
            p.ItemListHook = list.Object;
            p.ListEmptyObject = empty;
            p.WeaponSpecificObjects = [weapon];
            p.ModuleSpecificObjects = [module];
            p.WeaponModuleSpecificObjects = [weaponModule];
            // Two entries, because the picture is a sibling of the note text and would not be
            // hidden along with it.
            p.SpecialSpecificObjects = [special, previewNode];
            p.SpecialPreviewImage = preview;
            p.EquipButton = equip.Get<Button>();
            p.SellButton = sell.Get<Button>();
            p.PurchaseButtons = purchase;
            p.EquipText = equipText;
            p.UnequipText = unequipText;
        });
    }

    /// <summary>
    /// The heading is 22 units high, placed by its distance from the panel's top: at 168 it ends at
    /// 190, 4 units above the slot icons at 194.
    /// </summary>
    private static void Section(UiNode panel, string name, string key, float top) =>
        panel.Add(name).Top(22, 24, 24, top).Text(UiText.Translate(key), 15, UiTheme.Default.TextDim, TextAlignment.Left, bold: true, wrap: false);

    /// <summary>
    /// Only the left edge is indented. The object is returned so the popup can switch the whole
    /// note.
    /// </summary>
    private static SceneObject Note(UiNode parent, string name, string key, float indent = 0) =>
        parent.Add(name).Fill(indent, 0, 0, 0).Text(UiText.Translate(key), 16, UiTheme.Default.Text, TextAlignment.Left).Object;
}
