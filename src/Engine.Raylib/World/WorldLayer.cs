/*
 * Draws the engine's 3D world through raylib and rlgl. In a frame DrawOffscreen has to run before
 * Draw: it loads the GPU resources, draws the cameras that have a target image and sets the mode,
 * and Draw only carries that mode out. DrawCamera sets up one camera's viewport and matrices,
 * gathers opaque meshes into batches by key, then sorts and groups what blends. Meshes go through
 * TryDescribe and DrawInstanced, while sprites, lines and particles become quads between
 * BeginBatch and EndBatch. The camera fields and the view-projection matrix are shared state, so
 * they must hold the current camera before anything is measured or drawn.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using BlendMode = Zephrane.Engine.BlendMode;
using Color = Zephrane.Engine.Color;
using Camera = Zephrane.Engine.Camera;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// Draws the 3D world: every enabled camera in ascending depth into its viewport of the frame's render
/// target; per camera the opaque meshes first, then meshes, sprites, lines and particles that blend,
/// back to front without writing depth. Lit meshes get the scene's directional light, ambient light,
/// emission, rim, "_Damage" flash, "_Opacity" and fog.
/// </summary>
public sealed unsafe partial class WorldLayer : IRaylibLayer, IRaylibOffscreenLayer, IDisposable
{
    /// <summary>Under every 2D and interface layer.</summary>
    public const int DefaultOrder = 0;

    /// <summary>
    /// DrawCamera culls front faces while it draws the world and sets back-face culling again at
    /// its end, for whatever draws next.
    /// </summary>
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int DrawQuads = 7;

    private readonly WorldMeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly WorldAtlas _atlas;
    // Per mesh texture (a page or a texture of its own): the shader's cell values.
    private readonly Dictionary<uint, Vector4> _cells = new();
    /// <summary>
    /// Refilled for each camera. Quad batches hold indices into this list, so after
    /// GroupTransparent it must not be sorted or changed until they are drawn.
    /// </summary>
    private readonly List<TransparentDraw> _transparent = new();
    private readonly Comparison<TransparentDraw> _backToFront = CompareBackToFront;
    /// <summary>
    /// Finds the batch for a key, while _opaque holds the same batches in drawing order. DrawOpaque
    /// empties both together.
    /// </summary>
    private readonly Dictionary<BatchKey, Batch> _opaqueByKey = new();
    private readonly List<Batch> _opaque = new();
    /// <summary>
    /// The blended batches of the current camera in the order they are drawn; position in this list
    /// is what keeps back to front.
    /// </summary>
    private readonly List<Batch> _sequence = new();
    /// <summary>
    /// Cleared batches waiting for reuse. They keep their grown arrays, so a steady scene stops
    /// allocating.
    /// </summary>
    private readonly List<Batch> _freeBatches = new();
    /// <summary>
    /// Also overwritten by Sign when a camera is only being compared, so DrawCamera sets it again
    /// rather than counting on an earlier value.
    /// </summary>
    private Matrix4x4 _viewProjection;
    private bool _loaded;
    private RlShader _lit;
    private RlShader _unlit;
    private RlTexture _white;
    /// <summary>
    /// Soft round picture for particle systems without a texture; null until EnsureLoaded has run.
    /// </summary>
    private PixelImage? _dot;
    private LitLocations _litLoc;
    private UnlitLocations _unlitLoc;
    /// <summary>
    /// Blend mode of the open run of quads; null means no run is open and the next BeginBatch must
    /// set shader and blend.
    /// </summary>
    private BlendMode? _batchBlend;
    /// <summary>
    /// Texture id of the last quad run, set to 0 on a blend change so that the next texture counts
    /// as a new draw call.
    /// </summary>
    private uint _batchTexture;

    // Per camera, for the batched quads.
    private Vector3 _cameraPosition;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private Vector3 _cameraForward;

    /// <summary>
    /// The texture cache is passed in and stays its owner's: Dispose does not release it. No GPU
    /// work happens here; that waits for EnsureLoaded.
    /// </summary>
    public WorldLayer(TextureCache textures, int order = DefaultOrder)
    {
        _textures = textures;
        _atlas = new WorldAtlas(textures);
        Order = order;
    }

    public int Order { get; }

    /// <summary>Draw calls issued so far: each mesh drawn, each run of batched quads on one texture.</summary>
    public long DrawCalls { get; private set; }

    /// <summary>
    /// Distance is measured along the camera's forward axis. RenderOrder is the material's for
    /// meshes and 0 for everything else.
    /// </summary>
    private readonly record struct TransparentDraw(Renderer Renderer, float Distance, int SortingOrder, int RenderOrder);

    /// <summary>What draws share to go in one call: a mesh on its GPU copy (vertex array) with a texture and state, or batched quads on one texture.</summary>
    private readonly record struct BatchKey(bool IsMesh, uint MeshVao, uint Texture, BlendMode Blend, ShadingMode Shading, bool DoubleSided, bool Fog);

    /// <summary>A mesh instance's values, read by the lit shader from attribute <see cref="InstanceLocation"/> on.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 World;
        public Vector4 Color;
        public Vector4 Emission;
        public Vector4 Rim;
        public Vector4 DamageColor;
        /// <summary>Opacity, damage, rim power, specular.</summary>
        public Vector4 Params;
        /// <summary>
        /// XY is the material's texture offset; ZW is where the texture starts in its atlas page,
        /// zero for a texture of its own.
        /// </summary>
        public Vector4 TexOffset;
    }

    /// <summary>
    /// The instance vectors take attributes 6 to 15. OpenGL guarantees only 16 attributes (0 to
    /// 15), so one more vector would go past what every driver must offer.
    /// </summary>
    private const int InstanceLocation = 6;
    /// <summary>
    /// Four rows of World plus six vectors, 10 × 16 = 160 bytes, which is sizeof(Instance). A field
    /// added to Instance must be counted here and read by the lit shader, in the same order.
    /// </summary>
    private const int InstanceVectors = 10;
    private const int GlFloat = 0x1406;

    /// <summary>A screen rectangle in normalised device coordinates.</summary>
    private struct ScreenBounds(float minX, float minY, float maxX, float maxY)
    {
        /// <summary>
        /// Stands for "could be anywhere": it is never Outside and overlaps every box, so a draw
        /// with these bounds is neither culled nor reordered past another.
        /// </summary>
        public static readonly ScreenBounds All = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

        /// <summary>
        /// An empty box starts with its minima at float.MaxValue and its maxima at float.MinValue,
        /// so the first included point sets all four edges. While empty it counts as Outside.
        /// </summary>
        public float MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY;

        /// <summary>Wholly beside the viewport: nothing of it is drawn.</summary>
        public readonly bool Outside => MaxX < -1f || MinX > 1f || MaxY < -1f || MinY > 1f;

        /// <summary>
        /// Edges are inclusive: boxes that only touch count as overlapping, which keeps their
        /// drawing order.
        /// </summary>
        public readonly bool Overlaps(in ScreenBounds other) => MinX <= other.MaxX && other.MinX <= MaxX && MinY <= other.MaxY && other.MinY <= MaxY;

        /// <summary>Grows to hold the world point; false when the point lies at or behind the camera plane.</summary>
        public bool Include(Vector3 world, in Matrix4x4 viewProjection)
        {
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            // Dividing by a W near zero or below would blow the point up or mirror it. The box is
            // left unchanged, and callers must then use All instead of the partial box.
            if (clip.W <= 1e-4f) return false;
            // The perspective divide: clip X 2 with W 4 gives 0.5, halfway from the centre to the
            // right edge of the viewport.
            var x = clip.X / clip.W;
            var y = clip.Y / clip.W;
            MinX = MathF.Min(MinX, x);
            MinY = MathF.Min(MinY, y);
            MaxX = MathF.Max(MaxX, x);
            MaxY = MathF.Max(MaxY, y);
            return true;
        }

        public void Union(in ScreenBounds other)
        {
            MinX = MathF.Min(MinX, other.MinX);
            MinY = MathF.Min(MinY, other.MinY);
            MaxX = MathF.Max(MaxX, other.MaxX);
            MaxY = MathF.Max(MaxY, other.MaxY);
        }
    }

    /// <summary>
    /// Draws that go to the GPU together. A mesh batch fills Instances up to Count, a quad batch
    /// fills Items, and only blended batches record rectangles. RentBatch hands batches out and
    /// ReleaseBatches clears them and takes them back.
    /// </summary>
    private sealed class Batch
    {
        // Past this many rectangles a batch answers overlap tests by its whole area.
        private const int ExactRects = 256;

        public BatchKey Key;
        public RlMesh Mesh;
        public Instance[] Instances = new Instance[8];
        public int Count;
        /// <summary>Quad batches: indices into the sorted transparent draws.</summary>
        public readonly List<int> Items = new();
        private readonly List<ScreenBounds> _rects = new();
        private bool _overflow;
        /// <summary>
        /// Union of every rectangle added, including those past the exact limit, so it covers the
        /// whole batch.
        /// </summary>
        private ScreenBounds _area = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

        public void Add(in Instance instance)
        {
            // Doubles when full: 8, 16, 32 and so on. Entries from Count onward are leftovers of
            // earlier use and must not be read.
            if (Count == Instances.Length) Array.Resize(ref Instances, Count * 2);
            Instances[Count++] = instance;
        }

        public void AddRects(List<ScreenBounds> rects)
        {
            for (var i = 0; i < rects.Count; i++)
            {
                _area.Union(rects[i]);
                // With 250 rectangles stored, a draw that brings 16 has 6 stored, while the other
                // 10 only widen the area and set the overflow flag.
                if (_rects.Count < ExactRects) _rects.Add(rects[i]);
                else _overflow = true;
            }
        }

        /// <summary>
        /// The area rejects most misses cheaply before the stored rectangles are tried. After an
        /// overflow the area alone decides; it may report an overlap that is not there, which costs
        /// an extra batch but cannot put draws in the wrong order.
        /// </summary>
        public bool Overlaps(List<ScreenBounds> rects)
        {
            for (var r = 0; r < rects.Count; r++)
            {
                var rect = rects[r];
                if (!_area.Overlaps(rect)) continue;
                if (_overflow) return true;
                for (var i = 0; i < _rects.Count; i++)
                {
                    if (_rects[i].Overlaps(rect)) return true;
                }
            }
            return false;
        }

        public void Clear()
        {
            // Key, Mesh and the Instances array stay as they were; RentBatch overwrites the first
            // two.
            Count = 0;
            Items.Clear();
            _rects.Clear();
            _overflow = false;
            _area = new ScreenBounds(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        }
    }

    private struct LitLocations
    {
        public int Fog, LightDir, LightColor, LightRim, Ambient, CameraPos, Shading, Additive, FogColor, FogRange, Mvp, Texture, Cell;
    }

    private struct UnlitLocations
    {
        public int CameraPos, Additive, FogColor, FogRange;
    }

    /// <summary>
    /// Cameras with a target image draw into their render textures, before the frame's target is bound; one whose
    /// picture would not change keeps its texture. Then the frame's cameras are compared with the picture kept of
    /// them (see <see cref="Draw"/>) and, when they changed after a still frame, drawn into it.
    /// </summary>
    public void DrawOffscreen(RaylibFrame frame)
    {
        var cameras = WorldRegistry.Current.SortedCameras();
        // Emptied before any camera is written down, because Sign looks in it to tell whether a
        // shown texture was redrawn this frame. An entry left from the last frame would force
        // needless redraws.
        _redrawnTargets.Clear();
        if (cameras.Count == 0)
        {
            // Without cameras Draw has nothing to do, and the shaders are not even loaded.
            _mode = PictureMode.None;
            return;
        }
        // Loading and both BeginFrame calls come before the loop because even comparing a camera
        // with its last picture calls TryDescribe, which uses the mesh cache and the atlas.
        EnsureLoaded();
        _meshes.BeginFrame();
        _atlas.BeginFrame();
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetImage is not { } image) continue;
            var target = _textures.GetRenderTarget(image);
            // The camera gets a frame of its own with scale 1 and the image's size, so its pixel
            // rectangle is taken directly in the texture's pixels.
            var own = new RaylibFrame { Engine = frame.Engine, Scale = 1f, TargetWidth = image.Width, TargetHeight = image.Height };
            // A kept texture is not added to the redrawn set, so cameras that show it may keep
            // their pictures too.
            if (TargetStill(cameras[i], own, image, target.Texture.Id)) continue;
            // Cameras compared after this one, later in this loop or in ChoosePicture, see the
            // image as redrawn and so draw again.
            _redrawnTargets.Add(image);
            Rl.BeginTextureMode(target);
            // Clears to transparent, so parts the camera's viewport does not cover stay
            // see-through.
            Rl.ClearBackground(new RlColor(0, 0, 0, 0));
            // An exception is logged against its camera, so EndTextureMode still runs and the
            // remaining cameras get their turn.
            try { DrawCamera(cameras[i], own); }
            catch (Exception e) { Log.Exception(e, cameras[i]); }
            Rl.EndTextureMode();
        }
        // Comes after the loop, when the set of redrawn targets is complete. It may already draw
        // the frame's cameras into the kept picture, which needs a render target of its own and so
        // has to happen before the frame's target is bound.
        ChoosePicture(cameras, frame);
    }

    /// <summary>
    /// Draws the frame's cameras in ascending depth: from the kept picture while nothing on them moved by as much as
    /// <see cref="StillTolerance"/> pixels since it was drawn, else directly.
    /// </summary>
    public void Draw(RaylibFrame frame)
    {
        // The mode was set by DrawOffscreen in the same frame; None matches no case and draws
        // nothing.
        switch (_mode)
        {
            case PictureMode.Kept:
                DrawKept(frame);
                return;
            case PictureMode.Direct:
                DrawCameras(WorldRegistry.Current.SortedCameras(), frame);
                return;
        }
    }

    /// <summary>
    /// Used both for drawing straight into the frame and by ChoosePicture for drawing into the kept
    /// picture. Cameras with a target image are skipped, since DrawOffscreen has dealt with them.
    /// </summary>
    private void DrawCameras(IReadOnlyList<Camera> cameras, RaylibFrame frame)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetImage is not null) continue;
            try { DrawCamera(cameras[i], frame); }
            catch (Exception e) { Log.Exception(e, cameras[i]); }
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before the work, so a load that throws is not tried again on every frame.
        _loaded = true;
        _lit = Rl.LoadShaderFromMemory(WorldShaders.LitVertex, WorldShaders.LitFragment);
        _unlit = Rl.LoadShaderFromMemory(WorldShaders.UnlitVertex, WorldShaders.UnlitFragment);
        if (!Rl.IsShaderValid(_lit) || !Rl.IsShaderValid(_unlit)) Log.Error("World shaders failed to compile; meshes fall back to the default shader.");
        _litLoc = new LitLocations
        {
            Fog = Loc(_lit, "fog"),
            LightDir = Loc(_lit, "lightDir"),
            LightColor = Loc(_lit, "lightColor"),
            LightRim = Loc(_lit, "lightRim"),
            Ambient = Loc(_lit, "ambient"),
            CameraPos = Loc(_lit, "cameraPos"),
            Shading = Loc(_lit, "shading"),
            Additive = Loc(_lit, "additive"),
            FogColor = Loc(_lit, "fogColor"),
            FogRange = Loc(_lit, "fogRange"),
            Mvp = Loc(_lit, "mvp"),
            Texture = Loc(_lit, "texture0"),
            Cell = Loc(_lit, "cell"),
        };
        _unlitLoc = new UnlitLocations
        {
            CameraPos = Loc(_unlit, "cameraPos"),
            Additive = Loc(_unlit, "additive"),
            FogColor = Loc(_unlit, "fogColor"),
            FogRange = Loc(_unlit, "fogRange"),
        };
        // Untextured meshes and quads sample this single white pixel and so show their own colour
        // unchanged. The CPU image can go once it is uploaded.
        var white = Rl.GenImageColor(1, 1, RlColor.White);
        _white = Rl.LoadTextureFromImage(white);
        Rl.UnloadImage(white);
        _dot = MakeDot();
    }

    /// <summary>Puts a mesh texture where the meshes will draw it from (a page, or a texture of its own).</summary>
    internal void WarmMeshTexture(PixelImage image)
    {
        // May be called before the first frame, hence the load. It then takes the same route as
        // TryDescribe, the atlas first and a texture of its own if that declines, so the later
        // draw finds the texture in place.
        EnsureLoaded();
        if (!_atlas.TryGet(image, out _, out _, out _)) _textures.Get(image);
    }

    /// <summary>
    /// A name the shader does not use gives -1, which is ignored when the uniform is set.
    /// </summary>
    private static int Loc(RlShader shader, string name) => Rl.GetShaderLocation(shader, name);

    private static PixelImage MakeDot()
    {
        var image = new PixelImage(64, 64, "ParticleDot");
        image.Paint((u, v) =>
        {
            // Doubling makes the distance 0 in the centre and 1 at the middle of each edge; the
            // corners lie beyond 1 and clamp to transparent.
            var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
            var a = Math.Clamp(1f - d, 0f, 1f);
            // Smoothstep, so the dot fades without a visible rim: a = 0.75 becomes 0.5625 × 1.5 =
            // 0.84, and 0.5 stays 0.5.
            a = a * a * (3f - 2f * a);
            return new Color(1f, 1f, 1f, a);
        });
        return image;
    }

    private void DrawCamera(Camera camera, RaylibFrame frame)
    {
        var rect = camera.PixelRect;
        var x = (int)MathF.Round(rect.X * frame.Scale);
        var y = (int)MathF.Round(rect.Y * frame.Scale);
        var w = (int)MathF.Round(rect.Width * frame.Scale);
        var h = (int)MathF.Round(rect.Height * frame.Scale);
        // Leaves before any GL state is touched, so an empty viewport needs no restoring.
        if (w <= 0 || h <= 0) return;
        // Rectangles count from the top, OpenGL from the bottom: in a target 720 high, a viewport
        // at y 0 with height 180 starts at 540.
        var glY = frame.TargetHeight - (y + h);

        // Sends out quads still waiting in rlgl's batch, which would otherwise be drawn with this
        // camera's viewport and matrices.
        Rlgl.DrawRenderBatchActive();
        if (camera.ClearFlags != CameraClearFlags.Nothing)
        {
            // A clear ignores the viewport, so the scissor is what keeps it inside this camera's
            // rectangle.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, glY, w, h);
            if (camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                var bg = camera.BackgroundColor;
                Rlgl.ClearColor(WorldMeshCache.ToByte(bg.R), WorldMeshCache.ToByte(bg.G), WorldMeshCache.ToByte(bg.B), WorldMeshCache.ToByte(bg.A));
                Rlgl.ClearScreenBuffers();
            }
            else
            {
                // Depth only: the colour write mask keeps the pixels of earlier cameras.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            Rlgl.DisableScissorTest();
        }

        Rlgl.Viewport(x, glY, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // The projection is pushed here and popped at the end; the model-view matrix is not saved
        // and is left as identity.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics matrices multiply row vectors while rlgl's multiply column vectors,
        // hence the transpose here and for the view.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);

        // These fields must be set before SetCameraUniforms, which reads position and fog, and
        // before any sprite is measured, since billboards turn with the camera's axes. Writing
        // down other cameras may have left different values in them.
        var t = camera.Transform;
        _cameraPosition = t.Position;
        _cameraRight = t.Right;
        _cameraUp = t.Up;
        _cameraForward = t.Forward;
        _cameraFog = camera.Fog;
        SetCameraUniforms(camera);

        // Draws wholly beside the viewport are left out.
        _viewProjection = camera.ViewProjectionMatrix;
        var renderers = WorldRegistry.Current.Renderers;
        _transparent.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || !camera.DrawsLayer(r.Owner.Layer)) continue;
            // A renderer that neither blends nor is a mesh falls through both branches and is not
            // drawn.
            if (r.IsTransparent)
            {
                var order = r is MeshRenderer { Material: { } m } ? m.RenderOrder : 0;
                // A sort point 3 to the side and 4 ahead gets distance 4, not 5, so draws on one
                // plane facing the camera tie.
                _transparent.Add(new TransparentDraw(r, Vector3.Dot(r.SortPoint - _cameraPosition, _cameraForward), r.SortingOrder, order));
            }
            else if (r is MeshRenderer mr)
            {
                CollectOpaque(mr);
            }
        }
        // Opaque meshes go first because they fill the depth buffer that the blended draws are
        // then tested against.
        DrawOpaque();

        // Sorting has to come before grouping, which stores indices into the sorted list.
        _transparent.Sort(_backToFront);
        GroupTransparent();
        Rlgl.DrawRenderBatchActive();
        // Blended draws still test depth but do not write it, so one of them cannot hide another
        // drawn later. Culling is off because quads show from both sides.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _batchBlend = null;
        for (var b = 0; b < _sequence.Count; b++)
        {
            var batch = _sequence[b];
            if (batch.Key.IsMesh)
            {
                // Draws the quads gathered so far before the mesh, keeping the order, and closes
                // their run. The next quad then sets its shader and blend again, which the mesh
                // has replaced.
                EndBatch();
                Rl.BeginBlendMode(ToRaylib(batch.Key.Blend));
                // Culling is on only for this one mesh batch; quads and double-sided meshes need
                // it off.
                if (!batch.Key.DoubleSided) Rlgl.EnableBackfaceCulling();
                DrawInstanced(batch);
                Rlgl.DisableBackfaceCulling();
                continue;
            }
            for (var i = 0; i < batch.Items.Count; i++)
            {
                // Items were added in sorted order, so the quads inside one batch still go back to
                // front.
                switch (_transparent[batch.Items[i]].Renderer)
                {
                    case SpriteRenderer sr:
                        DrawSprite(sr);
                        break;
                    case LineRenderer lr:
                        DrawLine(lr);
                        break;
                    case ParticleSystem ps:
                        DrawParticles(ps);
                        break;
                }
            }
        }
        // The last quads must leave rlgl's batch while the blend, depth and matrix state below is
        // still this camera's.
        EndBatch();
        ReleaseBatches(_sequence);
        Rl.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.DisableDepthTest();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, frame.TargetWidth, frame.TargetHeight);
        // Drops the references to renderers, so a destroyed one is not held until the next camera.
        _transparent.Clear();
    }

    private bool _cameraFog = true;

    private static int CompareBackToFront(TransparentDraw a, TransparentDraw b)
    {
        // Sorting order outranks distance. Within one order the farther draw comes first: for
        // distances 10 and 4 the one at 10 is drawn first. Draws equal in all three values have no
        // fixed order, since List.Sort is not stable.
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.RenderOrder.CompareTo(b.RenderOrder);
    }

    private void SetCameraUniforms(Camera camera)
    {
        // Sets what stays the same for all of a camera's draws. Sign writes these inputs down as
        // well; one added here but not there could change while the kept picture is still being
        // shown.
        var light = Light.For(camera);
        // Without a light the direction is still a unit vector, but the light's colour is black,
        // so only ambient, emission and the like remain.
        var dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -0.6f, 0.75f)) : light.Direction;
        var lc = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var amb = RenderSettings.AmbientLight;
        var fog = RenderSettings.FogColor;
        // Alpha carries the fog switch: 1 only when both the scene and the camera want fog.
        var fogColor = new Vector4(fog.R, fog.G, fog.B, RenderSettings.Fog && _cameraFog ? 1f : 0f);
        var fogRange = new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        Rl.SetShaderValue(_lit, _litLoc.LightDir, dir, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_lit, _litLoc.LightColor, lc, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_lit, _litLoc.LightRim, (light?.RimColor ?? Color.Clear).ToVector4(), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_lit, _litLoc.Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_lit, _litLoc.CameraPos, _cameraPosition, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_lit, _litLoc.FogColor, fogColor, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_lit, _litLoc.FogRange, fogRange, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_unlit, _unlitLoc.CameraPos, _cameraPosition, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_unlit, _unlitLoc.FogColor, fogColor, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_unlit, _unlitLoc.FogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>What one mesh renderer draws with: its batch key and its instance's values.</summary>
    private bool TryDescribe(MeshRenderer renderer, BlendMode blend, out BatchKey key, out RlMesh gpuMesh, out Instance instance)
    {
        // Used by both drawing and SignMesh, so the kept picture is compared on the same values
        // that get drawn. On false, for no mesh, no vertices or no material, the three results are
        // defaults and must not be used.
        key = default;
        gpuMesh = default;
        instance = default;
        if (renderer.Mesh is not { VertexCount: > 0 } mesh || renderer.Material is not { } material) return false;
        var block = renderer.PropertyBlock;
        var baseColor = ShaderValueLookup.GetColor(material, block, ShaderProperty.Color, Color.White);
        var emission = ShaderValueLookup.GetColor(material, block, ShaderProperty.EmissionColor, Color.Black);
        var opacity = ShaderValueLookup.GetFloat(material, block, ShaderProperty.Opacity, 1f);
        var damage = ShaderValueLookup.GetFloat(material, block, ShaderProperty.Damage, 0f);
        var damageColor = ShaderValueLookup.GetColor(material, block, ShaderProperty.DamageColor, new Color(1f, 1f, 1f, 0.85f));
        var rimColor = ShaderValueLookup.GetColor(material, block, ShaderProperty.RimColor, Color.Clear);
        var rimPower = ShaderValueLookup.GetFloat(material, block, ShaderProperty.RimPower, 3f);
        var specular = ShaderValueLookup.GetFloat(material, block, ShaderProperty.Specular, 0.25f);
        var texOffset = ShaderValueLookup.GetVector(material, block, ShaderProperty.MainTextureOffset, Vector4.Zero);

        gpuMesh = _meshes.GetMesh(mesh);
        // Textures of one size share a page, so meshes that differ only in their texture batch together.
        uint textureId;
        var origin = Vector2.Zero;
        if (material.MainTexture is not { } tex)
        {
            textureId = _white.Id;
            // XY is the share of the texture the cell covers, here all of it; ZW is half a texel,
            // which for a single pixel is 0.5.
            _cells[textureId] = new Vector4(1f, 1f, 0.5f, 0.5f);
        }
        else if (!_atlas.TryGet(tex, out textureId, out origin, out var cell))
        {
            var own = _textures.Get(tex);
            textureId = own.Id;
            // A 256 by 128 texture gives half texels of 0.00195 and 0.0039. The entry is written
            // again on each call, so it follows a texture id that comes to stand for another size.
            _cells[textureId] = new Vector4(1f, 1f, 0.5f / own.Width, 0.5f / own.Height);
        }
        else
        {
            _cells[textureId] = cell;
        }
        // Everything that must be equal for one draw call goes in the key; what may differ between
        // renderers goes in the instance. A value moved into the key splits batches.
        key = new BatchKey(true, gpuMesh.VaoId, textureId, blend, material.Shading, material.DoubleSided, material.ReceivesFog);
        // The base colour was a byte colour of the material; it stays clamped and quantised the same way.
        var c = ToRaylib(baseColor);
        instance = new Instance
        {
            World = renderer.Transform.WorldMatrix,
            Color = new Vector4(c.R, c.G, c.B, c.A) / 255f,
            Emission = emission.ToVector4(),
            Rim = rimColor.ToVector4(),
            DamageColor = damageColor.ToVector4(),
            Params = new Vector4(opacity, damage, rimPower, specular),
            TexOffset = new Vector4(texOffset.X, texOffset.Y, origin.X, origin.Y),
        };
        return true;
    }

    // Opaque meshes write and test depth, so their order does not show: one instanced draw per key.
    private void CollectOpaque(MeshRenderer renderer)
    {
        // Culling comes first, so a mesh beside the viewport costs no material lookups and no
        // upload.
        if (ScreenRect(renderer).Outside) return;
        if (!TryDescribe(renderer, BlendMode.Opaque, out var key, out var gpuMesh, out var instance)) return;
        if (!_opaqueByKey.TryGetValue(key, out var batch))
        {
            batch = RentBatch(key, gpuMesh);
            _opaqueByKey.Add(key, batch);
            _opaque.Add(batch);
        }
        batch.Add(in instance);
    }

    private void DrawOpaque()
    {
        for (var i = 0; i < _opaque.Count; i++)
        {
            var batch = _opaque[i];
            if (batch.Key.DoubleSided) Rlgl.DisableBackfaceCulling();
            DrawInstanced(batch);
            if (batch.Key.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        // The dictionary must be emptied along with the release, because the pooled batches will
        // soon serve other keys.
        _opaqueByKey.Clear();
        ReleaseBatches(_opaque);
    }

    /// <summary>
    /// Groups the sorted transparent draws into as few batches as keeps the picture: a draw joins the latest batch
    /// of its kind unless a batch after that one covers part of the same screen area, where the order shows.
    /// </summary>
    private void GroupTransparent()
    {
        for (var i = 0; i < _transparent.Count; i++)
        {
            var renderer = _transparent[i].Renderer;
            BatchKey key;
            RlMesh gpuMesh = default;
            Instance instance = default;
            switch (renderer)
            {
                case MeshRenderer mr:
                    // A mesh can be transparent although its material's blend says opaque; it is
                    // then drawn with alpha blending. SignMesh applies the same rule.
                    var blend = mr.Material!.Blend == BlendMode.Opaque ? BlendMode.Alpha : mr.Material.Blend;
                    if (!TryDescribe(mr, blend, out key, out gpuMesh, out instance)) continue;
                    break;
                case SpriteRenderer { Sprite: { } sprite } sr:
                    key = QuadKey(sr.Blend, sprite.Image);
                    break;
                case LineRenderer { PositionCount: >= 2 } lr:
                    key = QuadKey(lr.Blend, lr.Texture);
                    break;
                case ParticleSystem ps when ps.Particles.Length > 0:
                    key = QuadKey(ps.Blend, ps.Texture ?? _dot);
                    break;
                // Sprites without a picture, lines with fewer than two points and empty particle
                // systems have nothing to draw and get no batch.
                default:
                    continue;
            }
            _rectsOfDraw.Clear();
            ScreenRects(renderer, _rectsOfDraw);
            if (AllOutside(_rectsOfDraw)) continue;
            // Suppose the sequence is A, B and a new draw of kind A arrives. If it overlaps B it
            // must stay above B, so the search stops and a second A batch is appended. If it does
            // not, the search goes on to the first A and the draw joins it.
            var target = -1;
            // Adding light is the same in any order (saturating sums commute), so additive draws pass additive batches where they overlap.
            var additive = key.Blend == BlendMode.Additive;
            for (var b = _sequence.Count - 1; b >= 0; b--)
            {
                var batch = _sequence[b];
                // The key is tested before the overlap: joining adds the draw after the batch's
                // own contents, so overlapping them does no harm.
                if (batch.Key == key)
                {
                    target = b;
                    break;
                }
                if (!(additive && batch.Key.Blend == BlendMode.Additive) && batch.Overlaps(_rectsOfDraw)) break;
            }
            Batch into;
            if (target >= 0)
            {
                into = _sequence[target];
            }
            else
            {
                into = RentBatch(key, gpuMesh);
                _sequence.Add(into);
            }
            // The batch's covered area grows only after the search, so that later draws are tested
            // against this one as well.
            into.AddRects(_rectsOfDraw);
            if (key.IsMesh) into.Add(in instance);
            else into.Items.Add(i);
        }
    }

    /// <summary>
    /// All fields but blend and texture are fixed, so quads from sprites, lines and particles can
    /// share a batch. The texture must be chosen as BeginBatch chooses it, or batches would not
    /// match what is drawn.
    /// </summary>
    private BatchKey QuadKey(BlendMode blend, PixelImage? texture) =>
        new(false, 0, (texture is null ? _white : _textures.Get(texture)).Id, blend, ShadingMode.Unlit, true, true);

    /// <summary>The draw's bounds on screen (normalised device coordinates); unbounded when it reaches behind the camera.</summary>
    private readonly List<ScreenBounds> _rectsOfDraw = new();

    /// <summary>A line's bounds as pieces along each segment: a long diagonal's one box would cover what it passes by.</summary>
    private void ScreenRects(Renderer renderer, List<ScreenBounds> into)
    {
        if (renderer is not LineRenderer { PositionCount: >= 2 } lr)
        {
            into.Add(ScreenRect(renderer));
            return;
        }
        // Grown by half the width on all axes, because the side to which the line is widened
        // depends on the camera.
        var half = new Vector3(MathF.Max(lr.StartWidth, lr.EndWidth) * 0.5f);
        var count = lr.PositionCount;
        // Four points make three segments, or four when looped, where the modulo leads the last
        // one back to point 0.
        var segments = lr.Loop ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = lr.GetWorldPosition(i);
            var b = lr.GetWorldPosition((i + 1) % count);
            for (var k = 0; k < LinePieces; k++)
            {
                var p0 = Vector3.Lerp(a, b, k / (float)LinePieces);
                var p1 = Vector3.Lerp(a, b, (k + 1) / (float)LinePieces);
                var min = Vector3.Min(p0, p1) - half;
                var max = Vector3.Max(p0, p1) + half;
                var box = new ScreenBounds(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                // Once one corner is at or behind the camera plane the piece is unbounded, and the
                // remaining corners need not be tried.
                for (var corner = 0; corner < 8 && !box.Equals(ScreenBounds.All); corner++)
                {
                    var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
                    if (!box.Include(p, _viewProjection)) box = ScreenBounds.All;
                }
                into.Add(box);
            }
        }
    }

    /// <summary>
    /// More pieces fit a diagonal more closely but use up a batch's 256 exact rectangles sooner: at
    /// 8 per segment, 32 segments just fit.
    /// </summary>
    private const int LinePieces = 8;

    private static bool AllOutside(List<ScreenBounds> rects)
    {
        for (var i = 0; i < rects.Count; i++)
        {
            if (!rects[i].Outside) return false;
        }
        // An empty list also counts as outside.
        return true;
    }

    /// <summary>
    /// Bounds a renderer for the camera in _viewProjection, always erring on the large side: too
    /// big a box costs some batching or culling, too small a one would lose a draw or break the
    /// order. Billboard sprites also need the camera's axes set.
    /// </summary>
    private ScreenBounds ScreenRect(Renderer renderer)
    {
        Vector3 min, max;
        switch (renderer)
        {
            case MeshRenderer { Mesh: { } mesh } mr:
            {
                var world = mr.Transform.WorldMatrix;
                var bounds = new ScreenBounds(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                for (var corner = 0; corner < 8; corner++)
                {
                    // The three bits of the corner number pick the X, Y and Z side: corner 5 is
                    // max X, min Y, max Z. Corners are taken in the mesh's own space and then
                    // transformed, so the box turns with the mesh.
                    var p = new Vector3((corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                    if (!bounds.Include(Vector3.Transform(p, world), _viewProjection)) return ScreenBounds.All;
                }
                return bounds;
            }
            case SpriteRenderer { Sprite: { } sprite } sr:
            {
                // The quad's own corners: it is flat, so they bound it exactly.
                SpriteCorners(sr, sprite, out var origin, out var rx, out var uy);
                var quad = new ScreenBounds(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                if (!quad.Include(origin, _viewProjection) || !quad.Include(origin + rx, _viewProjection)
                    || !quad.Include(origin + rx + uy, _viewProjection) || !quad.Include(origin + uy, _viewProjection)) return ScreenBounds.All;
                return quad;
            }
            case LineRenderer lr:
            {
                var half = MathF.Max(lr.StartWidth, lr.EndWidth) * 0.5f;
                min = new Vector3(float.MaxValue);
                max = new Vector3(float.MinValue);
                for (var i = 0; i < lr.PositionCount; i++)
                {
                    var p = lr.GetWorldPosition(i);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                min -= new Vector3(half);
                max += new Vector3(half);
                break;
            }
            case ParticleSystem ps:
            {
                var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
                var world = ps.Transform.WorldMatrix;
                var scale = local ? MathF.Max(ps.Transform.LossyScale.X, MathF.Max(ps.Transform.LossyScale.Y, ps.Transform.LossyScale.Z)) : 1f;
                var stretched = ps.RenderMode == ParticleRenderMode.Stretched;
                min = new Vector3(float.MaxValue);
                max = new Vector3(float.MinValue);
                var particles = ps.Particles;
                for (var i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    var position = local ? Vector3.Transform(p.Position, world) : p.Position;
                    // A turned square reaches half its diagonal, about 0.71 of its size, and 0.75
                    // covers that: size 2 has corners 1.41 away and a reach of 1.5.
                    var reach = p.Size * 0.5f * 1.5f;
                    // Room for the streak: size 2, speed 4, length scale 0.5 and scale 1 add 1 + 1
                    // to the 1.5, giving 3.5.
                    if (stretched) reach += p.Velocity.Length() * scale * ps.LengthScale * 0.5f + p.Size * 0.5f;
                    min = Vector3.Min(min, position - new Vector3(reach));
                    max = Vector3.Max(max, position + new Vector3(reach));
                }
                break;
            }
            default:
                // A kind of renderer not known here is never culled.
                return ScreenBounds.All;
        }
        // Lines and particles arrive here with a box in world space, whose eight corners are
        // projected.
        var box = new ScreenBounds(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            if (!box.Include(p, _viewProjection)) return ScreenBounds.All;
        }
        return box;
    }

    private Batch RentBatch(BatchKey key, RlMesh mesh)
    {
        Batch batch;
        if (_freeBatches.Count > 0)
        {
            // Pooled batches were cleared on release, so only the key and the mesh need setting.
            batch = _freeBatches[^1];
            _freeBatches.RemoveAt(_freeBatches.Count - 1);
        }
        else
        {
            batch = new Batch();
        }
        batch.Key = key;
        batch.Mesh = mesh;
        return batch;
    }

    /// <summary>
    /// Call only once the batches are drawn. Emptying the list matters: a batch left in it and in
    /// the pool could be handed out while still listed.
    /// </summary>
    private void ReleaseBatches(List<Batch> batches)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            batches[i].Clear();
            _freeBatches.Add(batches[i]);
        }
        batches.Clear();
    }

    /// <summary>One draw call for every instance of the batch: the transforms and material values go in a per-instance buffer.</summary>
    private void DrawInstanced(Batch batch)
    {
        if (batch.Count == 0) return;
        var key = batch.Key;
        // This draw bypasses rlgl's own batch, so anything waiting there has to go first to keep
        // the order.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_lit.Id);
        Rl.SetShaderValue(_lit, _litLoc.Shading, (int)key.Shading, ShaderUniformDataType.Int);
        Rl.SetShaderValue(_lit, _litLoc.Additive, key.Blend == BlendMode.Additive ? 1 : 0, ShaderUniformDataType.Int);
        Rl.SetShaderValue(_lit, _litLoc.Fog, key.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Rl.SetShaderValue(_lit, _litLoc.Texture, 0, ShaderUniformDataType.Int);
        // The entry exists because TryDescribe writes it before a batch can get this texture in
        // its key.
        Rl.SetShaderValue(_lit, _litLoc.Cell, _cells[key.Texture], ShaderUniformDataType.Vec4);
        // Projection and view as DrawCamera loaded them; the world transform is not included,
        // since each instance carries its own.
        Rlgl.SetUniformMatrix(_litLoc.Mvp, Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(key.Texture);
        Rlgl.EnableVertexArray(batch.Mesh.VaoId);
        uint buffer;
        // Only the filled part is uploaded: 3 instances make 480 bytes. The new buffer stays
        // bound, and the attribute calls below refer to it.
        fixed (Instance* data = batch.Instances) buffer = Rlgl.LoadVertexBuffer(data, batch.Count * sizeof(Instance), false);
        for (var i = 0; i < InstanceVectors; i++)
        {
            var location = (uint)(InstanceLocation + i);
            // For i = 4 this is attribute 10 at byte 64, the instance's Color, just past the four
            // rows of World. The divisor of 1 moves on once per instance instead of once per
            // vertex.
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, sizeof(Instance), i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(location, 1);
            Rlgl.EnableVertexAttribute(location);
        }
        // The null means that the indices come from the element buffer bound in the mesh's vertex
        // array.
        Rlgl.DrawVertexArrayElementsInstanced(0, batch.Mesh.TriangleCount * 3, null, batch.Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        // The buffer serves this draw only; the next draw of the mesh points the attributes at a
        // buffer of its own.
        Rlgl.UnloadVertexBuffer(buffer);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawCalls++;
    }

    private void BeginBatch(BlendMode blend, PixelImage? texture)
    {
        if (_batchBlend != blend)
        {
            // Quads gathered under the old blend mode must be drawn before it changes.
            if (_batchBlend is not null) EndBatch();
            Rl.BeginShaderMode(_unlit);
            Rl.BeginBlendMode(ToRaylib(blend));
            // Uniforms are read when the batch flushes; this one changes only with the blend.
            Rl.SetShaderValue(_unlit, _unlitLoc.Additive, blend == BlendMode.Additive ? 1 : 0, ShaderUniformDataType.Int);
            _batchBlend = blend;
            _batchTexture = 0;
        }
        var id = (texture is null ? _white : _textures.Get(texture)).Id;
        // rlgl starts a new draw of the batch when the texture changes.
        if (id != _batchTexture) DrawCalls++;
        _batchTexture = id;
        Rlgl.SetTexture(id);
    }

    private void EndBatch()
    {
        // Does nothing when no run is open, so callers need not check. The blend mode is left set;
        // the next run or DrawCamera's end replaces it.
        if (_batchBlend is null) return;
        Rlgl.DrawRenderBatchActive();
        Rl.EndShaderMode();
        _batchBlend = null;
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color ca, Color cb, Color cc, Color cd)
    {
        // Draws out the batch first if four more vertices do not fit, so a quad is not split
        // between two. Callers pass the corners around the edge: lower left, lower right, upper
        // right, upper left.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawQuads);
        Vertex(a, ua, ca);
        Vertex(b, ub, cb);
        Vertex(c, uc, cc);
        Vertex(d, ud, cd);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, Vector2 uv, Color c)
    {
        // Colour and texture coordinate must come before the position, because Vertex3f records
        // the vertex with the values current at that moment.
        Rlgl.Color4ub(WorldMeshCache.ToByte(c.R), WorldMeshCache.ToByte(c.G), WorldMeshCache.ToByte(c.B), WorldMeshCache.ToByte(c.A));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        if (sr.Sprite is not { } sprite) return;
        BeginBatch(sr.Blend, sprite.Image);
        SpriteCorners(sr, sprite, out var origin, out var rx, out var uy);
        var img = sprite.Image;
        // The rectangle is in image pixels: X 64 and width 32 in an image 256 wide give U from
        // 0.25 to 0.375.
        float u0 = (float)sprite.Rect.X / img.Width, u1 = (float)(sprite.Rect.X + sprite.Rect.Width) / img.Width;
        float vTop = (float)sprite.Rect.Y / img.Height, vBottom = (float)(sprite.Rect.Y + sprite.Rect.Height) / img.Height;
        // Flips swap only texture coordinates, so the sprite's corners and its bounds on screen
        // stay the same.
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (vTop, vBottom) = (vBottom, vTop);
        var col = sr.Color;
        Quad(origin, origin + rx, origin + rx + uy, origin + uy,
            new Vector2(u0, vBottom), new Vector2(u1, vBottom), new Vector2(u1, vTop), new Vector2(u0, vTop),
            col, col, col, col);
    }

    /// <summary>A sprite's lower-left corner and its sides along its width and height, in world space.</summary>
    private void SpriteCorners(SpriteRenderer sr, Sprite sprite, out Vector3 origin, out Vector3 rx, out Vector3 uy)
    {
        var size = sr.WorldSize;
        Vector3 right, up;
        var t = sr.Transform;
        if (sr.Facing == SpriteFacing.Billboard)
        {
            // A billboard takes only the Z rotation from its transform and turns in the camera's
            // plane: at 90 degrees its right side points along the camera's up.
            var angle = t.RotationZ * MathF.PI / 180f;
            var (s, c) = MathF.SinCos(angle);
            right = _cameraRight * c + _cameraUp * s;
            up = _cameraUp * c - _cameraRight * s;
        }
        else
        {
            right = t.Right;
            up = t.Up;
        }
        // The pivot is a fraction of the size: a sprite 2 wide with pivot X 0.5 starts 1 to the
        // left of its position.
        origin = t.Position - right * (size.X * sprite.Pivot.X) - up * (size.Y * sprite.Pivot.Y);
        rx = right * size.X;
        uy = up * size.Y;
    }

    private void DrawLine(LineRenderer lr)
    {
        var count = lr.PositionCount;
        if (count < 2) return;
        BeginBatch(lr.Blend, lr.Texture);
        var segments = lr.Loop ? count : count - 1;
        var total = 0f;
        for (var i = 0; i < segments; i++) total += Vector3.Distance(lr.GetWorldPosition(i), lr.GetWorldPosition((i + 1) % count));
        // All points in one place would mean dividing by zero below.
        if (total <= 0f) return;
        var along = 0f;
        // Each segment starts with the side vector the last one ended with, so neighbouring quads
        // share an edge and no gap opens at a bend.
        var prevSide = Side(lr, 0, count);
        for (var i = 0; i < segments; i++)
        {
            var a = lr.GetWorldPosition(i);
            var b = lr.GetWorldPosition((i + 1) % count);
            var length = Vector3.Distance(a, b);
            // Width, colour and U follow the distance covered, not the point index: segments of
            // length 1 and 3 span 0 to 0.25 and 0.25 to 1. With widths 1 to 0 the first quad goes
            // from a half width of 0.5 to 0.375.
            var t0 = along / total;
            along += length;
            var t1 = along / total;
            var nextSide = Side(lr, (i + 1) % count, count);
            float w0 = Lerp(lr.StartWidth, lr.EndWidth, t0) * 0.5f, w1 = Lerp(lr.StartWidth, lr.EndWidth, t1) * 0.5f;
            var c0 = Color.Lerp(lr.StartColor, lr.EndColor, t0);
            var c1 = Color.Lerp(lr.StartColor, lr.EndColor, t1);
            Quad(a - prevSide * w0, b - nextSide * w1, b + nextSide * w1, a + prevSide * w0,
                new Vector2(t0, 1), new Vector2(t1, 1), new Vector2(t1, 0), new Vector2(t0, 0),
                c0, c1, c1, c0);
            prevSide = nextSide;
        }
    }

    /// <summary>The unit vector across the line at a point, in the plane facing the camera.</summary>
    private Vector3 Side(LineRenderer lr, int index, int count)
    {
        var p = lr.GetWorldPosition(index);
        Vector3 tangent;
        var hasPrev = index > 0 || lr.Loop;
        var hasNext = index < count - 1 || lr.Loop;
        // An open line's ends use the point itself for the missing neighbour, so the tangent is
        // that of the only segment there. A loop wraps: before index 0 comes the last point.
        var prev = hasPrev ? lr.GetWorldPosition((index + count - 1) % count) : p;
        var next = hasNext ? lr.GetWorldPosition((index + 1) % count) : p;
        tangent = next - prev;
        if (tangent.LengthSquared() < 1e-12f) tangent = _cameraRight;
        var toCamera = _cameraPosition - p;
        var side = Vector3.Cross(tangent, toCamera);
        // Where the line points straight at the camera the cross product vanishes and cannot be
        // normalised, so the camera's up stands in.
        return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : _cameraUp;
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        BeginBatch(ps.Blend, ps.Texture ?? _dot);
        var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        var world = ps.Transform.WorldMatrix;
        var rotation = ps.Transform.Rotation;
        var stretched = ps.RenderMode == ParticleRenderMode.Stretched;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var position = local ? Vector3.Transform(p.Position, world) : p.Position;
            var half = p.Size * 0.5f;
            var c = p.Color;
            Vector3 right, up;
            if (stretched)
            {
                // Only the rotation is applied to a local velocity, so the transform's scale does
                // not lengthen the streak.
                var velocity = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity;
                var speed = velocity.Length();
                // A particle that hardly moves has no usable direction and stands along the
                // camera's up.
                var axis = speed > 1e-5f ? velocity / speed : _cameraUp;
                var side = Vector3.Cross(axis, _cameraPosition - position);
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : _cameraRight;
                right = side * half;
                // With size 0.2, speed 5 and length scale 0.1 this is 0.1 + 0.25 = 0.35, a streak
                // 0.7 long and 0.2 wide.
                up = axis * (half + speed * ps.LengthScale * 0.5f);
            }
            else if (p.Rotation != 0f)
            {
                var (s, co) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
                right = (_cameraRight * co + _cameraUp * s) * half;
                up = (_cameraUp * co - _cameraRight * s) * half;
            }
            else
            {
                right = _cameraRight * half;
                up = _cameraUp * half;
            }
            Quad(position - right - up, position + right - up, position + right + up, position - right + up,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0),
                c, c, c, c);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static RlColor ToRaylib(Color c) =>
        new(WorldMeshCache.ToByte(c.R), WorldMeshCache.ToByte(c.G), WorldMeshCache.ToByte(c.B), WorldMeshCache.ToByte(c.A));

    /// <summary>
    /// Every mode except additive is drawn as alpha blending.
    /// </summary>
    private static Raylib_cs.BlendMode ToRaylib(BlendMode blend) =>
        blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;

    public void Dispose()
    {
        // Nothing was loaded, so there is nothing to free; this also makes a second call harmless.
        if (!_loaded) return;
        if (_hasKept) Rl.UnloadRenderTexture(_kept);
        _hasKept = false;
        _atlas.Dispose();
        _meshes.Dispose();
        Rl.UnloadShader(_lit);
        Rl.UnloadShader(_unlit);
        Rl.UnloadTexture(_white);
        _loaded = false;
    }
}
