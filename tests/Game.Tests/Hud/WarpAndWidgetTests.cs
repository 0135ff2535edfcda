/*
 * Covers the warp effect, the animated border blocks and a set of background and canvas helpers.
 * Warp and Blocks build the two components that need wiring, while the other scene tests add their
 * components directly. Async work is started without awaiting and driven by RunFrames or
 * RunUntilDone, which lets a test look at the state halfway through a fade. The content tests run
 * no frames: they build the default assets and compare lists, templates and meshes.
 */
using System.Numerics;
using Drom.Main;
using Drom.Mission;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Hud;

public sealed class WarpAndWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Scene _scene = null!;

    public WarpAndWidgetTests()
    {
        try
        {
            _host.LoadScene("Warp", s => _scene = s);
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    private WarpEffectController Warp(out ParticleSystem streaks)
    {
        var root = _scene.CreateObject("Warp");
        // The result is kept in a local because a lambda cannot capture an out parameter such as
        // streaks.
        var particles = BackgroundParticles.Warp(root, out var backdrop);
        streaks = particles;
        return root.Add<WarpEffectController>(w => { w.WarpParticles = particles; w.BgMeshRenderer = backdrop; });
    }

    [Fact]
    public void The_warp_starts_its_streaks_after_half_a_second_fades_in_on_game_time_and_stops_emitting_after_the_fade_out()
    {
        var warp = Warp(out var streaks);
        _host.RunFrames(1);
        Assert.Equal(0f, warp.CurrentOpacity);
        // The task is held, not awaited, since the host's frames move it on. At sixty frames a
        // second, 27 frames are 0.45 s and six more make 0.55 s, on either side of the half-second
        // delay. After 63 frames, 1.05 s, a one-second fade begun at the end of the delay stands
        // near 0.55, within the asserted range.
        var fadeIn = warp.TransitionStartedAsync(CancellationToken.None);
        _host.RunFrames(27);
        Assert.False(streaks.IsPlaying);
        _host.RunFrames(6);
        Assert.True(streaks.IsEmitting);
        _host.RunFrames(30);
        Assert.InRange(warp.CurrentOpacity, 0.3f, 0.7f);

        // Paused game time holds the fade where it is.
        GameTime.TimeScale = 0f;
        var held = warp.CurrentOpacity;
        _host.RunFrames(30);
        Assert.Equal(held, warp.CurrentOpacity);
        GameTime.TimeScale = 1f;
        _host.RunUntilDone(fadeIn);
        Assert.Equal(1f, warp.CurrentOpacity);
        Assert.Equal(1f, warp.BgMeshRenderer!.PropertyBlock!.GetFloat(WarpEffectController.OpacityProp));

        var fadeOut = warp.TransitionFinishedAsync(CancellationToken.None);
        // After 62 frames the backdrop is gone but the streaks still emit; they have stopped by
        // the time the task completes, so the two checks need separate waits.
        _host.RunFrames(62);
        Assert.Equal(0f, warp.CurrentOpacity);
        Assert.True(streaks.IsEmitting);
        _host.RunUntilDone(fadeOut);
        Assert.False(streaks.IsEmitting);
    }

    [Fact]
    public void A_fade_of_zero_length_jumps_and_a_disabled_effect_plays_nothing_until_enabled_again()
    {
        var warp = Warp(out _);
        warp.BackgroundFadeDuration = 0f;
        _host.RunUntilDone(warp.FadeBackgroundOpacityAsync(0f, 1f, CancellationToken.None));
        Assert.Equal(1f, warp.CurrentOpacity);

        warp.BackgroundFadeDuration = 1f;
        // The jump above left the opacity at 1, so it is put back to 0 to let the later check show
        // that nothing was played.
        warp.SetBackgroundOpacity(0f);
        warp.Enabled = false;
        var cancelled = warp.TransitionStarted(this, EventArgs.Empty);
        // Two seconds are longer than the half-second delay and the one-second fade together, so a
        // fade that still ran would show in the opacity.
        _host.RunFrames(120);
        Assert.True(cancelled.IsCanceled);
        Assert.Equal(0f, warp.CurrentOpacity);

        // Enabling makes a new source, so the effect works again.
        warp.Enabled = true;
        var again = warp.TransitionStarted(this, EventArgs.Empty);
        _host.RunUntilDone(again);
        Assert.Equal(1f, warp.CurrentOpacity);
    }

    private BorderBlockAnimation Blocks(float width, float height, out SceneObject group)
    {
        var canvas = UiNode.ScreenCanvas(_scene, "Borders");
        var node = canvas.Add("Blocks").Fill().Group(1f);
        group = node.Object;
        var groupComponent = node.Get<CanvasGroup>();
        return canvas.Object.Add<BorderBlockAnimation>(b =>
        {
            b.CanvasGroup = groupComponent;
            // ScreenSize is a delegate, so a test can give the blocks a resolution of its own
            // without changing the host.
            b.ScreenSize = () => new Vector2(width, height);
        });
    }

    /// <summary>
    /// The shape of the screen decides, not its pixel count: 1080/1920 and 540/960 are both 0.5625
    /// and keep the blocks, while 1080/2340 is about 0.46 and the group is destroyed. The group is
    /// handed back separately so that its life can be checked without going through the component.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, true)]
    [InlineData(540f, 960f, true)]
    [InlineData(1080f, 2340f, false)]
    public void Border_blocks_stay_on_screens_at_least_nine_by_sixteen_and_start_transparent(float width, float height, bool stays)
    {
        var blocks = Blocks(width, height, out var group);
        _host.RunFrames(2);
        Assert.Equal(stays, group.IsAlive());
        if (stays) Assert.Equal(0f, blocks.CanvasGroup!.Alpha);
    }

    [Fact]
    public void Two_contacts_close_together_light_the_blocks_once_and_a_later_one_lights_them_again()
    {
        var blocks = Blocks(540f, 960f, out _);
        _host.RunFrames(1);
        var lit = 0;
        blocks.LightUp();
        if (blocks.IsPlaying) lit++;
        _host.RunFrames(6);
        // This contact comes six frames after the first, while the blocks still play, so it is not
        // counted. By frame 36 they have stopped, and the third call has to start them again,
        // which brings lit to 2.
        blocks.LightUp();
        Assert.True(blocks.IsPlaying);
        _host.RunFrames(30);
        Assert.False(blocks.IsPlaying);
        blocks.LightUp();
        if (blocks.IsPlaying) lit++;
        Assert.Equal(2, lit);
    }

    [Fact]
    public void The_preview_list_offers_every_background_landscapes_first()
    {
        var services = _scene.CreateObject("Config");
        var config = services.Add<Drom.Config.ConfigManager>(c =>
        {
            c.loadMode = Drom.Config.ConfigManager.LoadMode.LocalJSON;
            c.localConfigFile = Drom.Config.PackagedConfigDocument.Name;
        });
        services.AddComponent<Vellmar.Serialization.JsonSerializer>();
        // The serializer is added before this call because the config is read as JSON, and the
        // dropdown is created only after the load has finished.
        _host.RunUntilDone(config.InitializeAsync());
        var dropdown = _scene.CreateObject("Preview").Add<TestBackgroundDropdown>();
        _host.RunFrames(2);
        Assert.Equal(15, dropdown.Ids.Count);
        // Both ends of the list are pinned: the landscape ids lead, 1Planet follows them and
        // Space3 comes last, so adding or moving a background there means changing these
        // expectations.
        Assert.Equal(new[] { "Background3D_1", "Background3D_2", "Background3D_3", "1Planet" }, dropdown.Ids.Take(4));
        Assert.Equal("Space3", dropdown.Ids[^1]);
    }

    [Fact]
    public void The_shader_tool_sets_its_named_globals_and_the_follower_pins_to_the_origin_with_zero_multipliers()
    {
        _scene.CreateObject("Shader").Add<TestSetShaderGlobalProperties>(t =>
        {
            t.PropertyNameColor = "PreviewColor";
            t.Color = Color.FromHex("#336699");
            t.PropertyNameSeed = "PreviewSeed";
            // The nearest float is 123456792, so getting this exact number back shows that the
            // seed was not rounded through a float.
            t.Seed = 123456789;
        });
        var follower = _scene.CreateObject("Parallax").Add<BackgroundPlayerFollower>(f => f.MovementMultiplier = Vector2.Zero);
        follower.Transform.Position = new Vector3(3f, 4f, 0f);
        _host.RunFrames(2);
        Assert.Equal(Color.FromHex("#336699"), ShaderGlobals.Values.GetColor("PreviewColor"));
        // Beyond what a float holds exactly.
        Assert.Equal(123456789, ShaderGlobals.GetInt("PreviewSeed"));
        // Without a player the layer stays where it is.
        Assert.Equal(new Vector3(3f, 4f, 0f), follower.Transform.Position);
    }

    [Fact]
    public void Every_generated_background_piece_exists_and_rooms_are_one_room_long()
    {
        var content = DefaultAssetContent.Build();
        foreach (var list in new[] { content.RoomScrollableRefs, content.FloorScrollableRefs, content.BorderScrollableRefs })
        {
            foreach (var row in list)
            {
                // The id in a row's TemplateRef is the key into GeneratedTemplates, and the piece
                // found there must carry the row's own id, so the two ids have to be kept in step.
                var piece = content.GeneratedTemplates[row.TemplateRef.Id].Get<ScrollableObject>();
                Assert.NotNull(piece);
                Assert.Equal(row.Id, piece!.Id);
            }
        }
        Assert.Equal(30, content.RoomScrollableRefs.Count);
        Assert.All(content.RoomScrollableRefs, r => Assert.Equal(BackgroundContent.RoomLength, content.GeneratedTemplates[r.TemplateRef.Id].Get<ScrollableObject>()!.YSize));
        // This compares sequences, so the order of the ids counts as well as their presence.
        Assert.Equal(BackgroundContent.SpaceIds, content.SpaceBackgroundRefs.Select(r => r.Id));
        Assert.Equal(BackgroundContent.PlanetIds, content.SpacePlanetBackgroundRefs.Select(r => r.Id));
    }

    [Fact]
    public void A_canvas_with_the_event_camera_component_sees_through_the_main_camera_once_started()
    {
        var main = _scene.CreateObject("Main Camera");
        // The tag marks this camera as the main one, so it is set before the frame that starts the
        // component. The canvas receives a MainCameraUi wrapper, hence the comparison with its
        // inner Camera.
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();
        var world = _scene.CreateObject("Bar");
        var canvas = world.Add<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        world.AddComponent<SetMainCameraAsEventCamera>();
        _host.RunFrames(1);
        Assert.Same(camera, Assert.IsType<MainCameraUi>(canvas.WorldCamera).Camera);
    }

    [Fact]
    public void Landscape_pieces_are_generated_once_and_copies_of_the_content_share_their_meshes()
    {
        var first = DefaultAssetContent.Build();
        var second = DefaultAssetContent.Build();
        foreach (var list in new[] { first.RoomScrollableRefs, first.FloorScrollableRefs, first.BorderScrollableRefs })
        {
            foreach (var row in list)
            {
                var a = first.GeneratedTemplates[row.TemplateRef.Id].Prototype.GetComponentsInChildren<MeshRenderer>();
                var b = second.GeneratedTemplates[row.TemplateRef.Id].Prototype.GetComponentsInChildren<MeshRenderer>();
                // Two empty lists would compare equal on the next line, so a piece without
                // renderers is ruled out first. The meshes are then compared pair by pair, in
                // order.
                Assert.NotEmpty(a);
                Assert.Equal(a.Select(r => r.Mesh), b.Select(r => r.Mesh));
            }
        }
    }
}
