using Drom.Main;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI;

public readonly record struct GenericPopupData(string Title, string Message, bool ShowCloseButton);

public readonly record struct GenericPopupButtonData(string Text, Action? Action = null);

/// <summary>The popup built from data: a title, a message, an optional close button and a row of buttons.</summary>
public class GenericPopup : DependendBehaviour<Popup>
{
    private List<GenericPopupButton>? _buttons;

    public Label? HeadlineText { get; set; }

    public Label? MessageText { get; set; }

    public Button? CloseButton { get; set; }

    /// <summary>The horizontal layout that parents the buttons.</summary>
    public SceneObject? ButtonArea { get; set; }

    public ObjectTemplate? ButtonTemplate { get; set; }

    /// <summary>Only its length counts: how many buttons the layout is made for.</summary>
    public float[] ButtonAreaSpacing { get; set; } = [];

    public bool IsInitialized { get; private set; }

    public Popup? Popup => Dependency;

    public IReadOnlyList<GenericPopupButton> Buttons => (IReadOnlyList<GenericPopupButton>?)_buttons ?? [];

    public GenericPopup Initialize(GenericPopupData data, GenericPopupButtonData[]? buttons)
    {
        if (HeadlineText is not null) HeadlineText.Text = data.Title;
        if (MessageText is not null) MessageText.Text = data.Message;
        if (CloseButton is not null)
        {
            CloseButton.Owner.SetActive(data.ShowCloseButton);
            CloseButton.OnClick.AddListener(Close);
        }
        CreateButtons(buttons);
        IsInitialized = true;
        return this;
    }

    private void CreateButtons(GenericPopupButtonData[]? buttons)
    {
        if (buttons is null || buttons.Length == 0) return;
        if (buttons.Length > ButtonAreaSpacing.Length)
        {
            Log.Error(string.Format("Displaying more buttons than generic popup is able to safely handle: {0}", buttons.Length), this);
        }
        _buttons ??= new List<GenericPopupButton>();
        if (ButtonTemplate is null || ButtonArea is null) return;
        foreach (var data in buttons)
        {
            var button = ButtonTemplate.Instantiate(ButtonArea).GetComponent<GenericPopupButton>();
            if (button is null) continue;
            _buttons.Add(button.Initialize(data, Close));
        }
    }

    /// <summary>Hides without destroying and without the back stack.</summary>
    public void Close() => Popup?.Close(false).Forget();

    /// <summary>Quits the application.</summary>
    public static void CloseApplication() => AppInfo.Quit();

    /// <summary>
    /// The quit confirmation: Yes or the back key quits, No closes it and completes. No back entry is added.
    /// </summary>
    public static async Task CreateCloseApplicationPopup(SceneObject? parent)
    {
        var answer = 0; // 0 unset, 1 yes, 2 no
        var waitEnded = false;
        var template = AssetManager.Instance?.GetGenericPopupTemplate() ?? PopupTemplates.GenericPopup;
        var popup = template.Instantiate(parent).GetComponent<GenericPopup>()!;
        popup.Initialize(
            new GenericPopupData(UiText.Translate("popup_closegame_title"), UiText.Translate("popup_closegame_message"), false),
            [
                // A Yes after an early No still quits: the popup may still be on screen then.
                new GenericPopupButtonData(UiText.Translate("ingame_pause_abort_yes_name"), () =>
                {
                    answer = 1;
                    if (waitEnded) CloseApplication();
                }),
                new GenericPopupButtonData(UiText.Translate("ingame_pause_abort_no_name"), () =>
                {
                    if (answer == 0) answer = 2;
                }),
            ]);
        popup.Popup?.Open().Forget();

        // The key press that opened the confirmation is still "down" in this frame; only a later one answers.
        var opened = GameTime.FrameCount;
        await Frames.WhenAny(CancellationToken.None,
            ct => Frames.WaitUntil(() => answer != 0, ct),
            ct => Frames.WaitUntil(() => GameTime.FrameCount > opened && Input.BackPressed, ct));
        waitEnded = true;
        if (answer != 2)
        {
            CloseApplication();
            return;
        }

        // A No during the show animation found nothing to close (Close ignores a popup still opening): close it
        // once it is open, so it neither stays on screen nor lets the next back key stack a second one on it.
        var shown = popup.Popup;
        if (shown is null || shown.IsShowing) return;
        await Frames.WaitUntil(() => shown.IsShowing || !shown.IsAlive(), CancellationToken.None);
        if (shown.IsAlive()) await shown.Close(false);
    }
}

/// <summary>One button of a generic popup: its own action first, then the popup closes.</summary>
public class GenericPopupButton : ButtonBehaviour
{
    private event Action? _OnClick;

    public Label? Text { get; set; }

    public bool IsInitialized { get; private set; }

    public GenericPopupButton Initialize(GenericPopupButtonData data, Action popupCallback)
    {
        if (Text is not null) Text.Text = data.Text;
        _OnClick += data.Action;
        _OnClick += popupCallback;
        IsInitialized = true;
        return this;
    }

    public override void OnClick()
    {
        if (!IsInitialized)
        {
            Log.Error("Trying to click a non-initialized GenericPopupButton.", this);
            return;
        }
        _OnClick?.Invoke();
    }
}
