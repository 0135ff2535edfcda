using Zephrane.Engine;

namespace Drom.UI.HUD;

/// <summary>The screen that ends every mission: counts score and rewards up in stages, then credits them and returns to the menu.</summary>
public sealed class GameOverUI : Behaviour
{
    public GameOverUIAnimator? Animator => GetComponent<GameOverUIAnimator>();

    /// <summary>The screen has left its hidden state.</summary>
    public bool IsShowing => (Animator?.CurrentState ?? 0) > 0;

    /// <summary>Stage 4 (or the ad-bonus stage) has been requested.</summary>
    public bool IsAnimationDone => (Animator?.CurrentState ?? 0) > 3;

    public void SkipButton_OnClick() { }

    public void ContinueButton_OnClick() { }
}
