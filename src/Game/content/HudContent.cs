using System.Numerics;
using Drom.UI.HUD;
using Drom.UI.Worldspace;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Main;

/// <summary>The world-space bar templates of the catalogue: the ship canvas over enemies and boss parts, the objective canvas.</summary>
public static class HudContent
{
    public static void AddTo(AssetCatalogueContent content)
    {
        content.ShipWorldCanvasTemplate = ShipWorldCanvasTemplate;
        content.SoWorldCanvasTemplate = ObjectiveCanvasTemplate;
    }

    public static readonly ObjectTemplate ShieldBlockTemplate = new("WorldShieldBlock", o =>
    {
        var node = new UiNode(o).LayoutSize(20, 12);
        node.Image(Color.FromHex("#1E3347"), 3, false);
        o.Add<ShieldBlock>(b =>
        {
            b.Image = node.Get<Image>();
            b.InitialPoolSize = 20;
        });
    });

    public static readonly ObjectTemplate ShipWorldCanvasTemplate = new("ShipWorldCanvas", o =>
    {
        // Levelled again exactly and only when the ship turned.
        var canvas = WorldCanvasRoot(o, new Vector2(140f, 60f), exactly: true);
        var content = canvas.Add("Bars").At(UiAnchor.Bottom, 0, 80, 120, 40);
        var health = content.Add("Health").At(UiAnchor.Top, 0, 0, 120, 12);
        health.Image(new Color(0.04f, 0.05f, 0.1f, 0.85f), 4, false);
        var healthSlider = SliderBar(health, HudBuilder.HealthTop, HudBuilder.HealthBottom);
        var shieldHolder = content.Add("Regen").At(UiAnchor.Top, 0, -14, 120, 8);
        var shield = shieldHolder.Add("Shield").Fill().Image(new Color(0.04f, 0.05f, 0.1f, 0.85f), 3, false);
        var shieldSlider = SliderBar(shield, HudBuilder.ShieldTop, HudBuilder.ShieldBottom);
        var blocks = content.Add("Blocks").At(UiAnchor.Top, 0, -26, 120, 12).Horizontal(3, align: UiAlignment.Center);
        var group = canvas.Object.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; g.Interactable = false; });
        var healthBar = health.Object.Add<HealthBar>(b => b.Bar = healthSlider);
        var shieldBar = blocks.Object.Add<ShieldBar>(b => { b.ShieldBarObject = blocks.Object; b.ShieldBlockTemplate = ShieldBlockTemplate.Get<ShieldBlock>(); });
        var regen = shieldHolder.Object.Add<RegenShieldBar>(b => { b.Bar = shieldSlider; b.ShieldObject = shield.Object; });
        o.Add<ShipWorldCanvas>(c =>
        {
            c.HealthBar = healthBar;
            c.ShieldBar = shieldBar;
            c.RegenshieldBar = regen;
            c.CanvasGroup = group;
            c.InitialPoolSize = 20;
            c.IncrementPoolSize = 10;
        });
    });

    public static readonly ObjectTemplate ObjectiveCanvasTemplate = new("StationaryObjectiveWorldCanvas", o =>
    {
        var canvas = WorldCanvasRoot(o, new Vector2(160f, 60f), exactly: false);
        var bar = canvas.Add("Rescue").At(UiAnchor.Bottom, 0, 100, 150, 18).Panel(new Color(0.04f, 0.05f, 0.1f, 0.9f), 8, Color.FromHex("#5BE38C").WithAlpha(0.6f));
        Image fill = null!;
        var slider = bar.Object.Add<Slider>(s => { s.Interactable = false; s.MinValue = 0f; s.MaxValue = 1f; });
        bar.Add("FillArea", a => a.Fill(3, 3, 3, 3).Add("Fill", f => f.Fill().Image(Color.FromHex("#5BE38C"), 5, false).With(n =>
        {
            fill = n.Get<Image>();
            slider.FillRect = n.Rect;
        })));
        slider.SetValueWithoutNotify(0f);
        var group = canvas.Object.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; g.Interactable = false; });
        var rescue = bar.Object.Add<RescueBar>(r => { r.Bar = slider; r.Fill = fill; });
        o.Add<StationaryObjectiveWorldCanvas>(c =>
        {
            c.RescueBar = rescue;
            c.CanvasGroup = group;
        });
    });

    private static UiNode WorldCanvasRoot(SceneObject o, Vector2 size, bool exactly)
    {
        o.Add<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.KeepLevel = true;
            c.KeepLevelExactly = exactly;
        });
        o.AddComponent<SetMainCameraAsEventCamera>();
        o.Transform.LocalScale = new Vector3(0.01f);
        var node = new UiNode(o);
        node.Rect.SizeDelta = size;
        return node;
    }

    private static Slider SliderBar(UiNode track, Color top, Color bottom)
    {
        var slider = track.Object.Add<Slider>(s => { s.Interactable = false; s.MinValue = 0f; s.MaxValue = 1f; });
        track.Add("FillArea", a => a.Fill(1, 1, 1, 1).Add("Fill", f => f.Fill().Gradient(top, bottom).With(n =>
        {
            n.Get<Image>().CornerRadius = 3;
            n.Get<Image>().RaycastTarget = false;
            slider.FillRect = n.Rect;
        })));
        slider.SetValueWithoutNotify(1f);
        return slider;
    }
}

/// <summary>World-space canvases seen through one camera (screen points y up); <see cref="Shared"/> follows the main camera.</summary>
public sealed class MainCameraUi(Camera? camera = null) : IUiCamera
{
    public static readonly MainCameraUi Shared = new();

    public Camera? Camera => camera ?? Camera.Main;

    public Vector2? WorldToScreenPoint(Vector3 world)
    {
        var seen = Camera;
        if (seen is null) return null;
        var p = seen.WorldToScreenPoint(world);
        if (p.Z <= 0f) return null;
        return new Vector2(p.X, Zephrane.Engine.Camera.ScreenHeight - p.Y);
    }
}
