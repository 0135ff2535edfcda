using Drom.Main;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>Goes one step back; usable while the back stack holds entries.</summary>
public class BackMenuScreenOnClick : ButtonBehaviour
{
    private MainMenuScreenManager? _manager;

    public override bool IsInteractable
    {
        get => !(MainMenuScreenManager.Instance?.IsBackAvailable ?? true);
        set { }
    }

    protected override void OnStart()
    {
        base.OnStart();
        _manager = MainMenuScreenManager.Instance;
        if (_manager is not null) _manager.OnBackChanged += AdjustInteractable;
        AdjustInteractable();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_manager.IsAlive()) _manager!.OnBackChanged -= AdjustInteractable;
    }

    public override void OnClick() => MainMenuScreenManager.Instance?.Back().Forget();
}

/// <summary>Opens one menu screen.</summary>
public class OpenMainMenuScreenOnClick : ButtonBehaviour
{
    public string ScreenToOpen { get; set; } = ID.MenuScreen.Galaxy;

    public override void OnClick() => MainMenuScreenManager.Instance?.TransitionToScreen(ScreenToOpen);
}

/// <summary>A footer tab: opens its screen and shows "IsSelected" on the screens it stands for.</summary>
public class FooterButton : OpenMainMenuScreenOnClick
{
    private static readonly int IsSelectedHash = AnimatorParameter.Hash("IsSelected");
    private MainMenuScreenManager? _manager;

    public Animator? Animator { get; set; }

    public List<string> ActiveIds { get; set; } = new();

    protected override void OnStart()
    {
        base.OnStart();
        _manager = MainMenuScreenManager.Instance;
        if (_manager is null) return;
        Animator?.SetBool(IsSelectedHash, ActiveIds.Contains(_manager.CurrentScreenId));
        _manager.OnCurrentMenuChanged += CurrentMenuChanged;
    }

    private void CurrentMenuChanged(string? oldId, string newId) => Animator?.SetBool(IsSelectedHash, ActiveIds.Contains(newId));

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_manager.IsAlive()) _manager!.OnCurrentMenuChanged -= CurrentMenuChanged;
    }
}

/// <summary>Changes the scene through the scene transitions (ignored while a load is pending).</summary>
public class LoadSceneOnClick : ButtonBehaviour
{
    public string SceneName { get; set; } = "Menu";

    public override void OnClick() => SceneTransitionManager.Instance?.TransitionToScene(SceneName);
}

/// <summary>Opens the credits.</summary>
public class CreditsButton : ButtonBehaviour
{
    public ObjectTemplate? CreditsPopupTemplate { get; set; }

    public override void OnClick()
    {
        if (CreditsPopupTemplate is not null) MainMenuScreenManager.Instance?.CreatePopup<Popup>(CreditsPopupTemplate);
    }
}

/// <summary>A developer's check of the generic popup.</summary>
public class GenericPopupTestButton : ButtonBehaviour
{
    public override void OnClick() => MainMenuScreenManager.Instance?.CreatePopupGenericPopup(
        new GenericPopupData("Attention!", "This is a very generic message. It could hardly be any more generic. Please keep in mind the generic nature of this message.", true),
        [new GenericPopupButtonData("Yes", () => Log.Info("Pressed Yes!")), new GenericPopupButtonData("No", () => Log.Info("Pressed No!"))]);
}

/// <summary>Closes a menu popup through the back stack, so its own back entry runs (close, then destroy).</summary>
public class MainMenuPopupClose : Behaviour
{
    public Button? CloseButton { get; set; }

    protected override void OnStart() => CloseButton?.OnClick.AddListener(Back);

    private static void Back() => MainMenuScreenManager.Instance?.Back().Forget();

    protected override void OnDestroy() => CloseButton?.OnClick.RemoveAllListeners();
}

/// <summary>The wormhole: the way to move the profile to another device (the save export).</summary>
public class WormholePopup : Popup
{
    public Button? TravelButton { get; set; }

    public Button? CloseButton { get; set; }

    protected override void OnStart()
    {
        CloseButton?.OnClick.AddListener(() => MainMenuScreenManager.Instance?.Back().Forget());
        TravelButton?.OnClick.AddListener(Travel);
    }

    private static void Travel()
    {
        var manager = MainMenuScreenManager.Instance;
        if (manager is null) return;
        manager.Back().Forget();
        var template = AssetManager.Instance?.GetExportSavePopupTemplate();
        if (template is not null) manager.CreatePopup<Popup>(template);
    }
}
