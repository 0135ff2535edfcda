using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Tutorial;

/// <summary>
/// Types the dialogue label's text out by revealing a growing count of its characters (the text itself is set once),
/// on unscaled time, so a line types at the same pace while the mission runs in slow motion.
/// </summary>
public sealed class DialogueTypewriter : Behaviour
{
    private float _shown;
    private int _total = -1;

    public Label? Label { get; set; }

    /// <summary>Characters per second.</summary>
    public float CharactersPerSecond { get; set; } = 55f;

    /// <summary>True once every character of the current text is shown.</summary>
    public bool AllShown { get; private set; } = true;

    public void Type(string text)
    {
        if (Label is null) return;
        Label.Text = text;
        Label.MaxVisibleCharacters = 0;
        _shown = 0f;
        _total = -1;
        AllShown = text.Length == 0;
        if (AllShown) Label.MaxVisibleCharacters = -1;
    }

    /// <summary>Shows the whole text at once.</summary>
    public void ShowAll()
    {
        if (Label is not null) Label.MaxVisibleCharacters = -1;
        AllShown = true;
    }

    public void Clear()
    {
        if (Label is not null) Label.Text = string.Empty;
        ShowAll();
    }

    protected override void OnUpdate()
    {
        if (AllShown || Label is null) return;
        // The character count needs the laid-out text, which the first frame after a change has.
        if (_total < 0) _total = Label.CharacterCount;
        _shown += CharactersPerSecond * GameTime.UnscaledDeltaTime;
        var count = (int)_shown;
        if (count >= _total)
        {
            ShowAll();
            return;
        }
        Label.MaxVisibleCharacters = count;
    }
}
