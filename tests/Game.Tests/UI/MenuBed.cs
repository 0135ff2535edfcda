/*
 * Builds a small menu scene for UI tests and supplies the fakes and task helpers that go with it.
 * The constructor starts a headless host, loads four screens and a screen manager into a scene,
 * and runs one frame, so a test receives a menu that has already started. Tests then act through
 * Manager, PressBack or the buttons, and read the outcome from Host, Screens, Background and the
 * logged Info lines. The bed owns its host, so it has to be disposed when the test ends.
 */
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.UI;

/// <summary>A small menu scene: four screens, a popup hook and the screen manager.</summary>
internal sealed class MenuBed : IDisposable
{
    /// <summary>
    /// The order matters because Screens follows it: Screens[0] becomes the default screen and
    /// tests reach the mission screen as Screens[1].
    /// </summary>
    public static readonly string[] Ids = [ID.MenuScreen.Galaxy, ID.MenuScreen.Mission, ID.MenuScreen.Hangar, ID.MenuScreen.Trader];

    public MenuBed(Action<MainMenuScreenManager>? configure = null, Action<Scene, UiNode>? extra = null)
    {
        try
        {
            Host = new HeadlessHost();
            Host.LoadScene("Menu", s =>
            {
                var canvas = UiNode.ScreenCanvas(s, "Canvas");
                Screens = Ids.Select(id =>
                {
                    var node = canvas.Add(id).Fill();
                    var graph = new AnimatorGraph("Screen").AddBool("In");
                    graph.AddState("Idle");
                    graph.DefaultState = "Idle";
                    node.Object.Add<Animator>(a => a.Graph = graph);
                    return node.Object.Add<MainMenuScreen>(m => m.Id = id);
                }).ToArray();
                Background = canvas.Add("TransitionBackground").Object;
                var hook = canvas.Add("PopupHook").Fill().Object;
                Manager = s.CreateObject("Manager").Add<MainMenuScreenManager>(m =>
                {
                    m.DefaultScreen = Screens[0];
                    m.Screens = Screens.ToList();
                    m.TransitionBackground = Background;
                    m.PopupHook = hook;
                    // Runs after the bed's own settings and before the first frame, so a test can
                    // override them in time for menu start.
                    configure?.Invoke(m);
                });
                extra?.Invoke(s, canvas);
            });
            Host.RunFrame();
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            Host?.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public MainMenuScreenManager Manager { get; private set; } = null!;

    public MainMenuScreen[] Screens { get; private set; } = [];

    public SceneObject Background { get; private set; } = null!;

    public IEnumerable<string> Info => Host.LogMessages(LogType.Info);

    /// <summary>
    /// Press and release get a frame each, so two calls in a row count as two separate key presses.
    /// </summary>
    public void PressBack()
    {
        Input.State.QueueKeyDown(Key.Escape);
        Host.RunFrame();
        Input.State.QueueKeyUp(Key.Escape);
        Host.RunFrame();
    }

    /// <summary>
    /// Takes the last match because an answered popup can stay alive but hidden beside a newer one;
    /// null when there is none.
    /// </summary>
    public GenericPopup? OpenGenericPopup() => SceneManager.FindAll<GenericPopup>().LastOrDefault();

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Records calls in order as short strings, for example "rate 2", so a test can compare the whole
/// sequence at once.
/// </summary>
internal sealed class FakeRating : IRatingViewModel
{
    public bool CanShow { get; set; }

    public List<string> Calls { get; } = new();

    public void ResetShowCounter() => Calls.Add("reset");

    public void Rate(int rating) => Calls.Add("rate " + rating);

    public void SetNever() => Calls.Add("never");
}

internal static class TaskChecks
{
    /// <summary>The result of a task that must already have completed.</summary>
    public static T Got<T>(this Task<T> task)
    {
        // Checked before Result is read, because Result on an unfinished task would block the test
        // instead of failing it.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    /// <summary>Asserts that the task has already completed.</summary>
    public static void Done(this Task task)
    {
        Assert.True(task.IsCompletedSuccessfully);
        task.GetAwaiter().GetResult();
    }
}
