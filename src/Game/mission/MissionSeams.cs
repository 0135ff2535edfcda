using Zephrane.Engine;

namespace Drom.Main;

/// <summary>The mission's outcome as the mission over hands it on; <see cref="Drom.SaveLoad.MissionResult"/> numbers it differently.</summary>
public enum GameOverState
{
    SUCCESS = 0,
    FAILED_ABORTED = 1,
    FAILED_DESTROYED = 2,
}

/// <summary>What the mission run needs of the player's ship.</summary>
public interface IMissionPlayer
{
    /// <summary>Raised after the ship's death sequence, with its colliders and guns off.</summary>
    event Action? OnDeath;

    HealthHandler? HealthHandler { get; }

    SceneObject Owner { get; }

    void Respawn();

    void StartShooting();

    void DeactiveColliders();
}

/// <summary>The ship's cut-scene steps the mission run awaits.</summary>
public interface IPlayerCutscenes
{
    Task PlayStart();

    Task Ready();

    Task Unready();

    Task PlayEnd();

    /// <summary>The ship warps out at a stage transition.</summary>
    Task Leave();

    /// <summary>The ship warps back in after a stage transition.</summary>
    Task Arrive();
}

/// <summary>The result screen as the mission over and the back key use it.</summary>
public interface IMissionResultScreen
{
    bool IsShowing { get; }

    bool IsAnimationDone { get; }

    void Show(GameOverState state, IMissionPlayer? player);

    void SkipButton_OnClick();

    void ContinueButton_OnClick();
}

/// <summary>The panel that covers the play area during a stage transition.</summary>
public interface IMissionObjectiveDisplay
{
    Task Show();

    Task Hide();
}

/// <summary>The pause menu as the back key walks it.</summary>
public interface IPauseMenuState
{
    bool IsPaused { get; }

    bool IsAbortPopupShowing { get; }

    void OpenPause();

    void OpenAbort();

    void AbortMission();
}
