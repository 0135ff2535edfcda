/*
 * Passes the current parameters' cargo space to the ship's cargo handler whenever Bind runs;
 * without a handler nothing happens.
 */
using Zephrane.Engine;

namespace Drom.Player;

public sealed partial class PlayerShipData
{
    private CargoHandler? _cargoHandler;

    public CargoHandler? CargoHandler { get => _cargoHandler ??= GetComponent<CargoHandler>(); set => _cargoHandler = value; }

    partial void BindCargo() => CargoHandler?.Initialize(CargoSpace);
}
