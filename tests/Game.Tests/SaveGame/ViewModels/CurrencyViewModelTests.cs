using Drom.Config;
using Drom.SaveLoad;
using Newtonsoft.Json.Linq;
using R3;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame.ViewModels;

public sealed class CurrencyViewModelTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly CurrencySaveData _record = new();
    private readonly CurrencyViewModel _currency;

    public CurrencyViewModelTests() => _currency = CurrencyViewModel.Create(_record);

    public void Dispose()
    {
        _currency.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void A_new_profile_gets_every_key_in_the_fix_up_order_and_writes_them_all()
    {
        Assert.Equal(
            [ActionModuleType.Bomb, ActionModuleType.Shield, ActionModuleType.Laser, ActionModuleType.Swords, ActionModuleType.Missiles, ActionModuleType.Mines, ActionModuleType.None],
            _record.Ammunition.Keys);
        Assert.Equal([FactionType.Military, FactionType.Pirates, FactionType.Scientists, FactionType.None], _record.FactionPoints.Keys);
        Assert.Equal(
            [BuffType.CargoCollectSpeed, BuffType.MagnetRange, BuffType.OverchargeFill, BuffType.PowerUpDropChance, BuffType.Health, BuffType.Shield, BuffType.Damage, BuffType.AtkSpeed],
            _record.Buffs.Keys);

        var json = JObject.Parse(Newtonsoft.Json.JsonConvert.SerializeObject(_record));
        Assert.Equal(["Bomb", "Shield", "Laser", "Swords", "Missiles", "Mines", "None"], ((JObject)json["ammunition"]!).Properties().Select(p => p.Name));
        Assert.All(((JObject)json["buffs"]!).Properties(), p => Assert.Equal(0, (int)p.Value));
    }

    [Fact]
    public void Every_change_lands_in_the_record_before_observers_hear_of_it()
    {
        var seen = new List<int>();
        _currency.FactionPoints.ObserveReplace().Subscribe(_ => seen.Add(_record.FactionPoints[FactionType.Pirates]));

        _currency.AddCredits(10);
        _currency.AddCrystals(3);
        _currency.AddVIPPoints(1500);
        _currency.AddAmmunition(ActionModuleType.Laser, 4);
        _currency.AddFactionPoints(FactionType.Pirates, 7);
        _currency.AddBuffs(BuffType.Shield, 2);

        Assert.Equal((10, 3, 1500), (_record.Credits, _record.Crystals, _record.VIPPoints));
        Assert.Equal(4, _record.Ammunition[ActionModuleType.Laser]);
        Assert.Equal(2, _record.Buffs[BuffType.Shield]);
        Assert.Equal([7], seen);
    }

    [Fact]
    public void Removing_exactly_the_balance_leaves_zero_and_logs_nothing()
    {
        _currency.AddCredits(10);
        _currency.RemoveCredits(10);

        Assert.Equal(0, _currency.Credits.CurrentValue);
        Assert.Empty(_log.Lines(LogType.Error));
    }

    public static TheoryData<Action<CurrencyViewModel>, string> Refusals => new()
    {
        { c => c.RemoveCredits(11), "Trying to take 11 Credits from 10 Credits" },
        { c => c.RemoveCrystals(11), "Trying to take 11 Crystals from 10 Crystals" },
        { c => c.RemoveVIPPoints(11), "Trying to take 11 VIPPoints from 10 VIPPoints" },
        { c => c.RemoveAmmunition(ActionModuleType.Laser, 11), "Trying to take 11 Ammunition of type Laser from 10 Ammunition" },
        { c => c.RemoveFactionPoints(FactionType.Scientists, 11), "Trying to take 11 FactionPoints of type Scientists from 10 FactionPoints" },
        { c => c.RemoveBuffs(BuffType.Health, 11), "Trying to take 11 Buffs of type Health from 10 Buffs" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_short_balance_refuses_with_its_message_and_changes_nothing(Action<CurrencyViewModel> remove, string message)
    {
        _currency.AddCredits(10);
        _currency.AddCrystals(10);
        _currency.AddVIPPoints(10);
        _currency.AddAmmunition(ActionModuleType.Laser, 10);
        _currency.AddFactionPoints(FactionType.Scientists, 10);
        _currency.AddBuffs(BuffType.Health, 10);
        var before = Newtonsoft.Json.JsonConvert.SerializeObject(_record);

        remove(_currency);

        Assert.Equal([message], _log.Lines(LogType.Error));
        Assert.Equal(before, Newtonsoft.Json.JsonConvert.SerializeObject(_record));
    }

    [Fact]
    public void Negative_amounts_are_refused_and_balances_saturate_instead_of_wrapping()
    {
        _currency.AddCredits(5);
        _currency.AddCredits(-3);
        _currency.RemoveCredits(-3);
        _currency.AddAmmunition(ActionModuleType.Bomb, -1);
        Assert.Equal(5, _currency.Credits.CurrentValue);
        Assert.Equal(0, _currency.Ammunition[ActionModuleType.Bomb]);
        Assert.Equal(3, _log.Lines(LogType.Error).Count());

        _currency.AddCredits(int.MaxValue);
        _currency.AddFactionPoints(FactionType.Military, int.MaxValue);
        _currency.AddFactionPoints(FactionType.Military, 1);
        Assert.Equal(int.MaxValue, _record.Credits);
        Assert.Equal(int.MaxValue, _record.FactionPoints[FactionType.Military]);
    }

    [Theory]
    [InlineData(BuffType.Health, true)]
    [InlineData(BuffType.Shield, true)]
    [InlineData(BuffType.Damage, true)]
    [InlineData(BuffType.AtkSpeed, true)]
    [InlineData(BuffType.MagnetRange, false)]
    [InlineData(BuffType.PowerUpDropChance, false)]
    [InlineData(BuffType.CargoCollectSpeed, false)]
    [InlineData(BuffType.OverchargeFill, false)]
    public void Only_the_four_stock_buffs_count_as_held_whatever_their_count(BuffType type, bool stock)
    {
        Assert.Equal(stock, _currency.HasBuff(type));
        Assert.True(_currency.HasBuffs(type, 0));
        Assert.False(_currency.HasBuffs(type, 1));
    }

    [Fact]
    public void Refreshing_the_faction_points_raises_one_replace_per_faction_and_changes_nothing()
    {
        _currency.AddFactionPoints(FactionType.Military, 250);
        var events = new List<(FactionType, int, int)>();
        _currency.FactionPoints.ObserveReplace().Subscribe(e => events.Add((e.Key, e.OldValue, e.NewValue)));

        _currency.RefreshFactionPointsDictionary();

        Assert.Equal([(FactionType.Military, 250, 250), (FactionType.Pirates, 0, 0), (FactionType.Scientists, 0, 0), (FactionType.None, 0, 0)], events);
    }

    [Fact]
    public void A_loaded_record_keeps_its_balances_and_a_missing_key_is_added()
    {
        var record = new CurrencySaveData { Credits = 42 };
        record.FactionPoints.Remove(FactionType.Pirates);
        using var currency = CurrencyViewModel.Create(record);

        Assert.Equal(42, currency.Credits.CurrentValue);
        Assert.Equal(0, currency.FactionPoints[FactionType.Pirates]);
        Assert.True(currency.HasFactionPoints(FactionType.Pirates, 0));
    }
}
