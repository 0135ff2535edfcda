using Drom.SaveLoad;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.SaveGame.ViewModels;

/// <summary>The menu header over the profile's own currency and fleet models.</summary>
public sealed class HeaderBindingTests : IDisposable
{
    private readonly PlayerStateBed _bed;

    public HeaderBindingTests()
    {
        var save = new SaveData();
        save.CurrencySaveData.Credits = 12450;
        save.CurrencySaveData.Crystals = 320;
        _bed = new PlayerStateBed(save);
    }

    public void Dispose()
    {
        PlayerStateSources.Reset();
        _bed.Dispose();
    }

    [Fact]
    public void The_header_shows_the_profile_balances_and_the_selected_ship()
    {
        var fleet = _bed.BuildFleet();
        PlayerStateSources.Currency = _bed.Currency;
        PlayerStateSources.Fleet = fleet;
        HeaderController header = null!;
        var host = _bed.Log.Host;
        host.LoadScene("Menu", scene => UiNode.ScreenCanvas(scene, "Canvas").With(c => header = CurrencyHeader.Build(c)));

        host.RunFrames(30);
        Assert.Equal("12.450", header.CreditsText!.Text);
        Assert.Equal("320", header.CrystalsText!.Text);
        Assert.Equal(0.8f, header.ShipHealth!.Value, 3);

        _bed.Currency.RemoveCrystals(20);
        fleet.SelectedShip.Value.SetCurrentHealth(50f);
        host.RunFrames(30);
        Assert.Equal("300", header.CrystalsText.Text);
        Assert.Equal(12450, _bed.Save.CurrencySaveData.Credits);
        Assert.Equal(0.5f, header.ShipHealth.Value, 3);
    }
}
