using Drom.Config;
using Zephrane.Engine;

namespace Drom.Enemy.Collectable;

/// <summary>What a drop is: its collectable id, its configuration row and the points it is worth.</summary>
public sealed class CollectableData : Behaviour
{
    private string _id = string.Empty;
    private CollectableConfigData? _baseData;
    private int _points;

    public string Id => _id;

    public int Points => _points;

    /// <summary>The configuration row; nothing when the id has none.</summary>
    public CollectableConfigData? BaseData => _baseData;

    // Launching a drop of an unknown id uses these; applying it fails (see Row).
    public float Speed => _baseData?.Speed ?? 2f;

    public float FloatDuration => _baseData?.FloatDuration ?? 1f;

    public float EffectDuration => Row.EffectDuration;

    public PowerUpTypes PowerUpType => Row.PowerUpType;

    // A dropped id without a configuration row is a content error the collecting contact reports.
    private CollectableConfigData Row => _baseData ?? throw new InvalidOperationException("The collectable '" + _id + "' has no configuration.");

    public void Initialize(string id, int points) => Initialize(id, points, ConfigManager.Instance?.ConfigData?.CollectablesConfigData);

    public void Initialize(string id, int points, CollectablesConfigData? config)
    {
        _id = id;
        _points = points;
        _baseData = null;
        if (config is null) return;
        foreach (var row in config.CollectableConfigDatas)
        {
            if (string.Equals(row.Id, id, StringComparison.Ordinal))
            {
                _baseData = row;
                break;
            }
        }
    }
}
