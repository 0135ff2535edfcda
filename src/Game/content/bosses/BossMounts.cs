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

/// <summary>Detaches the bounce arena from its boss when the fight starts and builds its walls around the play field.</summary>
public sealed class BossArena : Behaviour
{
    private SceneObject? _boss;

    protected override void OnStart()
    {
        var layer = Layers.NameToLayer("BossBouncingBounds");
        Owner.Layer = layer;
        // Walls under the boss would be colliders of the boss's own body, which never meet it.
        _boss = Owner.Parent;
        Owner.SetParent(_boss?.Parent, true);
        Transform.Position = Vector3.Zero;
        var bounds = Drom.Main.CameraBoundsManager.Instance?.BounceMoverBounds;
        var half = bounds is { } b ? new Vector2(b.Extents.X, b.Extents.Y) : new Vector2(4.3f, 7.6f);
        var center = bounds is { } c ? new Vector2(c.Center.X, c.Center.Y) : Vector2.Zero;
        Wall("Top", center + new Vector2(0f, half.Y + 0.5f), new Vector2(half.X * 2f + 2f, 1f), layer);
        Wall("Bottom", center + new Vector2(0f, -half.Y - 0.5f), new Vector2(half.X * 2f + 2f, 1f), layer);
        Wall("Left", center + new Vector2(-half.X - 0.5f, 0f), new Vector2(1f, half.Y * 2f + 2f), layer);
        Wall("Right", center + new Vector2(half.X + 0.5f, 0f), new Vector2(1f, half.Y * 2f + 2f), layer);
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
