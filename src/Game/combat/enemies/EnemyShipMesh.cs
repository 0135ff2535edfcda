using Drom.Config;
using Drom.Main;
using Drom.Movement;
using Drom.Weapons;
using Vellmar.Collision;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Enemy;

/// <summary>
/// The pooled visual and hit box of one mesh variant (enemy ship, drop or cargo objective). Every enabled
/// one counts among the level's live spawns.
/// </summary>
public sealed class EnemyShipMesh : PooledBehaviour
{
    private string _id = string.Empty;
    private int _shipDifficulty;
    private MeshRenderer? _meshRenderer;
    private ColliderListener2D? _colliderListener2D;
    private Collider2D? _collider2D;
    private ColliderRelation? _colliderRelation;
    private readonly List<ShipWeaponSlotData> _shipWeaponSlotData = new();
    private bool _rotationFlipModel;
    private Transform? _weaponTransform;
    private EnemyMeshConfigData? _baseData;
    private bool _pendingFree;
    private int _freeRequestFrame;

    public string ID => _id;

    public int ShipDifficulty => _shipDifficulty;

    public MeshRenderer? MeshRenderer => _meshRenderer;

    public ColliderListener2D? ColliderListener2D => _colliderListener2D;

    public Collider2D? Collider2D => _collider2D;

    public ColliderRelation? ColliderRelation => _colliderRelation;

    public List<ShipWeaponSlotData> ShipWeaponSlotData => _shipWeaponSlotData;

    public bool RotationFlipModel => _rotationFlipModel;

    public Transform WeaponTransform => _weaponTransform ?? Transform;

    public EnemyMeshConfigData? BaseData => _baseData;

    /// <summary>Template data, set by the mesh builder.</summary>
    public void Configure(string id, int shipDifficulty, MeshRenderer? renderer, Collider2D? collider, ColliderListener2D? listener,
        ColliderRelation? relation, Transform? weaponTransform, bool rotationFlipModel)
    {
        _id = id;
        _shipDifficulty = shipDifficulty;
        _meshRenderer = renderer;
        _collider2D = collider;
        _colliderListener2D = listener;
        _colliderRelation = relation;
        _weaponTransform = weaponTransform;
        _rotationFlipModel = rotationFlipModel;
    }

    /// <summary>Lets the owning ship hold the mesh back from the pool until it is activated.</summary>
    public void SetCanBeFree(bool canBeFree) => CanBeFree = canBeFree;

    public override void Init()
    {
        base.Init();
        _baseData = ConfigManager.Instance?.ConfigData?.ShipsConfigData.EnemyMeshConfigList.Find(m => m.Id == _id);
    }

    /// <summary>Shots parented to a mount are let go first; the pool return follows a frame later.</summary>
    public override void Free()
    {
        foreach (var slot in _shipWeaponSlotData)
        {
            if (slot.Origin is null) continue;
            DetachPooledChildren(slot.Origin.Owner);
        }
        if (!IsActiveAndEnabled)
        {
            base.Free();
            return;
        }
        if (_pendingFree) return;
        // A frame counter, not a routine: freeing allocates nothing.
        _pendingFree = true;
        _freeRequestFrame = GameTime.FrameCount;
        WakeUpdate();
    }

    protected override void OnUpdate()
    {
        // Nothing to do until a free is asked for: the update sleeps in its place until then.
        if (!_pendingFree)
        {
            SleepUpdate();
            return;
        }
        if (GameTime.FrameCount <= _freeRequestFrame) return;
        _pendingFree = false;
        base.Free();
    }

    private static void DetachPooledChildren(SceneObject origin)
    {
        for (var i = origin.ChildCount - 1; i >= 0; i--)
        {
            var child = origin.GetChild(i);
            if (child.ActiveSelf && child.GetComponent<PooledBehaviour>() is not null) child.SetParent(null, true);
        }
    }

    protected override void OnEnable()
    {
        CombatLevel.SubscribeAgent(this);
    }

    protected override void OnDisable()
    {
        _pendingFree = false;
        CombatLevel.UnsubscribeAgent(this);
    }
}
