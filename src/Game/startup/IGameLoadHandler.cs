namespace Drom.Main;

/// <summary>One start-up step: the loader runs the steps in dependency order behind the loading screen.</summary>
public interface IGameLoadHandler
{
    bool IsFinished { get; }

    /// <summary>Progress of this step alone, 0 to 1.</summary>
    float Progress { get; }

    /// <summary>What the loading screen shows while the step runs.</summary>
    string? Message { get; }

    /// <summary>Steps that must have run before this one; may be empty or absent.</summary>
    IReadOnlyList<IGameLoadHandler?>? Dependencies { get; }

    Task InitializeAsync();

    /// <summary>Runs the step again after a recoverable failure.</summary>
    Task RetryInitializeAsync();
}
