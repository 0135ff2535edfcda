/*
 * Checks the galaxy map in two ways: a few tests call the layout, id and chip-placement functions
 * directly, the others drive a whole menu scene. Those scene tests build a MenuMapBed, act through
 * queued mouse input or by calling the view's handlers, then run frames before reading the scene,
 * because animations, cameras and labels move on only while the host runs. Engine input, scenes
 * and shader globals are static state, so each bed is held by a using declaration and disposed
 * when its test ends. CentreOf and PressStartsDrag are shared by the tests about which presses may
 * drag the map.
 */
using System.Numerics;
using Drom.Config;
using Drom.Content;
using Drom.Galaxy;
using Drom.Scenes;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Galaxy.Map;

public class GalaxyMapTests
{
    /// <summary>
    /// Compares the layout with the configuration as sets: equal counts, no repeated id in the
    /// layout, and a position for each configured id leave no room for a missing or an extra
    /// planet.
    /// </summary>
    [Fact]
    public void The_layout_places_every_configured_planet_once_and_no_two_overlap()
    {
        var config = ConfigData.GetDefault().GalaxyConfigData;
        // Connections may name a planet that the planet list lacks, so both ends are added.
        // Normalising comes before Distinct, so that "Croth K" and "croth_k" count as one planet.
        var ids = config.PlanetConfigDataList.Select(p => p.ID)
            .Concat(config.PlanetConnectionConfigDataList.SelectMany(c => new[] { c.Planet1Id, c.Planet2Id }))
            .Select(PlanetIds.Normalize).Distinct().ToList();
        Assert.Equal(ids.Count, GalaxyMapLayout.Planets.Count);
        Assert.Equal(GalaxyMapLayout.Planets.Count, GalaxyMapLayout.Planets.Select(p => p.Id).Distinct().Count());
        foreach (var id in ids) Assert.True(GalaxyMapLayout.PositionOf(id) is not null, id + " has no place on the map");

        // The largest radius stands in for both planets of a pair, which makes the check stricter
        // than the real sizes need: centres must be more than two such radii plus 0.4 apart.
        var largest = GalaxyMapLayout.Planets.Max(p => GalaxyMapWorld.RadiusOf(p.Id));
        // The ordinal comparison takes each pair once and skips a planet paired with itself, whose
        // distance of 0 would fail.
        foreach (var (a, pa) in GalaxyMapLayout.Planets)
            foreach (var (b, pb) in GalaxyMapLayout.Planets)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.True(Vector3.Distance(pa, pb) > 2f * largest + 0.4f, a + " and " + b + " overlap");

        // The route runs up the map from the starting planet to the last one.
        Assert.Equal("tiliv", GalaxyMapLayout.Planets.MinBy(p => p.Position.Z).Id);
        Assert.Equal("iopra", GalaxyMapLayout.Planets.MaxBy(p => p.Position.Z).Id);
        Assert.All(GalaxyMapLayout.Planets, p => Assert.Equal(0f, p.Position.Y));
    }

    [Theory]
    [InlineData("Croth K", "croth_k", "planet_croth_k_name")]
    [InlineData("Dilia G45", "dilia_g45", "planet_dilia_g45_name")]
    [InlineData("Tiliv", "tiliv", "planet_tiliv_name")]
    public void Configured_ids_and_map_ids_match_in_their_normalised_form(string configured, string map, string key)
    {
        Assert.Equal(map, PlanetIds.Normalize(configured));
        Assert.True(PlanetIds.Matches(configured, map));
        // NameKey must accept the configured spelling as well as the map id, so callers need not
        // normalise first.
        Assert.Equal(key, PlanetIds.NameKey(configured));
        Assert.Equal(key, PlanetIds.NameKey(map));
    }

    [Fact]
    public void The_map_shows_31_planets_and_33_links_and_drops_the_blacklisted_wormhole()
    {
        using var bed = new MenuMapBed();
        var shown = bed.View.Planets.Where(p => p.Owner.ActiveInHierarchy).ToList();
        Assert.Equal(31, shown.Count);
        Assert.All(shown, p => Assert.NotNull(p.PlanetViewModel));
        Assert.Equal(33, bed.View.ConnectionViews.Count);
        // Planet looks the id up with Single, so this line also proves that the wormhole keeps its
        // entry in View.Planets. It is switched off, not removed.
        Assert.False(bed.Planet(PlanetIds.Wormhole).Owner.ActiveSelf);
        // A link whose planet can't be found would log this message. Its absence shows that the 33
        // links did not come about through failed lookups.
        Assert.DoesNotContain(bed.Host.LogMessages(), m => m.Contains("Couldn't establish connection", StringComparison.Ordinal));
        // The configuration writes "Croth K": the map's object still finds it.
        Assert.Equal("Croth K", bed.Planet("croth_k").PlanetViewModel!.Identifier);
        // The tutorial travels to the second planet of the list.
        Assert.Equal(["tiliv", "ubos"], bed.View.Planets.Take(2).Select(p => p.PlanetId));
        Assert.Equal("Tiliv", bed.Galaxy.CurrentPlanet!.Identifier);
    }

    /// <summary>
    /// The rows bracket each limit separately: 14 and 16 pixels at an allowed 0.2 s, then no
    /// movement at all with a hold of 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(14f, 0.2f, true)]
    [InlineData(16f, 0.2f, false)]
    [InlineData(0f, 0.3f, false)]
    public void A_tap_opens_the_panel_only_within_15_pixels_and_a_quarter_second(float distance, float seconds, bool opens)
    {
        using var bed = new MenuMapBed();
        var ubos = bed.Planet("ubos");
        var at = MenuMapBed.ScreenOf(ubos.Transform.Position);
        // Start-up has logged already; clearing leaves only what this tap writes.
        bed.Host.ClearLog();
        // Tap runs one frame between the press and the hold, so that frame, counted as 1/60 s, is
        // taken off. For 0.2 s the hold is about 0.183 s, and with the frame the release comes 0.2
        // s after the press.
        bed.Tap(at, at + new Vector2(distance, 0f), seconds - 1f / 60f);
        var ui = bed.View.GalaxyUIManager!;
        if (opens)
        {
            Assert.Contains("CLICK: Planet ubos", bed.Host.LogMessages());
            Assert.True(ubos.IsClicked);
            Assert.Same(ui.NeutralMissionView, ui.ShownView);
            Assert.True(ui.NeutralMissionView!.IsShown);
        }
        else
        {
            // A tap refused for its duration logs the same prefix as one refused for its distance,
            // so this holds for both failing rows.
            Assert.Contains(bed.Host.LogMessages(), m => m.StartsWith("IGNORE CLICK: DIST:", StringComparison.Ordinal));
            Assert.False(ubos.IsClicked);
            Assert.Null(ui.ShownView);
        }
    }

    [Fact]
    public void Tapping_another_planet_moves_the_click_and_a_later_drag_clears_it_and_closes_the_panel()
    {
        using var bed = new MenuMapBed();
        var tiliv = bed.Planet("tiliv");
        var ubos = bed.Planet("ubos");
        // Calling the handler directly leaves out the pixel and time limits, so the test depends
        // only on the click state.
        bed.View.Planet_OnClick(tiliv);
        bed.Host.RunSeconds(0.3f);
        bed.View.Planet_OnClick(ubos);
        Assert.False(tiliv.IsClicked);
        Assert.True(ubos.IsClicked);
        Assert.True(ubos.Owner.GetComponent<Animator>()!.GetBool("In"));
        Assert.False(tiliv.Owner.GetComponent<Animator>()!.GetBool("In"));

        // Within 0.2 s of the show a drag start leaves the panel open; later it closes it.
        bed.View.MenuInputManager_OnDragStart();
        // The drag start clears the click at once, even while the panel is still too new to be
        // closed.
        Assert.False(ubos.IsClicked);
        Assert.True(bed.View.GalaxyUIManager!.NeutralMissionView!.IsShown);
        // The earlier drag unclicked Ubos, so it is clicked again, and 0.3 s carries the panel
        // past the 0.2 s in which a drag start leaves it open.
        bed.View.Planet_OnClick(ubos);
        bed.Host.RunSeconds(0.3f);
        bed.View.MenuInputManager_OnDragStart();
        Assert.False(bed.View.GalaxyUIManager.NeutralMissionView.IsShown);
    }

    [Fact]
    public void Setting_the_current_planet_moves_the_marker_rings_grid_highlight_and_travel_buttons()
    {
        using var bed = new MenuMapBed();
        var tiliv = bed.Planet("tiliv");
        var ubos = bed.Planet("ubos");
        var marker = SceneManager.FindFirst<MenuGalaxyShipView>()!;
        Assert.Equal(tiliv.Transform.Position, marker.Transform.Position);
        Assert.NotNull(marker.CurrentShipInstance);

        // Buttons are searched from the scene's roots and matched through MyPlanetView, so it
        // doesn't matter where in the hierarchy they hang. Single throws unless exactly one button
        // of that name belongs to the planet.
        static float Alpha(PlanetView view, string button) =>
            view.Owner.Scene!.RootObjects.SelectMany(o => o.GetComponentsInChildren<PlanetMapButton>(true))
                .Single(b => ReferenceEquals(b.MyPlanetView, view) && b.Name == button).CanvasGroup!.Alpha;
        // Reads the colour afresh on each call, so the same helper serves before and after the
        // change of planet.
        Color Ring(PlanetView view) => view.Owner.GetComponentInChildren<CurrentPlanetSelector>()!.Dependency!.Color;
        var selected = tiliv.Owner.GetComponentInChildren<CurrentPlanetSelector>()!.SelectedColor;
        // The current planet hides its own travel button, while a neighbour that can be reached
        // shows it. The same pair is checked with the roles swapped after the move.
        Assert.Equal(0f, Alpha(tiliv, "TravelMissionButton"));
        Assert.Equal(1f, Alpha(ubos, "TravelMissionButton"));
        Assert.Equal(selected.WithAlpha(0.55f), Ring(tiliv));

        bed.Galaxy.SetCurrentPlanet(ubos.PlanetViewModel);
        // The marker, rings and buttons are read only after two frames have run, which gives them
        // time to follow the view model.
        bed.Host.RunFrames(2);
        Assert.Equal(ubos.Transform.Position, marker.Transform.Position);
        Assert.Equal(selected.WithAlpha(0.55f), Ring(ubos));
        Assert.NotEqual(selected.WithAlpha(0.55f), Ring(tiliv));
        var grid = ShaderGlobals.Values.GetVector(GalaxyGrid.GridSelectedPosition);
        Assert.Equal(new Vector4(ubos.Transform.Position, 0f), grid);
        Assert.Equal(0f, Alpha(ubos, "TravelMissionButton"));
        Assert.Equal(1f, Alpha(tiliv, "TravelMissionButton"));
        // Ubos opened its neighbours: Maphus and Yauvis can now be reached.
        Assert.Equal(1f, Alpha(bed.Planet("maphus"), "PlanetTravelButton"));
    }

    [Fact]
    public void The_start_zoom_targets_the_travel_destination_or_else_the_current_planet()
    {
        using var bed = new MenuMapBed();
        var ubos = bed.Planet("ubos");
        var tiliv = bed.Planet("tiliv");
        // The mission carries Ubos as its destination while the current planet stays Tiliv, so the
        // two possible targets differ and the priorities show which one was chosen.
        var travel = Drom.SaveLoad.MissionViewModel.Create(new Drom.SaveLoad.MissionSaveData(MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, 5),
            bed.Config.ConfigData, ubos.PlanetViewModel);
        bed.Missions.SelectMission(travel, ubos.PlanetViewModel);
        bed.View.ZoomInVeryClose(true);
        Assert.Equal(100, ubos.VcamPlanet!.Priority);
        Assert.Equal(0, tiliv.VcamPlanet!.Priority);

        // Without a destination the zoom has to fall back to the current planet, which is still
        // Tiliv because selecting a mission doesn't travel.
        bed.Missions.SelectMission(bed.Missions.GetMissionsForPlanet("Tiliv")[0], null);
        bed.View.ZoomInVeryClose(true);
        Assert.Equal(100, tiliv.VcamPlanet.Priority);
        // Priorities change at once, but the brain's active camera is checked only after it has
        // had 1.5 s to switch.
        bed.Host.RunSeconds(1.5f);
        Assert.Same(tiliv.VcamPlanet, SceneManager.FindFirst<CameraBrain>()!.ActiveCamera);
    }

    [Fact]
    public void The_zoom_targets_get_a_detailed_surface_and_the_lock_keeps_its_size_on_screen_through_the_zoom()
    {
        using var bed = new MenuMapBed();
        var tiliv = bed.Planet("tiliv");
        var ubos = bed.Planet("ubos");
        var maphus = bed.Planet("maphus");
        // Goes back to the material each time, because the texture is replaced while the scene
        // runs and a kept reference would go on showing the old size.
        static PixelImage? SurfaceOf(PlanetView planet) =>
            planet.Owner.GetComponentsInChildren<MeshRenderer>().First(r => r.Owner.Name == "Surface").Material!.MainTexture;
        // Waits on the wall clock, since the number of frames until the detailed texture arrives
        // isn't fixed; the short sleep keeps the loop from spinning. After 60 s it returns without
        // failing, so an assertion on the width has to follow each call.
        void RunUntilDetailed(PlanetView planet)
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (SurfaceOf(planet)!.Width < 1024 && DateTime.UtcNow < deadline)
            {
                bed.Host.RunFrame();
                Thread.Sleep(5);
            }
        }

        // Tiliv is the current planet and so a zoom target before any mission is selected. Ubos
        // stays at 128 until the travel mission makes it one too.
        RunUntilDetailed(tiliv);
        Assert.Equal((1024, 512), (SurfaceOf(tiliv)!.Width, SurfaceOf(tiliv)!.Height));
        Assert.Equal(128, SurfaceOf(ubos)!.Width);

        var travel = Drom.SaveLoad.MissionViewModel.Create(new Drom.SaveLoad.MissionSaveData(MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, 5),
            bed.Config.ConfigData, ubos.PlanetViewModel);
        bed.Missions.SelectMission(travel, ubos.PlanetViewModel);
        RunUntilDetailed(ubos);
        Assert.Equal(1024, SurfaceOf(ubos)!.Width);
        Assert.Equal(128, SurfaceOf(maphus)!.Width);

        // Size over distance from the camera stays the same from the map view to the close-up.
        var lockIcon = ubos.Owner.Find("Lock")!;
        // Width divided by camera distance is proportional to the size seen on screen. An icon 2
        // wide at distance 40 and one 0.5 wide at distance 10 both give 0.05.
        float Ratio()
        {
            var camera = Camera.Main!;
            return lockIcon.GetComponent<SpriteRenderer>()!.Size!.Value.X / Vector3.Distance(camera.Transform.Position, lockIcon.Transform.Position);
        }
        // One frame runs before the first measurement, so the icon has been sized for the camera's
        // present position.
        bed.Host.RunFrame();
        var onMap = Ratio();
        bed.View.ZoomInVeryClose(true);
        bed.Host.RunSeconds(2.5f);
        Assert.Equal(onMap, Ratio(), 4);
    }

    /// <summary>
    /// Corners 0 and 2 are diagonal, so their average is the centre. World corners count y upwards
    /// and mouse input counts it downwards: on a screen 960 high, corners at y 100 and 140 give 960
    /// - 120 = 840. The object needs a RectTransform and a UiSystem must be running.
    /// </summary>
    private static Vector2 CentreOf(SceneObject obj)
    {
        var corners = obj.GetComponent<RectTransform>()!.GetWorldCorners();
        var height = UiSystem.CurrentOrNull!.ScreenSize.Y;
        return new Vector2((corners[0].X + corners[2].X) / 2f, height - (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>
    /// Presses and releases at one point and tells whether the press began a drag. It is a complete
    /// tap as well, so it can open a planet's panel or trigger a button, and callers must allow for
    /// that state in later presses.
    /// </summary>
    private static bool PressStartsDrag(MenuMapBed bed, Vector2 at)
    {
        var started = 0;
        void Count() => started++;
        bed.Input.OnDragStart += Count;
        Zephrane.Engine.Input.State.QueueMouseMove(at);
        Zephrane.Engine.Input.State.QueueMouseDown(0);
        bed.Host.RunFrame();
        // Has to be read while the button is still down, before the release is queued.
        var dragging = bed.Input.IsDragging;
        Zephrane.Engine.Input.State.QueueMouseUp(0);
        bed.Host.RunFrames(2);
        bed.Input.OnDragStart -= Count;
        // The flag and the event must agree: a press that drags raises OnDragStart exactly once.
        Assert.Equal(dragging, started == 1);
        return dragging;
    }

    [Fact]
    public void A_press_on_a_planet_starts_a_drag_and_one_on_an_interface_element_does_not()
    {
        using var bed = new MenuMapBed();
        var tiliv = bed.Planet("tiliv");
        Assert.True(PressStartsDrag(bed, MenuMapBed.ScreenOf(tiliv.Transform.Position)));
        Assert.False(PressStartsDrag(bed, CentreOf(SceneManager.FindAll<Button>().Single(b => b.Name == "GalaxyTab").Owner)));

        // The panel's button lying over the map: the press neither drags nor closes the panel under the finger.
        bed.View.Planet_OnClick(tiliv);
        bed.Host.RunSeconds(0.5f);
        // Open space of the galaxy screen takes no rays: a press there drags.
        Assert.True(PressStartsDrag(bed, new Vector2(60f, 300f)));
        // The drag just made has cleared the click and closed the panel, so Tiliv is clicked again
        // before ShownView is read.
        bed.View.Planet_OnClick(tiliv);
        bed.Host.RunSeconds(0.5f);
        var missions = bed.View.GalaxyUIManager!.ShownView!.MissionsButton!.Owner;
        Assert.False(PressStartsDrag(bed, CentreOf(missions)));
        // The tap went to the button instead.
        Assert.Equal(Drom.UI.ID.MenuScreen.Mission, bed.Menu.CurrentScreenId);
    }

    [Fact]
    public void No_drag_starts_while_a_popup_is_open_or_away_from_the_galaxy_screen()
    {
        using var bed = new MenuMapBed();
        var at = MenuMapBed.ScreenOf(bed.Planet("tiliv").Transform.Position);
        bed.Menu.CreatePopupGenericPopup(new Drom.UI.GenericPopupData("t", "m", true), []);
        bed.Host.RunSeconds(0.4f);
        // The popup alone is tested here, as the galaxy screen is still the current one.
        Assert.False(PressStartsDrag(bed, new Vector2(20f, 200f)));
        // The popup is closed before the screen changes; otherwise it could be what blocks the
        // second press.
        bed.Host.RunUntilComplete(bed.Menu.Back());
        bed.Host.RunSeconds(0.5f);
        bed.Menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Settings);
        bed.Host.RunSeconds(0.4f);
        Assert.False(PressStartsDrag(bed, at));
    }

    [Fact]
    public void No_drag_starts_while_the_tutorial_overlay_shows_its_dialogue_or_dim_layer()
    {
        using var bed = new MenuMapBed();
        // Open space of the map: a planet's tap would open its panel over later presses.
        var at = new Vector2(60f, 300f);
        var overlay = SceneManager.ActiveScene.CreateObject("TutorialOverlay").AddComponent<Drom.Tutorial.TutorialOverlay>();
        bed.Host.RunFrame();
        // This first drag is the baseline. It shows that the point can drag with the overlay
        // present but hidden, so a later refusal comes from the layer being shown. The drag after
        // each hide proves that the block is lifted again.
        Assert.True(PressStartsDrag(bed, at));

        // A dim layer whose cut-out lets taps through still holds the map.
        bed.Host.RunUntilComplete(overlay.ShowOverlay(null, false, CancellationToken.None));
        Assert.False(PressStartsDrag(bed, at));
        bed.Host.RunUntilComplete(overlay.HideOverlay(CancellationToken.None));
        Assert.True(PressStartsDrag(bed, at));

        bed.Host.RunUntilComplete(overlay.ShowDialogue(CancellationToken.None));
        Assert.False(PressStartsDrag(bed, at));
        bed.Host.RunUntilComplete(overlay.HideDialogue(CancellationToken.None));
        Assert.True(PressStartsDrag(bed, at));
    }

    [Fact]
    public void Two_quick_ship_selections_leave_only_the_second_model_under_the_hook()
    {
        using var bed = new MenuMapBed();
        var marker = SceneManager.FindFirst<MenuGalaxyShipView>()!;
        var loads = new List<(string Id, TaskCompletionSource<Drom.Player.PlayerUIShipModel?> Done, CancellationToken Ct)>();
        // Replaces the loader with one whose tasks stay pending until the test completes them,
        // which fixes the order in which the two loads end. Cancelling the token ends the task as
        // cancelled.
        marker.Loader = (id, parent, ct) =>
        {
            var done = new TaskCompletionSource<Drom.Player.PlayerUIShipModel?>();
            ct.Register(() => done.TrySetCanceled(ct));
            loads.Add((id, done, ct));
            return done.Task;
        };
        var first = marker.InstantiateShip("first");
        bed.Host.RunFrame();
        var second = marker.InstantiateShip("second");
        bed.Host.RunFrames(3);
        // The second request has to cancel the first load's token. IsCompleted then shows only
        // that the first call has ended, not how.
        Assert.True(loads[0].Ct.IsCancellationRequested);
        Assert.True(first.IsCompleted);
        // The model is created under the hook, where a real loader given that parent would put it,
        // before the task hands it over.
        var model = SceneObject.Create("second model", marker.ShipHook).AddComponent<Drom.Player.PlayerUIShipModel>();
        loads[1].Done.SetResult(model);
        bed.Host.RunFrames(2);
        Assert.True(second.IsCompleted);
        Assert.Equal(["first", "second"], loads.Select(l => l.Id));
        Assert.Same(model.Owner, marker.CurrentShipInstance);
        // A single child also means that the ship loaded at start-up has gone from the hook.
        Assert.Equal(["second model"], marker.ShipHook!.Children.Select(c => c.Name));
    }

    [Fact]
    public void The_wormhole_opens_its_popup_and_leaves_every_planet_unclicked_and_ids_are_stored_normalised()
    {
        using var bed = new MenuMapBed();
        var wormhole = bed.Planet(PlanetIds.Wormhole);
        // Tiliv is clicked first, so that the wormhole's click has something to clear.
        bed.View.Planet_OnClick(bed.Planet("tiliv"));
        bed.View.Planet_OnClick(wormhole);
        bed.Host.RunSeconds(0.4f);
        Assert.NotNull(SceneManager.FindFirst<Drom.UI.WormholePopup>());
        Assert.All(bed.View.Planets, p => Assert.False(p.IsClicked));

        wormhole.PlanetId = "Croth K";
        Assert.Equal("croth_k", wormhole.PlanetId);
    }

    /// <summary>
    /// The rows agree on 43 units kept free to the right of the chip's position: 417 + 80 + 43 =
    /// 540 just fits, and 418 is one too many. In the 120 wide screen the left side would give 60 -
    /// 80 = -20, so the chip goes right at 120 - 43 - 60 = 17.
    /// </summary>
    [Theory]
    [InlineData(100f, 540f, 80f)]     // room on the right
    [InlineData(417f, 540f, 80f)]     // just fits
    [InlineData(418f, 540f, -80f)]    // past the edge: on the left
    [InlineData(530f, 540f, -80f)]
    [InlineData(60f, 120f, 17f)]      // neither side has room: on the right, pushed back inside the margin
    public void Map_buttons_take_the_side_of_the_planet_that_keeps_them_on_screen(float planetX, float screenWidth, float expected)
    {
        Assert.Equal(expected, GalaxyMapOverlay.ChipX(planetX, screenWidth), 3);
    }

    [Fact]
    public void Map_buttons_stay_inside_the_screen_wherever_the_map_is_panned()
    {
        using var bed = new MenuMapBed();
        var seen = 0;
        var onLeft = 0;
        // Allocated once outside the loops, since stack memory is released only when the method
        // returns.
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var planet in bed.View.Planets.ToList())
        {
            // Centring the rig on one planet after another puts the others at many different
            // places across the screen, including near its edges.
            bed.Rig.SetPositionTo(planet.Transform.Position);
            bed.Host.RunFrames(3);
            foreach (var follow in SceneManager.FindAll<FollowWorldPoint>())
            {
                if (follow.SideChips is not { } chips) continue;
                foreach (var chip in chips)
                {
                    if (!chip.Owner.ActiveInHierarchy) continue;
                    chip.GetWorldCorners(corners);
                    // The label follows the camera of the frame before, so the margin may be eaten by a pixel or two.
                    Assert.InRange(corners[0].X, 0f, Camera.ScreenWidth);
                    Assert.InRange(corners[2].X, 0f, Camera.ScreenWidth);
                    seen++;
                    // A negative anchored x means that the chip sits left of its planet, as with
                    // the -80 of ChipX.
                    if (chip.AnchoredPosition.X < 0f) onLeft++;
                }
            }
        }
        // The range checks sit behind two filters, so these counts keep the test from passing
        // without having checked a chip on each side.
        Assert.True(seen > 0, "no map button was on screen");
        Assert.True(onLeft > 0, "no planet stood near the right edge, so no button changed sides");
    }
}
