namespace Zephrane.Engine;

/// <summary>
/// Whether <typeparamref name="T"/> is a sealed class: then an object is a T exactly when its type is T, one compare
/// instead of the cast a shared generic method does, which walks the object's base types.
/// </summary>
internal static class SealedType<T>
{
    public static readonly bool Is = typeof(T).IsSealed && !typeof(T).IsValueType;
}
