/*
 * Lets the player claim a reward during a mission by watching an ad or, while premium time runs,
 * by collecting it directly. The three offers derive from AdBehaviour and share one path:
 * StartHandler wires the buttons, a click only records a choice, and Action waits for that choice
 * and turns it into an AdResultParameters. Collecting calls AdjustCharges and answers true at
 * once, while watching hands over to base.Action and returns its answer. SkipAdButton re-reads
 * premium time on each update and raises OnCollect or OnShop, which the offers subscribe to until
 * they are destroyed.
 */
using System.Globalization;
using Drom.Ads;
using Drom.Main;
using Drom.SaveLoad;
using Drom.UI;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;
using Drom.Timing;
using Drom.UI.HUD;

namespace Drom.Main
{
    /// <summary>The answer of every ad offer: grant the reward or not.</summary>
    public sealed class AdResultParameters
    {
        /// <summary>
        /// Leaves Watched at false, the same answer as a refused offer.
        /// </summary>
        public AdResultParameters()
        {
        }

        public AdResultParameters(bool watched) => Watched = watched;

        public bool Watched { get; }
    }
}

namespace Drom.PlatformSpecific
{
    /// <summary>Shared by the in-mission offers: the shop popup opened from the skip button, premium time.</summary>
    internal static class InMissionOfferSupport
    {
        /// <summary>
        /// Looked up on each read, so it follows a change of profile. It is null while no save view
        /// model is current, and the callers here count that as no premium time.
        /// </summary>
        public static PremiumTimeViewModel? PremiumTime => SaveViewModelManager.CurrentSaveViewModel?.PremiumTimeViewModel;

        /// <summary>Opens the shop popup under <paramref name="parent"/>; null while no shop popup exists.</summary>
        public static Popup? OpenShop(ObjectTemplate? template, SceneObject parent, Behaviour context)
        {
            if (template is null)
            {
                Log.Info("No shop popup to sell premium time from here.", context);
                return null;
            }
            var popup = template.Instantiate(parent).GetComponent<Popup>();
            // A template without a Popup also ends in null, so callers need only one null check
            // for both failures.
            if (popup is null) Log.Error("The shop popup template " + template.Name + " has no Popup.", context);
            return popup;
        }

        /// <summary>Fades a canvas group in real time (transitions run at time scale 1, the pause at 0).</summary>
        public static async Task Fade(CanvasGroup group, float to, float seconds)
        {
            // Starting from the present alpha lets a fade that begins halfway through another
            // continue without a jump.
            var from = group.Alpha;
            for (var t = 0f; t < seconds; t += GameTime.UnscaledDeltaTime)
            {
                // Linear in elapsed time: from 0 to 1 over 0.3 seconds, the alpha is 0.5 after
                // 0.15 seconds.
                group.Alpha = from + (to - from) * (t / seconds);
                await Frames.NextFrame();
            }
            // The loop stops without drawing the end point, so the exact target is set here. With
            // seconds at 0 the loop is skipped and this is the whole fade.
            group.Alpha = to;
        }
    }

    /// <summary>
    /// The continue after the ship is destroyed: a countdown during which the player watches an ad, skips it with
    /// premium time or lets it run out.
    /// </summary>
    public class ContinueInGameBehaviour : AdBehaviour
    {
        public static readonly int IsShowingProp = AnimatorParameter.Hash("IsShowing");

        /// <summary>
        /// The click handlers set this flag and _skipAd; the wait in Action polls both, and Action
        /// clears the one it acts on.
        /// </summary>
        private bool _watchAd;
        private bool _skipAd;
        /// <summary>
        /// Gates both the clicks and the countdown. It is false during the intro delay and while
        /// the shop is open.
        /// </summary>
        private bool _isRunning;
        /// <summary>
        /// The full length of the countdown in seconds; _currentWaitTime is reset to it at the
        /// start and after a visit to the shop.
        /// </summary>
        private float _waitTime = 5f;
        private float _currentWaitTime = 5f;

        public ContinueInGameBehaviour() => AdTypeIdValue = Drom.Config.AdConfigData.AdContinue;

        public Animator? CountdownAnimator { get; set; }

        public Label? ContinueText { get; set; }

        public Button? WatchAdButton { get; set; }

        public SkipAdButton? SkipAdButton { get; set; }

        public Button? ReduceTimeButton { get; set; }

        public ObjectTemplate? ShopPopupTemplate { get; set; }

        public float WaitTime { get => _waitTime; set => _waitTime = value; }

        public float CurrentWaitTime => _currentWaitTime;

        public bool IsRunning => _isRunning;

        protected override void StartHandler()
        {
            base.StartHandler();
            // On an object that is inactive after the base set-up, no button is wired.
            if (!Owner.ActiveInHierarchy) return;
            ShowWatchButtonByPremium();
            WatchAdButton?.OnClick.AddListener(WatchAdButton_OnClick);
            ReduceTimeButton?.OnClick.AddListener(ReduceTimeButton_OnClick);
            if (SkipAdButton is not null)
            {
                SkipAdButton.OnCollect += SkipAdButton_OnCollect;
                SkipAdButton.OnShop += SkipAdButton_OnShop;
            }
        }

        protected override void OnDestroy()
        {
            // Removing a handler that was never added does nothing, so this also holds when
            // StartHandler returned early.
            if (SkipAdButton is not null)
            {
                SkipAdButton.OnCollect -= SkipAdButton_OnCollect;
                SkipAdButton.OnShop -= SkipAdButton_OnShop;
            }
            base.OnDestroy();
        }

        /// <summary>
        /// Hides the ad button while premium time is active, as the skip button then gives the
        /// reward without an ad. Without a profile the ad button stays visible.
        /// </summary>
        private void ShowWatchButtonByPremium() => WatchAdButton?.Owner.SetActive(!(InMissionOfferSupport.PremiumTime?.IsActive ?? false));

        public void WatchAdButton_OnClick()
        {
            if (_isRunning) _watchAd = true;
        }

        public void ReduceTimeButton_OnClick()
        {
            // Each click takes a full second off. The value may drop below zero, which ends the
            // wait in Action.
            if (_isRunning) _currentWaitTime -= 1f;
        }

        public void SkipAdButton_OnCollect()
        {
            if (_isRunning) _skipAd = true;
        }

        public void SkipAdButton_OnShop() => ShowShopAsync().Forget();

        protected override void OnUpdate()
        {
            if (!_isRunning) return;
            // Rounds down and never shows less than 0: 5 shows "5", 4.98 shows "4", and 0.4 shows
            // "0" although the offer is still open.
            if (ContinueText is not null)
                ContinueText.Text = ((int)MathF.Floor(MathF.Max(_currentWaitTime, 0f))).ToString(CultureInfo.InvariantCulture);
            // Unscaled time keeps the countdown moving while the game is paused at time scale 0.
            _currentWaitTime -= GameTime.UnscaledDeltaTime;
        }

        public override async Task<AdResultParameters> Action(CancellationToken cancellationToken)
        {
            CountdownAnimator?.SetBool(IsShowingProp, true);
            // Clicks are ignored and the countdown stands still for these 1.5 real seconds,
            // because _isRunning is still false.
            await Frames.Delay(1.5f, ignoreTimeScale: true, cancellationToken);
            _isRunning = true;
            _currentWaitTime = _waitTime;
            using (var source = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken))
            {
                // The flags and the time are polled, so a click takes effect when the condition is
                // next checked, not inside the click handler.
                await Frames.WaitUntil(() => _skipAd || _watchAd || _currentWaitTime <= 0f, source.Token);
                // Cancels only the linked source; the caller's token is untouched and still serves
                // base.Action below.
                source.Cancel();
            }
            CountdownAnimator?.SetBool(IsShowingProp, false);
            _isRunning = false;
            // Skipping is tested first, then watching, and running out of time last, so a choice
            // made just as the time ends still counts.
            if (_skipAd)
            {
                AdjustCharges();
                _skipAd = false;
                return new AdResultParameters(true);
            }
            if (!_watchAd) return new AdResultParameters(false);
            // Cleared before the ad starts; left set, it would end the wait of the next offer
            // immediately.
            _watchAd = false;
            return await base.Action(cancellationToken);
        }

        /// <summary>
        /// An inactive offer is refused outright, without asking the base class.
        /// </summary>
        public override Task<AdResultParameters> DefaultAction() =>
            IsActive ? base.DefaultAction() : Task.FromResult(new AdResultParameters(false));

        /// <summary>Pauses the countdown while the shop is open, then restarts it from the full time.</summary>
        public async Task ShowShopAsync()
        {
            var popup = InMissionOfferSupport.OpenShop(ShopPopupTemplate, Owner.Parent ?? Owner, this);
            // With no shop to show, the countdown simply runs on.
            if (popup is null) return;
            // Stops OnUpdate from lowering the time, so the wait in Action stays pending while the
            // player is in the shop.
            _isRunning = false;
            await popup.Open();
            // IsAlive is tested first, so the wait ends when the popup is destroyed as well as
            // when it is closed.
            await Frames.WaitWhile(() => popup.IsAlive() && popup.IsShowing);
            // A player who opened the shop with 2 seconds left gets the full 5 again at the
            // default wait time.
            _currentWaitTime = _waitTime;
            _isRunning = true;
            // Premium time may have been bought in the shop, so the ad button is judged again.
            ShowWatchButtonByPremium();
        }
    }

    /// <summary>The special-weapon refill offered during a stage transition, for an ad or with premium time.</summary>
    public class GoldenBulletOffer : AdBehaviour
    {
        /// <summary>
        /// The ways to accept the offer. Turning it down has no value here: it arrives as a
        /// cancellation of the token given to Action.
        /// </summary>
        public enum Result
        {
            WatchAd = 0,
            CollectDirectly = 1,
        }

        /// <summary>
        /// Holds the choice of the latest Action. It is null before the first one, when clicks do
        /// nothing.
        /// </summary>
        private TaskCompletionSource<Result>? _offerSource;

        public GoldenBulletOffer() => AdTypeIdValue = Drom.Config.AdConfigData.AdTransition;

        public CanvasGroup? CanvasGroup { get; set; }

        public Button? WatchAdButtonControl { get; set; }

        public SkipAdButton? SkipAdButton { get; set; }

        public ObjectTemplate? ShopPopupTemplate { get; set; }

        /// <summary>
        /// The connection is checked inside Action instead.
        /// </summary>
        public override bool IsBlockedWithoutInternetConnection => false;

        /// <summary>True while the panel waits for the player's choice.</summary>
        public bool IsChoosing => _offerSource is { Task.IsCompleted: false };

        protected override void StartHandler()
        {
            base.StartHandler();
            if (!Owner.ActiveInHierarchy) return;
            // Decided once at start; a later change of premium time does not show or hide this
            // button.
            WatchAdButtonControl?.Owner.SetActive(!(InMissionOfferSupport.PremiumTime?.IsActive ?? false));
            WatchAdButtonControl?.OnClick.AddListener(OnWatchAd);
            if (SkipAdButton is not null)
            {
                SkipAdButton.OnCollect += OnCollect;
                SkipAdButton.OnShop += OnShop;
            }
        }

        protected override void OnDestroy()
        {
            WatchAdButtonControl?.OnClick.RemoveListener(OnWatchAd);
            if (SkipAdButton is not null)
            {
                SkipAdButton.OnCollect -= OnCollect;
                SkipAdButton.OnShop -= OnShop;
            }
            base.OnDestroy();
        }

        /// <summary>
        /// Only the first choice counts: once the source is completed or cancelled, TrySetResult
        /// returns false and changes nothing.
        /// </summary>
        public void OnWatchAd() => _offerSource?.TrySetResult(Result.WatchAd);

        public void OnCollect() => _offerSource?.TrySetResult(Result.CollectDirectly);

        public void OnShop()
        {
            // The pending choice is left alone, so the offer keeps waiting behind the shop and can
            // still be cancelled.
            var popup = InMissionOfferSupport.OpenShop(ShopPopupTemplate, Owner.Parent ?? Owner, this);
            popup?.Open().Forget();
        }

        public override async Task<AdResultParameters> Action(CancellationToken cancellationToken)
        {
            // Without a connection the offer is refused before the panel appears.
            if (!await CheckConnection(cancellationToken)) return new AdResultParameters(false);
            // Running continuations asynchronously keeps the rest of Action from executing inside
            // the button click or the Cancel call that completes the source.
            var source = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
            _offerSource = source;
            Result choice;
            // Turns cancellation of the token into cancellation of the choice. Leaving the using
            // block removes the registration, so a later cancellation no longer reaches this
            // source.
            using (cancellationToken.Register(() => source.TrySetCanceled()))
            {
                var group = CanvasGroup;
                try
                {
                    if (group is not null)
                    {
                        // Input is opened before the fade, so the player can choose while the
                        // panel is still appearing; the await below then returns at once.
                        group.BlocksRaycasts = true;
                        group.Interactable = true;
                        await InMissionOfferSupport.Fade(group, 1f, 0.3f);
                    }
                    choice = await source.Task;
                }
                catch (OperationCanceledException)
                {
                    // The player tapped on before choosing.
                    return new AdResultParameters(false);
                }
                finally
                {
                    if (group is not null)
                    {
                        // Not awaited, so the answer does not wait for the 0.2 second fade. Input
                        // is closed right after, which keeps the fading panel from taking clicks.
                        InMissionOfferSupport.Fade(group, 0f, 0.2f).Forget();
                        group.Interactable = false;
                        group.BlocksRaycasts = false;
                    }
                }
            }
            if (choice == Result.CollectDirectly)
            {
                AdjustCharges();
                return new AdResultParameters(true);
            }
            return await base.Action(cancellationToken);
        }

        /// <summary>
        /// Not choosing the offer never grants anything, whether the offer is active or not.
        /// </summary>
        public override Task<AdResultParameters> DefaultAction() => Task.FromResult(new AdResultParameters(false));
    }

    /// <summary>
    /// A panel variant of the refill showing the special weapon's uses before and after. No flow of the mission
    /// starts it; without an initialised special-weapon button it shows no numbers.
    /// </summary>
    public class GoldenBulletInGameBehaviour : AdBehaviour
    {
        /// <summary>
        /// As with _skipAd and _abort, set by a click only while _isRunning is true and read by
        /// Action after its wait.
        /// </summary>
        private bool _watchAd;
        private bool _skipAd;
        private bool _abort;
        private bool _isRunning;

        public PopupAnimator? PopupAnimator { get; set; }

        public List<Image> SuperweaponIcons { get; } = new();

        public Label? FromText { get; set; }

        public Label? ToText { get; set; }

        public SkipAdButton? SkipAdButton { get; set; }

        public Button? WatchAdButton { get; set; }

        public Button? CloseButton { get; set; }

        public Color TextColorOneOrMoreAmmo { get; set; } = Color.White;

        public ObjectTemplate? ShopPopupTemplate { get; set; }

        public FleetViewModel? FleetViewModel => SaveViewModelManager.CurrentSaveViewModel?.FleetViewModel;

        public CurrencyViewModel? CurrencyViewModel => SaveViewModelManager.CurrentSaveViewModel?.CurrencyViewModel;

        public bool IsRunning => _isRunning;

        protected override void StartHandler()
        {
            base.StartHandler();
            if (!Owner.ActiveInHierarchy) return;
            WatchAdButton?.Owner.SetActive(!(InMissionOfferSupport.PremiumTime?.IsActive ?? false));
            WatchAdButton?.OnClick.AddListener(OnWatch);
            CloseButton?.OnClick.AddListener(OnClose);
            if (SkipAdButton is not null)
            {
                SkipAdButton.OnCollect += OnSkip;
                SkipAdButton.OnShop += OnShop;
            }
        }

        protected override void OnDestroy()
        {
            if (SkipAdButton is not null)
            {
                SkipAdButton.OnCollect -= OnSkip;
                SkipAdButton.OnShop -= OnShop;
            }
            base.OnDestroy();
        }

        public void OnWatch() { if (_isRunning) _watchAd = true; }

        public void OnClose() { if (_isRunning) _abort = true; }

        public void OnSkip() { if (_isRunning) _skipAd = true; }

        public void OnShop() => InMissionOfferSupport.OpenShop(ShopPopupTemplate, Owner.Parent ?? Owner, this)?.Open().Forget();

        public override async Task<AdResultParameters> Action(CancellationToken cancellationToken)
        {
            // Takes the first initialised button found. With none, or one without a module, icons
            // and labels keep what they had.
            var button = SceneManager.FindAll<ActionModuleButton>().FirstOrDefault(b => b.IsInitialized);
            if (button?.ActionModule is { } module)
            {
                var uses = module.Uses.CurrentValue;
                foreach (var icon in SuperweaponIcons) icon.Sprite = button.IconImage?.Sprite;
                SetNumber(FromText, uses);
                // Previews the refill as one use more: with 0 uses left the labels read "0" in red
                // and "1" in TextColorOneOrMoreAmmo.
                SetNumber(ToText, uses + 1);
            }
            // Clicks count only once the panel has finished showing, since _isRunning is set after
            // this await.
            if (PopupAnimator is not null) await PopupAnimator.Show();
            _isRunning = true;
            // No time limit applies; the wait ends by a click or by cancellation.
            await Frames.WaitUntil(() => _skipAd || _watchAd || _abort, cancellationToken);
            _isRunning = false;
            if (PopupAnimator is not null) await PopupAnimator.Hide();
            // Skipping wins over watching, and watching wins over closing.
            if (_skipAd)
            {
                AdjustCharges();
                _skipAd = false;
                return new AdResultParameters(true);
            }
            if (!_watchAd)
            {
                // Reset so that the next showing does not close by itself.
                _abort = false;
                return new AdResultParameters(false);
            }
            _watchAd = false;
            return await base.Action(cancellationToken);
        }

        private void SetNumber(Label? label, int value)
        {
            if (label is null) return;
            label.Text = value.ToString(CultureInfo.InvariantCulture);
            label.Color = value <= 0 ? Color.Red : TextColorOneOrMoreAmmo;
        }

        public override Task<AdResultParameters> DefaultAction() =>
            IsActive ? base.DefaultAction() : Task.FromResult(new AdResultParameters(false));
    }

    /// <summary>
    /// The premium-time button of the ad popups and offers: while premium time runs it collects the reward
    /// without an ad, otherwise it leads to where premium time is sold.
    /// </summary>
    public class SkipAdButton : ButtonBehaviour
    {
        private static readonly int HasPremiumHash = AnimatorParameter.Hash("HasPremium");

        /// <summary>
        /// Written by UpdateView and read by OnClick, so a click acts on the state the button last
        /// displayed.
        /// </summary>
        private bool _hasPremium;
        private bool _isForever;

        public Button? ToShopButton { get; set; }

        public Animator? Animator { get; set; }

        public Label? TimeText { get; set; }

        public CanvasGroup? CanvasGroup { get; set; }

        /// <summary>The player's premium time; the current profile's unless set.</summary>
        public PremiumTimeViewModel? PremiumTime { get; set; }

        public event Action? OnCollect;

        public event Action? OnShop;

        public bool HasPremium => _hasPremium;

        public bool IsForever => _isForever;

        protected override void OnStart()
        {
            base.OnStart();
            // This separate button leads to the shop even while premium time runs, for example to
            // extend it.
            ToShopButton?.OnClick.AddListener(RaiseShop);
            // Sets the right look at start instead of waiting for the first update.
            UpdateView();
        }

        protected override void OnUpdate() => UpdateView();

        public void SetInteractable(bool value)
        {
            if (CanvasGroup is not null) CanvasGroup.Interactable = value;
        }

        public void UpdateView()
        {
            // A view model set on this button takes precedence over that of the current profile.
            var premium = PremiumTime ?? InMissionOfferSupport.PremiumTime;
            _isForever = premium?.IsForever ?? false;
            _hasPremium = premium?.IsActive ?? false;
            // The animator receives 2 for unlimited, 1 for limited and 0 for no premium time;
            // unlimited is tested first.
            Animator?.SetInteger(HasPremiumHash, _isForever ? 2 : _hasPremium ? 1 : 0);
            // Only limited premium time has a remaining duration to show; otherwise the label
            // keeps its last text.
            if (_hasPremium && !_isForever && TimeText is not null && premium is not null)
                TimeText.Text = TimeFormatter.FormatWithSeparatorDaysHoursMinutesSeconds(TimeSpan.FromSeconds(premium.RemainingDuration), ':', 2);
        }

        public override void OnClick()
        {
            if (_hasPremium) OnCollect?.Invoke();
            else OnShop?.Invoke();
        }

        private void RaiseShop() => OnShop?.Invoke();
    }
}
