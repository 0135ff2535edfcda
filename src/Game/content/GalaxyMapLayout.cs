using System.Numerics;

namespace Drom.Content;

/// <summary>
/// Where every planet of the built-in galaxy sits on the map (the plane y = 0, the route running up the z axis
/// from Tiliv to Iopra), keyed by the normalised planet id. About 2 units between neighbours keep 5 to 6 planets
/// on the portrait screen.
/// </summary>
public static class GalaxyMapLayout
{
    public static readonly IReadOnlyList<(string Id, Vector3 Position)> Planets =
    [
        ("tiliv", new(0f, 0f, 0f)),
        ("ubos", new(0.7f, 0f, 2.2f)),
        ("maphus", new(-1.6f, 0f, 4.0f)),
        ("yauvis", new(2.0f, 0f, 4.5f)),
        ("nebos", new(0.2f, 0f, 6.3f)),
        ("alpha", new(-1.3f, 0f, 8.3f)),
        ("bravo", new(0.8f, 0f, 10.1f)),
        ("charlie", new(-0.6f, 0f, 12.1f)),
        ("delta", new(-2.5f, 0f, 13.4f)),
        ("echo", new(0.9f, 0f, 14.1f)),
        ("foxtrot", new(-0.6f, 0f, 16.2f)),
        ("wormhole", new(2.3f, 0f, 16.5f)),
        ("golf", new(1.5f, 0f, 18.5f)),
        ("xehines", new(-1.8f, 0f, 18.4f)),
        ("chehiri", new(-0.1f, 0f, 20.4f)),
        ("sondilia", new(1.6f, 0f, 22.4f)),
        ("treuyama", new(0f, 0f, 24.4f)),
        ("remiutera", new(-1.6f, 0f, 26.4f)),
        ("remiuyama", new(1.8f, 0f, 26.7f)),
        ("sagniri", new(-2.5f, 0f, 28.5f)),
        ("pelmiuphus", new(0.2f, 0f, 28.7f)),
        ("candovis", new(1.7f, 0f, 30.6f)),
        ("croth_k", new(0f, 0f, 32.6f)),
        ("dilia_g45", new(-0.7f, 0f, 34.8f)),
        ("chich_j18", new(-2.4f, 0f, 36.6f)),
        ("linda_i7m", new(1.7f, 0f, 36.2f)),
        ("dravis_h70", new(-0.1f, 0f, 37.4f)),
        ("grarth_2c", new(-2.3f, 0f, 39.2f)),
        ("thilles_q5", new(1.4f, 0f, 39.5f)),
        ("ginda_3d4", new(-0.3f, 0f, 41.5f)),
        ("sao_0l4g", new(1.4f, 0f, 43.5f)),
        ("iopra", new(0f, 0f, 45.8f)),
    ];

    /// <summary>The position of a planet id (any spelling), or null when the map has no place for it.</summary>
    public static Vector3? PositionOf(string id)
    {
        var key = Drom.Galaxy.PlanetIds.Normalize(id);
        foreach (var (planet, position) in Planets)
            if (planet == key) return position;
        return null;
    }
}
