using Drom.PlatformSpecific;
using System.Numerics;
using Drom.Main;
using Drom.UI;
using Vellmar.Collision;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>
/// "GamePlay": the mission scene. The core (camera, play areas, the level hub, pause, slow motion,
/// transitions, back key) is built here; each neighbour installs its part in its own file, in drawing order:
/// backgrounds, player, enemies, bosses and pick-ups, HUD.
/// </summary>
public static partial class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>The camera sees a 9 × 16 unit column of the plane z = 0 from here.</summary>
    public const float CameraDistance = 20f;
    public const float CameraFieldOfView = 43.602818f;

    public static void Build(Scene scene)
    {
        MissionLayers.Apply();
        var ctx = new GamePlayContext(scene);
        BuildCore(ctx);
        InstallBackgrounds(ctx);
        InstallPlayer(ctx);
        InstallEnemies(ctx);
        InstallBossesAndPickups(ctx);
        InstallHud(ctx);
        FinishCore(ctx);
        if (Drom.Debugging.DeveloperOptions.Cheats) CheatPanel.BuildMission(scene);
    }

    static partial void InstallBackgrounds(GamePlayContext ctx);

    static partial void InstallPlayer(GamePlayContext ctx);

    static partial void InstallEnemies(GamePlayContext ctx);

    static partial void InstallBossesAndPickups(GamePlayContext ctx);

    static partial void InstallHud(GamePlayContext ctx);

    private static void BuildCore(GamePlayContext ctx)
    {
        var scene = ctx.Scene;
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -CameraDistance);
        ctx.Camera = cameraObject.Add<Camera>(c =>
        {
            c.FieldOfView = CameraFieldOfView;
            c.NearClip = 0.5f;
            c.FarClip = 400f;
            c.BackgroundColor = new Color(0.01f, 0.012f, 0.03f);
        });
        cameraObject.Add<CameraPositionAdjustment>(a => a.ReferenceResolution = new Vector2(1080f, 1920f));

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.5f, 0.8f)), Vector3.UnitY);
        sun.Add<Light>(l =>
        {
            l.Color = new Color(1f, 0.96f, 0.9f);
            l.Intensity = 1.15f;
        });
        RenderSettings.AmbientLight = new Color(0.2f, 0.22f, 0.3f);

        if (Drom.Galaxy.MissionsManager.Instance?.SelectedMission?.GameplayData.InvinciblePlayer == true) scene.CreateObject("InvinciblePlayer").Add<InvinciblePlayer>();
        scene.CreateObject("PauseController").Add<PauseController>();
        ctx.SlowMotion = scene.CreateObject("SlowMotionController").Add<SlowMotionController>();
        scene.CreateObject("PointsController").Add<PointsController>();

        ctx.EnemyParent = scene.CreateObject("Enemies");
        ctx.CollectableParent = scene.CreateObject("Collectables");
        ctx.GroupParent = scene.CreateObject("Groups");

        var level = scene.CreateObject("LevelController");
        ctx.LevelObject = level;
        ctx.Level = level.Add<LevelController>(l =>
        {
            l.EnemyParent = ctx.EnemyParent;
            l.CollectableParent = ctx.CollectableParent;
            l.GroupParent = ctx.GroupParent;
            l.Continue = Drom.Shop.UI.AdOfferTemplates.BuildContinuePanel(scene);
        });
        level.Add<BonusGoalController>();
        level.Add<RewardController>();

        BuildPlayAreas(ctx);

        // The dark overlay of slow motion lies over the world, under the HUD.
        var overlay = UiNode.ScreenCanvas(scene, "SlowMotionCanvas", sortOrder: 10);
        overlay.Add("Overlay", o => o.Fill().Image(new Color(0.02f, 0.04f, 0.16f), raycastTarget: false).Group(0f, false, false));
        var group = overlay.Object.Find("Overlay")!.GetComponent<CanvasGroup>();
        overlay.Object.Add<SlowMotionOverlayHandler>(h => { h.CanvasGroup = group; h.DefaultAlpha = 0f; h.SlowMoAlpha = 0.3f; });
        overlay.Object.Add<SlowMotionAudioHandler>();
    }

    /// <summary>The walls that hold the ship, the kill box and the bounce band, sized from the play areas.</summary>
    private static void BuildPlayAreas(GamePlayContext ctx)
    {
        var scene = ctx.Scene;
        var walls = scene.CreateObject("Playfieldbox");
        walls.Layer = MissionLayers.Playfield;
        walls.Add<Playfieldbox>();

        var bounce = scene.CreateObject("Bouncebox");
        bounce.Layer = MissionLayers.BossBouncingBounds;
        bounce.Add<Bouncebox>();

        var kill = scene.CreateObject("Killbox");
        kill.Layer = MissionLayers.Killbox;
        var collider = kill.Add<BoxCollider2D>(c => c.IsTrigger = true);
        var listener = kill.Add<ColliderListener2D>();
        kill.Add<Killbox>(k =>
        {
            k.Collider = collider;
            k.ColliderListeners.Add(listener);
        });
    }

    private static void FinishCore(GamePlayContext ctx)
    {
        var scene = ctx.Scene;
        var top = UiNode.ScreenCanvas(scene, "TransitionCanvas", sortOrder: 40);
        top.Add("TapToContinue", t => t.Fill().Image(Color.Clear).Group(0f, false, false)
            .Add("Label", l => l.At(UiAnchor.Bottom, 0, 150, 460, 48)
                .Text(UiText.Translate("ingame_tap_to_continue"), 26, Color.FromHex("#E8F0FF"), bold: true)));
        var tapNode = top.Object.Find("TapToContinue")!;
        var tap = tapNode.Add<OnPointerDownButton>(b => b.CanvasGroup = tapNode.GetComponent<CanvasGroup>());
        scene.CreateObject("TransitionController").Add<TransitionController>(t =>
        {
            t.TapToContinueButton = tap;
            t.MissionObjectiveDisplay = ctx.ObjectiveDisplay;
            t.GoldenBulletOffer = Drom.Shop.UI.AdOfferTemplates.BuildRefillPanel(top);
        });

        // Popups open above everything; added last.
        var popups = UiNode.ScreenCanvas(scene, "PopupCanvas", sortOrder: 100);
        var hook = popups.Add("PopupHook").Fill().Object;
        ctx.PopupHook = hook;
        scene.CreateObject("GamePlayBack").Add<GamePlayBackBehaviour>(b =>
        {
            b.PopupHook = hook;
            b.PauseMenu = ctx.PauseMenu;
            b.GameOverUI = ctx.GameOverUI;
        });
        ctx.Level!.GameOverUI ??= ctx.GameOverUI;
        AddImportButton(popups, hook, ctx.PauseMenu);
    }

    /// <summary>The profile import offered during a mission; its popup opens above the mission.</summary>
    private static void AddImportButton(UiNode canvas, SceneObject hook, IPauseMenuState? pauseMenu)
    {
        var host = canvas.Add("ImportDuringGameplay").Fill();
        canvas.Object.Add<ShowWhilePaused>(w =>
        {
            w.Target = host.Object;
            w.PauseMenu = pauseMenu;
        });
        host.Add("Import", r => r.At(UiAnchor.Bottom, 0, 48, 260, 48).With(n =>
        {
            var button = n.Button("ImportButton", UiText.Translate("mission_import_profile"), null, fontSize: 18).Fill();
            n.Object.Add<Drom.Settings.ImportDuringGameplay>(i => { i.ImportButton = button.Get<Button>(); i.PopupHook = hook; });
        }));
    }
}

/// <summary>
/// Shows its target only while the pause menu is open (the import button sits with the pause menu); other pauses,
/// such as the continue offer after a death, keep it hidden.
/// </summary>
internal sealed class ShowWhilePaused : Behaviour
{
    public SceneObject? Target { get; set; }

    public IPauseMenuState? PauseMenu { get; set; }

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var paused = PauseMenu is { IsPaused: true };
        if (Target is not null && Target.ActiveSelf != paused) Target.SetActive(paused);
    }
}

/// <summary>What the parts of the mission scene hand each other while it is built.</summary>
public sealed class GamePlayContext
{
    public GamePlayContext(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public Camera? Camera { get; set; }

    public SceneObject? LevelObject { get; set; }

    public LevelController? Level { get; set; }

    public SlowMotionController? SlowMotion { get; set; }

    public SceneObject? EnemyParent { get; set; }

    public SceneObject? CollectableParent { get; set; }

    public SceneObject? GroupParent { get; set; }

    /// <summary>Set by the HUD: the result screen (on the level object), the pause menu, the objective display.</summary>
    public IMissionResultScreen? GameOverUI { get; set; }

    public IPauseMenuState? PauseMenu { get; set; }

    public IMissionObjectiveDisplay? ObjectiveDisplay { get; set; }

    /// <summary>The mission's popup parent; exists once the core is finished.</summary>
    public SceneObject? PopupHook { get; set; }
}
