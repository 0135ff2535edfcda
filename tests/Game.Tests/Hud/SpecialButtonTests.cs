/*
 * Tests the HUD button that fires a ship's special module, using a real ActionModule in a headless
 * scene. The constructor builds one unbound button; a test then makes a module with Module, binds
 * it through Initialize and calls OnStageStart before it expects clicks or keys to work. Frames
 * stand for time, so the frame counts are chosen around the module's half-second duration. xUnit
 * creates a new instance for each test case, so host, scene and button are not carried over.
 */
using Drom;
using Drom.Config;
using Drom.UI.HUD;
using Drom.Weapons;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Hud;

public sealed class SpecialButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Scene _scene = null!;
    private ActionModuleButton _button = null!;

    public SpecialButtonTests()
    {
        try
        {
            _host.LoadScene("Buttons", s =>
            {
                _scene = s;
                var column = new UiNode(UiNode.ScreenCanvas(s, "Hud").Object);
                _button = HudBuilder.SpecialButtonForTests(column, 0);
            });
            _host.RunFrames(1);
        }
        catch
        {
            // xUnit does not call Dispose when a constructor throws, so the host is released here
            // before the exception goes on.
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    private ActionModule Module(int uses, float duration = 0.5f)
    {
        var health = _scene.CreateObject("Ship").Add<HealthHandler>();
        var module = health.Owner.Add<ActionModule>();
        module.Initialize(new SpecialParameters(ActionModuleType.Bomb, uses, 10f, duration, string.Empty, 0f, 1), health, uses);
        return module;
    }

    [Fact]
    public void An_empty_slot_stays_idle_and_does_nothing()
    {
        Assert.Equal(ActionModuleButton.IdleAlpha, _button.ButtonImage!.Alpha, 3);
        Assert.False(_button.IconImage!.Owner.ActiveSelf);
        Assert.False(_button.NumberFrame!.ActiveSelf);
        Assert.False(_button.KeyboardFrame!.ActiveSelf);
        _button.OnStageStart();
        _button.ActivateModule();
        Assert.False(_button.IsActive);
    }

    [Fact]
    public void A_bound_button_fires_only_after_the_first_stage_start_and_once_per_duration()
    {
        var module = Module(3);
        _button.Initialize(module, null);
        Assert.Equal(1f, _button.ButtonImage!.Alpha);
        Assert.Equal(("3", Color.White), (_button.RemainingUsesText!.Text, _button.RemainingUsesText.Color));

        _button.Button!.OnClick.Invoke();
        Assert.Equal(3, module.Uses.CurrentValue);

        _button.OnStageStart();
        _button.Button.OnClick.Invoke();
        _host.RunFrames(6);
        // At sixty frames a second this is only 0.1 s after the shot, inside the 0.5 s duration,
        // so the click must not take a second use.
        _button.Button.OnClick.Invoke();
        Assert.Equal(2, module.Uses.CurrentValue);
        Assert.Equal("2", _button.RemainingUsesText.Text);

        // The lock runs on game time.
        GameTime.TimeScale = 0f;
        _host.RunFrames(60);
        Assert.True(_button.IsActive);
        GameTime.TimeScale = 1f;
        // Six frames ran before the freeze, so these thirty bring game time to 0.6 s, past the 0.5
        // s lock.
        _host.RunFrames(30);
        Assert.False(_button.IsActive);
    }

    [Fact]
    public void Holding_the_key_a_little_longer_than_one_duration_fires_twice_and_the_last_use_turns_the_count_red()
    {
        var module = Module(2);
        _button.Initialize(module, null);
        _button.OnStageStart();
        Input.State.QueueKeyDown(Key.D1);
        // Thirty-six frames are 0.6 s: the press spends one use, the lock ends at 0.5 s and the
        // still-held key spends the other.
        _host.RunFrames(36);
        Input.State.QueueKeyUp(Key.D1);
        _host.RunFrames(60);
        Assert.Equal(0, module.Uses.CurrentValue);
        Assert.Equal(("0", new Color(1f, 0f, 0f, 1f)), (_button.RemainingUsesText!.Text, _button.RemainingUsesText.Color));
        Assert.False(_button.Button!.Interactable);
    }
}
