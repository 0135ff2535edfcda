using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine;

/// <summary>
/// Hands pointer events that no UI graphic took to 2D colliders: the pointer's ray from the camera meets
/// the play plane z = 0 and the collider under that point (on the masked layers) is the target.
/// Register with <c>UiEventSystem.AddWorldRaycaster</c>.
/// </summary>
public sealed class Physics2DPointerRaycaster : IWorldRaycaster
{
    public int Priority { get; set; }

    public int LayerMask { get; set; } = Physics2D.AllLayers;

    /// <summary>The camera to cast from; null takes the main camera.</summary>
    public Camera? Camera { get; set; }

    public bool Raycast(Vector2 screenPoint, out UiRaycastHit hit)
    {
        hit = UiRaycastHit.None;
        if (!PointerRays.TryGetRay(Camera, screenPoint, out var ray)) return false;
        var dir = Vector3.Normalize(ray.Direction);
        if (MathF.Abs(dir.Z) < 1e-6f) return false;
        var t = -ray.Origin.Z / dir.Z;
        if (t < 0f) return false;
        var point = ray.Origin + dir * t;
        var collider = Physics2D.OverlapPoint(new Vector2(point.X, point.Y), LayerMask);
        if (collider is null) return false;
        hit = new UiRaycastHit(collider.Owner, null, point, t, false);
        return true;
    }
}

/// <summary>Hands pointer events that no UI graphic took to the nearest 3D collider on the pointer's ray.</summary>
public sealed class Physics3DPointerRaycaster : IWorldRaycaster
{
    public int Priority { get; set; }

    public int LayerMask { get; set; } = Physics3D.AllLayers;

    public Camera? Camera { get; set; }

    public bool Raycast(Vector2 screenPoint, out UiRaycastHit hit)
    {
        hit = UiRaycastHit.None;
        if (!PointerRays.TryGetRay(Camera, screenPoint, out var ray)) return false;
        var found = Physics3D.Raycast(ray, layerMask: LayerMask);
        if (!found) return false;
        hit = new UiRaycastHit(found.Collider!.Owner, null, found.Point, found.Distance, false);
        return true;
    }
}

internal static class PointerRays
{
    /// <summary>UI points are y up; camera screen points are y down.</summary>
    public static bool TryGetRay(Camera? camera, Vector2 uiPoint, out Ray ray)
    {
        ray = default;
        var cam = camera ?? Camera.Main;
        if (cam is null) return false;
        var height = UiSystem.ScreenSizeOrDefault.Y;
        ray = cam.ScreenPointToRay(new Vector2(uiPoint.X, height - uiPoint.Y));
        return true;
    }
}
