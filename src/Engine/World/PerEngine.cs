namespace Zephrane.Engine;

/// <summary>
/// State that belongs to the running engine: a fresh value is made the first time it is read under a
/// new engine, so tests that start engine after engine never see each other's cameras or settings.
/// </summary>
public sealed class PerEngine<T> where T : class, new()
{
    private GameEngine? _engine;
    private T? _value;

    public T Value
    {
        get
        {
            var engine = GameEngine.CurrentOrNull;
            if (_value is null || !ReferenceEquals(engine, _engine))
            {
                _engine = engine;
                _value = new T();
            }
            return _value;
        }
    }
}
