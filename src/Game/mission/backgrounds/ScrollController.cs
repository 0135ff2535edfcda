using Drom.Main;
using Vellmar.Structures;

namespace Drom.Mission;

/// <summary>Builds each stage's background: a scrolling 3D landscape, or a still space scene with or without planets.</summary>
public sealed class ScrollController : Singleton<ScrollController>, ISceneLoadHandler
{
    public const int DifferentRooms = 5;

    public override bool IsDontDestroyOnLoad => false;

    public IReadOnlyList<ISceneLoadHandler?>? Dependencies { get; } = Array.Empty<ISceneLoadHandler?>();

    /// <summary>Index of the stage whose background is shown.</summary>
    public int StageIndex { get; private set; }

    public Task InitializeAsync() => Task.CompletedTask;
}
