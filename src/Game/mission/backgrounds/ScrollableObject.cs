using System.Numerics;
using Zephrane.Engine;

namespace Drom.Mission;

/// <summary>A moving piece of a 3D background (room, floor, border): it moves down and reports when it has left the screen.</summary>
public sealed class ScrollableObject : Behaviour
{
    private float _speed;

    public event Action<ScrollableObject>? OnGoingOutOfBounds;

    public string Id { get; set; } = string.Empty;

    /// <summary>Length along y: the step by which pieces are stacked.</summary>
    public float YSize { get; set; } = 5.5f;

    /// <summary>How far below the outfield the piece's position must be before it counts as gone.</summary>
    public float YOutOfFieldOffset { get; set; } = 5.5f;

    /// <summary>Batch the piece's meshes when it is initialised.</summary>
    public bool CombineStatic { get; set; } = true;

    public float Speed => _speed;

    /// <summary>The bottom edge of the outfield the piece is measured against.</summary>
    public static Func<float> OutfieldBottom { get; set; } = static () => Drom.Main.CameraBoundsManager.Instance?.OutfieldBounds.Min.Y ?? -8.8f;

    public void Initialize(float speed)
    {
        if (CombineStatic) StaticBatching.Combine(Owner);
        _speed = speed;
    }

    protected override void OnUpdate()
    {
        var position = Transform.Position;
        position.Y -= _speed * GameTime.DeltaTime;
        Transform.Position = position;
        var bottom = OutfieldBottom();
        // Raised once in every frame this holds, until a handler moves the piece up.
        if (bottom > Transform.Position.Y + YOutOfFieldOffset) OnGoingOutOfBounds?.Invoke(this);
    }
}

/// <summary>Merges the meshes under a piece that share a material into one renderer each, once.</summary>
public static class StaticBatching
{
    public static void Combine(SceneObject root)
    {
        if (root.GetComponent<StaticBatchMarker>() is not null) return;
        root.AddComponent<StaticBatchMarker>();
        Matrix4x4.Invert(root.Transform.WorldMatrix, out var rootInverse);
        var groups = new Dictionary<Material, List<(MeshRenderer Renderer, Matrix4x4 Local)>>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.Mesh is null || renderer.Material is null || renderer.Owner == root) continue;
            if (renderer.Owner.GetComponent<KeepUnbatched>() is not null) continue;
            if (!groups.TryGetValue(renderer.Material, out var list)) groups[renderer.Material] = list = new();
            list.Add((renderer, renderer.Transform.WorldMatrix * rootInverse));
        }
        foreach (var (material, parts) in groups)
        {
            if (parts.Count < 2) continue;
            var chunk = new List<(Mesh, Matrix4x4)>();
            var vertices = 0;
            foreach (var (renderer, local) in parts)
            {
                if (vertices + renderer.Mesh!.VertexCount > Mesh.MaxVertices && chunk.Count > 0)
                {
                    Emit(root, material, chunk);
                    chunk.Clear();
                    vertices = 0;
                }
                chunk.Add((renderer.Mesh, local));
                vertices += renderer.Mesh.VertexCount;
                renderer.Enabled = false;
            }
            Emit(root, material, chunk);
        }
    }

    private static void Emit(SceneObject root, Material material, List<(Mesh, Matrix4x4)> parts)
    {
        var mesh = Mesh.Combine("Batch " + material.Name, parts.ToArray());
        SceneObject.Create("Batch " + material.Name, root).Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
    }

    private sealed class StaticBatchMarker : Component { }
}

/// <summary>Marks a renderer that moves on its own and must stay out of the static batch.</summary>
public sealed class KeepUnbatched : Component { }
