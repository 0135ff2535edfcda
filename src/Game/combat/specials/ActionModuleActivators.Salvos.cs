/*
 * Two specials that launch a series of projectiles from a routine, one per shot with a pause
 * between. Each salvo looks up the projectile template by ProjectileId, takes an instance for
 * every shot and passes it the module's speed and damage. Missiles get a random target from the
 * level's current spawns; mines get a random horizontal place from a generator seeded by the
 * mission. A missing template is logged and ends the salvo, though the use has already been spent
 * by the module.
 */
using System.Collections;
using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.Util;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>Missiles: a salvo of homing missiles, each at a target picked at random among the enemies on screen.</summary>
public sealed class ActionModuleActivatorHomingMissiles : ActionModuleActivator
{
    /// <summary>
    /// Minus one means not looked up yet; the first salvo resolves the layer and all instances
    /// share it.
    /// </summary>
    private static int _playerProjectileLayer = -1;
    private readonly List<SceneObject> _candidates = new();

    public Transform? Origin { get; set; }

    public FloatRange TimeBetweenMissiles { get; set; } = new(0.1f, 0.15f);

    public override void Activate() => StartRoutine(Salvo());

    private IEnumerator Salvo()
    {
        var template = AssetManager.Instance?.GetProjectileTemplate(ProjectileId);
        if (template is null)
        {
            Log.Error("The catalogue has no projectile '" + ProjectileId + "'.", this);
            yield break;
        }
        if (_playerProjectileLayer < 0) _playerProjectileLayer = Layers.NameToLayer("Player_Projectile");
        // One wait object serves the whole salvo; its length is drawn anew before each yield.
        var wait = new WaitSeconds(0f);
        for (var i = 0; i < NumberOfShots; i++)
        {
            // Collected again for every missile, because spawns can appear or die during the
            // pauses.
            CollectCandidates();
            var missile = template.Get<Projectile>(true);
            if (missile is null) yield break;
            missile.Transform.Rotation = Quaternion.Identity;
            // The three zeros after the speed are life time, wait time and falling delay; the
            // direction is straight up and homing is on.
            missile.InitializeProjectile(Origin ?? Transform, ProjectileSpeed, 0f, 0f, 0f, true, Vector2.UnitY, _playerProjectileLayer, 0f, Damage,
                WeaponTypes.Projectile, 0, false, false, true, true);
            if (_candidates.Count > 0)
            {
                var target = _candidates[EngineRandom.Range(0, _candidates.Count)].Transform;
                var homing = missile.GetComponent<HomingMissileMover>();
                // The target goes to whichever of the two mover components the missile has.
                if (homing is not null) homing.Target = target;
                var mover = missile.GetComponent<ProjectileMover>();
                if (mover is not null) mover.Target = target;
            }
            wait.Seconds = TimeBetweenMissiles.GetRandomValue();
            yield return wait;
        }
    }

    // The current spawns whose object carries a health handler; a missile without one finds its own target (boss parts too).
    private void CollectCandidates()
    {
        _candidates.Clear();
        var level = LevelController.Instance;
        if (level is null) return;
        foreach (var spawn in level.CurrentSpawns)
        {
            // Dead entries may still be in the spawn list, and a missile must not be sent after
            // one.
            if (spawn is null || !spawn.IsAlive()) continue;
            if (spawn.Owner.GetComponent<HealthHandler>() is not null) _candidates.Add(spawn.Owner);
        }
    }
}

/// <summary>Mines: a row of mines rising from below the play area; their places repeat for the same mission seed.</summary>
public sealed class ActionModuleActivatorMines : ActionModuleActivator
{
    public const float _yOffset = -4f;
    private static int _playerProjectileLayer = -1;
    /// <summary>
    /// TimeBetweenMines writes straight into this object, so a change also affects a salvo that is
    /// already running.
    /// </summary>
    private readonly WaitSeconds _between = new(0.2f);
    private ReseedableRandom _random = new();
    private ReseedableRandom _seedGenerator = new();

    public Transform? Origin { get; set; }

    public float TimeBetweenMines
    {
        get => _between.Seconds;
        set => _between.Seconds = value;
    }

    protected override void OnStart()
    {
        base.OnStart();
        _random = new ReseedableRandom();
        // Without a selected mission the seed is 0, so the places then repeat from run to run as
        // well.
        _seedGenerator = new ReseedableRandom(MissionsManager.Instance?.SelectedMission?.PreviewData.PostPreviewSeed ?? 0);
    }

    public override void Activate() => StartRoutine(Salvo());

    private IEnumerator Salvo()
    {
        // Each salvo takes exactly one number from the mission's generator as its own seed. The
        // third activation therefore gets the same places in every run of the mission, however
        // many mines the earlier salvos managed to launch.
        _random.Reseed(_seedGenerator.Next());
        var template = AssetManager.Instance?.GetProjectileTemplate(ProjectileId);
        if (template is null)
        {
            Log.Error("The catalogue has no projectile '" + ProjectileId + "'.", this);
            yield break;
        }
        if (_playerProjectileLayer < 0) _playerProjectileLayer = Layers.NameToLayer("Player_Projectile");
        var origin = Origin ?? Transform;
        for (var i = 0; i < NumberOfShots; i++)
        {
            var mine = template.Get<Projectile>(true);
            if (mine is null) yield break;
            var area = CameraBoundsManager.Instance?.CameraBounds ?? default;
            // Maps the draw onto the width of the view: with edges at -5 and 5, a draw of 0.25
            // gives -2.5.
            var x = area.Min.X + (area.Max.X - area.Min.X) * _random.NextFloat();
            var p = origin.Position;
            // The origin itself is moved before it is passed on, keeping its depth, and it stays
            // at the last mine's place afterwards. With the lower edge at -10 a mine starts at
            // -14, out of view.
            origin.Position = new Vector3(x, area.Min.Y + _yOffset, p.Z);
            mine.Transform.Rotation = Quaternion.Identity;
            mine.InitializeProjectile(origin, ProjectileSpeed, 0f, 0f, 0f, true, Vector2.UnitY, _playerProjectileLayer, 0f, Damage,
                WeaponTypes.Projectile, 0, false, false, true, true);
            yield return _between;
        }
    }
}
