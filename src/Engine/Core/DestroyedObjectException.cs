namespace Zephrane.Engine;

/// <summary>An operation on a scene object or component that has been destroyed.</summary>
public sealed class DestroyedObjectException : InvalidOperationException
{
    public DestroyedObjectException(string message)
        : base(message)
    {
    }
}
