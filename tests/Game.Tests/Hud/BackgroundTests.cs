/*
 * Checks how ScrollController builds, replaces and recycles mission backgrounds, and how a
 * ScrollableObject reports that it has left the view. A test first selects a mission through
 * Mission, then creates a Controller, runs Build for the first stage and NextStage for later ones.
 * Both random factories of the controller are replaced by RecordingRandom, which writes into one
 * shared list, so the order of draws can be compared. The outfield limit is static state, so the
 * fixture replaces it on construction and puts it back on disposal.
 */
using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.Mission;
using Drom.SaveLoad;
using Drom.Util;
using Zephrane.Engine;
using Zephrane.Engine.Assets;
using Stage = Drom.SaveLoad.MissionGameplayViewModel.StageGameplayViewModel;

namespace Zephrane.Game.Tests.Hud;

/// <summary>Passes every draw through to a real generator and writes down which draw it was.</summary>
internal sealed class RecordingRandom(int seed, List<string> log, string name) : IRandom
{
    /// <summary>
    /// The draws come from a real seeded generator, so recording does not change which rooms,
    /// speeds or fog values a seed yields.
    /// </summary>
    private readonly ReseedableRandom _inner = Make(seed);

    private static ReseedableRandom Make(int seed)
    {
        var r = new ReseedableRandom();
        r.Reseed(seed);
        return r;
    }

    /// <summary>
    /// An entry has the form name.Method(arguments)=value. Tests that care about the order alone
    /// cut it at the equals sign; comparing entire entries also compares the values where they are
    /// written.
    /// </summary>
    public int Next() { var v = _inner.Next(); log.Add(name + ".Next()=" + v); return v; }
    /// <summary>
    /// This overload and NextFloat log the call without its value, so two logs can match here even
    /// if the results differ.
    /// </summary>
    public int Next(int maxValue) { var v = _inner.Next(maxValue); log.Add(name + ".Next(" + maxValue + ")"); return v; }
    public int Next(int minValue, int maxValue) { var v = _inner.Next(minValue, maxValue); log.Add(name + ".Next(" + minValue + "," + maxValue + ")=" + v); return v; }
    public double NextDouble() { var v = _inner.NextDouble(); log.Add(name + ".NextDouble()=" + v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)); return v; }
    public float NextFloat() { var v = _inner.NextFloat(); log.Add(name + ".NextFloat()"); return v; }
    /// <summary>
    /// Byte draws pass through unlogged and therefore do not show up in the expected sequences.
    /// </summary>
    public void NextBytes(byte[] buffer) => _inner.NextBytes(buffer);
}

public sealed class BackgroundTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _draws = new();
    private Scene _scene = null!;
    private ConfigData _config = null!;
    private MissionsManager _missions = null!;

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate that was in
    /// place before the fixture set its own.
    /// </summary>
    private readonly Func<float> _outfield = ScrollableObject.OutfieldBottom;

    public BackgroundTests()
    {
        // The outfield of the 9 x 16 view: 1.1 times its half height below the centre.
        ScrollableObject.OutfieldBottom = () => -8.8f;
        // Dispose is not called after a failed constructor, so the catch block repeats its work.
        // Without it the replaced static delegate would leak into other tests.
        try
        {
            _host.LoadScene("Backgrounds", s =>
            {
                _scene = s;
                var services = s.CreateObject("Services");
                services.Add<AssetManager>(a => a.Content = DefaultAssetContent.Build());
                _missions = services.Add<MissionsManager>();
            });
            // The asset loader is initialised after the scene has loaded, because the AssetManager
            // that holds the content is added in the load callback.
            _host.RunUntilDone(AssetLoader.Current.InitializeAsync());
            _config = ConfigData.GetDefault();
        }
        catch
        {
            _host.Dispose();
            ScrollableObject.OutfieldBottom = _outfield;
            throw;
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        ScrollableObject.OutfieldBottom = _outfield;
    }

    /// <summary>
    /// Makes a mission with the given stages in order and selects it. It has to run before the
    /// controller is built, since that is where the tests' controllers find their stages. The
    /// gameplay data is set by hand, so the backgrounds are exactly those the test names.
    /// </summary>
    private MissionViewModel Mission(params (MissionBackgroundType Kind, string Id)[] stages)
    {
        var galaxy = GalaxyViewModel.Create(new GalaxySaveData(), _config.GalaxyConfigData, () => null);
        var mission = MissionViewModel.Create(new MissionSaveData(MissionType.HUNT, MissionDifficulty.EASY, MissionLength.SHORT, 11), _config, galaxy.CurrentPlanet);
        var gameplay = new MissionGameplayViewModel();
        foreach (var (kind, id) in stages) gameplay.Stages.Add(new Stage { BackgroundType = kind, BackgroundIdentifier = id });
        mission.SetGameplayData(gameplay);
        _missions.SelectedMission = mission;
        return mission;
    }

    /// <summary>
    /// Screen size and background settings are overridden only when given; otherwise the controller
    /// keeps its own sources. The hooks are children of the root object, so destroying the
    /// controller's owner takes the built pieces with it.
    /// </summary>
    private ScrollController Controller(Vector2? screen = null, (bool, bool)? settings = null)
    {
        var root = _scene.CreateObject("Backgrounds");
        var controller = root.Add<ScrollController>(c =>
        {
            c.StaticObjectHook = SceneObject.Create("Static", root);
            c.RoomsHook = SceneObject.Create("Rooms", root);
            c.BorderHook = SceneObject.Create("Borders", root);
            // Both generators write to the same list, and the prefixes "seed" and "stage" tell
            // afterwards which of them made a draw.
            c.SeedGeneratorFactory = seed => new RecordingRandom(seed, _draws, "seed");
            c.StageRandomFactory = seed => new RecordingRandom(seed, _draws, "stage");
            c.PlayfieldBottom = () => -7.6f;
            if (screen is { } s) c.ScreenSize = () => s;
            if (settings is { } b) c.BackgroundSettings = () => b;
        });
        return controller;
    }

    // Time stands still while a set is built, so placements can be read exactly (pieces move on game time).
    private void Build(ScrollController controller)
    {
        // RunUntilDone advances frames, and with a running clock the pieces would already have
        // scrolled by the time their positions are read.
        GameTime.TimeScale = 0f;
        _host.RunUntilDone(controller.InitializeAsync());
        GameTime.TimeScale = 1f;
    }

    /// <summary>
    /// Calls the handler for an opaque transition directly, with no transition playing, and runs
    /// frames until its task has ended.
    /// </summary>
    private void NextStage(ScrollController controller) => _host.RunUntilDone(controller.TransitionControllerOnTransitionIsOpaque(this, EventArgs.Empty));

    [Fact]
    public void A_landscape_stage_draws_one_seed_then_speed_five_rooms_floor_and_fog_in_that_order()
    {
        Mission((MissionBackgroundType.Planet, "Background3D_2"));
        var controller = Controller();
        Build(controller);

        // The controller draws one seed for the landscape stage, and all further choices come from
        // the generator made with that seed.
        Assert.Single(_draws, d => d.StartsWith("seed.", StringComparison.Ordinal));
        var stage = _draws.Where(d => d.StartsWith("stage.", StringComparison.Ordinal)).Select(d => d.Split('=')[0]).ToList();
        // Reordering these draws would change what an existing seed looks like. The upper bounds
        // fall from 10 to 6 because five different rooms are taken from a set of ten. The bound of
        // 1 is the floor choice from a single entry, and the last two draws are the fog distances.
        Assert.Equal(new[]
        {
            "stage.NextDouble()",
            "stage.Next(0,10)", "stage.Next(0,9)", "stage.Next(0,8)", "stage.Next(0,7)", "stage.Next(0,6)",
            "stage.Next(0,1)",
            "stage.NextDouble()", "stage.NextDouble()",
        }, stage);
        // All ten rooms exist from the start, but five are active; the idle ones are the stock for
        // recycling.
        Assert.Equal(10, controller.InstantiatedRooms.Count);
        Assert.Equal(5, controller.InstantiatedRooms.Count(r => r.Owner.ActiveSelf));
        Assert.InRange(RenderSettings.FogStartDistance, 12f, 15f);
        Assert.InRange(RenderSettings.FogEndDistance, 18f, 20f);
        Assert.Equal(_missions.SelectedMission!.Planet!.PlanetColor, RenderSettings.FogColor);

        // The first room lies at the playfield's bottom edge; the rest stack up by their length.
        var active = controller.InstantiatedRooms.Where(r => r.Owner.ActiveSelf).Select(r => r.Transform.Position.Y).OrderBy(y => y).ToList();
        Assert.Equal(-7.6f, active[0], 3);
        // Five stacked rooms have four gaps between the lowest and the highest position.
        Assert.Equal(4 * BackgroundContent.RoomLength, active[^1] - active[0], 3);

        // A recycled room is one more pick from the five left.
        _draws.Clear();
        var lowest = controller.InstantiatedRooms.Where(r => r.Owner.ActiveSelf).OrderBy(r => r.Transform.Position.Y).First();
        controller.RemoveRoom(lowest);
        // The upper bound is exclusive, so 6 allows six results, one more than the five rooms that
        // were idle before the call.
        Assert.Equal(new[] { "stage.Next(0,6)" }, _draws.Select(d => d.Split('=')[0]));
        Assert.Equal(5, controller.InstantiatedRooms.Count(r => r.Owner.ActiveSelf));
    }

    [Fact]
    public void Two_plays_of_one_seed_draw_the_same_speed_fog_and_rooms()
    {
        Mission((MissionBackgroundType.Planet, "Background3D_1"), (MissionBackgroundType.Space, "Space1"), (MissionBackgroundType.Planet, "Background3D_3"));
        var runs = new List<List<string>>();
        for (var play = 0; play < 2; play++)
        {
            // The list is cleared for each play and copied at its end; storing the list itself
            // would make both runs the same object and the comparison meaningless.
            _draws.Clear();
            var controller = Controller();
            Build(controller);
            NextStage(controller);
            NextStage(controller);
            runs.Add(new List<string>(_draws));
            // The first controller is destroyed and a frame is run so that its pieces are gone
            // before the second play builds its own.
            controller.Owner.Destroy();
            _host.RunFrames(1);
        }
        Assert.Equal(runs[0], runs[1]);
        // Space stages draw nothing: one seed per landscape stage.
        Assert.Equal(2, runs[0].Count(d => d.StartsWith("seed.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The square screen of 1000 by 1000 is the limit case and counts as wide. The two portrait
    /// sizes share the ratio 9 to 16, so the result depends on the shape and not on the resolution.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 0)]
    [InlineData(1080f, 1920f, 0)]
    [InlineData(1000f, 1000f, 3)]
    [InlineData(1920f, 1080f, 3)]
    public void Only_screens_at_least_as_wide_as_high_get_three_border_pieces_a_side(float width, float height, int perSide)
    {
        Mission((MissionBackgroundType.Planet, "Background3D_1"));
        var controller = Controller(new Vector2(width, height));
        Build(controller);
        Assert.Equal(perSide, controller.LeftBorders.Count);
        Assert.Equal(perSide, controller.RightBorders.Count);
        if (perSide == 0) return;
        // The pieces of a side lie 5.5 units apart, starting at 0. The values are rounded because
        // they are compared exactly.
        Assert.Equal(new[] { 0f, 5.5f, 11f }, controller.LeftBorders.Select(b => (float)Math.Round(b.Transform.Position.Y, 3)));
        Assert.Equal(new[] { 0f, 5.5f, 11f }, controller.RightBorders.Select(b => (float)Math.Round(b.Transform.Position.Y, 3)));
    }

    [Fact]
    public void A_missing_or_too_small_set_logs_an_error_shows_the_first_space_background_and_still_draws_its_seed()
    {
        // Tiny has two rooms, fewer than the five that are active at once, so it is found but
        // cannot be used. NoSuchSet covers the other path, where the lookup itself fails.
        _config.MissionsConfigData.Backgrounds3D.Add(new BackgroundSet3DConfigData("Tiny", ["LS1_TS1", "LS1_TS2"], ["LS1_Floor"], "LS1_BL1", "LS1_BR1", new Vellmar.Structures.FloatRange(1f, 1f)));
        Mission((MissionBackgroundType.Planet, "NoSuchSet"), (MissionBackgroundType.Planet, "Tiny"));
        var controller = Controller();
        Build(controller);
        Assert.Contains("Couldn't find Background3D with id NoSuchSet. Loading Space instead.", _host.LogMessages(LogType.Error));
        Assert.Equal("Space", controller.StaticObject!.Name);
        NextStage(controller);
        Assert.Contains(_host.LogMessages(LogType.Error), m => m.StartsWith("Background3D Tiny needs at least 5 rooms", StringComparison.Ordinal));
        Assert.Equal("Space", controller.StaticObject!.Name);
        Assert.Empty(controller.InstantiatedRooms);
        // Each failed landscape stage still takes its seed, two in all. Skipping the draw would
        // shift the seeds of later stages and change how they look.
        Assert.Equal(2, _draws.Count(d => d.StartsWith("seed.", StringComparison.Ordinal)));
        // The planet's fog colour is applied even though the space fallback is shown.
        Assert.Equal(_missions.SelectedMission!.Planet!.PlanetColor, RenderSettings.FogColor);
    }

    [Fact]
    public void Forbidden_kinds_are_replaced_by_the_missions_own_redraw_and_space_is_never_replaced()
    {
        var mission = Mission((MissionBackgroundType.Planet, "Background3D_1"), (MissionBackgroundType.Space, "Space2"), (MissionBackgroundType.Planet, "Background3D_2"));
        var controller = Controller(settings: (true, false));
        // Uses the same two flags as the controller's settings. The redraw has to give the same
        // answer on every call with them, because both the first and the third stage are compared
        // with this one result.
        var expected = mission.ReevaluateBackground(true, false);
        var shown = new List<string?>();
        Build(controller);
        shown.Add(controller.StaticObject?.Name ?? "rooms");
        NextStage(controller);
        shown.Add(controller.StaticObject?.Name ?? "rooms");
        NextStage(controller);
        shown.Add(controller.StaticObject?.Name ?? "rooms");
        Assert.Equal(shown[0], shown[2]);
        // The stage in the middle was a space stage from the start and must keep its own
        // identifier, not take the redrawn one.
        Assert.Equal("Space2", shown[1]);
        Assert.NotEqual(MissionBackgroundType.Planet, expected.Type);
        Assert.Equal(expected.Id, shown[0]);
    }

    [Fact]
    public void Each_build_tears_down_and_waits_two_frames_so_old_and_new_pieces_never_coexist()
    {
        Mission((MissionBackgroundType.Planet, "Background3D_1"), (MissionBackgroundType.Space_Planet, "2Planets"));
        var controller = Controller();
        Build(controller);
        // The owners are copied to a list now, because the controller's room collection changes
        // during the rebuild.
        var old = controller.InstantiatedRooms.Select(r => r.Owner).ToList();
        var next = controller.TransitionControllerOnTransitionIsOpaque(this, EventArgs.Empty);
        // One frame is enough for the old rooms to be destroyed, but the new object must not exist
        // yet. Building in that same frame would let old and new pieces overlap.
        _host.RunFrames(1);
        Assert.All(old, o => Assert.False(o.IsAlive()));
        Assert.Null(controller.StaticObject);
        _host.RunUntilDone(next);
        Assert.Equal("2Planets", controller.StaticObject!.Name);
        // A space stage sets its own fixed fog distances, so nothing of the previous landscape's
        // fog range remains.
        Assert.Equal((ScrollController.SpaceFogStart, ScrollController.SpaceFogEnd), (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
    }

    [Fact]
    public void A_piece_below_the_outfield_by_more_than_its_offset_is_moved_on_top_in_the_same_frame()
    {
        var previous = ScrollableObject.OutfieldBottom;
        ScrollableObject.OutfieldBottom = () => -10f;
        try
        {
            var piece = _scene.CreateObject("Piece").Add<ScrollableObject>(p => p.CombineStatic = false);
            piece.Initialize(60f);
            var moved = 0;
            piece.OnGoingOutOfBounds += p =>
            {
                moved++;
                p.Transform.Position += new Vector3(0f, 27.5f, 0f);
            };
            // At -14 the piece is already below the limit of -10, yet the first frame reports
            // nothing, since the piece may go below the limit by its own offset first. It scrolls
            // on and crosses that second limit in the next frame.
            piece.Transform.Position = new Vector3(0f, -14f, 0f);
            _host.RunFrames(1);
            Assert.Equal(0, moved);
            _host.RunFrames(1);
            Assert.Equal(1, moved);
            // The handler lifts the piece by 27.5, so ending above 10 means that it was reported
            // before it had sunk below -17.5.
            Assert.True(piece.Transform.Position.Y > 10f);
        }
        finally
        {
            ScrollableObject.OutfieldBottom = previous;
        }
    }

    [Fact]
    public void A_piece_moved_up_too_little_is_reported_again_in_the_next_frame_not_twice_in_one()
    {
        var previous = ScrollableObject.OutfieldBottom;
        ScrollableObject.OutfieldBottom = () => -10f;
        try
        {
            var piece = _scene.CreateObject("Piece").Add<ScrollableObject>(p => p.CombineStatic = false);
            // With a speed of zero the handler alone moves the piece, which keeps the count of
            // reports independent of scrolling.
            piece.Initialize(0f);
            var reports = 0;
            piece.OnGoingOutOfBounds += p =>
            {
                reports++;
                p.Transform.Position += new Vector3(0f, 1f, 0f);
            };
            // From -40 the handler lifts the piece by 1 per report, to -39 and then -38. Both are
            // still far below -10, so a loop that repeated until the piece was back in view would
            // report many times in one frame.
            piece.Transform.Position = new Vector3(0f, -40f, 0f);
            _host.RunFrames(1);
            Assert.Equal(1, reports);
            _host.RunFrames(1);
            Assert.Equal(2, reports);
        }
        finally
        {
            ScrollableObject.OutfieldBottom = previous;
        }
    }
}
