using Vellmar.Structures;

namespace Drom.UI.HUD;

/// <summary>The in-mission overlay's root, one per mission scene: the ship assembly wires it to the ship.</summary>
public sealed class HUD : Singleton<HUD>
{
    public override bool IsDontDestroyOnLoad => false;
}
