using System.Globalization;
using System.Reflection;
using Drom.Tutorial;
using Newtonsoft.Json;
using Vellmar.Serialization;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// Checks that a profile read from outside (an imported save) is whole before it is armed: no list entry or
/// dictionary value is null, and no stored record member is null where a new record has a value. The file's
/// own reader fills missing members with their constructed defaults, so such a null can only come from a text
/// that names one on purpose, and the view models would fail on it far from the import.
/// </summary>
public static class SaveDataValidator
{
    private static readonly Dictionary<Type, HashSet<FieldInfo>> Required = new();

    /// <exception cref="InvalidDataException">The profile has a null where a record or list belongs.</exception>
    public static void Validate(SaveData profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        StoredTree.Walk(profile, "save", AddMembers, (path, _) => new InvalidDataException("The profile is incomplete: " + path + " is missing."));
    }

    /// <summary>The latest moment a date can name, in unix seconds (the last second of the year 9999).</summary>
    public const double LatestTimestamp = 253402300799d;

    /// <summary>
    /// Mends, in memory, values a profile cannot hold and be played: negative credits or crystals load as 0; a tutorial
    /// step that is no step loads as complete; an item or ship stored twice is kept once, and an item fitted to two
    /// ships stays only with the first; a repair ending after any real date ends now. Each mend logs one warning naming
    /// the field, unless <paramref name="quiet"/> (a second copy of a profile already checked). The file keeps what it
    /// holds until the next save writes the profile.
    /// </summary>
    public static void Correct(SaveData profile, bool quiet = false)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var warn = quiet ? static (_, _, _) => { } : (Action<string, string, string>)Warn;
        var currency = profile.CurrencySaveData;
        if (currency.Credits < 0)
        {
            warn("currency.credits", currency.Credits.ToString(CultureInfo.InvariantCulture), "0");
            currency.Credits = 0;
        }
        if (currency.Crystals < 0)
        {
            warn("currency.crystals", currency.Crystals.ToString(CultureInfo.InvariantCulture), "0");
            currency.Crystals = 0;
        }

        // A step that is none would restart the tutorial, and with it block every automatic save, on a profile that
        // may be long past it; an unknown number can only come from a damaged or foreign file.
        var tutorial = profile.TutorialSaveData;
        if (!Enum.IsDefined((TutorialStep)tutorial.ActiveTutorialStep))
        {
            warn("tutorial.activeTutorialStep", tutorial.ActiveTutorialStep.ToString(CultureInfo.InvariantCulture), nameof(TutorialStep.Completed));
            tutorial.ActiveTutorialStep = (int)TutorialStep.Completed;
        }

        var items = profile.PlayerInventory;
        var itemGuids = new HashSet<string>(StringComparer.Ordinal);
        var droppedItems = items.RemoveAll(item => item is not null && !itemGuids.Add(item.Guid));
        if (droppedItems > 0) warn("inventory.items", droppedItems + " repeated guids", "each item once");

        var fleet = profile.FleetSaveData.CurrentFleet;
        var shipIds = new HashSet<string>(StringComparer.Ordinal);
        var droppedShips = fleet.RemoveAll(ship => ship is not null && !shipIds.Add(ship.Id));
        if (droppedShips > 0) warn("fleet.currFleet", droppedShips + " repeated ship ids", "each ship once");

        var fitted = new HashSet<string>(StringComparer.Ordinal);
        var unfitted = 0;
        foreach (var ship in fleet)
        {
            if (ship is null) continue;
            foreach (var (slot, guid) in ship.SlotAssignments.ToList())
            {
                if (guid == ShipSaveData.EmptySlot || fitted.Add(guid)) continue;
                ship.SlotAssignments.Remove(slot);
                unfitted++;
            }
        }
        if (unfitted > 0) warn("fleet.currFleet.slots", unfitted + " items fitted to a second ship", "fitted to the first ship only");

        foreach (var ship in fleet)
        {
            if (ship is null) continue;
            var end = ship.RepairFinishTimestamp;
            if (double.IsFinite(end) && end <= LatestTimestamp) continue;
            var start = ship.RepairStartedTimestamp;
            var now = double.IsFinite(start) && start >= 0 && start <= LatestTimestamp ? start : 0;
            warn("fleet.currFleet.repairTime", end.ToString("R", CultureInfo.InvariantCulture) + " (ship " + ship.Id + ")", now.ToString("R", CultureInfo.InvariantCulture));
            ship.RepairFinishTimestamp = now;
        }
    }

    private static void Warn(string field, string found, string loaded) =>
        Log.Warning(SaveLoadManager.LogPrefix + "The profile's " + field + " holds " + found + "; it loads as " + loaded + ".");

    private static void AddMembers(object value, List<StoredTree.Member> members)
    {
        var type = value.GetType();
        if (!type.IsDefined(typeof(JsonObjectAttribute), inherit: true)) return;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var property = field.GetCustomAttribute<JsonPropertyAttribute>();
                if (property is null) continue;
                members.Add(new StoredTree.Member(property.PropertyName ?? field.Name, field.GetValue(value), RequiredFields(type).Contains(field)));
            }
        }
    }

    // The stored members a new record of the type holds a value in; a record that cannot be made new requires none.
    private static HashSet<FieldInfo> RequiredFields(Type type)
    {
        lock (Required)
        {
            if (Required.TryGetValue(type, out var known)) return known;
            var fields = new HashSet<FieldInfo>();
            object? fresh = null;
            try
            {
                if (!type.IsAbstract) fresh = Activator.CreateInstance(type, nonPublic: true);
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                fresh = null;
            }
            for (var t = type; fresh is not null && t is not null && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (field.IsDefined(typeof(JsonPropertyAttribute)) && field.GetValue(fresh) is not null)
                        fields.Add(field);
            Required[type] = fields;
            return fields;
        }
    }
}
