/*
 * Clicking either help button shows its overlay without awaiting it, and the mission screen's
 * button also hides the overlay when the enclosing menu screen closes.
 */
using Drom.UI.Missions;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Info;

/// <summary>The mission screen's help button; leaving the screen hides the help.</summary>
public class MissionListDisplayInfoButton : ButtonBehaviour
{
    /// <summary>
    /// Kept so that OnDestroy detaches from the same screen OnStart attached to, without a second
    /// lookup through the list.
    /// </summary>
    private MainMenuScreen? _screen;

    public MissionListDisplay? MissionListDisplay { get; set; }

    public FleetDisplayInfoOverlay? InfoOverlay { get; set; }

    protected override void OnStart()
    {
        base.OnStart();
        // Looked up once, so MissionListDisplay must be set before start; otherwise no close
        // handler is attached.
        _screen = MissionListDisplay?.Owner.GetComponentInParent<MainMenuScreen>(true);
        if (_screen is not null) _screen.OnClosed += HideOverlay;
    }

    private void HideOverlay() => InfoOverlay?.Hide();

    public override void OnClick() => InfoOverlay?.Show().Forget();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_screen is not null) _screen.OnClosed -= HideOverlay;
    }
}

/// <summary>The details popup's help button.</summary>
public class MissionItemDetailsInfoButton : ButtonBehaviour
{
    public FleetDisplayInfoOverlay? InfoOverlay { get; set; }

    public override void OnClick() => InfoOverlay?.Show().Forget();
}
