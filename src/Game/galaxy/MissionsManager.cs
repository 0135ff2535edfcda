using Vellmar.Structures;

namespace Drom.Galaxy;

/// <summary>What a mission shows before it is played.</summary>
public sealed class MissionPreviewViewModel
{
    public MissionPreviewViewModel(string name) => Name = name;

    public string Name { get; }
}

/// <summary>A mission regenerated from its seed; for now only its preview.</summary>
public sealed class MissionViewModel
{
    public MissionViewModel(MissionPreviewViewModel previewData) => PreviewData = previewData;

    public MissionPreviewViewModel PreviewData { get; }
}

/// <summary>The persistent missions service; the galaxy subsystem gives it its offers and start-up step.</summary>
public sealed class MissionsManager : Singleton<MissionsManager>
{
    public override bool IsDontDestroyOnLoad => true;

    /// <summary>The mission chosen to be played.</summary>
    public MissionViewModel? SelectedMission { get; set; }
}
