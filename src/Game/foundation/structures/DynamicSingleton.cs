using Zephrane.Engine;

namespace Vellmar.Structures;

/// <summary>
/// Base of a service that creates itself on first use: <see cref="Instance"/> finds the first active
/// instance in the loaded scenes or creates an object "&lt;full type name&gt; (Singleton)" holding one.
/// After the application has quit every look-up gives nothing.
/// </summary>
public abstract class DynamicSingleton<T> : Behaviour where T : DynamicSingleton<T>, new()
{
    private static readonly object _lock = new();
    private static bool _shuttingDown;
    private static T? _instance;
    private static GameEngine? _run;

    /// <summary>Whether an instance created on demand survives scene loads.</summary>
    public abstract bool IsDontDestroyOnLoad { get; }

    public static T? Instance
    {
        get
        {
            // Read on every frame by many objects: a live cached instance of this run needs no lock.
            var cached = _instance;
            if (!_shuttingDown && ReferenceEquals(GameEngine.CurrentOrNull, _run) && cached.IsAlive()) return cached;
            SyncRun();
            if (_shuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            lock (_lock)
            {
                if (!_instance.IsAlive())
                {
                    _instance = SceneManager.FindFirst<T>();
                    if (!_instance.IsAlive())
                    {
                        var obj = SceneManager.ActiveScene.CreateObject(typeof(T).FullName + " (Singleton)");
                        _instance = obj.AddComponent<T>();
                        if (_instance.IsAlive() && _instance.IsDontDestroyOnLoad) obj.KeepAcrossLoads();
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>
    /// The live instance when one exists, without creating one and without the shutdown warning; for code
    /// that only has something to undo, such as objects unregistering while their scene is torn down.
    /// </summary>
    public static T? ExistingInstance
    {
        get
        {
            var cached = _instance;
            if (ReferenceEquals(GameEngine.CurrentOrNull, _run) && cached.IsAlive()) return cached;
            SyncRun();
            lock (_lock)
            {
                if (!_instance.IsAlive() && !_shuttingDown) _instance = SceneManager.FindFirst<T>();
                return _instance.IsAlive() ? _instance : null;
            }
        }
    }

    protected override void OnDestroy()
    {
        lock (_lock)
        {
            SyncRun();
            _instance = null;
        }
    }

    protected override void OnApplicationQuit()
    {
        SyncRun();
        _shuttingDown = true;
        Log.Info("Shutting down " + Owner.Name, this);
    }

    // The static state belongs to one run of the engine; a new engine (a restart, the next test) starts clean.
    private static void SyncRun()
    {
        var engine = GameEngine.CurrentOrNull;
        if (ReferenceEquals(engine, _run)) return;
        _run = engine;
        _shuttingDown = false;
        _instance = null;
    }
}
