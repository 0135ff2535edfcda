using Drom.UI;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The picker's five card templates: one per equipment kind and the header over modules a ship cannot fit.</summary>
internal static class HangarCardTemplates
{
    public const float Width = 460f;
    public const float Height = 104f;

    private static readonly Sprite Blank = new(new PixelImage(1, 1, "Blank"), "Blank");

    public static readonly ObjectTemplate ShipMod = new("EditShipShipMod", o =>
    {
        var shell = Shell(o);
        var rows = Rows(shell.Node, EditShipShipMod.MaxIndex);
        o.Add<EditShipShipMod>(c => { shell.Apply(c); c.AttributeTexts = rows; });
    });

    public static readonly ObjectTemplate Weapon = new("EditShipWeapon", o =>
    {
        var theme = UiTheme.Default;
        var shell = Shell(o);
        Image background = null!, typeIcon = null!;
        shell.Node.Add("TypeBand", b => background = b.At(UiAnchor.Left, 0, 0, 6, Height - 16).Pivot(0, 0.5f).Image(Color.White, 3, false).Get<Image>());
        shell.Node.Add("TypeIcon", i => typeIcon = i.At(UiAnchor.TopLeft, 56, -6, 22, 22).Pivot(0, 1).Sprite(Blank).Get<Image>());
        Label header = null!, dps = null!;
        shell.Node.Add("DpsHeader", h => header = h.At(UiAnchor.TopRight, -104, -10, 60, 16).Pivot(1, 1).Text(UiText.Translate("weaponattribute_damagepersecond_name"), 12, theme.TextDim, TextAlignment.Right, wrap: false).Get<Label>());
        shell.Node.Add("Dps", h => dps = h.At(UiAnchor.TopRight, -104, -26, 60, 24).Pivot(1, 1).Text("", 20, theme.Text, TextAlignment.Right, bold: true, wrap: false).Get<Label>());
        var rows = Rows(shell.Node, EditShipWeapon.MaxTextIndex);
        var icons = Icons(shell.Node, EditShipWeapon.MaxIconIndex, holders: true);
        var infoIcon = shell.Info.Owner.GetComponent<Image>();
        o.Add<EditShipWeapon>(c =>
        {
            shell.Apply(c); c.Background = background; c.WeaponIcon = typeIcon; c.InfoButtonIcon = infoIcon; c.DpsHeaderText = header; c.DpsText = dps;
            c.AttributeTexts = rows; c.AttributeIcons = icons.Select(i => i.Owner.Parent!).ToArray();
        });
    });

    public static readonly ObjectTemplate WeaponMod = new("EditShipWeaponMod", o =>
    {
        var theme = UiTheme.Default;
        var shell = Shell(o);
        var rows = Rows(shell.Node, EditShipWeaponMod.MaxTextIndex);
        var icons = Icons(shell.Node, EditShipWeaponMod.MaxIconIndex, holders: false);
        SceneObject incompatible = null!;
        shell.Node.Add("Incompatible", b => incompatible = b.Fill().Panel(new Color(0.05f, 0.02f, 0.04f, 0.78f), 12)
            .Caption(UiText.Translate("hangar_item_incompatible"), 15, theme.Bad, bold: true).Object);
        o.Add<EditShipWeaponMod>(c => { shell.Apply(c); c.AttributeTexts = rows; c.AttributeIcons = icons; c.BlockScreenIncompatibleModule = incompatible; });
    });

    public static readonly ObjectTemplate SpecialWeapon = new("EditShipSpecialWeapon", o =>
    {
        var theme = UiTheme.Default;
        var shell = Shell(o);
        Label description = null!;
        shell.Node.Add("Description", d => description = d.At(UiAnchor.TopLeft, 84, -52, 220, 20).Pivot(0, 1).Text("", 12, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>());
        var rows = Rows(shell.Node, 3);
        o.Add<EditShipSpecialWeapon>(c =>
        {
            shell.Apply(c); c.DescriptionText = description; c.AttributeOne = rows[0]; c.AttributeTwo = rows[1]; c.AttributeAmmo = rows[2];
        });
    });

    public static readonly ObjectTemplate NoWeaponModSlotHeader = new("EditShipNoWeaponModSlotHeader", o =>
    {
        var theme = UiTheme.Default;
        new UiNode(o).Size(Width, 40).LayoutSize(Width, 40)
            .Text(UiText.Translate("hangar_incompatible_modules"), 15, theme.AccentWarm, TextAlignment.Left, bold: true, wrap: false);
        o.AddComponent<EditShipNoWeaponModSlotHeader>();
    });

    private sealed record CardShell(UiNode Node, Image Icon, Label Name, SceneObject[] Marks, Button Info, Button Main, SceneObject Equipped, SceneObject Blocked)
    {
        public void Apply(EditShipEquipment card)
        {
            card.Icon = Icon; card.NameText = Name; card.ShipValueObjects = Marks; card.InfoButton = Info; card.EditShipEquipmentButton = Main;
            card.BlockScreenAlreadyEquipped = Equipped; card.BlockScreenIncompatible = Blocked;
        }
    }

    /// <summary>Frame, icon, name, tier marks, the info button and the two block screens every kind shares.</summary>
    private static CardShell Shell(SceneObject o)
    {
        var theme = UiTheme.Default;
        var node = new UiNode(o).Size(Width, Height).LayoutSize(Width, Height);
        // Opaque: the slot area's placeholder lies under the current selection's card.
        node.Panel(new Color(0.055f, 0.085f, 0.17f, 1f), 12, theme.Accent.WithAlpha(0.35f));
        var main = o.Add<Button>(b => b.TargetGraphic = node.Get<Image>());
        Image icon = null!;
        Label name = null!;
        var marks = new SceneObject[5];
        node.Add("Icon", i => icon = i.At(UiAnchor.Left, 12, 8, 64, 64).Pivot(0, 0.5f).Sprite(Blank).Get<Image>());
        node.Add("Name", n => name = n.At(UiAnchor.TopLeft, 84, -8, 250, 24).Pivot(0, 1).Text("", 17, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        // Fixed places rather than a row layout: only a prefix of the marks shows, and a list of hundreds of cards
        // would otherwise measure every mark's text on each layout pass.
        node.Add("Marks", m => m.At(UiAnchor.BottomLeft, 12, 8, 80, 14).Pivot(0, 0).With(row =>
        {
            for (var i = 0; i < marks.Length; i++)
                marks[i] = row.Add("Mark" + i).At(UiAnchor.Left, i * 15, 0, 14, 14).Pivot(0, 0.5f).Text("<sprite=2>", 11, Color.FromHex("#F1B758"), wrap: false).Object;
        }));
        var info = node.Button("Info", UiText.Translate("hangar_item_details"), null, fontSize: 15).At(UiAnchor.Right, -10, 0, 84, 40).Get<Button>();
        SceneObject equipped = null!, blocked = null!;
        node.Add("Blocked", b => blocked = b.Fill().Panel(new Color(0.05f, 0.02f, 0.04f, 0.7f), 12)
            .Caption(UiText.Translate("hangar_item_wrong_tier"), 15, theme.Bad, bold: true).Object);
        node.Add("Equipped", e => equipped = e.At(UiAnchor.TopRight, -100, -8, 120, 18).Pivot(1, 1)
            .Text(UiText.Translate("hangar_item_equipped_elsewhere"), 12, theme.AccentWarm, TextAlignment.Right, wrap: false).Object);
        return new CardShell(node, icon, name, marks, info, main, equipped, blocked);
    }

    /// <summary>Attribute rows: name over value, side by side along the card's lower half.</summary>
    private static EditShipAttributeText[] Rows(UiNode card, int count)
    {
        var theme = UiTheme.Default;
        var rows = new EditShipAttributeText[count];
        var width = 260f / count;
        for (var i = 0; i < count; i++)
        {
            var x = 84 + i * width;
            var index = i;
            card.Add("Attribute" + i, r =>
            {
                r.At(UiAnchor.BottomLeft, x, 8, width - 4, 40).Pivot(0, 0);
                Label value = null!, label = null!;
                r.Add("Name", n => label = n.Top(16).Text("", 11, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>());
                r.Add("Value", n => value = n.Bottom(22).Text("", 15, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
                rows[index] = r.Object.Add<EditShipAttributeText>(a => { a.NameText = label; a.ValueText = value; });
            });
        }
        return rows;
    }

    /// <summary>Trait icons in a column beside the info button; a weapon's holders carry the image one level down.</summary>
    private static Image[] Icons(UiNode card, int count, bool holders)
    {
        var icons = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var index = i;
            card.Add("Trait" + i, t =>
            {
                t.At(UiAnchor.TopRight, -100 - i * 24, -54, 22, 22).Pivot(1, 1);
                if (holders)
                {
                    t.Circle(UiTheme.Default.Inset);
                    t.Add("Image", img => icons[index] = img.Fill(2, 2, 2, 2).Sprite(Blank).Get<Image>());
                }
                else
                {
                    icons[index] = t.Sprite(Blank, UiTheme.Default.Accent).Get<Image>();
                }
            });
        }
        return icons;
    }
}
