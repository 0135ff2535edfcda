using Drom.Config;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>One planet of the galaxy: colour, visited flag (written through to its save entry) and visit rules.</summary>
public sealed class PlanetViewModel : IDisposable
{
    public const float FogStartDefault = 8.5f;
    public const float FogEndDefault = 20.0f;
    public const float FogStartMin = 12.0f;
    public const float FogStartMax = 15.0f;
    public const float FogEndMin = 18.0f;
    public const float FogEndMax = 20.0f;

    public static readonly FloatRange FogStartRange = new(FogStartMin, FogStartMax);
    public static readonly FloatRange FogEndRange = new(FogEndMin, FogEndMax);

    private readonly Func<IFactionLevels?> _factions;
    private readonly CompositeDisposable _disposables = new();

    private PlanetViewModel(PlanetSaveData saveData, PlanetConfigData configData, Func<IFactionLevels?> factions)
    {
        PlanetSaveData = saveData;
        PlanetConfigData = configData;
        _factions = factions;
        WasVisitedReactive = new ReactiveProperty<bool>(saveData.IsVisited);
        // The first subscriber: every value the flag takes reaches the save entry before anyone else hears of it.
        WasVisitedReactive.Subscribe(v => PlanetSaveData.IsVisited = v).AddTo(_disposables);
        _disposables.Add(WasVisitedReactive);
    }

    /// <summary>The planet's colour; the scripted first mission recolours the first planet.</summary>
    public Color PlanetColor { get; set; }

    public PlanetSaveData PlanetSaveData { get; }

    public PlanetConfigData PlanetConfigData { get; }

    /// <summary>The links that touch this planet, in the galaxy's link order.</summary>
    public List<PlanetConnectionViewModel> MyPlanetConnections { get; } = new();

    public event Action? OnWasVisitedChanged;

    public ReactiveProperty<bool> WasVisitedReactive { get; }

    public string Identifier => PlanetConfigData.ID;

    public List<FactionLevelsData> VisitationRequirements => PlanetConfigData.RequiredLevels;

    public bool WasVisited
    {
        get => WasVisitedReactive.Value;
        set
        {
            if (WasVisitedReactive.Value == value) return;
            WasVisitedReactive.Value = value;
            OnWasVisitedChanged?.Invoke();
        }
    }

    /// <summary>Every requirement met by the player's current faction levels; an empty list is met.</summary>
    public bool VisitationRequirementsFullfilled
    {
        get
        {
            var requirements = VisitationRequirements;
            if (requirements is null || requirements.Count == 0) return true;
            var factions = _factions();
            foreach (var requirement in requirements)
            {
                var level = factions?.CurrentLevel(requirement.Type) ?? 0;
                if (level < requirement.Level) return false;
            }
            return true;
        }
    }

    // Loops instead of queries: the map reads these for every planet on every frame.
    public bool CanBeVisited => WasVisited || (AnyNeighbour(static p => p.WasVisited) && VisitationRequirementsFullfilled);

    /// <summary>Visitable, or one link away from a visitable planet.</summary>
    public bool CanView => CanBeVisited || AnyNeighbour(static p => p.CanBeVisited);

    private bool AnyNeighbour(Func<PlanetViewModel, bool> test)
    {
        var links = MyPlanetConnections;
        for (var i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (test(ReferenceEquals(link.Planet1, this) ? link.Planet2 : link.Planet1)) return true;
        }
        return false;
    }

    public IEnumerable<PlanetViewModel> AllConnectedPlanets =>
        MyPlanetConnections.Select(c => ReferenceEquals(c.Planet1, this) ? c.Planet2 : c.Planet1);

    public static PlanetViewModel Create(PlanetSaveData saveData, PlanetConfigData configData) => Create(saveData, configData, static () => null);

    public static PlanetViewModel Create(PlanetSaveData saveData, PlanetConfigData configData, Func<IFactionLevels?> factions)
    {
        var planet = new PlanetViewModel(saveData, configData, factions);
        if (configData.IsStartingPlanet) planet.WasVisited = true;
        planet.PlanetColor = configData.GetColor();
        return planet;
    }

    /// <summary>
    /// The faction whose look the planet takes: the only one required, else the one with the fewest
    /// requirements (the latest first entry on a tie), none when all are required equally often.
    /// </summary>
    public FactionType GetFactionType()
    {
        var requirements = VisitationRequirements;
        if (requirements is null || requirements.Count == 0) return FactionType.None;
        if (requirements.Count == 1) return requirements[0].Type;

        var counts = new OrderedDictionary<FactionType, int>();
        foreach (var requirement in requirements) counts[requirement.Type] = counts.GetValueOrDefault(requirement.Type) + 1;
        if (counts.Count == 1) return counts.GetAt(0).Key;

        var fewest = counts.Values.Min();
        if (counts.Values.All(c => c == fewest)) return FactionType.None;
        var result = FactionType.None;
        foreach (var (faction, count) in counts)
            if (count == fewest) result = faction;
        return result;
    }

    public void Dispose() => _disposables.Dispose();
}

/// <summary>An undirected link between two planets; raises <see cref="OnAvailabiltyChanged"/> when either end is visited.</summary>
public sealed class PlanetConnectionViewModel : IDisposable
{
    private PlanetConnectionViewModel(PlanetViewModel planet1, PlanetViewModel planet2)
    {
        Planet1 = planet1;
        Planet2 = planet2;
        planet1.OnWasVisitedChanged += RaiseAvailabilityChanged;
        planet2.OnWasVisitedChanged += RaiseAvailabilityChanged;
    }

    public PlanetViewModel Planet1 { get; }

    public PlanetViewModel Planet2 { get; }

    public event Action? OnAvailabiltyChanged;

    public bool CanTravel => Planet1.CanBeVisited && Planet2.CanBeVisited;

    public bool IsVisible => Planet1.CanView || Planet2.CanView;

    public static PlanetConnectionViewModel Create(PlanetViewModel planet1, PlanetViewModel planet2) => new(planet1, planet2);

    public void Dispose()
    {
        Planet1.OnWasVisitedChanged -= RaiseAvailabilityChanged;
        Planet2.OnWasVisitedChanged -= RaiseAvailabilityChanged;
    }

    private void RaiseAvailabilityChanged() => OnAvailabiltyChanged?.Invoke();
}
