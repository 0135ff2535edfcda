using Drom.Weapons;

using Drom.Config;

namespace Drom.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>One bomb into the saved stock, then two more uses (and their ammunition) on the module; no animation.</summary>
    public Task GiftTemporaryAmmunitionToPlayer(ActionModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        CurrencyViewModel.AddAmmunition(ActionModuleType.Bomb, 1);
        module.AddUsesAndAmmunition(2);
        return Task.CompletedTask;
    }
}
