/*
 * Tests the menu's screen manager on the MenuBed scene: screen changes, the back stack, popups,
 * the quit question, the rating prompt, footer buttons and tutorial steps. A test drives the bed
 * through manager calls, button clicks or Escape, then reads the manager's state, the popups and
 * the logged [BACK] lines. Popups and screens take time to show and hide, so many tests run about
 * 0.3 seconds of frames before checking the result. Anything the manager needs at menu start must
 * go in through the bed's configure callback, because start-up is over when the constructor
 * returns.
 */
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.UI;

public class MenuScreenManagerTests
{
    [Fact]
    public void Menu_start_shows_the_home_screen_with_an_empty_stack_so_back_offers_to_quit()
    {
        // Assigned by the extra callback while the scene loads, so it is set once the bed's
        // constructor has returned.
        BackMenuScreenOnClick back = null!;
        using var bed = new MenuBed(extra: (_, canvas) =>
            back = canvas.Button("Back", "<").Object.AddComponent<BackMenuScreenOnClick>());
        var manager = bed.Manager;
        Assert.Equal(ID.MenuScreen.Galaxy, manager.CurrentScreenId);
        Assert.Equal(0, manager.BackStackCount);
        // Back counts as available even with an empty stack, because it then offers to quit. The
        // on-screen back button follows a different rule and is disabled here.
        Assert.True(manager.IsBackAvailable);
        bed.Host.RunFrame();
        Assert.False(back.Button!.Interactable);

        manager.TransitionToScreen(ID.MenuScreen.Mission);
        Assert.True(back.Button!.Interactable);
        // The line names the entry just added and then the whole stack: leaving the home screen
        // for the mission screen stores the home screen as the place to return to.
        Assert.Contains("[BACK] ADD [MainScreen] => [MainScreen]", bed.Info);

        bed.PressBack();
        Assert.Equal(ID.MenuScreen.Galaxy, manager.CurrentScreenId);
        // The logged stack still shows the entry that this back uses up. Afterwards the stack is
        // empty, which is why the button goes off and the next press asks to quit.
        Assert.Contains("[BACK] [True] => [MainScreen]", bed.Info);
        Assert.False(back.Button!.Interactable);
        Assert.Null(bed.OpenGenericPopup());

        bed.PressBack();
        var confirmation = bed.OpenGenericPopup();
        Assert.NotNull(confirmation);
        Assert.True(manager.BlockBackBehaviour);
        Assert.True(back.Button!.Interactable || manager.BlockBackBehaviour);
    }

    /// <summary>
    /// The home screen is already current, so the transition raises no change event but still
    /// leaves one entry. The first back spends that entry without a visible effect, and the second
    /// finds an empty stack and opens the quit question.
    /// </summary>
    [Fact]
    public void Going_to_the_home_screen_still_resets_the_stack_to_one_entry_that_changes_nothing()
    {
        using var bed = new MenuBed();
        var manager = bed.Manager;
        var changes = 0;
        manager.OnCurrentMenuChanged += (_, _) => changes++;
        manager.TransitionToScreen(ID.MenuScreen.Galaxy);
        Assert.Equal(1, manager.BackStackCount);
        Assert.Equal(0, changes);
        manager.Back().Done();
        Assert.Equal(0, manager.BackStackCount);
        Assert.Equal(ID.MenuScreen.Galaxy, manager.CurrentScreenId);
        Assert.Null(bed.OpenGenericPopup());
        manager.Back();
        bed.Host.RunFrame();
        Assert.NotNull(bed.OpenGenericPopup());
    }

    [Fact]
    public void Quit_confirmation_no_closes_it_back_only_logs_meanwhile_and_the_back_key_quits()
    {
        using var bed = new MenuBed();
        var manager = bed.Manager;
        bed.PressBack();
        var popup = bed.OpenGenericPopup()!;
        // Gives the opening animation time to finish; IsShowing is still false right after the key
        // press.
        bed.Host.RunSeconds(0.3f);
        Assert.True(popup.Popup!.IsShowing);
        Assert.Equal(new[] { "Quit Game", "Do you really want to quit the game?" }, new[] { popup.HeadlineText!.Text, popup.MessageText!.Text });
        Assert.Equal(new[] { "Yes", "No" }, popup.Buttons.Select(b => b.Text!.Text));
        Assert.False(popup.CloseButton!.Owner.ActiveSelf);

        // With the question open, a direct Back call completes at once and does no more than log.
        // [False] marks the blocked state, [EMPTY] the bare stack.
        manager.Back().Done();
        Assert.Contains("[BACK] [False] => [EMPTY]", bed.Info);

        popup.Buttons[1].Button!.OnClick.Invoke();
        bed.Host.RunSeconds(0.4f);
        Assert.False(manager.BlockBackBehaviour);
        Assert.False(popup.Popup.IsShowing);
        // Answering No hides the popup but does not destroy it, so a later search can still find
        // this object.
        Assert.True(popup.IsAlive());
        Assert.False(bed.Host.Engine.HasQuit);

        // Again, and this time the back key answers.
        bed.PressBack();
        bed.Host.RunSeconds(0.3f);
        Assert.False(bed.Host.Engine.HasQuit);
        // The first press merely opened a new question. Escape pressed while it is open counts as
        // a yes, unlike the direct Back call above, which changed nothing.
        bed.PressBack();
        Assert.True(AppInfo.IsQuitRequested);
    }

    [Fact]
    public void Quit_confirmation_yes_quits()
    {
        using var bed = new MenuBed();
        bed.PressBack();
        var popup = bed.OpenGenericPopup()!;
        bed.Host.RunSeconds(0.3f);
        popup.Buttons[0].Button!.OnClick.Invoke();
        bed.Host.RunFrame();
        Assert.True(AppInfo.IsQuitRequested);
    }

    [Fact]
    public void Quit_confirmation_answered_no_while_it_opens_closes_once_open_and_the_next_back_asks_again()
    {
        using var bed = new MenuBed();
        var manager = bed.Manager;
        bed.PressBack();
        var popup = bed.OpenGenericPopup()!;
        Assert.False(popup.Popup!.IsShowing);

        // The click arrives before the popup is fully open. It must be remembered and acted on
        // once the opening ends, so the 0.8 seconds cover both the rest of the opening and the
        // closing.
        popup.Buttons[1].Button!.OnClick.Invoke();
        bed.Host.RunSeconds(0.8f);
        Assert.False(popup.Popup.IsShowing);
        Assert.False(manager.BlockBackBehaviour);
        Assert.False(AppInfo.IsQuitRequested);

        bed.PressBack();
        // The answered popup is still alive but hidden, so the new question makes two. The old one
        // must not come back into view with it.
        Assert.Equal(2, SceneManager.FindAll<GenericPopup>().Count());
        var second = bed.OpenGenericPopup()!;
        Assert.NotSame(popup, second);
        bed.Host.RunSeconds(0.3f);
        Assert.True(second.Popup!.IsShowing);
        Assert.False(popup.Popup.IsShowing);
    }

    /// <summary>
    /// Both clicks fall within the opening animation. With noFirst set, No is pressed first and Yes
    /// one frame later, and Yes still has to win because the popup has not closed yet.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quit_confirmation_yes_quits_even_after_an_early_no(bool noFirst)
    {
        using var bed = new MenuBed();
        bed.PressBack();
        var popup = bed.OpenGenericPopup()!;
        if (noFirst) popup.Buttons[1].Button!.OnClick.Invoke();
        bed.Host.RunFrame();
        popup.Buttons[0].Button!.OnClick.Invoke();
        bed.Host.RunFrame();
        Assert.True(AppInfo.IsQuitRequested);
    }

    [Fact]
    public void A_popup_sits_above_the_screen_entry_and_back_closes_then_destroys_it()
    {
        using var bed = new MenuBed();
        var manager = bed.Manager;
        manager.TransitionToScreen(ID.MenuScreen.Hangar);
        var changed = 0;
        // Subscribed after the screen change, so the two raises counted below both come from
        // creating the popup.
        manager.OnBackChanged += () => changed++;
        var generic = manager.CreatePopupGenericPopup(new GenericPopupData("T", "M", true), [new GenericPopupButtonData("OK")])!;
        Assert.Equal(2, changed);
        Assert.True(manager.HasPopups);
        // The stack is logged from bottom to top. The popup stands above the home entry, so the
        // first back closes it and the second leaves the hangar.
        Assert.Contains("[BACK] ADD [GenericPopup] => [MainScreen;GenericPopup]", bed.Info);
        bed.Host.RunSeconds(0.3f);
        Assert.True(generic.Popup!.IsShowing);

        bed.PressBack();
        Assert.Equal(ID.MenuScreen.Hangar, manager.CurrentScreenId);
        // The popup is destroyed after its hiding animation, hence the wait before IsAlive is
        // checked.
        bed.Host.RunSeconds(0.3f);
        Assert.False(generic.IsAlive());
        Assert.False(manager.HasPopups);
        bed.PressBack();
        Assert.Equal(ID.MenuScreen.Galaxy, manager.CurrentScreenId);
    }

    /// <summary>
    /// Closing by button and closing by back end differently: the button hides the popup and leaves
    /// its entry on the stack, while back removes the entry and destroys the object.
    /// </summary>
    [Fact]
    public void A_generic_popup_closed_by_its_button_stays_hidden_on_the_stack_until_the_next_back()
    {
        using var bed = new MenuBed();
        var manager = bed.Manager;
        var pressed = new List<string>();
        var generic = manager.CreatePopupGenericPopup(new GenericPopupData("T", "M", false), [new GenericPopupButtonData("OK", () => pressed.Add("ok")), new GenericPopupButtonData("Plain")])!;
        bed.Host.RunSeconds(0.3f);
        generic.Buttons[1].Button!.OnClick.Invoke(); // no action of its own: it still closes
        bed.Host.RunSeconds(0.3f);
        Assert.False(generic.Popup!.IsShowing);
        Assert.True(generic.IsAlive());
        Assert.True(manager.HasPopups);
        // The hidden popup's entry still makes back unavailable, yet the direct Back call below
        // does take it off.
        Assert.False(manager.IsBackAvailable);
        Assert.Empty(pressed);

        manager.Back().Done();
        bed.Host.RunFrame();
        Assert.False(generic.IsAlive());
        Assert.True(manager.IsBackAvailable);
    }

    /// <summary>
    /// After 0.1 seconds the popup is still opening, so there is no finished state to animate away
    /// from. One frame is enough for it to be gone, where an open popup needs its hiding time.
    /// </summary>
    [Fact]
    public void Back_during_the_show_animation_destroys_the_popup_at_once()
    {
        using var bed = new MenuBed();
        var generic = bed.Manager.CreatePopupGenericPopup(new GenericPopupData("T", "M", true), null)!;
        bed.Host.RunSeconds(0.1f);
        bed.Manager.Back().Done();
        bed.Host.RunFrame();
        Assert.False(generic.IsAlive());
    }

    /// <summary>
    /// Freeing works by owner. A token that owns nothing still produces one log line and one event,
    /// so listeners must cope with a change that altered nothing.
    /// </summary>
    [Fact]
    public void Freeing_a_token_without_entries_still_logs_and_raises_once()
    {
        using var bed = new MenuBed();
        var raised = 0;
        bed.Manager.OnBackChanged += () => raised++;
        var token = new SceneObject("Nobody");
        bed.Manager.FreeAllOverridingBackActionsForToken(token);
        Assert.Equal(1, raised);
        Assert.Contains("[BACK] Remove [Nobody] => [EMPTY]", bed.Info);

        // Two entries under one token must go together, while the entry owned by the mission
        // screen stays. A null action is accepted; the owner's name is what the log prints.
        bed.Manager.AddBackAction(token, null);
        bed.Manager.AddBackAction(token, null);
        bed.Manager.AddBackAction(bed.Screens[1].Owner, null);
        bed.Manager.FreeAllOverridingBackActionsForToken(token);
        Assert.Contains("[BACK] Remove [Nobody] => [MissionScreen]", bed.Info);
    }

    /// <summary>
    /// The background is expected when neither the old nor the new screen is home: mission to
    /// hangar turns it on, and a step from or to the galaxy leaves it off. The event passes the old
    /// id first, then the new one.
    /// </summary>
    [Fact]
    public void Transition_background_shows_only_between_two_screens_other_than_home()
    {
        using var bed = new MenuBed();
        var manager = bed.Manager;
        var changes = new List<(string?, string)>();
        manager.OnCurrentMenuChanged += (a, b) => changes.Add((a, b));
        manager.TransitionToScreen(ID.MenuScreen.Mission);
        Assert.False(bed.Background.ActiveSelf);
        manager.TransitionToScreen(ID.MenuScreen.Hangar);
        Assert.True(bed.Background.ActiveSelf);
        manager.TransitionToScreen(ID.MenuScreen.Galaxy);
        Assert.False(bed.Background.ActiveSelf);
        Assert.Equal(new (string?, string)[] { ("MainScreen", "MissionScreen"), ("MissionScreen", "FleetScreen"), ("FleetScreen", "MainScreen") }, changes);
    }

    /// <summary>
    /// Closing everything leads to an empty current id and a warning, with no change event, and
    /// leaves one entry on the back stack. Listeners to the event therefore do not learn of it.
    /// </summary>
    [Fact]
    public void Closing_all_outside_the_tutorial_hides_the_screen_and_raises_nothing()
    {
        using var bed = new MenuBed();
        var changes = 0;
        bed.Manager.OnCurrentMenuChanged += (_, _) => changes++;
        bed.Manager.CloseAll();
        Assert.Equal(string.Empty, bed.Manager.CurrentScreenId);
        Assert.Equal(0, changes);
        Assert.Contains("Screen to transition to NULL -> transitioning to no screen.", bed.Host.LogMessages(LogType.Warning));
        Assert.Contains("Resulting screen: NULL", bed.Info);
        // The id is cleared at once, but the screen object is deactivated after its hiding
        // animation.
        bed.Host.RunSeconds(0.3f);
        Assert.False(bed.Screens[0].Owner.ActiveSelf);
        Assert.Equal(1, bed.Manager.BackStackCount);
    }

    /// <summary>
    /// The returned task is already complete if the screen is current and completes within a frame
    /// after a normal change. An unknown id never becomes current, so that wait ends through its
    /// cancellation token.
    /// </summary>
    [Fact]
    public void Waiting_for_a_screen_completes_once_it_is_current_and_never_for_an_unknown_id()
    {
        using var bed = new MenuBed();
        Assert.True(bed.Manager.TransitionToScreenIfNotViewing(ID.MenuScreen.Galaxy).IsCompletedSuccessfully);
        var hangar = bed.Manager.TransitionToScreenIfNotViewing(ID.MenuScreen.Hangar);
        bed.Host.RunFrame();
        Assert.True(hangar.IsCompletedSuccessfully);

        using var cancel = new CancellationTokenSource();
        var nowhere = bed.Manager.TransitionToScreenIfNotViewing("NoSuchScreen", cancel.Token);
        bed.Host.RunFrames(30);
        Assert.False(nowhere.IsCompleted);
        cancel.Cancel();
        bed.Host.RunFrame();
        Assert.True(nowhere.IsCanceled);
    }

    [Fact]
    public void Screens_raise_before_open_open_and_closed_and_deactivate_after_hiding()
    {
        using var bed = new MenuBed();
        var screen = bed.Screens[1];
        // Screens hide themselves when they start.
        bed.Host.RunSeconds(0.3f);
        Assert.False(screen.Owner.ActiveSelf);
        // Handlers are attached after the start-up hiding has finished, so the "closed" at the end
        // of the list can only come from the later change of screen.
        var events = new List<string>();
        screen.OnBeforeOpen += () => events.Add("before");
        screen.OnOpen += () => events.Add("open");
        screen.OnClosed += () => events.Add("closed");

        bed.Manager.TransitionToScreen(screen.Id);
        Assert.True(screen.Owner.ActiveSelf);
        // Showing has two stages: the object is active and IsShowingDelaying is set at once, while
        // IsShowing follows when the animation is done.
        Assert.True(screen.IsShowingDelaying);
        bed.Host.RunSeconds(0.3f);
        Assert.True(screen.IsShowing);
        bed.Manager.TransitionToScreen(ID.MenuScreen.Galaxy);
        bed.Host.RunSeconds(0.3f);
        Assert.Equal(new[] { "before", "open", "closed" }, events);
        Assert.False(screen.Owner.ActiveSelf);
    }

    [Fact]
    public void The_rating_prompt_opens_at_menu_start_when_the_rating_asks_for_it()
    {
        var rating = new FakeRating { CanShow = true };
        using var bed = new MenuBed(m => m.RatingViewModel = rating);
        var popup = SceneManager.FindFirst<RatingPopup>()!;
        Assert.NotNull(popup);
        // Opening the prompt resets the show counter straight away, before the player has
        // answered.
        Assert.Equal(new[] { "reset" }, rating.Calls);
        Assert.True(bed.Manager.HasPopups);
        bed.Host.RunSeconds(0.3f);
        // Confirm stays locked until a star has been chosen, so a rating of none cannot be sent.
        Assert.False(popup.ButtonConfirm!.Interactable);
        Assert.All(popup.FullStars, s => Assert.False(s.Enabled));

        // The rating is the star's index plus one: index 3 gives 4 and lights the first four
        // stars. Clicking index 1 afterwards lowers it to 2 and puts the third and fourth out
        // again.
        popup.ButtonStars[3].OnClick.Invoke();
        Assert.Equal(4, popup.Rating);
        Assert.True(popup.ButtonConfirm.Interactable);
        Assert.Equal(new[] { true, true, true, true, false }, popup.FullStars.Select(s => s.Enabled));
        popup.ButtonStars[1].OnClick.Invoke();
        Assert.Equal(new[] { true, true, false, false, false }, popup.FullStars.Select(s => s.Enabled));
        // A star click writes to the log but does not call the view model. Confirm does that, with
        // the last choice, so the earlier 4 never reaches it.
        Assert.Contains("rate 2", bed.Info);

        popup.ButtonConfirm.OnClick.Invoke();
        bed.Host.RunSeconds(0.3f);
        Assert.Equal(new[] { "reset", "rate 2" }, rating.Calls);
        Assert.False(popup.IsShowing);
        // Like a generic popup closed by its button, the prompt is hidden but stays alive and on
        // the stack.
        Assert.True(popup.IsAlive());
        Assert.True(bed.Manager.HasPopups);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Later_and_never_close_the_rating_prompt_never_also_sets_the_flag(bool never)
    {
        var rating = new FakeRating { CanShow = true };
        using var bed = new MenuBed(m => m.RatingViewModel = rating);
        var popup = SceneManager.FindFirst<RatingPopup>()!;
        bed.Host.RunSeconds(0.3f);
        (never ? popup.ButtonNever! : popup.ButtonLater!).OnClick.Invoke();
        bed.Host.RunSeconds(0.3f);
        Assert.False(popup.IsShowing);
        Assert.Equal(never ? new[] { "reset", "never" } : new[] { "reset" }, rating.Calls);
    }

    /// <summary>
    /// The counter must stay untouched too: not even "reset" may be recorded when no prompt
    /// appears.
    /// </summary>
    [Fact]
    public void No_rating_prompt_when_the_rating_does_not_ask()
    {
        var rating = new FakeRating { CanShow = false };
        using var bed = new MenuBed(m => m.RatingViewModel = rating);
        Assert.Null(SceneManager.FindFirst<RatingPopup>());
        Assert.Empty(rating.Calls);
    }

    /// <summary>
    /// ScreenToOpen is where a click leads, while ActiveIds lists the screens on which the button
    /// looks selected. Here the mission screen counts as selected although a click opens the
    /// galaxy.
    /// </summary>
    [Fact]
    public void A_footer_button_shows_selected_on_each_of_its_screens()
    {
        FooterButton footer = null!;
        using var bed = new MenuBed(extra: (_, canvas) =>
        {
            var node = canvas.Button("Footer", "Galaxy");
            var graph = new Zephrane.Engine.Animation.AnimatorGraph("F").AddBool("IsSelected");
            graph.AddState("Idle");
            graph.DefaultState = "Idle";
            var animator = node.Object.Add<Zephrane.Engine.Animation.Animator>(a => a.Graph = graph);
            footer = node.Object.Add<FooterButton>(f => { f.Animator = animator; f.ScreenToOpen = ID.MenuScreen.Galaxy; f.ActiveIds = [ID.MenuScreen.Galaxy, ID.MenuScreen.Mission]; });
        });
        bed.Host.RunFrame();
        Assert.True(footer.Animator!.GetBool("IsSelected"));
        bed.Manager.TransitionToScreen(ID.MenuScreen.Mission);
        // No frame runs after the transition, so the selected flag has to change together with the
        // screen.
        Assert.True(footer.Animator.GetBool("IsSelected"));
        bed.Manager.TransitionToScreen(ID.MenuScreen.Hangar);
        Assert.False(footer.Animator.GetBool("IsSelected"));
        footer.Button!.OnClick.Invoke();
        Assert.Equal(ID.MenuScreen.Galaxy, bed.Manager.CurrentScreenId);
        Assert.True(footer.Animator.GetBool("IsSelected"));
    }
}

/// <summary>
/// Covers how the manager's TutorialStepSource steers the menu: the start screen, the result of
/// CloseAll and whether the back key responds.
/// </summary>
public class MenuTutorialStepTests
{
    [Fact]
    public void During_the_travel_mission_step_the_menu_starts_in_the_hangar()
    {
        using var bed = new MenuBed(m => m.TutorialStepSource = () => 2100);
        Assert.Equal(ID.MenuScreen.Hangar, bed.Manager.CurrentScreenId);
        Assert.Equal(1, bed.Manager.BackStackCount);
    }

    /// <summary>
    /// The cases sit on both sides of each change: 2000 still needs the home screen and 2100 the
    /// hangar, 3000 still the hangar and 3100 no screen at all.
    /// </summary>
    [Theory]
    [InlineData(1200, "MainScreen")]
    [InlineData(2000, "MainScreen")]
    [InlineData(2100, "FleetScreen")]
    [InlineData(3000, "FleetScreen")]
    [InlineData(3100, "")]
    public void Closing_all_during_a_tutorial_step_shows_the_screen_the_step_needs(int step, string expected)
    {
        // The lambda reads this local on each call, so changing it later changes what the manager
        // sees. It starts at the largest int so that the move to the trader happens before the
        // step under test applies.
        var current = 2147483647;
        using var bed = new MenuBed(m => m.TutorialStepSource = () => current);
        bed.Manager.TransitionToScreen(ID.MenuScreen.Trader);
        current = step;
        bed.Manager.CloseAll();
        Assert.Equal(expected, bed.Manager.CurrentScreenId);
        // An empty current id is logged as NULL, so the expected text is mapped the same way.
        Assert.Contains("Resulting screen: " + (expected.Length == 0 ? "NULL" : expected), bed.Info);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_tutorial_runs()
    {
        using var bed = new MenuBed(m => m.TutorialStepSource = () => 1100);
        bed.PressBack();
        Assert.Null(bed.OpenGenericPopup());
        // This prefix matches the lines that a back logs, such as [BACK] [True], but not the ADD
        // and Remove lines.
        Assert.DoesNotContain(bed.Info, m => m.StartsWith("[BACK] [", StringComparison.Ordinal));
    }
}

/// <summary>
/// Checks menu buttons that open or close popups through the manager's back stack.
/// </summary>
public class MenuButtonTests
{
    [Fact]
    public void A_popup_close_button_walks_the_back_stack_and_the_test_button_opens_the_generic_popup()
    {
        GenericPopupTestButton test = null!;
        using var bed = new MenuBed(extra: (_, canvas) => test = canvas.Button("Test", "Test").Object.AddComponent<GenericPopupTestButton>());
        bed.Host.RunFrame();
        test.Button!.OnClick.Invoke();
        var popup = bed.OpenGenericPopup()!;
        Assert.Equal("Attention!", popup.HeadlineText!.Text);
        Assert.Equal(new[] { "Yes", "No" }, popup.Buttons.Select(b => b.Text!.Text));
        Assert.True(popup.CloseButton!.Owner.ActiveSelf);
        bed.Host.RunSeconds(0.3f);
        popup.Buttons[0].Button!.OnClick.Invoke();
        Assert.Contains("Pressed Yes!", bed.Info);

        // A close button wired through the back stack closes and destroys its popup.
        var closer = popup.Owner.AddComponent<MainMenuPopupClose>();
        closer.CloseButton = popup.CloseButton;
        // Created last, so its entry is on top of the stack. Its close button takes off that entry
        // alone, which destroys this popup and leaves the first one alive. A null button list is
        // accepted.
        var second = bed.Manager.CreatePopupGenericPopup(new GenericPopupData("Second", "", true), null)!;
        var close = second.Owner.AddComponent<MainMenuPopupClose>();
        close.CloseButton = second.CloseButton;
        bed.Host.RunSeconds(0.3f);
        second.CloseButton!.OnClick.Invoke();
        bed.Host.RunSeconds(0.3f);
        Assert.False(second.IsAlive());
        Assert.True(popup.IsAlive());
    }

    [Fact]
    public void The_credits_button_opens_its_popup_above_the_stack()
    {
        CreditsButton credits = null!;
        using var bed = new MenuBed(extra: (_, canvas) => credits = canvas.Button("Credits", "Credits").Object.Add<CreditsButton>(c => c.CreditsPopupTemplate = PopupTemplates.GenericPopup));
        bed.Host.RunFrame();
        credits.Button!.OnClick.Invoke();
        Assert.True(bed.Manager.HasPopups);
        // The stack was empty at menu start, so the single entry counted here is the popup's own.
        Assert.Equal(1, bed.Manager.BackStackCount);
    }
}
