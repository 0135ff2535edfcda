using Zephrane.Engine;

namespace Vellmar.Structures;

/// <summary>
/// Base of a service placed in a scene that exists once per type. <see cref="Instance"/> finds it among
/// the loaded scenes and caches it; it never creates one. After an instance of the type was destroyed the
/// type counts as shutting down and look-ups give nothing until a new instance is created.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static readonly object _lock = new();
    private static bool _isShuttingDown;
    private static T? _instance;
    private static GameEngine? _run;

    /// <summary>Whether the instance's object survives scene loads.</summary>
    public abstract bool IsDontDestroyOnLoad { get; }

    /// <summary>The cached live instance, else the first active one in the loaded scenes; nothing while shutting down.</summary>
    public static T? Instance
    {
        get
        {
            // Read on every frame by many objects: a live cached instance of this run needs no lock.
            var cached = _instance;
            if (ReferenceEquals(GameEngine.CurrentOrNull, _run) && cached.IsAlive()) return cached;
            lock (_lock)
            {
                SyncRun();
                if (!_instance.IsAlive())
                {
                    if (_isShuttingDown) return null;
                    _instance = SceneManager.FindFirst<T>();
                }
                return _instance;
            }
        }
    }

    /// <summary>True while a live instance is cached; does not search.</summary>
    public static bool IsInitialized
    {
        get
        {
            if (ReferenceEquals(GameEngine.CurrentOrNull, _run) && _instance.IsAlive()) return true;
            lock (_lock)
            {
                SyncRun();
                return _instance.IsAlive();
            }
        }
    }

    public static bool IsAccessible
    {
        get
        {
            lock (_lock)
            {
                SyncRun();
                return !_isShuttingDown;
            }
        }
    }

    protected override void OnCreate()
    {
        Log.Warning(nameof(OnCreate) + ": " + typeof(T).FullName, this);
        lock (_lock)
        {
            SyncRun();
            _isShuttingDown = false;
        }
        var instance = Instance;
        if (instance is not null && instance.IsDontDestroyOnLoad) instance.Owner.KeepAcrossLoads();
    }

    protected override void OnDestroy()
    {
        Log.Warning(string.Format("Shutting down: {0}", typeof(T).FullName), this);
        lock (_lock)
        {
            SyncRun();
            _isShuttingDown = true;
            _instance = null;
        }
    }

    protected override void OnApplicationQuit()
    {
        Log.Warning(string.Format("Shutting down: {0}", typeof(T).FullName), this);
        lock (_lock)
        {
            SyncRun();
            _isShuttingDown = true;
        }
    }

    // The static state belongs to one run of the engine; a new engine (a restart, the next test) starts clean.
    private static void SyncRun()
    {
        var engine = GameEngine.CurrentOrNull;
        if (ReferenceEquals(engine, _run)) return;
        _run = engine;
        _isShuttingDown = false;
        _instance = null;
    }
}
