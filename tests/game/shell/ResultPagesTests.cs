/*
 * Checks how two drawn numbers pick the offer: r1 below 5 means the interstitial, otherwise r2
 * from 5 up means the recommendation and below 5 the rate popup.
 */
namespace Kelvane.Game.Tests.Shell;

public class ResultPagesTests
{
    [Theory]
    [InlineData(0, 9, ResultOffer.Interstitial)]
    [InlineData(4, 0, ResultOffer.Interstitial)]
    [InlineData(5, 5, ResultOffer.Recommended)]
    [InlineData(9, 9, ResultOffer.Recommended)]
    [InlineData(5, 4, ResultOffer.Rate)]
    [InlineData(9, 0, ResultOffer.Rate)]
    public void Half_the_visits_ask_for_the_interstitial_the_rest_split_between_the_popups(int r1, int r2, ResultOffer offer) =>
        Assert.Equal(offer, ResultPages.Draw(r1, r2));
}
