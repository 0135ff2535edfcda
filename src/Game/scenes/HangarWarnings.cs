/*
 * Builds the warning strip on the galaxy screen and wires it to a WarningDisplay, which Build
 * returns. The strip object carries the button, the five Warning components, the animator and the
 * display itself, so they share one image and one CanvasGroup. The warnings, animator and label
 * are made before the display because its initializer takes them. If the screen has a
 * "PlanetPanels" child, that child is moved into a layout whose bottom padding makes room for the
 * strip.
 */
using System.Numerics;
using Drom.Main;
using Drom.UI;
using Drom.UI.Warnings;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The galaxy screen's warning strip above the footer: the selected ship's most important fault; a tap opens it in the hangar.</summary>
internal static class HangarWarnings
{
    /// <summary>
    /// Also used, with Gap, for the layout padding, where the cast to int drops a fraction: 46.5
    /// would reserve the same room as 46.
    /// </summary>
    private const float Height = 46f;
    private const int Gap = 6;

    public static WarningDisplay Build(UiNode galaxyScreen, MainMenuScreen screen)
    {
        // Starts transparent and deaf to taps; the CanvasGroup made here goes to the display
        // below.
        var strip = galaxyScreen.Add("WarningStrip").At(UiAnchor.Bottom, 0, Gap, 500, Height).Group(0f, interactable: false, blocksRaycasts: false);
        strip.Gradient(Color.FromHex("#7A1C22").WithAlpha(0.95f), Color.FromHex("#4A0F18").WithAlpha(0.95f)).Get<Image>().CornerRadius = 14;
        strip.Get<Image>().OutlineWidth = 1.5f;
        strip.Get<Image>().OutlineColor = Color.FromHex("#FF8A7A");
        strip.Add("Icon").At(UiAnchor.Left, 26, 0, 30, 30).Circle(Color.FromHex("#FFB15A")).Caption("!", 20, Color.FromHex("#3A0A0A"), bold: true);
        // Wrapped: the longer translations take two lines instead of running under the arrow.
        var text = strip.Add("Text").Fill(66, 3, 52, 3).Text("", 15, Color.FromHex("#FFEDE6"), TextAlignment.Left, bold: true).Get<Label>();
        text.LineSpacing = 0.95f;
        strip.Add("Go").At(UiAnchor.Right, -22, 0, 24, 30).Text(">", 22, Color.FromHex("#FFB15A"), bold: true, wrap: false);
        var button = strip.Object.Add<Button>(b => b.TargetGraphic = strip.Get<Image>());
        strip.Object.AddComponent<ButtonAudio>();

        // Higher numbers mark graver faults. Steps of ten leave room to rank a new warning between
        // two others.
        var warnings = new List<Warning>
        {
            strip.Object.Add<ShipDestroyedWarning>(w => Configure(w, "hangar_warning_destroyed", 50)),
            strip.Object.Add<ShipRepairingWarning>(w => Configure(w, "hangar_warning_repairing", 40)),
            strip.Object.Add<NoWeaponsWarning>(w => Configure(w, "hangar_warning_no_weapons", 30)),
            strip.Object.Add<NoInsuranceWarning>(w => Configure(w, "hangar_warning_no_insurance", 20)),
            strip.Object.Add<ShipHealthWarning>(w => Configure(w, "hangar_warning_low_health", 10)),
        };
        var animator = strip.Object.Add<Animator>(a => a.Graph = PopGraph(strip.Rect));
        var display = strip.Object.Add<WarningDisplay>(d =>
        {
            d.MainMenuScreen = screen;
            d.Animator = animator;
            d.Button = button;
            d.Text = text;
            d.CanvasGroup = strip.Get<CanvasGroup>();
            d.Warnings = warnings;
        });

        // The planet panels stand on a layout that lifts them above the strip while it shows.
        if (galaxyScreen.Object.Find("PlanetPanels") is { } panels)
        {
            // The room takes the panels' place among the siblings, so the drawing order against
            // the rest of the screen stays. The index has to be read before SetParent, after which
            // it would count within the room.
            var room = galaxyScreen.Add("WarningRoom").Fill().Vertical(0, default, UiAlignment.Bottom, expandWidth: true, expandHeight: true);
            room.Object.SetSiblingIndex(panels.SiblingIndex);
            panels.SetParent(room.Object, worldPositionStays: false);
            // Flexible in both directions, so the panels fill whatever height the padding leaves.
            new UiNode(panels).LayoutSize(flexibleWidth: 1, flexibleHeight: 1);
            strip.Object.SetAsLastSibling();
            room.Object.Add<LayoutGroupWarningAdjuster>(a =>
            {
                a.LayoutGroup = room.Get<VerticalLayoutGroup>();
                a.WarningDisplay = display;
                // 46 + 6 = 52 units of padding.
                a.BottomPaddingWhenShowingWarning = (int)Height + Gap;
            });
        }
        return display;
    }

    private static void Configure(Warning warning, string key, int priority)
    {
        warning.Text = key;
        warning.IsLocalized = true;
        warning.Priority = priority;
    }

    // "Show" (each opening of the galaxy screen) makes the strip pop once.
    private static AnimatorGraph PopGraph(RectTransform rect)
    {
        var graph = new AnimatorGraph("WarningStrip").AddTrigger("Show");
        // Restores full size on entry, so a pop leaves no leftover scale.
        graph.AddState("Idle").OnEnter(_ => rect.LocalScale = Vector2.One);
        // Scale runs from 0.9 at k = 0 to 1 at k = 1; OutBack overshoots on the way, so the strip
        // is briefly larger than full size.
        graph.AddState("Pop", 0.3f).Animate(Ease.OutBack, (_, k) => { var s = 0.9f + 0.1f * k; rect.LocalScale = new Vector2(s, s); });
        graph.DefaultState = "Idle";
        graph.AddTransition("Idle", "Pop").WhenTriggered("Show");
        graph.AddTransition("Pop", "Idle").AfterExitTime();
        return graph;
    }
}
