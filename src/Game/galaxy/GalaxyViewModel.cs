using Drom.Config;
using Drom.UI;
using R3;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The planet graph over the saved galaxy state: the planets (without those hidden on this platform), their
/// links, the current planet and the visited count. Every change is written straight into the save section.
/// </summary>
public sealed class GalaxyViewModel : ICurrentPlanetSource
{
    private readonly ReactiveProperty<int> _visitedPlanets = new(0);
    private readonly ReplaySubject<PlanetViewModel> _currentPlanetObservable = new(1);

    private GalaxyViewModel(GalaxySaveData saveData, GalaxyConfigData configData)
    {
        GalaxySaveData = saveData;
        GalaxyConfigData = configData;
    }

    public GalaxySaveData GalaxySaveData { get; }

    public GalaxyConfigData GalaxyConfigData { get; }

    public PlanetViewModel? CurrentPlanet { get; private set; }

    /// <summary>The number of visited planets, whenever it changes after creation.</summary>
    public event Action<int>? OnMaxSystemVisitedChanged;

    public event Action? OnCurrentPlanetChanged;

    /// <summary>Every planet made current; a new subscriber hears the latest at once.</summary>
    public Observable<PlanetViewModel> CurrentPlanetObservable => _currentPlanetObservable;

    public ReadOnlyReactiveProperty<int> VisitedPlanets => _visitedPlanets;

    public List<PlanetViewModel> Planets { get; } = new();

    public List<PlanetConnectionViewModel> PlanetConnections { get; } = new();

    public int CurrentPlanetIndex => CurrentPlanet is null ? -1 : Planets.IndexOf(CurrentPlanet);

    string? ICurrentPlanetSource.CurrentPlanetIdentifier => CurrentPlanet?.Identifier;

    /// <summary>Built over the loaded configuration's galaxy section.</summary>
    public static GalaxyViewModel Create(GalaxySaveData saveData) =>
        Create(saveData, ConfigManager.Instance!.ConfigData.GalaxyConfigData, static () => SaveViewModelManager.CurrentSaveViewModel?.FactionViewModel);

    public static GalaxyViewModel Create(GalaxySaveData saveData, GalaxyConfigData configData, Func<IFactionLevels?> factions)
    {
        var galaxy = new GalaxyViewModel(saveData, configData);
        var blacklist = configData.AndroidBlacklist ?? [];

        foreach (var planetConfig in configData.PlanetConfigDataList)
        {
            if (blacklist.Contains(planetConfig.ID)) continue;
            galaxy.Planets.Add(PlanetViewModel.Create(FindOrCreateSaveData(planetConfig, saveData), planetConfig, factions));
        }

        galaxy._visitedPlanets.Value = galaxy.CountVisited();
        foreach (var planet in galaxy.Planets)
            planet.WasVisitedReactive.Skip(1).Subscribe(_ => galaxy._visitedPlanets.Value = galaxy.CountVisited());

        foreach (var link in configData.PlanetConnectionConfigDataList)
        {
            if (blacklist.Contains(link.Planet1Id) || blacklist.Contains(link.Planet2Id)) continue;
            var first = galaxy.Planets.FirstOrDefault(p => p.Identifier == link.Planet1Id);
            var second = galaxy.Planets.FirstOrDefault(p => p.Identifier == link.Planet2Id);
            if (first is null || second is null)
            {
                Log.Error("Found inpropper connection with id. Either " + link.Planet1Id + " OR " + link.Planet2Id + " is not defined in config.");
                continue;
            }
            galaxy.PlanetConnections.Add(PlanetConnectionViewModel.Create(first, second));
        }

        foreach (var planet in galaxy.Planets)
            foreach (var link in galaxy.PlanetConnections)
                if (ReferenceEquals(link.Planet1, planet) || ReferenceEquals(link.Planet2, planet)) planet.MyPlanetConnections.Add(link);

        if (string.IsNullOrEmpty(saveData.CurrentPlanetId)) saveData.CurrentPlanetId = configData.DefaultPlanetId;

        var candidate = saveData.CurrentPlanetId;
        if (blacklist.Contains(candidate!))
        {
            var equivalent = configData.PlanetEquivalents?.FirstOrDefault(e => e.Planet1Id == candidate);
            if (equivalent is not null)
            {
                candidate = equivalent.Planet2Id;
            }
            else
            {
                Log.Error("No equivalent for planet with id " + candidate + ", please add one.");
                candidate = galaxy.Planets.FirstOrDefault()?.Identifier;
            }
        }

        var current = galaxy.Planets.FirstOrDefault(p => p.Identifier == candidate);
        if (current is null && galaxy.Planets.Count > 0)
        {
            // A configuration change can drop the saved planet: stand on the first one instead.
            Log.Error("Saved current planet " + candidate + " is not in the galaxy; using " + galaxy.Planets[0].Identifier + ".");
            current = galaxy.Planets[0];
        }
        if (current is not null)
        {
            current.WasVisited = true;
            galaxy.SetCurrentPlanet(current);
        }
        else
        {
            Log.Error("The galaxy has no planets.");
        }

        galaxy._visitedPlanets.Skip(1).Subscribe(count => galaxy.OnMaxSystemVisitedChanged?.Invoke(count));
        return galaxy;
    }

    /// <summary>The planet's save entry; a missing one is appended (visited when the planet is a starting planet).</summary>
    public static PlanetSaveData FindOrCreateSaveData(PlanetConfigData planet, GalaxySaveData saveData)
    {
        var entry = saveData.PlanetSaveDatas.FirstOrDefault(p => p.PlanetId == planet.ID);
        if (entry is not null) return entry;
        entry = new PlanetSaveData(planet.ID, planet.IsStartingPlanet);
        saveData.PlanetSaveDatas.Add(entry);
        return entry;
    }

    /// <summary>Makes a visitable planet current, marks it visited and stores its id; raises the change even when it already was current.</summary>
    public void SetCurrentPlanet(PlanetViewModel? planet)
    {
        if (planet is null)
        {
            Log.Info("Trying to set current planet to NULL");
            return;
        }
        if (!planet.CanBeVisited)
        {
            Log.Info("Trying to set current planet that cannot be visited " + planet.Identifier);
            return;
        }
        CurrentPlanet = planet;
        planet.WasVisited = true;
        GalaxySaveData.CurrentPlanetId = planet.Identifier;
        OnCurrentPlanetChanged?.Invoke();
        _currentPlanetObservable.OnNext(planet);
    }

    /// <summary>The largest configured index among visited planets, 0 when none is visited.</summary>
    public int GetMaxPlanetIndex()
    {
        var max = 0;
        foreach (var planet in Planets)
            if (planet.WasVisited && planet.PlanetConfigData.Index > max) max = planet.PlanetConfigData.Index;
        return max;
    }

    private int CountVisited()
    {
        var count = 0;
        foreach (var planet in Planets)
            if (planet.WasVisited) count++;
        return count;
    }
}
