/*
 * Builds the background of the current stage and keeps its moving pieces going. InitializeAsync
 * sets up the seed generator, builds stage 0 and subscribes to TransitionController's opaque
 * event; when that fires, StageIndex goes up and UpdateBackgroundAsync replaces the old background
 * with the next. A landscape then runs by itself: a ScrollableObject reports that it has left the
 * bottom, and RemoveRoom, RequeueFloor or RequeueSide puts a piece back on top of the stack. A
 * space background is one still object held in _staticObject.
 */
using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Settings;
using Drom.Util;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Mission;

/// <summary>
/// Builds each stage's background: a scrolling 3D landscape (rooms, floor and, on wide screens, side borders, fogged
/// in the planet's colour), or a still space scene with or without planets. Its draws are seeded from the mission, so
/// a mission shows the same landscape whenever it is played with the same settings.
/// </summary>
public sealed class ScrollController : Singleton<ScrollController>, ISceneLoadHandler
{
    /// <summary>
    /// InitializeScrollAsync draws this many rooms without putting one back, so a set needs at
    /// least as many; with four, the fifth draw would find _possibleRooms empty.
    /// </summary>
    public const int DifferentRooms = 5;
    public const float SpaceFogStart = 8.5f;
    public const float SpaceFogEnd = 20f;

    private IRandom _seedGenerator = new ReseedableRandom();
    private IRandom _random = new ReseedableRandom();
    private SceneObject? _staticObject;
    /// <summary>
    /// Rooms that are inactive and free to be drawn. QueueNextRoom takes one out and RemoveRoom
    /// puts it back, so a room in use can't be drawn a second time.
    /// </summary>
    private List<ScrollableObject> _possibleRooms = new();
    /// <summary>
    /// Holds parked and visible rooms alike, which lets TearDown destroy them from this one list.
    /// </summary>
    private List<ScrollableObject> _instantiatedRooms = new();
    /// <summary>
    /// The front of each border queue is the lowest piece and the back the highest; RequeueSide
    /// relies on that order.
    /// </summary>
    private Queue<ScrollableObject> _leftBorderInstances = new();
    private Queue<ScrollableObject> _rightBorderInstances = new();
    /// <summary>
    /// The topmost room, on which the next one is stacked. Null tells InitializeScrollAsync that
    /// the first room is still to be placed.
    /// </summary>
    private ScrollableObject? _lastRoom;
    private ScrollableObject? _currentFloor;
    private ScrollableObject? _nextFloor;
    private ParticleSystem? _currentParticles;
    private bool _subscribed;

    public override bool IsDontDestroyOnLoad => false;

    public IReadOnlyList<ISceneLoadHandler?>? Dependencies { get; } = Array.Empty<ISceneLoadHandler?>();

    /// <summary>Parent of the still space backgrounds.</summary>
    public SceneObject? StaticObjectHook { get; set; }

    /// <summary>Parent of rooms and floors.</summary>
    public SceneObject? RoomsHook { get; set; }

    /// <summary>Parent of the side border pieces.</summary>
    public SceneObject? BorderHook { get; set; }

    public ParticleSystem? BackgroundParticlesSpace { get; set; }

    public ParticleSystem? BackgroundParticlesPlanet { get; set; }

    public Color SpaceFogColor { get; set; } = Color.Black;

    /// <summary>The layer every built piece is put on (the background camera's); -1 leaves them as built.</summary>
    public int Layer { get; set; } = -1;

    /// <summary>Makes the two generators: the seed generator from the mission's seed, the stage generator from a drawn seed.</summary>
    public Func<int, IRandom> SeedGeneratorFactory { get; set; } = static seed => new ReseedableRandom(seed);

    public Func<int, IRandom> StageRandomFactory { get; set; } = static seed =>
    {
        var random = new ReseedableRandom();
        random.Reseed(seed);
        return random;
    };

    /// <summary>The device's background switches, read at every build.</summary>
    public Func<(bool AllowPlanet, bool Allow3D)> BackgroundSettings { get; set; } = static () =>
        (SettingsManager.Instance?.AllowPlanetBackground ?? true, SettingsManager.Instance?.Allow3DBackground ?? true);

    /// <summary>The logical screen the border rule looks at (width, height).</summary>
    public Func<Vector2> ScreenSize { get; set; } = static () => new Vector2(540f, 960f);

    /// <summary>Where the first room is placed: the playfield's bottom edge.</summary>
    public Func<float> PlayfieldBottom { get; set; } = static () => CameraBoundsManager.Instance?.PlayfieldBounds.Min.Y ?? -7.6f;

    /// <summary>Index of the stage whose background is shown.</summary>
    public int StageIndex { get; private set; }

    public MissionViewModel? Mission => MissionsManager.Instance?.SelectedMission;

    internal SceneObject? StaticObject => _staticObject;
    internal IReadOnlyList<ScrollableObject> InstantiatedRooms => _instantiatedRooms;
    internal IReadOnlyList<ScrollableObject> PossibleRooms => _possibleRooms;
    internal IReadOnlyCollection<ScrollableObject> LeftBorders => _leftBorderInstances;
    internal IReadOnlyCollection<ScrollableObject> RightBorders => _rightBorderInstances;
    internal ScrollableObject? LastRoom => _lastRoom;
    internal ScrollableObject? CurrentFloor => _currentFloor;
    internal ScrollableObject? NextFloor => _nextFloor;
    internal ParticleSystem? CurrentParticles => _currentParticles;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Both systems stay inactive until a build picks one; they are reused from stage to stage
        // and only switched on and off.
        BackgroundParticlesSpace?.Owner.SetActive(false);
        BackgroundParticlesPlanet?.Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The handler is removed only if InitializeAsync got as far as adding it, and Instance is
        // read only once IsAccessible allows it.
        if (_subscribed && TransitionController.IsAccessible && TransitionController.Instance is { } transition) transition.OnTransitionIsOpaqueAsync -= TransitionControllerOnTransitionIsOpaque;
        _subscribed = false;
    }

    public async Task InitializeAsync()
    {
        _random = new ReseedableRandom();
        _seedGenerator = SeedGeneratorFactory(Mission?.PreviewData.PostPreviewSeed ?? 0);
        StageIndex = 0;
        await UpdateBackgroundAsync();
        if (TransitionController.Instance is { } transition)
        {
            // Subscribed after the first build, so an opaque event can't raise StageIndex or start
            // a second build while stage 0 is still loading.
            transition.OnTransitionIsOpaqueAsync += TransitionControllerOnTransitionIsOpaque;
            _subscribed = true;
        }
    }

    public async Task TransitionControllerOnTransitionIsOpaque(object sender, EventArgs e)
    {
        StageIndex += 1;
        await UpdateBackgroundAsync();
    }

    public async Task UpdateBackgroundAsync()
    {
        if (_currentParticles is not null) _currentParticles.Owner.SetActive(false);
        TearDown();
        // The fields are reset only after TearDown has used them to find the old pieces. The build
        // below counts on the reset: a leftover _lastRoom would put the first room on top of a
        // destroyed one.
        await Frames.DelayFrames(2, FramePoint.Update, DestroyToken);
        _staticObject = null;
        _lastRoom = null;
        _currentFloor = null;
        _nextFloor = null;
        _instantiatedRooms = new List<ScrollableObject>();
        _possibleRooms = new List<ScrollableObject>();
        _leftBorderInstances = new Queue<ScrollableObject>();
        _rightBorderInstances = new Queue<ScrollableObject>();

        var mission = Mission;
        var stages = mission?.GameplayData.Stages;
        if (mission is null || stages is null || stages.Count == 0)
        {
            // With no mission or no stages, a null id makes StaticBackgroundAsync choose the first
            // configured space background.
            await InitializeSpaceBackgroundAsync(null);
            ApplySpaceLook();
            return;
        }
        // Past the end, the last stage's background is shown again: with 3 stages, index 3 reads
        // stages[2]. An empty list has already returned above, which matters because Math.Clamp
        // throws when its maximum is below its minimum.
        var stage = stages[Math.Clamp(StageIndex, 0, stages.Count - 1)];
        var kind = stage.BackgroundType;
        string? id = stage.BackgroundIdentifier;
        var (allowPlanet, allow3D) = BackgroundSettings();
        // Landscapes depend on the 3D switch alone and planet scenes on the planet switch alone;
        // plain space needs neither. Kind and id are replaced together, since an id is looked up
        // only among backgrounds of its kind.
        if ((kind == MissionBackgroundType.Planet && !allow3D) || (kind == MissionBackgroundType.Space_Planet && !allowPlanet))
        {
            (kind, id) = mission.ReevaluateBackground(allowPlanet, allow3D);
        }

        switch (kind)
        {
            case MissionBackgroundType.Planet:
                await InitializeLevelBackgroundSetAsync(id);
                _currentParticles = BackgroundParticlesPlanet;
                RenderSettings.Fog = true;
                RenderSettings.FogColor = mission.Planet?.PlanetColor ?? SpaceFogColor;
                // _random was reseeded while the landscape was built, so the fog distances follow
                // from the same stage seed as the rooms.
                RenderSettings.FogStartDistance = PlanetViewModel.FogStartRange.GetRandomValue(_random);
                RenderSettings.FogEndDistance = PlanetViewModel.FogEndRange.GetRandomValue(_random);
                break;
            case MissionBackgroundType.Space_Planet:
                await InitializeSpacePlanetBackgroundAsync(id);
                ApplySpaceLook();
                break;
            default:
                await InitializeSpaceBackgroundAsync(id);
                ApplySpaceLook();
                break;
        }
        // Needed for the landscape's particles; ApplySpaceLook has already switched on its own.
        if (_currentParticles is not null) _currentParticles.Owner.SetActive(true);
    }

    private void OnLayer(SceneObject obj)
    {
        if (Layer >= 0) BackgroundParticles.SetLayer(obj, Layer);
    }

    private void ApplySpaceLook()
    {
        _currentParticles = BackgroundParticlesSpace;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = SpaceFogColor;
        RenderSettings.FogStartDistance = SpaceFogStart;
        RenderSettings.FogEndDistance = SpaceFogEnd;
        if (_currentParticles is not null) _currentParticles.Owner.SetActive(true);
    }

    private void TearDown()
    {
        if (_staticObject.IsAlive()) _staticObject!.Destroy();
        foreach (var room in _instantiatedRooms)
        {
            if (room.IsAlive()) room.Owner.Destroy();
        }
        foreach (var piece in _leftBorderInstances.Concat(_rightBorderInstances))
        {
            if (piece.IsAlive()) piece.Owner.Destroy();
        }
        if (_nextFloor.IsAlive()) _nextFloor!.Owner.Destroy();
        if (_currentFloor.IsAlive()) _currentFloor!.Owner.Destroy();
    }

    public async Task InitializeLevelBackgroundSetAsync(string? id)
    {
        // A landscape takes one number from the mission's generator, before any early return.
        // Later draws use _random, including those for recycled rooms, whose count depends on how
        // long the stage lasts, so they can't shift the seeds of later stages.
        _random = StageRandomFactory(_seedGenerator.Next());
        var set = Mission?.ConfigData?.MissionsConfigData.Backgrounds3D.FirstOrDefault(s => s.Id == id);
        if (set is null)
        {
            Log.Error("Couldn't find Background3D with id " + id + ". Loading Space instead.", this);
            await InitializeSpaceBackgroundAsync(null);
            return;
        }
        // A set that cannot fill the screen falls back to space rather than failing the scene load.
        if (set.RoomIds is not { Count: >= DifferentRooms } || set.FloorIds is not { Count: > 0 })
        {
            // A null list fails these patterns just as a short one does.
            Log.Error("Background3D " + id + " needs at least " + DifferentRooms + " rooms and one floor. Loading Space instead.", this);
            await InitializeSpaceBackgroundAsync(null);
            return;
        }
        var speed = set.SpeedRange.GetRandomValue(_random);
        if (AssetManager.Instance is null)
        {
            Log.Error("No asset catalogue: the landscape " + id + " cannot be built.", this);
            // There is no fallback to space here, because StaticBackgroundAsync needs the same
            // catalogue and would return null.
            return;
        }
        await InitializeScrollAsync(set, speed);
        var screen = ScreenSize();
        // This is an integer division, so borders appear only when the screen is at least as wide
        // as it is high: 1920 x 1080 gives 1, while 540 x 960 gives 0.
        if ((int)screen.X / Math.Max(1, (int)screen.Y) >= 1) await InitializeSideScrollAsync(set, speed);
    }

    public async Task InitializeScrollAsync(BackgroundSet3DConfigData set, float speed)
    {
        var assets = AssetManager.Instance!;
        foreach (var roomId in set.RoomIds)
        {
            var room = await assets.GetRoomScrollableTemplateInstanceAsync(roomId, RoomsHook);
            OnLayer(room.Owner);
            room.Initialize(speed);
            // Every room of the set is loaded up front and parked, so recycling during play only
            // switches rooms on and off and loads nothing.
            room.Owner.SetActive(false);
            _instantiatedRooms.Add(room);
            _possibleRooms.Add(room);
        }
        for (var i = 0; i < DifferentRooms; i++)
        {
            var room = QueueNextRoom();
            // The first room starts at the playfield's bottom and each later one goes its own
            // YSize above the last. With a bottom of -7.6 and sizes of 5.5, the five stand at
            // -7.6, -2.1, 3.4, 8.9 and 14.4.
            room.Transform.Position = _lastRoom is not null
                ? _lastRoom.Transform.Position + new Vector3(0f, room.YSize, 0f)
                : new Vector3(0f, PlayfieldBottom(), 0f);
            _lastRoom = room;
        }
        var floorId = set.FloorIds[_random.Next(0, set.FloorIds.Count)];
        _currentFloor = await assets.GetFloorScrollableTemplateInstanceAsync(floorId, RoomsHook);
        OnLayer(_currentFloor.Owner);
        _currentFloor.Transform.Position = Vector3.Zero;
        _currentFloor.Initialize(speed);
        _currentFloor.OnGoingOutOfBounds += RequeueFloor;
        // The second floor has the same id as the first, so the two can take turns without a
        // change of look.
        _nextFloor = await assets.GetFloorScrollableTemplateInstanceAsync(floorId, RoomsHook);
        OnLayer(_nextFloor.Owner);
        _nextFloor.Transform.Position = _currentFloor.Transform.Position + new Vector3(0f, _nextFloor.YSize, 0f);
        _nextFloor.Initialize(speed);
        _nextFloor.OnGoingOutOfBounds += RequeueFloor;
    }

    public async Task InitializeSideScrollAsync(BackgroundSet3DConfigData set, float speed)
    {
        var assets = AssetManager.Instance!;
        foreach (var (pieceId, queue, requeue) in new[]
                 {
                     (set.LeftBorderId, _leftBorderInstances, (Action<ScrollableObject>)RequeueLeft),
                     (set.RightBorderId, _rightBorderInstances, RequeueRight),
                 })
        {
            var position = Vector3.Zero;
            for (var i = 0; i < 3; i++)
            {
                var piece = await assets.GetBorderScrollableTemplateInstanceAsync(pieceId, BorderHook);
                OnLayer(piece.Owner);
                piece.Transform.Position = position;
                position += new Vector3(0f, piece.YSize, 0f);
                // Pieces are enqueued from the bottom up, which gives RequeueSide the order it
                // expects.
                queue.Enqueue(piece);
                piece.OnGoingOutOfBounds += requeue;
                piece.Initialize(speed);
            }
        }
    }

    /// <summary>
    /// Draws a random parked room, activates it and listens for its exit. The caller must place it
    /// and update _lastRoom, and _possibleRooms must not be empty.
    /// </summary>
    public ScrollableObject QueueNextRoom()
    {
        var index = _random.Next(0, _possibleRooms.Count);
        var room = _possibleRooms[index];
        room.Owner.SetActive(true);
        room.OnGoingOutOfBounds += RemoveRoom;
        _possibleRooms.RemoveAt(index);
        return room;
    }

    public void RemoveRoom(ScrollableObject room)
    {
        // Unsubscribing comes first because QueueNextRoom subscribes again at each draw; otherwise
        // a reused room would call this handler twice.
        room.OnGoingOutOfBounds -= RemoveRoom;
        room.Owner.SetActive(false);
        // The room goes back before the draw, so there is always one to pick. In a set of exactly
        // five rooms it is the only choice and returns at once to the top.
        _possibleRooms.Add(room);
        var next = QueueNextRoom();
        next.Transform.Position = (_lastRoom ?? room).Transform.Position + new Vector3(0f, next.YSize, 0f);
        _lastRoom = next;
    }

    public void RequeueFloor(ScrollableObject floor)
    {
        // Expects the lower floor, the one that has just left. The two swap roles and the leaver
        // moves above the other: with YSize 20 and the remaining floor at -10, it lands at 10. Its
        // subscription stays in place for the next round.
        _currentFloor = _nextFloor;
        _nextFloor = floor;
        if (_currentFloor is not null) floor.Transform.Position = _currentFloor.Transform.Position + new Vector3(0f, floor.YSize, 0f);
    }

    private void RequeueLeft(ScrollableObject _) => RequeueSide(_leftBorderInstances);

    private void RequeueRight(ScrollableObject _) => RequeueSide(_rightBorderInstances);

    public static void RequeueSide(Queue<ScrollableObject> queue)
    {
        if (queue.Count == 0) return;
        // Moves the front piece, whichever piece raised the event. With pieces at -15, -9.5 and -4
        // and a YSize of 5.5, the first goes to 1.5 and becomes the back. A lone piece is moved up
        // from its own position.
        var piece = queue.Dequeue();
        var back = queue.Count > 0 ? queue.Last() : piece;
        piece.Transform.Position = back.Transform.Position + new Vector3(0f, piece.YSize, 0f);
        queue.Enqueue(piece);
    }

    public async Task InitializeSpaceBackgroundAsync(string? id) =>
        _staticObject = await StaticBackgroundAsync(id, MissionBackgroundType.Space, static (a, i, p) => a.GetStaticSpaceObjectTemplateInstanceAsync(i, p));

    public async Task InitializeSpacePlanetBackgroundAsync(string? id) =>
        _staticObject = await StaticBackgroundAsync(id, MissionBackgroundType.Space_Planet, static (a, i, p) => a.GetStaticSpacePlanetTemplateInstanceAsync(i, p));

    /// <summary>
    /// Shared by both still kinds; the load delegate supplies the catalogue call that fits the
    /// kind. The result is null when no background is configured or there is no catalogue, and the
    /// stage then has no still object.
    /// </summary>
    private async Task<SceneObject?> StaticBackgroundAsync(string? id, MissionBackgroundType kind, Func<AssetManager, string, SceneObject?, Task<SceneObject>> load)
    {
        if (string.IsNullOrEmpty(id))
        {
            // The mission's own configuration comes first and the global one steps in only when
            // that gives null. A list that is present but empty doesn't fall through and ends in
            // the error below.
            var list = Mission?.ConfigData?.MissionsConfigData.MissionBackgrounds.GetValueOrDefault(kind)
                       ?? ConfigManager.Instance?.ConfigData?.MissionsConfigData.MissionBackgrounds.GetValueOrDefault(kind);
            id = list is { Count: > 0 } ? list[0].Id : null;
            if (id is null)
            {
                Log.Error("No " + kind + " background is configured; the stage shows none.", this);
                return null;
            }
        }
        var assets = AssetManager.Instance;
        if (assets is null) return null;
        var instance = await load(assets, id, StaticObjectHook);
        OnLayer(instance);
        return instance;
    }
}
