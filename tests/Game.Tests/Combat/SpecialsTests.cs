using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Enemy;
using Drom.SaveLoad;
using Drom.Weapons;
using Vellmar.Collision;
using R3;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

public class ActionModuleTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ActionModule Module;
        public readonly CurrencyViewModel Currency;
        public readonly HealthHandler Health;

        public Fixture(int stock, int numberOfUses, float duration = 5f, ActionModuleType type = ActionModuleType.Shield)
        {
            try
            {
                var scene = Host.LoadScene("Test", _ => { });
                var ship = scene.CreateObject("Ship");
                Health = ship.Add<HealthHandler>();
                var record = new CurrencySaveData();
                record.Ammunition[type] = stock;
                Currency = CurrencyViewModel.Create(record);
                Module = SceneObject.Create("Module", ship).Add<ActionModule>(m => m.Currency = Currency);
                Module.Initialize(new SpecialParameters(type, numberOfUses, 10f, duration, "", 0f, 1), Health, stock);
                Host.SetFrameTimes(0.05f);
            }
            catch
            {
                Host.Dispose();
                throw;
            }
        }

        public int Stock => Currency.Ammunition[Module.Type];

        public void Dispose()
        {
            Currency.Dispose();
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(5, 3, 3)]
    [InlineData(0, 2, 0)]
    public void UsesAreTheSmallerOfTheStockAndTheNumberOfUses(int stock, int numberOfUses, int uses)
    {
        using var f = new Fixture(stock, numberOfUses);
        Assert.Equal(uses, f.Module.Uses.CurrentValue);
        Assert.Equal(uses > 0, f.Module.UseModule.CanExecute());
    }

    [Fact]
    public void AnActivationSpendsAUseAndOneAmmunitionUntilNoneIsLeft()
    {
        using var f = new Fixture(1, 3);
        var raised = new List<int>();
        f.Module.OnActivate += raised.Add;
        f.Module.UseModule.Execute(Unit.Default);
        Assert.Equal([0], raised);
        Assert.Equal(0, f.Stock);
        Assert.False(f.Module.UseModule.CanExecute());
        f.Module.Activate();
        Assert.Equal([0], raised);
    }

    [Fact]
    public void WithoutStockAnActivationIsLoggedAndStillFires()
    {
        using var f = new Fixture(0, 3);
        f.Module.AddUsesAndAmmunition(1);
        f.Currency.RemoveAmmunition(f.Module.Type, 1);
        var raised = new List<int>();
        f.Module.OnActivate += raised.Add;
        f.Module.Activate();
        Assert.Equal([0], raised);
        Assert.Equal(0, f.Stock);
        Assert.Contains("Ammunition uses, even though currencyVM is empty. Exception in tutorial.", f.Host.LogMessages(LogType.Error));
    }

    [Theory]
    [InlineData(2, 0, 1, 3)]  // 1 of 3 left: 3 uses, 2 more in stock (1 + 2)
    [InlineData(0, 2, 5, 3)]  // 5 of 3 handed out: the excess of 2 is taken off the stock (5 − 2)
    public void AFullReloadMovesTheDifferenceThroughTheStock(int activations, int added, int stockBefore, int stockAfter)
    {
        using var f = new Fixture(3, 3);
        for (var i = 0; i < activations; i++) f.Module.Activate();
        f.Module.AddUsesAndAmmunition(added);
        Assert.Equal(stockBefore, f.Stock);
        f.Module.FullyReloadUsesAndAmmunition();
        Assert.Equal(3, f.Module.Uses.CurrentValue);
        Assert.Equal(stockAfter, f.Stock);
        Assert.Empty(f.Host.LogMessages(LogType.Error));
    }

    [Fact]
    public void TwoShieldActivationsTwoSecondsApartKeepTheShipInvincibleForSevenSeconds()
    {
        using var f = new Fixture(5, 5, duration: 5f);
        f.Module.Owner.Add<ActionModuleActivatorSupershield>();
        var bubble = SceneObject.Create("Bubble", f.Module.Owner);
        var shield = f.Module.Owner.Add<SuperShield>(s => s.Bubble = bubble);
        shield.Initialize(f.Module);
        f.Host.RunFrames(1);
        f.Module.Activate();
        Assert.True(f.Health.IsInvincible);
        Assert.True(bubble.ActiveSelf);
        f.Host.RunSeconds(2f);
        f.Module.Activate();
        f.Host.RunSeconds(4.8f);
        Assert.True(f.Health.IsInvincible);
        Assert.True(bubble.ActiveSelf);
        f.Host.RunSeconds(0.4f);
        Assert.False(f.Health.IsInvincible);
        Assert.False(bubble.ActiveSelf);
    }
}
