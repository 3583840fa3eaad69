namespace Kelvane.Game.Shell;

/// <summary>What a result page offers after a level, drawn at random once per visit.</summary>
public enum ResultOffer
{
    /// <summary>The host's interstitial advertisement; no popup, no banner.</summary>
    Interstitial,

    /// <summary>The recommended-app popup (if its conditions hold) and the banner.</summary>
    Recommended,

    /// <summary>The rate popup (if its conditions hold) and the banner.</summary>
    Rate,
}
