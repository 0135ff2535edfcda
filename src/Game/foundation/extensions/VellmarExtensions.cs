using Zephrane.Engine;

namespace Vellmar.Util;

public static class LayerMaskExtensions
{
    /// <summary>The mask of the named layers. Shifts wrap at 32, so an unknown name (layer -1) sets bit 31.</summary>
    public static int Create(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames) mask |= 1 << Layers.NameToLayer(name);
        return mask;
    }
}
