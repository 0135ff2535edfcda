using Drom.SaveLoad;
using Drom.Timing;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Screens
{
    /// <summary>How long the timed faction-point bonus still runs; follows every change of its expiry.</summary>
    public sealed class FactionBonusTimerDisplay : Behaviour
    {
        private readonly CompositeDisposable _subscriptions = new();

        public Label? ExpBonusTimeText { get; set; }

        public EventTimer? BonusTimeEventTimer { get; set; }

        /// <summary>The factions watched; the loaded profile's when not set.</summary>
        public FactionViewModel? Factions { get; set; }

        protected override void OnStart()
        {
            var factions = Factions ?? SaveViewModelManager.Instance?.SaveViewModel?.FactionViewModel;
            var timer = BonusTimeEventTimer;
            if (factions is null || timer is null) return;
            timer.TimeUntilFinishedString.Subscribe(t => { if (ExpBonusTimeText is not null) ExpBonusTimeText.Text = t; }).AddTo(_subscriptions);
            // Delivers the current expiry at once, then every new one (a bonus bought or extended).
            factions.ExpirationRP.Subscribe(timer.Init).AddTo(_subscriptions);
        }

        protected override void OnDestroy() => _subscriptions.Dispose();
    }
}

namespace Drom.UI.Info
{
    /// <summary>The faction timer's info button: opens its explanation popup.</summary>
    public sealed class ProfileTimerInfoPopup : Behaviour
    {
        public Button? button { get; set; }

        public ObjectTemplate? infoPopup { get; set; }

        /// <summary>The last opening, for whoever waits for it.</summary>
        public Task Opening { get; private set; } = Task.CompletedTask;

        protected override void OnCreate() => button?.OnClick.AddListener(Open);

        private void Open()
        {
            if (infoPopup is null) return;
            var popup = MainMenuScreenManager.Instance?.CreatePopup<Popup>(infoPopup);
            Opening = popup is null ? Task.CompletedTask : WaitOpen(popup);
            Opening.Forget();
        }

        private static async Task WaitOpen(Popup popup)
        {
            while (popup.IsAlive() && !popup.IsShowing) await Frames.NextFrame();
        }

        protected override void OnDestroy() => button?.OnClick.RemoveListener(Open);
    }
}
