using System.Runtime.InteropServices;
using Drom.Scenes;
using Drom.Services;
using Zephrane.App;
using Zephrane.Engine;
using Zephrane.Engine.Raylib;
using Zephrane.Engine.Raylib.Ui;
using Drom.Content;
using Zephrane.Engine.Audio;
using Zephrane.Engine.Raylib.Audio;

var options = AppOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return 64;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

if (options.CheckScreenshot is { } checkPath)
{
    var found = ScreenshotCheck.Inspect(checkPath);
    if (found is not { } info)
    {
        Console.Error.WriteLine("Cannot read the image '" + checkPath + "'.");
        return 3;
    }
    Console.WriteLine($"{checkPath}: {info.Width}x{info.Height}, {info.Colours} colours");
    if (info.Colours > 1) return 0;
    Console.Error.WriteLine("The image is blank (a single colour).");
    return 1;
}

if (options.WriteConfig is { } configPath)
{
    File.WriteAllText(configPath, Drom.Config.PackagedConfigDocument.BuildFromShippedAuthored(Drom.Config.ConfigData.GetDefault()));
    Console.WriteLine("Wrote " + configPath);
    return 0;
}
Drom.Debugging.DeveloperOptions.ShowFps = options.Fps;
Drom.Debugging.DeveloperOptions.ThrowAfterFrames = options.ThrowAfter;
Drom.Debugging.DeveloperOptions.Mission = options.Mission;
Drom.Debugging.DeveloperOptions.MissionSeed = options.MissionSeed;
Drom.Debugging.DeveloperOptions.TutorialStep = options.TutorialStep;
Drom.Debugging.DeveloperOptions.Cheats = options.Cheats;
Drom.Ads.DesktopRewardedVideo.CurrentMode = options.Ads;
Drom.Social.DesktopGamesService.CurrentMode = options.GamesService;

var registry = new SceneRegistry();
GameScenes.Register(registry);
if (options.ListScenes)
{
    for (var i = 0; i < registry.Count; i++) Console.WriteLine(registry.NameAt(i));
    return 0;
}

ScriptedInput.Script = options.Input;

var sceneName = options.Scene ?? GameScenes.First;
if (!registry.Contains(sceneName))
{
    Console.Error.WriteLine("No scene is registered as '" + sceneName + "'. Scenes: " + string.Join(", ", Enumerable.Range(0, registry.Count).Select(registry.NameAt)) + ".");
    return 64;
}

if (!options.Headless && !options.UploadConfig && !RaylibHost.HasDisplay())
{
    Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
    return 2;
}

Log.AddSink(new ConsoleLogSink());
FileLogSink? fileLog = null;
try
{
    fileLog = new FileLogSink(Path.Combine(AppPaths.DataFolder, "logs", "zephrane.log"));
    Log.AddSink(fileLog);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Log.Warning("The log file cannot be written: " + e.Message);
}

// Ctrl+C and SIGTERM quit through the engine, so quit hooks (saving) run.
var quit = new QuitSignal();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    quit.Request();
};
using var termination = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    quit.Request();
});

using var embeddedBackend = EmbeddedBackend.StartIfNeeded(DeploymentSettings.Current);

try
{
    if (options.UploadConfig) return ConfigUpload.Run();
    return options.Headless ? RunHeadless(sceneName, options.Frames, !options.Unpaced, quit) : RunWindow(sceneName, options, quit);
}
catch (Exception e)
{
    Log.Exception(e);
    return 1;
}
finally
{
    if (fileLog is not null)
    {
        Log.RemoveSink(fileLog);
        fileLog.Dispose();
    }
}

static int RunHeadless(string scene, int frames, bool paced, QuitSignal quit)
{
    using var host = new HeadlessHost(GameScenes.Register);
    // Real time, as the window would run: network replies and timeouts happen on the wall clock.
    if (paced) host.Pacer = new RealTimePacer(1.0 / 60.0);
    host.LoadFirstScene(scene);
    ScriptedInput.Install();
    for (var frame = 0; !host.Engine.HasQuit && (frames == 0 || frame < frames); frame++)
    {
        if (quit.IsRequested) break;
        host.RunFrame();
        // The host keeps a copy of the log for tests; an open-ended run must not pile it up.
        if (frame % 600 == 599) host.ClearLog();
    }
    host.Engine.Quit();
    return 0;
}

static int RunWindow(string scene, AppOptions options, QuitSignal quit)
{
    using var host = new RaylibHost(GameScenes.Register);
    host.AddLayer(new UiLayer(host.Engine, host.Textures, host.Fonts));
    // The one reader of the window's input; the UI reads it through the engine's input.
    RaylibInputFeeder.Install();
    var script = ScriptedInput.Install();
    if (script is not null) host.ShotRequest = () => script.PendingShot;
    InstallAudio(host);
    Platform.Clipboard = new RaylibClipboard();
    quit.Requested += host.RequestQuit;
    if (quit.IsRequested) host.RequestQuit();
    using var stats = options.WindowStats is { } startText ? new WindowStats(startText) : null;
    host.Stats = stats;
    var result = host.Run(scene, options.Frames, options.Screenshot);
    if (stats is null) return result;
    if (!stats.Done)
    {
        Console.Error.WriteLine("The measurement did not finish: " + (stats.Started ? "the run ended early." : "no log line contained '" + stats.StartText + "'."));
        return 1;
    }
    Console.WriteLine(stats.Report());
    return result;
}

// Sound through the sound card (silent when there is none); the music renders in the background meanwhile.
static void InstallAudio(RaylibHost host)
{
    var audio = AudioEventPlayer.Of(host.Engine);
    audio.UseBackend(new RaylibAudioBackend());
    DefaultSoundBank.RegisterAll(audio);
    audio.PrepareAllAsync().Forget();
    host.Closing += audio.Dispose;
}

/// <summary>The --input script, played into the running engine's input.</summary>
internal static class ScriptedInput
{
    public static InputScript? Script { get; set; }

    public static InputScriptPlayer? Install()
    {
        if (Script is null) return null;
        var player = new InputScriptPlayer(Script);
        Input.State.AddSource(player);
        return player;
    }
}

internal sealed class QuitSignal
{
    private volatile bool _requested;

    public event Action? Requested;

    public bool IsRequested => _requested;

    public void Request()
    {
        _requested = true;
        Requested?.Invoke();
    }
}
