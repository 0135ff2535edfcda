using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.UI;

namespace Drom.Main;

/// <summary>Plays a sound on every click of the button beside it.</summary>
public sealed class ButtonAudio : Behaviour
{
    public string AudioOnClick { get; set; } = "MENU_ONCLICK";

    protected override void OnStart()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Error("[ButtonAudio]: Unable to find button. Attached to <" + Owner.Name + ">", this);
            return;
        }
        button.OnClick.AddListener(() => AudioEventPlayer.Current.Play(AudioOnClick, Owner, 99, alwaysPlay: true));
    }
}

/// <summary>Plays a sound when the toggle beside it changes (or only when it turns on).</summary>
public sealed class ToggleAudio : Behaviour
{
    public string AudioOnClick { get; set; } = "MENU_ONCLICK";

    public bool PlayOnlyOnToggle { get; set; }

    protected override void OnStart()
    {
        var toggle = GetComponent<Toggle>();
        if (toggle is null)
        {
            Log.Error("[ToggleAudio]: Unable to find toggle. Attached to <" + Owner.Name + ">", this);
            return;
        }
        toggle.OnValueChanged.AddListener(on =>
        {
            if (PlayOnlyOnToggle && !on) return;
            AudioEventPlayer.Current.Play(AudioOnClick, Owner, 99, alwaysPlay: true);
        });
    }
}

/// <summary>Plays a sound each time the component is enabled.</summary>
public sealed class OnEnableAudio : Behaviour
{
    public string SoundId { get; set; } = "";

    protected override void OnEnable()
    {
        if (SoundId.Length > 0) AudioEventPlayer.Current.Play(SoundId, Owner, 99, alwaysPlay: true);
    }
}
