/*
 * Holds the configuration record and spawn position passed to Initialize and answers reads
 * straight from that record, copying nothing. Before that call the hover time, reconnect time and
 * points read as 0, and the id comes from the component's own field.
 */
using Drom.Config;
using Zephrane.Engine;

namespace Drom.Enemy.StationaryObjective;

/// <summary>The configuration of a cargo objective and where across the play field it spawned.</summary>
public sealed class StationaryObjectiveData : Behaviour
{
    private string _id = string.Empty;
    private StationaryObjectiveConfigData? _baseData;

    public float SpawnPosition { get; private set; }

    public string Id => _baseData?.Id ?? _id;

    public float HoverTime => _baseData?.HoverTime ?? 0f;

    public float ReconnectTime => _baseData?.ReconnectTime ?? 0f;

    public int Points => _baseData?.Points ?? 0;

    public StationaryObjectiveConfigData? BaseData => _baseData;

    public StationaryObjectiveConfigData? Config => _baseData;

    public void Initialize(StationaryObjectiveConfigData baseData, float spawnPosition)
    {
        _baseData = baseData;
        SpawnPosition = spawnPosition;
    }
}
