using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Tutorial;
using Drom.Util;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Galaxy;

/// <summary>The menu's start sequence for a chosen mission; the galaxy map's start handler implements it.</summary>
public interface IMissionStartHandler
{
    void StartMission(bool resetPlanetVCamFirst);
}

/// <summary>
/// Keeps every planet's mission offer filled and generated, remembers the mission picked for the mission
/// scene, builds travel missions and rerolls the offer. New missions draw type, length and seed from an
/// unseeded source, so offers differ between runs while each stored mission regenerates exactly.
/// </summary>
public sealed partial class MissionsManager : Singleton<MissionsManager>, IGameLoadHandler
{
    public static readonly int PrimaryColorProp = ShaderProperty.ToId("PrimaryColor");
    public static readonly int RandomSeedProp = ShaderProperty.ToId("RandomSeed");

    private static readonly MissionType[] RandomTypes = [MissionType.HUNT, MissionType.COLLECT, MissionType.DELIVERY];
    private static readonly MissionLength[] RandomLengths = [MissionLength.SHORT, MissionLength.MEDIUM, MissionLength.LONG];
    private static readonly MissionDifficulty[] RandomDifficulties = [MissionDifficulty.EASY, MissionDifficulty.MEDIUM, MissionDifficulty.HARD];

    private IRandom _random = new ReseedableRandom();
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;
    private GalaxyViewModel? _subscribedGalaxy;

    public override bool IsDontDestroyOnLoad => true;

    public bool IsMissionsInitialized { get; private set; }

    /// <summary>The mission the mission scene plays; stays set after the mission until the next selection.</summary>
    public MissionViewModel? SelectedMission { get; set; }

    /// <summary>The planet given with the selection: a travel mission's destination.</summary>
    public PlanetViewModel? TravelPlanet { get; private set; }

    public event Action? OnBeforeMissionsRerolled;

    public event Action? OnAfterMissionsRerolled;

    public event Action? OnCurrentMissionsChanged;

    /// <summary>Where the tutorial may change a travel mission before it starts.</summary>
    public AsyncEvent<MissionViewModel> OnTravelMissionViewModelCreation { get; } = new();

    /// <summary>The tutorial's step as the travel seed reads it.</summary>
    internal Func<TutorialStep> ActiveTutorialStep { get; set; } =
        () => TutorialManager.Instance?.ActiveStep ?? TutorialStep.Completed;

    public MissionsViewModel? MissionsViewModel => SaveViewModelManager.CurrentSaveViewModel?.MissionsViewModel;

    public GalaxyViewModel? GalaxyViewModel => SaveViewModelManager.CurrentSaveViewModel?.GalaxyViewModel;

    public MissionsConfigData? Config => ConfigManager.Instance?.ConfigData.MissionsConfigData;

    public bool IsFinished => IsMissionsInitialized;

    public float Progress => IsMissionsInitialized ? 1f : 0f;

    public string Message => "Prepare missions";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= [SaveViewModelManager.Instance, SaveLoadManager.Instance];

    /// <summary>Replaces the source of new missions' type, length and seed (tests pin it).</summary>
    internal void SetRandom(IRandom random) => _random = random;

    public Task InitializeAsync()
    {
        UpdateCurrentMissions();
        IsMissionsInitialized = true;
        var galaxy = GalaxyViewModel;
        if (galaxy is not null)
        {
            if (_subscribedGalaxy is not null) _subscribedGalaxy.OnCurrentPlanetChanged -= UpdateCurrentMissions;
            galaxy.OnCurrentPlanetChanged += UpdateCurrentMissions;
            _subscribedGalaxy = galaxy;
        }
        return Task.CompletedTask;
    }

    public Task RetryInitializeAsync() => IsMissionsInitialized ? Task.CompletedTask : InitializeAsync();

    public void InitializeMissions()
    {
        UpdateCurrentMissions();
        IsMissionsInitialized = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribedGalaxy is not null) _subscribedGalaxy.OnCurrentPlanetChanged -= UpdateCurrentMissions;
        _subscribedGalaxy = null;
    }

    public List<MissionViewModel> GetMissionsForPlanet(string planetId)
    {
        var result = new List<MissionViewModel>();
        var missions = MissionsViewModel;
        if (missions is null) return result;
        foreach (var mission in missions.Missions)
            if (mission.Planet is not null && mission.Planet.Identifier == planetId) result.Add(mission);
        return result;
    }

    /// <summary>Tops up the current planet's offer and generates pending gameplay, then tells the views.</summary>
    public void UpdateCurrentMissions()
    {
        var planet = GalaxyViewModel?.CurrentPlanet;
        if (planet is not null) CheckPlanet(planet);
        OnCurrentMissionsChanged?.Invoke();
    }

    /// <summary>Adds the missing EASY SHORT, MEDIUM and HARD missions, then generates every mission not yet generated.</summary>
    public void CheckPlanet(PlanetViewModel planet)
    {
        var missions = MissionsViewModel;
        var config = Config;
        if (missions is null || config is null) return;
        var n = config.NumberOfMissionsPerPlanetAndDifficulty;
        var offer = GetMissionsForPlanet(planet.Identifier);

        var easy = offer.Count(m => m.SaveData.Difficulty == MissionDifficulty.EASY && m.SaveData.Length == MissionLength.SHORT);
        for (var i = easy; i < n; i++) AddNewMission(planet, MissionDifficulty.EASY, MissionLength.SHORT, GetRandomMissionType());

        foreach (var difficulty in new[] { MissionDifficulty.MEDIUM, MissionDifficulty.HARD })
        {
            var have = offer.Count(m => m.SaveData.Difficulty == difficulty);
            for (var i = have; i < n; i++)
            {
                var length = GetRandomMissionLength();
                AddNewMission(planet, difficulty, length, GetRandomMissionType());
            }
        }

        var pending = missions.Missions.Where(m => !m.IsGameplayDataSolved).ToList();
        Log.Info(string.Format("SolveGameplayData for {0} missions.", pending.Count));
        foreach (var mission in pending) mission.SolveGameplayData();
    }

    /// <summary>Stores a new mission with a fresh seed; its preview is generated at once.</summary>
    public MissionViewModel AddNewMission(PlanetViewModel planet, MissionDifficulty difficulty, MissionLength length, MissionType type)
    {
        var seed = _random.Next();
        return MissionsViewModel!.AddNewMission(planet.Identifier, type, difficulty, length, seed);
    }

    public MissionType GetRandomMissionType() => RandomTypes.GetRandomValue(_random);

    public MissionLength GetRandomMissionLength() => RandomLengths.GetRandomValue(_random);

    public MissionDifficulty GetRandomMissionDifficulty() => RandomDifficulties.GetRandomValue(_random);

    public void DeleteMission(MissionViewModel mission) => MissionsViewModel?.DeleteMission(mission);

    public void DeleteSelectedMission()
    {
        if (SelectedMission is not null) DeleteMission(SelectedMission);
    }

    /// <summary>Replaces the current planet's whole offer; the price is taken by the caller.</summary>
    public void RerollMissionsForCurrentPlanet()
    {
        OnBeforeMissionsRerolled?.Invoke();
        var planet = GalaxyViewModel?.CurrentPlanet;
        if (planet is not null) MissionsViewModel?.DeleteMissionsForPlanet(planet);
        UpdateCurrentMissions();
        OnAfterMissionsRerolled?.Invoke();
    }

    /// <summary>Selects the mission and hands its planet colour and post-preview seed to the shaders.</summary>
    public void SelectMission(MissionViewModel mission, PlanetViewModel? planet)
    {
        SelectedMission = mission;
        TravelPlanet = planet;
        if (mission.Planet is not null) ShaderGlobals.SetColor(PrimaryColorProp, mission.Planet.PlanetColor);
        ShaderGlobals.SetInt(RandomSeedProp, mission.PreviewData.PostPreviewSeed);
    }

    /// <summary>Selects the mission and runs the menu's start sequence into the mission scene.</summary>
    public void StartMission(MissionViewModel mission, PlanetViewModel? planet, bool resetPlanetVCamFirst)
    {
        SelectMission(mission, planet);
        var handler = SceneManager.FindFirst<IMissionStartHandler>();
        if (handler is not null) handler.StartMission(resetPlanetVCamFirst);
        else SceneTransitionManager.Instance?.TransitionToScene("GamePlay");
    }

    public void StartTravelMission(PlanetViewModel planet) => StartTravelMissionAsync(planet).Forget();

    internal async Task StartTravelMissionAsync(PlanetViewModel destination)
    {
        var seed = ActiveTutorialStep() == TutorialStep.TravelMission1Menu ? 12345 : _random.Next();
        var record = new MissionSaveData(MissionType.TRAVEL, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, seed);
        var mission = MissionViewModel.Create(record, ConfigManager.Instance!.ConfigData, destination);
        await Frames.Yield(FramePoint.LateUpdate);
        mission.SolveGameplayData();
        await OnTravelMissionViewModelCreation.WaitForInterceptorsAsync(mission);
        StartMission(mission, destination, false);
    }
}
