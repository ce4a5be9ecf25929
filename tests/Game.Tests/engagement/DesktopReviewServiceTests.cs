/*
 * Runs the desktop review service both inside a full game and on its own. The game test rates once
 * through the window's sheet, closes the game and starts another on the same directory, so the
 * stored rating is the only link between the two runs. The service works on its own threads while
 * the game advances by frames, so waiting means stepping the game until a condition holds. The
 * second test calls the review manager directly and checks when it refuses a request or a ticket.
 */
using Valtorin.Engine.Net;
using Valtorin.Platform;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Engagement;

/// <summary>The desktop review service in the game: the rating sheet in the window, the rating kept, and no sheet a
/// second time.</summary>
public sealed class DesktopReviewServiceTests
{
    /// <summary>
    /// The review service is the real one and shares its directory with the game's data; the other
    /// services are scripted, so no outcome here depends on a network or a device.
    /// </summary>
    private static GameFixture WithDesktopReview(string dir) => new(dataDir: dir, services: new ServiceSet
    {
        RemoteConfig = new ScriptedRemoteConfig(),
        Messaging = new ScriptedMessaging(),
        Reachability = new ScriptedReachability(NetReachability.NotReachable),
        Connectivity = new ScriptedConnectivityCheck(),
        Ads = new ScriptedAdsClient(),
        HostActivity = new ScriptedHostActivity(),
        Review = new DesktopReviewService(dir),
        Analytics = new ScriptedAnalytics(),
        AppEvents = new ScriptedAppEvents { InitialiseAtOnce = true },
        Promotion = new ScriptedPromotionClient(),
        Pinger = new Valtorin.Engine.Net.ScriptedPinger { Answer = false },
    });

    /// <summary>Frames outpace the service's workers headless: step until the condition holds, by wall clock.</summary>
    private static void StepUntil(GameFixture g, Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            g.Step();
            return condition();
        }, TimeSpan.FromSeconds(20)), what + " did not happen");

    private static void Rate(GameFixture g)
    {
        // Both settings are written before the click, so that the two runs reach the button in the
        // same state and differ only in the stored rating.
        g.Settings.SetInt("RateUsRemoteConfig", 1);
        g.Settings.SetInt("RateUsRingsSet", 0);
        g.World.Screens.RateButton.Click();
    }

    [Fact]
    public void The_sheet_takes_stars_and_a_submit_then_later_ratings_end_without_it()
    {
        string dir = Directory.CreateTempSubdirectory("review-test").FullName;
        try
        {
            using (GameFixture g = WithDesktopReview(dir))
            {
                g.Step(2);
                Rate(g);
                RatingSheet sheet = g.World.Screens.RatingSheet;
                StepUntil(g, () => sheet.IsOpen, "the rating sheet");
                // Submit stays locked until a star is chosen, so a rating of zero cannot be sent
                // from the sheet.
                Assert.False(sheet.SubmitButton.Interactable);
                // Buttons count from 0, so index 3 is the fourth star: stars one to four light up
                // and the fifth stays off.
                sheet.StarButtons[3].Click();
                Assert.Equal(4, sheet.Chosen);
                Assert.Equal(new[] { RatingSheet.StarOn, RatingSheet.StarOn, RatingSheet.StarOn, RatingSheet.StarOn, RatingSheet.StarOff },
                    sheet.Stars.Select(s => s.Color));
                sheet.SubmitButton.Click();
                // This log line marks the end of the flow; only after it is it certain that the
                // sheet has closed and the rating file can be read.
                StepUntil(g, () => g.Sink.Contains("End of coroutine 2"), "the end of the review flow");
                Assert.False(sheet.IsOpen);
                Assert.True(g.Sink.Contains("review service: rated 4 of 5"));
                Assert.Contains("\"stars\":4", File.ReadAllText(Path.Combine(dir, "review", "review.json")));
            }
            // The first game is disposed by now, so this new service can know of the rating only
            // from the file on disk.
            using (GameFixture again = WithDesktopReview(dir))
            {
                again.Step(2);
                Rate(again);
                StepUntil(again, () => again.Sink.Contains("End of coroutine 2"), "the second review flow");
                Assert.True(again.Sink.Contains("review service: rated before; the sheet is not shown again"));
                Assert.False(again.World.Screens.RatingSheet.IsOpen);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Without_a_sheet_the_request_is_refused_and_a_ticket_serves_one_launch()
    {
        var service = new DesktopReviewService(Directory.CreateTempSubdirectory("review-test").FullName);
        IReviewManager m = service.CreateManager();
        Assert.Equal(ReviewErrorCode.NoRatingSheet, (await m.RequestReviewFlowAsync()).Error);

        // The sheet is set on the service after the manager was created, and the same manager must
        // pick it up.
        service.Sheet = new ClosingSheet();
        ReviewTicket ticket = (await m.RequestReviewFlowAsync()).Ticket!;
        // A ticket is valid only with the manager that issued it. This refusal must not use the
        // ticket up, because the issuing manager launches it successfully on the next line; its
        // second launch is then refused.
        Assert.Equal(ReviewErrorCode.InvalidTicket, await service.CreateManager().LaunchReviewFlowAsync(ticket));
        Assert.Equal(ReviewErrorCode.NoError, await m.LaunchReviewFlowAsync(ticket));
        Assert.Equal(ReviewErrorCode.InvalidTicket, await m.LaunchReviewFlowAsync(ticket));
    }

    /// <summary>A sheet closed at once without a rating.</summary>
    private sealed class ClosingSheet : IRatingSheet
    {
        public bool IsOpen => false;

        /// <summary>
        /// The callback runs inside the call and reports 0, meaning no rating. The launch still
        /// ends in NoError, so a launch result does not tell whether the player rated.
        /// </summary>
        public void Ask(Action<int> onDone) => onDone(0);
    }
}
