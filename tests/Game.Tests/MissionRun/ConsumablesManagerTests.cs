/*
 * Checks which consumables ConsumablesManager writes into the loaded save profile and how it
 * removes them. The first class runs on a bed with a profile and compares the saved item list
 * after each call; the second starts the manager without a profile and expects a refusal.
 */
using Drom.Inventory;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Game.Tests.Tutorial;

namespace Zephrane.Game.Tests.MissionRun;

public sealed class ConsumablesManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with its
    /// own bed and saved inventory.
    /// </summary>
    private readonly CheatBed _bed = new(s => s.CreateObject("Consumables").AddComponent<ConsumablesManager>());

    public void Dispose() => _bed.Dispose();

    private static ConsumablesManager Manager => ConsumablesManager.Instance!;

    /// <summary>
    /// Looks the list up in the save data on each use, so assertions see its current content.
    /// </summary>
    private List<Item> SavedItems => _bed.Save.RawSaveData!.ConsumablesSaveData.Items;

    /// <summary>A consumable whose template resolves, as a catalogue of consumables would give it.</summary>
    private sealed class ResolvingConsumable : ConsumptionItem<ConsumableTemplate>
    {
        private readonly ConsumableTemplate _template;

        public ResolvingConsumable(ConsumableTemplate template) : base(template) => _template = template;

        public override ConsumableType Type => ConsumableType.Repair;

        /// <summary>
        /// Returns the stored template for any id, which lets the manager read the instant-use
        /// flag.
        /// </summary>
        public override ItemTemplate? FetchTemplateLazy(string templateId) => _template;
    }

    /// <summary>
    /// An instant-use consumable stays out of the saved list; any other is filed.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_instant_use_flag_decides_whether_a_consumable_enters_the_saved_inventory(bool instantUse, bool filed)
    {
        var consumable = new ResolvingConsumable(new ConsumableTemplate("repair_kit", instantUse, null));

        Manager.AddConsumable(consumable);

        Assert.Equal(filed, SavedItems.Contains(consumable));
    }

    /// <summary>
    /// The first item is filed although its template says instant use: the flag counts only when
    /// the template can be looked up. Removing it a second time changes nothing and leaves the
    /// other item alone.
    /// </summary>
    [Fact]
    public void A_built_in_consumable_whose_template_cannot_be_looked_up_is_filed_and_removed_again()
    {
        var first = new Consumable(new ConsumableTemplate("insurance", true, null));
        var second = new RepairConsumable(new RepairConsumableTemplate("repair", false, 60f, null));

        Manager.AddConsumable(first);
        Manager.AddConsumable(second);
        Assert.Equal([first, second], SavedItems.Cast<object>());

        Manager.RemoveConsumable(first);
        Manager.RemoveConsumable(first);
        Assert.Equal([second], SavedItems.Cast<object>());
    }
}

public sealed class ConsumablesManagerWithoutProfileTests
{
    [Fact]
    public void Filing_without_a_loaded_profile_is_refused()
    {
        using var host = new HeadlessHost();
        // Only the manager is placed in this scene, so it runs with no profile loaded.
        host.Engine.SceneRegistry.Register("Boot", s => s.CreateObject("Consumables").AddComponent<ConsumablesManager>());
        host.LoadFirstScene("Boot");
        host.RunFrames(1);

        var consumable = new Consumable(new ConsumableTemplate("insurance", false, null));
        // Refusal means an exception, not a silent skip, so the caller learns that the item was
        // not stored.
        Assert.Throws<InvalidOperationException>(() => ConsumablesManager.Instance!.AddConsumable(consumable));
    }
}
