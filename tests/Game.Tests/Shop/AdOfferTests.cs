/*
 * Tests when an ad offer is available, what it answers after a showing and when a use is charged.
 * Each test creates an AdOfferBed, changes its save data, script or settings, adds an offer and
 * then reads its state or runs its action to the end. Set-up reads the bed's roll and VIP level,
 * so those are chosen before the offer is added. Uses are counted through the entries in the bed's
 * save data, which the tests also fill directly to stand for earlier showings.
 */
using Drom.Ads;
using Drom.Config;
using Drom.Main;
using Drom.PlatformSpecific;
using Drom.SaveLoad;
using Drom.UI;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Shop;

/// <summary>Availability, bookkeeping and the outcome of the base ad offer against the scripted provider.</summary>
public sealed class AdOfferTests
{
    /// <summary>
    /// Arguments left null keep the default table, and the remaining settings are copied from the
    /// defaults.
    /// </summary>
    private static AdConfigData Config(Dictionary<string, float>? chances = null, Dictionary<string, int>? perInstance = null)
    {
        var d = AdConfigData.GetDefault();
        return new AdConfigData(d.TimeUntilChargeIsRegained, d.AdsPerDay, d.RewardMultiplier, d.AmmunitionAmount,
            d.ChargesPerDay, perInstance ?? d.ChargesPerInstance, chances ?? d.ChanceToShow);
    }

    /// <summary>
    /// The comparison includes equality: a roll of 0.33 is offered for the transition ad and 0.34
    /// is not, while the continue ad is offered even at a roll of 1.
    /// </summary>
    [Theory]
    [InlineData(AdConfigData.AdTransition, 0.33f, true)]
    [InlineData(AdConfigData.AdTransition, 0.34f, false)]
    [InlineData(AdConfigData.AdTransition, 0f, true)]
    [InlineData(AdConfigData.AdContinue, 1f, true)]
    public void The_chance_roll_offers_when_the_chance_reaches_the_roll_and_is_made_once(string id, float roll, bool offered)
    {
        using var bed = new AdOfferBed();
        bed.Roll = roll;
        var offer = bed.Add<AdBehaviour>(id);
        Assert.Equal(offered, offer.IsShowingThisTime);
        Assert.Equal(offered, offer.IsActive);
        // Reading the property again must not roll again, otherwise an offer could appear and
        // vanish while it is on screen.
        _ = offer.IsActive;
        Assert.Equal(1, bed.Rolls);
        Assert.Contains(bed.Host.LogMessages(), m => m.StartsWith("[AdBehaviour] ROLLING TO SHOW: AdBehaviour: ROLL ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The extra charge for the continue ad is absent at 20000 points, present at 50000, and no
    /// larger at 150000. The reward multiplier and ammunition stay the same at all these levels.
    /// </summary>
    [Theory]
    [InlineData(0, AdConfigData.AdContinue, 1)]
    [InlineData(50000, AdConfigData.AdContinue, 2)]
    [InlineData(150000, AdConfigData.AdContinue, 2)]
    [InlineData(20000, AdConfigData.AdContinue, 1)]
    [InlineData(20000, AdConfigData.AdBuffs, 1)]
    public void Charges_per_instance_take_the_vip_extra(int vipPoints, string id, int charges)
    {
        using var bed = new AdOfferBed(vipPoints: vipPoints);
        var offer = bed.Add<AdBehaviour>(id);
        Assert.Equal(charges, offer.NumberOfChargesForThisInstance);
        Assert.Equal(2f, offer.RewardMultipler);
        Assert.Equal(5, offer.AmmunitionAmount);
    }

    [Fact]
    public void An_id_without_charges_per_instance_stops_the_set_up_and_is_never_active()
    {
        // The table knows only the continue ad, so looking up the rewards ad fails during set-up.
        using var bed = new AdOfferBed(Config(perInstance: new Dictionary<string, int> { [AdConfigData.AdContinue] = 1 }));
        var offer = bed.Add<AdBehaviour>(AdConfigData.AdRewards, o => o.DisableIfNotActive = true);
        Assert.Equal(0, offer.NumberOfChargesForThisInstance);
        Assert.Single(bed.Errors, e => e.Contains("Ad_Rewards", StringComparison.Ordinal));
        // The rest of the set-up did not run, the start's test and hiding included.
        Assert.Equal(0, bed.Rolls);
        Assert.True(offer.Owner.ActiveSelf);
        Assert.False(offer.IsActive);
    }

    /// <summary>
    /// Two uses are 10 s old and the third has the given age. At exactly 86400 s it still counts
    /// and makes three, which uses up the limit. At 86400.5 s it has left the window, so two remain
    /// and the offer is active.
    /// </summary>
    [Theory]
    [InlineData(0, 86400.0, false)]
    [InlineData(0, 86400.5, true)]
    [InlineData(0, 3600.0, false)]
    public void Three_continues_in_the_rolling_window_use_up_the_day(int vipPoints, double age, bool active)
    {
        using var bed = new AdOfferBed(vipPoints: vipPoints);
        for (var i = 0; i < 2; i++) bed.Save.AdSaveDatas.Add(new AdSaveData(AdOfferBed.Start - 10, AdConfigData.AdContinue));
        bed.Save.AdSaveDatas.Add(new AdSaveData(AdOfferBed.Start - age, AdConfigData.AdContinue));
        var offer = bed.Add<AdBehaviour>(AdConfigData.AdContinue);
        Assert.Equal(active, offer.IsActive);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1500, true)]
    [InlineData(150000, true)]
    public void A_vip_level_gives_the_refill_a_second_daily_charge(int vipPoints, bool active)
    {
        using var bed = new AdOfferBed(vipPoints: vipPoints);
        // A roll of zero passes the chance test, so only the daily limit decides the result.
        bed.Roll = 0f;
        // One recent use exhausts the limit without VIP points, while at 1500 points a second use
        // is still left.
        bed.Save.AdSaveDatas.Add(new AdSaveData(AdOfferBed.Start - 10, AdConfigData.AdTransition));
        Assert.Equal(active, bed.Add<AdBehaviour>(AdConfigData.AdTransition).IsActive);
    }

    [Fact]
    public void An_id_without_a_daily_limit_is_never_used_up()
    {
        using var bed = new AdOfferBed();
        for (var i = 0; i < 20; i++) bed.Save.AdSaveDatas.Add(new AdSaveData(AdOfferBed.Start - 10, AdConfigData.AdBuffs));
        Assert.True(bed.Add<AdBehaviour>(AdConfigData.AdBuffs).IsActive);
    }

    private static void PressOk(AdOfferBed bed)
    {
        GenericPopup? popup = null;
        Assert.True(bed.Host.RunUntilReal(() => (popup = SceneManager.FindAll<GenericPopup>().LastOrDefault(p => p.IsInitialized && p.Popup!.IsShowing)) is not null));
        popup!.Buttons[0].OnClick();
    }

    /// <summary>
    /// The values are the script, the error text, whether the answer is watched and whether a
    /// failure popup appears. A failed showing still answers watched and costs a charge. Only
    /// closing the ad early gives no reward and keeps the charge.
    /// </summary>
    public static TheoryData<ShowScript, string, bool, bool> Outcomes => new()
    {
        { ShowScript.Rewarded, "", true, false },
        { ShowScript.ShowFails, "No fill.", true, true },
        { ShowScript.ShowFails, "Internal error", true, true },
        { ShowScript.ClosedWithoutReward, "", false, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_outcome_of_the_showing_decides_the_answer_and_the_charge(ShowScript script, string error, bool watched, bool failed)
    {
        using var bed = new AdOfferBed();
        bed.Provider.Show = script;
        bed.Provider.ShowError = error;
        var offer = bed.Add<BuffAdBehaviour>(AdConfigData.AdBuffs);
        // Initialize gives the buff offer its single charge, which the count after the action is
        // compared with.
        offer.Initialize(AdConfigData.AdBuffs);
        bed.Host.ClearLog();
        var task = offer.DoAction(CancellationToken.None);
        // The action waits for the failure popup, so its button must be pressed before the task
        // can finish.
        if (failed) PressOk(bed);
        var result = bed.Host.RunUntilDone(task);

        Assert.Equal(watched, result.Watched);
        Assert.Equal(watched ? 1 : 0, bed.Entries(AdConfigData.AdBuffs));
        Assert.Equal(watched ? 0 : 1, offer.NumberOfChargesForThisInstance);
        Assert.Equal(failed, bed.Errors.Contains("THIS PROBABLY SHOULDN'T BE REACHED."));
        Assert.Equal(1, bed.Assured);
    }

    [Fact]
    public void An_inactive_base_offer_answers_watched_through_its_default_without_a_charge()
    {
        using var bed = new AdOfferBed();
        // An ad requested from here on stays pending, because its load is never answered.
        bed.Provider.HoldLoads = true;
        bed.Manager.CreateAndLoadNewAd();
        var offer = bed.Add<AdBehaviour>(AdConfigData.AdRewards);
        // Without charges the offer is inactive, so the action takes its default path: it logs the
        // error and answers watched, but stores no use.
        offer.NumberOfChargesForThisInstance = 0;
        var result = bed.Host.RunUntilDone(offer.DoAction(CancellationToken.None));
        Assert.True(result.Watched);
        Assert.Contains("THIS PROBABLY SHOULDN'T BE REACHED.", bed.Errors);
        Assert.Empty(bed.Save.AdSaveDatas);
    }

    [Fact]
    public void No_ad_ready_when_the_action_asks_answers_not_watched_without_a_charge()
    {
        using var bed = new AdOfferBed();
        var offer = bed.Add<AdBehaviour>(AdConfigData.AdRewards);
        // The first ad is already loaded, so this error affects only the loads that follow it.
        bed.Provider.LoadError = "Internal error";
        bed.Provider.Show = ShowScript.ShowFails;
        // The loaded ad is shown and fails; the next load fails too, so a second action finds no ad.
        var first = offer.Action(CancellationToken.None);
        PressOk(bed);
        bed.Host.RunUntilDone(first);
        // The first action used the charge. Restoring it makes the missing ad the reason for the
        // second refusal.
        offer.NumberOfChargesForThisInstance = 1;
        var second = bed.Host.RunUntilDone(offer.Action(CancellationToken.None));
        Assert.False(second.Watched);
        // The single entry comes from the first showing, which failed but was charged.
        Assert.Equal(1, bed.Entries(AdConfigData.AdRewards));
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("close")]
    public void Refusing_consent_answers_not_watched_and_asks_again_next_time(string button)
    {
        using var bed = new AdOfferBed();
        bed.Save.AdAgreement = false;
        var offer = bed.Add<AdBehaviour>(AdConfigData.AdRewards);
        var task = offer.DoAction(CancellationToken.None);
        var popup = WaitForConsent(bed);
        Assert.Same(bed.Parent, popup.Owner.Parent);
        (button == "cancel" ? popup.CancelButton : popup.CloseButton)!.OnClick.Invoke();
        var result = bed.Host.RunUntilDone(task);
        Assert.False(result.Watched);
        Assert.False(bed.Save.AdAgreement);
        Assert.Equal(0, bed.Provider.Ads[0].Shows);
        // The old popup must be gone before the offer is asked again, so that the next one found
        // is new.
        Assert.True(bed.Host.RunUntil(() => !popup.Owner.IsAlive(), 120));

        // This second request is left unanswered, so its task is not awaited. Only the appearance
        // of the popup matters.
        offer.DoAction(CancellationToken.None).Forget();
        WaitForConsent(bed);
    }

    [Fact]
    public void Agreeing_stores_the_consent_and_goes_on_to_the_ad()
    {
        using var bed = new AdOfferBed();
        bed.Save.AdAgreement = false;
        var offer = bed.Add<AdBehaviour>(AdConfigData.AdRewards);
        var task = offer.DoAction(CancellationToken.None);
        WaitForConsent(bed).AgreeButton!.OnClick.Invoke();
        var result = bed.Host.RunUntilDone(task);
        Assert.True(result.Watched);
        Assert.True(bed.Save.AdAgreement);
        // The script is left at its first value, Rewarded, so one showing is enough for a watched
        // answer.
        Assert.Equal(1, bed.Provider.Ads[0].Shows);
    }

    private static AdAgreementPopup WaitForConsent(AdOfferBed bed)
    {
        AdAgreementPopup? popup = null;
        // The popup opens only after the action has run for a while, so the host is run until one
        // is showing.
        Assert.True(bed.Host.RunUntilReal(() => (popup = SceneManager.FindAll<AdAgreementPopup>().FirstOrDefault(p => p.IsShowing)) is not null));
        return popup!;
    }

    [Fact]
    public void The_double_reward_offer_without_a_connection_answers_not_watched_at_once()
    {
        using var bed = new AdOfferBed();
        bed.Online = false;
        var offer = bed.Add<DoubleRewardAdBehaviour>(AdConfigData.AdRewards);
        var result = bed.Host.RunUntilDone(offer.DoAction(CancellationToken.None));
        Assert.False(result.Watched);
        // This offer gives up as soon as the connection check fails and does not ask for the
        // connection to be assured, a step the buff offer takes once per action.
        Assert.Equal(0, bed.Assured);
        Assert.Equal(0, bed.Provider.Ads[0].Shows);
        Assert.Empty(bed.Save.AdSaveDatas);
    }

    [Fact]
    public void A_buff_offer_is_set_up_only_by_its_popup()
    {
        using var bed = new AdOfferBed();
        var offer = bed.Add<BuffAdBehaviour>(string.Empty);
        Assert.Equal(0, offer.NumberOfChargesForThisInstance);
        // No roll has been made either, so the chance is decided only when Initialize supplies the
        // id.
        Assert.Equal(0, bed.Rolls);
        offer.Initialize(AdConfigData.AdBuffs);
        Assert.Equal(AdConfigData.AdBuffs, offer.AdTypeId);
        Assert.Equal(1, offer.NumberOfChargesForThisInstance);
        Assert.Equal(1, bed.Rolls);
    }
}
