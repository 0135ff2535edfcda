using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>
/// Builds the header strip as a widget a screen places at its top: the selected ship (picture, class icon, tier stars,
/// health) on the left, the credit and crystal counters on the right. The counters' icons are the collect targets
/// <see cref="CollectEndPosition.Credit"/> and <see cref="CollectEndPosition.Crystal"/>, the ship picture is <see cref="CollectEndPosition.Ship"/>.
/// </summary>
public static class CurrencyHeader
{
    public const float Height = 92f;
    public const int StarCount = 5;

    public static readonly Color CreditColor = Color.FromHex("#E9BFFF");
    public static readonly Color CrystalColor = Color.FromHex("#82FDCF");

    /// <summary>Adds the header as the child "CurrencyHeader" along the top of <paramref name="parent"/>.</summary>
    public static HeaderController Build(UiNode parent, ICurrencyBalances? currency = null, ISelectedShipSource? fleet = null)
    {
        var theme = parent.Theme;
        var icons = UiIcons.Sheet;
        Image shipIcon = null!, classIcon = null!;
        Label credits = null!, crystals = null!;
        Slider health = null!;
        var stars = new List<SceneObject>();

        var header = parent.Add("CurrencyHeader").Top(Height, 10, 10, 8).Panel();
        header.Add("Ship", ship => ship.At(UiAnchor.Left, 12, 0, 200, 72)
            .Add("Frame", f => f.At(UiAnchor.Left, 0, 0, 72, 72).Panel(theme.Inset, 14, theme.PanelOutline)
                .Add("Icon", i => i.Fill(8, 8, 8, 8).Sprite(icons.Sprites[UiIcons.Ship]).With(n =>
                {
                    shipIcon = n.Get<Image>();
                    n.Object.Add<CollectAnimationEnd>(e => e.CollectEndPosition = CollectEndPosition.Ship);
                }))
                .Add("Class", c => c.At(UiAnchor.BottomRight, 4, -4, 26, 26).Circle(Color.FromHex("#0A1226"), 1.5f, theme.PanelOutline)
                    .Add("Icon", i => i.Fill(4, 4, 4, 4).Sprite(icons.Sprites[UiIcons.Bolt]).With(n => classIcon = n.Get<Image>()))))
            .Add("Stars", s => s.At(UiAnchor.TopLeft, 84, -10, 110, 20).Horizontal(2).With(row =>
            {
                for (var i = 0; i < StarCount; i++)
                {
                    row.Add("Star" + i, star => star.LayoutSize(20, 20).Sprite(icons.Sprites[UiIcons.Star]).With(n => stars.Add(n.Object)));
                }
            }))
            .Add("Health", h => h.At(UiAnchor.BottomLeft, 84, 12, 110, 22).With(n =>
            {
                health = n.Slider("Bar", 0f, 1f, 1f).Fill().Get<Slider>();
                health.Interactable = false;
                health.Owner.Find("HandleArea")!.SetActive(false);
            })));

        header.Add("Currencies", c => c.At(UiAnchor.Right, -12, 0, 300, 44).Horizontal(10, align: UiAlignment.Right, expandWidth: true)
            .Add("Credits", k => Chip(k, theme, icons.Sprites[UiIcons.Credit], CreditColor, CollectEndPosition.Credit, out credits))
            .Add("Crystals", k => Chip(k, theme, icons.Sprites[UiIcons.Crystal], CrystalColor, CollectEndPosition.Crystal, out crystals)));

        return header.Object.Add<HeaderController>(h =>
        {
            h.ShipIcon = shipIcon;
            h.ShipClassIcon = classIcon;
            h.ShipValueStars = stars;
            h.ShipHealth = health;
            h.CreditsText = credits;
            h.CrystalsText = crystals;
            h.Currency = currency;
            h.Fleet = fleet;
        });
    }

    private static void Chip(UiNode chip, UiTheme theme, Sprite icon, Color color, CollectEndPosition target, out Label label)
    {
        Label text = null!;
        chip.Panel(theme.Inset, 22, color.WithAlpha(0.5f))
            .Add("Icon", i => i.At(UiAnchor.Left, 8, 0, 30, 30).Sprite(icon).With(n => n.Object.Add<CollectAnimationEnd>(e => e.CollectEndPosition = target)))
            .Add("Amount", t => t.Fill(42, 4, 14, 4).Text("0", 20, color, TextAlignment.Right, bold: true).With(n => text = n.Get<Label>()));
        label = text;
    }
}
