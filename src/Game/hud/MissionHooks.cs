namespace Drom.UI.HUD;

// Where the overlay meets the level controller; bound to it once it is in the scene.
internal static class MissionHooks
{
    public static bool IsLevelReady => true;

    public static void SubscribeMissionOver(Action handler) { }

    public static void UnsubscribeMissionOver(Action handler) { }

    public static void AbortMission() { }
}
