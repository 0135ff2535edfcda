using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Worldspace;

/// <summary>The bars over an enemy ship, boss core or boss weapon part: invisible while the owner is undamaged, always level.</summary>
public sealed class ShipWorldCanvas : PooledBehaviour
{
    public CanvasGroup? CanvasGroup { get; set; }
}
