/*
 * Runs one objective from set-up to removal. Initialize ties it to its mesh and hangs a progress
 * canvas on it; StartCollecting and StopCollecting then only set flags and a deadline, and
 * OnUpdate does the timing from them. A completed hover asks the mesh to be freed, and the mesh's
 * free event is what releases the canvas and destroys the object, so removal takes the same path
 * whoever frees the mesh.
 */
using Drom.Main;
using Drom.Movement;
using Drom.UI.Worldspace;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Enemy.StationaryObjective;

/// <summary>
/// A cargo objective drifting down the field: the ship collects it by hovering over it for the hover time; leaving
/// keeps the progress for the reconnect time. Completion is reported once, scores and frees the mesh.
/// </summary>
public sealed class StationaryObjectiveModel : Behaviour, IModel
{
    private StationaryObjectiveData? _stationaryObjectiveData;
    private Rigidbody2D? _rigidBody;
    private EnemyShipMesh? _enemyShipMesh;
    private StationaryObjectiveWorldCanvas? _stationaryObjectiveWorldCanvas;
    private bool _isOnObjective;
    /// <summary>
    /// True while there is progress to keep: it stays set after the ship leaves and clears when the
    /// reconnect time runs out or the hover completes.
    /// </summary>
    private bool _isTimeLeft;
    private float _stayedTime;
    private float _leftTimeStamp;

    /// <summary>Raised once, with the objective's object, when the hover is complete.</summary>
    public event Action<SceneObject>? OnObjectiveCompleted;

    public StationaryObjectiveData StationaryObjectiveData => _stationaryObjectiveData ??= GetComponent<StationaryObjectiveData>()!;

    public Rigidbody2D? RigidBody => _rigidBody ??= GetComponent<Rigidbody2D>();

    public EnemyShipMesh? EnemyShipMesh => _enemyShipMesh;

    public EnemyShipMesh? Mesh => _enemyShipMesh;

    public float SpeedMultiplier { get; set; } = 1f;

    public float StayedTime => _stayedTime;

    public bool IsCollecting => _isTimeLeft;

    public StationaryObjectiveWorldCanvas? WorldCanvas => _stationaryObjectiveWorldCanvas;

    public SceneObject GetGameObject() => Owner;

    public void Initialize(EnemyShipMesh mesh)
    {
        _enemyShipMesh = mesh;
        mesh.OnFreeEvent += Mesh_OnFreeEvent;
        mesh.ColliderRelation?.SetGameObject(Owner);
        mesh.Owner.Layer = Owner.Layer;
        // Holds the mesh as not freeable until Activate lifts this.
        mesh.SetCanBeFree(false);
        var template = AssetManager.Instance?.GetStationaryObjectiveWorldCanvasTemplate()?.Get<StationaryObjectiveWorldCanvas>();
        if (template is not null)
        {
            _stationaryObjectiveWorldCanvas = template.GetInstance(Transform, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            if (_stationaryObjectiveWorldCanvas is not null)
            {
                _stationaryObjectiveWorldCanvas.Transform.LocalScale = new System.Numerics.Vector3(0.01f);
                _stationaryObjectiveWorldCanvas.ResetCanvas();
            }
        }
    }

    public void Activate() => _enemyShipMesh?.SetCanBeFree(true);

    public void StartCollecting()
    {
        _stationaryObjectiveWorldCanvas?.Show(true);
        _stationaryObjectiveWorldCanvas?.CheckConnection(true);
        _isOnObjective = true;
        _isTimeLeft = true;
    }

    public void StopCollecting()
    {
        // Progress survives until this moment: leaving at time 10 with a reconnect time of 3 keeps
        // it until 13, and a StartCollecting before then resumes from the same stayed time.
        _leftTimeStamp = GameTime.Time + StationaryObjectiveData.ReconnectTime;
        _stationaryObjectiveWorldCanvas?.CheckConnection(false);
        _isOnObjective = false;
    }

    public void PlayError() => _stationaryObjectiveWorldCanvas?.PlayError();

    protected override void OnUpdate()
    {
        if (!_isTimeLeft) return;
        if (!_isOnObjective)
        {
            if (GameTime.Time >= _leftTimeStamp)
            {
                _isTimeLeft = false;
                _stationaryObjectiveWorldCanvas?.ResetCanvas();
                _stayedTime = 0f;
            }
            return;
        }
        var hoverTime = StationaryObjectiveData.HoverTime;
        // The multiplier scales progress, not the required time: at 2, a hover time of 4 is filled
        // in 2 seconds.
        _stayedTime += GameTime.DeltaTime * SpeedMultiplier;
        // A hover time of 0 shows a full bar instead of dividing by zero, and the check below then
        // completes it in this same update.
        _stationaryObjectiveWorldCanvas?.UpdateBar(hoverTime > 0f ? _stayedTime / hoverTime : 1f);
        if (_stayedTime < hoverTime) return;
        // Cleared before the handlers run, so the next update returns early instead of completing
        // again.
        _isTimeLeft = false;
        OnObjectiveCompleted?.Invoke(Owner);
        OnObjectiveCompleted = null;
        PointsController.Instance?.UpdatePoints(StationaryObjectiveData.Points);
        _enemyShipMesh?.RequestFree();
    }

    private void Mesh_OnFreeEvent(PooledBehaviour mesh)
    {
        // The mesh is pooled, so a handler left on it could fire for a later use and act on this
        // destroyed object.
        mesh.OnFreeEvent -= Mesh_OnFreeEvent;
        _stationaryObjectiveWorldCanvas?.Free();
        _stationaryObjectiveWorldCanvas = null;
        Owner.Destroy();
    }
}
