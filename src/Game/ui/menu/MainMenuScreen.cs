using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>One full-screen menu screen; plays its show and hide animation through the bool "In".</summary>
public class MainMenuScreen : DependendBehaviour<Animator>
{
    private static readonly int InHash = AnimatorParameter.Hash("In");

    private string _id = string.Empty;
    private float _inAnimationTime = 0.25f;
    private float _outAnimationTime = 0.25f;
    private bool _isDisabling = true;

    public string Id { get => _id; set => _id = value ?? string.Empty; }

    public float InAnimationTime { get => _inAnimationTime; set => _inAnimationTime = value; }

    public float OutAnimationTime { get => _outAnimationTime; set => _outAnimationTime = value; }

    /// <summary>Runs the delayed completions on the persistent runner, so they still run while the screen is inactive.</summary>
    public bool IsDisabling { get => _isDisabling; set => _isDisabling = value; }

    public ScrollRect[] ScrollRectsToResetOnShow { get; set; } = [];

    public bool IsShowing { get; private set; }

    /// <summary>The show animation is running.</summary>
    public bool IsShowingDelaying { get; private set; }

    public event Action? OnOpen;

    public event Action? OnBeforeOpen;

    public event Action? OnClosed;

    protected override void OnStart()
    {
        if (!IsShowing && !IsShowingDelaying) Hide();
    }

    public void Show()
    {
        Owner.SetActive(true);
        foreach (var scroll in ScrollRectsToResetOnShow)
        {
            if (scroll.IsAlive()) scroll.VerticalNormalizedPosition = 1f;
        }
        Dependency?.SetBool(InHash, true);
        if (!IsShowingDelaying && !IsShowing) OnBeforeOpen?.Invoke();
        IsShowingDelaying = true;
        this.ActionAfterSeconds(() =>
        {
            IsShowing = true;
            IsShowingDelaying = false;
            OnOpen?.Invoke();
        }, _inAnimationTime, _isDisabling);
    }

    public void Hide()
    {
        IsShowing = false;
        IsShowingDelaying = false;
        Dependency?.SetBool(InHash, false);
        this.ActionAfterSeconds(() =>
        {
            OnClosed?.Invoke();
            if (!IsShowing && !IsShowingDelaying && Owner.IsAlive()) Owner.SetActive(false);
        }, _outAnimationTime, _isDisabling);
    }
}
