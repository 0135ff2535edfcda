using Drom.Galaxy;
using Drom.SaveLoad;

namespace Drom.UI.Screens;

/// <summary>The button beside a planet that starts a travel mission to it; shown only where the player may travel.</summary>
public class StartTravelMissionOnClick : PlanetMapButton
{
    protected override bool IsShown(PlanetViewModel planet, bool isCurrent) => !isCurrent && planet.CanBeVisited;

    public override void OnClick()
    {
        var planet = MyPlanetView?.PlanetViewModel;
        if (planet is not null) MissionsManager.Instance?.StartTravelMission(planet);
    }
}
