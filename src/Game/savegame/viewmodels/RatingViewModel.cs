using Drom.Config;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The prompt that asks for a rating: won missions raise a counter, the menu shows the prompt once it is
/// high enough, and the answer opens the store page or, for a bad rating, the feedback page.
/// </summary>
public sealed class RatingViewModel : Drom.UI.IRatingViewModel
{
    private readonly RatingConfigData _config;
    private readonly Func<string> _storeUrl;
    private readonly Func<string> _feedbackUrl;
    private readonly Func<IUrlOpener> _opener;

    private RatingViewModel(RatingSaveData record, RatingConfigData config, Func<string> storeUrl, Func<string> feedbackUrl, Func<IUrlOpener> opener)
    {
        RatingSaveData = record;
        _config = config;
        _storeUrl = storeUrl;
        _feedbackUrl = feedbackUrl;
        _opener = opener;
    }

    public RatingSaveData RatingSaveData { get; }

    /// <summary>
    /// The two pages are read when a rating is given (both are deployment settings); they are opened
    /// through <paramref name="opener"/>, the platform's by default, which takes only https addresses.
    /// </summary>
    public static RatingViewModel Create(RatingSaveData record, RatingConfigData config, Func<string> storeUrl, Func<string> feedbackUrl,
        Func<IUrlOpener>? opener = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(storeUrl);
        ArgumentNullException.ThrowIfNull(feedbackUrl);
        return new RatingViewModel(record, config, storeUrl, feedbackUrl, opener ?? (() => Platform.UrlOpener));
    }

    public bool IsRated => RatingSaveData.IsRated;

    public int GivenRating => RatingSaveData.Rating;

    public bool IsNever => RatingSaveData.IsNever;

    public int BadRating => _config.BadRating;

    public bool ShouldRate => !IsRated && !IsNever;

    /// <summary>Enough won missions since the last prompt, and the player has not said "Never". A rated player is asked again.</summary>
    public bool CanShow => !IsNever && RatingSaveData.ShowCounter >= _config.WinsNumber;

    public void IncreaseRateShowCounter() => RatingSaveData.ShowCounter++;

    public void ResetShowCounter() => RatingSaveData.ShowCounter = 0;

    public void SetNever() => RatingSaveData.IsNever = true;

    /// <summary>Keeps the stars, then opens the store page above the bad rating and the feedback page otherwise.</summary>
    public void Rate(int stars)
    {
        RatingSaveData.Rating = stars;
        RatingSaveData.IsRated = true;
        var url = stars > BadRating ? _storeUrl() : _feedbackUrl();
        if (!_opener().Open(url)) Log.Warning("The rating page could not be opened: " + url);
    }
}
