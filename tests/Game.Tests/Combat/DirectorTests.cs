/*
 * Checks the directors that give an enemy gun its aim and the rotator that turns a turret to
 * follow it. A director gets its points, is initialised and started, and is then stepped either by
 * calling Advance with a chosen time or by running the host. The turret tests put director, weapon
 * and rotator on one object; weapon.Initialize connects them, and a few frames later the turret's
 * angle is read. Each test has its own host and scene.
 */
using System.Numerics;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class DirectorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Set by the callback of LoadScene in the constructor, before a test body can use it.
    /// </summary>
    private Scene _scene = null!;

    public DirectorTests()
    {
        // When a constructor throws there is no instance to dispose, so the host is released here.
        try
        {
            _host.LoadScene("Directors", s => _scene = s);
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A point with a parent turns along with it, which the straight director's test relies on when
    /// it rotates the root.
    /// </summary>
    private Transform Point(string name, Vector3 at, SceneObject? parent = null)
    {
        var o = parent is null ? _scene.CreateObject(name) : SceneObject.Create(name, parent);
        o.Transform.Position = at;
        return o.Transform;
    }

    [Fact]
    public void The_sweep_takes_one_over_speed_seconds_and_turns_exactly_at_the_ends()
    {
        var director = _scene.CreateObject("Sweep").Add<EnemyWeaponDirectorBetweenTwoPoints>(d =>
        {
            d._origin = Point("O", Vector3.Zero);
            d._firstTarget = Point("A", new Vector3(-1f, -1f, 0f));
            d._secondTarget = Point("B", new Vector3(1f, -1f, 0f));
        });
        // A speed of 0.5 means 1 / 0.5 = 2 seconds for one way, which is the 20 steps of 0.1
        // below.
        director.Initialize(0.5f, director.Transform, director.Transform);
        director.StartDirecting();
        for (var i = 0; i < 20; i++) director.Advance(0.1f);
        Assert.Equal(1f, director.CurrentTargetDir, 4);
        var atSecond = director.Direction;
        // Towards (1, -1) the unit direction is about (0.707, -0.707), hence the limit of 0.7.
        Assert.True(atSecond.X > 0.7f && atSecond.Y < 0f);
        director.Advance(0.1f);
        // One step after the end the value already falls, so there is no pause there. This step
        // and the 19 below make up the 20 of the way back.
        Assert.True(director.CurrentTargetDir < 1f);
        for (var i = 0; i < 19; i++) director.Advance(0.1f);
        Assert.Equal(0f, director.CurrentTargetDir, 4);
    }

    [Fact]
    public void The_circle_aims_a_quarter_turn_counter_clockwise_after_one_second_at_90()
    {
        var director = _scene.CreateObject("Circle").Add<EnemyWeaponDirectorCircle>();
        director._target = Point("T", new Vector3(0f, -1f, 0f), director.Owner);
        director.Initialize(90f, director.Transform, director.Transform);
        director.StartDirecting();
        // Ten steps of 0.1 seconds at 90 degrees a second turn the aim from down, (0, -1), to
        // right, (1, 0).
        for (var i = 0; i < 10; i++) director.Advance(0.1f);
        Assert.Equal(1f, director.Direction.X, 3);
        Assert.Equal(0f, director.Direction.Y, 3);
        // A new start begins again from the target.
        director.StartDirecting();
        // A step of no time brings the direction up to date without turning it.
        director.Advance(0f);
        Assert.Equal(-1f, director.Direction.Y, 3);
    }

    [Fact]
    public void A_straight_director_without_spread_keeps_the_direction_it_had_at_the_start()
    {
        var root = _scene.CreateObject("Straight");
        var director = root.Add<EnemyWeaponDirectorStraight>(d =>
        {
            d._origin = Point("O", Vector3.Zero, root);
            d._target = Point("T", new Vector3(1f, -1f, 0f), root);
        });
        director.Initialize(0f, root.Transform, root.Transform);
        director.StartDirecting();
        var start = director.Direction;
        // Turns the target around the origin with the root. A director that measured again would
        // now aim along (1, 1).
        root.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        _host.RunSeconds(2f);
        Assert.Equal(start, director.Direction);
        Assert.Equal(MathF.Sqrt(0.5f), start.X, 4);
    }

    [Fact]
    public void A_straight_director_spreads_only_while_directing_with_spread_on()
    {
        var root = _scene.CreateObject("Straight");
        var director = root.Add<EnemyWeaponDirectorStraight>(d =>
        {
            d._origin = Point("O", Vector3.Zero, root);
            d._target = Point("T", new Vector3(0f, -1f, 0f), root);
            d._updateTime = 0.25f;
        });
        var down = new Vector2(0f, -1f);
        director.Initialize(0f, root.Transform, root.Transform);
        director.StartDirecting();
        _host.RunSeconds(1f);
        Assert.Equal(down, director.Direction);

        // Spread switched on after a spell without: a new aim each update time, within 30 degrees of the line.
        director._spreadShot = true;
        // A set keeps equal aims once, so its size counts the different directions seen.
        var aims = new HashSet<Vector2>();
        for (var i = 0; i < 8; i++)
        {
            // Slightly longer than the update time of 0.25, so at least one new aim falls into
            // each round.
            _host.RunSeconds(0.3f);
            aims.Add(director.Direction);
            // Both vectors have length 1, so their dot product is the cosine of the angle between
            // them: at least 0.866 means at most 30 degrees.
            Assert.True(Vector2.Dot(director.Direction, down) >= MathF.Cos(30f * MathF.PI / 180f) - 1e-5f);
        }
        Assert.True(aims.Count > 4);

        director.StopDirecting();
        var held = director.Direction;
        _host.RunSeconds(1f);
        Assert.Equal(held, director.Direction);

        // Directing again: the line first, then spread again.
        director.StartDirecting();
        Assert.Equal(down, director.Direction);
        // Covers two update times, so the spread must have replaced the straight line by then.
        _host.RunSeconds(0.6f);
        Assert.NotEqual(down, director.Direction);
    }

    [Fact]
    public void The_down_director_always_aims_down()
    {
        var director = _scene.CreateObject("Down").Add<EnemyWeaponDirectorDown>();
        // Set to the right first, so the downward aim can come only from Initialize.
        director.Direction = new Vector2(1f, 0f);
        director.Initialize(5f, director.Transform, director.Transform);
        Assert.Equal(new Vector2(0f, -1f), director.Direction);
    }

    public static TheoryData<float, float> Players => new()
    {
        { 0f, -4f },
        { 2f, -3f },
        // Above the enemy: aimed at with the mirrored, downward direction.
        { 1f, 4f },
        { -2f, 6f },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void The_to_player_director_never_aims_upward_and_keeps_the_players_side(float playerX, float playerY)
    {
        var weapon = _scene.CreateObject("Weapon");
        weapon.Transform.Position = new Vector3(0f, 2f, 0f);
        var origin = Point("Origin", new Vector3(0f, 1.8f, -0.1f), weapon);
        var director = weapon.Add<EnemyWeaponDirectorToPlayer>();
        director.Initialize(0f, weapon.Transform, origin);
        var aim = director.Aim(new Vector3(0f, 0f, -10f), new Vector3(playerX, playerY, 0f));
        Assert.True(aim.Y <= 0f);
        Assert.Equal(1f, aim.Length(), 3);
        // A player straight above or below has no side to keep. Otherwise the sign of x must
        // survive, also where the vertical part is mirrored.
        if (playerX != 0f) Assert.Equal(MathF.Sign(playerX), MathF.Sign(aim.X));
    }

    /// <summary>
    /// The angle is signed and reaches from down to either side; straight up, where both sides
    /// meet, counts as +180.
    /// </summary>
    [Theory]
    // Straight down is 0; the sign is that of -x (about the -z axis).
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, 1f, 180f)]
    public void The_turret_angle_is_measured_from_straight_down(float x, float y, float degrees) =>
        Assert.Equal(degrees, EnemyWeaponRotator.SignedAngleFromDown(new Vector2(x, y)), 3);

    [Fact]
    public void A_turret_follows_a_new_aim_and_an_outside_turn_after_holding_its_aim()
    {
        var gun = _scene.CreateObject("Gun");
        var turret = Point("Turret", Vector3.Zero, gun);
        var director = gun.AddComponent<EnemyWeaponDirectorDown>();
        var weapon = gun.AddComponent<EnemyWeapon>();
        gun.AddComponent<EnemyWeaponRotator>();
        // The three turret tests use these same values, so what differs between them is only what
        // is passed to Initialize.
        var parameters = new EnemyWeaponParameters(1f, 0f, 1, 1f, 1f, 0f, 0f, 1f, 0f, 0, false, false, 1, 0f, 0f, default);
        weapon.Initialize(gun, turret, turret, turret, false, parameters, null, director, true, 0f);
        // Local angles are read as 0 to 360, so those above 180 are brought below zero: 315
        // becomes -45.
        float TurretAngle() => turret.LocalEulerAngles.Y is var y && y > 180f ? y - 360f : y;

        director.Direction = new Vector2(1f, -1f);
        _host.RunFrames(3);
        // Down and to the right reads as 45 on an unflipped turret; the flipped case in the next
        // test gives -45 for the same aim.
        Assert.Equal(45f, TurretAngle(), 2);

        director.Direction = new Vector2(-1f, -1f);
        _host.RunFrames(3);
        Assert.Equal(-45f, TurretAngle(), 2);

        // Turned by someone else while the aim holds: turned back.
        turret.LocalRotation = Quaternion.Identity;
        // The director's direction has not changed here, so the correction cannot depend on a new
        // aim arriving.
        _host.RunFrames(3);
        Assert.Equal(-45f, TurretAngle(), 2);
    }

    [Fact]
    public void A_turret_follows_what_its_weapon_is_initialised_with_each_time()
    {
        var gun = _scene.CreateObject("Gun");
        var turret = Point("Turret", Vector3.Zero, gun);
        var director = gun.AddComponent<EnemyWeaponDirectorDown>();
        var weapon = gun.AddComponent<EnemyWeapon>();
        gun.AddComponent<EnemyWeaponRotator>();
        var parameters = new EnemyWeaponParameters(1f, 0f, 1, 1f, 1f, 0f, 0f, 1f, 0f, 0, false, false, 1, 0f, 0f, default);
        float TurretAngle() => turret.LocalEulerAngles.Y is var y && y > 180f ? y - 360f : y;
        director.Direction = new Vector2(1f, -1f);

        // In turn: a gun that does not turn, one that does, the same flipped, and one that stops turning (it holds).
        foreach (var (rotate, flip, angle) in new[] { (false, false, 0f), (true, false, 45f), (true, true, -45f), (false, false, -45f) })
        {
            // The cases share one turret and one aim, so their order matters: the last expects the
            // -45 that the third left behind, not a return to 0.
            weapon.Initialize(gun, turret, turret, turret, flip, parameters, null, director, rotate, 0f);
            _host.RunFrames(3);
            Assert.Equal(angle, TurretAngle(), 2);
        }
    }

    [Fact]
    public void A_turret_follows_the_director_its_weapon_was_last_initialised_with()
    {
        var gun = _scene.CreateObject("Gun");
        var turret = Point("Turret", Vector3.Zero, gun);
        var first = gun.AddComponent<EnemyWeaponDirectorDown>();
        // Both directors sit on the same object, so the rotator must follow the one handed to the
        // weapon and not simply one it finds there.
        var second = gun.AddComponent<EnemyWeaponDirectorDown>();
        var weapon = gun.AddComponent<EnemyWeapon>();
        gun.AddComponent<EnemyWeaponRotator>();
        var parameters = new EnemyWeaponParameters(1f, 0f, 1, 1f, 1f, 0f, 0f, 1f, 0f, 0, false, false, 1, 0f, 0f, default);
        float TurretAngle() => turret.LocalEulerAngles.Y is var y && y > 180f ? y - 360f : y;

        first.Direction = new Vector2(1f, -1f);
        weapon.Initialize(gun, turret, turret, turret, false, parameters, null, first, true, 0f);
        _host.RunFrames(3);
        Assert.Equal(45f, TurretAngle(), 2);

        // The aim the second director holds when it is handed over counts at once; the first is no longer heard.
        second.Direction = new Vector2(-1f, -1f);
        // The second director already had its aim before this call and does not change it
        // afterwards, so the turret must read it at the handover.
        weapon.Initialize(gun, turret, turret, turret, false, parameters, null, second, true, 0f);
        // A turret still following the first director would show 45 after the next frames.
        first.Direction = new Vector2(1f, -1f);
        _host.RunFrames(3);
        Assert.Equal(-45f, TurretAngle(), 2);
        // Shows that later changes of the second director are followed too, not only the aim it
        // came with.
        second.Direction = new Vector2(0f, -1f);
        _host.RunFrames(3);
        Assert.Equal(0f, TurretAngle(), 2);
    }
}
