/*
 * Drives a GridHandler in a bare scene, with ships made by hand instead of loaded by a group. Add
 * puts a ship and its mover under the grid's object and registers both in a column. The tests then
 * call the grid's methods directly or let the host run, and read the movers' places and waits.
 * Many expected numbers rest on the movement table set in the constructor and on a stagger of 0.08
 * s per column.
 */
using System.Numerics;
using Drom.Enemy;
using Drom.Movement;
using Pellor;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class GridHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Scene _scene = null!;
    private readonly GridHandler _grid;
    private readonly Curve2DSampler _sampler = new(new Curve2D([new Vector2(-3f, 3f), new Vector2(0f, 1f)]), 8);

    public GridHandlerTests()
    {
        // Dispose is not called on a test class whose constructor throws, so the host has to be
        // released here.
        try
        {
            _host.LoadScene("Grid", s => _scene = s);
            // The index is the number of columns left: two columns sway by 5, five by 2.
            _grid = _scene.CreateObject("GridHandler").Add<GridHandler>(g => g._formationMovementValues = [0f, 6f, 5f, 4f, 3f, 2f, 1f]);
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    private (EnemyShipModel Ship, FormationMover Mover) Add(int column, float endX, float offset = 0f)
    {
        var ship = SceneObject.Create("Ship " + column, _grid.Owner);
        var model = ship.Add<EnemyShipModel>();
        var mover = ship.Add<FormationMover>();
        _grid.AddMover(column, mover, model, [new Vector2(-3f, 3f), new Vector2(endX, 1f)], offset, _sampler);
        return (model, mover);
    }

    [Fact]
    public void Handlers_put_away_with_the_enemies_before_their_last_ship_is_active_start_nothing_and_log_no_error()
    {
        var parent = _scene.CreateObject("Enemies");
        var formation = SceneObject.Create("FormationHandler", parent).Add<FormationHandler>();
        _grid.Owner.SetParent(parent);
        Add(0, 0f);
        // Must come before the calls below: both handlers are then told that the ships are ready
        // while their hierarchy is inactive.
        parent.SetActive(false);

        _grid.AllShipsInitialized();
        formation.AllShipsInitialized();
        _host.RunSeconds(1f);

        Assert.Empty(_host.LogMessages(LogType.Error));
        Assert.True(_grid.IsAlive());
        Assert.True(formation.IsAlive());
    }

    [Fact]
    public void A_ship_put_on_a_path_again_after_it_reached_its_place_flies_to_the_new_place()
    {
        var ship = SceneObject.Create("Ship", _grid.Owner);
        ship.Add<EnemyShipModel>();
        var mover = ship.Add<FormationMover>();
        mover.AgentSpeed = 4f;
        // The second round starts from a mover that has already arrived, so Initialize has to set
        // it moving again. The straight distances are about 3.6 and 5.4.
        foreach (var end in new[] { new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 0f) })
        {
            mover.Initialize(new Vector3(-3f, 3f, 0f), end, 0f, 0f, _sampler);
            _host.RunSeconds(3f);
            Assert.False(mover.MoveOnPath);
            Assert.Equal(end, ship.Transform.Position);
        }
    }

    /// <summary>
    /// Column c waits offset + 0.08 * c in one direction and offset + 0.08 * (5 - c) in the other.
    /// With offset 0.1, column 0 gets 0.1 and 0.5, column 5 the reverse, so the column at the
    /// leading edge moves first.
    /// </summary>
    [Fact]
    public void Adding_a_ship_staggers_its_sway_waits_by_column()
    {
        var (_, left) = Add(0, -2.75f, 0.1f);
        var (_, right) = Add(5, 2.75f, 0.1f);
        Assert.Equal(0.1f, left.MovementOffset, 5);
        Assert.Equal(0.1f + 0.08f * 5, left.OtherMovementOffset, 5);
        Assert.Equal(0.1f + 0.08f * 5, right.MovementOffset, 5);
        Assert.Equal(0.1f, right.OtherMovementOffset, 5);
        Assert.True(left.MoveOnPath);
        Assert.Equal(new Vector2(-2.75f, 1f), left.EndPosition);
    }

    /// <summary>
    /// The wait is 2 s with six columns and 0.25 s more for each column gone: three columns give 2
    /// + 3 * 0.25 = 2.75.
    /// </summary>
    [Theory]
    [InlineData(6, 2f)]
    [InlineData(3, 2.75f)]
    [InlineData(1, 3.25f)]
    public void The_wait_between_sways_grows_as_columns_disappear(int columns, float seconds)
    {
        for (var c = 0; c < columns; c++) Add(c, c);
        Assert.Equal(seconds, _grid.SwayWait, 4);
    }

    [Fact]
    public void Losing_the_second_last_ship_of_a_column_changes_only_that_column()
    {
        var (first, _) = Add(1, -1f);
        Add(1, -1f);
        var (_, neighbour) = Add(2, 0f);
        // Called directly, so only the grid's bookkeeping runs and the ship object itself is not
        // destroyed. Column 1 still holds a ship, hence no gap to close.
        _grid.EnemyShipModel_OnDestroyEvent(first);
        Assert.Single(_grid.Columns[1]);
        Assert.Equal(2, _grid.Columns.Count);
        Assert.Equal(new Vector2(0f, 1f), neighbour.EndPosition);
        Assert.DoesNotContain(_host.LogMessages(), m => m.StartsWith("NEWOFFSET", StringComparison.Ordinal));
    }

    [Fact]
    public void Emptying_a_column_closes_the_gap_from_both_sides_and_resets_the_right_sides_offsets()
    {
        var items = new (EnemyShipModel Ship, FormationMover Mover)[6];
        // Columns stand 1.1 apart around zero, from -2.75 to 2.75. When column 2 empties, both
        // sides move in by half a gap: column 1 goes from -1.65 to -1.1 and column 3 from 0.55 to
        // 0, which are 1.1 apart again.
        for (var c = 0; c < 6; c++) items[c] = Add(c, (c - 2.5f) * 1.1f, 0.05f);
        _grid.EnemyShipModel_OnDestroyEvent(items[2].Ship);

        Assert.Equal(5, _grid.Columns.Count);
        Assert.Equal(2f, _grid.CurrentFormationMovement);
        for (var c = 0; c < 2; c++)
        {
            Assert.Equal((c - 2.5f) * 1.1f + 0.55f, items[c].Mover.EndPosition.X, 4);
            Assert.Equal(0.05f + 0.08f * c, items[c].Mover.MovementOffset, 5);
        }
        // Right of the gap each column counts as one lower, so column 3 now waits 0.05 + 0.08 * 2
        // = 0.21. The other direction keeps its value, because the last index drops by one as
        // well.
        for (var c = 3; c < 6; c++)
        {
            var mover = items[c].Mover;
            Assert.Equal((c - 2.5f) * 1.1f - 0.55f, mover.EndPosition.X, 4);
            Assert.Equal(0.05f + 0.08f * (c - 1), mover.MovementOffset, 5);
            Assert.Equal(0.05f + 0.08f * (5 - c), mover.OtherMovementOffset, 5);
        }
        Assert.Equal(3, _host.LogMessages().Count(m => m.StartsWith("NEWOFFSET 2 ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_grid_destroys_itself_once_its_last_ship_is_gone_even_while_a_sway_waits()
    {
        var (ship, _) = Add(0, 0f);
        _grid.AllShipsInitialized();
        // Past the 1 s settle but well before the first sway, which a single column makes after a
        // further 3.25 s. The ship is thus lost in the middle of a wait.
        _host.RunSeconds(1.5f);
        ship.Owner.Destroy();
        _host.RunFrames(3);
        Assert.False(_grid.IsAlive());
    }

    [Fact]
    public void The_sway_sends_each_column_its_place_after_its_own_stagger_and_alternates_sides_until_disabled()
    {
        var (_, left) = Add(0, -2f);
        var (_, right) = Add(5, 2f);
        // Parked movers count as arrived.
        left.Enabled = right.Enabled = false;
        _grid.AllShipsInitialized();
        // Two columns sway by 5 every 3 s, after the 1 s settle; the far column lags 0.4 s behind the leading one.
        (float At, float LeftX, float RightX)[] expected =
        [
            (3.8f, -2f, 2f), (4.2f, -2f, 7f), (4.6f, 3f, 7f), (7.2f, -7f, 7f), (7.6f, -7f, -3f), (10.2f, -7f, 7f), (10.6f, 3f, 7f),
        ];
        // The first sway falls at 1 + 3 = 4 s: the right column goes to 2 + 5 = 7 and the left
        // follows at 4.4 s to -2 + 5 = 3. At 7 s the left leads back to -2 - 5 = -7, and the right
        // reaches -3 at 7.4 s. Places are taken from the home position, so they do not drift. Each
        // sample lies 0.2 s from a change.
        var now = 0f;
        foreach (var (at, leftX, rightX) in expected)
        {
            _host.RunSeconds(at - now);
            now = at;
            Assert.Equal((leftX, rightX), (left.NextPosition.X, right.NextPosition.X));
        }
        // Disabled at 10.6 s. The next sway would fall at 13 s, inside the 4 s that follow.
        _grid.Enabled = false;
        _host.RunSeconds(4f);
        Assert.Equal((3f, 7f), (left.NextPosition.X, right.NextPosition.X));
    }
}
