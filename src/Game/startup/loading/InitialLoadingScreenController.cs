using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom;

/// <summary>Animates the start-up loading screen out once the loader has finished.</summary>
public sealed class InitialLoadingScreenController : Behaviour
{
    private static readonly int IsShowing = AnimatorParameter.Hash("IsShowing");

    public Animator? Animator { get; set; }
    public GameLoader? GameLoader { get; set; }

    protected override void OnCreate()
    {
        if (GameLoader is not null) GameLoader.OnLoadFinished += OnLoadFinished;
    }

    protected override void OnDestroy()
    {
        if (GameLoader.IsAlive()) GameLoader!.OnLoadFinished -= OnLoadFinished;
    }

    public void OnLoadFinished() => Animator?.SetBool(IsShowing, false);
}
