using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Player;

/// <summary>
/// Builds the player's ship from the fleet's selected ship once the save is loaded: model, one gun per equipped
/// weapon, one special-weapon module per special kind, the HUD buttons and the HUD, then sets <see cref="IsCreated"/>.
/// </summary>
public sealed partial class PlayerShipModelFactory : Behaviour
{
    private SceneObject? _modelParent;
    private SceneObject? _weaponsParent;

    public SceneObject? ModelParent { get => _modelParent; set => _modelParent = value; }

    public SceneObject? WeaponsParent { get => _weaponsParent; set => _weaponsParent = value; }

    public PlayerShipModel? PlayerShipModel { get; private set; }

    public List<Weapon> Weapons { get; } = new();

    public bool IsCreated { get; private set; }
}
