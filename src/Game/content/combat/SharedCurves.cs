namespace Drom.Main;

/// <summary>
/// Curves and gradients made once per key and handed to every effect that asks: they never change once made, so the
/// copies in a pool and the effects of one colour share one, which stays in cache for all of them.
/// </summary>
internal static class SharedCurves
{
    public static TValue Get<TKey, TValue>(Dictionary<TKey, TValue> made, TKey key, Func<TKey, TValue> make) where TKey : notnull
    {
        lock (made)
        {
            if (!made.TryGetValue(key, out var value)) made[key] = value = make(key);
            return value;
        }
    }
}
