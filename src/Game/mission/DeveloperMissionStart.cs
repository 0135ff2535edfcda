/*
 * Turns the developer options into a started mission. TryStart passes the mission text and seed to
 * Create, which builds the view model, and then hands the result to the missions manager. A
 * mission text takes precedence over a seed. IsValid checks a text on its own and is not called on
 * the way to a start.
 */
using Drom.Config;
using Drom.Debugging;
using Drom.Galaxy;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>The developer flags' missions: started after start-up in place of the menu, never entered in the offer.</summary>
public static class DeveloperMissionStart
{
    /// <summary>
    /// Keep in step with the switch in Create: a kind added here alone passes IsValid, yet Create
    /// returns null for it.
    /// </summary>
    public static readonly string[] Kinds = ["boss1", "boss2", "boss3", "background", "waves", "crowd"];

    /// <summary>Whether the text names a developer mission ("kind" or "kind:BACKGROUND_ID").</summary>
    public static bool IsValid(string choice)
    {
        var kind = choice.Split(':', 2)[0];
        // "boss1" and "boss1:X" pass, while "boss1:" fails on its empty background. The id itself
        // is not looked up.
        return Array.IndexOf(Kinds, kind) >= 0 && !(choice.Contains(':') && choice.Split(':', 2)[1].Length == 0);
    }

    /// <summary>Builds and starts the mission the flags ask for; false when they ask for none.</summary>
    public static bool TryStart()
    {
        var missions = MissionsManager.Instance;
        if (missions is null || (DeveloperOptions.Mission is null && DeveloperOptions.MissionSeed is null)) return false;
        var mission = Create(missions, DeveloperOptions.Mission, DeveloperOptions.MissionSeed);
        if (mission is null) return false;
        Log.Info("Developer mission: " + (DeveloperOptions.Mission ?? "seed " + DeveloperOptions.MissionSeed));
        missions.StartMission(mission, null, true);
        return true;
    }

    public static MissionViewModel? Create(MissionsManager missions, string? choice, int? seed)
    {
        if (choice is not null)
        {
            var parts = choice.Split(':', 2);
            var background = parts.Length > 1 ? parts[1] : null;
            return parts[0] switch
            {
                "boss1" => missions.CreateBoss1Mission(background),
                "boss2" => missions.CreateBoss2Mission(background),
                "boss3" => missions.CreateBoss3Mission(background),
                "background" => missions.CreateTestBackgroundMission(background),
                "waves" => missions.CreateTestWavesMission(background),
                "crowd" => missions.CreateTestCrowdMission(background),
                _ => null,
            };
        }
        // The seed path needs loaded configuration; without it no mission is built and TryStart
        // returns false.
        if (seed is not { } s || ConfigManager.Instance?.ConfigData is not { } config) return null;
        var planet = missions.GalaxyViewModel?.CurrentPlanet;
        var mission = MissionViewModel.Create(new MissionSaveData(MissionType.HUNT, MissionDifficulty.MEDIUM, MissionLength.MEDIUM, s), config, planet);
        // Solved here, before the mission is handed to the caller to start.
        mission.SolveGameplayData();
        return mission;
    }
}
