using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Player;
using Drom.Weapons;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Scenes.Fixtures;

/// <summary>
/// Test fixture "ShipGallery": every player ship model of the packaged fleet in a grid under the mission's
/// camera, each firing one gun family so the shot looks, muzzle flashes and effects can be seen side by side.
/// </summary>
public static class ShipGallery
{
    public const string SceneName = "ShipGallery";

    public static readonly string[] ShipIds =
    [
        "default", "fighter_1", "fighter_2", "fighter_3", "fighter_4", "transporter_1", "transporter_2", "transporter_3",
        "transporter_4", "destroyer_1", "destroyer_2", "destroyer_3", "destroyer_4", "glasscannon_1", "glasscannon_2",
        "glasscannon_3", "glasscannon_4", "alienship_1", "alienship_2", "alienship_3", "alienship_4",
    ];

    public static void Build(Scene scene)
    {
        // The mission's collision matrix: the ships' shots pass the ships above them, as a player's shots pass the player.
        MissionLayers.Apply();
        RenderSettings.AmbientLight = new Color(0.2f, 0.22f, 0.3f);
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -16f);
        cameraObject.Add<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.5f;
            c.FarClip = 200f;
            c.BackgroundColor = new Color(0.012f, 0.015f, 0.04f);
        });
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.4f, -0.5f, 0.75f)), Vector3.UnitY);
        sun.Add<Light>(l =>
        {
            l.Color = new Color(1f, 0.96f, 0.9f);
            l.Intensity = 1.25f;
        });
        scene.CreateObject("Assets").Add<AssetManager>(a => a.Content = DefaultAssetContent.Build());

        for (var i = 0; i < ShipIds.Length; i++)
        {
            var column = i % 3;
            var row = i / 3;
            var ship = PlayerShipModels.Build(ShipIds[i]).InstantiateIn(scene);
            ship.Transform.Position = new Vector3((column - 1) * 2.9f, 6.6f - row * 2.15f, 0f);
            var family = PlayerCombatContent.WeaponTypeIds[i % PlayerCombatContent.WeaponTypeIds.Length];
            var type = (WeaponTypes)(i % 4);
            var projectileId = PlayerCombatContent.ProjectileIds.FirstOrDefault(p => p.Contains("_" + Capitalised(family) + "_", StringComparison.Ordinal)) ?? "blaster";
            var projectile = PlayerCombatContent.BuildProjectile(projectileId).Get<Projectile>()!;
            var gun = PlayerCombatContent.BuildGun(family).InstantiateIn(scene);
            var data = ship.GetComponent<PlayerShipData>()!;
            var mount = data.ShipWeaponSlotData[0];
            var weapon = gun.GetComponent<Weapon>()!;
            weapon.Initialize(ship, new WeaponParameters(0.35f + 0.05f * (i % 3), 7f, 10f, 0f, 0, false, false, false, false, type), projectile, mount.Origin, mount.Target);
            weapon.StartShooting();
            _ = type;
        }
        scene.CreateObject("Shot Fence").Add<ShotFence>();
    }

    private static string Capitalised(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>Frees shots that leave the top of the view (the mission's kill box does this in play).</summary>
    private sealed class ShotFence : Behaviour
    {
        private readonly List<Projectile> _shots = new();

        protected override void OnLateUpdate()
        {
            _shots.Clear();
            SceneManager.FindAll(_shots);
            foreach (var shot in _shots)
            {
                if (shot.Transform.Position.Y > 9f || MathF.Abs(shot.Transform.Position.X) > 6f) shot.RequestFree();
            }
        }
    }
}
