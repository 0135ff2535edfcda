using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// The window host: a resizable portrait window showing the 540x960 logical screen letterboxed. Each
/// frame it feeds the measured frame time to the engine, draws its layers (in <see cref="IRaylibLayer.Order"/>)
/// into a render target sized to the fitted scale, blits it centred, and ends the engine's frame.
/// Closing the window quits the engine; Escape does not close it. Audio is not touched here.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const string NoDisplayMessage = "No display found: set DISPLAY or use --headless.";

    private readonly List<IRaylibLayer> _layers = new();
    private readonly RaylibFrame _frame;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _open;
    private int _appliedFrameRate = int.MinValue;
    private bool _seenFocus;
    private volatile bool _quitRequested;

    public RaylibHost(Action<SceneRegistry>? registerScenes = null)
    {
        Engine = new GameEngine();
        // Frame pacing reads real time inside a frame, so it must be the wall clock, not the frame sum.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Engine.Time.RealTimeSource = () => clock.Elapsed.TotalSeconds;
        registerScenes?.Invoke(Engine.SceneRegistry);
        _frame = new RaylibFrame { Engine = Engine };
        Textures = new TextureCache();
        Fonts = new FontCache();
        Screen = new ScreenLayer(Textures, Fonts);
        AddLayer(Screen);
        World = new WorldLayer(Textures);
        AddLayer(World);
        Textures.Uploaded += image => Stats?.NoteUpload(image);
        _warmUp = new TextureWarmUp(Textures, World);
    }

    private readonly TextureWarmUp _warmUp;

    /// <summary>The layer drawing the 3D world.</summary>
    public WorldLayer World { get; }

    /// <summary>When set, <see cref="Run"/> measures frames into it and stops once it is done.</summary>
    public WindowStats? Stats { get; set; }

    /// <summary>Asked once a frame, after the update: a file to write this frame's picture to, or null.</summary>
    public Func<string?>? ShotRequest { get; set; }

    public GameEngine Engine { get; }

    public TextureCache Textures { get; }

    public FontCache Fonts { get; }

    /// <summary>The layer drawing the screen-space shapes, sprites and texts.</summary>
    public ScreenLayer Screen { get; }

    public IReadOnlyList<IRaylibLayer> Layers => _layers;

    public string Title { get; set; } = "Zephrane";

    /// <summary>Colour of the bars around the logical screen when the window's aspect differs.</summary>
    public Color LetterboxColor { get; set; } = Color.Black;

    /// <summary>Colour the render target is cleared to before the layers draw.</summary>
    public Color ClearColor { get; set; } = new(0.02f, 0.02f, 0.05f);

    public bool IsOpen => _open;

    /// <summary>Frames run so far by <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Raised once the window and its GL context exist, before the first frame.</summary>
    public event Action? Opened;

    /// <summary>Raised before the window closes, while the GL context still exists.</summary>
    public event Action? Closing;

    /// <summary>Whether a window can open: on Linux and BSD an X11 or Wayland display must be set (opening without one crashes the process).</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public void AddLayer(IRaylibLayer layer)
    {
        if (_layers.Contains(layer)) return;
        // Stable insert: equal orders draw in the order they were added.
        var index = _layers.Count;
        while (index > 0 && _layers[index - 1].Order > layer.Order) index--;
        _layers.Insert(index, layer);
    }

    public void RemoveLayer(IRaylibLayer layer) => _layers.Remove(layer);

    /// <summary>Asks the loop to quit at the start of the next frame (thread-safe: signal handlers use it).</summary>
    public void RequestQuit() => _quitRequested = true;

    public void Open()
    {
        if (_open) return;
        if (!HasDisplay()) throw new InvalidOperationException(NoDisplayMessage);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        var width = (int)RaylibFrame.LogicalWidth;
        var height = (int)RaylibFrame.LogicalHeight;
        Rl.InitWindow(width, height, Title);
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        _open = true;
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(width / 4, height / 4);
        FitToMonitor(width, height);
        Opened?.Invoke();
    }

    /// <summary>
    /// Runs frames until the engine quits or the window closes, or for <paramref name="maxFrames"/> frames (0: no limit).
    /// With <paramref name="screenshotPath"/> the last frame is also written there as a PNG.
    /// Returns 0, or 1 when the screenshot could not be written.
    /// </summary>
    public int Run(string firstScene, int maxFrames = 0, string? screenshotPath = null)
    {
        Open();
        SceneManager.SceneLoaded += _warmUp.SceneLoaded;
        SceneManager.SceneUnloaded += _warmUp.SceneUnloaded;
        Engine.LoadFirstScene(firstScene);
        Stats?.WatchScenes();
        var result = 0;
        while (!Engine.HasQuit)
        {
            if (_quitRequested || Rl.WindowShouldClose())
            {
                Engine.Quit();
                break;
            }
            ApplyWindowState();
            var measured = Stats is { Started: true };
            ApplyFrameRate(measured);

            var start = Stopwatch.GetTimestamp();
            var calls = World.DrawCalls;
            var uploads = Textures.Uploads;
            var kept = World.KeptFrames;
            // raylib measures the previous frame (0 on the first one); a measurement steps a fixed 1/60 s.
            Engine.BeginFrame(measured ? (float)WindowStats.FrameBudget : Rl.GetFrameTime());
            if (Engine.HasQuit) break;

            var last = maxFrames > 0 && FramesRun + 1 >= maxFrames;
            var updated = Stopwatch.GetTimestamp();
            var shot = last ? screenshotPath : ShotRequest?.Invoke();
            DrawFrame(shot, ref result);
            var drawn = Stopwatch.GetTimestamp();
            Engine.EndFrame();
            Textures.EndFrame();
            FramesRun++;
            if (measured)
            {
                var end = Stopwatch.GetTimestamp();
                Stats!.Add(WindowStats.Seconds(start, updated) + WindowStats.Seconds(drawn, end), WindowStats.Seconds(updated, drawn),
                    WindowStats.Seconds(start, end), World.DrawCalls - calls, Textures.Uploads - uploads, World.KeptFrames != kept);
            }
            if (last || Stats is { Done: true })
            {
                Engine.Quit();
                break;
            }
        }
        return result;
    }

    private void DrawFrame(string? screenshotPath, ref int result)
    {
        var windowWidth = Rl.GetScreenWidth();
        var windowHeight = Rl.GetScreenHeight();
        var scale = MathF.Min(windowWidth / RaylibFrame.LogicalWidth, windowHeight / RaylibFrame.LogicalHeight);
        var targetWidth = Math.Max(1, (int)MathF.Round(RaylibFrame.LogicalWidth * scale));
        var targetHeight = Math.Max(1, (int)MathF.Round(RaylibFrame.LogicalHeight * scale));
        EnsureTarget(targetWidth, targetHeight);
        _frame.Scale = targetWidth / RaylibFrame.LogicalWidth;
        _frame.TargetWidth = targetWidth;
        _frame.TargetHeight = targetHeight;
        _frame.ClearColor = ClearColor;

        _warmUp.Run();
        for (var i = 0; i < _layers.Count; i++)
        {
            if (_layers[i] is not IRaylibOffscreenLayer offscreen) continue;
            try { offscreen.DrawOffscreen(_frame); }
            catch (Exception e) { Log.Exception(e); }
        }
        Rl.BeginTextureMode(_target);
        Rl.ClearBackground(ClearColor.ToRaylib());
        for (var i = 0; i < _layers.Count; i++)
        {
            try { _layers[i].Draw(_frame); }
            catch (Exception e) { Log.Exception(e); }
        }
        Rl.EndTextureMode();

        Rl.BeginDrawing();
        Rl.ClearBackground(LetterboxColor.ToRaylib());
        var x = (windowWidth - targetWidth) / 2;
        var y = (windowHeight - targetHeight) / 2;
        // Copy without blending: the target's alpha is not coverage, the picture is opaque.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(_target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), new Rectangle(x, y, targetWidth, targetHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (screenshotPath is not null && !WriteScreenshot(screenshotPath)) result = 1;
        Rl.EndDrawing();
    }

    /// <summary>Writes the window's back buffer (after drawing, before the swap) as a PNG.</summary>
    private static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = Rl.LoadImageFromScreen();
            try
            {
                if (!Rl.ExportImage(image, full))
                {
                    Log.Error("Could not write the screenshot '" + full + "'.");
                    return false;
                }
            }
            finally
            {
                Rl.UnloadImage(image);
            }
            Log.Info("Screenshot written: " + full);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) Rl.UnloadRenderTexture(_target);
        _target = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _hasTarget = true;
    }

    private void ApplyWindowState()
    {
        var focused = Rl.IsWindowFocused();
        // Some window managers (and none at all, under Xvfb) report no focus before the first map; only losses after a gain count.
        if (focused) _seenFocus = true;
        if (_seenFocus) Engine.SetFocus(focused);
        Engine.SetPaused(Rl.IsWindowMinimized());
    }

    private void ApplyFrameRate(bool unpaced)
    {
        // A measurement runs as fast as the machine draws, so the frame times show the headroom.
        var rate = unpaced ? int.MaxValue : Engine.Time.TargetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        if (unpaced)
        {
            Rl.SetTargetFPS(0);
            return;
        }
        if (rate <= 0)
        {
            var refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
            rate = refresh > 0 ? refresh : 60;
        }
        Rl.SetTargetFPS(rate);
    }

    private static void FitToMonitor(int width, int height)
    {
        var monitor = Rl.GetCurrentMonitor();
        var monitorWidth = Rl.GetMonitorWidth(monitor);
        var monitorHeight = Rl.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0) return;
        // Leave room for title bar and panels on short screens.
        var room = monitorHeight - 64;
        if (height <= room) return;
        var fit = room / (float)height;
        var w = (int)(width * fit);
        var h = (int)(height * fit);
        Rl.SetWindowSize(w, h);
        Rl.SetWindowPosition((monitorWidth - w) / 2, (monitorHeight - h) / 2);
    }

    public void Dispose()
    {
        if (!Engine.IsQuitting) Engine.Quit();
        if (_open)
        {
            Closing?.Invoke();
            foreach (var layer in _layers)
            {
                if (layer is IDisposable disposable)
                {
                    try { disposable.Dispose(); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
            Textures.Dispose();
            Fonts.Dispose();
            if (_hasTarget) Rl.UnloadRenderTexture(_target);
            Rl.CloseWindow();
            _open = false;
        }
        Engine.Dispose();
    }
}
