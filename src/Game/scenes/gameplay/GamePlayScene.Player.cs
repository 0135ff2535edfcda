using System.Numerics;
using Drom.Player;
using Drom.Player.Animations;
using Drom.Tutorial;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Scenes;

// The mission scene's player: the hub with its cut-scene animator, the ship factory at the ship's start
// position, the guns' parent and the HUD glitch.
public static partial class GamePlayScene
{
    /// <summary>Where the ship enters play: low in the 9 × 16 field.</summary>
    public static readonly Vector3 PlayerStartPosition = new(0f, -4.5f, 0f);

    static partial void InstallPlayer(GamePlayContext ctx)
    {
        var scene = ctx.Scene;
        var glitch = scene.CreateObject("HUDGlitch").Add<HUDGlitch>(g => g.Material = HudGlitchMaterial.Shared);
        HudGlitchOverlay.Build(scene, HudGlitchMaterial.Shared);
        var root = scene.CreateObject("Player");
        root.TutorialId(Drom.Config.ID.Tutorial.InGamePlayer);
        root.Add<Animator>(a => a.Graph = PlayerCutsceneGraph.Build());
        root.Add<ShipCutsceneRig>();
        var cutscenes = root.Add<PlayerStateController>();
        var factoryObject = SceneObject.Create("PlayerShipFactory", root);
        factoryObject.Transform.LocalPosition = PlayerStartPosition;
        var weapons = SceneObject.Create("PlayerWeapons", root);
        var factory = factoryObject.Add<PlayerShipModelFactory>(f =>
        {
            f.ModelParent = factoryObject;
            f.WeaponsParent = weapons;
            f.PopupParent = () => ctx.PopupHook;
        });
        var player = root.Add<Player.Player>(p =>
        {
            p.Factory = factory;
            p.PlayerStateController = cutscenes;
            p.HUDGlitch = glitch;
            p.Camera = ctx.Camera;
        });
        cutscenes.Player = player;
    }
}
