/*
 * Builds the menu's galaxy map in code and holds the small behaviours that keep it moving. Build
 * sets up the light, the camera rig, the backdrop and the view, then makes the planets, and after
 * them the grid, whose length depends on the furthest planet's z, and the ship marker. BuildPlanet
 * joins one planet's meshes, sprites, close-up camera and animators in a PlanetView, then has its
 * labels added to the overlay canvas. Several behaviours below work on the materials, renderers
 * and transforms handed to them during the build, so those must be the same instances the
 * renderers use.
 */
using System.Numerics;
using Drom.Cameras;
using Drom.Content;
using Drom.Galaxy;
using Drom.Inputs;
using Drom.SaveLoad;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The pieces of the galaxy map the screens bind to.</summary>
internal sealed class GalaxyMapParts
{
    public required GalaxyView View { get; init; }
    public required MenuCameraController Rig { get; init; }
    public required MenuInputManager Input { get; init; }
    public required UiNode Overlay { get; init; }
}

/// <summary>
/// The galaxy map in the menu's 3D world: a camera rig over the plane y = 0, lit planets in their configured colours
/// with atmosphere, glow, lock icon, selector ring and close-up camera, the link lines, the grid with its highlight,
/// the ship marker and a starfield and nebula far below. Names, requirement labels and the map buttons sit on a screen
/// canvas under the menu canvas and follow their planets.
/// </summary>
internal static class GalaxyMapWorld
{
    /// <summary>The rig camera's place relative to the rig: high above, a little behind, looking at the rig's point.</summary>
    public static readonly Vector3 RigCameraOffset = new(0f, 12f, -7f);

    /// <summary>The point the rig camera looks at; the planet the rig stands for (3 below in z) shows a little under the middle, above the planet panel.</summary>
    public static readonly Vector3 RigLookPoint = new(0f, 0f, -2.7f);

    /// <summary>How fast the glide slows: a flick carries about two planets, a release in the border springs back about 1.5 units inside.</summary>
    public const float KineticDeceleration = 4f;

    private static readonly Color Space = new(0.004f, 0.006f, 0.02f);

    /// <summary>
    /// Each call makes a complete new set of objects, main camera included, and overwrites the
    /// global ambient light and fog settings.
    /// </summary>
    public static GalaxyMapParts Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.13f, 0.14f, 0.22f);
        RenderSettings.Fog = false;

        var rigObject = scene.CreateObject("MenuCameraRig");
        var rig = rigObject.AddComponent<MenuCameraController>();
        var look = SceneObject.Create("LookTarget", rigObject);
        look.Transform.LocalPosition = RigLookPoint;
        var rigCamera = SceneObject.Create("RigCamera", rigObject);
        rigCamera.Transform.LocalPosition = RigCameraOffset;
        // Priority 10 stands above the 0 of the planets' close-up cameras, so the rig's view holds
        // until a close-up is raised over it. The field of view equals the main camera's, so it
        // does not shift when the brain takes over.
        rigCamera.Add<VirtualCamera>(v => { v.Priority = 10; v.FieldOfView = 50f; v.LookAt = look.Transform; });

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // The pose the rig camera has while the rig stands at the origin, so the first frame
        // already shows the rig's view instead of a blend towards it.
        cameraObject.Transform.Position = RigCameraOffset;
        cameraObject.Transform.Rotation = Transform.LookRotation(RigLookPoint - RigCameraOffset, Vector3.UnitY);
        cameraObject.Add<Camera>(c => { c.FieldOfView = 50f; c.NearClip = 0.3f; c.FarClip = 200f; c.BackgroundColor = Space; });
        cameraObject.Add<CameraBrain>(b => b.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.9f));

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.55f, -0.62f, -0.55f)), Vector3.UnitY);
        sun.Add<Light>(l => { l.Color = new Color(1f, 0.95f, 0.88f); l.Intensity = 1.25f; });

        BuildBackdrop(scene, rigObject);

        var services = scene.CreateObject("GalaxyMap");
        var input = services.Add<MenuInputManager>(m => { m.MenuCameraController = rig; m.KineticDeceleration = KineticDeceleration; });
        services.AddComponent<MenuWorldRaycaster>();
        var view = services.Add<GalaxyView>(v =>
        {
            v.MenuCameraController = rig;
            v.ConnectionPrefab = ConnectionTemplate;
        });
        // View and rig refer to each other: the rig exists first and goes into the view's
        // initializer, and the link back can be set only once the view has been made.
        rig.GalaxyView = view;
        rig.XMoveRange = new Vellmar.Structures.FloatRange(0f, 0f);
        rig.YMoveRange = new Vellmar.Structures.FloatRange(0f, 0f);
        view.ConnectionsHook = SceneObject.Create("Connections", services);

        // Must exist before the planet loop, because BuildPlanet hangs each planet's labels on it.
        var overlay = UiNode.ScreenCanvas(scene, "MapOverlay", -5);
        var planets = SceneObject.Create("Planets", services);
        // Starts at 0, so an empty layout or one with only negative z values still gives BuildGrid
        // a usable length.
        var lastZ = 0f;
        foreach (var (id, position) in GalaxyMapLayout.Planets)
        {
            // The view's list keeps the order of GalaxyMapLayout.Planets.
            view.Planets.Add(BuildPlanet(planets, overlay, id, position));
            lastZ = MathF.Max(lastZ, position.Z);
        }
        BuildGrid(services, view, lastZ);
        BuildShipMarker(services, view);
        return new GalaxyMapParts { View = view, Rig = rig, Input = input, Overlay = overlay };
    }

    private static void BuildBackdrop(Scene scene, SceneObject rig)
    {
        // Far below the map and carried by the rig; its texture drifts slower than the map for depth.
        var stars = SceneObject.Create("Starfield", rig);
        // A child of the rig, so the star plane stays under the camera wherever the map is
        // scrolled. Its 40 units of depth are well inside the main camera's far clip of 200.
        stars.Transform.LocalPosition = new Vector3(0f, -40f, 8f);
        stars.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(90f, 0f, 0f));
        var starMaterial = new Material("Galaxy Starfield") { Shading = ShadingMode.Unlit, MainTexture = GalaxyArt.Starfield, ReceivesFog = false };
        stars.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Plane(44f, 88f); r.Material = starMaterial; });
        // Takes the same material instance as the renderer above, since the scroll works by
        // changing that material's texture offset.
        stars.Add<ParallaxScroll>(p => { p.Rig = rig.Transform; p.Material = starMaterial; p.Factor = 0.006f; });

        // Unlike the stars, the clouds belong to the scene and not to the rig, so they stay in
        // place while the camera passes over them.
        var nebula = scene.CreateObject("Nebula");
        var glow = new Sprite(GalaxyArt.Glow) { PixelsPerUnit = 64f };
        Color[] tints = [new(0.45f, 0.12f, 0.6f, 0.32f), new(0.08f, 0.35f, 0.6f, 0.3f), new(0.6f, 0.18f, 0.3f, 0.22f), new(0.1f, 0.5f, 0.45f, 0.22f)];
        // The fixed seed gives the same sky on every build. The draws are consumed in order, so
        // adding, removing or reordering a random call below changes the clouds that follow.
        var random = new Random(7);
        // Fourteen clouds, from z = -8 to 63.5 in steps of 5.5, each pushed up to 3 further along
        // z. The range is fixed and does not follow the planets' layout.
        for (var z = -8f; z < 64f; z += 5.5f)
        {
            var cloud = SceneObject.Create("Cloud", nebula);
            cloud.Transform.Position = new Vector3((float)(random.NextDouble() * 12 - 6), -12f, z + (float)random.NextDouble() * 3f);
            cloud.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(90f, (float)random.NextDouble() * 360f, 0f));
            var size = 9f + (float)random.NextDouble() * 9f;
            var tint = tints[random.Next(tints.Length)];
            cloud.Add<SpriteRenderer>(s => { s.Sprite = glow; s.Blend = BlendMode.Additive; s.Color = tint; s.Size = new Vector2(size, size * 0.7f); s.SortingOrder = -50; });
        }
    }

    private static void BuildGrid(SceneObject parent, GalaxyView view, float lastZ)
    {
        // The extra 24 is split between both ends, because the grid is centred on half of lastZ:
        // with lastZ = 40 the length is 64 and the grid runs from z = -12 to z = 52.
        var length = lastZ + 24f;
        var grid = SceneObject.Create("GalaxyGrid", parent);
        grid.Transform.Position = new Vector3(0f, -0.9f, lastZ * 0.5f);
        grid.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(90f, 0f, 0f));
        var cellsX = 7;
        // Cells are 2 units wide, so the length is rounded to whole cells. The texture and the
        // plane below use the same counts; changing one alone would stretch the squares.
        var cellsZ = (int)MathF.Round(length / 2f);
        var material = new Material("Galaxy Grid")
        {
            Shading = ShadingMode.Unlit,
            Blend = BlendMode.Additive,
            MainTexture = GalaxyArt.Grid(cellsX, cellsZ),
            DoubleSided = true,
            ReceivesFog = false,
        };
        material.BaseColor = new Color(0.3f, 0.5f, 0.8f, 0.16f);
        grid.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Plane(cellsX * 2f, cellsZ * 2f); r.Material = material; r.SortingOrder = -20; });
        grid.Add<GalaxyGrid>(g => g.GalaxyView = view);

        var highlight = SceneObject.Create("GridHighlight", parent);
        highlight.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(90f, 0f, 0f));
        highlight.Add<SpriteRenderer>(s =>
        {
            s.Sprite = new Sprite(GalaxyArt.Glow) { PixelsPerUnit = 64f };
            s.Blend = BlendMode.Additive;
            s.Color = new Color(0.3f, 0.85f, 1f, 0.55f);
            s.Size = new Vector2(7f, 7f);
            s.SortingOrder = -19;
        });
        // A hair above the grid at -0.9, and one sorting step after it, so the glow is drawn over
        // the lines.
        highlight.Add<GridHighlight>(h => h.Height = -0.88f);
    }

    private static void BuildShipMarker(SceneObject parent, GalaxyView view)
    {
        var marker = SceneObject.Create("GalaxyShip", parent);
        // The hook is a separate child so that Hover can bob it in local space while the marker
        // itself is free to be placed on the map.
        var hook = SceneObject.Create("ShipHook", marker);
        hook.Transform.LocalPosition = new Vector3(1.05f, 0.35f, -0.55f);
        hook.Transform.LocalScale = new Vector3(0.5f);
        // The models are drawn nose up in their xy plane: laid flat on the map with the nose up the route.
        hook.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(0f, -20f, 0f)) * Transform.EulerToQuaternion(new Vector3(90f, 0f, 0f));
        hook.AddComponent<Hover>();
        marker.Add<MenuGalaxyShipView>(m => { m.GalaxyView = view; m.ShipHook = hook; });
    }

    /// <summary>How far the rig camera sees the planet it stands for: the lock icons have their map size there.</summary>
    private static readonly float LockReferenceDistance = (RigCameraOffset - new Vector3(0f, 0f, 3f)).Length();

    /// <summary>
    /// Derives the size from the id, so a planet keeps it between runs as long as the hash is
    /// stable. For a non-negative hash the remainder is 0 to 4 and the radius 0.44 to 0.62; a
    /// remainder of 3 gives 0.575.
    /// </summary>
    public static float RadiusOf(string id) => 0.44f + GalaxyArt.Hash(id + "#size") % 5 * 0.045f;

    private static PlanetView BuildPlanet(SceneObject parent, UiNode overlay, string id, Vector3 position)
    {
        var config = ConfiguredPlanet(id);
        // The bluish grey stands in when no configuration is loaded or none of its planets matches
        // the id.
        var color = config?.GetColor() ?? new Color(0.6f, 0.6f, 0.8f);
        var radius = RadiusOf(id);
        var root = SceneObject.Create("Planet " + id, parent);
        root.Transform.Position = position;
        // Reaches 0.25 beyond the sphere to make the planet easier to tap. It sits on the root, so
        // the body's scale animation does not change the tap area.
        root.Add<SphereCollider3D>(c => c.Radius = radius + 0.25f);

        // Holds the parts that tilt and scale together: surface, atmosphere and ring. Glow,
        // selector, lock and close-up camera hang on the root and keep their size and direction.
        var body = SceneObject.Create("Body", root);
        body.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(-25f, 0f, 15f));
        // The planet's colour is already passed into the painted texture, so the base colour stays
        // white to avoid tinting it twice. The wormhole has no texture and is given a dark base
        // colour instead.
        var surface = new Material("Planet " + id) { MainTexture = id == PlanetIds.Wormhole ? null : GalaxyArt.Surface(id, color), BaseColor = id == PlanetIds.Wormhole ? new Color(0.1f, 0.05f, 0.2f) : Color.White };
        surface.SetFloat(ShaderProperty.Specular, GalaxyArt.KindOf(id) == GalaxyArt.SurfaceKind.Ice ? 0.5f : 0.12f);
        surface.SetColor(ShaderProperty.RimColor, Color.Lerp(color, Color.White, 0.4f).WithAlpha(0.45f));
        surface.SetFloat(ShaderProperty.RimPower, 2.6f);
        if (GalaxyArt.KindOf(id) == GalaxyArt.SurfaceKind.Lava) surface.EmissionColor = new Color(0.25f, 0.08f, 0.02f);
        var sphere = SceneObject.Create("Surface", body);
        sphere.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(radius, 40, 24); r.Material = surface; });
        // Spins the inner sphere and not the body, so the ring and the atmosphere stay still. The
        // hash gives planets different speeds, 6 to 12 degrees a second for a non-negative hash.
        sphere.Add<MapSpin>(s => s.DegreesPerSecond = 6f + GalaxyArt.Hash(id) % 7);

        var atmosphere = SceneObject.Create("Atmosphere", body);
        var air = new Material("Atmosphere " + id) { Shading = ShadingMode.Rim, Blend = BlendMode.Additive };
        air.SetColor(ShaderProperty.RimColor, Color.Lerp(color, new Color(0.6f, 0.85f, 1f), 0.45f));
        air.SetFloat(ShaderProperty.RimPower, 2.4f);
        atmosphere.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(radius * 1.13f, 40, 24); r.Material = air; });

        if (GalaxyArt.HasRing(id))
        {
            var ring = SceneObject.Create("Ring", body);
            ring.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(70f, 0f, 0f));
            var bands = new Material("Ring " + id) { Blend = BlendMode.Alpha, DoubleSided = true, MainTexture = GalaxyArt.RingBands, BaseColor = Color.Lerp(color, Color.White, 0.5f) };
            bands.SetFloat(ShaderProperty.Specular, 0f);
            ring.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Ring(radius * 1.35f, radius * 2.05f, 64); r.Material = bands; });
        }

        var glow = SceneObject.Create("Glow", root);
        var glowRenderer = glow.Add<SpriteRenderer>(s =>
        {
            s.Sprite = new Sprite(GalaxyArt.Glow) { PixelsPerUnit = 64f };
            s.Facing = SpriteFacing.Billboard;
            s.Blend = BlendMode.Additive;
            s.Color = color.WithAlpha(0.5f);
            s.Size = new Vector2(radius * 5.2f, radius * 5.2f);
            s.SortingOrder = -5;
        });
        // Lowered beneath the planet so the additive glow reads as a halo around it and not as a
        // haze over it.
        glow.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);

        var selector = SceneObject.Create("Selector", root);
        selector.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        selector.Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(90f, 0f, 0f));
        var ringRenderer = selector.Add<SpriteRenderer>(s =>
        {
            s.Sprite = new Sprite(GalaxyArt.SelectorRing) { PixelsPerUnit = 128f };
            s.Blend = BlendMode.Additive;
            s.Size = new Vector2(radius * 3.1f, radius * 3.1f);
        });
        var planetSelector = selector.AddComponent<CurrentPlanetSelector>();
        selector.AddComponent<MapSpin>().DegreesPerSecond = 10f;
        // The selector lies flat through a quarter turn about x, so its local z is the axis
        // through the ring's face. With the default y axis it would tumble instead of turning in
        // its plane.
        selector.GetComponent<MapSpin>()!.Axis = Vector3.UnitZ;

        var lockIcon = SceneObject.Create("Lock", root);
        lockIcon.Transform.LocalPosition = new Vector3(radius * 0.85f, radius * 0.4f, -radius * 0.75f);
        // No sprite is set here: the renderer goes to the PlanetView together with the locked and
        // unlocked icons.
        var lockRenderer = lockIcon.Add<SpriteRenderer>(s => { s.Facing = SpriteFacing.Billboard; s.Size = new Vector2(0.36f, 0.36f); s.SortingOrder = 5; });
        // The size repeats the renderer's own. The reference distance is the length of (0, 12,
        // -10), about 15.6, at which the icon measures exactly 0.36.
        lockIcon.Add<ConstantScreenSize>(c => { c.Renderer = lockRenderer; c.Size = new Vector2(0.36f, 0.36f); c.ReferenceDistance = LockReferenceDistance; });

        // Close-up: a low camera that the start zoom raises above the rig's and then moves closer.
        var closeUp = SceneObject.Create("CloseUp", root);
        var vcamObject = SceneObject.Create("VCam", closeUp);
        vcamObject.Transform.LocalPosition = new Vector3(0f, 4.2f, -2.6f);
        var vcam = vcamObject.Add<VirtualCamera>(v => { v.Priority = 0; v.FieldOfView = 45f; v.LookAt = body.Transform; });
        var zoomGraph = new AnimatorGraph("PlanetCloseUp").AddTrigger(PlanetView.StartZoomingIn);
        zoomGraph.AddState("Idle");
        // The start must equal the camera's resting position set above, or the zoom would begin
        // with a jump. The end scales with the planet: radius 0.6 ends at (0, 1.5, -1.1), radius
        // 0.45 at three quarters of that.
        zoomGraph.AddState("ZoomIn", 1.2f).AnimateLocalPosition(new Vector3(0f, 4.2f, -2.6f), new Vector3(0f, 1.5f, -1.1f) * (radius / 0.6f), Ease.InOutCubic);
        // Animates nothing, so the camera rests where ZoomIn left it.
        zoomGraph.AddState("Close", 1f, loop: true);
        zoomGraph.DefaultState = "Idle";
        zoomGraph.AddTransition("Idle", "ZoomIn").WhenTriggered(PlanetView.StartZoomingIn);
        zoomGraph.AddTransition("ZoomIn", "Close").AfterExitTime();
        var cameraAnimator = vcamObject.Add<Animator>(a => a.Graph = zoomGraph);

        // Added after the renderers, camera and animator it refers to. Despite its name,
        // SelectorSpriteRenderer receives the lock icon's renderer; the selector ring is driven by
        // CurrentPlanetSelector and the animator below.
        var view = root.Add<PlanetView>(p =>
        {
            p.PlanetId = id;
            p.CameraAnimator = cameraAnimator;
            p.VcamPlanet = vcam;
            p.GalaxySpriteRenderer = glowRenderer;
            p.SelectorSpriteRenderer = lockRenderer;
            p.LockedSprite = GalaxyArt.LockedIcon;
            p.UnlockedSprite = GalaxyArt.UnlockedIcon;
        });
        planetSelector.PlanetView = view;
        // Skipped for the wormhole, whose surface is a plain colour with no texture to refine.
        if (id != PlanetIds.Wormhole) root.Add<PlanetCloseUpSurface>(c => { c.Planet = view; c.Material = surface; c.Color = color; });

        var inGraph = new AnimatorGraph("PlanetIn").AddBool("In");
        var bodyTransform = body.Transform;
        // The same factor as the selector's initial size; the two states below overwrite that
        // size, so both places have to agree.
        var ringSize = radius * 3.1f;
        // Plays from the enlarged pose down to normal: at k = 1 the body's scale is 1 and the ring
        // has its base size. As the default state it also runs when the animator starts.
        inGraph.AddState("Out", 0.2f).Animate(Ease.OutQuad, (_, k) => bodyTransform.LocalScale = new Vector3(1.12f - 0.12f * k))
            .Animate(Ease.OutQuad, (_, k) => ringRenderer.Size = new Vector2(ringSize * (1.25f - 0.25f * k)));
        // The reverse, ending at 1.12 for the body and 1.25 for the ring. OutBack passes k = 1
        // before settling, so both briefly grow beyond those values.
        inGraph.AddState("In", 0.25f).Animate(Ease.OutBack, (_, k) => bodyTransform.LocalScale = new Vector3(1f + 0.12f * k))
            .Animate(Ease.OutBack, (_, k) => ringRenderer.Size = new Vector2(ringSize * (1f + 0.25f * k)));
        inGraph.DefaultState = "Out";
        inGraph.AddTransition("Out", "In").WhenTrue("In");
        inGraph.AddTransition("In", "Out").WhenFalse("In");
        root.Add<Animator>(a => a.Graph = inGraph);
        root.Add<PlanetViewAnimator>(a => a.MyPlanetView = view);

        GalaxyMapOverlay.AddPlanetLabels(overlay, view, root, id, radius);
        return view;
    }

    private static Drom.Config.PlanetConfigData? ConfiguredPlanet(string id)
    {
        // Prefers the loaded configuration and falls back to the copy held by the current save. A
        // null anywhere along both chains ends in null, which the caller answers with its default
        // colour.
        var planets = Drom.Config.ConfigManager.Instance?.ConfigData?.GalaxyConfigData.PlanetConfigDataList
            ?? SaveViewModelManager.CurrentSaveViewModel?.GalaxyViewModel.GalaxyConfigData.PlanetConfigDataList;
        return planets?.FirstOrDefault(p => PlanetIds.Matches(p.ID, id));
    }

    private static ObjectTemplate? _connection;

    /// <summary>
    /// Created on first use and then shared. The line's colour starts with alpha 0, so a new
    /// connection shows nothing until its colours are set.
    /// </summary>
    public static ObjectTemplate ConnectionTemplate => _connection ??= new ObjectTemplate("PlanetConnection", obj =>
    {
        obj.Add<LineRenderer>(l =>
        {
            l.StartWidth = 0.07f;
            l.EndWidth = 0.07f;
            l.Blend = BlendMode.Additive;
            l.SetColors(new Color(0.5f, 0.55f, 0.7f, 0f));
        });
        obj.Add<PlanetConnectionView>(c => c.RadiusOffset = 0.85f);
    });
}

/// <summary>Keeps a billboard's size on screen: it grows with its distance from the main camera (so a close-up does not blow it up).</summary>
internal sealed class ConstantScreenSize : Behaviour
{
    public SpriteRenderer? Renderer { get; set; }
    public Vector2 Size { get; set; }
    /// <summary>
    /// Used as a divisor, so it must not be zero; the default of 1 makes Size the size at one unit
    /// of distance.
    /// </summary>
    public float ReferenceDistance { get; set; } = 1f;

    protected override void OnLateUpdate()
    {
        if (Renderer is null || Camera.Main is not { } camera) return;
        var distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
        // Apparent size falls with distance, so scaling by the same ratio cancels it: at half the
        // reference distance an icon of 0.36 is drawn at 0.18.
        Renderer.Size = Size * (distance / ReferenceDistance);
    }
}

/// <summary>
/// The planet the launch zoom can close in on (the current one, or a travel mission's target) gets its detailed
/// surface, painted on a worker thread and put on the material once done; the map's small texture stays until then.
/// </summary>
internal sealed class PlanetCloseUpSurface : Behaviour
{
    /// <summary>
    /// Null until the planet first becomes a zoom target; from then on it marks the job as started,
    /// so the painting is not begun twice.
    /// </summary>
    private Task<PixelImage?>? _painting;

    public PlanetView? Planet { get; set; }
    public Material? Material { get; set; }
    public Color Color { get; set; }

    protected override void OnUpdate()
    {
        if (Planet is null || Material is null) return;
        if (_painting is null)
        {
            if (!IsZoomTarget()) return;
            // Copied to locals on the update thread, so the worker does not read the component
            // while it may be changing.
            var (id, color) = (Planet.PlanetId, Color);
            _painting = Task.Run(() =>
            {
                // Turns a failure into null. Otherwise reading Result in a later update would
                // rethrow it there.
                try { return GalaxyArt.CloseUpSurface(id, color); }
                catch (Exception) { return (PixelImage?)null; }
            });
            return;
        }
        if (!_painting.IsCompleted) return;
        // The task has completed, so Result does not block, and the material is changed from the
        // update loop and not from the worker.
        if (_painting.Result is { } image) Material.MainTexture = image;
        else Log.Warning("The close-up surface of planet " + Planet.PlanetId + " could not be painted; the zoom keeps the map's texture.", this);
        // The work is done once, successful or not. Disabling stops the updates and with them the
        // target checks.
        Enabled = false;
    }

    // Ids are compared only when the current planet or the selected mission changes, not every frame.
    private PlanetViewModel? _seenCurrent;
    /// <summary>
    /// Starts as null with _isTarget false, so a first check before anything is loaded sees no
    /// change and correctly answers no.
    /// </summary>
    private MissionViewModel? _seenSelected;
    private bool _isTarget;

    private bool IsZoomTarget()
    {
        var current = SaveViewModelManager.CurrentSaveViewModel?.GalaxyViewModel.CurrentPlanet;
        var selected = MissionsManager.Instance?.SelectedMission;
        // Compares references, so a new view model for the same planet leads to one more id
        // comparison, which is harmless.
        if (ReferenceEquals(current, _seenCurrent) && ReferenceEquals(selected, _seenSelected)) return _isTarget;
        (_seenCurrent, _seenSelected) = (current, selected);
        var id = Planet!.PlanetId;
        // The selected mission counts only when it is a travel mission with a planet; for other
        // missions the current planet decides.
        _isTarget = (current is not null && PlanetIds.Matches(current.Identifier, id))
            || (selected?.SaveData.Type == Drom.Config.MissionType.TRAVEL && selected.Planet is { } target && PlanetIds.Matches(target.Identifier, id));
        return _isTarget;
    }
}

/// <summary>Registers the 3D ray caster of the map with the event system while the map lives, so planets take taps.</summary>
internal sealed class MenuWorldRaycaster : Behaviour
{
    /// <summary>
    /// One instance for the component's life, so that disabling removes exactly the caster that
    /// enabling added.
    /// </summary>
    private readonly Physics3DPointerRaycaster _raycaster = new();

    protected override void OnEnable() => UiSystem.Get().Events.AddWorldRaycaster(_raycaster);

    /// <summary>
    /// Uses the lookup that may return null, because the UI system can already be gone when the
    /// scene is torn down.
    /// </summary>
    protected override void OnDisable() => UiSystem.CurrentOrNull?.Events.RemoveWorldRaycaster(_raycaster);
}

/// <summary>Scrolls a far backdrop's texture with the rig, slower than the map moves.</summary>
internal sealed class ParallaxScroll : Behaviour
{
    public Transform? Rig { get; set; }

    public Material? Material { get; set; }

    public float Factor { get; set; } = 0.01f;

    protected override void OnLateUpdate()
    {
        if (Rig is null || Material is null) return;
        // The offset is computed from the rig's position and not accumulated, so it cannot drift.
        // With a factor of 0.006, ten units of travel shift the texture by 0.06.
        Material.MainTextureOffset = new Vector2(Rig.Position.X * Factor, Rig.Position.Z * Factor);
    }
}

/// <summary>Keeps the grid's highlight under the position the grid publishes as "_GridSelectedPosition".</summary>
internal sealed class GridHighlight : Behaviour
{
    public float Height { get; set; }

    protected override void OnLateUpdate()
    {
        var p = ShaderGlobals.Values.GetVector(GalaxyGrid.GridSelectedPosition);
        // Takes x and z from the published point and keeps its own height, so the glow stays just
        // above the grid.
        Transform.Position = new Vector3(p.X, Height, p.Z);
    }
}

/// <summary>Turns its object steadily about a local axis.</summary>
internal sealed class MapSpin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 10f;

    /// <summary>
    /// Must have length 1, as the axis-angle rotation expects a unit vector.
    /// </summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>
    /// Multiplying on the right turns about the object's own axis, whatever its tilt. Normalizing
    /// each frame keeps rounding errors from building up in the quaternion.
    /// </summary>
    protected override void OnUpdate() =>
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Axis, DegreesPerSecond * MathF.PI / 180f * GameTime.DeltaTime));
}

/// <summary>A slow bob up and down, for the ship marker.</summary>
internal sealed class Hover : Behaviour
{
    /// <summary>
    /// Taken once at start, so the resting position must be set before then; later changes to the
    /// local position are overwritten by the bob.
    /// </summary>
    private Vector3 _base;
    private float _t;

    protected override void OnStart() => _base = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        _t += GameTime.DeltaTime;
        // Swings 0.06 to either side of the base, with a full cycle of about 3.9 seconds (2π /
        // 1.6).
        Transform.LocalPosition = _base + new Vector3(0f, MathF.Sin(_t * 1.6f) * 0.06f, 0f);
    }
}
