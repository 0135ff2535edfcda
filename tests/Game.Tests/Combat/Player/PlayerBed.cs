/*
 * Builds a small mission scene on a headless host and keeps it for the life of one test. The
 * constructor registers a scene callback, loads the scene so that the callback fills the
 * properties, and then runs the configuration and asset loading to completion before the play
 * areas are calculated. Tests use the finished services through the properties, add enemies with
 * Target and advance time with Frames. Disposing the bed disposes the host.
 */
using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Assets;
using Zephrane.Engine.Audio;

namespace Zephrane.Game.Tests.Combat.Player;

/// <summary>
/// The part of a mission scene the player's side needs: the mission layers, the packaged configuration, the
/// catalogue with the game's content, the mission camera and its play areas, and a recording audio backend.
/// </summary>
internal sealed class PlayerBed : IDisposable
{
    public PlayerBed()
    {
        Host = new HeadlessHost();
        // A throwing constructor leaves the caller nothing to dispose, so the host is released
        // here first.
        try
        {
            Host.Engine.SceneRegistry.Register("Player", s =>
            {
                MissionLayers.Apply();
                Scene = s;
                var services = s.CreateObject("Services");
                Config = services.Add<ConfigManager>(c =>
                {
                    c.loadMode = ConfigManager.LoadMode.LocalJSON;
                    c.localConfigFile = PackagedConfigDocument.Name;
                });
                services.AddComponent<Vellmar.Serialization.JsonSerializer>();
                Assets = services.Add<AssetManager>(a => a.Content = DefaultAssetContent.Build());
                var camera = s.CreateObject("Main Camera");
                camera.Tag = Camera.MainCameraTag;
                camera.Transform.Position = new Vector3(0f, 0f, -Drom.Scenes.GamePlayScene.CameraDistance);
                Camera = camera.Add<Camera>(c => c.FieldOfView = Drom.Scenes.GamePlayScene.CameraFieldOfView);
                Bounds = s.CreateObject("Bounds").Add<CameraBoundsManager>();
            });
            // Runs the callback above. Config, Bounds and the other properties are null until
            // then, so nothing below may move ahead of this line.
            Host.LoadFirstScene("Player");
            Drom.Content.DefaultSoundBank.RegisterAll(AudioEventPlayer.Current);
            Host.RunUntilDone(Config.InitializeAsync());
            Host.RunUntilDone(AssetLoader.Current.InitializeAsync());
            Bounds.CalculateBounds();
        }
        catch
        {
            Host.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; private set; } = null!;

    public ConfigManager Config { get; private set; } = null!;

    public AssetManager Assets { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public CameraBoundsManager Bounds { get; private set; } = null!;

    public ConfigData Data => Config.ConfigData;

    /// <summary>
    /// The cast throws if another backend is installed, so a test can't silently check an empty
    /// recording.
    /// </summary>
    public NullAudioBackend Audio => (NullAudioBackend)AudioEventPlayer.Current.Backend;

    /// <summary>
    /// Evaluated on each enumeration, so it reflects the sounds played up to that moment.
    /// </summary>
    public IEnumerable<string> Sounds => Audio.Plays.Select(p => p.Sound);

    /// <summary>A target that shots can hit: a kinematic circle on the enemy layer, with a health handler unless asked otherwise.</summary>
    public (SceneObject Target, HealthHandler? Health) Target(Vector2 at, float health = 1000f, bool withHealth = true, float radius = 0.3f)
    {
        var target = Scene.CreateObject("Target");
        target.Layer = MissionLayers.Enemy;
        target.Transform.Position = new Vector3(at, 0f);
        target.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        target.Add<CircleCollider2D>(c => c.Radius = radius);
        // Stays null when withHealth is false, and is returned as null.
        HealthHandler? handler = null;
        if (withHealth)
        {
            handler = target.Add<HealthHandler>();
            // The same figure goes in twice, so the target starts at full health, and with no
            // shield.
            handler.Initialize(health, health, 0f, 0f, 0, null);
        }
        return (target, handler);
    }

    public void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Host.RunFrame(delta);
    }

    public void Dispose() => Host.Dispose();
}
