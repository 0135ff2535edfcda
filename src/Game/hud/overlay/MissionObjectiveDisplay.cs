/*
 * Presents a mission's stages and goals through a fading panel and a live display of the bonus
 * goal. The panel reads an ObjectiveView through View, lays out its markers in StartUpAsync, and
 * refreshes through Adjust whenever the level controller raises OnPreStageTransition; Show and
 * Hide only play the fades. StageGoalDisplay works apart from the panel: it redraws from the
 * BonusGoalController when that raises an event, keeps just the failed flag itself, and fades with
 * the mission start and stage transitions.
 */
using System.Globalization;
using Drom.Galaxy;
using Drom.Main;
using Drom.SaveLoad;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>
/// The panel shown between stages: a row of stage markers with the current one centred, the main objective and,
/// when the coming stage has one, its bonus goal with the bronze, silver and gold amounts.
/// </summary>
public sealed class MissionObjectiveDisplay : Behaviour, IMissionObjectiveDisplay
{
    private readonly List<Image> _activeStageEdges = new();
    private Sequence? _fadeIn;
    private Sequence? _fadeOut;
    private bool _subscribed;
    private bool _started;

    public bool VisibleAtStart { get; set; }

    /// <summary>The panel's own canvas, switched off while it is hidden.</summary>
    public Canvas? Canvas { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public float FadeDuration { get; set; } = 0.3f;

    public Label? MainObjectiveText { get; set; }

    public Label? BonusObjectiveText { get; set; }

    public QuestIconUI? MissionQuestIcon { get; set; }

    public QuestIconUI? BonusQuestIcon { get; set; }

    public SceneObject? BonusGoalContainer { get; set; }

    public QuestIconUI? BronzeMedalQuestIcon { get; set; }
    public Label? BronzeQuestText { get; set; }
    public QuestIconUI? SilverMedalQuestIcon { get; set; }
    public Label? SilverQuestText { get; set; }
    public QuestIconUI? GoldMedalQuestIcon { get; set; }
    public Label? GoldQuestText { get; set; }

    public RectTransform? StageIconContainer { get; set; }

    public List<MissionStageIcon> StageIcons { get; set; } = new();

    /// <summary>Edge i joins marker i and marker i + 1.</summary>
    public List<Image> StageEdges { get; set; } = new();

    public IReadOnlyList<Image> ActiveStageEdges => _activeStageEdges;

    /// <summary>The stage the panel presents, the boss flag and the bonus goal; from the level controller and the selected mission.</summary>
    public Func<ObjectiveView> View { get; set; } = ObjectiveView.FromMission;

    /// <summary>
    /// Plays the fade only; the content is whatever the last Adjust wrote.
    /// </summary>
    public Task Show() => Play(_fadeIn, 1f);

    public Task Hide() => Play(_fadeOut, 0f);

    protected override void OnStart()
    {
        // A repeated start must not build the sequences again or subscribe Adjust twice.
        if (_started) return;
        _started = true;
        StartUpAsync().Forget();
    }

    private async Task StartUpAsync()
    {
        if (CanvasGroup is { } group)
        {
            _fadeIn = Tween.Sequence().Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeDuration).From(0f)).SetAutoKill(false).SetTarget(Owner);
            _fadeOut = Tween.Sequence().Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeDuration).From(1f)).SetAutoKill(false).SetTarget(Owner);
            // The sequence completed last decides the starting alpha: 1 when visible at start,
            // otherwise 0.
            if (VisibleAtStart) { _fadeOut.Complete(); _fadeIn.Complete(); }
            else { _fadeIn.Complete(); _fadeOut.Complete(); }
        }
        if (Canvas is not null) Canvas.Enabled = VisibleAtStart;
        // Just the stage count is used here; the Adjust below asks View again for the current
        // stage and goal.
        LayOutStageMap(View().StageCount);
        var level = LevelController.Instance;
        if (level is not null)
        {
            level.OnPreStageTransition += Adjust;
            _subscribed = true;
        }
        Adjust();
        // Centring reads a marker's anchored position, which layout may still change after this
        // point, so the map is adjusted again one frame later.
        await Frames.NextFrame(FramePoint.Update, DestroyToken);
        AdjustStageMapView();
    }

    /// <summary>Marker i shown for i &lt; n; edge i shown (and in use) for i &lt; n − 1.</summary>
    public void LayOutStageMap(int stageCount)
    {
        for (var i = 0; i < StageIcons.Count; i++) StageIcons[i].Owner.SetActive(i < stageCount);
        // Emptied first, so laying out again doesn't list an edge twice.
        _activeStageEdges.Clear();
        for (var i = 0; i < StageEdges.Count; i++)
        {
            // Four stages use edges 0 to 2; a count of 0 or 1 uses none.
            var used = i < stageCount - 1;
            StageEdges[i].Owner.SetActive(used);
            if (used) _activeStageEdges.Add(StageEdges[i]);
        }
    }

    public void Adjust()
    {
        AdjustStageMapView();
        AdjustMissionView();
        AdjustStageView();
        AdjustGoalView();
    }

    public void AdjustStageMapView()
    {
        var c = View().StageIndex;
        // An index without a marker, as when the mission has more stages than the panel has icons,
        // leaves the container where it was.
        if (c >= 0 && c < StageIcons.Count && StageIconContainer is not null)
        {
            var x = StageIcons[c].RectTransform.AnchoredPosition.X;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "TargetOffset: {0}", x), this);
            // Shifting by the negated offset cancels it: a marker at X 120 moves the container to
            // -120, which puts that marker where the container's own zero position is. Y is kept.
            StageIconContainer.AnchoredPosition = StageIconContainer.AnchoredPosition with { X = -x };
        }
        for (var i = 0; i < StageIcons.Count; i++)
        {
            // With c = 2, markers 0 and 1 are completed, 2 is active and the later ones are
            // upcoming.
            StageIcons[i].SetState(i > c ? MissionStageIcon.State.Upcoming : i == c ? MissionStageIcon.State.Active : MissionStageIcon.State.Completed);
        }
        for (var i = 0; i < StageEdges.Count; i++) StageEdges[i].Color = Color.White.WithAlpha(i < c - 1 ? 1f : 0.5f);
    }

    public void AdjustMissionView()
    {
        if (MissionQuestIcon is not null) MissionQuestIcon.IsCompleted = false;
    }

    public void AdjustStageView()
    {
        if (BonusQuestIcon is not null) BonusQuestIcon.IsCompleted = false;
    }

    public void AdjustGoalView()
    {
        var view = View();
        if (MainObjectiveText is not null)
            MainObjectiveText.Text = UiText.Translate(view.IsBossStage ? "mission_objective_defeat_boss" : "mission_objective_clear_stage");
        var goal = view.BonusGoal;
        // Without a goal the container is hidden and the method stops, so the goal texts keep
        // their former values until a stage with a goal overwrites them.
        if (goal is null)
        {
            BonusGoalContainer?.SetActive(false);
            return;
        }
        BonusGoalContainer?.SetActive(true);
        if (BonusObjectiveText is not null) BonusObjectiveText.Text = GoalDescription(goal);
        // The amounts are indexed by medal level: 0 bronze, 1 silver, 2 gold.
        if (BronzeQuestText is not null) BronzeQuestText.Text = goal.GetBonusGoalAmountText(0);
        if (SilverQuestText is not null) SilverQuestText.Text = goal.GetBonusGoalAmountText(1);
        if (GoldQuestText is not null) GoldQuestText.Text = goal.GetBonusGoalAmountText(2);
        foreach (var icon in new[] { BronzeMedalQuestIcon, SilverMedalQuestIcon, GoldMedalQuestIcon })
        {
            if (icon is not null) icon.IsCompleted = false;
        }
    }

    /// <summary>The goal type's description with its placeholder filled by the goal's context, as the goal handlers show it.</summary>
    public static string GoalDescription(MissionBonusGoalViewModel goal)
    {
        // A goal type without an entry falls back to its own name, so a missing description still
        // gives a text.
        var description = BonusGoalHandler.BonusGoalDescriptions.GetValueOrDefault(goal.Type) ?? goal.Type.ToString();
        return FillDescription(description, goal.Context);
    }

    /// <summary>
    /// Formats only a text that contains {0}; others are returned untouched, so other braces in
    /// them can't make string.Format throw. "Collect {0} crates" with context "12" becomes "Collect
    /// 12 crates", and a null context fills in nothing.
    /// </summary>
    public static string FillDescription(string description, string? context) =>
        description.Contains("{0}", StringComparison.Ordinal)
            ? string.Format(CultureInfo.CurrentCulture, description, context ?? string.Empty)
            : description;

    private async Task Play(Sequence? sequence, float end)
    {
        // The canvas goes on before a fade-in and off only after a fade-out has ended; otherwise
        // the fade would run unseen.
        if (end > 0f && Canvas is not null) Canvas.Enabled = true;
        // There is no sequence before StartUpAsync has run or without a CanvasGroup; the end alpha
        // is then set at once, if there is a group to take it.
        if (sequence is null)
        {
            if (CanvasGroup is not null) CanvasGroup.Alpha = end;
            return;
        }
        sequence.Restart();
        // Destroying the panel cancels this wait, and the canvas is then no longer touched.
        await sequence.AsTask(DestroyToken);
        if (end <= 0f && Canvas is not null) Canvas.Enabled = false;
    }

    protected override void OnDestroy()
    {
        // The flag is set only after subscribing, so a panel that never found a level controller
        // has nothing to undo.
        if (_subscribed && LevelController.IsAccessible && LevelController.Instance is { } level) level.OnPreStageTransition -= Adjust;
        _subscribed = false;
    }
}

/// <summary>What the objective panel presents: the stage count of the mission, the current stage, whether it is the boss stage, its bonus goal.</summary>
public readonly record struct ObjectiveView(int StageCount, int StageIndex, bool IsBossStage, MissionBonusGoalViewModel? BonusGoal)
{
    public static ObjectiveView FromMission()
    {
        var level = LevelController.Instance;
        // Without a level controller this describes stage 0 with no boss; a null mission is left
        // for Of to handle.
        return Of(MissionsManager.Instance?.SelectedMission, level?.CurrentStageIndex ?? 0, level?.CurrentStage?.Boss is not null);
    }

    /// <summary>
    /// The map counts the stages the run plays once they are made: a preview drawn for another length (the developer
    /// missions keep the preview of a short mission) would hide the coming markers and slide the first one off centre.
    /// </summary>
    public static ObjectiveView Of(MissionViewModel? mission, int stageIndex, bool isBossStage)
    {
        var stages = mission?.GameplayData.Stages;
        // The range check turns an index outside the stage list into "no goal" instead of an
        // exception.
        var goal = stages is not null && stageIndex >= 0 && stageIndex < stages.Count ? stages[stageIndex].BonusGoal : null;
        // Five made stages with a preview of three count as 5. The preview number is used only
        // while the list is missing or empty, and without a mission the count is 0.
        var count = stages is { Count: > 0 } ? stages.Count : mission?.PreviewData.NumberOfStages ?? 0;
        return new ObjectiveView(count, stageIndex, isBossStage, goal);
    }
}

/// <summary>A check mark driven by the animation bool "IsCompleted".</summary>
public sealed class QuestIconUI : Behaviour
{
    public const string BoolIsCompleted = "IsCompleted";

    private bool _isCompleted;

    public Animator? Animator { get; set; }

    public event Action? OnIsCompletedChanged;

    public bool IsCompleted
    {
        get => _isCompleted;
        set
        {
            // An unchanged value reaches neither the animator nor the event, so listeners hear
            // real changes only. The field starts false, so a first assignment of false does
            // nothing.
            if (_isCompleted == value) return;
            _isCompleted = value;
            Animator?.SetBool(BoolIsCompleted, value);
            OnIsCompletedChanged?.Invoke();
        }
    }
}

/// <summary>One stage marker: upcoming, active (opaque) or completed.</summary>
public sealed class MissionStageIcon : Behaviour
{
    public enum State
    {
        Upcoming = 0,
        Active = 1,
        Completed = 2,
    }

    public CanvasGroup? CanvasGroup { get; set; }
    public Image? Image { get; set; }
    public Sprite? UpcomingSprite { get; set; }
    public Sprite? ActiveSprite { get; set; }
    public Sprite? CompletedSprite { get; set; }

    public State Current { get; private set; }

    public RectTransform RectTransform => Owner.GetOrAddComponent<RectTransform>();

    public void SetState(State state)
    {
        // The sprite is picked before anything is stored, so an unknown state throws and leaves
        // the marker as it was.
        var sprite = state switch
        {
            State.Upcoming => UpcomingSprite,
            State.Active => ActiveSprite,
            State.Completed => CompletedSprite,
            _ => throw new InvalidOperationException("Unknown stage icon state " + state + "."),
        };
        Current = state;
        if (Image is not null) Image.Sprite = sprite;
        // Upcoming and completed markers share the half alpha and differ by sprite only.
        if (CanvasGroup is not null) CanvasGroup.Alpha = state == State.Active ? 1f : 0.5f;
    }
}

/// <summary>The live text of the stage's bonus goal with the medal of the level reached, or the no-medal icon once it failed.</summary>
public sealed class StageGoalDisplay : Behaviour
{
    private bool _isFailed;
    private bool _levelSubscribed;
    /// <summary>
    /// The controller actually subscribed to, kept apart from the settable property so that
    /// OnDestroy detaches from the same object even if the property was changed meanwhile.
    /// </summary>
    private BonusGoalController? _subscribedController;
    private Tween? _fade;

    public BonusGoalController? BonusGoalController { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public Label? Text { get; set; }

    public Image? Icon { get; set; }

    /// <summary>Bronze, silver, gold.</summary>
    public List<Sprite> Medals { get; set; } = new();

    public Sprite? NoMedal { get; set; }

    public bool IsFailed => _isFailed;

    protected override void OnStart()
    {
        // A controller assigned beforehand is kept; otherwise the first one in the scene is stored
        // in the property, because the redraw methods read it from there.
        var controller = BonusGoalController ??= BonusGoalControllerLookup();
        // Drawn once by hand, since the events subscribed below report later changes only.
        RedrawText();
        RedrawIcon();
        if (controller is not null)
        {
            controller.OnBonusGoalLevelChanged += RedrawIcon;
            controller.OnBonusGoalTextChanged += RedrawText;
            controller.OnBonusGoalReseted += OnReset;
            controller.OnBonusGoalFailed += OnFailed;
            _subscribedController = controller;
        }
        if (LevelController.Instance is { } level)
        {
            level.OnMissionStart += OnMissionStart;
            level.OnStageTransitionStartAsync += OnTransitionStart;
            level.OnStageTransitionEndAsync += OnTransitionEnd;
            _levelSubscribed = true;
        }
    }

    private static BonusGoalController? BonusGoalControllerLookup() => SceneManager.FindFirst<BonusGoalController>();

    private void OnReset()
    {
        // Cleared before the redraw, because RedrawIcon shows NoMedal as long as the flag is set.
        _isFailed = false;
        RedrawText();
        RedrawIcon();
    }

    private void OnFailed()
    {
        // Stays set until OnReset, so later level changes can't bring a medal back.
        _isFailed = true;
        RedrawIcon();
    }

    private void RedrawText()
    {
        if (Text is not null) Text.Text = BonusGoalController?.BonusGoalText ?? string.Empty;
    }

    private void RedrawIcon()
    {
        if (Icon is null) return;
        var controller = BonusGoalController;
        // The icon is hidden while the controller is missing or has no goal handler.
        Icon.Owner.SetActive(controller?.BonusGoalHandler is not null);
        var level = controller?.BonusGoalLevel ?? 0;
        // Failure wins over the level reached. Otherwise the level indexes Medals: with three
        // sprites 0 is bronze and 2 is gold, and a level outside 0 to 2 shows NoMedal.
        Icon.Sprite = _isFailed ? NoMedal : level >= 0 && level < Medals.Count ? Medals[level] : NoMedal;
    }

    private void OnMissionStart() => Fade(1f);

    private Task OnTransitionStart(object? sender, EventArgs e) => FadeAsync(0f);

    private Task OnTransitionEnd(object? sender, EventArgs e) => FadeAsync(1f);

    private void Fade(float alpha)
    {
        if (CanvasGroup is null) return;
        // Stops the earlier fade, so that two tweens don't drive the alpha towards different ends
        // when events follow closely.
        _fade?.Kill();
        _fade = CanvasGroup.FadeTo(alpha, 0.3f).SetTarget(Owner);
    }

    private async Task FadeAsync(float alpha)
    {
        Fade(alpha);
        // Fade has just replaced _fade, so this waits for the new tween; without a CanvasGroup no
        // tween exists and the task ends at once.
        if (_fade is not null) await _fade.AsTask(DestroyToken);
    }

    protected override void OnDestroy()
    {
        if (_subscribedController is { } controller)
        {
            controller.OnBonusGoalLevelChanged -= RedrawIcon;
            controller.OnBonusGoalTextChanged -= RedrawText;
            controller.OnBonusGoalReseted -= OnReset;
            controller.OnBonusGoalFailed -= OnFailed;
        }
        if (_levelSubscribed && LevelController.IsAccessible && LevelController.Instance is { } level)
        {
            level.OnMissionStart -= OnMissionStart;
            level.OnStageTransitionStartAsync -= OnTransitionStart;
            level.OnStageTransitionEndAsync -= OnTransitionEnd;
        }
    }
}
