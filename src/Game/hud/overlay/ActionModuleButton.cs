/*
 * Takes a special-weapon button through its states: idle until Initialize binds a module, then
 * waiting until the level raises OnStageStart, then usable. Clicks and the held key both end in
 * ActivateModule, which runs the module's command and sets a lock that OnUpdate releases once game
 * time reaches the stored end. The uses stream and the command's CanExecuteChanged event keep the
 * label and the interactable flag in step with the module. The pause button mirrors the pause
 * controller's state into its own interactable flag.
 */
using System.Globalization;
using Drom.Main;
using Drom.Weapons;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>
/// One special-weapon button of the overlay: icon and uses left, fired by a tap or by holding its key, then locked
/// for the special weapon's duration in game time. Buttons of empty slots stay idle.
/// </summary>
public sealed class ActionModuleButton : Behaviour
{
    public const float IdleAlpha = 0.3f;

    private readonly List<IDisposable> _subscriptions = new();
    private ActionModule? _actionModule;
    private bool _isSubscribed;
    private bool _isInitialized;
    private bool _isLevelInitialized;
    private bool _isActive;
    /// <summary>
    /// Game time at which the current lock ends; it has a meaning only while _isActive is true.
    /// </summary>
    private float _lockedUntil;

    public Button? Button { get; set; }

    public Label? RemainingUsesText { get; set; }

    public Label? KeyBoardText { get; set; }

    public Key ActionKey { get; set; } = Key.None;

    public Image? IconImage { get; set; }

    public Image? ButtonImage { get; set; }

    public SceneObject? NumberFrame { get; set; }

    public SceneObject? KeyboardFrame { get; set; }

    public int Slot { get; set; }

    public Color NumberUsesColor { get; set; } = Color.White;

    public ActionModule? ActionModule => _actionModule;

    public bool IsInitialized => _isInitialized;

    public bool IsLevelInitialized => _isLevelInitialized;

    public bool IsActive => _isActive;

    protected override void OnCreate()
    {
        NumberFrame?.SetActive(false);
        KeyboardFrame?.SetActive(false);
        IconImage?.Owner.SetActive(false);
        if (ButtonImage is not null) ButtonImage.Alpha = IdleAlpha;
    }

    protected override void OnStart() => WaitForLevelAsync(DestroyToken).Forget();

    private async Task WaitForLevelAsync(CancellationToken token)
    {
        // The level controller may not exist yet when the button starts, so subscribing waits for
        // it; destroying the button cancels the wait.
        await Frames.WaitUntil(() => LevelController.Instance is not null, token);
        LevelController.Instance!.OnStageStart += OnStageStart;
        _isSubscribed = true;
    }

    internal void OnStageStart() => _isLevelInitialized = true;

    public void Initialize(ActionModule actionModule, Sprite? icon)
    {
        _actionModule = actionModule;
        if (IconImage is not null)
        {
            IconImage.Sprite = icon;
            IconImage.Owner.SetActive(true);
        }
        NumberFrame?.SetActive(true);
        if (ButtonImage is not null) ButtonImage.Alpha = 1f;
        Button?.OnClick.AddListener(ActivateModule);
        _subscriptions.Add(actionModule.Uses.Subscribe(SetRemainingUses));
        actionModule.UseModule.CanExecuteChanged += OnCanExecuteChanged;
        // CanExecuteChanged reports later changes only, so the present state is read once here.
        SyncInteractable();
        _isInitialized = true;
    }

    private void OnCanExecuteChanged(object? sender, EventArgs e) => SyncInteractable();

    private void SyncInteractable()
    {
        if (Button is not null && _actionModule is not null) Button.Interactable = _actionModule.UseModule.CanExecute();
    }

    public void SetRemainingUses(int value)
    {
        if (RemainingUsesText is null) return;
        RemainingUsesText.Text = value.ToString(CultureInfo.InvariantCulture);
        RemainingUsesText.Color = value != 0 ? NumberUsesColor : new Color(1f, 0f, 0f, 1f);
    }

    public void ActivateModule()
    {
        // A held key calls this on every frame, so _isActive is what limits it to one use per
        // lock. Binding and stage start may come in either order; both are needed.
        if (!_isInitialized || !_isLevelInitialized || _isActive || _actionModule is null) return;
        // Set before Execute, so a nested call made while the command runs stops at the guard
        // above.
        _isActive = true;
        _actionModule.UseModule.Execute(Unit.Default);
        // A duration of 5 at game time 12 locks until 17. Without special parameters the duration
        // is 0 and the next OnUpdate releases the lock.
        _lockedUntil = GameTime.Time + (_actionModule.SpecialParameters?.Duration ?? 0f);
    }

    protected override void OnUpdate()
    {
        // Releasing before the key check lets a held key fire again in the very frame the lock
        // ends.
        if (_isActive && GameTime.Time >= _lockedUntil) _isActive = false;
        if (ActionKey != Key.None && Input.GetKey(ActionKey)) ActivateModule();
    }

    protected override void OnDestroy()
    {
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
        if (_actionModule is not null) _actionModule.UseModule.CanExecuteChanged -= OnCanExecuteChanged;
        // Unsubscribes only if WaitForLevelAsync got as far as subscribing.
        if (_isSubscribed && LevelController.IsAccessible && LevelController.Instance is { } level) level.OnStageStart -= OnStageStart;
        _isSubscribed = false;
    }
}

/// <summary>The overlay's pause button: opens the pause screen, interactable only while nothing pauses the game.</summary>
public sealed class PauseButton : ButtonBehaviour
{
    private IDisposable? _subscription;

    public PauseMenu? PauseMenu { get; set; }

    protected override void OnCreate()
    {
        // A menu assigned beforehand wins over the scene search.
        if (PauseMenu is null) PauseMenu = SceneManager.FindFirst<PauseMenu>();
    }

    protected override void OnStart()
    {
        base.OnStart();
        var controller = PauseController.Instance;
        if (controller is null) return;
        _subscription = controller.IsPaused.Subscribe(paused =>
        {
            IsInteractable = !paused;
            AdjustInteractable();
        });
    }

    public override void OnClick() => PauseMenu?.OpenPause();

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        base.OnDestroy();
    }
}
