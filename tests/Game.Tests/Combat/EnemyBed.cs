using System.Numerics;
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Drom.Movement;
using Zephrane.Engine;
using Zephrane.Engine.Assets;

namespace Zephrane.Game.Tests.Combat;

/// <summary>
/// The part of a mission scene the enemy side needs: the packaged configuration, the asset catalogue with the
/// game's content, a mission camera and its play areas. No level controller: registry calls go nowhere.
/// </summary>
internal sealed class EnemyBed : IDisposable
{
    public EnemyBed()
    {
        Host = new HeadlessHost();
        try
        {
            // The mission's layers and collision matrix: enemy shots do not hit enemies.
            MissionLayers.DefineNames();
            MissionLayers.Apply();
            Host.Engine.SceneRegistry.Register("Enemies", s =>
            {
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
                camera.Add<Camera>(c => c.FieldOfView = Drom.Scenes.GamePlayScene.CameraFieldOfView);
                Bounds = s.CreateObject("Bounds").Add<CameraBoundsManager>();
            });
            Host.LoadFirstScene("Enemies");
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

    public CameraBoundsManager Bounds { get; private set; } = null!;

    public ConfigData Data => Config.ConfigData;

    public Bounds2D Playfield => CombatField.Flat(Bounds.PlayfieldBounds);

    /// <summary>A wave group of the catalogue, filled as the level fills it.</summary>
    public Group NewGroup(GroupCreationData wave, Drom.Util.IRandom random, int difficulty = 1)
    {
        var template = Assets.Content.EnemyGroupModels.First(t => t.Get<EnemyGroupModel>()!.Id == wave.GroupID);
        var group = template.Instantiate().GetComponent<Group>()!;
        group.EnemyShipGroupDatas = wave.EnemyShipGroupData;
        group.Random = random;
        group.ShipDifficulty = difficulty;
        group.GroupTag = wave.GroupTag;
        return group;
    }

    public void Dispose() => Host.Dispose();
}
