using Drom.PlatformSpecific;
using Drom.Config;
using Drom.Enemy;
using Drom.Galaxy;
using Drom.Movement;
using Drom.SaveLoad;
using Drom.Tutorial;
using Drom.Util;
using R3;
using Vellmar.Pooling;
using Vellmar.Structures;
using Zephrane.Engine;
using Stage = Drom.SaveLoad.MissionGameplayViewModel.StageGameplayViewModel;

namespace Drom.Main;

/// <summary>What the groups loaded so far ask to have pooled before their stage plays.</summary>
public sealed class StagePreloadData
{
    public HashSet<string> PlayOnceParticleEffectIDs { get; } = new();

    public HashSet<PooledBehaviour> ProjectilePrefabs { get; } = new();

    public void Clear()
    {
        PlayOnceParticleEffectIDs.Clear();
        ProjectilePrefabs.Clear();
    }
}

/// <summary>
/// Runs one mission: preloads the first stage and the boss while the scene loads, then plays the entrance,
/// every stage's waves with the transitions between them, the boss fight, the end wait, the exit and the
/// mission over. The hub of the mission scene: the live-enemy registry, the stage events and the tutorial's hooks.
/// </summary>
public sealed partial class LevelController : Singleton<LevelController>, ISceneLoadHandler
{
    public const float SECONDS_BEFORE_TRANSITION = 0.5f;
    public const float SECONDS_MAX_WAITTIME = 3.0f;
    public const int MISSION_END_WAIT_MS = 5000;

    private const string StagePrefix = "<color=green>Level Controller:</color> ";
    private const string WavePrefix = "<color=green>[LevelController]</color> ";

    private readonly List<EnemyShipModel> _currentEnemies = new();
    private readonly List<EnemyShipMesh> _currentSpawns = new();
    private readonly List<List<EnemyGroupModel>> _preloadedGroups = new();
    private readonly StagePreloadData _stagePreloadData = new();
    private readonly ReactiveProperty<bool> _hasStageCargo = new(false);
    private readonly CancellationTokenSource _cancelGameplay = new();

    private BossShipModel? _currentBoss;
    private IMissionPlayer? _player;
    private IPlayerCutscenes? _playerStateController;
    private bool _isRunning = true;
    private EnemyGroupModel? _currentGroupModel;
    private int _currentStageIndex;
    private int _currentWaveIndex;
    private float _timestampForNextWave;
    private GroupTag _currentShipsGroupTag;
    private float _timestampForMaxWaitTime;
    private EnemyGroupModel? _preloadedBoss;
    private IRandom _random = new ReseedableRandom(0);
    private SceneTransitionManager? _transitions;
    private bool _missionOverStarted;
    private int _deathsBeingHandled;

    public override bool IsDontDestroyOnLoad => false;

    /// <summary>Parent of every live enemy.</summary>
    public SceneObject? EnemyParent { get; set; }

    /// <summary>Parent of every drop.</summary>
    public SceneObject? CollectableParent { get; set; }

    /// <summary>Parent under which the wave-group templates are instantiated.</summary>
    public SceneObject? GroupParent { get; set; }

    /// <summary>The result screen; scene data.</summary>
    public IMissionResultScreen? GameOverUI { get; set; }

    /// <summary>The continue offer after a death; scene data.</summary>
    public ContinueInGameBehaviour? Continue { get; set; }

    /// <summary>Where the group templates and enemy meshes come from; tests hand in their own.</summary>
    internal IMissionContent Content { get; set; } = new AssetMissionContent();

    /// <summary>The tutorial's active step.</summary>
    internal Func<int> TutorialStepSource { get; set; } = () => (int?)TutorialManager.Instance?.ActiveStep ?? (int)TutorialStep.Completed;

    internal Func<bool> TutorialCompletedSource { get; set; } = () => TutorialManager.Instance?.IsTutorialCompleted ?? true;

    internal Func<Task> WarnOfShipDestruction { get; set; } = () => TutorialManager.Instance?.WarnOfShipDestruction() ?? Task.CompletedTask;

    /// <summary>Takes the played mission out of its planet's offer.</summary>
    internal Action DeleteSelectedMission { get; set; } = () => MissionsManager.Instance?.DeleteSelectedMission();

    /// <summary>The game time in seconds; tests may pin it.</summary>
    internal Func<float> Clock { get; set; } = () => GameTime.Time;

    public bool MaxOverchargeReached { get; set; }

    public IMissionPlayer? Player => _player;

    public IPlayerCutscenes? PlayerStateController => _playerStateController;

    public bool IsRunning => _isRunning;

    public bool IsReadyToStart { get; set; }

    public bool IsInTransition { get; private set; }

    public MissionViewModel? Mission { get; private set; }

    public ReadOnlyReactiveProperty<bool> HasStageCargo => _hasStageCargo;

    public int CurrentStageIndex => _currentStageIndex;

    public int CurrentWaveIndex => _currentWaveIndex;

    public List<EnemyGroupModel> CurrentlySpawningWaves { get; } = new();

    public IReadOnlyList<EnemyShipMesh> CurrentSpawns => _currentSpawns;

    public IReadOnlyList<EnemyShipModel> CurrentEnemies => _currentEnemies;

    public BossShipModel? CurrentBoss => _currentBoss;

    public StagePreloadData StagePreloadData => _stagePreloadData;

    /// <summary>The groups preloaded per stage, in wave order.</summary>
    public IReadOnlyList<IReadOnlyList<EnemyGroupModel>> PreloadedGroups => _preloadedGroups;

    public EnemyGroupModel? PreloadedBoss => _preloadedBoss;

    public IRandom Random => _random;

    /// <summary>True once a mission-over sequence has begun; there is one per mission.</summary>
    public bool IsMissionOver => _missionOverStarted;

    public int NumberOfStages => Mission?.GameplayData.NumberOfStages ?? 0;

    public Stage? CurrentStage =>
        Mission is { } m && _currentStageIndex >= 0 && _currentStageIndex < m.GameplayData.Stages.Count ? m.GameplayData.Stages[_currentStageIndex] : null;

    public Stage? LastStage => Mission is { } m && m.GameplayData.Stages.Count > 0 ? m.GameplayData.Stages[^1] : null;

    public int NumberOfWaves => CurrentStage?.NumberOfWaves ?? 0;

    public GroupCreationData? CurrentWave
    {
        get
        {
            var stage = CurrentStage;
            if (stage is null || _currentWaveIndex >= stage.NumberOfWaves || _currentWaveIndex >= stage.Waves.Count || _currentWaveIndex < 0) return null;
            return stage.Waves[_currentWaveIndex];
        }
    }

    public BossCreationData? BossWave => CurrentStage?.Boss;

    public float CurrentShipValues
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i < _currentEnemies.Count; i++) sum += _currentEnemies[i].ShipValue;
            return sum;
        }
    }

    public LevelInfo LastWaveInfo
    {
        get
        {
            var last = LastStage;
            return new LevelInfo(NumberOfStages - 1, (last?.NumberOfWaves ?? 0) - 1);
        }
    }

    public event Action? OnStageStart;

    public event Action? OnStageOver;

    public event Action? OnPreStageTransition;

    public event EventHandlerAsync? OnStageTransitionStartAsync;

    public event EventHandlerAsync? OnStageTransitionEndAsync;

    public event Action? OnMissionStart;

    public event Action? OnMissionCompleted;

    public event Action<EnemyShipModel>? OnEnemyKilled;

    public event Action<EnemyShipModel>? OnEnemySpawned;

    public event Action<BossShipModel>? OnBossSpawned;

    public event Action<BossShipModel>? OnBossDefeated;

    public event Action<GameOverState>? OnMissionOver;

    public AsyncEvent<LevelInfo> WavePreparingAsync { get; } = new();

    public AsyncEvent<LevelInfo> WavePlayingAsync { get; } = new();

    public AsyncEvent<(bool hasWon, bool hasAborted)> MissionOverInterception { get; } = new();

    /// <summary>The run loop; completes when it ends, by cancellation included.</summary>
    public Task? Run { get; private set; }

    public IReadOnlyList<ISceneLoadHandler?> Dependencies => [];

    /// <summary>Stage and wave of the run, both from 0.</summary>
    public readonly record struct LevelInfo(int StageIndex, int WaveIndex);

    protected override void OnCreate()
    {
        _transitions = SceneTransitionManager.Instance;
        if (_transitions is not null) _transitions.OnSceneTransitionCompleted += OnSceneTransitionCompleted;
        base.OnCreate();
        ResolvePlayer();
        Mission ??= MissionsManager.Instance?.SelectedMission;
        _random = new ReseedableRandom(Mission?.PreviewData.PostPreviewSeed ?? 0);
        Run = RunAsync();
        // Any error but the cancellation is reported as soon as it escapes.
        Run.Forget();
    }

    protected override void OnDestroy()
    {
        _cancelGameplay.Cancel();
        if (_transitions.IsAlive()) _transitions!.OnSceneTransitionCompleted -= OnSceneTransitionCompleted;
        if (_player is not null) _player.OnDeath -= OnPlayerDeath;
        _hasStageCargo.Dispose();
        base.OnDestroy();
    }

    /// <summary>Test seam: the player, the cut-scenes and the mission before the controller wakes.</summary>
    internal void Bind(IMissionPlayer? player, IPlayerCutscenes? cutscenes, MissionViewModel? mission)
    {
        if (_player is not null) _player.OnDeath -= OnPlayerDeath;
        _player = player;
        if (_player is not null) _player.OnDeath += OnPlayerDeath;
        _playerStateController = cutscenes;
        Mission = mission;
    }

    private void OnSceneTransitionCompleted(string sceneName) => IsReadyToStart = true;

    /// <summary>Finds the ship and its cut-scenes; again at the start of the run, since the ship may be assembled after the controller wakes.</summary>
    private void ResolvePlayer()
    {
        if (_player is null && SceneManager.FindFirst<IMissionPlayer>() is { } player)
        {
            _player = player;
            _player.OnDeath += OnPlayerDeath;
        }
        _playerStateController ??= SceneManager.FindFirst<IPlayerCutscenes>();
    }

    private void OnPlayerDeath() => HandlePlayerDeathAsync().Forget();

    // ---- Scene-load step -------------------------------------------------------------------------------

    public async Task InitializeAsync()
    {
        await PreloadGenericPoolsAsync();
        var mission = Mission;
        if (mission is null) return;
        if (mission.GameplayData.Stages.Count > 0)
        {
            await Content.PreloadEnemyMeshesAsync(StageMeshIds(mission, 0));
            await PreloadStageGroupsAsync(0);
        }
        if (mission.PreviewData.IsBossFight && LastStage?.Boss is { } boss)
        {
            var group = InstantiateGroup(boss.GroupID);
            var g = group.Group!;
            g.EnemyShipGroupDatas = boss.EnemyShipGroupData;
            g.Random = _random;
            g.ShipDifficulty = EnemyValue;
            await g.LoadGroupAsync(_stagePreloadData);
            _preloadedBoss = group;
        }
    }

    private int EnemyValue => Mission?.Planet?.PlanetConfigData.EnemyValue ?? 0;

    /// <summary>
    /// The distinct mesh ids of a stage's ships in first-seen order, each with the planet's enemy tier. Ships
    /// without a mesh of their own (bosses drawn into any-kind groups) are left out, as their groups leave them out.
    /// </summary>
    public static List<string> StageMeshIds(MissionViewModel mission, int stageIndex)
    {
        var tier = mission.Planet?.PlanetConfigData.EnemyValue ?? 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var ids = new List<string>();
        foreach (var wave in mission.GameplayData.Stages[stageIndex].Waves)
            foreach (var ship in wave.EnemyShipGroupData)
                if (!string.IsNullOrEmpty(ship.EnemyMeshID) && seen.Add(ship.EnemyMeshID)) ids.Add(AssetManager.EnemyMeshKey(ship.EnemyMeshID, tier));
        return ids;
    }

    private async Task PreloadGenericPoolsAsync()
    {
        var assets = AssetManager.Instance;
        if (assets is null) return;
        if (assets.GetShipWorldCanvasTemplate() is { } canvas) WarmPool(canvas);
        foreach (var template in assets.GetAllCollectableMeshTemplates())
        {
            WarmPool(template);
            await Sentinel();
        }
    }

    private static void WarmPool(ObjectTemplate template)
    {
        if (template.Get<PooledBehaviour>() is not { } pooled) return;
        var copy = pooled.Get<PooledBehaviour>(true);
        copy?.Owner.Destroy();
    }

    private static Task Sentinel() => FrameTimeSentinel.Instance?.EnsureSmoothFrameTime(FramePoint.Update) ?? Task.CompletedTask;

    private EnemyGroupModel InstantiateGroup(string groupId)
    {
        var group = Content.InstantiateGroup(groupId, GroupParent ?? Owner);
        if (group?.Group is null)
            throw new InvalidOperationException("No group template for the group id '" + groupId + "'.");
        return group;
    }

    /// <summary>Instantiates and loads every wave group of stage k in wave order, then pools what they asked for.</summary>
    public async Task PreloadStageGroupsAsync(int stageIndex)
    {
        var stage = Mission!.GameplayData.Stages[stageIndex];
        var list = new List<EnemyGroupModel>();
        foreach (var wave in stage.Waves)
        {
            var group = InstantiateGroup(wave.GroupID);
            var g = group.Group!;
            g.EnemyShipGroupDatas = wave.EnemyShipGroupData;
            g.Random = _random;
            g.ShipDifficulty = EnemyValue;
            g.GroupTag = wave.GroupTag;
            await g.LoadGroupAsync(_stagePreloadData);
            list.Add(group);
        }
        foreach (var id in _stagePreloadData.PlayOnceParticleEffectIDs)
        {
            Content.EnsureParticleEffectPool(id);
            await Sentinel();
        }
        foreach (var template in _stagePreloadData.ProjectilePrefabs)
        {
            template.EnsurePoolIsInitialized();
            await Sentinel();
        }
        _stagePreloadData.Clear();
        _preloadedGroups.Add(list);
    }
}
