using System.Globalization;
using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Util;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Screens;

/// <summary>
/// The current planet's one-time unlock reward. Currency-like rewards and premium time are collected with a button;
/// weapon, module and special-offer rewards need the shop's cards, which do not exist yet: the popup describes them
/// and closes without marking them collected, so they come again once the shop can hand them out.
/// </summary>
public class PlanetRewardPopup : Popup
{
    public Button? CollectButton { get; set; }
    public Button? GoToShopButton { get; set; }
    public Button? CloseButton { get; set; }
    public Label? DescriptionText { get; set; }
    public Label? RewardText { get; set; }
    public SceneObject? ItemRectTransform { get; set; }
    public SceneObject? SpecialItemRectTransform { get; set; }
    public Button? ShopLinkButton { get; set; }

    public RewardArgs? Reward { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        CollectButton?.OnClick.AddListener(Collect);
        GoToShopButton?.OnClick.AddListener(GoToShop);
        CloseButton?.OnClick.AddListener(CloseButton_OnClick);
        ShopLinkButton?.OnClick.AddListener(NavigateToTarget);
    }

    public void Initialize(RewardArgs reward)
    {
        Reward = reward;
        string key;
        switch (reward.Type)
        {
            case RewardType.Weapon or RewardType.WeaponModule or RewardType.ShipModule:
                key = "popup_planetreward_description_weapon";
                RewardText?.Owner.SetActive(false);
                Log.Warning("Planet reward " + reward.Type + " " + reward.ID + " needs the shop's item cards; shown without one and left uncollected.", this);
                break;
            case RewardType.SpecialOffer:
                key = "popup_planetreward_description_specialoffer";
                RewardText?.Owner.SetActive(false);
                ShopLinkButton?.Owner.SetActive(true);
                CloseButton?.Owner.SetActive(true);
                Log.Warning("Planet reward special offer " + reward.ID + " needs the shop to start it; left uncollected.", this);
                break;
            case RewardType.Premium:
                key = "popup_planetreward_description";
                if (RewardText is not null)
                {
                    var hours = (int)MathF.Round(reward.Amount / 60f, MidpointRounding.ToEven);
                    RewardText.Text = "<color=#FFAE28>" + string.Format(CultureInfo.InvariantCulture, UiText.Translate("popup_planetreward_premium"), hours) + "</color>";
                }
                CollectButton?.Owner.SetActive(true);
                break;
            default:
                key = "popup_planetreward_description";
                if (RewardText is not null) RewardText.Text = TextExtensions.GetRewardAmountString(string.Empty, reward);
                CollectButton?.Owner.SetActive(true);
                break;
        }
        if (DescriptionText is not null) DescriptionText.Text = UiText.Translate(key);
    }

    public void Collect()
    {
        if (Reward is null) return;
        RewardManager.Instance?.AddRewards(Reward);
        if (Reward.Type != RewardType.Premium)
        {
            var start = RewardText is null ? Vector2.Zero : RectCentre(RewardText.Owner);
            CollectAnimationManager.Instance?.PlayCollectAnimation(Reward.Amount, 500, start,
                Reward.Type == RewardType.Crystals ? CollectEndPosition.Crystal : CollectEndPosition.Credit,
                AssetManager.Instance?.GetRewardTypeIcon(Reward.Type), true);
        }
        SetRewardToCollected();
        ClosePopupAsync().Forget();
    }

    private static Vector2 RectCentre(SceneObject obj) =>
        obj.GetComponent<RectTransform>() is { } rect ? Centre(rect.GetWorldCorners()) : Vector2.Zero;

    private static Vector2 Centre(Vector3[] corners) => new((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);

    public void GoToShop()
    {
        ClosePopupAsync().Forget();
        MainMenuScreenManager.Instance?.TransitionToShopTab(0);
    }

    public void NavigateToTarget()
    {
        ShopLinkButton?.Owner.SetActive(false);
        GoToShop();
    }

    public void CloseButton_OnClick() => ClosePopupAsync().Forget();

    public void ClosePopup() => ClosePopupAsync().Forget();

    public static void SetRewardToCollected()
    {
        var planet = GalaxyMap.Galaxy?.CurrentPlanet;
        if (planet is not null) planet.PlanetSaveData.IsRewardCollected = true;
    }

    public async Task ClosePopupAsync()
    {
        await Close(false);
        if (Owner.IsAlive()) Owner.Destroy();
    }
}

/// <summary>Opens the current planet's unlock reward when the menu comes up, unless it was collected or there is none.</summary>
public class PlanetRewardDisplay : Behaviour
{
    public ObjectTemplate? PopupTemplate { get; set; }

    public PlanetRewardPopup? Opened { get; private set; }

    protected override void OnStart()
    {
        var planet = GalaxyMap.Galaxy?.CurrentPlanet;
        var reward = planet?.PlanetConfigData.UnlockReward;
        if (planet is null || reward is null || planet.PlanetSaveData.IsRewardCollected) return;
        if (reward.Amount <= 0 && string.IsNullOrEmpty(reward.ID)) return;
        var hook = MainMenuScreenManager.Instance?.PopupHook;
        if (PopupTemplate is null || hook is null) return;
        Opened = PopupTemplate.Instantiate(hook).GetComponent<PlanetRewardPopup>();
        if (Opened is null) return;
        Opened.Initialize(reward);
        Opened.Open().Forget();
    }
}
