/*
 * Shows an objective's progress, connection state and failure purely on request: the canvas sets
 * its visibility through the CanvasGroup's alpha and forwards value and colour changes to its
 * RescueBar. ResetCanvas returns both to their starting state, which matters because the canvas is
 * pooled and may be reused.
 */
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.Worldspace;

/// <summary>The progress bar over a cargo or rescue objective; the objective model drives it.</summary>
public sealed class StationaryObjectiveWorldCanvas : PooledBehaviour
{
    /// <summary>
    /// The latest error blink, kept so that a reset or a second error can stop it.
    /// </summary>
    private Sequence? _blink;

    public RescueBar? RescueBar { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>Hidden, bar empty, connected colour.</summary>
    public void ResetCanvas()
    {
        // Stopped first, since a blink still running would set the alpha again after the reset has
        // hidden the canvas.
        _blink?.Kill();
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0f;
        RescueBar?.ResetBar();
    }

    public void Show(bool show)
    {
        if (CanvasGroup is not null) CanvasGroup.Alpha = show ? 1f : 0f;
    }

    public void CheckConnection(bool isConnected) => RescueBar?.CheckConnection(isConnected);

    public void UpdateBar(float value) => RescueBar?.UpdateBar(value);

    /// <summary>Full bar in the error colour, blinking 1, 0, 1, 0 in four 0.125 s steps and ending hidden.</summary>
    public void PlayError()
    {
        RescueBar?.SetToError();
        if (CanvasGroup is null) return;
        // The callbacks run later, so they hold on to the group that was present at the start.
        var group = CanvasGroup;
        _blink?.Kill();
        _blink = Tween.Sequence().SetTarget(Owner);
        foreach (var alpha in new[] { 1f, 0f, 1f, 0f })
        {
            // Each pass has its own alpha variable, so the callbacks write 1, 0, 1, 0 at 0, 0.125,
            // 0.25 and 0.375 s.
            _blink.AppendCallback(() => group.Alpha = alpha).AppendInterval(0.125f);
        }
    }
}

/// <summary>A 0..1 slider whose fill colour says connected, disconnected or error.</summary>
public sealed class RescueBar : Behaviour
{
    public Slider? Bar { get; set; }

    public Image? Fill { get; set; }

    public Color ConnectColor { get; set; } = Color.FromHex("#5BE38C");

    public Color DisconnectColor { get; set; } = Color.FromHex("#F2B441");

    public Color ErrorColor { get; set; } = Color.FromHex("#FF4D5E");

    public void ResetBar()
    {
        Bar?.SetValueWithoutNotify(0f);
        if (Fill is not null) Fill.Color = ConnectColor;
    }

    public void SetToError()
    {
        if (Fill is not null) Fill.Color = ErrorColor;
        Bar?.SetValueWithoutNotify(1f);
    }

    /// <summary>
    /// Changes only the colour, so the progress value survives a lost connection.
    /// </summary>
    public void CheckConnection(bool isConnected)
    {
        if (Fill is not null) Fill.Color = isConnected ? ConnectColor : DisconnectColor;
    }

    public void UpdateBar(float value) => Bar?.SetValueWithoutNotify(value);
}
