using Drom.Config;
using Drom.Main;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Shop;

/// <summary>The look of the shop's price widgets, drawn in code; cards, popups and the hangar build them here.</summary>
public static class ShopWidgetBuilders
{
    public static readonly Color CreditTop = Color.FromHex("#3E7FC1"), CreditBottom = Color.FromHex("#1D3F6E");
    public static readonly Color CrystalTop = Color.FromHex("#B04CD8"), CrystalBottom = Color.FromHex("#5B2178");
    public static readonly Color LockedTop = Color.FromHex("#555C68"), LockedBottom = Color.FromHex("#2B2F37");

    /// <summary>One faction look per requirement kind: its icon, tint and "needs level {0}" text.</summary>
    private static (AssetManager? Assets, List<LockedButtonConfig> Configs)? _lockedConfigs;

    public static List<LockedButtonConfig> LockedButtonConfigs()
    {
        var assets = AssetManager.Instance;
        // Cards are built often; the looks are the same for every card of one catalogue.
        if (_lockedConfigs is { } cached && ReferenceEquals(cached.Assets, assets)) return cached.Configs;
        var configs = BuildLockedButtonConfigs(assets);
        _lockedConfigs = (assets, configs);
        return configs;
    }

    private static List<LockedButtonConfig> BuildLockedButtonConfigs(AssetManager? assets)
    {
        LockedButtonConfig Config(PurchaseConditionType type, FactionType faction, string hex, string key) =>
            new(type, assets?.GetFactionTypeIcon(faction), Color.FromHex(hex), key);
        return
        [
            Config(PurchaseConditionType.FactionLevelPirates, FactionType.Pirates, "#A8432FE6", "shop_locked_pirates"),
            Config(PurchaseConditionType.FactionLevelMilitary, FactionType.Military, "#3F6E3AE6", "shop_locked_military"),
            Config(PurchaseConditionType.FactionLevelScientists, FactionType.Scientists, "#2F6FA8E6", "shop_locked_scientists"),
        ];
    }

    /// <summary>A price button under <paramref name="parent"/>: gradient by currency, price label as caption.</summary>
    public static PurchaseButton AddPurchaseButton(UiNode parent, string name, bool crystals, float fontSize = 20)
    {
        var node = parent.Button(name, string.Empty, null, crystals ? CrystalTop : CreditTop, crystals ? CrystalBottom : CreditBottom, fontSize);
        var caption = node.Object.Children.Last().GetComponent<Label>()!;
        caption.Wrap = false;
        return node.Object.Add<PurchaseButton>(p => { p.Button = node.Get<Button>(); p.ValueText = caption; });
    }

    /// <summary>
    /// The price-button group filling <paramref name="node"/>: credit and crystal buttons side by side, the locked
    /// button over them, and the faction label above (height 22, outside the node's top edge).
    /// </summary>
    public static PurchaseButtons AddPurchaseButtons(UiNode node, float fontSize = 18)
    {
        var theme = UiTheme.Default;
        var row = node.Add("Prices").Fill().Horizontal(8, default, UiAlignment.Center, controlWidth: true, controlHeight: true, expandWidth: true, expandHeight: true);
        var credits = AddPurchaseButton(row, "CreditsButton", false, fontSize);
        var crystalsButton = AddPurchaseButton(row, "CrystalsButton", true, fontSize);
        var lockedNode = node.Button("LockedButton", UiText.Translate("shop_locked_button"), null, LockedTop, LockedBottom, fontSize).Fill();
        lockedNode.Object.SetActive(false);
        LockedPurchaseLabel label = null!;
        node.Add("LockedLabel", l =>
        {
            l.At(UiAnchor.Top, 0, 24, 0, 22).Pivot(0.5f, 0);
            l.Rect.AnchorMin = new System.Numerics.Vector2(0, 1);
            l.Rect.AnchorMax = new System.Numerics.Vector2(1, 1);
            l.Rect.SizeDelta = new System.Numerics.Vector2(0, 22);
            l.Rect.AnchoredPosition = new System.Numerics.Vector2(0, 2);
            l.Image(theme.Inset, 8, false);
            var background = l.Get<Image>();
            Image icon = null!;
            Label text = null!;
            l.Add("Icon", i => icon = i.At(UiAnchor.Left, 12, 0, 18, 18).Image(Color.White, 0, false).Get<Image>());
            icon.PreserveAspect = true;
            l.Add("Text", t => text = t.Fill(24, 0, 4, 0).Text(string.Empty, 14, theme.Text, TextAlignment.Center, bold: true, wrap: false).Get<Label>());
            label = l.Object.Add<LockedPurchaseLabel>(c =>
            {
                c.LabelIcon = icon; c.LabelBackground = background; c.LabelText = text; c.Configs = LockedButtonConfigs();
            });
            l.Object.SetActive(false);
        });
        return node.Object.Add<PurchaseButtons>(p =>
        {
            p.CreditsButton = credits; p.CrystalsButton = crystalsButton; p.LockedButton = lockedNode.Get<Button>(); p.LockedPurchaseLabel = label;
        });
    }
}
