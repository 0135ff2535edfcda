using Drom.Config;
using Drom.Galaxy;
using Zephrane.Engine;

namespace Drom.SaveLoad
{
    /// <summary>
    /// The saved mission lists per planet and one <see cref="MissionViewModel"/> per saved record, kept in step:
    /// records and their models are added and deleted together.
    /// </summary>
    public sealed class MissionsViewModel
    {
        private readonly Func<ConfigData> _config;

        private MissionsViewModel(MissionsSaveData saveData, GalaxyViewModel galaxy, Func<ConfigData> config)
        {
            MissionsSaveData = saveData;
            GalaxyViewModel = galaxy;
            _config = config;
        }

        public MissionsSaveData MissionsSaveData { get; }

        /// <summary>At load in the saved map's key order and, per planet, list order; additions are appended.</summary>
        public List<MissionViewModel> Missions { get; } = new();

        public GalaxyViewModel GalaxyViewModel { get; }

        /// <summary>Builds every saved mission (its preview is generated here) against the loaded configuration.</summary>
        public static MissionsViewModel Create(SaveData saveData, GalaxyViewModel galaxy) =>
            Create(saveData.MissionsSaveData, galaxy, static () => ConfigManager.Instance!.ConfigData);

        public static MissionsViewModel Create(MissionsSaveData saveData, GalaxyViewModel galaxy, Func<ConfigData> config)
        {
            var missions = new MissionsViewModel(saveData, galaxy, config);
            var configData = config();
            foreach (var (planetId, records) in saveData.PlanetMissions)
            {
                var planet = missions.FindPlanet(planetId);
                foreach (var record in records) missions.Missions.Add(MissionViewModel.Create(record, configData, planet));
            }
            return missions;
        }

        public MissionViewModel AddNewMission(string planetId, MissionType type, MissionDifficulty difficulty, MissionLength length, int seed)
        {
            var record = new MissionSaveData(type, difficulty, length, seed);
            if (!MissionsSaveData.PlanetMissions.TryGetValue(planetId, out var list))
            {
                list = new List<MissionSaveData>();
                MissionsSaveData.PlanetMissions.Add(planetId, list);
            }
            list.Add(record);
            var mission = MissionViewModel.Create(record, _config(), FindPlanet(planetId));
            Missions.Add(mission);
            return mission;
        }

        /// <summary>Empties the planet's saved list (the key stays) and drops its missions; a planet without a list has none.</summary>
        public void DeleteMissionsForPlanet(PlanetViewModel planet)
        {
            if (MissionsSaveData.PlanetMissions.TryGetValue(planet.Identifier, out var list)) list.Clear();
            Missions.RemoveAll(m => ReferenceEquals(m.Planet, planet));
        }

        /// <summary>Removes the mission's own record (not an equal one) and its model.</summary>
        public void DeleteMission(MissionViewModel mission)
        {
            if (mission.Planet is not null)
            {
                if (MissionsSaveData.PlanetMissions.TryGetValue(mission.Planet.Identifier, out var list)) RemoveRecord(list, mission.SaveData);
            }
            else
            {
                // Its planet left the galaxy: the record is still under some key.
                foreach (var records in MissionsSaveData.PlanetMissions.Values)
                    if (RemoveRecord(records, mission.SaveData)) break;
            }
            Missions.Remove(mission);
        }

        private static bool RemoveRecord(List<MissionSaveData> records, MissionSaveData record)
        {
            var index = records.FindIndex(r => ReferenceEquals(r, record));
            if (index < 0) return false;
            records.RemoveAt(index);
            return true;
        }

        private PlanetViewModel? FindPlanet(string planetId) => GalaxyViewModel.Planets.FirstOrDefault(p => p.Identifier == planetId);
    }
}

namespace Drom.Main
{
    /// <summary>Tops up the current planet's mission offer when its scene starts.</summary>
    public sealed class RefreshMissionsOnStart : Behaviour
    {
        protected override void OnStart()
        {
            Log.Info("Updating current missions [Scene Loaded]");
            MissionsManager.Instance?.UpdateCurrentMissions();
        }
    }
}
