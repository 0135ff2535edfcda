using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using BlendMode = Zephrane.Engine.BlendMode;
using Color = Zephrane.Engine.Color;
using Camera = Zephrane.Engine.Camera;

namespace Zephrane.Engine.Raylib;

// The kept pictures: a menu's map turns and bobs by a fraction of a pixel a frame, and under software GL drawing it
// again every frame is most of the frame. Each frame the layer writes down what its cameras would draw (the exact
// material values, and every drawn point projected to target pixels); while no point moved further than
// StillTolerance from where it was when the picture was drawn, and nothing else changed, the picture is reused.
public sealed unsafe partial class WorldLayer
{
    /// <summary>How far, in target pixels, a drawn point may move before a kept picture is drawn again.</summary>
    public const float StillTolerance = 0.5f;

    private enum PictureMode { None, Direct, Kept }

    private readonly HashSet<PixelImage> _redrawnTargets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Camera, Signature> _targetSignatures = new(ReferenceEqualityComparer.Instance);
    private Signature _signature = new();
    private Signature _drawnSignature = new();
    private Signature _scratch = new();
    private PictureMode _mode;
    private RenderTexture2D _kept;
    private bool _hasKept;
    private bool _keptValid;
    private bool _lastMoved;
    // Whether the kept picture was drawn under covering screens, and over which clear colour.
    private bool _keptBackdrop;
    private Color _keptClear;
    private readonly List<Camera> _keptCameras = new();
    // Target pixels per unit of normalised device coordinates, and the viewport's corner, for the camera being written down.
    private Vector2 _pixelScale;
    private Vector2 _pixelOrigin;

    /// <summary>Frames whose on-screen world came from the kept picture.</summary>
    public long KeptFrames { get; private set; }

    /// <summary>The frame's cameras as what they draw; compared with the last drawn ones with a tolerance on points.</summary>
    private sealed class Signature
    {
        public readonly List<int> Exact = new();
        public readonly List<Vector2> Points = new();
        /// <summary>Draws a render texture that was drawn again this frame.</summary>
        public bool Volatile;
        public int Width, Height;

        public void Clear()
        {
            Exact.Clear();
            Points.Clear();
            Volatile = false;
        }

        public void Add(int value) => Exact.Add(value);
        public void Add(bool value) => Exact.Add(value ? 1 : 0);
        public void Add(float value) => Exact.Add(BitConverter.SingleToInt32Bits(value));

        public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }
        public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

        public void Add(in Matrix4x4 m)
        {
            Add(new Vector4(m.M11, m.M12, m.M13, m.M14));
            Add(new Vector4(m.M21, m.M22, m.M23, m.M24));
            Add(new Vector4(m.M31, m.M32, m.M33, m.M34));
            Add(new Vector4(m.M41, m.M42, m.M43, m.M44));
        }

        /// <summary>Whether this frame draws what <paramref name="drawn"/> drew, every point within the tolerance.</summary>
        public bool Matches(Signature drawn)
        {
            if (Volatile || drawn.Volatile || Width != drawn.Width || Height != drawn.Height) return false;
            if (!CollectionsMarshal.AsSpan(Exact).SequenceEqual(CollectionsMarshal.AsSpan(drawn.Exact))) return false;
            if (Points.Count != drawn.Points.Count) return false;
            var a = CollectionsMarshal.AsSpan(Points);
            var b = CollectionsMarshal.AsSpan(drawn.Points);
            for (var i = 0; i < a.Length; i++)
            {
                var d = Vector2.Abs(a[i] - b[i]);
                if (d.X > StillTolerance || d.Y > StillTolerance) return false;
            }
            return true;
        }
    }

    /// <summary>An off-screen camera keeps its texture while what it draws matches what it drew there last.</summary>
    private bool TargetStill(Camera camera, RaylibFrame own, PixelImage image, uint textureId)
    {
        _scratch.Clear();
        _scratch.Width = image.Width;
        _scratch.Height = image.Height;
        // A texture made again (after its camera was away long enough to have it evicted) holds nothing yet.
        _scratch.Add((int)textureId);
        Sign(camera, own, _scratch);
        if (_targetSignatures.TryGetValue(camera, out var drawn) && _scratch.Matches(drawn)) return true;
        _targetSignatures[camera] = _scratch;
        _scratch = drawn ?? new Signature();
        if (_targetSignatures.Count > 16) ForgetGoneTargets();
        return false;
    }

    private void ForgetGoneTargets()
    {
        var cameras = WorldRegistry.Current.SortedCameras();
        foreach (var camera in _targetSignatures.Keys.ToList())
        {
            var found = false;
            for (var i = 0; i < cameras.Count && !found; i++) found = ReferenceEquals(cameras[i], camera);
            if (!found) _targetSignatures.Remove(camera);
        }
    }

    /// <summary>
    /// Reuse the kept picture when nothing moved; after a still frame draw the moved frame into the picture (a turning
    /// planet steps past the tolerance now and then), while things keep moving draw straight into the frame.
    /// </summary>
    private void ChoosePicture(IReadOnlyList<Camera> cameras, RaylibFrame frame)
    {
        _signature.Clear();
        _signature.Width = frame.TargetWidth;
        _signature.Height = frame.TargetHeight;
        _signature.Add(frame.ClearColor);
        var any = false;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetImage is not null) continue;
            any = true;
            Sign(cameras[i], frame, _signature);
        }
        if (!any)
        {
            _mode = PictureMode.None;
            ForgetKeptCameras();
            return;
        }
        // Under covering screens the picture taken when they came keeps standing for the world, however it moves.
        var backdrop = AllBackdrop(cameras);
        if (backdrop && _keptValid && _keptBackdrop && _kept.Texture.Width == frame.TargetWidth && _kept.Texture.Height == frame.TargetHeight
            && _keptClear == frame.ClearColor && SameCameras(cameras))
        {
            _mode = PictureMode.Kept;
            KeptFrames++;
            return;
        }
        var still = _signature.Matches(_drawnSignature);
        if (still && _keptValid)
        {
            _mode = PictureMode.Kept;
            _lastMoved = false;
            KeptFrames++;
            return;
        }
        (_signature, _drawnSignature) = (_drawnSignature, _signature);
        var keep = ((still || !_lastMoved) && !_drawnSignature.Volatile) || backdrop;
        _lastMoved = !still;
        if (!keep)
        {
            _keptValid = false;
            ForgetKeptCameras();
            _mode = PictureMode.Direct;
            return;
        }
        EnsureKept(frame.TargetWidth, frame.TargetHeight);
        Rl.BeginTextureMode(_kept);
        Rl.ClearBackground(frame.ClearColor.ToRaylib());
        DrawCameras(cameras, frame);
        Rl.EndTextureMode();
        _keptValid = true;
        _keptBackdrop = backdrop;
        _keptClear = frame.ClearColor;
        _keptCameras.Clear();
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetImage is null) _keptCameras.Add(cameras[i]);
        }
        _mode = PictureMode.Kept;
    }

    /// <summary>Whether the frame's cameras are the ones the kept picture was drawn with (a scene loaded again has new ones).</summary>
    private bool SameCameras(IReadOnlyList<Camera> cameras)
    {
        var n = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetImage is not null) continue;
            if (n >= _keptCameras.Count || !ReferenceEquals(_keptCameras[n], cameras[i])) return false;
            n++;
        }
        return n == _keptCameras.Count;
    }

    // The list must not hold a gone scene's cameras (and with them the scene) while a fight draws directly.
    private void ForgetKeptCameras()
    {
        _keptCameras.Clear();
        _keptBackdrop = false;
    }

    private static bool AllBackdrop(IReadOnlyList<Camera> cameras)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetImage is null && !cameras[i].Backdrop) return false;
        }
        return true;
    }

    private void EnsureKept(int width, int height)
    {
        if (_hasKept && _kept.Texture.Width == width && _kept.Texture.Height == height) return;
        if (_hasKept) Rl.UnloadRenderTexture(_kept);
        _kept = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(_kept.Texture, TextureFilter.Point);
        _hasKept = true;
    }

    /// <summary>Copies the kept picture over the frame as it is: the world is the frame's first layer, over its clear colour.</summary>
    private void DrawKept(RaylibFrame frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(_kept.Texture, new Rectangle(0, 0, frame.TargetWidth, -frame.TargetHeight),
            new Rectangle(0, 0, frame.TargetWidth, frame.TargetHeight), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCalls++;
    }

    /// <summary>Writes down what the camera draws: its view and light, then each renderer it shows, in draw-list order.</summary>
    private void Sign(Camera camera, RaylibFrame frame, Signature sig)
    {
        var rect = camera.PixelRect;
        var w = MathF.Round(rect.Width * frame.Scale);
        var h = MathF.Round(rect.Height * frame.Scale);
        sig.Add(new Vector4(rect.X, rect.Y, rect.Width, rect.Height));
        sig.Add((int)camera.ClearFlags);
        sig.Add(camera.BackgroundColor);
        sig.Add(camera.Fog);
        var viewProjection = camera.ViewProjectionMatrix;
        sig.Add(in viewProjection);
        var t = camera.Transform;
        _cameraPosition = t.Position;
        _cameraRight = t.Right;
        _cameraUp = t.Up;
        _cameraForward = t.Forward;
        _viewProjection = viewProjection;
        _pixelScale = new Vector2(w * 0.5f, h * 0.5f);
        _pixelOrigin = new Vector2(w * 0.5f, h * 0.5f);
        sig.Add(_cameraPosition);
        var light = Light.For(camera);
        if (light is null)
        {
            sig.Add(false);
        }
        else
        {
            sig.Add(light.Direction);
            sig.Add(light.Color);
            sig.Add(light.Intensity);
            sig.Add(light.RimColor);
        }
        sig.Add(RenderSettings.AmbientLight);
        sig.Add(RenderSettings.FogColor);
        sig.Add(RenderSettings.Fog);
        sig.Add(new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));

        var renderers = WorldRegistry.Current.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || !camera.DrawsLayer(r.Owner.Layer)) continue;
            switch (r)
            {
                case MeshRenderer mr:
                    SignMesh(mr, sig);
                    break;
                case SpriteRenderer sr:
                    SignSprite(sr, sig);
                    break;
                case LineRenderer lr:
                    SignLine(lr, sig);
                    break;
                case ParticleSystem ps:
                    SignParticles(ps, sig);
                    break;
                default:
                    sig.Add(-1);
                    break;
            }
        }
    }

    private void SignMesh(MeshRenderer mr, Signature sig)
    {
        sig.Add(1);
        var transparent = mr.IsTransparent;
        var blend = !transparent ? BlendMode.Opaque : mr.Material!.Blend == BlendMode.Opaque ? BlendMode.Alpha : mr.Material.Blend;
        if (!TryDescribe(mr, blend, out var key, out _, out var instance))
        {
            sig.Add(false);
            return;
        }
        sig.Add(transparent);
        sig.Add(mr.SortingOrder);
        sig.Add(mr.Material!.RenderOrder);
        sig.Add((int)key.MeshVao);
        sig.Add(mr.Mesh!.Version);
        sig.Add((int)key.Texture);
        if (mr.Material.MainTexture is { } image)
        {
            sig.Add(image.Version);
            if (_redrawnTargets.Contains(image)) sig.Volatile = true;
        }
        sig.Add((int)key.Blend);
        sig.Add((int)key.Shading);
        sig.Add(key.DoubleSided);
        sig.Add(key.Fog);
        sig.Add(instance.Color);
        sig.Add(instance.Emission);
        sig.Add(instance.Rim);
        sig.Add(instance.DamageColor);
        sig.Add(instance.Params);
        sig.Add(instance.TexOffset);
        // The mesh's place shows as its bounding box's corners on screen.
        var mesh = mr.Mesh;
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            SignPoint(Vector3.Transform(p, instance.World), sig);
        }
    }

    private void SignSprite(SpriteRenderer sr, Signature sig)
    {
        sig.Add(2);
        if (sr.Sprite is not { } sprite)
        {
            sig.Add(false);
            return;
        }
        sig.Add(sr.SortingOrder);
        SignTexture(sprite.Image, sig);
        sig.Add(new Vector4(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height));
        sig.Add(sr.FlipX);
        sig.Add(sr.FlipY);
        sig.Add((int)sr.Blend);
        sig.Add(sr.Color);
        SpriteCorners(sr, sprite, out var origin, out var rx, out var uy);
        SignPoint(origin, sig);
        SignPoint(origin + rx, sig);
        SignPoint(origin + rx + uy, sig);
        SignPoint(origin + uy, sig);
    }

    private void SignLine(LineRenderer lr, Signature sig)
    {
        sig.Add(3);
        sig.Add(lr.SortingOrder);
        sig.Add(lr.PositionCount);
        sig.Add(lr.Loop);
        sig.Add((int)lr.Blend);
        SignTexture(lr.Texture, sig);
        sig.Add(new Vector2(lr.StartWidth, lr.EndWidth));
        sig.Add(lr.StartColor);
        sig.Add(lr.EndColor);
        for (var i = 0; i < lr.PositionCount; i++) SignPoint(lr.GetWorldPosition(i), sig);
    }

    private void SignParticles(ParticleSystem ps, Signature sig)
    {
        sig.Add(4);
        sig.Add(ps.SortingOrder);
        var particles = ps.Particles;
        sig.Add(particles.Length);
        if (particles.Length == 0) return;
        sig.Add((int)ps.Blend);
        SignTexture(ps.Texture ?? _dot, sig);
        var stretched = ps.RenderMode == ParticleRenderMode.Stretched;
        sig.Add(stretched);
        sig.Add(ps.LengthScale);
        var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        var world = ps.Transform.WorldMatrix;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            SignPoint(local ? Vector3.Transform(p.Position, world) : p.Position, sig);
            sig.Add(p.Size);
            sig.Add(p.Rotation);
            sig.Add(p.Color);
            if (stretched) sig.Add(p.Velocity);
        }
    }

    /// <summary>The texture as uploaded now (which also keeps it from being evicted while only the picture is drawn).</summary>
    private void SignTexture(PixelImage? image, Signature sig)
    {
        if (image is null)
        {
            sig.Add(0);
            return;
        }
        sig.Add((int)_textures.Get(image).Id);
        sig.Add(image.Version);
        if (_redrawnTargets.Contains(image)) sig.Volatile = true;
    }

    /// <summary>A drawn point in target pixels; one at or behind the camera plane is written down exactly.</summary>
    private void SignPoint(Vector3 world, Signature sig)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        if (clip.W <= 1e-4f)
        {
            sig.Add(world);
            return;
        }
        sig.Points.Add(new Vector2(clip.X / clip.W, clip.Y / clip.W) * _pixelScale + _pixelOrigin);
    }
}
