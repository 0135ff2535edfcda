using Zephrane.Engine;

namespace Drom.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>Scene objects the lessons highlight, by <c>ID.Tutorial</c> key; filled by <see cref="TutorialObjectIdentifier"/>.</summary>
    private static readonly Dictionary<string, List<SceneObject>> _tutorialObjectDictionary = new(StringComparer.Ordinal);
    private static GameEngine? _registryRun;

    // One table per process; a new engine (a restart, the next test) starts it empty.
    internal static Dictionary<string, List<SceneObject>> TutorialObjectDictionary
    {
        get
        {
            var engine = GameEngine.CurrentOrNull;
            if (!ReferenceEquals(engine, _registryRun))
            {
                _registryRun = engine;
                _tutorialObjectDictionary.Clear();
            }
            return _tutorialObjectDictionary;
        }
    }

    /// <summary>Highlight sizes of world objects, in overlay units.</summary>
    public static class MaskSize
    {
        public static readonly System.Numerics.Vector2 Collectable = new(80, 80);
        public static readonly System.Numerics.Vector2 Ship = new(260, 260);
    }

    public static void RegisterTutorialObject(string objectIdentifier, SceneObject obj)
    {
        if (!TutorialObjectDictionary.TryGetValue(objectIdentifier, out var list))
            TutorialObjectDictionary[objectIdentifier] = list = new List<SceneObject>(1);
        list.Add(obj);
    }

    public static void UnregisterTutorialObject(string objectIdentifier, SceneObject obj)
    {
        if (!TutorialObjectDictionary.TryGetValue(objectIdentifier, out var list)) return;
        list.Remove(obj);
        if (list.Count == 0) TutorialObjectDictionary.Remove(objectIdentifier);
    }

    /// <summary>Whether an object is registered under the key (no scene search, no error lines).</summary>
    public static bool IsTutorialObjectRegistered(string objectIdentifier) => TutorialObjectDictionary.ContainsKey(objectIdentifier);

    /// <summary>The first object registered under the key, else the first identifier in the loaded scenes that names it.</summary>
    public static SceneObject? GetTutorialObject(string objectIdentifier)
    {
        if (TutorialObjectDictionary.TryGetValue(objectIdentifier, out var list) && list.Count > 0) return list[0];
        Log.Error("Could not find tutorial object with identifier: " + objectIdentifier + " -> Looking in scene.");
        foreach (var identifier in SceneManager.FindAll<TutorialObjectIdentifier>())
        {
            if (string.Equals(identifier.ObjectIdentifier, objectIdentifier, StringComparison.Ordinal)) return identifier.Owner;
        }
        Log.Error("Could not find tutorial object with identifier: " + objectIdentifier);
        return null;
    }

    public static T? GetTutorialComponent<T>(string objectIdentifier) where T : class =>
        GetTutorialObject(objectIdentifier)?.GetComponent<T>();

    public static (T1?, T2?) GetTutorialComponents<T1, T2>(string objectIdentifier) where T1 : class where T2 : class
    {
        var obj = GetTutorialObject(objectIdentifier);
        return obj is null ? (null, null) : (obj.GetComponent<T1>(), obj.GetComponent<T2>());
    }

    /// <summary>Like <see cref="GetTutorialComponent{T}"/>, but a missing object or component is an error the script stops at.</summary>
    internal static T RequireTutorialComponent<T>(string objectIdentifier) where T : class =>
        GetTutorialComponent<T>(objectIdentifier) ?? throw new InvalidOperationException("The tutorial object '" + objectIdentifier + "' has no " + typeof(T).Name + ".");
}
