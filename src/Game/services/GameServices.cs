using Drom.Backend;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Timing;
using Tarvex.Backend;
using Zephrane.Engine;

namespace Drom.Services;

/// <summary>
/// The persistent object holding the server clients and the clock. Until the start-up scene builds it and its
/// loader runs the steps, the app installs it here and runs the profile and clock steps itself.
/// </summary>
public static class GameServices
{
    public const string ObjectName = "Services";

    /// <summary>Creates the services object in the keep scene: profile holder, backend clients and clock.</summary>
    public static SceneObject CreatePersistentServices()
    {
        var services = SceneManager.KeepScene.CreateObject(ObjectName);
        services.AddComponent<SaveLoadManager>();
        services.AddComponent<DromBackend>();
        services.AddComponent<TarvexBackend>();
        services.AddComponent<TarvexBackendAsync>();
        services.AddComponent<TimeManager>();
        return services;
    }

    /// <summary>Creates the services and runs the profile and clock steps in order on the frame loop, logging the outcome.</summary>
    public static void Install()
    {
        CreatePersistentServices();
        RunStepsAsync(SaveLoadManager.Instance!, TimeManager.Instance!).Forget();
    }

    private static async Task RunStepsAsync(params IGameLoadHandler[] steps)
    {
        foreach (var step in steps)
        {
            try
            {
                await step.InitializeAsync();
            }
            catch (GameLoadException e)
            {
                Log.Error(step.Message + ": " + e.Message);
                return;
            }
        }
        Log.Info("Clock synchronised with the game backend: " + TimeManager.Instance!.Now.ToString("u", System.Globalization.CultureInfo.InvariantCulture));
    }
}
