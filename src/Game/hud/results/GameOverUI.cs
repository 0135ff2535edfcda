/*
 * Runs the result screen from the end of a mission to the return to the menu. Show fills in the
 * ship's bars, books achievements on success and then lets Animate walk through the stages,
 * counting score and rewards up. The skip button finishes the tracked tweens, writes the final
 * values and cancels that walk. The continue button opens the double-reward popup or goes straight
 * to AnimateTotalRewards, which credits the rewards, flies the icons and leaves. The stages, the
 * skip and the bonus count share the list of running tweens and the amounts shown per reward type.
 */
using System.Globalization;
using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Tutorial;
using Drom.Util;
using Drom.UI.Hud;
using Drom.UI.Worldspace;
using Vellmar.Structures;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>
/// The screen that ends every mission: it counts the score and the rewards up in stages, shows the stage-goal
/// medals and the ship's state, and on continue offers the double reward or credits the rewards with collect
/// animations and returns to "Menu". It sits beside its animator, the reward controller and the goal controller.
/// </summary>
public sealed class GameOverUI : DependendBehaviour<GameOverUIAnimator, RewardController, BonusGoalController>, IMissionResultScreen
{
    public const string ScoreTick = "MENU_SCORETICK";
    public const string RewardTick = "MENU_REWARDTICK";

    /// <summary>
    /// Cancelled by the skip button and never replaced, so after a skip this instance cannot run
    /// the staged animation again.
    /// </summary>
    private readonly CancellationTokenSource _cancelAnimation = new();
    /// <summary>
    /// The amount each row shows right now. The next stage counts on from it, and a type not yet
    /// shown reads as 0.
    /// </summary>
    private readonly Dictionary<RewardType, int> _currentRewardDisplay = new();
    /// <summary>
    /// The tweens the skip button has to finish. A tween missing here would keep writing its label
    /// after the skip has set the final value.
    /// </summary>
    private readonly List<Tween> _currentTweeners = new();
    private ShipViewModel? _shipViewModel;
    private GameOverState _success;
    private IDoubleRewardPopup? _doubleRewardPopupInstance;

    public GameOverShipUI? GameOverShipUI { get; set; }
    public Button? SkipButton { get; set; }
    public Button? ContinueButton { get; set; }
    public Slider? HeaderShipHealth { get; set; }
    public List<Label> HeadlineDescriptionTexts { get; set; } = new();
    public List<Image> MedalIcons { get; set; } = new();
    public List<Image> ShipClassIcons { get; set; } = new();

    /// <summary>0 no medal; 1, 2, 3 bronze, silver, gold.</summary>
    public List<Sprite?> MedalSprites { get; set; } = new();

    public Label? ScoreText { get; set; }
    public List<RewardObject> RewardObjects { get; set; } = new();
    public Label? PrimaryObjectiveText { get; set; }
    public Label? SecondaryObjectiveText { get; set; }
    public HealthBarPlayer? HealthBar { get; set; }
    public RegenShieldBarPlayer? RegenShieldBar { get; set; }
    public Image? ShipIconImage { get; set; }
    public Image? ShipShadowIconImage { get; set; }
    public SceneObject? PopupHook { get; set; }

    /// <summary>Makes the double-reward popup under the hook (tests hand in their own).</summary>
    public Func<SceneObject?, IDoubleRewardPopup> DoubleRewardPopupTemplate { get; set; } = static hook =>
        AdMenuTemplates.DoubleRewardPopup.Instantiate(hook ?? UiNode.ScreenCanvas(SceneManager.ActiveScene, "DoubleRewardCanvas", 100).Object).GetComponent<DoubleRewardPopup>()!;

    /// <summary>
    /// In milliseconds, while TweenAnimationTime below is in seconds.
    /// </summary>
    public int CollectDuration { get; set; } = 500;
    public float TweenAnimationTime { get; set; } = 0.5f;

    /// <summary>
    /// Stays false until the probe has answered, so continuing before that offers the popup to
    /// premium players only.
    /// </summary>
    public bool IsInternetConnected { get; private set; }

    /// <summary>Whether a rewarded ad is ready (asking starts loading the next one).</summary>
    public Func<bool> IsRewardedAdReady { get; set; } = static () => Drom.Ads.AdManager.Instance?.CheckIfRewardedAdAvailableAndLoadNext() ?? false;


    /// <summary>The reachability probe of type Ad.</summary>
    public Func<CancellationToken, Task<bool>> ConnectionProbe { get; set; } = static ct =>
        InternetConnectionManager.Instance?.CheckConnection(InternetConnectionManager.CheckType.Ad, ct) ?? Task.FromResult(false);

    /// <summary>Leaves the mission: menu music, then the "Menu" scene.</summary>
    public Action LeaveToMenu { get; set; } = static () =>
    {
        MusicManager.Instance?.StartMenuMusic();
        SceneTransitionManager.Instance?.TransitionToScene("Menu");
    };

    public GameOverUIAnimator? Animator => Dependency;
    public RewardController? RewardController => Dependency2;
    public BonusGoalController? BonusGoalController => Dependency3;

    public bool IsShowing => (Animator?.CurrentState ?? 0) > 0;

    public bool IsAnimationDone => (Animator?.CurrentState ?? 0) > 3;

    public IReadOnlyDictionary<RewardType, int> CurrentRewardDisplay => _currentRewardDisplay;

    internal GameOverState Success => _success;

    private static MissionViewModel? Mission => MissionsManager.Instance?.SelectedMission;

    private static int Points => PointsController.ExistingInstance?.Points ?? 0;

    protected override void OnCreate()
    {
        SkipButton?.OnClick.AddListener(SkipButton_OnClick);
        ContinueButton?.OnClick.AddListener(ContinueButton_OnClick);
        _shipViewModel = SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel.SelectedShip.Value;
    }

    protected override void OnDestroy()
    {
        _cancelAnimation.Dispose();
    }

    /// <summary>
    /// Returns at once; the sequence goes on by itself and treats a skip as a normal end.
    /// </summary>
    public void Show(GameOverState success, IMissionPlayer? player) => ShowAsync(success, player).Forget();

    private async Task ShowAsync(GameOverState success, IMissionPlayer? player)
    {
        // Started first and not awaited, so the answer has the length of the animation to arrive
        // before the continue button reads it.
        CheckInternetConnection().Forget();
        _success = success;
        // A second try for the case that no save was loaded when OnCreate ran.
        _shipViewModel ??= SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel.SelectedShip.Value;
        var shipId = _shipViewModel?.ShipConfig.Id;
        if (shipId is not null)
        {
            // A missing class icon is logged and the screen goes on; without the catch the player
            // would get no result and no rewards display.
            try
            {
                var icon = AssetManager.Instance?.GetShipClassIconGroundLayer(shipId);
                foreach (var image in ShipClassIcons) image.Sprite = icon;
            }
            catch (Exception e)
            {
                Log.Error("Exception when looking for class icon: " + shipId + "\n" + e.Message, this);
            }
        }
        var health = player?.HealthHandler;
        if (health is not null)
        {
            // The buffs are known only for the concrete Player type; any other IMissionPlayer gets
            // bars scaled to 100%.
            var ship = (object?)player as Drom.Player.Player;
            HealthBar?.Initialize(health, ship?.HasHealtBuff ?? false);
            RegenShieldBar?.Initialize(health, ship?.HasShieldBuff ?? false);
            HeaderShipHealth?.SetValueWithoutNotify(BarMath.Ratio(health.Health, health.MaxHealth));
        }
        var insurance = _shipViewModel?.InsuranceTokenCount.Value ?? 0;
        var infinite = _shipViewModel?.ShipConfig.HasInfiniteInsuranceTokes ?? false;
        // Booked before the animation is awaited, so skipping it cannot lose an achievement.
        if (success == GameOverState.SUCCESS) AddAchievements(player);
        // An aborted mission shows the ship intact, just like a success; only FAILED_DESTROYED
        // picks the wreck.
        GameOverShipUI?.Initialize(success == GameOverState.FAILED_DESTROYED ? global::GameOverShipUI.ShipResult.Destroyed : global::GameOverShipUI.ShipResult.Intact, insurance, infinite);
        try
        {
            await Animate(success, _cancelAnimation.Token);
        }
        catch (OperationCanceledException)
        {
            Log.Info("Animation Canceled.", this);
        }
    }

    /// <summary>
    /// Uses the destroy token, not the animation's, so that skipping the animation does not stop
    /// the probe. A cancelled probe leaves the flag as it was.
    /// </summary>
    private async Task CheckInternetConnection()
    {
        try
        {
            IsInternetConnected = await ConnectionProbe(DestroyToken);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void AddAchievements(IMissionPlayer? player)
    {
        var achievements = SaveViewModelManager.Instance?.SaveViewModel?.AchievementViewModel;
        if (achievements is null) return;
        achievements.AddFinishedMission();
        if ((object?)player is Drom.Player.Player { TookDamage: false }) achievements.AddMissionWoDamage();
        var goals = Mission?.PreviewData.BonusGoals.Count ?? 0;
        var results = BonusGoalController?.ResultDictionary;
        for (var i = 0; i < goals; i++)
        {
            // Level 2 is gold: AdjustMedals shows level + 1 as the sprite index, and index 3 of
            // MedalSprites is the gold one. A goal without a result is not counted.
            if (results is not null && results.TryGetValue(i, out var level) && level == 2) achievements.AddGoldmedalsCollected();
        }
    }

    /// <summary>
    /// Texts, rows and medals are reset before the animator shows anything, so no leftover scene
    /// text appears. Each stage then waits for the animator, starts its reward counters and waits
    /// for its own tween, which makes the order score, mission, goals, ship. A cancelled token ends
    /// the walk with an exception that ShowAsync catches.
    /// </summary>
    private async Task Animate(GameOverState success, CancellationToken token)
    {
        AdjustHeadlineDescrption(success);
        if (ScoreText is not null) ScoreText.Text = "0";
        if (PrimaryObjectiveText is not null) PrimaryObjectiveText.Text = string.Empty;
        if (SecondaryObjectiveText is not null) SecondaryObjectiveText.Text = string.Empty;
        if (ShipIconImage is not null) ShipIconImage.Sprite = _shipViewModel?.ShipIcon;
        if (ShipShadowIconImage is not null) ShipShadowIconImage.Sprite = _shipViewModel?.ShipShadowIcon;
        AdjustRewardsObject();
        AdjustMedals();

        var animator = Animator;
        if (animator is not null) await animator.Show(success == GameOverState.SUCCESS, token);
        Log.Info("Stage1 reached", this);

        // Not awaited: the reward counters run beside the score tween below, which lasts just as
        // long and is the one waited for.
        AnimateRewards(RewardController?.AllocatedScoreRewards);
        var score = Tween.Int(0, Points, TweenAnimationTime, v => { if (ScoreText is not null) ScoreText.Text = TextExtensions.FormatNumberString(v); }).SetTarget(Owner);
        await PlayTracked(score, ScoreTick, token);

        if (animator is not null) await animator.ShowStage(2, token);
        Log.Info("Stage2 reached", this);
        AnimateRewards(RewardController?.AllocatedMissionRewards);
        if (PrimaryObjectiveText is not null)
        {
            PrimaryObjectiveText.Text = string.Empty;
            await PlayTracked(PrimaryObjectiveText.TypeText(GetMissionResultString(success), TweenAnimationTime).SetTarget(Owner), ScoreTick, token);
        }

        if (animator is not null) await animator.ShowStage(3, token);
        Log.Info("Stage3 reached", this);
        if (SecondaryObjectiveText is not null) SecondaryObjectiveText.Text = string.Empty;
        var secondary = GetSecondaryObjectiveString();
        // No text here means the mission has bonus goals, so their rewards are counted up;
        // otherwise the line saying there are none is typed out instead. See
        // GetSecondaryObjectiveString.
        if (secondary.Length == 0)
        {
            AnimateRewards(RewardController?.AllocatedGoalRewards);
        }
        else if (SecondaryObjectiveText is not null)
        {
            await PlayTracked(SecondaryObjectiveText.TypeText(secondary, TweenAnimationTime).SetTarget(Owner), ScoreTick, token);
        }

        if (animator is not null) await animator.ShowStage(4, token);
        Log.Info("Stage4 reached", this);
        if (GameOverShipUI is not null) await GameOverShipUI.Play(token);
        // The ship animation can return without consulting the token when its time is 0, so the
        // check is made here before the end is reported.
        token.ThrowIfCancellationRequested();
        Log.Info("Stage5 reached", this);
    }

    /// <summary>
    /// Registers the tween so that the skip button can finish it, then waits for it. The tween is
    /// already running when it is handed over.
    /// </summary>
    private async Task PlayTracked(Tween tween, string sound, CancellationToken token)
    {
        Play(sound);
        _currentTweeners.Add(tween);
        try
        {
            await tween.AsTask(token);
        }
        finally
        {
            // Drops the whole list, including reward counters started just before this tween; they
            // share its duration, TweenAnimationTime, so they are due to end with it.
            _currentTweeners.Clear();
        }
        // Stops the next stage from starting if the tween's task ended normally although the token
        // was cancelled in the meantime.
        token.ThrowIfCancellationRequested();
    }

    private static void Play(string sound) => AudioEventPlayer.Current.Play(sound, null, 99, alwaysPlay: true);

    private void AdjustHeadlineDescrption(GameOverState success)
    {
        var mission = Mission;
        // The order of the success arms decides: a travel mission that is also a boss fight gets
        // the location text, and the general text is left for the rest. An unknown state keeps the
        // labels as they are.
        string? key = success switch
        {
            GameOverState.FAILED_DESTROYED => "ingame_gameover_missionfailed_destroyed_desc",
            GameOverState.FAILED_ABORTED => "ingame_gameover_missionfailed_aborted_desc",
            GameOverState.SUCCESS when mission?.SaveData.Type == MissionType.TRAVEL => "ingame_gameover_missionaccomplished_location_desc",
            GameOverState.SUCCESS when mission?.PreviewData.IsBossFight == true => "ingame_gameover_missionaccomplished_boss_desc",
            GameOverState.SUCCESS => "ingame_gameover_missionaccomplished_allareas_desc",
            _ => null,
        };
        if (key is null) return;
        var text = UiText.Translate(key);
        foreach (var label in HeadlineDescriptionTexts) label.Text = text;
    }

    public static string GetMissionResultString(GameOverState success) =>
        UiText.Translate(success == GameOverState.SUCCESS ? "ingame_gameover_success_name" : "ingame_gameover_failed_name");

    /// <summary>
    /// Empty for a mission with bonus goals, since the medals tell that story. Without goals, or
    /// without a selected mission, it gives the translated "no secondary objective" line. Animate
    /// also uses the empty result as its sign that goals exist.
    /// </summary>
    public static string GetSecondaryObjectiveString() =>
        Mission?.PreviewData.BonusGoals is { Count: > 0 } ? string.Empty : UiText.Translate("ingame_gameover_secondary_empty_name");

    private void AdjustRewardsObject()
    {
        var controller = RewardController;
        foreach (var row in RewardObjects)
        {
            // A type that is allocated with amount 0 still gets its row, which then stays at "+
            // 0". Ad bonus rewards are not considered here; AnimateRewards switches on a row that
            // only the bonus needs.
            var shown = Has(controller?.AllocatedGoalRewards, row.Type) || Has(controller?.AllocatedMissionRewards, row.Type) || Has(controller?.AllocatedScoreRewards, row.Type);
            row.RowObject?.SetActive(shown);
            if (row.Text is not null) row.Text.Text = "+ 0";
        }

        static bool Has(IReadOnlyList<RewardArgs>? rewards, RewardType type) => rewards?.Any(r => r.Type == type) ?? false;
    }

    /// <summary>
    /// Shows one icon per bonus goal, four at most. With three goals, icons 0 to 2 are shown and
    /// icon 3 is hidden.
    /// </summary>
    private void AdjustMedals()
    {
        var goals = Mission?.PreviewData.BonusGoals.Count ?? 0;
        var results = BonusGoalController?.ResultDictionary;
        for (var i = 0; i < 4 && i < MedalIcons.Count; i++)
        {
            var icon = MedalIcons[i];
            var shown = i < goals;
            icon.Owner.SetActive(shown);
            if (!shown) continue;
            // Levels count from 0 and sprites from "no medal", hence the + 1: level 0 gives index
            // 1, bronze, and level 2 gives index 3, gold. A goal without a result gives index 0.
            var index = results is not null && results.TryGetValue(i, out var level) ? level + 1 : 0;
            icon.Sprite = index >= 0 && index < MedalSprites.Count ? MedalSprites[index] : null;
        }
    }

    private RewardObject? Row(RewardType type) => RewardObjects.FirstOrDefault(r => r.Type == type);

    private int GetRewardDisplay(RewardType type) => _currentRewardDisplay.GetValueOrDefault(type);

    private void SetRewardDisplay(RewardType type, int value) => _currentRewardDisplay[type] = value;

    /// <summary>Sums per type in order of first appearance.</summary>
    public static List<(RewardType Type, int Amount)> Sum(params IReadOnlyList<RewardArgs>?[] lists)
    {
        // A list stays small enough for a linear search and keeps the order, which later decides
        // the order the icons fly in. Lists of (A 10, B 5) and (A 3) give A 13, B 5. Null lists
        // count as empty, so callers may pass a missing controller's rewards.
        var totals = new List<(RewardType Type, int Amount)>();
        foreach (var list in lists)
        {
            if (list is null) continue;
            foreach (var reward in list)
            {
                var i = totals.FindIndex(t => t.Type == reward.Type);
                if (i < 0) totals.Add((reward.Type, reward.Amount));
                else totals[i] = (reward.Type, totals[i].Amount + reward.Amount);
            }
        }
        return totals;
    }

    /// <summary>
    /// Adds the rewards on top of what the rows show and returns without waiting for the counters.
    /// A type without a row is logged and skipped, which affects the display only and not the
    /// credit.
    /// </summary>
    private void AnimateRewards(IReadOnlyList<RewardArgs>? rewards)
    {
        foreach (var (type, amount) in Sum(rewards))
        {
            var row = Row(type);
            if (row is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "No view for reward with type {0}", type), this);
                continue;
            }
            row.RowObject?.SetActive(true);
            // Nothing to add: the row keeps its text ("+ 0" on an aborted mission).
            if (amount == 0) continue;
            // Starts where the row stands: after 50 from the score, 30 from the mission counts
            // from 50 to 80. The callback stores each step, so this holds for the following stage
            // too.
            var from = GetRewardDisplay(type);
            var rowType = type;
            var text = row.Text;
            var tween = Tween.Int(from, from + amount, TweenAnimationTime, v =>
            {
                SetRewardDisplay(rowType, v);
                if (text is not null) text.Text = "+" + TextExtensions.FormatNumberString(v);
            }).SetTarget(Owner);
            Play(RewardTick);
            _currentTweeners.Add(tween);
        }
    }

    /// <summary>
    /// Unlike AnimateRewards this writes totals instead of adding: with 50 from the score and 30
    /// from the mission the row reads 80, however far its counter had come. Counters still running
    /// must be finished first, or they would overwrite the result.
    /// </summary>
    private void SetRewards(params IReadOnlyList<RewardArgs>?[] lists)
    {
        foreach (var (type, amount) in Sum(lists))
        {
            var row = Row(type);
            if (row is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "No view for reward with type {0}", type), this);
                continue;
            }
            SetRewardDisplay(type, amount);
            if (row.Text is not null) row.Text.Text = "+" + TextExtensions.FormatNumberString(amount);
        }
    }

    public void SkipButton_OnClick()
    {
        // Walks over a copy because finishing a tween can resume PlayTracked, whose finally block
        // clears the list. The counters are completed before the final texts are written, so those
        // have the last word.
        foreach (var tween in _currentTweeners.ToArray()) tween.Complete(true);
        _currentTweeners.Clear();
        if (ScoreText is not null) ScoreText.Text = TextExtensions.FormatNumberString(Points);
        if (PrimaryObjectiveText is not null) PrimaryObjectiveText.Text = GetMissionResultString(_success);
        if (SecondaryObjectiveText is not null) SecondaryObjectiveText.Text = GetSecondaryObjectiveString();
        var controller = RewardController;
        SetRewards(controller?.AllocatedGoalRewards, controller?.AllocatedMissionRewards, controller?.AllocatedScoreRewards);
        // Pressing skip again does not cancel twice; the rest of the method only writes the same
        // final values once more.
        if (!_cancelAnimation.IsCancellationRequested) _cancelAnimation.Cancel();
        // Takes the destroy token, because the animation's own token has just been cancelled and
        // would stop the skip as well.
        Animator?.Skip(DestroyToken).Forget();
        GameOverShipUI?.Skip();
    }

    /// <summary>
    /// Lets one press through, since a second would credit the rewards again. A bound button guards
    /// itself by being switched off; without one, _continued does it.
    /// </summary>
    public void ContinueButton_OnClick()
    {
        if (ContinueButton is { } button)
        {
            if (!button.Interactable) return;
            button.Interactable = false;
        }
        else if (_continued)
        {
            return;
        }
        _continued = true;
        var controller = RewardController;
        // With no positive total there is nothing to offer, credit or fly, so the screen goes
        // straight to the menu.
        if (!CheckRewards(controller))
        {
            LeaveToMenu();
            return;
        }
        var premium = SaveViewModelManager.Instance?.SaveViewModel?.PremiumTimeViewModel.IsActive ?? false;
        // Without a tutorial manager the tutorial counts as completed.
        var tutorialDone = TutorialManager.Instance?.IsTutorialCompleted ?? true;
        // Premium stands in for both the connection and the ad: a premium player offline still
        // gets the offer, while others need a connection and a ready ad. An unfinished tutorial
        // rules it out for everyone. The ad is asked for last, as asking also starts loading the
        // next one.
        if ((IsInternetConnected || premium) && tutorialDone && (IsRewardedAdReady() || premium))
        {
            var popup = DoubleRewardPopupTemplate(PopupHook);
            // Kept in a field because OnClose carries no arguments and the handler must read the
            // player's choice from the popup.
            _doubleRewardPopupInstance = popup;
            popup.SetRewards(controller?.AllocatedGoalRewards, controller?.AllocatedMissionRewards, controller?.AllocatedScoreRewards, controller?.AllocatedAdBonusRewards);
            // Subscribed before Open, so even a popup that closes at once brings the player on to
            // the rewards.
            popup.OnClose += DoubleRewardPopup_OnClose;
            popup.Open().Forget();
            return;
        }
        // The order of the lists sets the order of the icons: types from the score fly first, then
        // new ones from goals and mission.
        AnimateTotalRewards(Sum(controller?.AllocatedScoreRewards, controller?.AllocatedGoalRewards, controller?.AllocatedMissionRewards), false, null).Forget();
    }

    private bool _continued;

    /// <summary>Whether any reward type sums to a positive amount over the score, goal and mission rewards.</summary>
    public static bool CheckRewards(RewardController? controller) =>
        Sum(controller?.AllocatedScoreRewards, controller?.AllocatedGoalRewards, controller?.AllocatedMissionRewards).Any(t => t.Amount > 0);

    public void DoubleRewardPopup_OnClose() => DoubleRewardCloseAsync().Forget();

    /// <summary>
    /// Both outcomes end in AnimateTotalRewards, which credits and leaves. Declining passes the
    /// plain totals and no bonus. Accepting plays the bonus animation, works out the bonus from the
    /// popup's multiplier and counts it up on rows that already show the plain totals, so 80 with a
    /// bonus of 80 runs to 160.
    /// </summary>
    private async Task DoubleRewardCloseAsync()
    {
        var popup = _doubleRewardPopupInstance;
        var controller = RewardController;
        if (popup is null || !popup.DoubleRewards)
        {
            await AnimateTotalRewards(Sum(controller?.AllocatedScoreRewards, controller?.AllocatedGoalRewards, controller?.AllocatedMissionRewards), true, null);
            return;
        }
        await Frames.Delay(TimeSpan.FromMilliseconds(200), false, DestroyToken);
        if (Animator is { } animator) await animator.AdBonus(DestroyToken);
        var bonus = controller?.CalculateGameoverAdWatchedBonusRewards(popup.RewardMultiplier) ?? new List<RewardArgs>();
        AnimateRewards(bonus);
        // The bonus goes in twice for different ends: within the sum it raises the number of
        // things flown, and as the last argument it is credited.
        await AnimateTotalRewards(Sum(bonus, controller?.AllocatedScoreRewards, controller?.AllocatedGoalRewards, controller?.AllocatedMissionRewards), true, bonus);
    }

    /// <summary>
    /// The totals steer only the icons; the credit comes from the controller's allocated rewards
    /// plus the bonus list. Passing other totals therefore changes what is seen, not what is paid.
    /// </summary>
    private async Task AnimateTotalRewards(List<(RewardType Type, int Amount)> totals, bool waitForBonus, IReadOnlyList<RewardArgs>? bonusRewards)
    {
        var token = DestroyToken;
        // Gives the counters started by AnimateRewards time to finish: 0.5 seconds become 500 ms.
        if (waitForBonus) await Frames.Delay(TimeSpan.FromMilliseconds(Math.Round(TweenAnimationTime * 1000f)), false, token);
        // Credited before any icon flies, so a failing animation cannot cost the player the
        // reward.
        RewardController?.AddAllocatedRewards();
        if (bonusRewards is not null)
        {
            foreach (var reward in bonusRewards) RewardManager.Instance?.AddRewards(reward);
        }
        var running = new List<Task>();
        foreach (var (type, amount) in totals)
        {
            // A type without a row or icon flies nothing; it has been credited all the same.
            var row = Row(type);
            var manager = CollectAnimationManager.Instance;
            if (row?.Image is null || manager is null) continue;
            Sprite? icon;
            try
            {
                icon = AssetManager.Instance?.GetRewardTypeIcon(type);
            }
            catch (Exception e)
            {
                Log.Error("No icon for reward type " + type + ": " + e.Message, this);
                continue;
            }
            try
            {
                // Started but not awaited here; the task is collected and waited for after the
                // loop. The catch below handles a failure to start, the one around WhenAll a
                // failure along the way.
                running.Add(manager.PlayCollectAnimationAsync(amount, CollectDuration, CanvasPoint(row.Image), row.CollectEndPosition, icon, true));
            }
            catch (Exception e)
            {
                Log.Error("Collect animation for " + type + " failed: " + e.Message, this);
                continue;
            }
            // Spaces the types out: by default the next one starts 500 + 200 = 700 ms after this
            // one. A type that was skipped adds no pause.
            await Frames.Delay(TimeSpan.FromMilliseconds(CollectDuration + 200), false, token);
        }
        try
        {
            // An animation failure is only logged, so the player still reaches the menu.
            // Cancellation is let through, which keeps a destroyed screen from changing the scene.
            await Task.WhenAll(running);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("A collect animation failed: " + e.Message, this);
        }
        await Frames.Delay(0.3f, false, token);
        LeaveToMenu();
    }

    /// <summary>
    /// The midpoint of two opposite corners is the centre whatever the pivot: (0, 0) and (10, 20)
    /// give (5, 10). Depth is dropped.
    /// </summary>
    private static Vector2 CanvasPoint(Image image)
    {
        var corners = image.RectTransform.GetWorldCorners();
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, centre.Y);
    }
}

/// <summary>One reward row of a reward list: the row, its amount label, its icon (where collect animations start), the counter it flies to, its type.</summary>
public sealed class RewardObject
{
    public SceneObject? RowObject;
    public Label? Text;
    public Image? Image;
    public CollectEndPosition CollectEndPosition;
    public RewardType Type;
}

/// <summary>The double-reward offer as the result screen sees it.</summary>
public interface IDoubleRewardPopup
{
    /// <summary>
    /// Moves the result screen on to crediting, so a popup that closes without raising it leaves
    /// the player there, with the continue button already used.
    /// </summary>
    event Action? OnClose;

    /// <summary>
    /// Must hold the player's choice by the time OnClose is raised.
    /// </summary>
    bool DoubleRewards { get; }

    /// <summary>
    /// Read some time after OnClose, behind a delay and the bonus animation, so it has to stay
    /// readable once the popup has closed.
    /// </summary>
    float RewardMultiplier { get; }

    /// <summary>
    /// Called before Open; each list may be null when there is no reward controller.
    /// </summary>
    void SetRewards(IReadOnlyList<RewardArgs>? goal, IReadOnlyList<RewardArgs>? mission, IReadOnlyList<RewardArgs>? score, IReadOnlyList<RewardArgs>? adBonus);

    Task Open();
}

