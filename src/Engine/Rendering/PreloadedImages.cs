namespace Zephrane.Engine;

/// <summary>
/// Images a scene shows only later (a marker's next state, the texture of a shot not fired yet, a result panel's
/// pictures). A window host uploads them with the scene's own when the scene loads, so no later frame waits for them.
/// </summary>
public sealed class PreloadedImages : Component
{
    /// <summary>Drawn as sprites, screen images or particle and line textures.</summary>
    public List<PixelImage> Images { get; } = new();

    /// <summary>Main textures of mesh materials.</summary>
    public List<PixelImage> MeshTextures { get; } = new();
}
