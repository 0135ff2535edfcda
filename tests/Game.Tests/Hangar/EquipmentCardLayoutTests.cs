/*
 * Measures the hangar's equipment cards to keep their layout readable. Card instantiates one of
 * four templates in a HangarBed and runs two frames, after which the first test turns the card's
 * parts into world rectangles and checks them against the card and against each other. The second
 * test puts the longest translated texts of a language into the same labels and lets AssertFits
 * compare the laid-out lines with each label's rectangle. The cards are not bound to an item, so
 * the parts are judged where the template places them.
 */
using System.Drawing;
using System.Text.Json;
using Drom.Scenes;
using Drom.UI;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Hangar;

/// <summary>The picker cards as laid out: texts that show together never cross, and the longest texts of both languages stay in their fields.</summary>
public sealed class EquipmentCardLayoutTests
{
    public static TheoryData<string> Kinds => new() { "ShipMod", "Weapon", "WeaponMod", "Special" };

    /// <summary>
    /// A kind outside the first three falls through to the special weapon template, so a new kind
    /// needs its own arm here as well as an entry in Kinds.
    /// </summary>
    private static EditShipEquipment Card(HangarBed bed, string kind)
    {
        var template = kind switch
        {
            "ShipMod" => HangarCardTemplates.ShipMod,
            "Weapon" => HangarCardTemplates.Weapon,
            "WeaponMod" => HangarCardTemplates.WeaponMod,
            _ => HangarCardTemplates.SpecialWeapon,
        };
        var card = template.Instantiate(bed.Display.Owner).GetComponent<EditShipEquipment>()!;
        // The frames run before anything is measured, so the rectangles read later are those of a
        // card that has been through the host's loop.
        bed.Frames(2);
        return card;
    }

    /// <summary>
    /// Puts the cards' differing row members behind one sequence; a card type without an arm yields
    /// no rows, and its attributes would go unchecked without a failure.
    /// </summary>
    private static IEnumerable<EditShipAttributeText> Attributes(EditShipEquipment card) => card switch
    {
        EditShipShipMod m => m.AttributeTexts,
        EditShipWeapon w => w.AttributeTexts,
        EditShipWeaponMod m => m.AttributeTexts,
        EditShipSpecialWeapon s => [s.AttributeOne!, s.AttributeTwo!, s.AttributeAmmo!],
        _ => [],
    };

    private static RectangleF WorldRect(RectTransform rect)
    {
        // Taking the minimum and maximum of the corners gives an upright rectangle whatever order
        // the corners come in.
        var c = rect.GetWorldCorners();
        return RectangleF.FromLTRB(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    private static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>()!;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_texts_and_buttons_a_card_shows_together_never_cross_nor_leave_the_card(string kind)
    {
        using var bed = new HangarBed();
        var card = Card(bed, kind);
        var parts = new List<(string Name, RectTransform Rect)>
        {
            ("name", card.NameText!.RectTransform),
            ("details", card.InfoButton!.RectTransform),
            ("on another ship", Rect(card.BlockScreenAlreadyEquipped!)),
        };
        parts.AddRange(Attributes(card).Select((a, i) => ("attribute " + i, Rect(a.Owner))));
        // Only a weapon card has the damage-per-second pair, and its trait icons are scene
        // objects, while a weapon module's are components with their own RectTransform.
        if (card is EditShipWeapon weapon)
        {
            parts.AddRange([("dps header", weapon.DpsHeaderText!.RectTransform), ("dps", weapon.DpsText!.RectTransform)]);
            parts.AddRange(weapon.AttributeIcons.Select((t, i) => ("trait " + i, Rect(t))));
        }
        if (card is EditShipWeaponMod module) parts.AddRange(module.AttributeIcons.Select((t, i) => ("trait " + i, t.RectTransform)));
        if (card is EditShipSpecialWeapon special) parts.Add(("description", special.DescriptionText!.RectTransform));

        var bounds = WorldRect(Rect(card.Owner));
        for (var i = 0; i < parts.Count; i++)
        {
            var a = WorldRect(parts[i].Rect);
            // Contains accepts a shared edge, so a part may end exactly on the card's border.
            Assert.True(bounds.Contains(a), kind + ": " + parts[i].Name + " leaves the card");
            // Starting at i + 1 checks each pair once: three parts give 0-1, 0-2 and 1-2.
            // IntersectsWith is strict, so parts that merely touch do not count as crossing.
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(a.IntersectsWith(WorldRect(parts[j].Rect)), kind + ": " + parts[i].Name + " crosses " + parts[j].Name);
        }

        // A block screen's reason sits between the name and the attributes; only a weapon module's card shows them
        // (wrong tier for the weapon, no module slot on the ship).
        if (card is not EditShipWeaponMod mod) return;
        foreach (var block in new[] { mod.BlockScreenIncompatible!, mod.BlockScreenIncompatibleModule! })
        {
            var reason = WorldRect(Rect(block.Find("Reason")!));
            foreach (var part in parts.Where(p => p.Name is "name" || p.Name.StartsWith("attribute", StringComparison.Ordinal)))
                Assert.False(reason.IntersectsWith(WorldRect(part.Rect)), kind + ": the reason of " + block.Name + " covers " + part.Name);
            // Drawn after the texts and icons it dims.
            foreach (var part in parts.Where(p => p.Name != "on another ship"))
            {
                var child = part.Rect.Owner;
                while (child.Parent != card.Owner) child = child.Parent!;
                Assert.True(block.SiblingIndex > child.SiblingIndex, kind + ": " + part.Name + " draws over " + block.Name);
            }
        }
    }

    private static Dictionary<string, string> Texts(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "translations", language + ".json")))!;

    // Measured with the stand-in metrics, a little wider than the window's font for these texts.
    private static void AssertFits(Label label, string text, string what, bool whole = true)
    {
        label.Text = text;
        var rect = label.RectTransform.Rect;
        // The layout is asked for at the label's own size and wrap setting, so the test measures
        // the text as this field would break it.
        var layout = label.LayoutFor(rect.Width, rect.Height, label.Wrap);
        // The used height is the bottom edge of the last line: a last line at Y 20 with height 18
        // uses 38. No lines count as 0.
        var shown = layout.Lines.Count == 0 ? 0f : layout.Lines[^1].Y + layout.Lines[^1].Height;
        // Half a unit of slack on width and height absorbs rounding in the measurements.
        Assert.True(layout.Lines.All(l => l.Width <= rect.Width + 0.5f) && shown <= rect.Height + 0.5f,
            what + " \"" + layout.VisibleText + "\" runs out of its " + rect.Width + "x" + rect.Height + " field");
        // A truncated layout can still fit its rectangle, so cutting is checked apart; whole:
        // false allows it.
        Assert.False(whole && layout.Truncated, what + " \"" + text + "\" is cut to \"" + layout.VisibleText + "\"");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void The_longest_names_descriptions_and_tags_stay_in_their_fields(string language)
    {
        var texts = Texts(language);
        // Longest counts characters, not drawn width. If no key matches, MaxBy throws on the empty
        // sequence, so a renamed key prefix shows up as a failure.
        string Longest(Func<string, bool> key) => texts.Where(t => key(t.Key)).MaxBy(t => t.Value.Length).Value;
        var itemName = Longest(k => k.EndsWith("_name", StringComparison.Ordinal) &&
            (k.StartsWith("weapon_", StringComparison.Ordinal) || k.StartsWith("weaponmodule_", StringComparison.Ordinal)
             || k.StartsWith("shipmodule_", StringComparison.Ordinal) || k.StartsWith("superweapon_", StringComparison.Ordinal)));
        // The attribute names each kind can show.
        string LongestAttribute(params string[] prefixes) =>
            Longest(k => k.EndsWith("_name", StringComparison.Ordinal) && prefixes.Any(p => k.StartsWith(p, StringComparison.Ordinal)));
        var attributeNames = new Dictionary<string, string>
        {
            ["ShipMod"] = LongestAttribute("shipmoduleattribute_", "shipattribute_speed", "shipattribute_armor_"),
            ["Weapon"] = LongestAttribute("weaponattribute_"),
            ["WeaponMod"] = LongestAttribute("weaponattribute_"),
            ["Special"] = LongestAttribute("weaponattribute_", "specialattribute_"),
        };
        var description = Longest(k => k.StartsWith("superweapon_", StringComparison.Ordinal) && k.EndsWith("_desc", StringComparison.Ordinal));

        using var bed = new HangarBed();
        foreach (var kind in new[] { "ShipMod", "Weapon", "WeaponMod", "Special" })
        {
            var card = Card(bed, kind);
            AssertFits(card.NameText!, itemName, kind + " name");
            foreach (var attribute in Attributes(card)) AssertFits(attribute.NameText!, attributeNames[kind], kind + " attribute name");
            // The description may end in an ellipsis: the details popup holds the whole text.
            if (card is EditShipSpecialWeapon special) AssertFits(special.DescriptionText!, description, "description", whole: false);
            if (card is EditShipWeapon weapon) AssertFits(weapon.DpsText!, "99999", "dps");
            // These reasons are read by exact key, so a language file lacking one fails here with
            // a missing key.
            AssertFits(card.BlockScreenAlreadyEquipped!.GetComponentInChildren<Label>()!, texts["hangar_item_equipped_elsewhere"], kind + " on another ship");
            AssertFits(card.BlockScreenIncompatible!.GetComponentInChildren<Label>()!, texts["hangar_item_wrong_tier"], kind + " wrong tier");
            if (card is EditShipWeaponMod mod)
                AssertFits(mod.BlockScreenIncompatibleModule!.GetComponentInChildren<Label>()!, texts["hangar_item_incompatible"], "incompatible");
        }
    }
}
