namespace Drom.Main;

/// <summary>Base of the classified start-up errors; the class tells the loader what to do next.</summary>
public abstract class GameLoadException : Exception
{
    protected GameLoadException(string message) : base(message) { }

    protected GameLoadException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>The step may succeed when run again: the loader offers a retry.</summary>
public class RecoverableGameLoadException : GameLoadException
{
    public RecoverableGameLoadException(string message) : base(message) { }

    public RecoverableGameLoadException(string message, Exception? inner) : base(message, inner) { }
}
