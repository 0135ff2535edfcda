using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.UI;

public class PopupTests
{
    private static (HeadlessHost Host, GenericPopup Popup) Generic()
    {
        var host = new HeadlessHost();
        GenericPopup popup = null!;
        host.LoadScene("Popups", s =>
        {
            var canvas = UiNode.ScreenCanvas(s, "Canvas");
            popup = PopupTemplates.GenericPopup.Instantiate(canvas.Object).GetComponent<GenericPopup>()!;
        });
        host.RunFrame();
        return (host, popup);
    }

    [Fact]
    public void Open_and_close_take_their_animation_time_in_real_seconds_also_at_time_scale_zero()
    {
        var (host, generic) = Generic();
        using var _ = host;
        var popup = generic.Popup!;
        var events = new List<string>();
        popup.OnOpen += () => events.Add("open:" + popup.IsShowing);
        popup.OnClose += () => events.Add("close:" + popup.IsShowing);
        popup.OnClosedEvent.AddListener(() => events.Add("closed"));
        GameTime.TimeScale = 0f;

        var open = popup.Open();
        host.RunSeconds(0.2f);
        Assert.False(open.IsCompleted);
        Assert.False(popup.IsShowing);
        host.RunSeconds(0.1f);
        Assert.True(open.IsCompletedSuccessfully);
        Assert.True(popup.IsShowing);
        Assert.True(popup.Animator!.Dependency!.GetBool("IsShowing"));

        var waiting = popup.WaitUntilClosed();
        var close = popup.Close(true);
        host.RunSeconds(0.3f);
        Assert.True(close.IsCompletedSuccessfully);
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(new[] { "open:False", "close:True", "closed" }, events);
        host.RunFrame();
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void Close_during_the_show_does_nothing_and_a_second_open_shows_again()
    {
        var (host, generic) = Generic();
        using var _ = host;
        var popup = generic.Popup!;
        var opened = 0;
        popup.OnOpen += () => opened++;
        popup.Open().Forget();
        host.RunSeconds(0.1f);
        Assert.True(popup.Close(true).IsCompletedSuccessfully);
        popup.Open().Forget();
        host.RunSeconds(0.5f);
        Assert.Equal(2, opened);
        Assert.True(popup.IsShowing);
        Assert.True(popup.IsAlive());
    }

    [Fact]
    public void Close_and_destroy_on_a_popup_that_is_not_showing_leaves_it()
    {
        var (host, generic) = Generic();
        using var _ = host;
        generic.Popup!.CloseAndDestroy();
        host.RunSeconds(0.3f);
        Assert.True(generic.IsAlive());
    }

    [Fact]
    public void Waiting_until_closed_is_cancelled_when_the_popup_is_destroyed()
    {
        var (host, generic) = Generic();
        using var _ = host;
        var waiting = generic.Popup!.WaitUntilClosed();
        generic.Owner.Destroy();
        host.RunFrame();
        Assert.True(waiting.IsCanceled);
    }

    [Fact]
    public void Generic_popup_is_built_from_data_and_its_buttons_run_their_action_before_closing()
    {
        var (host, generic) = Generic();
        using var _ = host;
        var order = new List<string>();
        generic.Popup!.OnClose += () => order.Add("closed");
        generic.Initialize(new GenericPopupData("Title", "Message", false), [new GenericPopupButtonData("A", () => order.Add("a")), new GenericPopupButtonData("B")]);
        Assert.True(generic.IsInitialized);
        Assert.Equal("Title", generic.HeadlineText!.Text);
        Assert.Equal("Message", generic.MessageText!.Text);
        Assert.False(generic.CloseButton!.Owner.ActiveSelf);
        Assert.Equal(new[] { "A", "B" }, generic.Buttons.Select(b => b.Text!.Text));
        Assert.Equal(2, generic.ButtonArea!.ChildCount);
        generic.Popup.Open().Forget();
        host.RunSeconds(0.3f);
        generic.Buttons[0].Button!.OnClick.Invoke();
        host.RunSeconds(0.3f);
        Assert.Equal(new[] { "a", "closed" }, order);
        Assert.True(generic.IsAlive());
    }

    [Fact]
    public void Too_many_buttons_are_logged_and_still_created_and_the_close_button_closes()
    {
        var (host, generic) = Generic();
        using var _ = host;
        var buttons = Enumerable.Range(0, 4).Select(i => new GenericPopupButtonData("B" + i)).ToArray();
        generic.Initialize(new GenericPopupData("T", "M", true), buttons);
        Assert.Contains("Displaying more buttons than generic popup is able to safely handle: 4", host.LogMessages(LogType.Error));
        Assert.Equal(4, generic.Buttons.Count);
        Assert.True(generic.CloseButton!.Owner.ActiveSelf);
        generic.Popup!.Open().Forget();
        host.RunSeconds(0.3f);
        generic.CloseButton.OnClick.Invoke();
        host.RunSeconds(0.3f);
        Assert.False(generic.Popup.IsShowing);
    }

    [Fact]
    public void A_button_clicked_before_initialisation_logs_and_does_nothing()
    {
        using var host = new HeadlessHost();
        GenericPopupButton button = null!;
        host.LoadScene("Popups", s => button = PopupTemplates.GenericPopupButton.InstantiateIn(s).GetComponent<GenericPopupButton>()!);
        host.RunFrame();
        button.Button!.OnClick.Invoke();
        Assert.Contains("Trying to click a non-initialized GenericPopupButton.", host.LogMessages(LogType.Error));
    }
}
