using Zephrane.Engine;

namespace Tarvex.Modules;

/// <summary>The registry of modules, one per type.</summary>
public static class ModuleManager
{
    /// <summary>The root object that takes a component module nobody placed.</summary>
    public const string ModulesObjectName = "MODULES";

    public static OrderedDictionary<Type, IModule> Modules { get; } = new();

    /// <summary>Adds the module under T; a type already registered keeps its first module.</summary>
    public static T RegisterModule<T>(T module) where T : IModule
    {
        try
        {
            Modules.Add(typeof(T), module);
        }
        catch (ArgumentException e)
        {
            Log.Warning("Module cannot be registered! " + e.Message);
            return module;
        }
        module.OnRegister();
        return module;
    }

    /// <summary>The registered T, else a new one: created, the first in the loaded scenes, or added to "MODULES".</summary>
    public static T RegisterModule<T>() where T : class, IModule
    {
        if (GetModule<T>() is { } registered)
        {
            Log.Warning("[Modules] - Module " + typeof(T).Name + " already registered!");
            return registered;
        }
        if (!typeof(Component).IsAssignableFrom(typeof(T)))
            return RegisterModule((T)Activator.CreateInstance(typeof(T))!);
        if (SceneManager.FindFirst<T>() is { } found) return RegisterModule(found);
        var scene = SceneManager.ActiveScene;
        var holder = scene.RootObjects.FirstOrDefault(r => r.Name == ModulesObjectName) ?? scene.CreateObject(ModulesObjectName);
        return RegisterModule((T)(object)holder.AddComponent(typeof(T)));
    }

    public static T? GetModule<T>() where T : class, IModule => Modules.TryGetValue(typeof(T), out var module) ? (T)module : null;

    public static void UnregisterModule<T>() where T : class, IModule
    {
        if (!Modules.TryGetValue(typeof(T), out var module)) return;
        module.Dispose();
        Modules.Remove(typeof(T));
    }

    public static void UnregisterAllModules()
    {
        foreach (var type in Modules.Keys.Reverse().ToList())
            if (Modules.TryGetValue(type, out var module)) module.Dispose();
        Modules.Clear();
    }

    public static void OnFinishLoading()
    {
        foreach (var module in Modules.Values.ToList()) module.OnGameInitialized();
    }
}
