using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>One announcement: revealed letter by letter, held, faded out, then destroyed.</summary>
public sealed class AnnouncerText : Behaviour
{
    public Label? Text { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>Seconds of game time the text stays fully visible.</summary>
    public float WaitTime { get; set; } = 2f;

    /// <summary>Seconds of the fade-out.</summary>
    public float OutTime { get; set; } = 0.5f;

    /// <summary>Seconds the letter-by-letter reveal takes.</summary>
    public float RevealTime { get; set; } = 0.4f;

    public void Initialize(string text)
    {
        if (Text is not null)
        {
            Text.Text = text;
            Text.TypeText(text, RevealTime).SetTarget(Owner);
        }
        DisplayAsync().Forget();
    }

    private async Task DisplayAsync()
    {
        var token = DestroyToken;
        if (CanvasGroup is not null)
        {
            CanvasGroup.Alpha = 1f;
            CanvasGroup.BlocksRaycasts = false;
            CanvasGroup.Interactable = false;
        }
        try
        {
            await Frames.Delay((int)Math.Round(WaitTime * 1000f) / 1000f, false, token);
            if (CanvasGroup is not null) await CanvasGroup.FadeTo(0f, OutTime).SetTarget(Owner).AsTask(token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (Owner.IsAlive()) Owner.Destroy();
    }
}
