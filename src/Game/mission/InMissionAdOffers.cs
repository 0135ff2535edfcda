using Zephrane.Engine;

namespace Drom.Main;

/// <summary>The outcome of a rewarded-ad offer.</summary>
public sealed class AdResultParameters
{
    public AdResultParameters(bool watched) => Watched = watched;

    public bool Watched { get; }
}

// Desktop stand-ins: no ads here, so both offers answer "not watched" at once.

/// <summary>The continue offer after the ship is destroyed.</summary>
public class ContinueInGameBehaviour : Behaviour
{
    public virtual Task<AdResultParameters?> DoAction(CancellationToken token) => Task.FromResult<AdResultParameters?>(new AdResultParameters(false));
}

/// <summary>The special-weapon refill offered during a stage transition.</summary>
public class GoldenBulletOffer : Behaviour
{
    public virtual Task<AdResultParameters?> DoAction(CancellationToken token) => Task.FromResult<AdResultParameters?>(new AdResultParameters(false));
}
