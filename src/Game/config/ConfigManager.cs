using Drom.Main;
using Vellmar.Structures;

namespace Drom.Config;

/// <summary>
/// The persistent configuration service and its start-up step. Until the configuration loader exists it
/// uses the built-in configuration; the loader replaces the step's work, not this component.
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>, IGameLoadHandler
{
    private static readonly IReadOnlyList<IGameLoadHandler?> NoDependencies = [];
    private ConfigData? _configData;

    public override bool IsDontDestroyOnLoad => true;

    public bool IsConfigInitialized { get; private set; }

    public ConfigData ConfigData => _configData ?? throw new InvalidOperationException("The configuration is not loaded yet.");

    public bool IsFinished => IsConfigInitialized;

    public float Progress => IsConfigInitialized ? 1f : 0f;

    /// <summary>Absent until a remote load starts.</summary>
    public string? Message => null;

    public IReadOnlyList<IGameLoadHandler?> Dependencies => NoDependencies;

    public Task InitializeAsync()
    {
        _configData = ConfigData.GetDefault();
        IsConfigInitialized = true;
        return Task.CompletedTask;
    }

    public Task RetryInitializeAsync() => IsConfigInitialized ? Task.CompletedTask : InitializeAsync();
}
