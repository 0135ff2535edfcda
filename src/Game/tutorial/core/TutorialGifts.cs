using Drom.Weapons;

namespace Drom.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>Adds bomb ammunition to the saved stock and uses to the module.</summary>
    public Task GiftTemporaryAmmunitionToPlayer(ActionModule module) => Task.CompletedTask;
}
