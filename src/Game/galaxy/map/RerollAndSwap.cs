/*
 * Sells a new set of missions for crystals and animates the mission cards when missions change.
 * RerollMissionsButton opens RerollMissionsPopup, which takes the price and asks MissionsManager
 * for the reroll. MissionRerollAnimation listens to the manager's before and after events: it
 * saves the old view models in the first and plays them over the new cards in the second.
 * MissionSwapAnimation covers the separate case of returning from a mission and holds back the
 * menu entry while a single card turns. Both animations drive the card animator through the names
 * in MissionCardAnimation.
 */
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.SaveLoad;
using Drom.UI.Missions;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI.Buttons
{
    /// <summary>Opens the reroll purchase popup.</summary>
    public class RerollMissionsButton : ButtonBehaviour
    {
        public ObjectTemplate? PopupTemplate { get; set; }

        public override void OnClick()
        {
            // The button's own template wins over the shared one from AssetManager; with neither,
            // the click does nothing.
            var template = PopupTemplate ?? AssetManager.Instance?.GetRerollMissionsPopupTemplate();
            if (template is not null) MainMenuScreenManager.Instance?.CreatePopup<Drom.UI.Screens.RerollMissionsPopup>(template);
        }
    }
}

namespace Drom.UI.Screens
{
    /// <summary>Buys a new set of missions for the current planet with crystals; without enough it opens the crystal shop.</summary>
    public class RerollMissionsPopup : Popup
    {
        /// <summary>The shop tab players who lack crystals are sent to.</summary>
        public const int CrystalShopTab = 4;

        public Button? PurchaseButton { get; set; }

        public Button? CloseButton { get; set; }

        public Label? PurchaseText { get; set; }

        /// <summary>
        /// Falls back to 0 when there is no config manager.
        /// </summary>
        public int Costs => Drom.Config.ConfigManager.Instance?.ConfigData.MissionsConfigData.RerollMissionsCosts ?? 0;

        public CurrencyViewModel? CurrencyViewModel => SaveViewModelManager.CurrentSaveViewModel?.CurrencyViewModel;

        /// <summary>
        /// False without a save view model, so a true result also means that CurrencyViewModel is
        /// not null.
        /// </summary>
        public bool CanBuy => CurrencyViewModel?.HasCrystals(Costs) ?? false;

        protected override void OnStart()
        {
            base.OnStart();
            PurchaseButton?.OnClick.AddListener(PurchaseButton_OnClick);
            CloseButton?.OnClick.AddListener(CloseButton_OnClick);
            // A cost of 25 becomes "25" followed by the sprite tag.
            if (PurchaseText is not null) PurchaseText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} <size=36><sprite=1></size>", Costs);
        }

        /// <summary>
        /// Never reset, so one popup instance accepts a single close or purchase.
        /// </summary>
        private bool _closing;

        public void CloseButton_OnClick()
        {
            if (!BeginClosing()) return;
            MainMenuScreenManager.Instance?.Back().Forget();
        }

        public void PurchaseButton_OnClick()
        {
            if (!BeginClosing()) return;
            var manager = MainMenuScreenManager.Instance;
            if (CanBuy)
            {
                // Payment comes before the reroll, and both come before leaving the popup. The
                // null-forgiving access holds because CanBuy was just true.
                CurrencyViewModel!.RemoveCrystals(Costs);
                MissionsManager.Instance?.RerollMissionsForCurrentPlanet();
                manager?.Back().Forget();
                return;
            }
            // Too few crystals: the popup is sent back first, then the shop tab opens without
            // waiting for it.
            manager?.Back().Forget();
            manager?.TransitionToShopTab(CrystalShopTab);
        }

        // The popup takes a while to close; a second tap meanwhile would buy again or pop the screen below.
        private bool BeginClosing()
        {
            // True for the first caller only. Both buttons share the flag, so a close blocks a
            // later purchase and the other way round.
            if (_closing) return false;
            _closing = true;
            if (PurchaseButton is not null) PurchaseButton.Interactable = false;
            if (CloseButton is not null) CloseButton.Interactable = false;
            return true;
        }
    }
}

namespace Drom.UI.Missions
{
    /// <summary>The card animator's parameters: the overlay covers the card while "IsShowing" is false; "Replace" and "Success" pick the reveal.</summary>
    public static class MissionCardAnimation
    {
        public const string IsShowing = "IsShowing";
        public const string Replace = "Replace";
        public const string Success = "Success";
    }

    /// <summary>After a reroll each new card first shows the mission it replaces, then turns to the new one, 0.1 s after the card before.</summary>
    public class MissionRerollAnimation : DependendBehaviour<MissionListDisplay>
    {
        public const string IsShowingParameter = MissionCardAnimation.IsShowing;
        public const string ReplaceParameter = MissionCardAnimation.Replace;

        /// <summary>
        /// Kept from OnStart so that OnDestroy unsubscribes from the same instance it subscribed
        /// to.
        /// </summary>
        private MissionsManager? _manager;

        /// <summary>
        /// Filled just before a reroll and matched by index to the new cards in AnimateIn.
        /// </summary>
        public List<MissionViewModel> OldViewModels { get; private set; } = new();

        /// <summary>
        /// Seconds between the starts of two neighbouring cards; with the default, the third card
        /// turns about 0.2 s after the first.
        /// </summary>
        public float StaggerAnimationTime { get; set; } = 0.1f;

        protected override void OnStart()
        {
            _manager = MissionsManager.Instance;
            if (_manager is null) return;
            _manager.OnBeforeMissionsRerolled += MissionsManager_OnBeforeMissionsRerolled;
            _manager.OnAfterMissionsRerolled += MissionsManager_OnAfterMissionsRerolled;
        }

        protected override void OnDestroy()
        {
            // Covers both a manager that was not found in OnStart and one destroyed before this
            // object.
            if (!_manager.IsAlive()) return;
            _manager!.OnBeforeMissionsRerolled -= MissionsManager_OnBeforeMissionsRerolled;
            _manager.OnAfterMissionsRerolled -= MissionsManager_OnAfterMissionsRerolled;
        }

        /// <summary>
        /// Has to run while the list still holds the old missions. ToList takes a snapshot, so the
        /// later change of cards does not alter it.
        /// </summary>
        public void MissionsManager_OnBeforeMissionsRerolled() =>
            OldViewModels = Dependency?.CurrentMissionDisplays.Select(c => c.MissionViewModel!).Where(m => m is not null).ToList() ?? new();

        public void MissionsManager_OnAfterMissionsRerolled() => AnimateIn().Forget();

        /// <summary>
        /// Works in two passes: the first covers all cards without a pause, the second reveals them
        /// one at a time. Covering them one by one would let the later new missions be seen early.
        /// </summary>
        public async Task AnimateIn()
        {
            // A copy, because the loop below awaits between cards and the display's own list may
            // change meanwhile.
            var cards = Dependency?.CurrentMissionDisplays.ToList() ?? new();
            for (var i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                if (!Check(card, out var animator, out var overlay)) return;
                // With three new cards and two old missions, the third card keeps its overlay
                // content as it is.
                if (i < OldViewModels.Count) overlay!.Initialize(OldViewModels[i]);
                animator!.SetBool(IsShowingParameter, false);
            }
            // Leaves the animators a frame with IsShowing false; set to true in the same frame,
            // the covered state could be missed.
            await Frames.NextFrame(FramePoint.Update, DestroyToken);
            foreach (var card in cards)
            {
                // A card can be destroyed during the previous delay, for example when the list is
                // rebuilt; the rest of the sequence is then dropped.
                if (!card.IsAlive()) return;
                if (!Check(card, out var animator, out _)) return;
                // Set before IsShowing, so the kind of reveal is already chosen when the reveal
                // starts.
                animator!.SetBool(ReplaceParameter, true);
                animator.SetBool(IsShowingParameter, true);
                // Rounds to whole milliseconds: 0.0126 s becomes 13 ms, so 0.013 s. The token ends
                // the wait when this object is destroyed.
                await Frames.Delay((int)MathF.Round(StaggerAnimationTime * 1000f, MidpointRounding.ToEven) / 1000f, false, DestroyToken);
            }
        }

        /// <summary>
        /// Prefers the parts assigned on the card and searches its object otherwise. A true result
        /// guarantees that both out values are set, which the callers' null-forgiving accesses rely
        /// on.
        /// </summary>
        private bool Check(MissionDisplay card, out Animator? animator, out SelectedMissionDisplay? overlay)
        {
            animator = card.Animator ?? card.GetComponent<Animator>();
            overlay = card.Overlay ?? card.Owner.GetComponentInChildren<SelectedMissionDisplay>(true);
            if (animator is null)
            {
                Log.Error("The mission card template " + card.Name + " has no animation controller.", this);
                return false;
            }
            if (overlay is null)
            {
                Log.Error("The mission card template " + card.Name + " has no SelectedMissionDisplay.", this);
                return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Back from a mission (not a travel mission), holds the menu entry, opens the mission screen at the played
    /// difficulty and turns that difficulty's first card from the played mission to its replacement.
    /// </summary>
    public class MissionSwapAnimation : Behaviour
    {
        public const int InterceptionPriority = 100;

        public MainMenuScreen? MainMenuScreen { get; set; }

        public MissionListDisplay? MissionListDisplay { get; set; }

        public ScrollRect? ScrollRect { get; set; }

        public MissionsManager? MissionsManager => Galaxy.MissionsManager.Instance;

        /// <summary>
        /// Null when no swap was started, either because no mission was selected or because it was
        /// a travel mission.
        /// </summary>
        public Task? Running { get; private set; }

        protected override void OnStart()
        {
            var selected = MissionsManager?.SelectedMission;
            if (selected is null || selected.SaveData.Type == MissionType.TRAVEL) return;
            Running = ShowMissionSwap(DestroyToken);
            Running.Forget();
        }

        /// <summary>
        /// Covers the first living card of the difficulty and returns it. Throws if there is none;
        /// ShowMissionSwap calls it inside its try block, so the menu entry is still released.
        /// </summary>
        private MissionDisplay CloseCardOf(MissionDifficulty difficulty)
        {
            var card = MissionListDisplay!.CurrentMissionDisplays.FirstOrDefault(c => c.IsAlive() && c.Difficulty == difficulty)
                ?? throw new InvalidOperationException("No mission card of difficulty " + difficulty + " to swap.");
            (card.Animator ?? card.GetComponent<Animator>())?.SetBool(MissionCardAnimation.IsShowing, false);
            return card;
        }

        public async Task ShowMissionSwap(CancellationToken ct)
        {
            var entry = MenuEntryManager.Instance;
            // Read once and kept, because the result and difficulty are needed after several
            // awaits.
            var selected = MissionsManager?.SelectedMission;
            if (entry is null || selected is null || MainMenuScreen is null || MissionListDisplay is null) return;
            // The menu entry is held from here until the token is disposed, so the early returns
            // above must stay before this line.
            var token = await entry.EntryInterceptionPoint.Intercept(InterceptionPriority, ct);
            try
            {
                // The card is closed before the screen shows it, so the player never sees the new mission before the turn.
                await Frames.WaitUntil(() => MissionListDisplay.CurrentMissionDisplays.Count > 0, ct);
                var difficulty = selected.SaveData.Difficulty;
                var card = CloseCardOf(difficulty);
                MainMenuScreenManager.Instance?.TransitionToScreen(MainMenuScreen.Id);
                // A screen that had gone inactive rebuilds its list when it opens: the new card is closed in the same frame.
                if (!MissionListDisplay.CurrentMissionDisplays.Contains(card)) card = CloseCardOf(difficulty);
                // Looked up only now, since the card may just have been replaced by one from the
                // rebuilt list.
                var animator = card.Animator ?? card.GetComponent<Animator>();
                // Lets the screen finish its opening animation before the list is scrolled and the
                // card turns.
                await Frames.Delay(MainMenuScreen.InAnimationTime, false, ct);
                if (ScrollRect is not null)
                {
                    // Scrolls to the part of the list for the difficulty. Any other value gives
                    // NaN, which leaves the scroll position alone.
                    var position = difficulty switch { MissionDifficulty.EASY => 1f, MissionDifficulty.MEDIUM => 0.5f, MissionDifficulty.HARD => 0f, _ => float.NaN };
                    if (!float.IsNaN(position)) ScrollRect.VerticalNormalizedPosition = position;
                }
                await Frames.Delay(1f, false, ct);
                // Success and Replace choose the reveal, so they are set before IsShowing starts
                // it. Replace is false here, whereas a reroll sets it to true.
                animator?.SetBool(MissionCardAnimation.Success, selected.MissionResult == MissionResult.Completed);
                animator?.SetBool(MissionCardAnimation.Replace, false);
                animator?.SetBool(MissionCardAnimation.IsShowing, true);
            }
            finally
            {
                // Runs on cancellation and on a missing card too; otherwise the menu entry would
                // stay held.
                token.Dispose();
            }
        }
    }
}
