using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>Puts a large animated text on screen for a few seconds; one per mission scene.</summary>
public sealed class Announcer : Singleton<Announcer>, Drom.Main.IMissionAnnouncer
{
    public override bool IsDontDestroyOnLoad => false;

    /// <summary>The parent under which texts appear.</summary>
    public SceneObject? TextHook { get; set; }

    public ObjectTemplate? AnnouncerTextTemplate { get; set; }

    /// <summary>Shows an already translated text; each call makes an independent copy.</summary>
    public void PlayText(string text)
    {
        if (AnnouncerTextTemplate is null) return;
        var copy = AnnouncerTextTemplate.Instantiate(TextHook ?? Owner);
        copy.GetComponent<AnnouncerText>()?.Initialize(text);
    }
}
