/*
 * Builds a headless mission scene in which a real LevelController runs against fakes. LevelBed
 * creates the scene, binds the fakes and turns the level's events into entries of one EventLog, to
 * which the fakes also write, so a test can compare the whole run as a single ordered list.
 * FakeContent creates a FakeGroup per group ID, and that group later registers its ships with the
 * level. Tests describe a mission with Wave, StageOf and Gameplay, construct the bed, call Start,
 * and then drive frames through Host. Task sources such as StartGate, Held and Answer let a test
 * stop the run at a chosen point.
 */
using Drom.PlatformSpecific;
using Drom;
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Drom.Movement;
using Drom.SaveLoad;
using Zephrane.Engine;
using Stage = Drom.SaveLoad.MissionGameplayViewModel.StageGameplayViewModel;

namespace Zephrane.Game.Tests.MissionRun;

/// <summary>One event log shared by the fakes, so tests can check the order of everything.</summary>
internal sealed class EventLog
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    /// <summary>
    /// Gives the position of the first equal entry, or -1 when there is none.
    /// </summary>
    public int IndexOf(string entry) => Entries.IndexOf(entry);
}

internal sealed class FakePlayer : IMissionPlayer
{
    private readonly EventLog _log;

    public FakePlayer(EventLog log, SceneObject owner, HealthHandler health)
    {
        _log = log;
        Owner = owner;
        HealthHandler = health;
    }

    public event Action? OnDeath;

    public HealthHandler? HealthHandler { get; }

    public SceneObject Owner { get; }

    /// <summary>
    /// Health drops to zero before OnDeath is raised, so handlers already see a dead ship. A test
    /// that sets Health directly gets a dead ship without the event.
    /// </summary>
    public void Die()
    {
        HealthHandler!.Health = 0f;
        OnDeath?.Invoke();
    }

    public void Respawn()
    {
        HealthHandler!.Health = HealthHandler.MaxHealth;
        _log.Add("Respawn");
    }

    public void StartShooting() => _log.Add("StartShooting");

    public void DeactiveColliders() => _log.Add("DeactiveColliders");
}

internal sealed class FakeCutscenes : IPlayerCutscenes
{
    private readonly EventLog _log;

    public FakeCutscenes(EventLog log) => _log = log;

    /// <summary>A step named here waits until the test completes its source.</summary>
    public Dictionary<string, TaskCompletionSource> Held { get; } = new();

    /// <summary>
    /// Logs the step when it begins, not when it finishes. Held is looked up at that same moment,
    /// so a source added later does not hold a step that has already started.
    /// </summary>
    private Task Step(string name)
    {
        _log.Add(name);
        return Held.TryGetValue(name, out var hold) ? hold.Task : Task.CompletedTask;
    }

    public Task PlayStart() => Step("PlayStart");

    public Task Ready() => Step("Ready");

    public Task Unready() => Step("Unready");

    public Task PlayEnd() => Step("PlayEnd");

    public Task Leave() => Step("Leave");

    public Task Arrive() => Step("Arrive");
}

internal sealed class FakeResultScreen : IMissionResultScreen
{
    private readonly EventLog _log;

    public FakeResultScreen(EventLog log) => _log = log;

    public bool IsShowing { get; set; }

    public bool IsAnimationDone { get; set; }

    public List<GameOverState> Shown { get; } = new();

    /// <summary>
    /// Records the state and returns at once. IsAnimationDone stays false unless a test sets it.
    /// </summary>
    public void Show(GameOverState state, IMissionPlayer? player)
    {
        IsShowing = true;
        Shown.Add(state);
        _log.Add("Show " + state);
    }

    public void SkipButton_OnClick() => _log.Add("Skip");

    public void ContinueButton_OnClick() => _log.Add("Continue");
}

/// <summary>An enemy whose value and screen region the test sets.</summary>
internal sealed class TestEnemy : EnemyShipModel
{
    public float Value { get; set; } = 1f;

    public GroupTag Region { get; set; }

    public override float ShipValue => Value;

    public override GroupTag GroupTag => Region;

    /// <summary>Where the level reads the enemy's liveness from, besides its own object (none unless set).</summary>
    public HealthHandler? Health { get; set; }

    public override HealthHandler? HealthHandler => Health;
}

/// <summary>A wave group that logs its loading and spawns the ships the test asks for.</summary>
internal sealed class FakeGroup : Group
{
    public EventLog? Log { get; set; }

    public string Id { get; set; } = string.Empty;

    public LevelController? Level { get; set; }

    /// <summary>Ships spawned at start: value and region each.</summary>
    public List<(float Value, GroupTag Tag)> Ships { get; } = new();

    public List<TestEnemy> Spawned { get; } = new();

    public BossShipModel? Boss { get; private set; }

    /// <summary>When set, the start waits for it (a wave still being spawned).</summary>
    public TaskCompletionSource? StartGate { get; set; }

    public override Task CreateGroupAsync(StagePreloadData preloadData)
    {
        Log?.Add("Load " + Id);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Logs the start first, then waits for StartGate, then spawns. The gate is read once, so it
    /// must be set before the group starts. While it is pending, the log shows "Start A" but no
    /// ship is registered.
    /// </summary>
    public override async Task ActivateModels()
    {
        Log?.Add("Start " + Id);
        if (StartGate is not null) await StartGate.Task;
        // The ID prefix decides whether a boss is made: "BossGroup" creates one, "A" does not.
        if (Id.StartsWith("Boss", StringComparison.Ordinal))
        {
            Boss = Owner.Scene!.CreateObject("Boss").Add<BossShipModel>();
            Level?.SubscribeBossAgent(Boss);
        }
        foreach (var (value, tag) in Ships)
        {
            var enemy = Owner.Scene!.CreateObject("Enemy " + Id).Add<TestEnemy>(e => { e.Value = value; e.Region = tag; });
            // The ship goes under EnemyParent before it is registered, so deactivating that parent
            // hides it as well.
            enemy.Owner.SetParent(Level?.EnemyParent, true);
            Spawned.Add(enemy);
            Level?.SubscribeModel(enemy);
        }
    }
}

internal sealed class FakeContent : IMissionContent
{
    private readonly EventLog _log;

    public FakeContent(EventLog log) => _log = log;

    public LevelController? Level { get; set; }

    public Dictionary<string, List<(float, GroupTag)>> ShipsOf { get; } = new();

    public Dictionary<string, FakeGroup> Groups { get; } = new();

    /// <summary>
    /// Puts the group model and its FakeGroup on one new object below the given parent. Ships and
    /// the level reference are copied here, so ShipsOf and Level must be filled in before the group
    /// is created. A second group with the same ID replaces the first in Groups.
    /// </summary>
    public EnemyGroupModel? InstantiateGroup(string groupId, SceneObject parent)
    {
        // This ID plays a group without a template, for the tests of a failed load.
        if (groupId == "missing") return null;
        var obj = SceneObject.Create(groupId, parent);
        var model = obj.Add<EnemyGroupModel>(m => m._id = groupId);
        var group = obj.Add<FakeGroup>(g => { g.Id = groupId; g.Log = _log; g.Level = Level; });
        if (ShipsOf.TryGetValue(groupId, out var ships)) group.Ships.AddRange(ships);
        Groups[groupId] = group;
        return model;
    }

    public Task PreloadEnemyMeshesAsync(IReadOnlyList<string> idsWithDifficulty)
    {
        // The IDs are joined in the order received, so order and duplicates show up in the log
        // entry.
        _log.Add("Meshes " + string.Join(",", idsWithDifficulty));
        return Task.CompletedTask;
    }

    public void EnsureParticleEffectPool(string effectId) => _log.Add("Effect " + effectId);
}

/// <summary>A mission scene with the level controller over fakes of the ship, its cut-scenes, the groups and the result screen.</summary>
internal sealed class LevelBed : IDisposable
{
    /// <summary>
    /// Sets up the scene without starting the mission, so a test can still fill ShipsOf, Held or
    /// the ship's health before it calls Start. The extra callback runs last in the scene setup,
    /// when the bed's own objects exist.
    /// </summary>
    public LevelBed(MissionGameplayViewModel gameplay, bool bossFight = false, int tutorialStep = (int)Drom.Tutorial.TutorialStep.Completed,
        bool withTransition = true, bool withSlowMotion = false, MissionType type = MissionType.HUNT, Action<Scene>? extra = null)
    {
        Host = new HeadlessHost();
        try
        {
            Log = new EventLog();
            Content = new FakeContent(Log);
            Cutscenes = new FakeCutscenes(Log);
            Result = new FakeResultScreen(Log);
            Mission = MissionViewModel.Create(new MissionSaveData(type, MissionDifficulty.EASY, MissionLength.SHORT, 1), Config, null);
            Mission.PreviewData.IsBossFight = bossFight;
            Mission.SetGameplayData(gameplay);
            Host.LoadScene("Mission", s =>
            {
                MissionLayers.Apply();
                Pause = s.CreateObject("Pause").Add<PauseController>();
                if (withSlowMotion) SlowMotion = s.CreateObject("SlowMotion").Add<SlowMotionController>(m => m.TouchSource = () => Touching);
                if (withTransition) Transition = s.CreateObject("Transition").Add<TransitionController>();
                var shipObject = s.CreateObject("Ship");
                var health = shipObject.Add<HealthHandler>();
                // The player's Owner and its HealthHandler share the ship object, so deactivating
                // the ship also affects the object that carries its health.
                Player = new FakePlayer(Log, shipObject, health);
                var enemies = s.CreateObject("Enemies");
                var drops = s.CreateObject("Collectables");
                var groups = s.CreateObject("Groups");
                var levelObject = s.CreateObject("Level");
                Continue = levelObject.Add<ScriptedContinue>();
                Level = levelObject.Add<LevelController>(l =>
                {
                    l.EnemyParent = enemies;
                    l.CollectableParent = drops;
                    l.GroupParent = groups;
                    l.GameOverUI = Result;
                    l.Continue = Continue;
                    l.Content = Content;
                    // Both sources read the property when they are called, so a test can change
                    // TutorialStep during the run. During the scene setup it is still 0, because
                    // the argument is stored after LoadScene returns.
                    l.TutorialStepSource = () => TutorialStep;
                    l.TutorialCompletedSource = () => TutorialStep == (int)Drom.Tutorial.TutorialStep.Completed;
                    l.Bind(Player, Cutscenes, Mission);
                    // The deletion becomes a log entry, so its place among the other mission-over
                    // steps can be checked.
                    l.DeleteSelectedMission = () => Log.Add("DeleteSelectedMission");
                });
                // FakeContent hands this reference to the groups it creates. With a null level
                // their registrations would be skipped silently by the null-conditional calls.
                Content.Level = Level;
                extra?.Invoke(s);
            });
            TutorialStep = tutorialStep;
            Player.HealthHandler!.Initialize(100f, 100f, 0f, 0f, 0, null);
            Level.OnMissionStart += () => Log.Add("OnMissionStart");
            // The index is read when the event fires, so the entry names the stage that is current
            // at that moment: "OnStageStart 0" for the first.
            Level.OnStageStart += () => Log.Add("OnStageStart " + Level.CurrentStageIndex);
            Level.OnStageOver += () => Log.Add("OnStageOver " + Level.CurrentStageIndex);
            Level.OnPreStageTransition += () => Log.Add("OnPreStageTransition " + Level.CurrentStageIndex);
            // The handler returns a completed task, so it logs its turn without holding up the
            // transition.
            Level.OnStageTransitionStartAsync += (_, _) => { Log.Add("TransitionStart"); return Task.CompletedTask; };
            Level.OnStageTransitionEndAsync += (_, _) => { Log.Add("TransitionEnd"); return Task.CompletedTask; };
            Level.OnMissionCompleted += () => Log.Add("OnMissionCompleted");
            Level.OnMissionOver += state => Log.Add("OnMissionOver " + state);
        }
        catch
        {
            // A constructor that throws gives the caller nothing to dispose, so the host has to be
            // released here.
            Host.Dispose();
            throw;
        }
    }

    public static readonly ConfigData Config = ConfigData.GetDefault();

    public HeadlessHost Host { get; }

    public EventLog Log { get; } = null!;

    public FakeContent Content { get; } = null!;

    public FakeCutscenes Cutscenes { get; } = null!;

    public FakeResultScreen Result { get; } = null!;

    public FakePlayer Player { get; private set; } = null!;

    public ScriptedContinue Continue { get; private set; } = null!;

    public MissionViewModel Mission { get; } = null!;

    public LevelController Level { get; private set; } = null!;

    public PauseController Pause { get; private set; } = null!;

    public SlowMotionController? SlowMotion { get; private set; }

    public TransitionController? Transition { get; private set; }

    public int TutorialStep { get; set; }

    public bool Touching { get; set; } = true;

    /// <summary>The scene-load step, then the completed transition.</summary>
    public void Start()
    {
        // Loading must finish before the level is marked ready. Until IsReadyToStart is set, the
        // level drops the registration of models, agents and bosses.
        Host.RunUntilComplete(Level.InitializeAsync());
        Level.IsReadyToStart = true;
    }

    /// <summary>
    /// Waits for the result screen, which comes after the OnMissionOver event. Callers assert the
    /// returned value, because a run that reaches the frame limit does not throw by itself.
    /// </summary>
    public bool RunUntilMissionOver(int frames = 20_000) => Host.RunUntil(() => Result.Shown.Count > 0, frames);

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Describes a wave with one ship entry per mesh ID, or a single "Mesh" entry when none is
    /// given. These entries do not make FakeGroup spawn anything; its ships come from
    /// FakeContent.ShipsOf. A plain Wave("A") therefore leaves no enemies, and its stage can end
    /// without a kill.
    /// </summary>
    public static GroupCreationData Wave(string groupId, GroupTag tag = GroupTag.None, float timeForNext = 0f, params string[] meshes)
    {
        var wave = new GroupCreationData { GroupID = groupId, GroupTag = tag, TimeForNextGroup = timeForNext };
        foreach (var mesh in meshes.Length == 0 ? ["Mesh"] : meshes) wave.EnemyShipGroupData.Add(new EnemyShipGroupData { EnemyMeshID = mesh, EnemyID = "E", EnemyShipID = "S" });
        return wave;
    }

    /// <summary>
    /// NumberOfWaves is taken from the argument count, so it matches the wave list: two waves give
    /// 2.
    /// </summary>
    public static Stage StageOf(params GroupCreationData[] waves)
    {
        var stage = new Stage { NumberOfWaves = waves.Length };
        stage.Waves.AddRange(waves);
        return stage;
    }

    public static MissionGameplayViewModel Gameplay(float screenfill, params Stage[] stages)
    {
        var gameplay = new MissionGameplayViewModel { ScreenfillRange = screenfill };
        gameplay.Stages.AddRange(stages);
        return gameplay;
    }
}

/// <summary>The continue offer with an answer the test gives.</summary>
internal sealed class ScriptedContinue : ContinueInGameBehaviour
{
    public TaskCompletionSource<AdResultParameters>? Answer { get; private set; }

    public int Offers { get; private set; }

    /// <summary>
    /// Makes a new pending answer for each offer, so a test must read Answer after the death that
    /// caused the offer. The token is not observed: cancelling it does not complete the task, and
    /// the offer stays open until the test sets a result.
    /// </summary>
    public override Task<AdResultParameters> DoAction(CancellationToken token)
    {
        Offers++;
        Answer = new TaskCompletionSource<AdResultParameters>();
        return Answer.Task;
    }
}
