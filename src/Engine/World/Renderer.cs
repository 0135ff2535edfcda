using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// Base of everything the world layer draws. A renderer draws while it is enabled on an active object
/// whose layer its camera's culling mask includes.
/// </summary>
public abstract class Renderer : Behaviour
{
    private MaterialPropertyBlock? _block;
    internal int RendererSlot = -1;

    /// <summary>Among transparent draws, higher orders draw later (on top) regardless of distance.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The renderer's own overrides; null when it has none.</summary>
    public MaterialPropertyBlock? PropertyBlock => _block is { IsEmpty: false } ? _block : null;

    /// <summary>Copies the block's values in as this renderer's overrides; null or empty removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }
        _block ??= new MaterialPropertyBlock();
        block.CopyTo(_block);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="destination"/> (emptied first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (_block is null) destination.Clear();
        else _block.CopyTo(destination);
    }

    /// <summary>Sets one override without building a block first (hit flashes every frame).</summary>
    public void SetFloat(string name, float value) => (_block ??= new MaterialPropertyBlock()).SetFloat(name, value);

    public void SetFloat(int id, float value) => (_block ??= new MaterialPropertyBlock()).SetFloat(id, value);

    public void SetColor(string name, Color value) => (_block ??= new MaterialPropertyBlock()).SetColor(name, value);

    public void SetVector(string name, Vector4 value) => (_block ??= new MaterialPropertyBlock()).SetVector(name, value);

    /// <summary>Whether this draw goes in the transparent (sorted, no depth write) pass.</summary>
    public abstract bool IsTransparent { get; }

    /// <summary>The world point used to sort transparent draws by distance.</summary>
    public virtual Vector3 SortPoint => Transform.Position;

    protected override void OnEnable() => WorldRegistry.Current.Renderers.Add(this);

    protected override void OnDisable() => WorldRegistry.Current.Renderers.Remove(this);
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public override bool IsTransparent => Material is { } m && (m.Blend != BlendMode.Opaque ||
        ShaderValueLookup.GetFloat(m, PropertyBlock, ShaderProperty.Opacity, 1f) < 0.999f);

    public override Vector3 SortPoint => Mesh is { } mesh ? Transform.TransformPoint((mesh.BoundsMin + mesh.BoundsMax) * 0.5f) : Transform.Position;
}

public enum SpriteFacing
{
    /// <summary>Lies in its object's xy plane, as the object is turned.</summary>
    Flat,
    /// <summary>Always faces the camera's view plane (only the z rotation of the object applies).</summary>
    Billboard,
}

/// <summary>
/// Draws a sprite as a quad: the sprite's size in world units is its pixel size over its pixels per
/// unit, times the object's scale; its pivot sits at the object's position. Unlit, with fog.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    public SpriteFacing Facing { get; set; } = SpriteFacing.Flat;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>When set, the sprite is drawn this size in world units (before the object's scale) instead of its own.</summary>
    public Vector2? Size { get; set; }

    public Vector2 WorldSize
    {
        get
        {
            var size = Size ?? (Sprite is { } s ? new Vector2(s.Rect.Width, s.Rect.Height) / MathF.Max(s.PixelsPerUnit, 1e-6f) : Vector2.One);
            var scale = Transform.LossyScale;
            return new Vector2(size.X * scale.X, size.Y * scale.Y);
        }
    }

    public override bool IsTransparent => true;
}

/// <summary>
/// A strip through points, turned to face the camera; width and colour run from the start values to
/// the end values along its length. Unlit, with fog.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[2];
    private int _count;

    /// <summary>Points are world positions; when false they are local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public PixelImage? Texture { get; set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (var i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, _count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public void SetColors(Color color)
    {
        StartColor = color;
        EndColor = color;
    }

    public override bool IsTransparent => true;

    public override Vector3 SortPoint
    {
        get
        {
            if (_count == 0) return Transform.Position;
            var sum = Vector3.Zero;
            for (var i = 0; i < _count; i++) sum += GetWorldPosition(i);
            return sum / _count;
        }
    }
}
