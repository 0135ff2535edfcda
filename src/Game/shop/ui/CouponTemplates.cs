/*
 * Builds the window in which a player types a coupon code. CouponWindow creates the template on
 * first use and keeps it; BuildCouponWindow then fills a scene object with a canvas, the popup
 * shell, the texts, the code field and the send button. The parts are collected in locals on the
 * way and handed to the CouponWindow component, which is therefore added last.
 */
using System.Numerics;
using Drom.Coupons;
using Drom.Localization;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>The code entry window: a top-level object with its own canvas above the menu and its popups.</summary>
public static class CouponTemplates
{
    /// <summary>Above the menu canvas and its popup hook, below the ad canvas.</summary>
    public const int WindowSortOrder = 60;

    private static ObjectTemplate? _couponWindow;

    public static ObjectTemplate CouponWindow => _couponWindow ??= new ObjectTemplate("CouponWindow", BuildCouponWindow);

    private static void BuildCouponWindow(SceneObject obj)
    {
        var theme = UiTheme.Default;
        obj.Add<Canvas>(c => c.SortOrder = WindowSortOrder);
        // Assigned inside the Add callback and used on the line after it, so the callback has to
        // run during Add. The field, message and send locals below rely on the same thing.
        UiNode shell = null!;
        new UiNode(obj).Add("Window", w => shell = w.Fill());
        var panel = PopupTemplates.BuildShell(shell.Object, new Vector2(480, 440));
        PopupTemplates.AddHeadline(panel, UiText.Translate("coupon_title"));
        var close = PopupTemplates.AddCloseCross(panel);
        panel.Add("Hint", h => h.Top(56, 34, 34, 84).Text(UiText.Translate("coupon_hint"), 19, theme.TextDim));

        InputField field = null!;
        panel.Add("Code", c => c.Top(60, 60, 60, 150).With(n =>
        {
            var node = n.InputField("Field", UiText.Translate("coupon_placeholder"), 20).Fill();
            field = node.Get<InputField>();
        }));

        Label message = null!;
        panel.Add("Message", m => m.Top(70, 34, 34, 222).Text("", 20, PopupTemplates.Headline).With(n => message = n.Get<Label>()));

        UiNode send = null!;
        panel.Add("Buttons", r => r.Bottom(64, 60, 60, 32).Horizontal(18, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true)
            .With(row => send = PopupTemplates.AddButton(row, "Send", UiText.Translate("coupon_send"), primary: true)));
        var sendButton = send.Get<Button>();
        var sendLabel = send.Object.GetComponentInChildren<Label>();

        // The window receives its message label through this LocalizedText, which starts with
        // localization off and wraps the label that was built empty.
        var localized = message.Owner.Add<LocalizedText>(l => { l.Text = message; l.IsLocalized = false; });
        shell.Object.AddComponent<Popup>();
        obj.Add<CouponWindow>(w =>
        {
            w.SendButton = sendButton;
            w.SendButtonText = sendLabel;
            w.MessageText = localized;
            w.CodeInputField = field;
            w.CloseButton = close;
        });
    }
}
