using Drom.Config;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Assets;

namespace Drom.Main;

/// <summary>The start-up step that gets the addressable-asset loader ready once the configuration has loaded.</summary>
public sealed class AssetsGameLoader : Behaviour, IGameLoadHandler
{
    private List<IGameLoadHandler?>? _dependencies;

    public bool IsFinished { get; private set; }

    public float Progress { get; private set; }

    public string Message => "Initialize Addressables";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= [ConfigManager.Instance];

    public async Task InitializeAsync()
    {
        Progress = 0f;
        await AssetLoader.Current.InitializeAsync(DestroyToken);
        Progress = 1f;
        IsFinished = true;
    }

    public Task RetryInitializeAsync() => IsFinished ? Task.CompletedTask : InitializeAsync();
}
