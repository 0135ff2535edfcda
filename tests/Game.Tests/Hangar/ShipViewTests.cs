/*
 * Checks the 3D ship view: turning by drag, loading and releasing ship models as the fleet's
 * selection changes, and the background's animator flags. ShipViewBed wires a view and its drag
 * area to a fleet of three and replaces the loader, so that each request waits in Loads until the
 * test finishes it with Arrive. This lets tests complete loads out of order or let them fail.
 * Released records the names of the models the view gives back.
 */
using System.Numerics;
using Drom.Player;
using Drom.SaveLoad;
using Drom.UI.Screens;
using Drom.UI.Ship3DView;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.SaveGame.ViewModels;

namespace Zephrane.Game.Tests.Hangar;

/// <summary>A fleet of three ships and a 3D view whose model loads the test finishes by hand.</summary>
internal sealed class ShipViewBed : IDisposable
{
    /// <summary>
    /// The state decides whether the view follows the selected ship, the default here, or the
    /// viewed one.
    /// </summary>
    public ShipViewBed(DisplayState state = DisplayState.DISPLAY_SELECTED)
    {
        State = new PlayerStateBed();
        try
        {
            Fleet = State.BuildFleet();
            Fleet.AddShip(State.NewShip("fighter"));
            Fleet.AddShip(State.NewShip("phoenix"));
            State.Log.Host.LoadScene("Menu", s =>
            {
                var root = s.CreateObject("View");
                // Kept inactive while it is wired, so the view does not start before its hooks,
                // fleet and loader are set. The drag area, created last, switches it on.
                root.SetActive(false);
                var rotation = SceneObject.Create("Rotation", root);
                var hook = SceneObject.Create("Hook", rotation);
                View = root.AddComponent<RotateShip3DView>();
                View.RotationHook = rotation.Transform;
                View.ShipHook = hook;
                View.DisplayState = state;
                View.FleetViewModel = Fleet;
                View.Loader = (id, parent) =>
                {
                    // Each request gets its own unfinished task, and its index in Loads is the
                    // order in which it was made.
                    var done = new TaskCompletionSource<PlayerUIShipModel?>();
                    Loads.Add((id, done));
                    return done.Task;
                };
                // The name is noted before the object is destroyed, since tests compare the names
                // afterwards.
                View.Release = o => { Released.Add(o.Name); o.Destroy(); };
                Drag = s.CreateObject("DragArea").AddComponent<RotateShipViewDrag>();
                Drag.RotateShipView = View;
            });
            // The first frame starts the components, and with them the load for the ship selected
            // at the outset.
            State.Log.Host.RunFrame();
        }
        catch
        {
            // If the constructor throws, the caller never gets an object to dispose, so the state
            // has to be released here.
            State.Dispose();
            throw;
        }
    }

    public PlayerStateBed State { get; }
    public FleetViewModel Fleet { get; }
    public RotateShip3DView View { get; private set; } = null!;
    public RotateShipViewDrag Drag { get; private set; } = null!;
    public List<(string Id, TaskCompletionSource<PlayerUIShipModel?> Done)> Loads { get; } = new();
    public List<string> Released { get; } = new();

    public ShipViewModel Ship(int index) => Fleet.ShipViewModels[index];

    /// <summary>Finishes load <paramref name="index"/> with a model named after its ship.</summary>
    public SceneObject Arrive(int index)
    {
        // The model hangs under ShipHook before its load completes, as a loaded one would. The
        // frame after SetResult gives the waiting view a chance to take it or release it.
        var model = SceneObject.Create(Loads[index].Id + " model", View.ShipHook).AddComponent<PlayerUIShipModel>();
        Loads[index].Done.SetResult(model);
        State.Log.Host.RunFrame();
        return model.Owner;
    }

    public void Dispose() => State.Dispose();
}

public class ShipViewTests
{
    /// <summary>
    /// Turning goes through floating-point trigonometry, so vectors are compared by distance and
    /// not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static PointerEventData DragBy(Vector2 delta)
    {
        // Delta is written by reflection, which also works where its setter is not accessible from
        // here.
        var e = new PointerEventData();
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Delta))!.SetValue(e, delta);
        return e;
    }

    /// <summary>
    /// One pixel at speed 1 is one degree. In the second row -5 pixels at speed 2 give 10° the
    /// other way, so forward ends at x = sin 10°, about 0.17, and z = cos 10°, about 0.98.
    /// </summary>
    public static TheoryData<float, float, float, Vector3> Drags => new()
    {
        // Drag in screen pixels (y down), speed, where the model's forward axis ends up.
        { 10f, 0f, 1f, new Vector3(-MathF.Sin(MathF.PI / 18f), 0f, MathF.Cos(MathF.PI / 18f)) }, // 10 px right: −10° about up
        { -5f, 0f, 2f, new Vector3(MathF.Sin(MathF.PI / 18f), 0f, MathF.Cos(MathF.PI / 18f)) },
        { 0f, -90f, 1f, new Vector3(0f, -1f, 0f) }, // dragging up tilts about the world x axis
        { 0f, 0f, 1f, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_turns_the_model_by_speed_times_the_pixels(float dx, float dy, float speed, Vector3 forward)
    {
        using var bed = new ShipViewBed();
        bed.Drag.Speed = speed;
        bed.Drag.OnDrag(DragBy(new Vector2(dx, dy)));
        AssertNear(forward, bed.View.RotationHook!.Forward);
    }

    [Fact]
    public void Turns_are_about_the_world_axes_not_the_turned_ones()
    {
        using var bed = new ShipViewBed();
        // After a quarter turn about up the forward axis lies on world x: a tilt about world x leaves it there.
        bed.View.Rotate(-90f, 0f);
        // About the model's own turned x axis, which now lies along world z, this tilt would swing
        // forward up or down to about 0.71 on both x and y.
        bed.View.Rotate(0f, 45f);
        AssertNear(Vector3.UnitX, bed.View.RotationHook!.Forward);
    }

    [Fact]
    public void The_drag_area_shows_and_hides_the_view_and_enabling_resets_the_turn()
    {
        using var bed = new ShipViewBed();
        Assert.True(bed.View.Owner.ActiveSelf);
        bed.View.Rotate(30f, 20f);
        bed.Drag.Enabled = false;
        Assert.False(bed.View.Owner.ActiveSelf);
        // Enabling assigns a fresh rotation instead of turning back, so the result can be compared
        // exactly with the identity.
        bed.Drag.Enabled = true;
        Assert.True(bed.View.Owner.ActiveSelf);
        Assert.Equal(Quaternion.Identity, bed.View.RotationHook!.LocalRotation);
    }

    [Fact]
    public void Only_the_newest_ships_model_is_kept_and_the_one_it_replaces_is_released()
    {
        using var bed = new ShipViewBed();
        Assert.Equal(["default"], bed.Loads.Select(l => l.Id));
        var first = bed.Arrive(0);
        Assert.Same(first, bed.View.CurrentInstantiatedShip);

        // Both selections are made while no load is finished, which leaves requests 1 and 2 open
        // together.
        bed.Fleet.SelectedShip.Value = bed.Ship(1);
        bed.Fleet.SelectedShip.Value = bed.Ship(2);
        var phoenix = bed.Arrive(2);
        // The fighter's load was overtaken: it arrives late and goes straight back.
        bed.Arrive(1);
        Assert.Same(phoenix, bed.View.CurrentInstantiatedShip);
        // The default model is released only when the phoenix has arrived, so the view is not
        // empty while loading. The fighter's model comes second because it was finished last.
        Assert.Equal(["default model", "fighter model"], bed.Released);
        Assert.Equal(["phoenix model"], bed.View.ShipHook!.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_failed_load_keeps_the_model_shown()
    {
        using var bed = new ShipViewBed();
        var first = bed.Arrive(0);
        bed.Fleet.SelectedShip.Value = bed.Ship(1);
        // A null result is how the loader reports failure. The view must not release the old model
        // on the strength of the request alone.
        bed.Loads[1].Done.SetResult(null);
        bed.State.Log.Host.RunFrame();
        Assert.Same(first, bed.View.CurrentInstantiatedShip);
        Assert.Empty(bed.Released);
    }

    [Fact]
    public void The_view_follows_the_viewed_ship_when_asked_and_nothing_while_hidden()
    {
        using var bed = new ShipViewBed(DisplayState.DISPLAY_VIEWED);
        bed.Fleet.SelectedShip.Value = bed.Ship(1);
        bed.Fleet.ViewedShip.Value = bed.Ship(2);
        // Selecting ship 1 requested nothing; only the change of the viewed ship did.
        Assert.Equal(["default", "phoenix"], bed.Loads.Select(l => l.Id));

        bed.Drag.Enabled = false;
        bed.Fleet.ViewedShip.Value = bed.Ship(1);
        // A hidden view makes no request, so the count stays at the two from before.
        Assert.Equal(2, bed.Loads.Count);
    }

    [Fact]
    public void The_background_plays_the_transition_only_when_the_viewed_ship_is_selected()
    {
        using var bed = new ShipViewBed();
        // Both flags are declared in the graph so that the background has parameters to set; the
        // single idle state is there only to give the animator a default.
        var graph = new AnimatorGraph("Background").AddBool(FleetShipBackground.PlayTransition).AddBool(FleetShipBackground.Active);
        graph.AddState("Idle");
        graph.DefaultState = "Idle";
        var host = SceneObject.Create("Background");
        var animator = host.AddComponent<Animator>();
        animator.Graph = graph;
        var background = host.AddComponent<FleetShipBackground>();
        // The fleet is assigned before the next frame, in which the background starts and takes
        // its first values from it.
        background.FleetViewModel = bed.Fleet;
        bed.State.Log.Host.RunFrame();
        (bool, bool) Bools() => (animator.GetBool(FleetShipBackground.PlayTransition), animator.GetBool(FleetShipBackground.Active));

        // At start the selected ship is delivered first, then the viewed one switches the transition off again.
        Assert.Equal((false, true), Bools());
        // Ship 0 is still selected, so viewing ship 1 clears Active. Selecting it next makes both
        // the same and sets both flags, and viewing ship 2 clears them again.
        bed.Fleet.ViewedShip.Value = bed.Ship(1);
        Assert.Equal((false, false), Bools());
        bed.Fleet.SelectedShip.Value = bed.Ship(1);
        Assert.Equal((true, true), Bools());
        bed.Fleet.ViewedShip.Value = bed.Ship(2);
        Assert.Equal((false, false), Bools());
    }
}
