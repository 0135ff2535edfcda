using Drom.Tutorial;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.Splash
{
    /// <summary>Plays the intro, then loads "Setup"; the button skips to the end of the intro.</summary>
    public sealed class Splashscreen : Behaviour
    {
        public Button? AbortButton { get; set; }
        public TimelinePlayer? PlayableDirector { get; set; }

        protected override void OnStart()
        {
            AbortButton?.OnClick.AddListener(Abort);
            PlaySplashscreen().Forget();
        }

        public async Task PlaySplashscreen()
        {
            var director = PlayableDirector;
            await Frames.WaitUntil(() => director is null || !director.IsPlaying, DestroyToken);
            if (AbortButton is not null) AbortButton.Interactable = false;
            SceneManager.LoadScene("Setup");
        }

        /// <summary>Ends the intro at once; the wait sees it in the next frame.</summary>
        public void Abort()
        {
            if (PlayableDirector is not null) PlayableDirector.Time = PlayableDirector.Duration;
        }
    }
}

namespace Drom.Main
{
    /// <summary>Where start-up goes once the loader is done: whether to wait first, how long, and which scene.</summary>
    public sealed class LoadSceneOnStartTemplate
    {
        public bool IsWaiting { get; init; }
        public float WaitTime { get; init; } = 0.5f;
        public string SceneName { get; set; } = "";
    }

    /// <summary>Leaves "Setup" for the menu once the loader has finished, unless the tutorial takes the first run over.</summary>
    public sealed class LoadSceneOnStart : Behaviour
    {
        public LoadSceneOnStartTemplate DefaultParameters { get; set; } = new();
        public GameLoader? GameLoader { get; set; }

        protected override void OnStart() => RunAsync().Forget();

        private async Task RunAsync()
        {
            var loader = GameLoader;
            await Frames.WaitUntil(() => loader is not null && loader.IsFinished, DestroyToken);
            await LoadAsync();
        }

        public async Task LoadAsync()
        {
            var tutorial = TutorialManager.Instance ?? throw new InvalidOperationException("The tutorial service is missing.");
            var step = tutorial.ActiveStep;
            // At these steps the tutorial builds the first mission and changes the scene itself.
            if (step is TutorialStep.None or TutorialStep.Start) return;
            await HandleStartAsync(DefaultParameters);
        }

        public async Task HandleStartAsync(LoadSceneOnStartTemplate template)
        {
            if (template.IsWaiting) await Frames.Delay(template.WaitTime, cancellation: DestroyToken);
            if (Drom.Main.DeveloperMissionStart.TryStart()) return;
            MusicManager.Instance?.StartMenuMusic();
            SceneTransitionManager.Instance!.TransitionToScene(template.SceneName);
        }
    }

    /// <summary>Leftover hook of the menu start; nothing sets the token, so it has no effect.</summary>
    public sealed class MenuStartAdjuster : Behaviour
    {
        public static string MenuLeaveToken { get; private set; } = string.Empty;

        public static void SetMenuLeaveToken(string token) => MenuLeaveToken = token;

        public static bool IsInTutorial => false;

        protected override void OnStart()
        {
            if (MenuLeaveToken.Length > 0) _ = MenuLeaveToken == "missionlist";
        }
    }
}

namespace Drom
{
    /// <summary>One quality level's frame rate and the components it switches.</summary>
    public sealed record QualitySceneSettings(int QualityLevel, int TargetFrameRate, IReadOnlyList<Behaviour> EnableBehaviours, IReadOnlyList<Behaviour> DisableBehaviours);

    /// <summary>Applies the stored quality level: frame rate, physics step and the components it switches.</summary>
    public sealed class QualityAdjuster : Behaviour
    {
        public List<QualitySceneSettings>? Settings { get; set; }

        /// <summary>The quality setting of the device settings (their default until they are restored).</summary>
        public Func<int> Quality { get; set; } = () => Drom.Settings.SettingsManager.Instance switch
        {
            { IsFinished: true } settings => settings.Quality,
            { } settings => settings.DefaultQuality,
            null => 2,
        };

        protected override void OnStart()
        {
            var q = Quality();
            var entry = Settings?.FirstOrDefault(s => s.QualityLevel == q);
            if (entry is null)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "QualityAdjuster: No Settings found for quality level: {0}. I'm not adjusting.", q), this);
                return;
            }
            GameTime.TargetFrameRate = entry.TargetFrameRate;
            GameTime.FixedDeltaTime = 1f / entry.TargetFrameRate;
            foreach (var b in entry.EnableBehaviours) b.Enabled = true;
            foreach (var b in entry.DisableBehaviours) b.Enabled = false;
        }
    }
}

namespace Drom.Debugging
{
    /// <summary>Routes failures of detached tasks to the log and switches logging as the build asks.</summary>
    public sealed class DebugManager : Singleton<DebugManager>
    {
        public bool EnableLoggingInEditor { get; set; } = true;
        public bool EnableLoggingInDevelopmentBuild { get; set; } = true;
        public bool EnableLoggingInReleaseBuild { get; set; } = true;

        public override bool IsDontDestroyOnLoad => true;

        protected override void OnCreate()
        {
            base.OnCreate();
            TaskScheduler.UnobservedTaskException += LogUnobserved;
            Log.Enabled = EnableLoggingInReleaseBuild;
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            TaskScheduler.UnobservedTaskException -= LogUnobserved;
        }

        // The runtime raises this on the finaliser thread; the log hands it to the main loop.
        private static void LogUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            Log.Exception(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerException! : e.Exception);
            e.SetObserved();
        }
    }
}

/// <summary>Keeps the screen awake while the game runs.</summary>
public sealed class MobileStartup : Behaviour
{
    protected override void OnStart() => GameEngine.Current.Time.SleepTimeout = -1;
}

/// <summary>Kept for the scenes that carry it; it does nothing.</summary>
public sealed class RunGarbageCollectorOnStart : Behaviour
{
}
