/*
 * Plays the galaxy menu in a headless host: planet panels, mission starts, the card list, rerolls,
 * the return from a mission, planet rewards and the help overlays. Each test builds its own
 * MenuMapBed, acts through taps, button events or screen changes, and runs frames or seconds on
 * bed.Host where animations or delayed steps must pass. Views are looked up in the live scene
 * through SceneManager, so a lookup has to come after the step that opens the view. Scene changes
 * into a mission are caught by replacing StartMissionHandler.RequestScene. The MissionStartGates
 * delegates are static and outlive a bed, so the test that replaces them puts them back.
 */
using System.Reflection;
using Drom.Config;
using Drom.Galaxy;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.UI;
using Drom.UI.Missions;
using Drom.UI.Screens;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Galaxy.Map;

public class PlanetPanelAndMissionTests
{
    /// <summary>
    /// Joins the names of all active buttons, so comparing with a single name also proves that the
    /// others are off: two active buttons would read "missions,travel" and fail.
    /// </summary>
    private static string ActiveButton(GalaxyMissionView panel) =>
        string.Join(",", new[]
        {
            ("missions", panel.MissionsButton!.Owner), ("travel", panel.TravelToButton!.Owner),
            ("repair", panel.LockedButtonIsBeingRepaired!.Owner), ("locked", panel.LockedButton!),
        }.Where(b => b.Item2.ActiveSelf).Select(b => b.Item1));

    /// <summary>
    /// Tiliv is the current planet and offers missions, Ubos can be travelled to, and Maphus is
    /// locked. On Ubos a destroyed ship gives the same button as one under repair.
    /// </summary>
    [Theory]
    [InlineData("tiliv", ShipState.Active, "missions")]
    [InlineData("ubos", ShipState.Active, "travel")]
    [InlineData("ubos", ShipState.IsBeingRepaired, "repair")]
    [InlineData("ubos", ShipState.Destroyed, "repair")]
    [InlineData("maphus", ShipState.Active, "locked")]
    public void The_panel_shows_one_button_by_planet_and_ship_state(string planet, ShipState state, string expected)
    {
        using var bed = new MenuMapBed();
        bed.Profile.FleetViewModel.SelectedShip.Value.CurrentShipState.Value = state;
        var view = bed.Planet(planet);
        bed.View.Planet_OnClick(view);
        var panel = bed.View.GalaxyUIManager!.ShownView!;
        Assert.Equal(expected, ActiveButton(panel));
        // FactionLevelTooLow goes on with the lock whatever the reason is. The two NoVisit texts
        // checked below tell which requirement is missing.
        Assert.Equal(expected == "locked", panel.FactionLevelTooLow!.ActiveSelf);
        if (expected == "locked")
        {
            // Maphus needs no faction level; only a visited neighbour is missing.
            Assert.False(panel.NoVisitTextFactionLevel!.ActiveSelf);
            Assert.True(panel.NoVisitTextAdjacentPlanet!.ActiveSelf);
        }
    }

    [Fact]
    public void A_planet_tap_hides_all_four_panels_each_with_its_line_and_panels_wear_the_faction_colours_as_given()
    {
        using var bed = new MenuMapBed();
        // Remembers how many lines were logged before the tap, so a HIDE line written while the
        // scene was being set up cannot satisfy the check.
        var before = bed.Host.LogMessages(LogType.Info).Count();
        bed.View.Planet_OnClick(bed.Planet("tiliv"));
        var lines = bed.Host.LogMessages(LogType.Info).Skip(before).ToList();
        var panels = SceneManager.FindAll<GalaxyMissionView>().ToList();
        Assert.Equal(4, panels.Count);
        // The panel that belongs to the tapped planet is hidden too before it is shown, so its
        // line is expected along with the other three.
        Assert.All(panels, p => Assert.Contains("GalaxyViewAnimator " + p.Owner.Name + ": HIDE", lines));

        var assets = Drom.Main.AssetManager.Instance!;
        Assert.All(panels, p =>
        {
            // Compares against the colour for the panel's own Type with exact equality, so a tint
            // or changed alpha on a graphic would fail.
            Assert.All(p.PrimaryColorGraphics, g => Assert.Equal(assets.GetFactionTypePrimaryColor(p.Type), g.Color));
            Assert.All(p.SecondaryColorGraphics, g => Assert.Equal(assets.GetFactionTypeSecondaryColor(p.Type), g.Color));
        });
    }

    [Fact]
    public void The_ship_finishing_its_repair_turns_the_lock_into_the_travel_button_and_the_lock_explains_the_repair()
    {
        using var bed = new MenuMapBed();
        var ship = bed.Profile.FleetViewModel.SelectedShip.Value;
        ship.CurrentShipState.Value = ShipState.IsBeingRepaired;
        bed.View.Planet_OnClick(bed.Planet("ubos"));
        var panel = bed.View.GalaxyUIManager!.ShownView!;
        panel.LockedButton_OnClick();
        bed.Host.RunFrames(2);
        var popup = SceneManager.FindFirst<GenericPopup>()!;
        Assert.Equal(UiText.Translate("mainmenu_mission_repair_title"), popup.HeadlineText!.Text);
        // No frame runs between this change and the check, so the open panel must react to the
        // ship state itself and not wait for an update or a new tap.
        ship.CurrentShipState.Value = ShipState.Active;
        Assert.Equal("travel", ActiveButton(panel));
    }

    [Fact]
    public void Armour_rows_show_each_factor_but_1_in_type_order_and_the_hint_names_the_weighted_type()
    {
        using var bed = new MenuMapBed();
        // Yauvis: Laser 1.5, Nuclear 1.5, Plasma 0.25, Projectile 1.5, projectile weapons only.
        bed.View.Planet_OnClick(bed.Planet("yauvis"));
        var panel = bed.View.GalaxyUIManager!.ShownView!;
        // Rows are pooled in BoostElements and unused ones are inactive, hence the filter. The
        // percentage is the factor minus 1: 1.5 reads +50% and 0.25 reads -75%. The expected order
        // is projectile, plasma, laser, nuclear, which differs from the order in which the factors
        // are listed above.
        var rows = panel.BoostElements.Where(r => r.Owner.ActiveSelf).Select(r => r.BoostPercentageText!.Text + " " + r.BoostText!.Text).ToList();
        Assert.Equal(
        [
            "+50% " + UiText.Translate("shipattribute_armor_projectile_name"),
            "-75% " + UiText.Translate("shipattribute_armor_plasma_name"),
            "+50% " + UiText.Translate("shipattribute_armor_laser_name"),
            "+50% " + UiText.Translate("shipattribute_armor_nuclear_name"),
        ], rows);
        Assert.False(panel.NoBoostsText!.Owner.ActiveSelf);
        Assert.Contains("<b>" + UiText.Translate("shipattribute_weapon_projectile_name") + "</b>", panel.WeaponBoostText!.Text);
        Assert.Contains(bed.Host.LogMessages(), m => m == "Planet Yauvis WEIGHTS 1");
    }

    [Fact]
    public void Requirement_labels_read_faction_and_level_and_show_only_away_from_the_current_planet()
    {
        using var bed = new MenuMapBed();
        // Tiliv has no requirements: nothing shows there.
        var tiliv = SceneManager.FindAll<PlanetRequirementView>().Single(r => ReferenceEquals(r.PlanetView, bed.Planet("tiliv")));
        Assert.Equal(0f, tiliv.CanvasGroup!.Alpha);

        // Labels far off screen stay switched off until the map shows them.
        var alpha = bed.Planet("alpha");
        // Moves the map to Alpha, then gives the label three frames to notice that it is on
        // screen. Without the move its alpha would not reach 1.
        bed.Rig.SetPositionTo(alpha.Transform.Position);
        bed.Host.RunFrames(3);
        var view = SceneManager.FindAll<PlanetRequirementView>().Single(r => ReferenceEquals(r.PlanetView, alpha));
        var item = Assert.Single(view.Items);
        Assert.Equal("Military - Level 1", item.Dependency!.Text);
        Assert.Equal(item.NotFullfilled, item.Dependency.Color);
        Assert.Equal(1f, view.CanvasGroup!.Alpha);
    }

    /// <summary>
    /// The offer appears only if the buff is off, the tutorial is done, and there is an ad or
    /// premium time to pay with. Rows two and three each have an ad available but break one of the
    /// other conditions, so the travel starts directly.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, true)]  // no ad, no premium: straight to the mission
    [InlineData(true, true, false, false, true)]    // the cargo buff is on: no offer
    [InlineData(false, true, true, true, true)]     // the tutorial runs: no offer
    [InlineData(false, true, false, false, false)]  // an ad would pay for a buff: the offer comes first
    [InlineData(false, false, false, true, false)]  // premium time instead of an ad: the offer too
    public void Travel_starts_at_once_unless_the_buff_offer_applies_and_the_button_stays_dead(bool buff, bool ad, bool tutorialRuns, bool premium, bool startsAtOnce)
    {
        // Keeps the four static gates so that the finally block can restore them even after a
        // failed assertion. The bed is declared inside the try and is therefore disposed before
        // the gates change back.
        var saved = (MissionStartGates.CargoBuffOn, MissionStartGates.RewardedAdAvailable, MissionStartGates.TutorialCompleted, MissionStartGates.PremiumActive);
        var opened = 0;
        try
        {
            MissionStartGates.CargoBuffOn = () => buff;
            MissionStartGates.RewardedAdAvailable = () => ad;
            MissionStartGates.TutorialCompleted = () => !tutorialRuns;
            MissionStartGates.PremiumActive = () => premium;
            using var bed = new MenuMapBed();
            var handler = StartMissionHandler.Instance!;
            var requested = new List<string>();
            handler.RequestScene = requested.Add;
            bed.View.Planet_OnClick(bed.Planet("ubos"));
            var panel = bed.View.GalaxyUIManager!.ShownView!;
            panel.TravelToButton!.OnClick.Invoke();
            // Checked without running a frame: the click itself must disable the button and hide
            // the panel, which leaves no moment for a second tap to start another travel.
            Assert.False(panel.TravelToButton.Interactable);
            Assert.False(panel.IsShown);
            bed.Host.RunSeconds(0.5f);
            var offer = SceneManager.FindAll<BuffPopup>().FirstOrDefault(p => p.IsShowing);
            opened = offer is null ? 0 : 1;
            Assert.Equal(startsAtOnce ? 0 : 1, opened);
            // Closing the offer without buffs starts the travel all the same.
            offer?.CloseButton!.OnClick.Invoke();
            // Waits longer than the one-second delay between start and scene change. Both routes,
            // direct and through the closed offer, must end in the same single request.
            bed.Host.RunSeconds(1.5f);
            Assert.Equal(MissionType.TRAVEL, bed.Missions.SelectedMission!.SaveData.Type);
            Assert.Equal(["GamePlay"], requested);
        }
        finally
        {
            (MissionStartGates.CargoBuffOn, MissionStartGates.RewardedAdAvailable, MissionStartGates.TutorialCompleted, MissionStartGates.PremiumActive) = saved;
        }
    }

    [Fact]
    public void Two_starts_in_one_menu_make_one_connection_check_one_sound_and_one_scene_change_a_second_later()
    {
        using var bed = new MenuMapBed();
        var handler = StartMissionHandler.Instance!;
        var requested = new List<string>();
        var checks = 0;
        // Keeps the connection check pending until SetResult is called, so the test can look at
        // the state while the start is still waiting.
        var connection = new TaskCompletionSource();
        handler.RequestScene = requested.Add;
        handler.AssureConnection = () => { checks++; return connection.Task; };
        var mission = bed.Missions.GetMissionsForPlanet("Tiliv")[0];
        var audio = Zephrane.Engine.Audio.AudioEventPlayer.Current;
        var before = audio.CountPlaying("MENU_STARTMISSION");
        bed.Missions.StartMission(mission, null, true);
        // The second start arrives while the first still waits for its connection. It must be
        // dropped: a second check would make checks 2, and a second run would add a sound and a
        // scene request.
        bed.Missions.StartMission(mission, null, true);
        bed.Host.RunSeconds(0.5f);
        // No connection yet: no zoom, no sound.
        Assert.Equal(0, bed.Planet("tiliv").VcamPlanet!.Priority);
        Assert.Equal(before, audio.CountPlaying("MENU_STARTMISSION"));
        connection.SetResult();
        // One frame lets the code waiting on the connection continue. The planet camera's priority
        // then rises from 0 to 100, which is the zoom, and the sound plays.
        bed.Host.RunFrame();
        Assert.Equal(100, bed.Planet("tiliv").VcamPlanet!.Priority);
        Assert.Equal(before + 1, audio.CountPlaying("MENU_STARTMISSION"));
        // The two waits bracket the delay: after about 0.9 seconds nothing is requested yet, after
        // about 1.1 seconds the scene is.
        bed.Host.RunSeconds(0.9f);
        Assert.Empty(requested);
        bed.Host.RunSeconds(0.2f);
        Assert.Equal(["GamePlay"], requested);
        Assert.Equal(1, checks);
        Assert.True(handler.IsStarting);
    }

    [Fact]
    public void The_mission_screen_lists_the_offer_by_difficulty_and_a_card_start_goes_through_the_details()
    {
        using var bed = new MenuMapBed();
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission);
        // Gives the screen change time to finish before the list is looked up.
        bed.Host.RunSeconds(0.4f);
        var list = SceneManager.FindFirst<MissionListDisplay>()!;
        Assert.Equal([MissionDifficulty.EASY, MissionDifficulty.MEDIUM, MissionDifficulty.HARD], list.CurrentMissionDisplays.Select(c => c.Difficulty));
        Assert.Equal("Tiliv", list.PlanetName!.Text);
        var card = list.CurrentMissionDisplays[0];
        Assert.Equal(card.MissionViewModel!.PreviewData.Name, card.MissionNameText!.Text);
        var credits = card.RewardObjects.Single(r => r.Type == RewardType.Credits);
        var sum = card.SummedRewards.Single(r => r.Type == RewardType.Credits).Amount;
        // The range runs from the summed credits to that sum plus the credits from score. Both
        // ends are built with the formatter from the card's own values, so the check holds
        // whatever rewards the mission rolled.
        Assert.StartsWith(Drom.Util.TextExtensions.FormatNumberString(sum) + " - " + Drom.Util.TextExtensions.FormatNumberString(sum + card.CreditsFromScore), credits.Text!.Text);
        Assert.True(card.CreditsFromScore > 0);

        var requested = new List<string>();
        StartMissionHandler.Instance!.RequestScene = requested.Add;
        card.StartButton!.OnClick.Invoke();
        bed.Host.RunSeconds(0.4f);
        var details = SceneManager.FindFirst<MissionItemDetailsPopup>()!;
        // The popup must hold the very same view model as the card, because the start from the
        // popup is later compared by reference with the selected mission.
        Assert.Same(card.MissionViewModel, details.MissionViewModel);
        // Looks at all visible labels in the scene, not just the popup's, for a placeholder that
        // was left unfilled.
        Assert.DoesNotContain(SceneManager.FindAll<Label>(), l => l.Owner.ActiveInHierarchy && l.Text.Contains("{0}", StringComparison.Ordinal));
        details.StartButton!.OnClick.Invoke();
        bed.Host.RunSeconds(1.5f);
        Assert.Same(card.MissionViewModel, bed.Missions.SelectedMission);
        Assert.Equal(["GamePlay"], requested);
        Assert.Contains(bed.Host.LogMessages(), m => m.StartsWith("MaxScoreCredits: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ship_under_repair_locks_every_card_and_its_repair_ends_it()
    {
        using var bed = new MenuMapBed();
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission);
        bed.Host.RunSeconds(0.4f);
        var cards = SceneManager.FindFirst<MissionListDisplay>()!.CurrentMissionDisplays;
        var ship = bed.Profile.FleetViewModel.SelectedShip.Value;
        ship.CurrentShipState.Value = ShipState.IsBeingRepaired;
        // The cards were fetched before the state change and no frame runs in between, so the
        // existing cards must switch their buttons on the change itself, in both directions.
        Assert.All(cards, c => Assert.True(c.LockedButton!.Owner.ActiveSelf && !c.StartButton!.Owner.ActiveSelf));
        ship.CurrentShipState.Value = ShipState.Active;
        Assert.All(cards, c => Assert.True(!c.LockedButton!.Owner.ActiveSelf && c.StartButton!.Owner.ActiveSelf));
    }

    /// <summary>
    /// The profile starts without crystals, so the balance is price plus extra. With 25 + 0 the
    /// reroll leaves 0. With 25 - 1 = 24 nothing is spent and the shop opens; left is not read in
    /// that case.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]   // exactly the price: rerolled, nothing left
    [InlineData(-1, -1, false)] // one crystal short: the crystal shop instead
    public void Reroll_takes_the_price_or_sends_to_the_crystal_shop(int extra, int left, bool rerolls)
    {
        using var bed = new MenuMapBed();
        var price = bed.Config.ConfigData.MissionsConfigData.RerollMissionsCosts;
        // Pins the configured price, because the button text expected below spells out 25.
        Assert.Equal(25, price);
        bed.Profile.CurrencyViewModel.AddCrystals(price + extra);
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission);
        bed.Host.RunSeconds(0.4f);
        // Seeds identify the missions. ToList takes the values now, since a lazy query would read
        // the rerolled missions later and make both lists equal.
        var before = bed.Missions.GetMissionsForPlanet("Tiliv").Select(m => m.SaveData.Seed).ToList();
        SceneManager.FindFirst<Drom.UI.Buttons.RerollMissionsButton>()!.OnClick();
        bed.Host.RunSeconds(0.4f);
        var popup = SceneManager.FindFirst<RerollMissionsPopup>()!;
        Assert.Equal("25 <size=36><sprite=1></size>", popup.PurchaseText!.Text);
        popup.PurchaseButton_OnClick();
        bed.Host.RunSeconds(0.5f);
        var after = bed.Missions.GetMissionsForPlanet("Tiliv").Select(m => m.SaveData.Seed).ToList();
        if (rerolls)
        {
            Assert.Equal(left, bed.Profile.CurrencyViewModel.Crystals.CurrentValue);
            Assert.NotEqual(before, after);
            Assert.Equal(Drom.UI.ID.MenuScreen.Mission, bed.Menu.CurrentScreenId);
        }
        else
        {
            Assert.Equal(price - 1, bed.Profile.CurrencyViewModel.Crystals.CurrentValue);
            Assert.Equal(before, after);
            Assert.Equal(Drom.UI.ID.MenuScreen.Trader, bed.Menu.CurrentScreenId);
            Assert.Equal(4, bed.Menu.ShopTabDisplay!.CurrentTabIndex.CurrentValue);
        }
    }

    /// <summary>
    /// A single purchase leaves 100 - 25 = 75 crystals and raises one reroll event. If the second
    /// purchase tap counted, 50 crystals and two events would show it. A close tap during the
    /// closing must not undo or repeat anything either.
    /// </summary>
    [Theory]
    [InlineData(true)]  // a second purchase tap
    [InlineData(false)] // a close tap after the purchase
    public void Only_the_first_tap_counts_while_the_reroll_popup_closes(bool purchaseAgain)
    {
        using var bed = new MenuMapBed();
        bed.Profile.CurrencyViewModel.AddCrystals(100);
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission);
        bed.Host.RunSeconds(0.4f);
        var rerolls = 0;
        bed.Missions.OnAfterMissionsRerolled += () => rerolls++;
        SceneManager.FindFirst<Drom.UI.Buttons.RerollMissionsButton>()!.OnClick();
        bed.Host.RunSeconds(0.4f);
        var popup = SceneManager.FindFirst<RerollMissionsPopup>()!;
        // Sends a pointer click to the button instead of calling the popup's handler, so whatever
        // the button does to refuse input takes part in the test.
        popup.PurchaseButton!.OnPointerClick(new PointerEventData());
        // One frame puts the second tap in the middle of the closing animation, while the popup
        // still exists.
        bed.Host.RunFrame();
        (purchaseAgain ? popup.PurchaseButton : popup.CloseButton!).OnPointerClick(new PointerEventData());
        bed.Host.RunSeconds(0.5f);
        Assert.Equal(75, bed.Profile.CurrencyViewModel.Crystals.CurrentValue);
        Assert.Equal(1, rerolls);
        Assert.Equal(Drom.UI.ID.MenuScreen.Mission, bed.Menu.CurrentScreenId);
    }

    [Fact]
    public void After_a_reroll_each_card_first_shows_the_old_mission_then_turns_to_the_new_one()
    {
        using var bed = new MenuMapBed();
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission);
        bed.Host.RunSeconds(0.4f);
        var list = SceneManager.FindFirst<MissionListDisplay>()!;
        // The old view models are copied out first, because the displays take the new missions
        // during the reroll.
        var old = list.CurrentMissionDisplays.Select(c => c.MissionViewModel).ToList();
        bed.Missions.RerollMissionsForCurrentPlanet();
        var cards = list.CurrentMissionDisplays;
        // Read before any frame runs: the overlay must already carry the old names and the cards
        // be closed, or the new mission would flash up before the turn.
        Assert.Equal(old.Select(m => m!.PreviewData.Name), cards.Select(c => c.Overlay!.MissionNameText!.Text));
        Assert.All(cards, c => Assert.False(c.Animator!.GetBool(MissionCardAnimation.IsShowing)));
        // The cards turn one after another. Two frames in, the first has started and the third has
        // not; a further quarter second later all have, with Replace set.
        bed.Host.RunFrames(2);
        Assert.True(cards[0].Animator!.GetBool(MissionCardAnimation.IsShowing));
        Assert.False(cards[2].Animator!.GetBool(MissionCardAnimation.IsShowing));
        bed.Host.RunSeconds(0.25f);
        Assert.All(cards, c => Assert.True(c.Animator!.GetBool(MissionCardAnimation.IsShowing) && c.Animator.GetBool(MissionCardAnimation.Replace)));
    }

    [Fact]
    public void A_turning_cards_face_is_hidden_while_it_is_too_narrow_for_its_texts()
    {
        using var bed = new MenuMapBed();
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission);
        bed.Host.RunFrames(30);
        var list = SceneManager.FindFirst<MissionListDisplay>()!;
        bed.Missions.RerollMissionsForCurrentPlanet();
        var cards = list.CurrentMissionDisplays;
        var sawNarrow = false;
        // Checks frame by frame, because a face is narrow for only part of the turn and a single
        // look after some delay could miss it. The 120 frames reach past the end of the turn, as
        // the last assertion needs the final state.
        for (var frame = 0; frame < 120; frame++)
        {
            bed.Host.RunFrame();
            foreach (var face in cards.SelectMany(c => new[] { c.Owner.Find("Content")!, c.Owner.Find("Overlay")! }))
            {
                if (!face.ActiveInHierarchy) continue;
                var width = face.GetComponent<RectTransform>()!.LocalScale.X;
                var alpha = face.GetComponent<CanvasGroup>()!.Alpha;
                // Records that a face was really seen part-way through a turn; otherwise the loop
                // would also pass if the cards did not move.
                sawNarrow |= width > 0f && width < 1f;
                // The horizontal scale serves as the width. Below MinLegibleWidth the face must be
                // fully hidden, from there up to 1 it may be fading, and at full width it must be
                // either fully shown or fully hidden, not stuck half-way.
                if (width < Drom.Scenes.GalaxyPopupTemplates.MinLegibleWidth) Assert.Equal(0f, alpha);
                else Assert.True(alpha <= 1f && (width < 1f || alpha is 0f or 1f), "face at width " + width + " has alpha " + alpha);
            }
        }
        Assert.True(sawNarrow);
        Assert.All(cards, c => Assert.Equal(1f, c.Owner.Find("Content")!.GetComponent<CanvasGroup>()!.Alpha));
    }

    [Fact]
    public void While_a_card_turns_only_the_face_towards_the_player_shows_its_texts()
    {
        using var bed = new MenuMapBed();
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission);
        bed.Host.RunFrames(30);
        var list = SceneManager.FindFirst<MissionListDisplay>()!;
        bed.Missions.RerollMissionsForCurrentPlanet();
        var cards = list.CurrentMissionDisplays;
        // Labels keep their glyphs' width when a face narrows: a face shows its texts while it is active and not faded out.
        bool Shows(SceneObject face) => face.ActiveInHierarchy && (face.GetComponent<CanvasGroup>()?.Alpha ?? 1f) > 0f;
        var sawBack = false;
        for (var frame = 0; frame < 120; frame++)
        {
            bed.Host.RunFrame();
            foreach (var card in cards)
            {
                var front = card.Owner.Find("Content")!;
                var back = card.Owner.Find("Overlay")!;
                // Both faces may be hidden at once around the middle of the turn; only both
                // showing together is wrong.
                Assert.False(Shows(front) && Shows(back), "both faces of a card show in frame " + frame);
                sawBack |= Shows(back);
            }
        }
        Assert.True(sawBack);
        Assert.All(cards, c => Assert.True(Shows(c.Owner.Find("Content")!) && !Shows(c.Owner.Find("Overlay")!)));
    }

    /// <summary>
    /// Only a completed mission sets the Success flag on the card. Aborted and Destroyed share the
    /// other outcome, and each row uses a different difficulty so that the right card has to be
    /// picked.
    /// </summary>
    [Theory]
    [InlineData(MissionDifficulty.HARD, MissionResult.Completed, true)]
    [InlineData(MissionDifficulty.EASY, MissionResult.Aborted, false)]
    [InlineData(MissionDifficulty.MEDIUM, MissionResult.Destroyed, false)]
    public void Back_from_a_mission_the_screen_opens_at_its_difficulty_and_swaps_that_card(MissionDifficulty difficulty, MissionResult result, bool success)
    {
        using var bed = new MenuMapBed();
        var mission = bed.Missions.GetMissionsForPlanet("Tiliv").First(m => m.SaveData.Difficulty == difficulty);
        bed.Missions.SelectMission(mission, null);
        mission.MissionResult = result;
        // Loading the menu scene again stands for the return from the mission. The selection and
        // its result are set before it, because the swap starts from them as the scene comes up.
        // Objects must be looked up again afterwards, since a Single load replaces the old scene.
        bed.Host.RunUntilDone(SceneManager.LoadSceneAsync(Drom.Scenes.MenuScene.Name, SceneLoadMode.Single));
        var swap = SceneManager.FindFirst<MissionSwapAnimation>()!;
        Assert.NotNull(swap.Running);
        // From the first frame the screen is current, the played difficulty's card is closed, ready to turn.
        for (var frame = 0; frame < 30 && bed.Menu.CurrentScreenId != Drom.UI.ID.MenuScreen.Mission; frame++) bed.Host.RunFrame();
        Assert.Equal(Drom.UI.ID.MenuScreen.Mission, bed.Menu.CurrentScreenId);
        Assert.False(SceneManager.FindFirst<MissionListDisplay>()!.CurrentMissionDisplays.First(c => c.Difficulty == difficulty)
            .Animator!.GetBool(MissionCardAnimation.IsShowing));
        // The menu's entry sequence has to stay open while the swap runs and be complete once it
        // has ended.
        Assert.False(Drom.Main.MenuEntryManager.Instance!.EntrySequence!.IsCompleted);
        bed.Host.RunUntilComplete(swap.Running!, 200);
        Assert.True(Drom.Main.MenuEntryManager.Instance!.EntrySequence!.IsCompleted);
        var card = SceneManager.FindFirst<MissionListDisplay>()!.CurrentMissionDisplays.First(c => c.Difficulty == difficulty);
        Assert.Equal(success, card.Animator!.GetBool(MissionCardAnimation.Success));
        Assert.True(card.Animator.GetBool(MissionCardAnimation.IsShowing));
        // Replace stays off here, whereas a reroll sets it, so the two kinds of card change can be
        // told apart.
        Assert.False(card.Animator.GetBool(MissionCardAnimation.Replace));
        // The overlay showed the mission that was played.
        Assert.Equal(mission.PreviewData.Name, card.Overlay!.MissionNameText!.Text);
    }

    [Fact]
    public void Back_from_a_travel_mission_no_swap_holds_the_menu_entry()
    {
        using var bed = new MenuMapBed();
        // Built by hand because a travel mission is not part of the planet's offer. It has no card
        // to swap, so Running stays null and the entry sequence completes without waiting.
        var travel = MissionViewModel.Create(new MissionSaveData(MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, 3), bed.Config.ConfigData, bed.Galaxy.Planets[1]);
        bed.Missions.SelectMission(travel, bed.Galaxy.Planets[1]);
        bed.Host.RunUntilDone(SceneManager.LoadSceneAsync(Drom.Scenes.MenuScene.Name, SceneLoadMode.Single));
        bed.Host.RunFrames(3);
        Assert.Null(SceneManager.FindFirst<MissionSwapAnimation>()!.Running);
        Assert.True(Drom.Main.MenuEntryManager.Instance!.EntrySequence!.IsCompleted);
        Assert.Equal(Drom.UI.ID.MenuScreen.Galaxy, bed.Menu.CurrentScreenId);
    }

    /// <summary>
    /// Writes the private field by reflection, so renaming _unlockReward breaks these tests at run
    /// time and not when compiling. Single throws if the planet ID does not match exactly. Must run
    /// in the bed's configure callback, because the reward popup is already open once the bed is
    /// built.
    /// </summary>
    private static void SetUnlockReward(ConfigData config, string planet, RewardArgs reward) =>
        typeof(PlanetConfigData).GetField("_unlockReward", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(config.GalaxyConfigData.PlanetConfigDataList.Single(p => p.ID == planet), reward);

    [Fact]
    public void A_crystal_planet_reward_is_collected_once_and_a_planet_without_one_shows_nothing()
    {
        // The first bed gets its own block so that it is disposed before the second is built; the
        // scene lookups are global and could otherwise find the wrong display.
        using (var plain = new MenuMapBed())
        {
            Assert.Null(SceneManager.FindFirst<PlanetRewardDisplay>()!.Opened);
        }
        using var bed = new MenuMapBed(configure: c => SetUnlockReward(c, "Tiliv", new RewardArgs(RewardType.Crystals, 30)));
        var popup = SceneManager.FindFirst<PlanetRewardDisplay>()!.Opened!;
        bed.Host.RunSeconds(0.4f);
        Assert.True(popup.IsShowing);
        Assert.Equal(UiText.Translate("popup_planetreward_description"), popup.DescriptionText!.Text);
        popup.Collect();
        bed.Host.RunSeconds(0.5f);
        // The profile starts with no crystals, so exactly 30 means that the reward was paid out
        // once.
        Assert.Equal(30, bed.Profile.CurrencyViewModel.Crystals.CurrentValue);
        Assert.True(bed.Galaxy.CurrentPlanet!.PlanetSaveData.IsRewardCollected);
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void A_premium_reward_shows_hours_and_a_weapon_reward_stays_uncollected_when_closed()
    {
        using var bed = new MenuMapBed(configure: c => SetUnlockReward(c, "Tiliv", new RewardArgs(RewardType.Premium, 120)));
        var popup = SceneManager.FindFirst<PlanetRewardDisplay>()!.Opened!;
        // The reward amount is 120 while the text says 2, so the popup divides by 60 to show
        // hours.
        Assert.Equal("<color=#FFAE28>" + string.Format(UiText.Translate("popup_planetreward_premium"), 2) + "</color>", popup.RewardText!.Text);

        // Reuses the open popup for another reward, which must also switch off the text left over
        // from the premium one. Closing it is not collecting, so the planet keeps its reward.
        popup.Initialize(new RewardArgs(RewardType.Weapon, "Laser_1"));
        Assert.False(popup.RewardText.Owner.ActiveSelf);
        bed.Host.RunSeconds(0.4f);
        popup.CloseButton_OnClick();
        bed.Host.RunSeconds(0.5f);
        Assert.False(bed.Galaxy.CurrentPlanet!.PlanetSaveData.IsRewardCollected);
    }

    [Theory]
    [InlineData(RewardType.Weapon, "laser_blaster_2", typeof(Drom.Shop.WeaponCollectionContainerItem))]
    [InlineData(RewardType.WeaponModule, "repeater_2", typeof(Drom.Shop.ModuleCollectionContainerItem))]
    [InlineData(RewardType.ShipModule, "hull_1$2", typeof(Drom.Shop.ModuleCollectionContainerItem))]
    public void An_item_reward_is_a_free_shop_card_and_buying_it_takes_the_item(RewardType type, string id, Type card)
    {
        // The item is offered as a shop card, so this bed needs the shop as well.
        using var bed = new MenuMapBed(configure: c => SetUnlockReward(c, "Tiliv", new RewardArgs(type, id)), shop: true);
        var popup = SceneManager.FindFirst<PlanetRewardDisplay>()!.Opened!;
        bed.Host.RunSeconds(0.4f);
        Assert.Equal(UiText.Translate("popup_planetreward_description_weapon"), popup.DescriptionText!.Text);
        // Exactly one child may carry a card component of the expected type; weapons use one card
        // type, both kinds of module the other.
        Assert.Single(popup.ItemRectTransform!.Children, c => c.Components.Any(card.IsInstanceOfType));
        var item = popup.FreeItem!;
        Assert.Equal((0, 0), (item.Config.ShopConfig!.CreditPrice, item.Config.ShopConfig.CrystalPrice));
        // Without a crystal command the free purchase can only go through credits, at a price of
        // 0. That is why the credit balance is compared before and after.
        Assert.Null(item.PurchaseWithCrystals);
        var credits = bed.Profile.CurrencyViewModel.Credits.CurrentValue;
        Assert.False(bed.Galaxy.CurrentPlanet!.PlanetSaveData.IsRewardCollected);

        // The reward counts as collected only through this purchase, not by opening the popup, as
        // the check before it shows. The wait covers the closing of the popup.
        item.PurchaseWithCredits!.Execute(R3.Unit.Default);
        bed.Host.RunSeconds(0.6f);
        Assert.Contains(bed.Profile.InventoryViewModel.AllItems, i => i.ItemTemplateID == id);
        Assert.Equal(credits, bed.Profile.CurrencyViewModel.Credits.CurrentValue);
        Assert.True(bed.Galaxy.CurrentPlanet.PlanetSaveData.IsRewardCollected);
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void A_special_offer_reward_starts_the_offer_at_once_and_shows_it_first()
    {
        const string offer = "offer_starter_pack_offer";
        using var bed = new MenuMapBed(configure: c => SetUnlockReward(c, "Tiliv", new RewardArgs(RewardType.SpecialOffer, offer)), shop: true);
        var popup = SceneManager.FindFirst<PlanetRewardDisplay>()!.Opened!;
        Assert.Contains(bed.Shop!.SpecialOffers, o => o.ItemConfig.ItemId == offer);
        // Already collected without a tap or a frame, because opening the popup starts the offer.
        // So there is no collect button, only the shop link and close.
        Assert.True(bed.Galaxy.CurrentPlanet!.PlanetSaveData.IsRewardCollected);
        var first = popup.SpecialItemRectTransform!.Children[0].GetComponent<Drom.Shop.SpecialOfferCollectionContainerItem>()!;
        Assert.Equal(offer, first.SpecialOfferShopItem!.ItemConfig.ItemId);
        Assert.Equal((true, true, false), (popup.ShopLinkButton!.Owner.ActiveSelf, popup.CloseButton!.Owner.ActiveSelf, popup.CollectButton!.Owner.ActiveSelf));
    }

    [Fact]
    public void The_list_help_walks_its_pages_and_leaving_the_mission_screen_hides_it()
    {
        using var bed = new MenuMapBed();
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission);
        bed.Host.RunSeconds(0.4f);
        var button = SceneManager.FindFirst<Drom.UI.Info.MissionListDisplayInfoButton>()!;
        Assert.Equal(Drom.Config.ID.Tutorial.InfoDisplayButtonMissions, button.Name);
        var help = button.InfoOverlay!;
        Assert.Equal(Drom.Config.ID.Tutorial.InfoDisplayMissions, help.Name);
        // Every page needs a frame to highlight; a lost one would silently shorten the help.
        Assert.Equal(3, help.PageHandler!.PageDatas.Count);

        button.OnClick();
        bed.Host.RunSeconds(0.5f);
        Assert.True(help.Animator!.IsShowing);
        // Pages count from 0, so the first continue leads to page 1.
        Assert.Equal(0, help.PageHandler.CurrentPage);
        help.ContinueButton!.OnClick.Invoke();
        bed.Host.RunSeconds(0.5f);
        Assert.Equal(1, help.PageHandler.CurrentPage);

        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Galaxy);
        bed.Host.RunSeconds(0.5f);
        Assert.False(help.Animator.IsShowing);
        // The canvas has to be off as well, so that the hidden overlay is not drawn over the next
        // screen.
        Assert.False(help.Animator.Canvas!.Enabled);
    }

    [Fact]
    public void The_details_help_opens_over_the_popup_and_its_last_continue_closes_it()
    {
        using var bed = new MenuMapBed();
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Mission);
        bed.Host.RunSeconds(0.4f);
        var card = SceneManager.FindFirst<MissionListDisplay>()!.CurrentMissionDisplays[0];
        card.StartButton!.OnClick.Invoke();
        bed.Host.RunSeconds(0.4f);
        var details = SceneManager.FindFirst<MissionItemDetailsPopup>()!;
        // The search includes inactive objects, and Single demands exactly one help button in the
        // popup.
        var button = details.Owner.GetComponentsInChildren<Drom.UI.Info.MissionItemDetailsInfoButton>(true).Single();
        var help = button.InfoOverlay!;
        Assert.Same(details, help.Owner.GetComponentInParent<MissionItemDetailsPopup>(true));

        button.OnClick();
        bed.Host.RunSeconds(0.5f);
        Assert.True(help.Animator!.IsShowing);
        // Presses continue once per page: with n pages the first n - 1 presses turn the page and
        // the last one closes the help.
        for (var i = 0; i < help.PageHandler!.PageDatas.Count; i++)
        {
            help.ContinueButton!.OnClick.Invoke();
            bed.Host.RunSeconds(0.5f);
        }
        Assert.False(help.Animator.IsShowing);
        // The popup itself stays open under its closed help.
        Assert.True(details.Owner.ActiveInHierarchy);
    }
}
