/*
 * Checks the boxes derived from what the camera sees, and the scene components that rely on them.
 * The geometry tests call the calculation directly with a hand-written projection and need no
 * scene. The others load a headless scene, where the bounds manager computes from the main camera
 * on the first request that finds one and then keeps its values. The last tests cover how the kill
 * box removes objects and how a collider leads back to the object that owns it.
 */
using System.Numerics;
using Drom.Main;
using Vellmar.Collision;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.MissionRun;

public class PlayAreaTests
{
    /// <summary>A perspective camera at (0, 0, -20) that sees 16 units of height on z = 0, on a screen of the given pixels.</summary>
    private static PlayAreas Areas(float width, float height)
    {
        const float distance = 20f;
        // The tangent is 8 / 20 = 0.4, so at depth 20 half the height is 8 and the full height 16;
        // a 1080 by 1920 screen then sees 16 * 0.5625 = 9 units across.
        const float tanHalf = 8f / distance;
        var aspect = width / height;
        return PlayAreas.Compute(new Vector2(width, height), new Vector3(0f, 0f, -distance), (x, y, depth) =>
        {
            var halfH = depth * tanHalf;
            var halfW = halfH * aspect;
            // Screen x runs from left to right, but y = 0 is the top edge, hence the swapped sign.
            // Depth counts from the camera, so depth 20 lands on z = 0.
            return new Vector3((x / width * 2f - 1f) * halfW, (1f - y / height * 2f) * halfH, -distance + depth);
        });
    }

    /// <summary>
    /// At 1536 by 2048 the view is 16 * 0.75 = 12 wide but the camera bounds stop at 9; the
    /// multiplier is 12 / 9 = 1.33 across and its inverse, 0.75, upwards. At 1080 by 2340 the view
    /// is only 7.3846 wide, which gives 0.82 and 1.22.
    /// </summary>
    [Theory]
    // width, height, camera-bounds width, unadjusted width, multiplier x, multiplier y
    [InlineData(1080f, 1920f, 9f, 9f, 1f, 1f)]
    [InlineData(540f, 960f, 9f, 9f, 1f, 1f)]
    [InlineData(1080f, 2340f, 7.3846f, 7.3846f, 0.82f, 1.22f)]
    [InlineData(1536f, 2048f, 9f, 12f, 1.33f, 0.75f)]
    public void Screens_give_their_camera_bounds_and_position_multiplier(float w, float h, float cameraWidth, float unadjustedWidth, float mx, float my)
    {
        var a = Areas(w, h);
        // The last argument is the number of decimals compared, since the expected values in the
        // rows are rounded.
        Assert.Equal(cameraWidth, a.CameraBounds.Size.X, 2);
        Assert.Equal(16f, a.CameraBounds.Size.Y, 3);
        Assert.Equal(20f, a.CameraBounds.Size.Z, 3);
        Assert.Equal(unadjustedWidth, a.UnadjustedCameraBounds.Size.X, 2);
        Assert.Equal(mx, a.PositionMultiplier.X, 2);
        Assert.Equal(my, a.PositionMultiplier.Y, 2);
        // The bounce band keeps the full width; it is a fifth of the visible height, 95 % of it.
        Assert.Equal(unadjustedWidth * 0.95f, a.BounceMoverBounds.Size.X, 2);
        Assert.Equal(16f * 0.2f * 0.95f, a.BounceMoverBounds.Size.Y, 3);
    }

    [Fact]
    public void The_derived_boxes_keep_their_margins_around_the_camera_bounds()
    {
        var a = Areas(1080f, 1920f);
        // On the 9 by 16 reference the playfield is 8.55 by 15.2 and flat in z; the outfield is
        // 9.9 wide and the kill box 19.2 high.
        Assert.Equal(new Vector3(9f * 0.95f, 16f * 0.95f, 0f), a.PlayfieldBounds.Size);
        Assert.Equal(9f * 1.1f, a.OutfieldBounds.Size.X, 4);
        Assert.Equal(16f * 1.2f, a.KillboxBounds.Size.Y, 4);
        // Damage reaches 0.75 beyond the playfield on each side; the offsetted bounds 1.5 beyond left and right, 1 above and below.
        Assert.Equal(a.PlayfieldBounds.Max.X + 0.75f, a.DamageBounds.Max.X, 4);
        Assert.Equal(a.PlayfieldBounds.Min.Y - 0.75f, a.DamageBounds.Min.Y, 4);
        Assert.Equal(a.CameraBounds.Max.X + 1.5f, a.OffsettedCameraBounds.Max.X, 4);
        Assert.Equal(a.CameraBounds.Max.Y + 1f, a.OffsettedCameraBounds.Max.Y, 4);
    }

    /// <summary>
    /// Null means that the camera stays where it is. For the tall screen, 2340 / 1920 = 1.21875 at
    /// equal width, and -20 * 1.21875 = -24.375.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, null)]
    [InlineData(1536f, 2048f, null)]
    [InlineData(1080f, 2340f, -24.375f)]
    public void The_camera_moves_back_only_on_screens_taller_than_the_reference(float w, float h, float? z)
    {
        Assert.Equal(z, CameraPositionAdjustment.AdjustedZ(-20f, new Vector2(1080f, 1920f), new Vector2(w, h)));
    }

    /// <summary>
    /// Takes distance and field of view from the gameplay scene's own constants, so the 9 by 16
    /// expected by the callers depends on those constants and on the shape of the host's screen.
    /// </summary>
    internal static Camera AddCamera(Scene s)
    {
        var o = s.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = new Vector3(0f, 0f, -Drom.Scenes.GamePlayScene.CameraDistance);
        return o.Add<Camera>(c => c.FieldOfView = Drom.Scenes.GamePlayScene.CameraFieldOfView);
    }

    [Fact]
    public void The_manager_computes_once_from_the_main_camera_and_keeps_the_values()
    {
        using var host = new HeadlessHost();
        Camera camera = null!;
        host.LoadScene("Mission", s => camera = AddCamera(s));
        var bounds = CameraBoundsManager.Instance!;
        Assert.Equal(9f, bounds.CameraBounds.Size.X, 2);
        Assert.Equal(16f, bounds.CameraBounds.Size.Y, 2);
        Assert.Equal(new Vector2(1f, 1f), bounds.PositionMultiplier);
        var box = bounds.PlayfieldBounds;
        // The flat playfield is the same box with z dropped.
        var flat = new Bounds2D(new Vector2(box.Min.X, box.Min.Y), new Vector2(box.Max.X, box.Max.Y));
        Assert.Equal(flat, bounds.FlatPlayfield);
        // At twice the distance the camera would see 32 units of height, so a height that is still
        // 16 proves that nothing was computed again.
        camera.Transform.Position = new Vector3(0f, 0f, -40f);
        Assert.Equal(16f, bounds.CameraBounds.Size.Y, 2);
        Assert.Equal(flat, bounds.FlatPlayfield);
    }

    [Fact]
    public void Without_a_camera_every_box_is_zero_and_the_next_request_tries_again()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Mission", _ => { });
        var bounds = CameraBoundsManager.Instance!;
        // A request without a camera returns a zero box but does not count as computed; otherwise
        // the zeros would stay for the whole mission.
        Assert.Equal(default, bounds.PlayfieldBounds);
        Assert.Equal(default, bounds.FlatPlayfield);
        Assert.False(bounds.IsComputed);

        // The kept flat play field is asked first here: it too computes once a camera is there.
        AddCamera(SceneManager.ActiveScene);
        var size = bounds.FlatPlayfield.Size;
        Assert.Equal(9f * 0.95f, size.X, 2);
        Assert.Equal(16f * 0.95f, size.Y, 2);
        Assert.True(bounds.IsComputed);
    }

    /// <summary>
    /// Adds nothing to its base; it only gives the template a pooled component, so that the kill
    /// box has something to free.
    /// </summary>
    private sealed class Shot : PooledBehaviour
    {
    }

    [Fact]
    public void The_kill_box_frees_pooled_objects_destroys_plain_ones_and_spares_the_ship_and_marked_objects()
    {
        using var host = new HeadlessHost();
        var template = new ObjectTemplate("Shot", o => o.Add<Shot>()).Get<Shot>()!;
        SceneObject plain = null!, ship = null!, marked = null!;
        host.LoadScene("Mission", s =>
        {
            MissionLayers.DefineNames();
            plain = s.CreateObject("Plain");
            ship = s.CreateObject("Ship");
            // The ship is spared for its layer and the marked object for its component, so the two
            // exceptions are tested apart.
            ship.Layer = MissionLayers.Player;
            marked = s.CreateObject("Marked");
            marked.Add<IgnoreKillBox>();
        });
        var shot = template.GetInstance(true)!;

        // Removal is called directly, so this test needs no colliders and no physics.
        foreach (var obj in new[] { shot.Owner, plain, ship, marked }) Killbox.Remove(obj);
        host.RunFrame();

        Assert.True(shot.IsFree);
        Assert.False(shot.Owner.ActiveSelf);
        // The variable still holds a reference; the engine's own equality reports a destroyed
        // object as null, so Assert.Null, which looks at the reference, would not do here.
        Assert.True(plain == null);
        Assert.True(ship.IsAlive() && ship.ActiveSelf);
        Assert.True(marked.IsAlive() && marked.ActiveSelf);
    }

    [Fact]
    public void The_kill_box_trigger_removes_what_leaves_it_but_not_what_is_switched_off_inside()
    {
        using var host = new HeadlessHost();
        SceneObject leaver = null!, parked = null!;
        host.LoadScene("Mission", s =>
        {
            MissionLayers.Apply();
            AddCamera(s);
            var kill = s.CreateObject("Killbox");
            kill.Layer = MissionLayers.Killbox;
            var collider = kill.Add<BoxCollider2D>();
            var listener = kill.Add<ColliderListener2D>();
            kill.Add<Killbox>(k => { k.Collider = collider; k.ColliderListeners.Add(listener); });
            foreach (var name in new[] { "Leaver", "Parked" })
            {
                var o = s.CreateObject(name);
                o.Layer = MissionLayers.EnemyProjectile;
                // A kinematic body does not fall, so both objects stay at the centre until the
                // test moves them.
                o.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
                o.Add<CircleCollider2D>(c => c.Radius = 0.1f);
                if (name == "Leaver") leaver = o; else parked = o;
            }
        });
        // Both objects must first be noticed inside the trigger, since something that never
        // entered cannot leave.
        host.RunFrames(3);
        leaver.Transform.Position = new Vector3(50f, 0f, 0f);
        // Switching an object off also ends its contact with the trigger, and that must not be
        // taken for leaving.
        parked.SetActive(false);
        host.RunFrames(3);
        Assert.True(leaver == null);
        Assert.True(parked.IsAlive());
    }

    [Fact]
    public void A_hit_box_is_findable_exactly_while_enabled_and_keeps_its_owner_across_a_disable()
    {
        using var host = new HeadlessHost();
        SceneObject box = null!, model = null!, other = null!;
        host.LoadScene("Mission", s =>
        {
            box = s.CreateObject("HitBox");
            box.Add<BoxCollider2D>();
            box.Add<ColliderRelation>();
            model = s.CreateObject("Model");
            other = s.CreateObject("Other");
        });
        var relation = box.GetComponent<ColliderRelation>()!;
        var collider = box.GetComponent<Collider2D>()!;
        // Until an owner is set, the hit box object answers for itself.
        Assert.Same(box, ColliderRelation.GetGameObjectForCollider(collider));

        relation.SetGameObject(model);
        Assert.Same(model, ColliderRelation.GetGameObjectForCollider(collider));

        box.SetActive(false);
        // Disabling takes the collider out of the lookup, so a search finds nothing and logs a
        // warning instead of throwing.
        Assert.Null(ColliderRelation.GetGameObjectForCollider(collider));
        Assert.Contains(host.LogMessages(LogType.Warning), m => m.StartsWith("No such key: ", StringComparison.Ordinal));
        // An owner set while the box is disabled has no effect: after enabling, the lookup still
        // gives the model and not this object.
        relation.SetGameObject(other);
        box.SetActive(true);
        Assert.Same(model, ColliderRelation.GetGameObjectForCollider(collider));
    }
}
