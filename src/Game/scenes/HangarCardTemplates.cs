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

    /// <summary>Width of the column along the right edge: damage per second, details button, "on another ship" tag.</summary>
    private const float RightColumn = 112f;

    /// <summary>Width of the name, descriptions and attributes, from the icon to the right column.</summary>
    private const float Content = Width - 84 - 6 - RightColumn - 4;

    private static readonly Sprite Blank = new(new PixelImage(1, 1, "Blank"), "Blank");

    public static readonly ObjectTemplate ShipMod = new("EditShipShipMod", o =>
    {
        var shell = Shell(o);
        // Two columns of two: four attribute names side by side would not fit the longer German ones.
        var rows = Rows(shell.Node, EditShipShipMod.MaxIndex, columns: 2, cellHeight: 30);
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
        // One line over the details button, "DPS 420" on a shared baseline, so the name has the whole width.
        shell.Node.Add("DpsHeader", h => header = h.At(UiAnchor.TopRight, -76, -13, 40, 16).Pivot(1, 1).Text(UiText.Translate("weaponattribute_damagepersecond_name"), 12, theme.TextDim, TextAlignment.Right, wrap: false).Get<Label>());
        shell.Node.Add("Dps", h => dps = h.At(UiAnchor.TopRight, -8, -6, 64, 24).Pivot(1, 1).Text("", 20, theme.Text, TextAlignment.Right, bold: true, wrap: false).Get<Label>());
        var rows = Rows(shell.Node, EditShipWeapon.MaxTextIndex, EditShipWeapon.MaxTextIndex, 40);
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
        var rows = Rows(shell.Node, EditShipWeaponMod.MaxTextIndex, EditShipWeaponMod.MaxTextIndex, 40);
        var icons = Icons(shell.Node, EditShipWeaponMod.MaxIconIndex, holders: false);
        var incompatible = BlockScreen(shell.Node, "Incompatible", "hangar_item_incompatible");
        incompatible.SetAsLastSibling();
        o.Add<EditShipWeaponMod>(c => { shell.Apply(c); c.AttributeTexts = rows; c.AttributeIcons = icons; c.BlockScreenIncompatibleModule = incompatible; });
    });

    public static readonly ObjectTemplate SpecialWeapon = new("EditShipSpecialWeapon", o =>
    {
        var theme = UiTheme.Default;
        var shell = Shell(o);
        Label description = null!;
        // Two lines between the name and the attributes, clear of the details button; the rest is in the details.
        shell.Node.Add("Description", d => description = d.At(UiAnchor.TopLeft, 84, -31, Content, 27).Pivot(0, 1)
            .Text("", 11, theme.TextDim, TextAlignment.TopLeft, overflow: TextOverflow.Ellipsis).Get<Label>());
        var rows = Rows(shell.Node, 3, 3, 36);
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
            // The block screen dims everything the kind added after the shell.
            Blocked.SetAsLastSibling();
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
        node.Add("Name", n => name = n.At(UiAnchor.TopLeft, 84, -8, Content, 22).Pivot(0, 1).Text("", 16, theme.Text, TextAlignment.TopLeft, bold: true, overflow: TextOverflow.Ellipsis).Get<Label>());
        // Fixed places rather than a row layout: only a prefix of the marks shows, and a list of hundreds of cards
        // would otherwise measure every mark's text on each layout pass.
        node.Add("Marks", m => m.At(UiAnchor.BottomLeft, 12, 8, 80, 14).Pivot(0, 0).With(row =>
        {
            for (var i = 0; i < marks.Length; i++)
                marks[i] = row.Add("Mark" + i).At(UiAnchor.Left, i * 15, 0, 14, 14).Pivot(0, 0.5f).Text("<sprite=2>", 11, Color.FromHex("#F1B758"), wrap: false).Object;
        }));
        var info = node.Button("Info", UiText.Translate("hangar_item_details"), null, fontSize: 15).At(UiAnchor.Right, -10, 0, 84, 40).Get<Button>();
        var blocked = BlockScreen(node, "Blocked", "hangar_item_wrong_tier");
        // A tag under the details button, where no attribute or damage figure runs.
        SceneObject equipped = null!;
        node.Add("Equipped", e => equipped = e.At(UiAnchor.BottomRight, -6, 6, RightColumn, 22).Pivot(1, 0)
            .Panel(theme.AccentWarm.WithAlpha(0.16f), 10, theme.AccentWarm.WithAlpha(0.7f), 1f)
            .Caption(UiText.Translate("hangar_item_equipped_elsewhere"), 10, theme.AccentWarm, bold: true).Object);
        equipped.GetComponent<Image>()!.RaycastTarget = false;
        return new CardShell(node, icon, name, marks, info, main, equipped, blocked);
    }

    /// <summary>
    /// A dimmed card with its reason on an opaque tag between the name and the attributes, so the reason never
    /// reads over other text.
    /// </summary>
    private static SceneObject BlockScreen(UiNode card, string name, string key)
    {
        var theme = UiTheme.Default;
        var screen = card.Add(name).Fill().Panel(new Color(0.05f, 0.02f, 0.04f, 0.78f), 12);
        screen.Add("Reason", r => r.At(UiAnchor.TopLeft, 84, -33, 272, 24).Pivot(0, 1).Panel(new Color(0.12f, 0.03f, 0.06f, 1f), 10, theme.Bad.WithAlpha(0.7f), 1f)
            .Caption(UiText.Translate(key), 14, theme.Bad, bold: true));
        return screen.Object;
    }

    /// <summary>Attribute cells, name over value, in rows of <paramref name="columns"/> along the card's lower part, the last row at the bottom.</summary>
    private static EditShipAttributeText[] Rows(UiNode card, int count, int columns, float cellHeight)
    {
        var theme = UiTheme.Default;
        var rows = new EditShipAttributeText[count];
        var cellWidth = Content / columns;
        var lines = (count + columns - 1) / columns;
        var nameHeight = cellHeight >= 40 ? 16f : 14f;
        for (var i = 0; i < count; i++)
        {
            var x = 84 + i % columns * cellWidth;
            var y = 6 + (lines - 1 - i / columns) * cellHeight;
            var index = i;
            card.Add("Attribute" + i, r =>
            {
                r.At(UiAnchor.BottomLeft, x, y, cellWidth - 4, cellHeight).Pivot(0, 0);
                Label value = null!, label = null!;
                // One line each; a name too long for its cell ends in an ellipsis instead of running into the next one.
                r.Add("Name", n => label = n.Top(nameHeight).Text("", 10, theme.TextDim, TextAlignment.TopLeft, overflow: TextOverflow.Ellipsis).Get<Label>());
                r.Add("Value", n => value = n.Bottom(cellHeight - nameHeight - 2).Text("", 15, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
                rows[index] = r.Object.Add<EditShipAttributeText>(a => { a.NameText = label; a.ValueText = value; });
            });
        }
        return rows;
    }

    /// <summary>Trait icons in a row under the name, above the attributes; a weapon's holders carry the image one level down.</summary>
    private static Image[] Icons(UiNode card, int count, bool holders)
    {
        var icons = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var index = i;
            card.Add("Trait" + i, t =>
            {
                t.At(UiAnchor.TopLeft, 84 + index * 26, -32, 22, 22).Pivot(0, 1);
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
