using System.Globalization;
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Player;
using Drom.Inventory;
using Drom.SaveLoad;
using Drom.Weapons;
using R3;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.Inventory;

/// <summary>Number formats shared by the hangar's ship texts.</summary>
public static class HangarFormat
{
    /// <summary>Current over maximum in whole percent, halves to even.</summary>
    public static string HealthPercent(float current, float max) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Round(current / max * 100f, MidpointRounding.ToEven));

    public static string HealthText(float max, string healthWord) =>
        string.Format(CultureInfo.InvariantCulture, "{0} <color=#FF7E8D>{1}</color>", (int)Math.Round(max, MidpointRounding.ToEven), healthWord);

    /// <summary>General single-precision format: 12.5 stays 12.5, 12 prints without a decimal part.</summary>
    public static string General(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Dps(int dps, string word) => string.Format(CultureInfo.InvariantCulture, "{0} <color=#F1B758>{1}", dps, word);

    /// <summary>
    /// Weapon slots in the pip order: a weapon with two module slots goes to the front, one with a single module
    /// slot goes behind the last two-module weapon placed (or to the front before any), the rest keep their order at the end.
    /// </summary>
    public static List<ShipSlotViewModel> OrderWeaponSlots(IReadOnlyList<ShipSlotViewModel> slots)
    {
        var result = new List<ShipSlotViewModel>();
        var twoPlaced = false;
        foreach (var weapon in slots.Where(s => s.SlotConfigData.Type == ShipSlotType.Weapon))
        {
            var count = slots.Count(s => s.SlotConfigData.ConnectedId == weapon.SlotConfigData.Id);
            if (count == 2)
            {
                result.Insert(0, weapon);
                twoPlaced = true;
            }
            else if (count == 1)
            {
                result.Insert(twoPlaced ? Math.Min(1, result.Count) : 0, weapon);
            }
            else
            {
                result.Add(weapon);
            }
        }
        return result;
    }
}

/// <summary>The viewed ship's name, class, value pips and insurance tokens.</summary>
public sealed class ShipDisplayHeader : Behaviour
{
    private Sequence? _minusTween;

    public Label? ShipNameText { get; set; }
    public Label? ShipClassText { get; set; }
    public Label? InsuranceTokenCountText { get; set; }
    public Image? InfinityIcon { get; set; }
    public Image? ShipClassIcon { get; set; }
    public SceneObject[] ShipValueObjects { get; set; } = [];
    public Button? AddInsuranceTokenButton { get; set; }
    public CanvasGroup? MinusInsuranceTokenCanvasGroup { get; set; }

    /// <summary>Number of minus-token animations played; read by tests.</summary>
    public int MinusAnimationsPlayed { get; private set; }

    protected override void OnStart()
    {
        if (MinusInsuranceTokenCanvasGroup is not null) MinusInsuranceTokenCanvasGroup.Alpha = 0f;
    }

    public void UpdateShipNameText(string text) { if (ShipNameText is not null) ShipNameText.Text = text; }

    public void UpdateShipClassText(string text) { if (ShipClassText is not null) ShipClassText.Text = text; }

    public void UpdateShipClassIcon(Sprite? sprite) { if (ShipClassIcon is not null) ShipClassIcon.Sprite = sprite; }

    public void UpdateShipValue(int value)
    {
        for (var i = 0; i < ShipValueObjects.Length; i++) ShipValueObjects[i].SetActive(i < value);
    }

    public void UpdateInsuranceTokensCountText(string text)
    {
        var infinite = text == "-";
        InfinityIcon?.Owner.SetActive(infinite);
        if (InsuranceTokenCountText is null) return;
        InsuranceTokenCountText.Owner.SetActive(!infinite);
        if (!infinite) InsuranceTokenCountText.Text = text;
    }

    public void PlayMinusinsuranceTokenAnimation()
    {
        MinusAnimationsPlayed++;
        var group = MinusInsuranceTokenCanvasGroup;
        if (group is null) return;
        var rect = group.Owner.GetComponent<RectTransform>();
        _minusTween?.Kill();
        group.Alpha = 0f;
        if (rect is not null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, 0f);
        var sequence = Tween.Sequence();
        if (rect is not null) sequence.Append(rect.AnchorPosTo(new Vector2(rect.AnchoredPosition.X, -65f), 1.25f));
        sequence.Join(group.FadeTo(1f, 0.25f));
        sequence.Insert(0.3f, group.FadeTo(0f, 2f));
        _minusTween = sequence;
    }

    protected override void OnDestroy() => _minusTween?.Kill();
}

/// <summary>Health percentage, health, shield and shield regeneration of the viewed ship.</summary>
public sealed class ShipDisplayHealth : Behaviour
{
    public Label? HealthText { get; set; }
    public Label? HealthPercentageText { get; set; }
    public Image? HealthFillImage { get; set; }
    public Label? ShieldText { get; set; }
    public Label? ShieldRegText { get; set; }

    public void UpdateHealth(float currentHealth, float maxHealth)
    {
        if (HealthPercentageText is not null) HealthPercentageText.Text = HangarFormat.HealthPercent(currentHealth, maxHealth);
        if (HealthText is not null) HealthText.Text = HangarFormat.HealthText(maxHealth, UiText.Translate("shipattribute_health_name"));
        if (HealthFillImage is not null) HealthFillImage.FillAmount = currentHealth / maxHealth;
    }

    public void UpdateShield(float maxShield, float shieldReg)
    {
        if (ShieldText is not null)
        {
            ShieldText.Text = string.Format(CultureInfo.InvariantCulture, "{0} <color=#A1E2FE>{1}</color>",
                HangarFormat.General(maxShield), UiText.Translate("shipattribute_shield_name"));
        }
        if (ShieldRegText is not null)
        {
            ShieldRegText.Text = string.Format(CultureInfo.InvariantCulture, "+{0} {1}", HangarFormat.General(shieldReg), UiText.Translate("shipattribute_shieldreg_name"));
        }
    }
}

/// <summary>A stat bar: total and bonus widths as fractions of the container, not clamped.</summary>
public sealed class ShipDisplayStatsBar : Behaviour
{
    private readonly SerialDisposable _serialDisposable = new();
    private ReactiveProperty<float>? _maxWidth;

    public Vector2 Padding { get; set; }
    public RectTransform? Container { get; set; }
    public RectTransform? TotalBar { get; set; }
    public RectTransform? BonusBar { get; set; }

    public ReadOnlyReactiveProperty<float> MaxWidth => _maxWidth ??= new ReactiveProperty<float>(CurrentWidth());

    private float CurrentWidth() => (Container?.Rect.Width ?? 0f) - 2f * Padding.X;

    protected override void OnUpdate()
    {
        // Compared once per frame; a property passes on only changed values.
        if (_maxWidth is not null) _maxWidth.Value = CurrentWidth();
    }

    public void SetBar(float totalPercentage, float bonusPercentage)
    {
        _serialDisposable.Disposable = MaxWidth.Subscribe(w =>
        {
            if (TotalBar is not null) TotalBar.SizeDelta = new Vector2(totalPercentage * w, TotalBar.SizeDelta.Y);
            if (BonusBar is not null) BonusBar.SizeDelta = new Vector2(bonusPercentage * w, BonusBar.SizeDelta.Y);
        });
    }

    protected override void OnDestroy()
    {
        _serialDisposable.Dispose();
        _maxWidth?.Dispose();
    }
}

/// <summary>One slot pip of the stats rows: the slot picture and the filled marks of the slot and its module slots.</summary>
public sealed class StatsModule : PooledBehaviour
{
    public Image? MainSlot { get; set; }
    public SceneObject? MainSlotFill { get; set; }
    public SceneObject? LeftModFill { get; set; }
    public SceneObject? RightModFill { get; set; }

    public void Initialize(Sprite? mainSlotSprite, bool showMainFill, bool showRightFill, bool showLeftFill)
    {
        if (MainSlot is not null) MainSlot.Sprite = mainSlotSprite;
        MainSlotFill?.SetActive(showMainFill);
        RightModFill?.SetActive(showRightFill);
        LeftModFill?.SetActive(showLeftFill);
    }
}

/// <summary>
/// The stats panel of a ship, owned or as sold: speed and armour bars, the cargo label and three rows of pooled slot
/// pips. What fills the rows is the subclass's.
/// </summary>
public abstract class ShipStatsPanel : Behaviour
{
    public const string ModuleNoMods = "ModuleNoMods";
    public const string ModuleOneMod = "ModuleOneMod";
    public const string ModuleTwoMods = "ModuleTwoMods";

    private readonly List<StatsModule> _shipModules = new();
    private readonly List<StatsModule> _weaponModules = new();
    private readonly List<StatsModule> _specialWeaponModules = new();

    public ShipDisplayStatsBar? SpeedBar { get; set; }
    public ShipDisplayStatsBar? NuclearBar { get; set; }
    public ShipDisplayStatsBar? LaserBar { get; set; }
    public ShipDisplayStatsBar? PlasmaBar { get; set; }
    public ShipDisplayStatsBar? ProjectileBar { get; set; }
    public Label? CargoText { get; set; }
    public RectTransform? ShipModulesTransform { get; set; }
    public RectTransform? WeaponModulesTransform { get; set; }
    public RectTransform? SpecialWeaponModulesTransform { get; set; }

    /// <summary>The pip template; the asset catalogue's when not set.</summary>
    public ObjectTemplate? StatsModuleTemplate { get; set; }

    public IReadOnlyList<StatsModule> ShipModules => _shipModules;
    public IReadOnlyList<StatsModule> WeaponModules => _weaponModules;
    public IReadOnlyList<StatsModule> SpecialWeaponModules => _specialWeaponModules;

    /// <summary>
    /// Each bar's total is the current value over its maximum (speed over 10, armour over 4, in the order Nuclear,
    /// Laser, Plasma, Projectile), its bonus the gain over the base; neither is clamped.
    /// </summary>
    public static void SetBars(ShipDisplayStatsBar? speed, ShipDisplayStatsBar? nuclear, ShipDisplayStatsBar? laser, ShipDisplayStatsBar? plasma,
        ShipDisplayStatsBar? projectile, PlayerShipParameters baseParameters, PlayerShipParameters currentParameters)
    {
        var max = PlayerShipParameters.MaxSpeed;
        speed?.SetBar(currentParameters.Speed / max, (currentParameters.Speed - baseParameters.Speed) / max);
        var armourMax = ArmorModifier.MaxArmor;
        (ShipDisplayStatsBar? Bar, WeaponTypes Type)[] bars =
            [(nuclear, WeaponTypes.Nuclear), (laser, WeaponTypes.Laser), (plasma, WeaponTypes.Plasma), (projectile, WeaponTypes.Projectile)];
        foreach (var (bar, type) in bars)
        {
            var current = currentParameters.Armor.GetValueOfType(type);
            bar?.SetBar(current / armourMax, (current - baseParameters.Armor.GetValueOfType(type)) / armourMax);
        }
    }

    /// <summary>The bars against the base values and the current cargo space.</summary>
    protected void ShowStats(PlayerShipParameters baseParameters, PlayerShipParameters currentParameters)
    {
        SetBars(SpeedBar, NuclearBar, LaserBar, PlasmaBar, ProjectileBar, baseParameters, currentParameters);
        if (CargoText is not null) CargoText.Text = currentParameters.CargoSpace.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Every pip of the three rows back to its pool.</summary>
    protected void ReturnPips()
    {
        foreach (var pip in _shipModules.Concat(_weaponModules).Concat(_specialWeaponModules)) pip.RequestFree();
        _shipModules.Clear();
        _weaponModules.Clear();
        _specialWeaponModules.Clear();
    }

    protected StatsModule? TakeShipModulePip() => Take(ShipModulesTransform, _shipModules);

    protected StatsModule? TakeWeaponPip() => Take(WeaponModulesTransform, _weaponModules);

    protected StatsModule? TakeSpecialWeaponPip() => Take(SpecialWeaponModulesTransform, _specialWeaponModules);

    // Under the row's parent without resetting its transform, at scale 1.
    private StatsModule? Take(RectTransform? parent, List<StatsModule> row)
    {
        var template = (StatsModuleTemplate ?? AssetManager.Instance?.GetStatsModuleTemplate())?.Get<StatsModule>();
        if (template is null || parent is null) return null;
        var pip = template.GetInstance(parent.Transform, false);
        if (pip is null) return null;
        pip.Transform.LocalScale = Vector3.One;
        row.Add(pip);
        return pip;
    }
}

/// <summary>Speed and armour bars, cargo and one pooled pip per equipment slot of an owned ship.</summary>
public sealed class ShipDisplayStats : ShipStatsPanel
{
    public void UpdateStats(PlayerShipParameters baseParameters, PlayerShipParameters currentParameters) => ShowStats(baseParameters, currentParameters);

    public void UpdateModules(IReadOnlyList<ShipSlotViewModel> slotViewModels)
    {
        var weapons = HangarFormat.OrderWeaponSlots(slotViewModels);
        ReturnPips();
        var assets = AssetManager.Instance;
        var noMods = assets?.GetStatsModuleIcon(ModuleNoMods);
        foreach (var slot in slotViewModels.Where(s => s.SlotConfigData.Type == ShipSlotType.ShipBonus))
        {
            TakeShipModulePip()?.Initialize(noMods, !slot.IsEmpty, false, false);
        }
        foreach (var slot in slotViewModels.Where(s => s.SlotConfigData.Type == ShipSlotType.Special))
        {
            TakeSpecialWeaponPip()?.Initialize(noMods, !slot.IsEmpty, false, false);
        }
        foreach (var weapon in weapons)
        {
            var mods = slotViewModels.Where(s => s.SlotConfigData.ConnectedId == weapon.SlotConfigData.Id).ToList();
            var (picture, right, left) = mods.Count switch
            {
                1 => (ModuleOneMod, !mods[0].IsEmpty, false),
                2 => (ModuleTwoMods, !mods[0].IsEmpty, !mods[1].IsEmpty),
                _ => (ModuleNoMods, false, false),
            };
            TakeWeaponPip()?.Initialize(assets?.GetStatsModuleIcon(picture), !weapon.IsEmpty, right, left);
        }
    }
}
