/*
 * Fills in what differs between the kinds of equipment card: attribute rows, trait icons,
 * damage-type colours and block screens. The base Initialize drops an item that Accepts refuses,
 * fetches the sprite through LookUpIcon and then calls DrawKind, unless no item is left. DrawKind
 * reads the item's template, turns its numbers into name and value pairs through Rows and Traits,
 * and puts them on the card. Cards are pooled, so a draw must also clear or hide the rows and
 * icons the new item leaves unused. The header card takes no part in this, as its Initialize does
 * nothing.
 */
using System.Globalization;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Player;
using Drom.Weapons;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Inventory;

/// <summary>One attribute row of a card: a value and its name.</summary>
public sealed class EditShipAttributeText : Behaviour
{
    public Label? ValueText { get; set; }
    public Label? NameText { get; set; }

    public void SetValueText(string text) { if (ValueText is not null) ValueText.Text = text; }

    public void SetNameText(string text) { if (NameText is not null) NameText.Text = text; }

    public void SetNameColor(Color color) { if (NameText is not null) NameText.Color = color; }

    /// <summary>
    /// Blanks both texts but leaves the object active and the name colour as it was, so an unused
    /// row is empty rather than hidden.
    /// </summary>
    public void Clear()
    {
        SetValueText(string.Empty);
        SetNameText(string.Empty);
    }
}

/// <summary>Texts of the attribute rows, shared by the card kinds.</summary>
public static class CardTexts
{
    /// <summary>
    /// Hex colour that Signed and SignedOffset put into a rich-text colour tag, so it only works on
    /// labels that parse rich text.
    /// </summary>
    public const string Negative = "#ff5133ff";

    /// <summary>"+{0}{1}" for a positive value, the value in red for a negative one; the general number format.</summary>
    public static string Signed(float value, string unit) => value > 0f
        ? string.Format(CultureInfo.InvariantCulture, "+{0}{1}", value, unit)
        : string.Format(CultureInfo.InvariantCulture, "<color=" + Negative + ">{0}{1}</color>", value, unit);

    /// <summary>As <see cref="Signed"/>, but the unit stays outside the colour and 0 reads "-".</summary>
    public static string SignedOffset(float value, string unit) => value switch
    {
        > 0f => string.Format(CultureInfo.InvariantCulture, "+{0}{1}", value, unit),
        < 0f => string.Format(CultureInfo.InvariantCulture, "<color=" + Negative + ">{0}</color>{1}", value, unit),
        _ => "-",
    };

    /// <summary>An armour factor as a share of the largest factor, in whole percent, halves to even.</summary>
    public static float ArmourPercent(ArmorModifier armour, WeaponTypes type) =>
        (float)Math.Round(armour.Values[type] / ArmorModifier.GetMax.Values[type] * 100f, MidpointRounding.ToEven);

    /// <summary>
    /// Writes the first pairs into the rows and blanks the rest up to max; rows from max on are not
    /// touched. With two pairs, max 4 and five rows, rows 0 and 1 are written, 2 and 3 are cleared
    /// and 4 stays as it is. Names are translation keys, values are final text, and a null
    /// nameColor leaves the row colours alone.
    /// </summary>
    public static void Fill(IReadOnlyList<EditShipAttributeText> rows, IReadOnlyList<(string Name, string Value)> shown, int max, Color? nameColor = null)
    {
        var count = Math.Min(Math.Min(shown.Count, max), rows.Count);
        for (var i = 0; i < count; i++)
        {
            rows[i].SetNameText(UiText.Translate(shown[i].Name));
            rows[i].SetValueText(shown[i].Value);
            if (nameColor is { } color) rows[i].SetNameColor(color);
        }
        // Without this a reused card would still show the surplus rows of the item it held before.
        for (var i = count; i < Math.Min(max, rows.Count); i++) rows[i].Clear();
    }
}

/// <summary>A ship-module card: up to four rows of the module's non-zero ship offsets.</summary>
public sealed class EditShipShipMod : EditShipEquipment
{
    /// <summary>
    /// A count, not a last index: rows 0 to 3 are used.
    /// </summary>
    public const int MaxIndex = 4;

    public EditShipAttributeText[] AttributeTexts { get; set; } = [];

    /// <summary>
    /// When this is false, the base Initialize treats the card as having no item and never reaches
    /// DrawKind, so the casts there start from an item of the right kind.
    /// </summary>
    protected override bool Accepts(IEquipment item) => item is ShipBonusModuleItem;

    protected override Sprite? LookUpIcon(AssetManager assets, IEquipment item)
    {
        try
        {
            return assets.GetModuleIcon(item.BaseId);
        }
        catch (InvalidOperationException e)
        {
            // Adds the module's BaseId and throws on, where the base lookup logs and returns null.
            // Initialize does not catch it, so the set-up of the card ends here and the caller
            // gets the exception.
            throw new InvalidOperationException("Exception in EditShipMod: [" + item.BaseId + "] - \n" + e.Message, e);
        }
    }

    /// <summary>
    /// The order of the table is also the priority, because Fill stops after MaxIndex rows. A
    /// module that changes health, shield, speed, cargo space and laser armour shows the first four
    /// and not the armour.
    /// </summary>
    public static List<(string Name, string Value)> Rows(PlayerShipParameters offsets)
    {
        var unit = UiText.Translate("shipmoduleattribute_shieldreg_unit");
        (string Key, float Value, string Unit)[] all =
        [
            ("shipmoduleattribute_health_name", offsets.MaxHealth, string.Empty),
            ("shipmoduleattribute_shield_name", offsets.Shield, string.Empty),
            ("shipmoduleattribute_shieldreg_name", offsets.ShieldReg, unit),
            ("shipattribute_speed_name", offsets.Speed, string.Empty),
            ("shipmoduleattribute_cargospace_name", offsets.CargoSpace, string.Empty),
            ("shipmoduleattribute_magnetrange_name", offsets.MagnetRange, string.Empty),
            ("shipattribute_armor_laser_name", CardTexts.ArmourPercent(offsets.Armor, WeaponTypes.Laser), string.Empty),
            ("shipattribute_armor_nuclear_name", CardTexts.ArmourPercent(offsets.Armor, WeaponTypes.Nuclear), string.Empty),
            ("shipattribute_armor_plasma_name", CardTexts.ArmourPercent(offsets.Armor, WeaponTypes.Plasma), string.Empty),
            ("shipattribute_armor_projectile_name", CardTexts.ArmourPercent(offsets.Armor, WeaponTypes.Projectile), string.Empty),
        ];
        // Zeros must go before Signed runs, since it formats 0 as a negative value, in red. Armour
        // is tested after rounding, so a share of 0.4 percent has become 0 and gets no row.
        return all.Where(r => r.Value != 0f).Select(r => (r.Key, CardTexts.Signed(r.Value, r.Unit))).ToList();
    }

    protected override void DrawKind(IEquipment item, bool disableInteraction, bool isIncompatible)
    {
        // Null when the item has no ship-module template; Fill then gets an empty list and clears
        // the rows.
        var offsets = ((item as Item)?.ItemTemplate as ShipBonusModuleItemTemplate)?.PlayerShipOffsets;
        CardTexts.Fill(AttributeTexts, offsets is null ? [] : Rows(offsets), MaxIndex);
        DrawCommonBlockScreens(item);
    }
}

/// <summary>A weapon card: damage-type colours, damage per second, three attribute rows and up to three trait icons.</summary>
public sealed class EditShipWeapon : EditShipEquipment
{
    public const int MaxTextIndex = 3;
    public const int MaxIconIndex = 3;

    public Image? Background { get; set; }
    /// <summary>
    /// Shows the symbol of the damage type; the inherited Icon shows the weapon itself.
    /// </summary>
    public Image? WeaponIcon { get; set; }
    public Image? InfoButtonIcon { get; set; }
    public Label? DpsHeaderText { get; set; }
    public Label? DpsText { get; set; }
    public EditShipAttributeText[] AttributeTexts { get; set; } = [];

    /// <summary>Each icon object holds the image that shows the trait.</summary>
    public SceneObject[] AttributeIcons { get; set; } = [];

    protected override bool Accepts(IEquipment item) => item is WeaponItem;

    protected override Sprite? LookUpIcon(AssetManager assets, IEquipment item)
    {
        try
        {
            return assets.GetWeaponIcon(item.BaseId);
        }
        catch (InvalidOperationException)
        {
            Log.Error("Mission Icon " + item.ItemTemplateID, this);
            // Initialize assigns whatever is returned here, so handing back the current sprite
            // leaves the icon unchanged after a failed lookup.
            return Icon?.Sprite;
        }
    }

    /// <summary>
    /// Gives at most three pairs, in a fixed order. A value that is not above zero gets no pair,
    /// and the later ones move up a row.
    /// </summary>
    public static List<(string Name, string Value)> Rows(WeaponParameters parameters)
    {
        var rows = new List<(string, string)>();
        if (parameters.Damage > 0f) rows.Add(("weaponattribute_damage_name", parameters.Damage.ToString(CultureInfo.InvariantCulture)));
        // Guards the division below against a cooldown of zero.
        if (parameters.ShotCooldown > 0f)
        {
            var speed = (float)Math.Round(1f / parameters.ShotCooldown, 1, MidpointRounding.ToEven);
            // Tested again because rounding to one decimal can reach zero: a cooldown of 0.3 gives
            // 3.3, but 25 gives 0.04, which rounds to 0 and is left out.
            if (speed > 0f) rows.Add(("weaponattribute_attackspeed_name", speed.ToString(CultureInfo.InvariantCulture)));
        }
        if (parameters.ProjectileSpeed > 0f) rows.Add(("weaponattribute_projectilespeed_name", parameters.ProjectileSpeed.ToString(CultureInfo.InvariantCulture)));
        return rows;
    }

    /// <summary>The trait icons a weapon shows, in their order.</summary>
    public static List<string> Traits(WeaponParameters parameters, string? weaponTypeId)
    {
        // The order decides what is seen, as ShowTraits stops after MaxIconIndex icons: a homing,
        // piercing, anti-projectile weapon with split shots does not show the split-shot icon.
        var traits = new List<string>();
        if (parameters.ExplosionRadius > 0f) traits.Add("ExplosionRadius");
        if (parameters.IsHoming) traits.Add("IsHoming");
        if (parameters.IsPiercing) traits.Add("IsPiercing");
        if (parameters.IsAntiProjectile) traits.Add("IsAntiProjectile");
        if (parameters.NumberOfSplitShots > 0) traits.Add("IsSplitshot");
        // Multishot is read from the type id, not from the parameters. The match is
        // case-sensitive, and a null id counts as no multishot.
        if (weaponTypeId?.Contains("Multi", StringComparison.Ordinal) == true) traits.Add("IsMultishot");
        return traits;
    }

    protected override void DrawKind(IEquipment item, bool disableInteraction, bool isIncompatible)
    {
        var template = (item as Item)?.ItemTemplate as WeaponItemTemplate;
        var parameters = template?.WeaponParameters;
        // Without parameters the card takes the projectile colours, while its attribute rows and
        // trait icons stay empty.
        var type = parameters?.WeaponType ?? WeaponTypes.Projectile;
        var assets = AssetManager.Instance;
        if (assets is not null)
        {
            var color = assets.GetWeaponTypeColor(type);
            if (NameText is not null) NameText.Color = color;
            if (Icon is not null) Icon.Color = assets.GetWeaponTypeAccentColor(type);
            if (InfoButtonIcon is not null) InfoButtonIcon.Color = assets.GetWeaponTypeInfoColor(type);
            if (WeaponIcon is not null) WeaponIcon.Sprite = assets.GetWeaponTypeIcon(type);
            if (Background is not null) Background.Color = color;
            foreach (var icon in AttributeIcons)
            {
                // Tints the same last image that later receives the trait sprite, but skips it
                // when it sits on the holder itself.
                if (icon.GetComponentsInChildren<Image>(true).LastOrDefault() is { } image && !ReferenceEquals(image.Owner, icon)) image.Color = color;
            }
            if (DpsHeaderText is not null) DpsHeaderText.Color = color;
        }
        // Bare number from the base class's Dps: three shots of 10 damage with a cooldown of 0.4
        // give 75. It is 0 without parameters or with a cooldown that is not above zero.
        if (DpsText is not null) DpsText.Text = (item is WeaponItem w ? Dps(w) : 0).ToString(CultureInfo.InvariantCulture);
        CardTexts.Fill(AttributeTexts, parameters is null ? [] : Rows(parameters), MaxTextIndex, assets?.GetWeaponTypeColor(type));
        // The template cannot be null once parameters were read from it.
        var traits = parameters is null ? [] : Traits(parameters, template!.WeaponTypeId);
        ShowTraits(AttributeIcons.Select(o => (o, o.GetComponentsInChildren<Image>(true).LastOrDefault())).ToList(), traits, MaxIconIndex, assets);
        DrawCommonBlockScreens(item);
        // Only ever switches the button off. Initialize sets Enabled back to true before each
        // draw, so a reused card does not stay disabled.
        if (disableInteraction && EditShipEquipmentButton is not null) EditShipEquipmentButton.Enabled = false;
    }

    /// <summary>
    /// Shared by weapon and weapon-module cards. Holder is what gets shown or hidden and Image is
    /// what gets the sprite: on a weapon card the image is searched for under the holder, on a
    /// module card the holder is the image's own object. The traits are keys for GetAttributeIcon.
    /// Without an asset manager the holder still appears, with its sprite unchanged.
    /// </summary>
    internal static void ShowTraits(IReadOnlyList<(SceneObject Holder, Image? Image)> icons, IReadOnlyList<string> traits, int max, AssetManager? assets)
    {
        var count = Math.Min(Math.Min(traits.Count, max), icons.Count);
        for (var i = 0; i < count; i++)
        {
            icons[i].Holder.SetActive(true);
            if (icons[i].Image is { } image && assets is not null) image.Sprite = assets.GetAttributeIcon(traits[i]);
        }
        // Hides the icons left over from the card's previous item; those from max on are not
        // touched.
        for (var i = count; i < Math.Min(max, icons.Count); i++) icons[i].Holder.SetActive(false);
    }
}

/// <summary>A weapon-module card: always three offset rows, trait icons, and the value-match and incompatible screens.</summary>
public sealed class EditShipWeaponMod : EditShipEquipment
{
    public const int MaxTextIndex = 3;
    public const int MaxIconIndex = 3;

    /// <summary>
    /// For a module listed while a weapon slot is being edited. The inherited
    /// BlockScreenIncompatible covers a module whose value differs from the context value.
    /// </summary>
    public SceneObject? BlockScreenIncompatibleModule { get; set; }
    public EditShipAttributeText[] AttributeTexts { get; set; } = [];
    public Image[] AttributeIcons { get; set; } = [];

    protected override bool Accepts(IEquipment item) => item is WeaponBonusModuleItem;

    protected override Sprite? LookUpIcon(AssetManager assets, IEquipment item) => assets.GetModuleIcon(item.BaseId);

    /// <summary>
    /// Values must be equal; a module of value 2 does not fit a context of 3. The base Initialize
    /// makes the same comparison when it drops the equip callback, so change both together or the
    /// screen and the callback will disagree.
    /// </summary>
    public static bool CanBeEquppedValueWise(IEquipment item, int contextValue) => item.Value == contextValue;

    /// <summary>
    /// Returns all three rows even for zero offsets, which read "-", so each attribute keeps its
    /// place from card to card. The cooldown offset is shown as a percentage with its sign kept:
    /// 0.15 becomes "+15%", and -0.05 becomes a red -5 followed by a plain percent sign.
    /// </summary>
    public static List<(string Name, string Value)> Rows(WeaponParameters offsets) =>
    [
        ("weaponattribute_damage_name", CardTexts.SignedOffset(offsets.Damage, string.Empty)),
        // Rounded: 0.15 × 100 in single precision prints as 15.000001.
        ("weaponattribute_attackspeed_name", CardTexts.SignedOffset(MathF.Round(offsets.ShotCooldown * 100f, 3), "%")),
        ("weaponattribute_projectilespeed_name", CardTexts.SignedOffset(offsets.ProjectileSpeed, string.Empty)),
    ];

    /// <summary>
    /// Three of these keys begin in lower case, unlike those in EditShipWeapon.Traits, and
    /// ShowTraits passes them to GetAttributeIcon unchanged. The order again decides which traits
    /// fit.
    /// </summary>
    public static List<string> Traits(WeaponParameters offsets)
    {
        var traits = new List<string>();
        if (offsets.ExplosionRadius > 0f) traits.Add("ExplosionRadius");
        if (offsets.IsHoming) traits.Add("IsHoming");
        if (offsets.IsPiercing) traits.Add("isPiercing");
        if (offsets.IsAntiProjectile) traits.Add("isAntiProjectile");
        if (offsets.NumberOfSplitShots > 0) traits.Add("isSplitshot");
        return traits;
    }

    protected override void DrawKind(IEquipment item, bool disableInteraction, bool isIncompatible)
    {
        // The fallback gives Rows and Traits an object to read when the item has no weapon-module
        // template.
        var offsets = ((item as Item)?.ItemTemplate as WeaponBonusModuleItemTemplate)?.WeaponOffsets ?? WeaponParameters.EmptyOffset;
        CardTexts.Fill(AttributeTexts, Rows(offsets), MaxTextIndex);
        EditShipWeapon.ShowTraits(AttributeIcons.Select(i => (i.Owner, (Image?)i)).ToList(), Traits(offsets), MaxIconIndex, AssetManager.Instance);
        var match = CanBeEquppedValueWise(item, ContextValue);
        // Also true for any fitted module outside the picker, because IsEquippedInThisShip is
        // false there; hence the check of CurrentDisplay below.
        var elsewhere = item.IsEquipped && !IsEquippedInThisShip(item);
        // At most one of the three screens ends up active. An incompatible module shows only
        // BlockScreenIncompatibleModule; otherwise being fitted to another ship comes before a
        // value mismatch. A free module of value 2 in a context of 3 shows
        // BlockScreenIncompatible. All three are set on both paths, so nothing remains from an
        // earlier item.
        if (elsewhere && CurrentDisplay is not null)
        {
            BlockScreenAlreadyEquipped?.SetActive(!isIncompatible);
            BlockScreenIncompatible?.SetActive(false);
        }
        else
        {
            BlockScreenAlreadyEquipped?.SetActive(false);
            BlockScreenIncompatible?.SetActive(!isIncompatible && !match);
        }
        BlockScreenIncompatibleModule?.SetActive(isIncompatible);
    }
}

/// <summary>A special-weapon card: description, two rows by kind and the ammunition row.</summary>
public sealed class EditShipSpecialWeapon : EditShipEquipment
{
    public Label? DescriptionText { get; set; }
    public EditShipAttributeText? AttributeOne { get; set; }
    public EditShipAttributeText? AttributeTwo { get; set; }
    public EditShipAttributeText? AttributeAmmo { get; set; }

    protected override bool Accepts(IEquipment item) => item is SpecialItem;

    protected override Sprite? LookUpIcon(AssetManager assets, IEquipment item) => assets.GetSpecialIcon(item.ItemTemplateID ?? string.Empty);

    /// <summary>Row one and row two of a special kind; none for a row that is hidden.</summary>
    public static ((string Name, string Value)? One, (string Name, string Value)? Two) Rows(SpecialParameters parameters)
    {
        // Halves go to the even neighbour: 2.5 reads "2" and 3.5 reads "4".
        static string Whole(float v) => ((int)Math.Round(v, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
        // Bomb and Shield use only the first row, and a kind not listed uses neither. For Laser
        // the damage is divided by 0.3 before rounding, so 6 reads "20".
        return parameters.ActionModuleType switch
        {
            ActionModuleType.Bomb => (("weaponattribute_damage_name", Whole(parameters.Damage)), null),
            ActionModuleType.Shield => (("specialattribute_duration_name", Whole(parameters.Duration) + "s"), null),
            ActionModuleType.Laser => (("weaponattribute_damagepersecond_name", Whole(parameters.Damage / 0.3f)), ("specialattribute_duration_name", Whole(parameters.Duration) + "s")),
            ActionModuleType.Missiles or ActionModuleType.Mines => (("weaponattribute_damage_name", Whole(parameters.Damage)), ("specialattribute_amount_name", parameters.NumberOfShots.ToString(CultureInfo.InvariantCulture))),
            _ => (null, null),
        };
    }

    protected override void DrawKind(IEquipment item, bool disableInteraction, bool isIncompatible)
    {
        var parameters = ((item as Item)?.ItemTemplate as SpecialItemTemplate)?.SpecialParameters;
        var kind = parameters?.ActionModuleType ?? ActionModuleType.None;
        if (DescriptionText is not null) DescriptionText.Text = UiText.Translate("superweapon_" + kind.ToString().ToLowerInvariant() + "_desc");
        // Both rows are switched on first because Show only switches them off; otherwise a row
        // hidden for the card's last item would stay hidden for this one.
        AttributeOne?.Owner.SetActive(true);
        AttributeTwo?.Owner.SetActive(true);
        var (one, two) = parameters is null ? (null, null) : Rows(parameters);
        // Reached when the parameters are missing or the kind has no case in Rows. Drawing
        // continues with both rows hidden, and the ammunition row is still filled.
        if (one is null && two is null) Log.Error(string.Format(CultureInfo.InvariantCulture, "Unknown ActionModuleType: {0}", kind), this);
        Show(AttributeOne, one);
        Show(AttributeTwo, two);
        if (AttributeAmmo is not null)
        {
            AttributeAmmo.SetNameText(UiText.Translate("specialattribute_ammo_name"));
            AttributeAmmo.SetValueText((parameters?.NumberOfUses ?? 0).ToString(CultureInfo.InvariantCulture));
        }
        DrawCommonBlockScreens(item);
    }

    /// <summary>
    /// Fills the row or, without a value, hides it. It never shows a hidden row again, so DrawKind
    /// has to activate the rows beforehand.
    /// </summary>
    private static void Show(EditShipAttributeText? row, (string Name, string Value)? value)
    {
        if (row is null) return;
        if (value is not { } v)
        {
            row.Owner.SetActive(false);
            return;
        }
        row.SetNameText(UiText.Translate(v.Name));
        row.SetValueText(v.Value);
    }
}

/// <summary>The header over the list of modules a ship without module slots cannot fit; it has no item.</summary>
public sealed class EditShipNoWeaponModSlotHeader : EditShipEquipment
{
    protected override bool Accepts(IEquipment item) => false;

    /// <summary>
    /// Left empty so the header keeps the look of its template and ignores the arguments the picker
    /// passes. Equipment therefore stays null, which SortEntries relies on: cards without a weapon
    /// go after the weapons in their existing order, so the header stays directly above the modules
    /// added after it.
    /// </summary>
    public override void Initialize(IEquipment? item, int contextValue, Action<EditShipEquipment>? onEquip, bool isIncompatible,
        EditShipModulesDisplay? display = null, Action<EditShipEquipment, int>? onSell = null, bool disableInteraction = false, bool disableInfoButton = false)
    {
    }
}
