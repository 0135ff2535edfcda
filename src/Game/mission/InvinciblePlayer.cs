using Zephrane.Engine;

namespace Drom.Main;

/// <summary>Keeps the player's ship from taking damage in a developer mission that asks for it (a crowd to measure stays till the end).</summary>
public sealed class InvinciblePlayer : Behaviour
{
    protected override void OnUpdate()
    {
        if (LevelController.Instance?.Player?.HealthHandler is { } health) health.IsInvincible = true;
    }
}
