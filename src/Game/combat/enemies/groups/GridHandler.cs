/*
 * Runs a formation arranged in columns. AddMover files each ship under its column number and
 * listens for its destruction; AllShipsInitialized then starts two routines, one that waits for
 * the arrivals and starts the sway, one that destroys the object when it has no children. The
 * SwaySchedule calls back into Sway, which sends each ship its direction with a delay, and Move,
 * which sets the target. When a ship's death empties a column, the rest close up, and the new
 * column count changes both the width of the sway and the wait between sways.
 */
using System.Collections;
using System.Numerics;
using Drom.Enemy;
using Pellor;
using Zephrane.Engine;

namespace Drom.Movement;

/// <summary>A ship of a grid column and the place offset it was added with.</summary>
public sealed class ColumnItem
{
    public ColumnItem(FormationMover formationMover, EnemyShipModel enemyShipModel, float startMovementOffset)
    {
        FormationMover = formationMover;
        EnemyShipModel = enemyShipModel;
        StartMovementOffset = startMovementOffset;
    }

    public FormationMover FormationMover { get; }

    public EnemyShipModel EnemyShipModel { get; }

    public float StartMovementOffset { get; }
}

/// <summary>
/// A block of up to six columns: once every ship reached its place it sways side to side with a per-column
/// stagger, widens the sway and closes the gap as columns are emptied, and destroys itself when childless.
/// </summary>
public sealed class GridHandler : Behaviour, SwaySchedule.ITarget
{
    public const string NewOffsetLog = "NEWOFFSET {0} {1} {2}";

    public float _waitTimeAfterInitialFinish = 1f;
    public float _gridItemDistanceX = 1.1f;
    /// <summary>
    /// Sway width by number of columns present, so index 0 is for none, 1 gives 0.6 and 6 gives
    /// 0.15.
    /// </summary>
    public List<float> _formationMovementValues = new() { 0f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.15f };
    public float _bonusMovementOffset = 0.08f;
    public float _movementWait = 2f;
    public float _extraMovementWait = 1.5f;
    // Walked by index: a sorted dictionary's enumerator allocates a stack on every walk (each sway).
    private readonly SortedList<int, List<ColumnItem>> _columns = new();
    private float _currentFormationMovement;
    private SwaySchedule? _sway;

    public IReadOnlyDictionary<int, List<ColumnItem>> Columns => _columns;

    public float CurrentFormationMovement => _currentFormationMovement;

    /// <summary>Seconds between two sways for the columns now present.</summary>
    public float SwayWait => _movementWait + _extraMovementWait * (1f - _columns.Count / 6f);

    public void AddMover(int column, FormationMover mover, EnemyShipModel ship, Vector2[] points, float movementOffset, Curve2DSampler sampler)
    {
        var start = new Vector3(points[0], Transform.Position.Z);
        var end = new Vector3(points[^1], 0f);
        // Two delays, one per direction, so that the column at the leading edge starts first. With
        // the default 0.08 and no place offset, column 1 waits 0.08 going left and 0.32 going
        // right; column 5 waits 0.4 and 0. Columns are expected to run from 0 to 5, or a delay can
        // turn negative.
        mover.Initialize(start, end, _bonusMovementOffset * column + movementOffset, _bonusMovementOffset * (5 - column) + movementOffset, sampler);
        ship.OnDestroyEvent += EnemyShipModel_OnDestroyEvent;
        if (!_columns.TryGetValue(column, out var items))
        {
            items = new List<ColumnItem>();
            _columns[column] = items;
        }
        items.Add(new ColumnItem(mover, ship, movementOffset));
    }

    public void AllShipsInitialized()
    {
        // Enemies put away (a mission over deactivates their parent) while the group still activated ships: nothing to move.
        if (!IsActiveAndEnabled) return;
        StartRoutine(WaitForInitialMovementFinish());
        StartRoutine(DestroyWhenChildless(this));
    }

    /// <summary>
    /// Checks once a frame and counts all children of the object, not just registered movers. The
    /// free formation's handler uses it as well.
    /// </summary>
    internal static IEnumerator DestroyWhenChildless(Behaviour handler)
    {
        while (handler.Owner.ChildCount > 0) yield return null;
        handler.Owner.Destroy();
    }

    /// <summary>
    /// True when no ship is still on its entry path, and also when there are no columns. Destroyed
    /// ships need no check here because their event has already taken them out of the columns.
    /// </summary>
    public bool WatiForInitialMovement()
    {
        for (var c = 0; c < _columns.Count; c++)
        {
            foreach (var item in _columns.GetValueAtIndex(c))
            {
                if (item.FormationMover.MoveOnPath) return false;
            }
        }
        return true;
    }

    private IEnumerator WaitForInitialMovementFinish()
    {
        while (!WatiForInitialMovement()) yield return null;
        // Set before the wait, so a column emptied during it can still update the value through
        // the destroy event.
        _currentFormationMovement = MovementValue(_columns.Count);
        yield return new WaitSeconds(_waitTimeAfterInitialFinish);
        (_sway ??= new SwaySchedule(this)).Start(1, SwayWait);
    }

    protected override void OnUpdate() => _sway?.Step();

    // The sway ends with the object's routines, as it did when it was one.
    protected override void OnDisable() => _sway?.Stop();

    float SwaySchedule.ITarget.NextSwayWait => SwayWait;

    void SwaySchedule.ITarget.Sway(int direction)
    {
        for (var c = 0; c < _columns.Count; c++)
        {
            foreach (var item in _columns.GetValueAtIndex(c))
            {
                var mover = item.FormationMover;
                // Moving right uses the delay that grows towards column 0, moving left the one
                // that grows towards column 5; direction 0 has no delay.
                _sway!.Send(mover, direction, direction > 0 ? mover.OtherMovementOffset : direction < 0 ? mover.MovementOffset : 0f);
            }
        }
    }

    void SwaySchedule.ITarget.Move(FormationMover mover, int direction) =>
        mover.NextPosition = new Vector2(mover.EndPosition.X + _currentFormationMovement * direction, mover.EndPosition.Y);

    /// <summary>
    /// Takes the ship out of its column and, only if that column is now empty, closes the gap and
    /// resets delays and sway width. An unknown ship changes nothing beyond the unsubscribing.
    /// </summary>
    public void EnemyShipModel_OnDestroyEvent(EnemyShipModel ship)
    {
        ship.OnDestroyEvent -= EnemyShipModel_OnDestroyEvent;
        var removedColumn = -1;
        for (var c = 0; c < _columns.Count; c++)
        {
            var column = _columns.GetKeyAtIndex(c);
            var items = _columns.GetValueAtIndex(c);
            // A plain loop: a capturing predicate would allocate on every ship's death.
            var index = -1;
            for (var i = 0; i < items.Count; i++)
            {
                if (!ReferenceEquals(items[i].EnemyShipModel, ship)) continue;
                index = i;
                break;
            }
            if (index < 0) continue;
            items.RemoveAt(index);
            // Columns that still hold ships keep their place, so nothing else moves.
            if (items.Count > 0) return;
            removedColumn = column;
            break;
        }
        if (removedColumn < 0) return;
        _columns.Remove(removedColumn);
        // Counted after the removal. The keys of the remaining columns are not renumbered, so key
        // and position in the list can differ from here on.
        var n = _columns.Count;
        for (var c = 0; c < _columns.Count; c++)
        {
            var g = _columns.GetKeyAtIndex(c);
            var items = _columns.GetValueAtIndex(c);
            foreach (var item in items)
            {
                var mover = item.FormationMover;
                var end = mover.EndPosition;
                if (g > removedColumn)
                {
                    // Each side moves half a column width inwards. With columns at -1.1, 0 and
                    // 1.1, losing the middle one puts the others at -0.55 and 0.55, again 1.1
                    // apart; losing an outer one shifts the rest by half a width, which centres
                    // them again.
                    mover.AdjustEndPosition(new Vector3(end.X - 0.5f * _gridItemDistanceX, end.Y, 0f));
                    // Built from the offset the ship was added with, so repeated removals do not
                    // pile up. If column 2 of six is lost, n is 5 and column 4 gets 4 + 5 - 6 = 3
                    // steps, or 0.24, where it had 0.32 before.
                    var left = item.StartMovementOffset + _bonusMovementOffset * (g + n - 6);
                    var right = item.StartMovementOffset + _bonusMovementOffset * (5 - g);
                    mover.AdjustMovementOffset(left);
                    mover.AdjustOtherMovementOffset(right);
                    Log.Info(string.Format(NewOffsetLog, removedColumn, left, right), this);
                }
                else if (g < removedColumn)
                {
                    mover.AdjustEndPosition(new Vector3(end.X + 0.5f * _gridItemDistanceX, end.Y, 0f));
                }
            }
        }
        _currentFormationMovement = MovementValue(n);
    }

    /// <summary>
    /// A count without an entry in the list gives 0, which leaves the ships standing at their end
    /// positions.
    /// </summary>
    private float MovementValue(int columns) =>
        columns >= 0 && columns < _formationMovementValues.Count ? _formationMovementValues[columns] : 0f;
}
