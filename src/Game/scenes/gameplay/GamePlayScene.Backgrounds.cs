using System.Numerics;
using Drom.Main;
using Drom.Mission;
using Zephrane.Engine;

namespace Drom.Scenes;

// The mission scene's scrolling backgrounds, warp effect and background widgets. They are drawn by their own camera
// (fogged, beneath everything) on the "Background" layer; the gameplay camera draws over them without fog.
public static partial class GamePlayScene
{
    static partial void InstallBackgrounds(GamePlayContext ctx)
    {
        var scene = ctx.Scene;
        var layer = MissionLayers.Background;
        if (ctx.Camera is { } main)
        {
            main.CullingMask &= ~(1 << layer);
            main.ClearFlags = CameraClearFlags.DepthOnly;
            main.Fog = false;
            main.Depth = 0f;
        }
        var cameraObject = scene.CreateObject("BackgroundCamera");
        cameraObject.Layer = layer;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -CameraDistance);
        var backgroundCamera = cameraObject.Add<Camera>(c =>
        {
            c.FieldOfView = CameraFieldOfView;
            c.NearClip = 0.5f;
            c.FarClip = 400f;
            c.Depth = -10f;
            c.CullingMask = 1 << layer;
            c.BackgroundColor = Color.Black;
        });
        cameraObject.Add<BackgroundCameraClear>();
        // The landscapes' own sun: low and from the side, so blocks, rocks and crystals show lit and shaded faces.
        var sun = scene.CreateObject("BackgroundSun");
        sun.Layer = layer;
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.62f, -0.42f, 0.66f)), Vector3.UnitY);
        sun.Add<Light>(l =>
        {
            l.TargetCamera = backgroundCamera;
            l.Color = new Color(1f, 0.94f, 0.84f);
            l.Intensity = 1.3f;
            l.RimColor = new Color(0.75f, 0.85f, 1f, 0.18f);
        });

        var root = scene.CreateObject("Backgrounds");
        root.Layer = layer;
        var parallax = SceneObject.Create("Parallax", root);
        parallax.Layer = layer;
        parallax.Add<BackgroundPlayerFollower>();
        var staticHook = SceneObject.Create("StaticObjects", parallax);
        var rooms = SceneObject.Create("Rooms", root);
        var borders = SceneObject.Create("Borders", root);
        foreach (var hook in new[] { staticHook, rooms, borders }) hook.Layer = layer;

        var space = BackgroundParticles.Space(root);
        var planet = BackgroundParticles.PlanetHaze(root);
        root.Add<ScrollController>(s =>
        {
            s.StaticObjectHook = staticHook;
            s.RoomsHook = rooms;
            s.BorderHook = borders;
            s.BackgroundParticlesSpace = space;
            s.BackgroundParticlesPlanet = planet;
            s.SpaceFogColor = Color.Black;
            s.Layer = layer;
        });

        var warp = BackgroundParticles.Warp(root, out var backdrop);
        root.Add<WarpEffectController>(w =>
        {
            w.WarpParticles = warp;
            w.BgMeshRenderer = backdrop;
        });
        BackgroundParticles.SetLayer(root, layer);
    }
}

/// <summary>Clears the background camera to the fog colour, so the far distance and the sky meet without a seam.</summary>
internal sealed class BackgroundCameraClear : Behaviour
{
    protected override void OnLateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.BackgroundColor = RenderSettings.Fog ? RenderSettings.FogColor : Color.Black;
    }
}
