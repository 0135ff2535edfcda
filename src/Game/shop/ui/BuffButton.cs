/*
 * Paints one buff's stock count, on/off look and description, and turns a click into a switch or a
 * trip to the shop. OnStart takes the player state, paints the current values and then subscribes,
 * so later changes to this buff's count or state reach UpdateAmount and UpdateState by themselves.
 * A click changes only the view model; the look follows through the ActiveBuffs subscription.
 * BuffType, and any view model meant to replace the save's, must be set before OnStart runs.
 */
using System.Globalization;
using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>
/// Switches one stocked buff on or off for the next mission; with none in stock it leads to the shop instead.
/// </summary>
public class BuffButton : ButtonBehaviour
{
    /// <summary>The shop tab that sells buffs.</summary>
    public const int BuffShopTab = 5;

    private readonly CompositeDisposable _subscriptions = new();

    public BuffType BuffType { get; set; }

    public Label? AmountText { get; set; }

    public Label? DescriptionText { get; set; }

    public Image? ToggleImage { get; set; }

    public SceneObject? AmountOn { get; set; }

    public SceneObject? AmountOff { get; set; }

    public SceneObject? DescriptionOn { get; set; }

    public SceneObject? DescriptionOff { get; set; }

    public Color TextColorOn { get; set; } = Color.White;

    public Color TextColorOff { get; set; } = Color.White;

    /// <summary>Kept when set before the button starts.</summary>
    public CurrencyViewModel? CurrencyViewModel { get; set; }

    /// <summary>Kept when set before the button starts.</summary>
    public BuffViewModel? BuffViewModel { get; set; }

    /// <summary>The menu's back stack; the scene's unless set.</summary>
    public MainMenuScreenManager? Menu { get; set; }

    /// <summary>
    /// Looked up on each read, so a menu that appears after this button has started is still found.
    /// </summary>
    private MainMenuScreenManager? MenuManager => Menu ?? MainMenuScreenManager.Instance;

    protected override void OnStart()
    {
        base.OnStart();
        var save = SaveViewModelManager.CurrentSaveViewModel;
        CurrencyViewModel ??= save?.CurrencyViewModel;
        BuffViewModel ??= save?.BuffViewModel;
        // With either view model missing nothing is painted or subscribed, and ClickAsync gives up
        // on the same test.
        if (CurrencyViewModel is null || BuffViewModel is null)
        {
            Log.Warning("No player state for the buff button " + BuffType, this);
            return;
        }
        UpdateAmount(CurrencyViewModel.Buffs.TryGetValue(BuffType, out var count) ? count : 0);
        UpdateState(BuffViewModel.GetBuffState(BuffType));
        if (DescriptionText is not null)
        {
            // The value is a fraction shown as a percentage: 0.25 reaches the translated text as
            // 25.
            var value = BuffViewModel.GetBuffValue(BuffType);
            DescriptionText.Text = string.Format(CultureInfo.InvariantCulture,
                UiText.Translate("button_buff_" + BuffType.ToString().ToLowerInvariant() + "_desc"), value * 100f);
        }
        // Replacements for other buffs arrive on the same stream, hence the key test before
        // repainting.
        _subscriptions.Add(CurrencyViewModel.Buffs.ObserveReplace().Subscribe(e => { if (e.Key == BuffType) UpdateAmount(e.NewValue); }));
        _subscriptions.Add(BuffViewModel.ActiveBuffs.ObserveReplace().Subscribe(e => { if (e.Key == BuffType) UpdateState(e.NewValue); }));
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        base.OnDestroy();
    }

    public void UpdateAmount(int count)
    {
        // Zero or less shows a plus sign instead of a number; 3 shows as 3.
        if (AmountText is not null) AmountText.Text = count <= 0 ? "+" : count.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateState(bool on)
    {
        if (ToggleImage is not null && AssetManager.Instance is { } assets)
        {
            // A failed icon lookup is only logged, so the on and off objects and the text colour
            // below still switch.
            try
            {
                ToggleImage.Sprite = on ? assets.GetBuffTypeOnIcon(BuffType) : assets.GetBuffTypeOffIcon(BuffType);
            }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
            {
                Log.Error("No icon for buff " + BuffType + ": " + e.Message, this);
            }
        }
        AmountOn?.SetActive(on);
        DescriptionOn?.SetActive(on);
        AmountOff?.SetActive(!on);
        DescriptionOff?.SetActive(!on);
        if (DescriptionText is not null) DescriptionText.Color = on ? TextColorOn : TextColorOff;
    }

    public override void OnClick() => ClickAsync().Forget();

    public async Task ClickAsync()
    {
        if (CurrencyViewModel is null || BuffViewModel is null) return;
        if (CurrencyViewModel.HasBuffs(BuffType, 1))
        {
            BuffViewModel.BuffSwitch(BuffType);
            return;
        }
        var menu = MenuManager;
        if (menu is null) return;
        // Awaited so that stepping back has finished before the menu moves to another tab.
        if (menu.HasPopups) await menu.Back();
        menu.TransitionToShopTab(BuffShopTab);
    }
}
