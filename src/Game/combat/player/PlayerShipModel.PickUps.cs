/*
 * Handles what the ship's trigger contacts touch: a collectable is processed and returned, a
 * stationary objective starts collecting on entry and stops on exit. The cargo handler decides in
 * both cases; the objective follows only when StartCollecting or StopCollecting returns true.
 * While a collecting runs, the objective's completion event is tied to the cargo handler's
 * FinishCollecting.
 */
using Drom.Enemy.Collectable;
using Drom.Enemy.StationaryObjective;
using Drom.Main;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Player;

// Pick-ups and cargo objectives met by the ship's hit collider.
public sealed partial class PlayerShipModel
{
    private CargoHandler? _cargoHandler;
    private CollectableHandler? _collectableHandler;
    private SuperShield? _superShield;

    public CargoHandler? CargoHandler { get => _cargoHandler ??= GetComponent<CargoHandler>(); set => _cargoHandler = value; }

    public CollectableHandler? CollectableHandler { get => _collectableHandler ??= GetComponent<CollectableHandler>(); set => _collectableHandler = value; }

    public SuperShield? SuperShield { get => _superShield ??= GetComponentInChildren<SuperShield>(true); set => _superShield = value; }

    partial void CollectPickUp(Collider2D other)
    {
        var owner = ColliderRelation.GetGameObjectForCollider(other);
        var collectable = owner?.GetComponent<CollectableModel>() ?? owner?.GetComponentInParent<CollectableModel>();
        if (collectable is null) return;
        CollectableHandler?.ProcessCollectable(collectable.CollectableData);
        // Comes after the processing, which still needs the collectable's data; the pick-up is
        // returned even when the ship has no collectable handler.
        collectable.Mesh?.RequestFree();
    }

    partial void EnterObjective(Collider2D other)
    {
        var objective = Objective(other);
        var cargo = CargoHandler;
        if (objective is null || cargo is null) return;
        if (!cargo.StartCollecting(objective.Owner))
        {
            // A refused objective only signals the error; it gets no speed multiplier and no
            // completion handler.
            objective.PlayError();
            return;
        }
        // Set before the start, so that the collecting begins with the cargo handler's speed.
        objective.SpeedMultiplier = cargo.SpeedMultiplier;
        objective.StartCollecting();
        objective.OnObjectiveCompleted += cargo.FinishCollecting;
    }

    partial void LeaveObjective(Collider2D other)
    {
        var objective = Objective(other);
        var cargo = CargoHandler;
        if (objective is null || cargo is null) return;
        // Only a collecting that was started is stopped; a refused objective is left alone.
        if (!cargo.StopCollecting(objective.Owner)) return;
        objective.StopCollecting();
        objective.OnObjectiveCompleted -= cargo.FinishCollecting;
    }

    private static StationaryObjectiveModel? Objective(Collider2D other) =>
        ColliderRelation.GetGameObjectForCollider(other) is { } owner
            ? owner.GetComponent<StationaryObjectiveModel>() ?? owner.GetComponentInParent<StationaryObjectiveModel>()
            : null;
}
