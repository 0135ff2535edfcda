namespace Drom.Config;

/// <summary>
/// Covers the screen while the configuration loader checks for an update on resume, and holds the check
/// until the publisher's service can be reached (showing a retry popup meanwhile).
/// </summary>
public interface IConfigUpdateOverlay
{
    /// <summary>Shows the cover and blocks input.</summary>
    void OnStartCheckForUpdate();

    /// <summary>Hides the cover and lets input through again.</summary>
    void OnEndCheckForUpdate();

    /// <summary>Completes once the publisher's service answers; the token cancels the wait.</summary>
    Task AwaitAssureInternetConnectionPopup(CancellationToken token);
}
