using System.Numerics;
using Drom.Enemy;
using Drom.Main;
using Zephrane.Engine;

namespace Drom.Movement;

/// <summary>The play areas the enemy side asks for, read from the mission's camera bounds.</summary>
internal static class CombatField
{
    public static Bounds2D Playfield => CameraBoundsManager.ExistingInstance is { } bounds ? bounds.FlatPlayfield : default;

    public static Bounds2D DamageBounds => Flat(CameraBoundsManager.ExistingInstance?.DamageBounds);

    public static Bounds2D OffsettedCameraBounds => Flat(CameraBoundsManager.ExistingInstance?.OffsettedCameraBounds);

    /// <summary>The x and y extent of a box; the play areas are tested in x and y only.</summary>
    public static Bounds2D Flat(Bounds? bounds) => bounds is { } b ? Bounds2D.Flat(b) : default;

    public static Vector2 PositionMultiplier => CameraBoundsManager.ExistingInstance?.PositionMultiplier ?? Vector2.One;

    public static bool InsidePlayfield(Vector3 position) => Playfield.Contains(new Vector2(position.X, position.Y));
}

/// <summary>The level's registry and parents as the enemy side uses them; quiet without a level.</summary>
internal static class CombatLevel
{
    public static SceneObject? EnemyParent => LevelController.Instance?.EnemyParent;

    public static SceneObject? CollectableParent => LevelController.Instance?.CollectableParent;

    public static bool MaxOverchargeReached => LevelController.Instance?.MaxOverchargeReached ?? false;

    public static void SubscribeModel(EnemyShipModel model) => LevelController.Instance?.SubscribeModel(model);

    public static void UnsubscribeModel(EnemyShipModel model) => LevelController.Instance?.UnsubscribeModel(model);

    public static void NoteEnemyChanged() => LevelController.Instance?.NoteEnemyChanged();

    public static void SubscribeAgent(EnemyShipMesh mesh) => LevelController.Instance?.SubscribeAgent(mesh);

    public static void UnsubscribeAgent(EnemyShipMesh mesh)
    {
        if (LevelController.IsInitialized) LevelController.Instance?.UnsubscribeAgent(mesh);
    }

    public static void ReportEnemyKilled(EnemyShipModel model) => LevelController.Instance?.ReportEnemyKilled(model);
}

/// <summary>The player ship that directors, followers and evaders aim at, found by a scene search.</summary>
internal static class PlayerTarget
{
    public static Transform? Find() => SceneManager.FindFirst<Drom.Player.PlayerShipModel>()?.Transform;
}
