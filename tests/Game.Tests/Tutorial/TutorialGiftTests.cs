/*
 * Checks that the gifts of TutorialManager reach the player's balances, and when they do. A gift
 * that flies icons returns a task that stays open during the animation and credits the balance
 * once the icons have arrived, so those tests start the gift, run frames on the bed's host and
 * then compare with balances read beforehand. The ammunition gift has no animation and is checked
 * without running a frame.
 */
using System.Numerics;
using Drom.Config;
using Drom.Tutorial;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Tutorial;

/// <summary>The gifts over a fresh profile, with the collect animation and a counter for each end position.</summary>
public sealed class TutorialGiftTests : IDisposable
{
    private readonly CheatBed _bed;
    private CollectAnimationManager _collect = null!;
    private TutorialManager _tutorial = null!;
    /// <summary>
    /// Keeps order and repeats, so a test can compare the exact list of arrivals and not just which
    /// counters were hit.
    /// </summary>
    private readonly List<CollectEndPosition> _reached = new();

    public TutorialGiftTests()
    {
        // The callback fills _collect and _tutorial while the bed builds its scene, so both are
        // set once the CheatBed constructor returns.
        _bed = new CheatBed(scene =>
        {
            _collect = CollectAnimationPrefab.Create(scene);
            var canvas = UiNode.ScreenCanvas(scene, "Counters");
            // Every gift that flies needs an end position of its kind in the scene. The loop gives
            // credits, crystals and the ship one counter each, at different x so that they lie
            // apart.
            foreach (var (position, x) in new[] { (CollectEndPosition.Credit, 300f), (CollectEndPosition.Crystal, 420f), (CollectEndPosition.Ship, 60f) })
                canvas.Add(position.ToString(), n => n.At(UiAnchor.BottomLeft, x, 900, 40, 40).Image(Color.White).With(t => t.Object.Add<CollectAnimationEnd>(e => e.CollectEndPosition = position)));
            _tutorial = scene.CreateObject("Tutorial").AddComponent<TutorialManager>();
        });
        // Subscribed after the bed is built, because _collect does not exist before the scene
        // callback has run.
        _collect.AnimationReachedTarget += p => _reached.Add(p);
    }

    public void Dispose() => _bed.Dispose();

    private Drom.SaveLoad.CurrencyViewModel Currency => _bed.Profile.CurrencyViewModel;

    [Fact]
    public void Two_hundred_credits_arrive_in_full_only_after_the_icons_reached_the_counter()
    {
        var credits = Currency.Credits.CurrentValue;
        var crystals = Currency.Crystals.CurrentValue;

        var gift = _tutorial.GiftCreditsToPlayer(200);
        // Five frames are too few for the icons to land, so the task must still be open and the
        // balance untouched.
        _bed.Host.RunFrames(5);
        Assert.False(gift.IsCompleted);
        Assert.Equal(credits, Currency.Credits.CurrentValue);
        // The limit of 600 frames turns a gift that hangs into a failed assertion instead of an
        // endless run.
        Assert.True(_bed.Host.RunUntil(() => gift.IsCompleted, 600));

        Assert.True(gift.IsCompletedSuccessfully, gift.Exception?.ToString());
        Assert.Equal(credits + 200, Currency.Credits.CurrentValue);
        Assert.Equal(crystals, Currency.Crystals.CurrentValue);
        // Asks for at least one arrival at the credit counter and leaves the number of icons open.
        Assert.Contains(CollectEndPosition.Credit, _reached);
    }

    [Fact]
    public void Crystals_go_to_the_crystal_balance_and_not_to_the_credits()
    {
        var credits = Currency.Credits.CurrentValue;
        var crystals = Currency.Crystals.CurrentValue;

        var gift = _tutorial.GiftCrystalsToPlayer(15);
        Assert.True(_bed.Host.RunUntil(() => gift.IsCompleted, 600));

        Assert.True(gift.IsCompletedSuccessfully, gift.Exception?.ToString());
        Assert.Equal((credits, crystals + 15), (Currency.Credits.CurrentValue, Currency.Crystals.CurrentValue));
        Assert.All(_reached, p => Assert.Equal(CollectEndPosition.Crystal, p));
    }

    [Fact]
    public void A_buff_gift_flies_one_icon_to_the_ship_whatever_the_amount()
    {
        var health = Currency.Buffs[BuffType.Health];

        var gift = _tutorial.GiftBuffToPlayer(BuffType.Health, 3);
        Assert.True(_bed.Host.RunUntil(() => gift.IsCompleted, 600));

        Assert.True(gift.IsCompletedSuccessfully, gift.Exception?.ToString());
        // Comparing the whole list proves both the target and the count: an amount of 3 still
        // gives a single arrival.
        Assert.Equal(new[] { CollectEndPosition.Ship }, _reached);
        Assert.Equal(health + 3, Currency.Buffs[BuffType.Health]);
    }

    [Fact]
    public void A_cancelled_gift_ends_cancelled_and_credits_nothing()
    {
        var credits = Currency.Credits.CurrentValue;
        using var cancel = new CancellationTokenSource();

        var gift = _tutorial.GiftCreditsToPlayer(200, cancel.Token);
        // Three frames are fewer than the five after which the same gift is still open in the
        // first test, so the cancellation hits it in flight.
        _bed.Host.RunFrames(3);
        cancel.Cancel();
        // The extra frames give a late credit time to show up before the balance is compared.
        _bed.Host.RunFrames(120);

        Assert.True(gift.IsCanceled);
        Assert.Equal(credits, Currency.Credits.CurrentValue);
    }

    [Fact]
    public void A_gift_without_a_place_to_fly_to_fails_before_anything_is_credited()
    {
        var crystals = Currency.Crystals.CurrentValue;
        // ToList copies the matches first, so removing end positions cannot disturb the
        // enumeration.
        foreach (var end in _collect.EndPositions.Where(e => e.CollectEndPosition == CollectEndPosition.Crystal).ToList()) _collect.RemoveEndPosition(end);

        var gift = _tutorial.GiftCrystalsToPlayer(10);
        _bed.Host.RunFrames(2);

        // The missing target must fault the task within two frames; the unchanged balance shows
        // that the check comes before the credit.
        Assert.True(gift.IsFaulted);
        Assert.Equal(crystals, Currency.Crystals.CurrentValue);
    }
}

/// <summary>
/// Checks the bomb ammunition gift on its own, in a scene without a collect animation, because this
/// gift completes without flying anything.
/// </summary>
public sealed class TemporaryAmmunitionGiftTests : IDisposable
{
    private readonly CheatBed _bed;
    private TutorialManager _tutorial = null!;

    public TemporaryAmmunitionGiftTests()
    {
        _bed = new CheatBed(scene => _tutorial = scene.CreateObject("Tutorial").AddComponent<TutorialManager>());
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_bomb_gift_adds_one_to_the_stock_and_then_two_uses_with_their_ammunition_at_once()
    {
        var currency = _bed.Profile.CurrencyViewModel;
        var module = _bed.Panel.Owner.Scene!.CreateObject("Bomb").AddComponent<Drom.Weapons.ActionModule>();
        // The module gets the profile's own currency, so ammunition added through it shows in the
        // balance that the test reads.
        module.Currency = currency;
        module.Initialize(new Drom.Weapons.SpecialParameters(ActionModuleType.Bomb, 1, 1f, 1f, "bomb", 1f, 1), null!, 0);
        // Read after Initialize, so whatever the set-up does to the ammunition stays out of the
        // comparison.
        var stock = currency.Ammunition[ActionModuleType.Bomb];

        var gift = _tutorial.GiftTemporaryAmmunitionToPlayer(module);

        // No frame has run since the call, so the gift must finish within it.
        Assert.True(gift.IsCompletedSuccessfully);
        Assert.Equal(2, module.Uses.CurrentValue);
        // One for the stock plus one for each of the two added uses makes three: a stock of 4
        // would become 7.
        Assert.Equal(stock + 3, currency.Ammunition[ActionModuleType.Bomb]);
    }
}
