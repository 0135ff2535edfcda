using System.Numerics;
using Drom.Galaxy;
using Drom.Main;
using Drom.UI;
using Drom.UI.Screens;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The screen-space parts of each planet: its name, the requirement labels and the map buttons beside it.</summary>
internal static class GalaxyMapOverlay
{
    private static ObjectTemplate? _requirementItem;

    public static ObjectTemplate RequirementItemTemplate => _requirementItem ??= new ObjectTemplate("PlanetRequirementItem", obj =>
    {
        new UiNode(obj).Top(18).Text(string.Empty, 13, Color.White, bold: true, wrap: false);
        obj.AddComponent<PlanetRequirementItemView>();
    });

    public static void AddPlanetLabels(UiNode overlay, PlanetView view, SceneObject planet, string id, float radius)
    {
        var theme = UiTheme.Default;
        var node = overlay.Add("Labels " + id).At(UiAnchor.BottomLeft, 0, 0, 10, 10);
        node.Object.Add<FollowWorldPoint>(f => { f.Target = planet.Transform; f.Offset = new Vector3(0f, 0f, -radius - 0.3f); });

        node.Add("Name", n => n.At(UiAnchor.Center, 0, 0, 160, 20).Text(UiText.Translate(PlanetIds.NameKey(id)), 14, Color.FromHex("#DDEBFF"), bold: true, wrap: false));

        UiNode requirements = null!;
        // Stacked by the view itself: a layout group here would re-lay out (and allocate) whenever the label moves with the map.
        node.Add("Requirements", r => requirements = r.At(UiAnchor.Top, 0, -12, 170, 40).Group(0f, false, false));
        requirements.Object.Add<PlanetRequirementView>(r =>
        {
            r.PlanetView = view;
            r.CanvasGroup = requirements.Get<CanvasGroup>();
            r.ItemPrefab = RequirementItemTemplate;
        });

        // Map buttons sit to the right of the planet (converted back up from the label's place under it).
        if (id == PlanetIds.Wormhole)
        {
            AddChip(node, "EnterWormholeButton", UiText.Translate("mainmenu_galaxy_map_wormhole"), 74, 34, theme.Accent).AddComponent<EnterWormholeButton>().MyPlanetView = view;
            return;
        }
        var travel = AddChip(node, "TravelMissionButton", UiText.Translate("mainmenu_galaxy_map_travel"), ChipOffset, 38, theme.Accent);
        travel.Add<StartTravelMissionOnClick>(b => b.MyPlanetView = view);
        var jump = AddChip(node, "PlanetTravelButton", UiText.Translate("mainmenu_galaxy_map_jump"), ChipOffset, 10, Color.FromHex("#8FB8FF"));
        jump.Add<PlanetTravelButton>(b => b.MyPlanetView = view);
        var follow = node.Get<FollowWorldPoint>();
        follow.SideChips = [travel.GetComponent<RectTransform>()!, jump.GetComponent<RectTransform>()!];
    }

    /// <summary>How far right of the planet's centre the map buttons stand, and their width.</summary>
    internal const float ChipOffset = 80f, ChipWidth = 74f;

    /// <summary>Kept this far from the screen's sides.</summary>
    internal const float ChipMargin = 6f;

    /// <summary>
    /// The buttons' horizontal offset from a planet at <paramref name="planetX"/>: on its right, on its left where the right
    /// would run past the screen's edge, and pushed inside the screen where neither side has the room.
    /// </summary>
    internal static float ChipX(float planetX, float screenWidth)
    {
        const float half = ChipWidth / 2f;
        if (planetX + ChipOffset + half <= screenWidth - ChipMargin) return ChipOffset;
        if (planetX - ChipOffset - half >= ChipMargin) return -ChipOffset;
        return Math.Clamp(planetX + ChipOffset, ChipMargin + half, screenWidth - ChipMargin - half) - planetX;
    }

    private static SceneObject AddChip(UiNode parent, string name, string text, float x, float y, Color accent)
    {
        UiNode chip = null!;
        parent.Add(name, c => chip = c.At(UiAnchor.Center, x, y, 74, 26).Group(0f, false, false)
            .Panel(new Color(0.04f, 0.09f, 0.18f, 0.9f), 13, accent.WithAlpha(0.85f), 1.5f)
            .Caption(text, 13, accent, bold: true));
        chip.Object.Add<Button>(b => b.TargetGraphic = chip.Get<Image>());
        chip.Object.AddComponent<ButtonAudio>();
        // The travel lesson's highlight shows the planet's chips: only its panel's TRAVEL may start the trip.
        TutorialIdentifiers.Block(chip.Object, Drom.Tutorial.TutorialStep.MenuTutorialHangar);
        var group = chip.Get<CanvasGroup>();
        chip.Object.AddComponent<MapChipGroup>().Group = group;
        return chip.Object;
    }
}

/// <summary>Hands the chip's canvas group to the map button beside it when the button starts.</summary>
internal sealed class MapChipGroup : Behaviour
{
    public CanvasGroup? Group { get; set; }

    protected override void OnCreate()
    {
        if (GetComponent<PlanetMapButton>() is { } button) button.CanvasGroup ??= Group;
    }

    protected override void OnStart()
    {
        if (GetComponent<PlanetMapButton>() is { } button) button.CanvasGroup ??= Group;
    }
}

/// <summary>Keeps a screen-canvas node over a world point (seen by the main camera); hidden while the point's object is inactive.</summary>
internal sealed class FollowWorldPoint : Behaviour
{
    private RectTransform? _rect;

    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; }

    /// <summary>Buttons beside the point, moved to whichever side keeps them on screen.</summary>
    public RectTransform[]? SideChips { get; set; }

    /// <summary>The band of the screen (logical pixels, y down) between the menu's header and footer where the map shows; outside it the node hides.</summary>
    public static readonly (float Top, float Bottom) VisibleBand = (150f, 875f);

    protected override void OnLateUpdate()
    {
        if (Target is null) return;
        _rect ??= GetComponent<RectTransform>();
        var camera = Camera.Main;
        var visible = Target.Owner.ActiveInHierarchy && camera is not null && _rect is not null;
        var screen = visible ? camera!.WorldToScreenPoint(Target.Position + Offset) : default;
        visible &= screen.Z > 0f && screen.Y >= VisibleBand.Top && screen.Y <= VisibleBand.Bottom;
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf != visible) children[i].SetActive(visible);
        if (!visible) return;
        var height = UiSystem.CurrentOrNull?.ScreenSize.Y ?? Camera.ScreenHeight;
        _rect!.AnchoredPosition = new Vector2(screen.X, height - screen.Y);
        if (SideChips is not { Length: > 0 } chips) return;
        var width = UiSystem.CurrentOrNull?.ScreenSize.X ?? Camera.ScreenWidth;
        var x = GalaxyMapOverlay.ChipX(screen.X, width);
        foreach (var chip in chips)
        {
            if (chip.AnchoredPosition.X != x) chip.AnchoredPosition = new Vector2(x, chip.AnchoredPosition.Y);
        }
    }
}
