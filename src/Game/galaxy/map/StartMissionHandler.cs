using Drom.Galaxy;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Services;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Audio;

namespace Drom.UI.Missions;

/// <summary>
/// The last step before the mission scene: a connection, the close-up on the planet, the start flash and sound,
/// then "GamePlay" one second (scaled) later. Only the first start of a menu scene is carried out.
/// </summary>
public class StartMissionHandler : Singleton<StartMissionHandler>, IMissionStartHandler
{
    public const string GamePlayScene = "GamePlay";

    private bool _isStarting;

    public override bool IsDontDestroyOnLoad => false;

    public GalaxyView? GalaxyView { get; set; }

    public Animator? Animator { get; set; }

    public float AnimationTime { get; set; } = 1f;

    public bool IsStarting => _isStarting;

    /// <summary>Awaited before the close-up; the connection manager's check unless a test sets another.</summary>
    internal Func<Task>? AssureConnection { get; set; }

    /// <summary>Asks for the mission scene; the transition service unless a test records it.</summary>
    internal Action<string> RequestScene { get; set; } = static name => SceneTransitionManager.Instance?.TransitionToScene(name);

    public void StartMission(bool resetPlanetVCamFirst)
    {
        if (_isStarting) return;
        _isStarting = true;
        StartMissionAsync(resetPlanetVCamFirst).Forget();
    }

    public async Task StartMissionAsync(bool resetPlanetVCamFirst)
    {
        var assure = AssureConnection ?? (() => InternetConnectionManager.Instance?.AssureInternetConnection(InternetConnectionManager.CheckType.Ad) ?? Task.CompletedTask);
        await assure();
        GalaxyView?.ZoomInVeryClose(resetPlanetVCamFirst);
        Animator?.SetTrigger("Start");
        AudioEventPlayer.Current.Play("MENU_STARTMISSION", null, 99, alwaysPlay: true);
        StartRoutine(ChangeScene());
    }

    private System.Collections.IEnumerator ChangeScene()
    {
        yield return new WaitSeconds(AnimationTime);
        RequestScene(GamePlayScene);
    }
}
