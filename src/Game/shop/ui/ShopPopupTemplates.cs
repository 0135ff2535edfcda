using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Shop;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>The shop's popups: shortage notices, the stock refresh and what a purchase brought.</summary>
public static partial class PopupTemplates
{
    private static ObjectTemplate? _missingResourcesPopup;
    private static ObjectTemplate? _missingCrystalsPopup;
    private static ObjectTemplate? _scarceResourcesPopup;
    private static ObjectTemplate? _refreshShopItemsPopup;

    public static ObjectTemplate MissingResourcesPopup => _missingResourcesPopup ??= new ObjectTemplate("MissingResourcesPopup", BuildMissingResourcesPopup);

    public static ObjectTemplate MissingCrystalsPopup => _missingCrystalsPopup ??= new ObjectTemplate("MissingCrystalsPopup", BuildMissingCrystalsPopup);

    public static ObjectTemplate ScarceResourcesPopup => _scarceResourcesPopup ??= new ObjectTemplate("ScarceResourcesPopup", BuildScarceResourcesPopup);

    public static ObjectTemplate RefreshShopItemsPopup => _refreshShopItemsPopup ??= new ObjectTemplate("RefreshShopItemsPopup", BuildRefreshShopItemsPopup);

    private static UiNode ButtonRow(UiNode panel, float side = 90) =>
        panel.Add("Buttons").Bottom(64, side, side, 28).Horizontal(18, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true);

    private static void BuildMissingResourcesPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(470, 380));
        AddHeadline(panel, UiText.Translate("popup_missingresources_title"));
        var close = AddCloseCross(panel);
        panel.Add("Description", d => d.Top(70, 34, 34, 84).Text(UiText.Translate("popup_missingresources_desc"), 20, theme.TextDim));
        Label value = null!;
        panel.Add("Value", v => value = v.Top(56, 34, 34, 170).Text("", 40, theme.Text, bold: true, wrap: false).Get<Label>());
        var cont = AddButton(ButtonRow(panel), "Continue", UiText.Translate("popup_missingresources_continue"), primary: true);
        cont.Object.AddComponent<ButtonAudio>();
        obj.Add<MissingResourcesPopup>(p => { p.CloseButton = close; p.ContinueButton = cont.Get<Button>(); p.ValueText = value; });
    }

    private static void BuildMissingCrystalsPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(470, 340));
        AddHeadline(panel, UiText.Translate("popup_missingcrystals_title"));
        var close = AddCloseCross(panel);
        Label description = null!;
        panel.Add("Description", d => description = d.Fill(34, 84, 34, 110).Text("", 22, theme.Text).Get<Label>());
        var shop = AddButton(ButtonRow(panel), "ToShop", UiText.Translate("popup_missingcrystals_toshop"), primary: true);
        shop.Object.AddComponent<ButtonAudio>();
        obj.Add<MissingCrystalsPopup>(p => { p.CloseButton = close; p.ToShopButton = shop.Get<Button>(); p.DescriptionText = description; });
    }

    private static void BuildScarceResourcesPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(470, 380));
        AddHeadline(panel, UiText.Translate("popup_scarceresources_title"));
        var close = AddCloseCross(panel);
        SceneObject normal = null!, ammunition = null!;
        panel.Add("NormalIcon", i => normal = i.At(UiAnchor.Top, 0, -84, 90, 90).Text("<sprite=0>", 64, Color.White, wrap: false).Object);
        panel.Add("AmmunitionIcon", i => ammunition = i.At(UiAnchor.Top, 0, -84, 90, 90).Image(Color.White, 0, false).Object);
        ammunition.GetComponent<Image>()!.Sprite = RewardIcon(RewardType.AmmoHomingMissiles);
        ammunition.GetComponent<Image>()!.PreserveAspect = true;
        ammunition.SetActive(false);
        panel.Add("Description", d => d.Fill(34, 184, 34, 100).Text(UiText.Translate("popup_scarceresources_desc"), 19, theme.TextDim));
        var ok = AddButton(ButtonRow(panel, 130), "Ok", UiText.Translate("popup_scarceresources_ok"), primary: true);
        obj.Add<ScarceResourcesPopup>(p => { p.NormalIcon = normal; p.AmmunitionIcon = ammunition; p.CloseButton = ok.Get<Button>(); });
        close.OnClick.AddListener(() => MainMenuScreenManager.Instance?.Back().Forget());
    }

    /// <summary>A reward type's icon, or none where the catalogue is not loaded.</summary>
    internal static Sprite? RewardIcon(RewardType type)
    {
        try
        {
            return AssetManager.Instance?.GetRewardTypeIcon(type);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static void BuildRefreshShopItemsPopup(SceneObject obj)
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(470, 340));
        AddHeadline(panel, UiText.Translate("popup_refreshshop_title"));
        var close = AddCloseCross(panel);
        panel.Add("Description", d => d.Fill(34, 84, 34, 110).Text(UiText.Translate("popup_refreshshop_desc"), 21, theme.Text));
        var buy = AddButton(ButtonRow(panel), "Purchase", "", primary: true);
        buy.Object.AddComponent<ButtonAudio>();
        var price = buy.Object.GetComponentInChildren<Label>()!;
        obj.Add<RefreshShopItemsPopup>(p => { p.PurchaseButton = buy.Get<Button>(); p.CloseButton = close; p.PurchaseText = price; });
    }
}
