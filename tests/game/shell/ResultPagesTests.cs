/*
 * Checks two pure functions behind the result pages: the draw that picks an offer, and the text
 * lines for a finished ride.
 */
using Kelvane.Game.Services;
using Kelvane.Game.Shell;

namespace Kelvane.Game.Tests.Shell;

public class ResultPagesTests
{
    /// <summary>
    /// The first number decides alone when it is below 5. Otherwise the second one does: (5, 5)
    /// gives the recommendation and (5, 4) the rating.
    /// </summary>
    [Theory]
    [InlineData(0, 9, ResultOffer.Interstitial)]
    [InlineData(4, 0, ResultOffer.Interstitial)]
    [InlineData(5, 5, ResultOffer.Recommended)]
    [InlineData(9, 9, ResultOffer.Recommended)]
    [InlineData(5, 4, ResultOffer.Rate)]
    [InlineData(9, 0, ResultOffer.Rate)]
    public void Half_the_visits_ask_for_the_interstitial_the_rest_split_between_the_popups(int r1, int r2, ResultOffer offer) =>
        Assert.Equal(offer, ResultPages.Draw(r1, r2));

    /// <summary>
    /// Hundredths are cut off, not rounded: 3999 ms reads 3.99 and 62345 ms reads 1:02.34. An
    /// earlier best of 0 means there was none, so the second line is null.
    /// </summary>
    [Theory]
    [InlineData(3780, 0, false, true, "TIME 3.78  NEW BEST", null)]                  // a first finish
    [InlineData(3780, 4220, true, true, "TIME 3.78  NEW BEST", "PREVIOUS BEST 4.22")]
    [InlineData(4220, 3780, true, false, "TIME 4.22", "PREVIOUS BEST 3.78")]
    [InlineData(3999, 4000, false, false, "TIME 3.99", "PREVIOUS BEST 4 S")]        // only whole seconds were kept
    [InlineData(62345, 75000, true, true, "TIME 1:02.34  NEW BEST", "PREVIOUS BEST 1:15.00")]
    public void The_win_page_shows_the_time_to_hundredths_and_the_best_it_had_to_beat(int ms, int before, bool exact, bool newBest, string time, string? best) =>
        Assert.Equal((time, best), WinPage.Lines(new WinRecord(ms, before, exact, newBest)));
}
