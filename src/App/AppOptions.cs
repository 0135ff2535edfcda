using System.Globalization;
using Zephrane.Engine;

namespace Zephrane.App;

/// <summary>The developer flags of the executable.</summary>
internal sealed class AppOptions
{
    public const string Usage =
        "Usage: zephrane [--headless] [--frames N] [--screenshot FILE] [--scene NAME]\n" +
        "                [--input SCRIPT] [--list-scenes] [--check-screenshot FILE] [--write-config FILE]\n" +
        "                [--unpaced] [--fps] [--throw-after N] [--upload-config] [--help]\n" +
        "                [--mission boss1|boss2|boss3|background|waves|crowd[:BACKGROUND_ID]] [--mission-seed N]\n" +
        "                [--ads ok|nofill|fail|none] [--games-service ok|fail] [--cheats] [--tutorial-step NAME|NUMBER]\n" +
        "                [--window-stats TEXT]\n" +
        "  --headless              run without a window (1/60 s frames, paced to real time)\n" +
        "  --unpaced               with --headless: run the frames as fast as possible\n" +
        "  --frames N              exit after N frames\n" +
        "  --screenshot FILE       with --frames: write the last frame as a PNG\n" +
        "  --scene NAME            start in the named scene instead of the first one\n" +
        "  --input SCRIPT          scripted input, \"FRAME:tap X,Y; FRAME:key NAME; FRAME:drag X1,Y1,X2,Y2,FRAMES; FRAME:type TEXT\"\n" +
        "                          (logical 540x960 pixels, the first frame is 1); @FILE reads one entry per line, # comments\n" +
        "                          also FRAME:hold KEY,FRAMES; FRAME:wait TEXT; FRAME:shot FILE (writes that frame as a PNG)\n" +
        "  --list-scenes           print the registered scene names and exit\n" +
        "  --check-screenshot FILE exit 0 when the PNG holds more than one colour, 1 when it is blank\n" +
        "  --write-config FILE     write the packaged configuration document (built-in tree + authored part) and exit\n" +
        "  --upload-config         upload the packaged configuration to the publisher's service under the app's version\n" +
        "  --fps                   show the frames-per-second overlay and the version\n" +
        "  --throw-after N         raise one exception at frame N (error overlay and report)\n" +
        "  --mission KIND[:BG]     after start-up play a developer mission (boss1, boss2, boss3, background, waves, crowd) instead of the menu\n" +
        "  --mission-seed N        after start-up play the HUNT MEDIUM MEDIUM mission of seed N on the current planet\n" +
        "  --ads MODE              the desktop ad: ok (loads, rewards), nofill (shows fail with No fill), fail (loads fail), none (never loads)\n" +
        "  --games-service MODE    the desktop games service: ok (sign-in succeeds) or fail (sign-in is refused)\n" +
        "  --tutorial-step STEP    start the tutorial at this step (name or number; Completed skips it); --mission and\n" +
        "                          --mission-seed imply Completed\n" +
        "  --cheats                the developer cheat panel in the menu and a destroy-all button in missions\n" +
        "  --window-stats TEXT     in the window: from the first log line containing TEXT, 120 frames of warm-up, then\n" +
        "                          1,200 measured frames (fixed 1/60 s steps, unpaced); prints draw calls, texture uploads,\n" +
        "                          the share of frames within 1/60 s and update and draw time per frame, and exits\n" +
        "  --help                  print this help and exit";

    public bool Headless { get; private set; }
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>Scripted input played into the engine from the first frame on.</summary>
    public InputScript? Input { get; private set; }
    public bool ListScenes { get; private set; }
    public string? CheckScreenshot { get; private set; }
    public string? WriteConfig { get; private set; }
    public bool Help { get; private set; }
    public bool Unpaced { get; private set; }
    public bool UploadConfig { get; private set; }
    public bool Fps { get; private set; }
    public int ThrowAfter { get; private set; }
    public string? Mission { get; private set; }
    public int? MissionSeed { get; private set; }
    /// <summary>The tutorial step to start at; a developer mission implies <c>Completed</c> unless this is given.</summary>
    public Drom.Tutorial.TutorialStep? TutorialStep { get; private set; }
    public Drom.Ads.DesktopAdMode Ads { get; private set; } = Drom.Ads.DesktopAdMode.Ok;

    public Drom.Social.DesktopGamesServiceMode GamesService { get; private set; } = Drom.Social.DesktopGamesServiceMode.Ok;
    public bool Cheats { get; private set; }
    /// <summary>The log text that starts the window's frame measurement.</summary>
    public string? WindowStats { get; private set; }

    /// <summary>Parses the flags; on a mistake returns null and the reason in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new AppOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--list-scenes":
                    options.ListScenes = true;
                    break;
                case "--fps":
                    options.Fps = true;
                    break;
                case "--throw-after":
                    if (!TryValue(args, ref i, arg, out var throwAfter, out error)) return null;
                    if (!int.TryParse(throwAfter, NumberStyles.None, CultureInfo.InvariantCulture, out var t) || t <= 0)
                    {
                        error = "--throw-after needs a positive whole number, not '" + throwAfter + "'.";
                        return null;
                    }
                    options.ThrowAfter = t;
                    break;
                case "--help" or "-h":
                    options.Help = true;
                    break;
                case "--unpaced":
                    options.Unpaced = true;
                    break;
                case "--cheats":
                    options.Cheats = true;
                    break;
                case "--upload-config":
                    options.UploadConfig = true;
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, arg, out var frames, out error)) return null;
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number, not '" + frames + "'.";
                        return null;
                    }
                    options.Frames = n;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, arg, out var shot, out error)) return null;
                    options.Screenshot = shot;
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, arg, out var scene, out error)) return null;
                    options.Scene = scene;
                    break;
                case "--input":
                    if (!TryValue(args, ref i, arg, out var script, out error)) return null;
                    string? scriptError;
                    if (script.StartsWith('@'))
                    {
                        var path = script[1..];
                        string text;
                        try
                        {
                            text = File.ReadAllText(path);
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                        {
                            error = "--input: cannot read '" + path + "': " + e.Message;
                            return null;
                        }
                        options.Input = InputScript.ParseLines(text, out scriptError);
                    }
                    else
                    {
                        options.Input = InputScript.Parse(script, out scriptError);
                    }
                    if (options.Input is null)
                    {
                        error = "--input: " + scriptError;
                        return null;
                    }
                    break;
                case "--mission":
                    if (!TryValue(args, ref i, arg, out var mission, out error)) return null;
                    if (!Drom.Main.DeveloperMissionStart.IsValid(mission))
                    {
                        error = "--mission needs boss1, boss2, boss3, background, waves or crowd, optionally followed by :BACKGROUND_ID, not '" + mission + "'.";
                        return null;
                    }
                    options.Mission = mission;
                    break;
                case "--mission-seed":
                    if (!TryValue(args, ref i, arg, out var seedText, out error)) return null;
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--mission-seed needs a whole number, not '" + seedText + "'.";
                        return null;
                    }
                    options.MissionSeed = seed;
                    break;
                case "--tutorial-step":
                    if (!TryValue(args, ref i, arg, out var stepText, out error)) return null;
                    if (!Drom.Tutorial.TutorialStepExtensions.TryParse(stepText, out var step))
                    {
                        error = "--tutorial-step needs a step name (None, Start, ..., Completed) or its number, not '" + stepText + "'.";
                        return null;
                    }
                    options.TutorialStep = step;
                    break;
                case "--ads":
                    if (!TryValue(args, ref i, arg, out var ads, out error)) return null;
                    Drom.Ads.DesktopAdMode? mode = ads switch
                    {
                        "ok" => Drom.Ads.DesktopAdMode.Ok,
                        "nofill" => Drom.Ads.DesktopAdMode.NoFill,
                        "fail" => Drom.Ads.DesktopAdMode.Fail,
                        "none" => Drom.Ads.DesktopAdMode.None,
                        _ => null,
                    };
                    if (mode is null)
                    {
                        error = "--ads needs ok, nofill, fail or none, not '" + ads + "'.";
                        return null;
                    }
                    options.Ads = mode.Value;
                    break;
                case "--games-service":
                    if (!TryValue(args, ref i, arg, out var games, out error)) return null;
                    Drom.Social.DesktopGamesServiceMode? gamesMode = games switch
                    {
                        "ok" => Drom.Social.DesktopGamesServiceMode.Ok,
                        "fail" => Drom.Social.DesktopGamesServiceMode.Fail,
                        _ => null,
                    };
                    if (gamesMode is null)
                    {
                        error = "--games-service needs ok or fail, not '" + games + "'.";
                        return null;
                    }
                    options.GamesService = gamesMode.Value;
                    break;
                case "--window-stats":
                    if (!TryValue(args, ref i, arg, out var statsText, out error)) return null;
                    options.WindowStats = statsText;
                    break;
                case "--check-screenshot":
                    if (!TryValue(args, ref i, arg, out var check, out error)) return null;
                    options.CheckScreenshot = check;
                    break;
                case "--write-config":
                    if (!TryValue(args, ref i, arg, out var config, out error)) return null;
                    options.WriteConfig = config;
                    break;
                default:
                    error = "Unknown argument '" + arg + "'.";
                    return null;
            }
        }
        if (options.Screenshot is not null && options.Frames == 0)
        {
            error = "--screenshot needs --frames N (the last frame is written).";
            return null;
        }
        if (options.Mission is not null && options.MissionSeed is not null)
        {
            error = "--mission and --mission-seed each choose the mission; give one of them.";
            return null;
        }
        // A developer mission plays instead of the menu, which a new profile's tutorial would take over.
        if ((options.Mission is not null || options.MissionSeed is not null) && options.TutorialStep is null)
            options.TutorialStep = Drom.Tutorial.TutorialStep.Completed;
        if (options.Unpaced && !options.Headless)
        {
            error = "--unpaced only applies to --headless runs; the window keeps to its frame rate.";
            return null;
        }
        if (options.WindowStats is not null && options.Headless)
        {
            error = "--window-stats measures the window; it cannot be used with --headless.";
            return null;
        }
        if (options.Screenshot is not null && options.Headless)
        {
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return null;
        }
        return options;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, string flag, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            error = flag + " needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }
}
