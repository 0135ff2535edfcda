/*
 * Builds the object templates for enemy wave groups and adds them to the catalogue's group list.
 * AddTo is the entry point and registers straight lines, curves, a player follower, formations and
 * a cargo group. Each one passes through Template, which puts a group component on the root and
 * then an EnemyGroupModel with the template's id. Formations take one more step: a layout method
 * returns the slots as Place records, and Formation turns each slot into a child object. The code
 * here only fills in settings; moving the enemies is left to the group components.
 */
using System.Numerics;
using Drom.Enemy;
using Drom.Main;
using Drom.Movement;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Content;

/// <summary>
/// The wave group templates, one per wave group id, each an <see cref="EnemyGroupModel"/> beside its kind.
/// Points are in reference-screen units of the 9:16 play field (half width <see cref="W"/>, half height <see cref="H"/>).
/// </summary>
public static class GroupTemplates
{
    public const float W = 4.27f;
    public const float H = 7.6f;

    /// <summary>
    /// These ids are typed again in AddTo and AddFormations, and nothing here ties the two
    /// together, so adding or renaming a group means changing both. The order is not that of
    /// registration, so don't match them by index.
    /// </summary>
    public static readonly string[] WaveGroupIds =
    [
        "DirectionalGroup_Left45", "DirectionalGroup_LeftSide", "DirectionalGroup_LeftMidSide", "DirectionalGroup_LeftSideSingle",
        "DirectionalGroup_Right45", "DirectionalGroup_RightSide", "DirectionalGroup_RightMidSide", "DirectionalGroup_RightSideSingle",
        "DirectionalGroup_Random", "CurveGroup_LeftAndRight", "CurveGroup_LeftToRight", "CurveGroup_RightToLeft", "CurveGroup_LeftDownUp",
        "CurveGroup_LeftToRightArc", "DirectionalGroup_Mid", "PlayerFollower1", "MiniFormationWave_1", "MiniFormationWave_2",
        "MiniFormationWave_3", "MiniFormationWave_4", "MiniFormationWave_5", "MiniFormationWave_6", "SecondFormationWave",
        "FirstFormationWave", "Cargo_1",
    ];

    public static void AddTo(AssetCatalogueContent content)
    {
        // Straight lines: side, start, step, angle, pause.
        content.EnemyGroupModels.Add(Directional("DirectionalGroup_Left45", RectSides.Top, 0f, 0.06f, 40, 0.45f));
        // Mirror of the Left45 line: start 0 becomes 1, and step and angle change sign. The other
        // left and right pairs have starts that add up to 1, such as 0.36 and 0.64, so change both
        // sides together.
        content.EnemyGroupModels.Add(Directional("DirectionalGroup_Right45", RectSides.Top, 1f, -0.06f, -40, 0.45f));
        content.EnemyGroupModels.Add(Directional("DirectionalGroup_LeftSide", RectSides.Top, 0.1f, 0f, 0, 0.6f));
        content.EnemyGroupModels.Add(Directional("DirectionalGroup_LeftMidSide", RectSides.Top, 0.36f, 0f, 0, 0.55f));
        content.EnemyGroupModels.Add(Directional("DirectionalGroup_RightSide", RectSides.Top, 0.9f, 0f, 0, 0.6f));
        content.EnemyGroupModels.Add(Directional("DirectionalGroup_RightMidSide", RectSides.Top, 0.64f, 0f, 0, 0.55f));
        content.EnemyGroupModels.Add(Directional("DirectionalGroup_LeftSideSingle", RectSides.Top, 0.08f, 0f, 0, 0.5f));
        content.EnemyGroupModels.Add(Directional("DirectionalGroup_RightSideSingle", RectSides.Top, 0.92f, 0f, 0, 0.5f));
        content.EnemyGroupModels.Add(Directional("DirectionalGroup_Mid", RectSides.Top, 0.3f, 0.08f, 0, 0.4f));
        content.EnemyGroupModels.Add(Directional("DirectionalGroup_Random", RectSides.Top, 0f, 0f, 0, 0.4f, random: true));

        // Paths through the screen.
        content.EnemyGroupModels.Add(Curve("CurveGroup_LeftAndRight", 0.22f, followPath: true,
            new(-W - 1.2f, H * 0.75f), new(-W * 0.45f, H * 0.2f), new(0f, -H * 0.15f), new(W * 0.45f, H * 0.2f), new(W + 1.2f, H * 0.75f)));
        // Enters above the top at (-2.99, 9.1) and leaves beyond the lower right corner at (5.77,
        // -8.1). CurveGroup_RightToLeft has the same points with x negated.
        content.EnemyGroupModels.Add(Curve("CurveGroup_LeftToRight", 0.3f, followPath: true,
            new(-W * 0.7f, H + 1.5f), new(-W * 0.55f, H * 0.35f), new(0f, -H * 0.15f), new(W * 0.6f, -H * 0.6f), new(W + 1.5f, -H - 0.5f)));
        content.EnemyGroupModels.Add(Curve("CurveGroup_RightToLeft", 0.3f, followPath: true,
            new(W * 0.7f, H + 1.5f), new(W * 0.55f, H * 0.35f), new(0f, -H * 0.15f), new(-W * 0.6f, -H * 0.6f), new(-W - 1.5f, -H - 0.5f)));
        content.EnemyGroupModels.Add(Curve("CurveGroup_LeftDownUp", 0.3f, followPath: true,
            new(W * 0.15f, H + 1.5f), new(W * 0.35f, -H * 0.2f), new(W * 0.6f, -H * 0.75f), new(W * 0.85f, -H * 0.2f), new(W * 0.7f, H * 0.5f), new(W * 0.5f, H + 1.8f)));
        content.EnemyGroupModels.Add(Curve("CurveGroup_LeftToRightArc", 0.25f, followPath: true,
            new(-W - 1.3f, H * 0.1f), new(-W * 0.5f, H * 0.6f), new(0f, H * 0.72f), new(W * 0.5f, H * 0.6f), new(W + 1.3f, H * 0.1f)));

        content.EnemyGroupModels.Add(Template("PlayerFollower1", o => o.Add<PlayerFollowerGroup>(g =>
        {
            g.SpawnPoint = new Vector3(0f, H + 1.5f, 0f);
            g.StartPoint = new Vector3(0f, H * 0.65f, 0f);
            // The type needs its full name because inside this class the plain name Curve means
            // the method below.
            g.SpeedCurve = Zephrane.Engine.Animation.Curve.EaseInOut(0f, 0.35f, 1f, 1f);
        })));

        AddFormations(content);

        content.EnemyGroupModels.Add(Template("Cargo_1", o => o.Add<StationaryObjectiveGroup>(g => g.Offset = 2f)));
    }

    /// <summary>
    /// The id names the template and is also written into its model, so the two can't differ. kind
    /// runs first, so the group component is on the root before the model is added.
    /// </summary>
    private static ObjectTemplate Template(string id, Action<SceneObject> kind) => new(id, root =>
    {
        kind(root);
        root.Add<EnemyGroupModel>(m => m._id = id);
    });

    /// <summary>
    /// The sign of angle picks the bank: 40 gives a Y rotation of 0, -20, 0 along the curve, -40
    /// gives 0, 20, 0, and 0 gives a constant 0, so lines without an angle don't bank.
    /// </summary>
    private static ObjectTemplate Directional(string id, RectSides side, float start, float step, int angle, float timeBetween, bool random = false) =>
        Template(id, o => o.Add<DirectionalGroup>(g =>
        {
            g.SpawnSide = side;
            g.StartPosition = start;
            g.SpaceBetween = step;
            g.Angle = angle;
            g.AlignEnemyToAngle = true;
            g.TimeBetween = timeBetween;
            g.randomPositionAndTime = random;
            g.Offset = 2f;
            // A gentle bank while crossing, and a slight dip toward the camera mid-way.
            g.YRotCurve = angle == 0 ? Zephrane.Engine.Animation.Curve.Constant(0f) : Zephrane.Engine.Animation.Curve.Polyline((0f, 0f), (0.5f, angle > 0 ? -20f : 20f), (1f, 0f));
        }));

    private static ObjectTemplate Curve(string id, float timeBetween, bool followPath, params Vector2[] points) =>
        Template(id, o => o.Add<CurveGroup>(g =>
        {
            // The spread copies the points each time the lambda runs, so no group holds the
            // captured array itself.
            g.Points = [.. points];
            g.TimeBetween = timeBetween;
            g.FollowPath = followPath;
            g.Smooth = 0.5f;
            g.SampleNumber = 40;
            g.SpeedCurve = Zephrane.Engine.Animation.Curve.Polyline((0f, 1.15f), (0.5f, 0.9f), (1f, 1.2f));
        }));

    /// <summary>
    /// One slot of a formation. Record is 0 or 1 in the layouts here and ends up in _objectToSpawn.
    /// Only the grids give Column a real value; the other layouts and the boss slot leave it at 0.
    /// </summary>
    private readonly record struct Place(float X, float Y, FormationSide Side, int Record, float Offset, int Column);

    private static void AddFormations(AssetCatalogueContent content)
    {
        // Grids: columns 0..5 at 1.1 spacing centred on 0; two records alternate by row.
        content.EnemyGroupModels.Add(Formation("MiniFormationWave_1", isGrid: true, GridPlaces(columns: [1, 2, 3, 4], rows: 2, top: 0.62f), 0.3f, pairs: true));
        content.EnemyGroupModels.Add(Formation("MiniFormationWave_2", isGrid: false, VPlaces(), 0.25f, pairs: false));
        content.EnemyGroupModels.Add(Formation("MiniFormationWave_3", isGrid: true, GridPlaces(columns: [0, 1, 2, 3, 4, 5], rows: 1, top: 0.55f), 0.22f, pairs: true));
        content.EnemyGroupModels.Add(Formation("MiniFormationWave_4", isGrid: false, DiamondPlaces(), 0.28f, pairs: false));
        content.EnemyGroupModels.Add(Formation("MiniFormationWave_5", isGrid: true, GridPlaces(columns: [0, 1, 4, 5], rows: 2, top: 0.6f), 0.3f, pairs: true));
        content.EnemyGroupModels.Add(Formation("MiniFormationWave_6", isGrid: true, WithBoss(GridPlaces(columns: [1, 2, 3, 4], rows: 1, top: 0.58f)), 0.3f,
            pairs: true, hasBoss: true));
        content.EnemyGroupModels.Add(Formation("SecondFormationWave", isGrid: false, ArcPlaces(), 0.2f, pairs: false));
        content.EnemyGroupModels.Add(Formation("FirstFormationWave", isGrid: true, GridPlaces(columns: [0, 1, 2, 3, 4, 5], rows: 2, top: 0.65f), 0.2f, pairs: true));
    }

    /// <summary>
    /// Lays out slots row by row, in the order of columns, which also fixes their numbering. Column
    /// 0 lands at x = -2.5 * 1.1 = -2.75 and column 5 at 2.75. With top 0.62 the first row is at y
    /// = 4.71 and the second 1.3 lower, at 3.41.
    /// </summary>
    private static List<Place> GridPlaces(int[] columns, int rows, float top)
    {
        var places = new List<Place>();
        for (var row = 0; row < rows; row++)
        {
            foreach (var column in columns)
            {
                var x = (column - 2.5f) * 1.1f;
                var y = H * top - row * 1.3f;
                places.Add(new Place(x, y, column < 3 ? FormationSide.Left : FormationSide.Right, row % 2, 0f, column));
            }
        }
        return places;
    }

    /// <summary>
    /// Changes the list it is given and returns the same one. The boss slot must be added last,
    /// since the loop stops one short of the end to spare it. Its y, H * 0.3, equals the
    /// _bossStartPoint set in Formation, so move both together.
    /// </summary>
    private static List<Place> WithBoss(List<Place> places)
    {
        places.Add(new Place(0f, H * 0.3f, FormationSide.Left, 1, 0f, 0));
        // Only the boss flies record 1 in this wave: the grid row takes record 0.
        for (var i = 0; i < places.Count - 1; i++) places[i] = places[i] with { Record = 0 };
        return places;
    }

    /// <summary>
    /// Seven slots in a V with its tip at the bottom: k runs from -3 to 3, so the tip is at y =
    /// 2.66 and the outer slots at x = ±1.86, y = 3.92. The tip takes record 1 and counts as right.
    /// </summary>
    private static List<Place> VPlaces()
    {
        var places = new List<Place>();
        for (var i = 0; i < 7; i++)
        {
            var k = i - 3;
            places.Add(new Place(k * 0.62f, H * 0.35f + MathF.Abs(k) * 0.42f, k < 0 ? FormationSide.Left : FormationSide.Right, k == 0 ? 1 : 0, 0.05f * MathF.Abs(k), 0));
        }
        return places;
    }

    /// <summary>
    /// The points are relative to y = H * 0.45 = 3.42. Their order matters: indexes 0 and 3 take
    /// record 1, and the offset grows by 0.04 per index. Slots at x = 0 count as left, so five go
    /// left and three right.
    /// </summary>
    private static List<Place> DiamondPlaces()
    {
        (float X, float Y)[] at = [(0f, 1.2f), (-0.75f, 0.45f), (0.75f, 0.45f), (0f, -0.3f), (-1.5f, -0.3f), (1.5f, -0.3f), (-0.75f, -1.05f), (0.75f, -1.05f)];
        var places = new List<Place>();
        for (var i = 0; i < at.Length; i++)
            places.Add(new Place(at[i].X, H * 0.45f + at[i].Y, at[i].X <= 0f ? FormationSide.Left : FormationSide.Right, i == 0 || i == 3 ? 1 : 0, 0.04f * i, 0));
        return places;
    }

    private static List<Place> ArcPlaces()
    {
        var places = new List<Place>();
        for (var i = 0; i < 8; i++)
        {
            // The angle goes from 0.15π to 0.85π in steps of 0.1π. The minus before the cosine
            // makes i run from left to right, x = -2.85 to 2.85, and the i < 4 test for the side
            // relies on that.
            var a = MathF.PI * (0.15f + 0.7f * i / 7f);
            places.Add(new Place(-MathF.Cos(a) * W * 0.75f, H * 0.2f + MathF.Sin(a) * H * 0.42f, i < 4 ? FormationSide.Left : FormationSide.Right, i % 2, 0.06f * i, 0));
        }
        return places;
    }

    /// <summary>
    /// The lambda reads places whenever it runs, so the list must not change after this call. The
    /// boss points are set for every formation; only hasBoss tells whether there is one.
    /// </summary>
    private static ObjectTemplate Formation(string id, bool isGrid, List<Place> places, float timeBetween, bool pairs, bool hasBoss = false) =>
        Template(id, root => root.Add<FormationGroup>(g =>
        {
            g._isGrid = isGrid;
            g._hasBoss = hasBoss;
            g._smooth = 0.5f;
            g.TimeBetween = timeBetween;
            g.WaitEverySecondSpawn = pairs;
            g.SampleNumber = 30;
            // The right path is the left one with x negated. Each starts off screen beyond its own
            // upper corner and ends past the centre line, at x = ±1.28 on the other side.
            g._leftPathPoints = [new(-W - 1.5f, H + 1f), new(-W * 0.9f, H * 0.1f), new(-W * 0.2f, -H * 0.35f), new(W * 0.3f, H * 0.05f)];
            g._rightPathPoints = [new(W + 1.5f, H + 1f), new(W * 0.9f, H * 0.1f), new(W * 0.2f, -H * 0.35f), new(-W * 0.3f, H * 0.05f)];
            g._bossSpawnPoint = new Vector3(0f, H + 2f, 0f);
            g._bossStartPoint = new Vector3(0f, H * 0.3f, 0f);
            g._bossSpeedCurve = Zephrane.Engine.Animation.Curve.EaseInOut(0f, 0.4f, 1f, 1f);
            for (var i = 0; i < places.Count; i++)
            {
                var place = places[i];
                var placeObject = SceneObject.Create("Place_" + i, root);
                placeObject.Transform.LocalPosition = new Vector3(place.X, place.Y, 0f);
                g._formationPlaces.Add(placeObject.Add<FormationPlace>(p =>
                {
                    p._formationSide = place.Side;
                    p._objectToSpawn = place.Record;
                    p._movementOffset = place.Offset;
                    p._column = place.Column;
                }));
            }
        }));
}
