/*
 * Brings in a wave that flies along entry curves into the places of a formation. FormationGroup
 * creates a handler object, picks the places that carry power-ups, then makes a ship per place
 * under that handler and registers its mover there, except for boss-mode ships that follow the
 * player. Its ActivateModels switches the ships on in turn, tells the handler that all are in, and
 * destroys the group. FormationHandler, used when the group is not a grid, then waits for the
 * arrivals and lets a SwaySchedule move the ships around their end positions, until its object has
 * no children left.
 */
using System.Collections;
using System.Numerics;
using Drom.Enemy;
using Drom.Main;
using Pellor;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Movement;

public enum FormationSide
{
    Left = 0,
    Right = 1,
}

/// <summary>A place of a formation: its side, the record that fills it, its sway delay, its grid column.</summary>
public sealed class FormationPlace : Behaviour
{
    public FormationSide _formationSide;
    /// <summary>
    /// Index into the group's EnemyShipGroupDatas; it must be a valid one, as creation uses it
    /// unchecked. Several places may name the same record.
    /// </summary>
    public int _objectToSpawn;
    public float _movementOffset;
    public int _column;

    public FormationSide Side => _formationSide;

    public int ObjectToSpawn => _objectToSpawn;

    public float MovementOffset => _movementOffset;

    public int Column => _column;

    public Vector3 Position => Transform.Position;
}

/// <summary>The places of a formation laid out while designing it; nothing in a mission reads it.</summary>
public sealed class FormationDummy : Behaviour
{
    public List<FormationPlace> _formationPlaces = new();

    public IReadOnlyList<FormationPlace> FormationPlaces => _formationPlaces;

    public int FormationSize => _formationPlaces.Count;
}

/// <summary>
/// Brings a wave in as a shaped formation: each ship flies an entry curve from the left or right into its
/// place, then a free handler or a grid sways the block until its last ship is gone.
/// </summary>
public sealed class FormationGroup : Group
{
    public const string NoPlaceError = "No place for object with index {0} (or below) in group {1}";

    public List<FormationPlace> _formationPlaces = new();
    public Vector2[] _leftPathPoints = [];
    public Vector2[] _rightPathPoints = [];
    public float _smooth = 0.5f;
    public bool _isGrid;
    /// <summary>
    /// With this set, places naming any record other than 0 get a player follower instead of a
    /// formation mover.
    /// </summary>
    public bool _hasBoss;
    public Vector3 _bossSpawnPoint;
    public Vector3 _bossStartPoint;
    public Curve _bossSpeedCurve = Curve.Constant(1f);
    public float TimeBetween;
    public bool WaitEverySecondSpawn;
    public int SampleNumber = 30;
    /// <summary>
    /// Whether the next activated ship may be followed by a pause; it changes only with
    /// WaitEverySecondSpawn.
    /// </summary>
    private bool _isWaiting = true;
    private FormationHandler? _formationHandler;
    private GridHandler? _gridHandler;
    private SceneObject? _handlerTransform;
    /// <summary>
    /// Indexes into _formationPlaces, not record indexes.
    /// </summary>
    private readonly HashSet<int> _powerUpPlaces = new();

    public FormationHandler? FormationHandler => _formationHandler;

    public GridHandler? GridHandler => _gridHandler;

    public IReadOnlyCollection<int> PowerUpPlaces => _powerUpPlaces;

    public static Vector2[] AddEndPointToPathAndAdjust(Vector2[] path, Vector2 endPosition, Vector2 multiplier)
    {
        // Only a wide field stretches the path, and the end point is appended unscaled. The caller
        // does the reverse and scales the end only when X is below 1. With multiplier (1.2, 1) a
        // path point (-5, 3) becomes (-6, 3) and the place stays; with (0.8, 1) the path stays and
        // a place at (2, 4) moves to (1.6, 4).
        var scale = multiplier.X > 1f ? multiplier : Vector2.One;
        var adjusted = new Vector2[path.Length + 1];
        for (var i = 0; i < path.Length; i++) adjusted[i] = path[i] * scale;
        adjusted[^1] = endPosition;
        return adjusted;
    }

    public override async Task CreateGroupAsync(StagePreloadData stagePreloadData)
    {
        var assets = AssetManager.Instance;
        var handlerTemplate = _isGrid ? assets?.GetGridHandlerTemplate : assets?.GetFormationHandlerTemplate;
        // Without an asset manager or a template, a bare object is created and the handler
        // component added to it with its default values.
        var handlerObject = handlerTemplate?.Instantiate(EnemyParent) ?? SceneObject.Create(_isGrid ? "GridHandler" : "FormationHandler", EnemyParent);
        if (_isGrid) _gridHandler = handlerObject.GetOrAddComponent<GridHandler>();
        else _formationHandler = handlerObject.GetOrAddComponent<FormationHandler>();
        _handlerTransform = handlerObject;

        // Runs before any ship is made, since the loop below looks up each place in the finished
        // set.
        ChoosePowerUpPlaces();
        _isWaiting = true;
        var multiplier = CombatField.PositionMultiplier;
        for (var index = 0; index < _formationPlaces.Count && !IsAborted; index++)
        {
            var place = _formationPlaces[index];
            var record = EnemyShipGroupDatas[place.ObjectToSpawn];
            if (!CanCreate(record)) continue;
            // A record used by several places gives its power-up only at the chosen ones; ships at
            // the others get an empty id.
            var powerUp = _powerUpPlaces.Contains(index) ? record.PowerUpID : string.Empty;
            // Ships become children of the handler, which is what keeps it alive: it destroys
            // itself once it has none. A boss-mode ship counts for this too, though it is never
            // added to the handler's movers and so does not sway.
            var ship = await CreateShipAsync(record, _handlerTransform, powerUp, stagePreloadData, false);
            if (place.ObjectToSpawn != 0 && _hasBoss)
            {
                Place(ship, _bossSpawnPoint);
                GiveMover<PlayerFollowerMover>(ship, ship.EnemyShipData.Speed).Initialize(_bossStartPoint, _bossSpeedCurve);
            }
            else
            {
                var mover = GiveMover<FormationMover>(ship, ship.EnemyShipData.Speed);
                var scale = multiplier.X < 1f ? multiplier : Vector2.One;
                var end = new Vector2(place.Position.X, place.Position.Y) * scale;
                var path = AddEndPointToPathAndAdjust(place.Side == FormationSide.Left ? _leftPathPoints : _rightPathPoints, end, multiplier);
                var curve = new Curve2D(path) { Smooth = _smooth };
                var sampler = new Curve2DSampler(curve, SampleNumber);
                if (_gridHandler is not null) _gridHandler.AddMover(place.Column, mover, ship, path, place.MovementOffset, sampler);
                else _formationHandler!.AddMover(mover, path, place.MovementOffset, sampler);
            }
            await FinishShipAsync(ship, ship.EnemyShipMesh);
        }
        await EndCreationAsync();
    }

    // Seeded: one Next per record with a power-up that finds a place at its index or below.
    private void ChoosePowerUpPlaces()
    {
        _powerUpPlaces.Clear();
        var candidates = new List<int>();
        for (var i = 0; i < EnemyShipGroupDatas.Count && !IsAborted; i++)
        {
            if (string.IsNullOrEmpty(EnemyShipGroupDatas[i].PowerUpID)) continue;
            var index = i;
            Collect(candidates, index);
            // Steps down through lower records until one has a place. If record 3 has a power-up
            // but places name only records 0 and 1, it tries 3, 2, then 1, and draws among the
            // places of record 1.
            while (candidates.Count == 0 && index >= 1)
            {
                index--;
                Collect(candidates, index);
            }
            if (candidates.Count > 0) _powerUpPlaces.Add(candidates[Random.Next(candidates.Count)]);
            else Log.Error(string.Format(NoPlaceError, i, Owner.Name), this);
        }
    }

    private void Collect(List<int> candidates, int recordIndex)
    {
        candidates.Clear();
        for (var p = 0; p < _formationPlaces.Count; p++)
        {
            if (_formationPlaces[p].ObjectToSpawn == recordIndex) candidates.Add(p);
        }
    }

    public override async Task ActivateModels()
    {
        var token = DestroyToken;
        for (var i = 0; i < LoadedModels.Count; i++)
        {
            ActivateModel(LoadedModels[i], register: true);
            // Turns the pauses into pairs. The flag starts true, so ship 0 flips it to false and
            // ship 1 follows at once; ship 1 flips it back and the pause comes before ship 2.
            if (WaitEverySecondSpawn) _isWaiting = !_isWaiting;
            if (i < _formationPlaces.Count - 1 && TimeBetween > 0f && _isWaiting) await Frames.Delay(TimeBetween, false, token);
        }
        _gridHandler?.AllShipsInitialized();
        // Has to follow the activations: the free handler counts inactive ships as arrived, so an
        // earlier call could start the sway before they have flown in.
        _formationHandler?.AllShipsInitialized();
        DestroyGroup();
    }
}

/// <summary>Moves the ships of a free formation alike: after all have arrived, a sway left and right forever.</summary>
public sealed class FormationHandler : Behaviour, SwaySchedule.ITarget
{
    public float _moveInSequenceDuration = 1f;
    public float _waitTimeAfterInitialFinish = 2f;
    public float _formationMovement = 0.1f;
    private readonly List<FormationMover> _formationMovers = new();
    private SwaySchedule? _sway;

    public IReadOnlyList<FormationMover> FormationMovers => _formationMovers;

    public void AddMover(FormationMover mover, Vector2[] points, float movementOffset, Curve2DSampler sampler)
    {
        // The path always has at least its appended end point, so both lookups hold. The same
        // delay is passed for both directions, unlike in the grid, where it depends on the column.
        mover.Initialize(new Vector3(points[0], Transform.Position.Z), new Vector3(points[^1], 0f), movementOffset, movementOffset, sampler);
        _formationMovers.Add(mover);
    }

    public void AllShipsInitialized()
    {
        // As the grid's: a handler put away with the enemies starts nothing.
        if (!IsActiveAndEnabled) return;
        StartRoutine(WaitForInitialMovementFinish());
        StartRoutine(GridHandler.DestroyWhenChildless(this));
    }

    private bool AllArrived()
    {
        foreach (var mover in _formationMovers)
        {
            // Destroyed or inactive ships count as arrived; otherwise one shot down on its way in
            // would hold up the sway for good.
            if (mover.IsAlive() && mover.IsActiveAndEnabled && mover.MoveOnPath) return false;
        }
        return true;
    }

    private IEnumerator WaitForInitialMovementFinish()
    {
        while (!AllArrived()) yield return null;
        yield return new WaitSeconds(_waitTimeAfterInitialFinish);
        (_sway ??= new SwaySchedule(this)).Start(1, NextSwayWait);
    }

    protected override void OnUpdate() => _sway?.Step();

    // The sway ends with the object's routines, as it did when it was one.
    protected override void OnDisable() => _sway?.Stop();

    public float NextSwayWait => 1f;

    public void Sway(int direction)
    {
        foreach (var mover in _formationMovers)
        {
            // The ship's own offset is its delay, so places with different offsets move one after
            // another rather than as a rigid block.
            if (mover.IsAlive() && mover.IsActiveAndEnabled) _sway!.Send(mover, direction, mover.MovementOffset);
        }
    }

    public void Move(FormationMover mover, int direction) =>
        mover.NextPosition = new Vector2(mover.EndPosition.X + _formationMovement * direction, mover.EndPosition.Y);
}
