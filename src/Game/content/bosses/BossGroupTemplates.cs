using System.Numerics;
using Drom.Enemy;
using Drom.Main;
using Drom.Movement;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Content;

/// <summary>
/// The boss waves and the movement templates the boss states name. Spawn points are in reference-screen units; the
/// movement points are world units as stored (the boss movers read them unscaled) in the 9 × 16 play field.
/// </summary>
public static class BossGroupTemplates
{
    public static readonly string[] BossGroupIds = ["BossGroup_Mid", "BossGroup_Boss2", "BossGroup_Boss3"];

    public static readonly string[] MovementIds = ["IdleMid", "Boss1_Idle2", "Boss2_Idle1", "Boss3_Idle1", "Boss3_Idle2", "Bounce_Boss3"];

    public static void AddTo(AssetCatalogueContent content)
    {
        // Just above the top edge: the bosses fly in slowly, at their first state's speed.
        foreach (var id in BossGroupIds) Add(content, id, o => o.Add<BossGroup>(g => g.SpawnPoint = new Vector3(0f, 10.5f, 0f)));
        Add(content, "IdleMid", Idle(new Vector3(0f, 4.6f, 0f), 0.3f, 0.9f));
        Add(content, "Boss1_Idle2", Idle(new Vector3(0f, 4.9f, 0f), 0.2f, 0.5f));
        Add(content, "Boss2_Idle1", Idle(new Vector3(0f, 4.5f, 0f), 0.3f, 0.8f));
        Add(content, "Boss3_Idle1", Idle(new Vector3(0f, 4.6f, 0f), 0.4f, 1.2f));
        Add(content, "Boss3_Idle2", Idle(new Vector3(0f, 3.6f, 0f), 0.2f, 0.6f));
        Add(content, "Bounce_Boss3", o => o.Add<BounceGroup>(g =>
        {
            g.SpawnPoint = new Vector3(0f, 12f, 0f);
            g.StartPoint = new Vector3(0f, 2f, 0f);
            g.SpeedCurve = Curve.EaseInOut(0f, 0.4f, 1f, 1f);
        }));
    }

    private static Action<SceneObject> Idle(Vector3 point, float minRadius, float maxRadius) => o => o.Add<IdleGroup>(g =>
    {
        g.SpawnPoint = new Vector3(point.X, 12f, 0f);
        g.IdlePoint = point;
        g.MinRadius = minRadius;
        g.MaxRadius = maxRadius;
    });

    private static void Add(AssetCatalogueContent content, string id, Action<SceneObject> kind)
    {
        if (content.EnemyGroupModels.Exists(t => t.Name == id)) return;
        content.EnemyGroupModels.Add(new ObjectTemplate(id, root =>
        {
            kind(root);
            root.Add<EnemyGroupModel>(m => m._id = id);
        }));
    }
}
