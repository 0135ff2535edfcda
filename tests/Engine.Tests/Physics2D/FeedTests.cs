/*
 * Compares two ways of placing a collider or transform in the plane that have to agree. The first
 * test moves a circle, feeds it, applies one more change, steps, and then checks through point
 * queries that the world holds the circle where its own bounds put it. The second compares the
 * result of PlaneWorld with the one built from WorldMatrix, bit for bit. Both are driven by lists
 * of case names which the test bodies match as strings.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

/// <summary>A circle fed after a move is placed by the feed only while nothing has changed its transform since, and exactly as its world matrix places it.</summary>
public class FeedTests
{
    /// <summary>
    /// Each name selects a branch of the switch in the test below. A name without a branch would
    /// change nothing and then fail, because a case other than "nothing" must end away from the fed
    /// place or with another radius.
    /// </summary>
    public static TheoryData<string> ChangesAfterFeed => new()
    {
        "nothing",
        "own local position",
        "own world position",
        "own rotation",
        "own scale",
        "own position and rotation",
        "parent moved",
        "parent turned",
        "grandparent moved",
        "re-parented",
        "offset",
        "radius",
        "moved while switched off",
        "moved by its body",
        "moved after another collider left",
    };

    [Theory]
    [MemberData(nameof(ChangesAfterFeed))]
    public void The_step_places_a_fed_circle_where_its_transform_is(string change)
    {
        using var f = new PhysicsWorldFixture();
        var grandparent = PhysicsWorldFixture.Object("Grandparent", Vector2.Zero);
        var parent = PhysicsWorldFixture.Object("Parent", Vector2.Zero);
        parent.SetParent(grandparent);
        var other = PhysicsWorldFixture.Object("Other", new Vector2(0, 8));
        // Registered before the shot, so that its removal moves the shot to another slot.
        var earlier = PhysicsWorldFixture.Object("Earlier", new Vector2(-20, 0));
        earlier.Add<CircleCollider2D>();
        var shot = PhysicsWorldFixture.Object("Shot", Vector2.Zero);
        shot.SetParent(parent);
        var body = shot.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        // The offset makes rotation and scale move the centre too, not just position.
        var circle = shot.Add<CircleCollider2D>(c => { c.Radius = 0.25f; c.Offset = new Vector2(1, 0); });
        f.Steps(1);

        var t = shot.Transform;
        t.LocalPosition = new Vector3(1, 0, 0);
        // Fed after the move and before the change, so what was fed is out of date in each case
        // but "nothing". The fed centre is local position 1 plus offset 1, hence (2, 0).
        Physics2D.Feed(t);
        var fed = new Vector2(2, 0);
        switch (change)
        {
            case "nothing": break;
            case "own local position": t.LocalPosition = new Vector3(4, 0, 0); break;
            case "own world position": t.Position = new Vector3(4, 0, 0); break;
            // Half a turn swings the offset to (-1, 0), which brings the centre from (2, 0) to (0,
            // 0).
            case "own rotation": t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI); break;
            // Scales offset and radius together: the centre goes to (5, 0) and the radius to 1.
            case "own scale": t.LocalScale = new Vector3(4, 4, 1); break;
            case "own position and rotation": t.SetLocalPositionAndRotation(new Vector3(0, 3, 0), Quaternion.Identity); break;
            case "parent moved": parent.Transform.LocalPosition = new Vector3(0, 5, 0); break;
            // A quarter turn of the parent carries the centre from (2, 0) to (0, 2) while the
            // shot's local values stay as they were.
            case "parent turned": parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
            case "grandparent moved": grandparent.Transform.Position = new Vector3(0, -5, 0); break;
            // The local position (1, 0) is kept under the new parent at (0, 8), so the centre
            // lands on (2, 8).
            case "re-parented": shot.SetParent(other, worldPositionStays: false); break;
            case "offset": circle.Offset = new Vector2(0, 3); break;
            case "radius": circle.Radius = 2f; break;
            case "moved while switched off":
                circle.Enabled = false;
                t.LocalPosition = new Vector3(4, 0, 0);
                circle.Enabled = true;
                break;
            // Here the step itself does the moving: 100 units a second for 0.02 s is 2 units, from
            // (2, 0) to (4, 0).
            case "moved by its body": body.Velocity = new Vector2(100, 0); break;
            case "moved after another collider left":
                earlier.DestroyImmediate();
                t.LocalPosition = new Vector3(4, 0, 0);
                break;
        }
        f.Steps(1);

        // Where the transform says the circle is now, from the collider's own sums.
        var bounds = circle.Bounds;
        var centre = bounds.Center;
        var radius = bounds.Extents.X;
        Assert.Same(circle, Physics2D.OverlapPoint(centre));
        // Points at 0.9 and 1.1 of the radius bracket the edge, so a wrong radius is caught as
        // well as a wrong centre. For 0.25 they lie at 0.225 and 0.275.
        Assert.Same(circle, Physics2D.OverlapPoint(centre + new Vector2(radius * 0.9f, 0)));
        Assert.Null(Physics2D.OverlapPoint(centre + new Vector2(radius * 1.1f, 0)));
        // Each change moves or grows the circle away from what was fed.
        Assert.Equal(change == "nothing", centre == fed && radius == 0.25f);
        // Tested where the circle has moved clear of the fed place. With "radius" the centre stays
        // put, so the old point is rightly still covered.
        if (Vector2.Distance(fed, centre) > radius + 0.25f) Assert.Null(Physics2D.OverlapPoint(fed));
    }

    /// <summary>
    /// Parts of these names steer the set-up: "parent" anywhere adds a parent, and a leading
    /// "turned" adds rotation and scale. Rewording a case can therefore change what it tests.
    /// </summary>
    public static TheoryData<string> PlaneWorldStates => new()
    {
        "new root",
        "root moved",
        "turned and scaled root moved",
        "moved under an unmoved parent",
        "moved under a moved parent",
        "parent moved after the child was read",
        "parent moved and read after the child was read",
        "moved to minus zero",
        "moved to NaN",
    };

    [Theory]
    [MemberData(nameof(PlaneWorldStates))]
    public void The_plane_world_read_off_after_a_move_is_what_the_rebuild_writes(string state)
    {
        using var f = new PhysicsWorldFixture();
        var parent = SceneObject.Create("Parent");
        var obj = SceneObject.Create("Shot");
        var t = obj.Transform;
        if (state.Contains("parent")) obj.SetParent(parent, worldPositionStays: false);
        if (state == "moved under a moved parent") parent.Transform.Position = new Vector3(3, -2, 0);
        if (state.StartsWith("turned"))
        {
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
            t.LocalScale = new Vector3(2, 3, 1);
        }
        t.LocalPosition = new Vector3(0.3f, 0.7f, 0);
        // Reading the matrix makes the transform build it before the move. A new root skips this,
        // so it is moved without an earlier read.
        if (state != "new root") _ = t.WorldMatrix;
        switch (state)
        {
            case "parent moved after the child was read": parent.Transform.Position = new Vector3(1, 1, 0); break;
            case "parent moved and read after the child was read":
                parent.Transform.Position = new Vector3(1, 1, 0);
                // The parent is read before the child moves, unlike the case above, where the
                // child is not touched after the parent moved.
                _ = parent.Transform.WorldMatrix;
                t.LocalPosition += new Vector3(1.1f, -0.9f, 0);
                break;
            case "moved to minus zero": t.LocalPosition = new Vector3(-0f, -0f, 0); break;
            case "moved to NaN": t.LocalPosition = new Vector3(float.NaN, 1, 0); break;
            default: t.LocalPosition += new Vector3(1.1f, -0.9f, 0); break;
        }

        // Taken before WorldMatrix is read below, so the result cannot come from that later read.
        var read = t.PlaneWorld(out var parentBuild);
        // A parent rebuilt since makes the step read the transform instead: only an unchanged count vouches for it.
        if (parentBuild != (t.Parent?.WorldBuild ?? 0)) return;
        var built = new Affine2(t.WorldMatrix);
        // Compared as raw bits because 0 and -0 are equal as floats, which would hide a lost sign
        // in the minus zero case.
        float[] Bits(Affine2 m) => [m.M11, m.M12, m.M21, m.M22, m.Tx, m.Ty];
        Assert.Equal(Bits(built).Select(BitConverter.SingleToInt32Bits), Bits(read).Select(BitConverter.SingleToInt32Bits));
    }
}
