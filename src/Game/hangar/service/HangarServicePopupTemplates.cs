/*
 * Builds the hangar's sell, repair, insurance and ammunition popups in code. Each property creates
 * its template on first use and keeps it in a static field. The builders share the shell,
 * headline, close cross and button helpers of PopupTemplates, then add the popup component and
 * hand it the controls it drives. Insurance and ammunition use one generic builder, since both
 * popups take their controls through ConsumablePurchasePopup. Amounts and prices start empty and
 * are written by the popups themselves.
 */
using System.Numerics;
using Drom.Main;
using Drom.Shop;
using Drom.Tutorial;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI;

public static partial class PopupTemplates
{
    private static ObjectTemplate? _sellItemPopup;
    private static ObjectTemplate? _repairPopup;
    private static ObjectTemplate? _insurancePopup;
    private static ObjectTemplate? _ammunitionPopup;

    public static ObjectTemplate SellItemPopup => _sellItemPopup ??= new ObjectTemplate("SellItemPopup", BuildSellItemPopup);

    public static ObjectTemplate RepairPopup => _repairPopup ??= new ObjectTemplate("RepairPopup", BuildRepairPopup);

    /// <summary>
    /// The "buy three" caption has to agree with InsurancePopup.MultipleAmount, which sets how many
    /// tokens the pack grants.
    /// </summary>
    public static ObjectTemplate InsurancePopup => _insurancePopup ??= new ObjectTemplate("InsurancePopup", o => BuildConsumablePopup<InsurancePopup>(o,
        "hangar_insurance_popup_title", "hangar_insurance_popup_desc", "hangar_buy_one", "hangar_buy_three"));

    /// <summary>
    /// The "buy five" caption has to agree with AmmunitionPopup.MultipleAmount; changing one alone
    /// would advertise the wrong pack size.
    /// </summary>
    public static ObjectTemplate AmmunitionPopup => _ammunitionPopup ??= new ObjectTemplate("AmmunitionPopup", o => BuildConsumablePopup<AmmunitionPopup>(o,
        "hangar_ammo_popup_title", "hangar_ammo_popup_desc", "hangar_buy_one", "hangar_buy_five"));

    private static void BuildSellItemPopup(SceneObject obj)
    {
        var panel = BuildShell(obj, new Vector2(460, 320));
        AddHeadline(panel, UiText.Translate("popup_sell_title"));
        var close = AddCloseCross(panel);
        UiNode text = null!, row = null!;
        // Left empty because the price is known only when SellItemPopup.Show is called.
        panel.Add("Text", t => text = t.Fill(34, 84, 34, 110).Text("", 22, UiTheme.Default.Text));
        // With 90 free on both sides of the 460-wide panel, the single button stretches over 280.
        panel.Add("Buttons", r => row = r.Bottom(64, 90, 90, 28).Horizontal(0, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true));
        var sell = AddButton(row, "Sell", UiText.Translate("popup_sell_button"), primary: true);
        sell.Object.AddComponent<ButtonAudio>();
        // Both buttons must be set: SellItemPopup attaches no listener until it has the two of
        // them, and Show would then get no answer from a click.
        obj.Add<SellItemPopup>(p => { p.Text = text.Get<Label>(); p.SellButton = sell.Get<Button>(); p.CloseButton = close; });
    }

    private static void BuildRepairPopup(SceneObject obj)
    {
        var panel = BuildShell(obj, new Vector2(470, 360));
        // Kept, unlike the sell popup's headline, because RepairPopup changes the title for a
        // permanently destroyed ship.
        var title = AddHeadline(panel, UiText.Translate("popup_repair_header_name"));
        var close = AddCloseCross(panel);
        UiNode description = null!, row = null!;
        panel.Add("Description", d => description = d.Fill(34, 84, 34, 110).Text("", 21, UiTheme.Default.Text));
        panel.Add("Buttons", r => row = r.Bottom(64, 30, 30, 28).Horizontal(18, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true));
        // Does the same as the close cross: one step back without paying.
        var no = AddButton(row, "No", UiText.Translate("popup_repair_no"), primary: false);
        var yes = AddButton(row, "Yes", UiText.Translate("popup_repair_yes"), primary: true);
        no.Object.AddComponent<ButtonAudio>();
        yes.Object.AddComponent<ButtonAudio>();
        // The tutorial ids mark the popup and its yes button, so that a tutorial step can refer to
        // them.
        obj.TutorialId(Drom.Config.ID.Tutorial.RepairPopup);
        yes.TutorialId(Drom.Config.ID.Tutorial.HangarRepairPopupButton);
        obj.Add<RepairPopup>(p =>
        {
            p.YesButton = yes.Get<Button>(); p.NoButton = no.Get<Button>(); p.CloseButton = close;
            p.TitleText = title; p.DescriptionText = description.Get<Label>();
        });
    }

    /// <summary>Two offers side by side, each a buy button over its price.</summary>
    private static void BuildConsumablePopup<T>(SceneObject obj, string titleKey, string descriptionKey, string singleKey, string multipleKey)
        where T : ConsumablePurchasePopup, new()
    {
        var theme = UiTheme.Default;
        var panel = BuildShell(obj, new Vector2(480, 400));
        AddHeadline(panel, UiText.Translate(titleKey));
        var close = AddCloseCross(panel);
        panel.Add("Description", d => d.Top(70, 34, 34, 84).Text(UiText.Translate(descriptionKey), 19, theme.TextDim));
        // Assigned inside the row callback below, which has to run before the tutorial id and the
        // component use them.
        Label singlePrice = null!, multiplePrice = null!;
        Button single = null!, multiple = null!;
        panel.Add("Offers", r => r.Bottom(170, 30, 30, 30).Horizontal(18, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true).With(row =>
        {
            (single, singlePrice) = Offer(row, "Single", singleKey, primary: false);
            (multiple, multiplePrice) = Offer(row, "Multiple", multipleKey, primary: true);
        }));
        // The insurance lesson buys one token for credits.
        if (typeof(T) == typeof(InsurancePopup)) single.Owner.TutorialId(Drom.Config.ID.Tutorial.HangarInsuranceDialoguePurchaseButton);
        // T adds no control of its own here; the properties set are those of the base class, which
        // is why one builder serves both popups.
        obj.Add<T>(p =>
        {
            p.PurchaseButton = single; p.PurchaseMultipleButton = multiple; p.CloseButton = close;
            p.PurchaseValueText = singlePrice; p.PurchaseMultipleValueText = multiplePrice;
        });

        // Being static, it cannot capture the outer theme and reads it again. It returns the
        // button and its price label together, so a caller cannot pair them wrongly.
        static (Button, Label) Offer(UiNode row, string name, string key, bool primary)
        {
            var theme = UiTheme.Default;
            // The pack's border is twice as opaque as the single offer's, 0.7 against 0.35, which
            // makes it stand out along with its primary button.
            var offer = row.Add(name).Panel(theme.Inset, 14, theme.Accent.WithAlpha(primary ? 0.7f : 0.35f));
            Label price = null!;
            offer.Add("Price", p => price = p.Top(44, 10, 10, 22).Text("", 24, theme.Text, bold: true, wrap: false).Get<Label>());
            // The button is anchored to the bottom of its own offer panel, below the price,
            // instead of being laid out by a row as in the other popups.
            var button = AddButton(offer, "Buy", UiText.Translate(key), primary).Bottom(60, 14, 14, 16);
            button.Object.AddComponent<ButtonAudio>();
            return (button.Get<Button>(), price);
        }
    }
}
