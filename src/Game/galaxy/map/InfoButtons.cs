using Drom.UI.Missions;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Info;

/// <summary>
/// A step-by-step help overlay: one page at a time over a dimmed backdrop, NEXT walks the pages and the last one (or
/// CLOSE) hides it. It stands in for the fleet screen's help overlay until that exists.
/// </summary>
public class HelpOverlay : Behaviour
{
    public List<SceneObject> Pages { get; set; } = new();

    public Button? NextButton { get; set; }

    public Button? CloseButton { get; set; }

    public int CurrentPage { get; private set; } = -1;

    public bool IsShown => CurrentPage >= 0;

    protected override void OnCreate()
    {
        NextButton?.OnClick.AddListener(Next);
        CloseButton?.OnClick.AddListener(() => Hide());
    }

    public Task Show()
    {
        Owner.SetActive(true);
        ShowPage(0);
        return Task.CompletedTask;
    }

    public void Next()
    {
        if (CurrentPage + 1 < Pages.Count) ShowPage(CurrentPage + 1);
        else Hide();
    }

    public Task Hide()
    {
        CurrentPage = -1;
        Owner.SetActive(false);
        return Task.CompletedTask;
    }

    private void ShowPage(int index)
    {
        CurrentPage = index;
        for (var i = 0; i < Pages.Count; i++) Pages[i].SetActive(i == index);
    }
}

/// <summary>The mission screen's help button; leaving the screen hides the help.</summary>
public class MissionListDisplayInfoButton : ButtonBehaviour
{
    private MainMenuScreen? _screen;

    public MissionListDisplay? MissionListDisplay { get; set; }

    public HelpOverlay? InfoOverlay { get; set; }

    protected override void OnStart()
    {
        base.OnStart();
        _screen = MissionListDisplay?.Owner.GetComponentInParent<MainMenuScreen>(true);
        if (_screen is not null) _screen.OnClosed += HideOverlay;
    }

    private void HideOverlay() => InfoOverlay?.Hide().Forget();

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
    public HelpOverlay? InfoOverlay { get; set; }

    public override void OnClick() => InfoOverlay?.Show().Forget();
}
