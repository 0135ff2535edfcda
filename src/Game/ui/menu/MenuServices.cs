namespace Drom.UI;

/// <summary>Screen ids of the menu.</summary>
public static partial class ID
{
    public static class MenuScreen
    {
        public const string Galaxy = "MainScreen";
        public const string Mission = "MissionScreen";
        public const string Hangar = "FleetScreen";
        public const string Trader = "ShopScreen";
        public const string Profile = "ProfileScreen";
        public const string Settings = "SettingsScreen";
    }
}

// What the menu framework needs of the player-state and hangar subsystems; they implement these.

/// <summary>The rating rules over the profile's rating record.</summary>
public interface IRatingViewModel
{
    /// <summary>True once the show counter has reached the configured number of wins.</summary>
    bool CanShow { get; }

    void ResetShowCounter();

    /// <summary>Stores the rating and opens the store page (good rating) or the feedback page.</summary>
    void Rate(int rating);

    void SetNever();
}

/// <summary>The hangar's fleet display.</summary>
public interface IFleetDisplay
{
    bool IsActiveInHierarchy { get; }

    void ShowPrevShip();

    void ShowNextShip();

    /// <summary>Closes the loadout editor, saving its changes.</summary>
    void CloseEditShipDisplay();
}

/// <summary>The fleet's view model: which ship the hangar shows.</summary>
public interface IFleetViewModel
{
    void SetViewedShip(string shipId);
}

/// <summary>A notification badge beside a tab panel; it subscribes to the panel's show.</summary>
public interface INotificationViewedPanel
{
    void Initialize();
}
