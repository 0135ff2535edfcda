using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Screens;

/// <summary>Shown when every repair slot is busy: leads to the VIP levels of the profile.</summary>
public sealed class VIPPopup : Popup
{
    public const int VipTab = 2;

    public Button? VipButton { get; set; }

    public Button? CloseButton { get; set; }

    /// <summary>The last trip to the VIP tab, for whoever waits for it.</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    protected override void OnStart()
    {
        VipButton?.OnClick.AddListener(() => Pending = ToVipTabAsync());
        CloseButton?.OnClick.AddListener(() => MainMenuScreenManager.Instance?.Back().Forget());
    }

    private static async Task ToVipTabAsync()
    {
        var menu = MainMenuScreenManager.Instance;
        if (menu is null) return;
        await menu.Back();
        menu.TransitionToProfileTab(VipTab);
    }
}
