namespace Drom.Mission;

// Where the backgrounds meet the play areas and the stage transition of the mission run.
internal static class MissionBounds
{
    public static float PlayfieldBottom => -5f;

    public static float OutfieldBottom => -6f;
}

internal static class MissionTransitions
{
    public static bool SubscribeOpaque(Func<object?, EventArgs, Task> handler) => false;

    public static void UnsubscribeOpaque(Func<object?, EventArgs, Task> handler) { }
}
