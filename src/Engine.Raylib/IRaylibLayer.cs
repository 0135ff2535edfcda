using System.Numerics;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// One drawing pass of the window host (3D world, 2D world sprites, screen overlays, UI canvases).
/// Layers draw in ascending <see cref="Order"/> into the frame's render target, whose pixels map to the
/// 540x960 logical portrait screen by <see cref="RaylibFrame.Scale"/>.
/// </summary>
public interface IRaylibLayer
{
    int Order { get; }

    void Draw(RaylibFrame frame);
}

/// <summary>A layer that also draws into its own render textures, before the frame's target is bound.</summary>
public interface IRaylibOffscreenLayer
{
    void DrawOffscreen(RaylibFrame frame);
}

/// <summary>What a layer needs to draw one frame.</summary>
public sealed class RaylibFrame
{
    public const float LogicalWidth = 540f;
    public const float LogicalHeight = 960f;

    public required GameEngine Engine { get; init; }

    /// <summary>Render-target pixels per logical pixel.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Render-target size in pixels.</summary>
    public int TargetWidth { get; set; } = (int)LogicalWidth;
    public int TargetHeight { get; set; } = (int)LogicalHeight;

    /// <summary>The colour the render target is cleared to before the layers draw.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Logical point (origin top left, y down) to render-target pixels.</summary>
    public Vector2 ToTarget(Vector2 logical) => logical * Scale;
}
