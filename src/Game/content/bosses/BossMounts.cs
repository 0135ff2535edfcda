using System.Numerics;
using Drom.Enemy;
using Zephrane.Engine;

namespace Drom.Content;

/// <summary>The per-boss extras of a template: the second boss's mine mount and holder, the third boss's bounce arena.</summary>
internal static class BossMounts
{
    public static void Add(SceneObject root, string id, BossStageHandler stages)
    {
        if (id == "Boss2") AddMineMount(root, stages);
        if (id == "Boss3") AddArena(root);
    }

    private static void AddMineMount(SceneObject root, BossStageHandler stages)
    {
        var mount = SceneObject.Create("Mine Mount", root);
        mount.Transform.LocalPosition = new Vector3(0f, -1.2f, -0.2f);
        var look = SceneObject.Create("Mine Layer", mount);
        BossArt.BuildPart("Boss2", BossArt.PartLook.MineLayer, look, 1f);
        var origin = SceneObject.Create("Mine Origin", mount);
        origin.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        var target = SceneObject.Create("Mine Target", mount);
        target.Transform.LocalPosition = new Vector3(0f, -1.4f, 0f);
        stages.MineWeaponData = mount.Add<BossShipWeaponData>();
        stages.MineWeaponParent = mount.Transform;
        stages.MineShotOrigin = origin.Transform;
        stages.MineShotTarget = target.Transform;
        stages.MineHolder = mount.Add<Boss2MineProjectileHolder>();
    }

    // The walls the bouncing boss turns at; kept in the world, not moving with the boss.
    private static void AddArena(SceneObject root)
    {
        var arena = SceneObject.Create("BossBouncingBounds", root);
        arena.Add<BossArena>();
    }
}

/// <summary>
/// Detaches the bounce arena from its boss when the fight starts and builds its walls around where the boss
/// flies: the upper play field, between the walls of the bounce band and the top, far enough from the sides
/// and the top that the hull stays mostly on screen.
/// </summary>
public sealed class BossArena : Behaviour
{
    /// <summary>How far the boss's hull reaches from its centre, kept clear of the screen's sides and top.</summary>
    public const float BossReach = 2f;

    private const float WallThickness = 1f;

    private SceneObject? _boss;

    /// <summary>The inside of the walls, in world space (x and y).</summary>
    public Bounds2D Inside { get; private set; }

    protected override void OnStart()
    {
        var layer = Layers.NameToLayer("BossBouncingBounds");
        Owner.Layer = layer;
        // Walls under the boss would be colliders of the boss's own body, which never meet it.
        _boss = Owner.Parent;
        Owner.SetParent(_boss?.Parent, true);
        Transform.Position = Vector3.Zero;
        var bounds = Drom.Main.CameraBoundsManager.Instance;
        var field = bounds is null ? new Bounds2D(new Vector2(-4.275f, -7.6f), new Vector2(4.275f, 7.6f)) : Bounds2D.Flat(bounds.PlayfieldBounds);
        var bandTop = bounds?.BounceMoverBounds.Max.Y ?? 1.52f;
        Inside = InsideOf(field, bandTop, SceneManager.FindFirst<Drom.Main.Bouncebox>()?.Width ?? 0.5f);
        var size = Inside.Max - Inside.Min;
        var center = (Inside.Min + Inside.Max) / 2f;
        var t = WallThickness;
        Wall("Top", center + new Vector2(0f, size.Y / 2f + t / 2f), new Vector2(size.X + 2f * t, t), layer);
        Wall("Bottom", center + new Vector2(0f, -size.Y / 2f - t / 2f), new Vector2(size.X + 2f * t, t), layer);
        Wall("Left", center + new Vector2(-size.X / 2f - t / 2f, 0f), new Vector2(t, size.Y + 2f * t), layer);
        Wall("Right", center + new Vector2(size.X / 2f + t / 2f, 0f), new Vector2(t, size.Y + 2f * t), layer);
    }

    /// <summary>
    /// The floor is the outer face of the bounce band's top wall, so the band's walls never stand inside the arena;
    /// the boss's idle points lie between floor and ceiling.
    /// </summary>
    public static Bounds2D InsideOf(Bounds2D field, float bandTop, float bandWall)
    {
        var floor = bandTop + bandWall;
        var ceiling = MathF.Max(field.Max.Y - BossReach, floor + 1f);
        var halfWidth = MathF.Max((field.Max.X - field.Min.X) / 2f - BossReach, 0.5f);
        var centerX = (field.Min.X + field.Max.X) / 2f;
        return new Bounds2D(new Vector2(centerX - halfWidth, floor), new Vector2(centerX + halfWidth, ceiling));
    }

    protected override void OnUpdate()
    {
        if (_boss is not null && _boss == null) Owner.Destroy();
    }

    private void Wall(string name, Vector2 position, Vector2 size, int layer)
    {
        var wall = SceneObject.Create(name, Owner);
        wall.Layer = layer;
        wall.Transform.Position = new Vector3(position, 0f);
        wall.Add<BoxCollider2D>(c => c.Size = size);
    }
}
