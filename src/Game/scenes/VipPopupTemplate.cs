/*
 * Provides the template for a popup with a headline, a text, one primary button and a close cross.
 * Build assembles them with the PopupTemplates helpers and passes both buttons to a VIPPopup
 * component.
 */
using System.Numerics;
using Drom.Main;
using Drom.UI;
using Drom.UI.Screens;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The popup the hangar opens when every repair slot is busy.</summary>
internal static class VipPopupTemplate
{
    /// <summary>
    /// Created on the first read of Popup and reused by later reads.
    /// </summary>
    private static ObjectTemplate? _popup;

    public static ObjectTemplate Popup => _popup ??= new ObjectTemplate("VIPPopup", Build);

    private static void Build(SceneObject obj)
    {
        var panel = PopupTemplates.BuildShell(obj, new Vector2(460, 340));
        PopupTemplates.AddHeadline(panel, UiText.Translate("popup_vip_title"));
        var close = PopupTemplates.AddCloseCross(panel);
        panel.Add("Text", t => t.Fill(34, 84, 34, 110).Text(UiText.Translate("popup_vip_desc"), 20, UiTheme.Default.Text));
        // Filled by the callback below, which must run before AddButton uses the row.
        UiNode row = null!;
        panel.Add("Buttons", r => row = r.Bottom(64, 90, 90, 28).Horizontal(0, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true));
        var vip = PopupTemplates.AddButton(row, "VipButton", UiText.Translate("popup_vip_button"), primary: true);
        vip.Object.AddComponent<ButtonAudio>();
        obj.Add<VIPPopup>(p => { p.VipButton = vip.Get<Button>(); p.CloseButton = close; });
    }
}
