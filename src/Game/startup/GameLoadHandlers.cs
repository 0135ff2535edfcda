namespace Drom.Main;

/// <summary>One start-up step: run by the game loader after the steps it depends on.</summary>
public interface IGameLoadHandler
{
    bool IsFinished { get; }

    /// <summary>Progress of this step alone, 0 to 1.</summary>
    float Progress { get; }

    /// <summary>What the loading screen shows while this step runs; may change while it runs.</summary>
    string? Message { get; }

    /// <summary>Steps that must have run before this one; may be empty or null. An entry is null when its service is missing.</summary>
    IReadOnlyList<IGameLoadHandler?>? Dependencies { get; }

    Task InitializeAsync();

    /// <summary>Runs the step again after a recoverable failure.</summary>
    Task RetryInitializeAsync();
}

/// <summary>One initialiser of a scene, run by the scene transition once the scene is loaded.</summary>
public interface ISceneLoadHandler
{
    IReadOnlyList<ISceneLoadHandler?>? Dependencies { get; }

    Task InitializeAsync();
}

/// <summary>Common base of the classified start-up errors; never thrown itself.</summary>
public abstract class GameLoadException : Exception
{
    protected GameLoadException(string message) : base(message) { }

    protected GameLoadException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>The step may succeed when run again: the error popup offers a retry.</summary>
public class RecoverableGameLoadException : GameLoadException
{
    public RecoverableGameLoadException(string message) : base(message) { }

    public RecoverableGameLoadException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>The step cannot succeed: start-up stops on the error popup.</summary>
public class CriticalGameLoadException : GameLoadException
{
    public CriticalGameLoadException(string message) : base(message) { }

    public CriticalGameLoadException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>No configuration this game version can use exists; the message is already translated.</summary>
public class NoValidConfigException : GameLoadException
{
    public NoValidConfigException(string message) : base(message) { }

    public NoValidConfigException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>Declared for completeness; the loader has no route for it, so it is handled like any other error.</summary>
public class IgnorableGameLoadException : GameLoadException
{
    public IgnorableGameLoadException(string message) : base(message) { }

    public IgnorableGameLoadException(string message, Exception? inner) : base(message, inner) { }
}
