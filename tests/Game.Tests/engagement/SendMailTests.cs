/*
 * Tests the feedback mail, the rate button and the rating prompt in a returning player's game with
 * offline services. The test class is created anew for each case, so the constructor builds a
 * fresh game past its start-up and Dispose ends it. Three integer settings carry the state:
 * RateUsRemoteConfig is the rating mode, count goes up with each run set-up, and RateUsRingsSet
 * becomes 1 after feedback or a rating and keeps the prompt away. In the review tests the test
 * plays the service, ending the request and then the launch on the scripted manager, with steps
 * between so that the game's coroutines can move on.
 */
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Engagement;

/// <summary>The feedback mail, its escaping, the rating modes, the in-app review flow over the scripted service, and
/// the prompt's every-fifth-run rule.</summary>
public sealed class SendMailTests : IDisposable
{
    private readonly ServiceSet services = ServiceSet.Offline();
    private readonly GameFixture g;

    public SendMailTests()
    {
        g = new GameFixture(beforeBuild: GameFixture.ReturningPlayer, services: services);
        // The tests click buttons and end runs directly, so start-up has to be over before any of
        // them begins.
        g.PastStartUp();
        g.Step(2);
    }

    public void Dispose() => g.Dispose();

    private SendMail Mail => g.World.Screens.SendMail;

    /// <summary>
    /// The cast relies on ServiceSet.Offline supplying the scripted review service; with another
    /// kind each use would throw.
    /// </summary>
    private ScriptedReviewService Review => (ScriptedReviewService)services.Review;

    /// <summary>
    /// Escaping works on UTF-8 bytes and writes lowercase hex: é is the two bytes C3 A9 and becomes
    /// %c3%a9, while € takes three. A space becomes %20, not a plus sign, and the last case lists
    /// the punctuation that stays as it is.
    /// </summary>
    [Theory]
    [InlineData("FEEDBACK/SUGGESTION", "FEEDBACK%2fSUGGESTION")]
    [InlineData("a b", "a%20b")]
    [InlineData("line\nnext", "line%0anext")]
    [InlineData("1+1", "1%2b1")]
    [InlineData("é€", "%c3%a9%e2%82%ac")]
    [InlineData("\t\u007f", "%09%7f")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("AZaz09-_.~()*", "AZaz09-_.~()*")]
    public void Escaping_follows_the_byte_rules(string text, string escaped) => Assert.Equal(escaped, SendMail.MyEscapeURL(text));

    [Fact]
    public void The_mail_link_carries_the_escaped_subject_and_a_body_of_device_details_without_plus_signs()
    {
        string link = SendMail.MailLink("help@x.org", "Valtorin Hop", "samsung SM-G991B", "Android OS 13 / API-33 (TP1A)", "1.2.0");

        Assert.StartsWith("mailto:help@x.org?subject=FEEDBACK%2fSUGGESTION&body=", link);
        // In a mailto link a plus sign stands for itself, so a space written as one would show up
        // as a plus in the mail.
        Assert.DoesNotContain("+", link);
        // The index points at the ampersand, and 6 is the length of "&body=".
        string body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        string line = new('_', 32);
        // The device string is split at its space into brand and model. The system string is cut
        // at the slash, which leaves the space before it, hence the blank after "Android OS 13".
        Assert.Equal("Please Enter your message here\n\n\n\n" + line + "\n\nGame Name: Valtorin Hop\n" + line
            + "\n\nDevice details:\n\nBrand: samsung\n\nModel: SM-G991B\n\nAndroid Version: Android OS 13 \n\nGame Version: 1.2.0\n\n" + line + "\n\n", body);
    }

    /// <summary>
    /// In the second case the cut comes at the first of two slashes, leaving "a", and the third
    /// word of the device string is dropped.
    /// </summary>
    [Theory]
    [InlineData("Linux 6.1.0-13-amd64 #1 SMP Debian", "pc", "Linux 6.1.0-13-amd64 #1 SMP Debian", "Brand: pc\n\nModel: \n\n")]
    [InlineData("a/b/c", "LENOVO 20XW extra", "a", "Brand: LENOVO\n\nModel: 20XW\n\n")]
    public void A_system_without_a_slash_is_used_whole_and_a_one_word_model_leaves_the_model_empty(string os, string model, string system, string device)
    {
        string body = Uri.UnescapeDataString(SendMail.MailLink("a@b.c", "G", model, os, "1"));
        Assert.Contains("Android Version: " + system + "\n\nGame Version", body);
        Assert.Contains(device, body);
    }

    [Fact]
    public void Feedback_marks_the_prompt_done_and_opens_the_mail_link_through_the_url_opener()
    {
        g.World.Screens.FeedbackButton.Click();

        Assert.Equal(1, g.Settings.GetInt("RateUsRingsSet"));
        string opened = Assert.Single(g.Urls.Opened);
        Assert.StartsWith("mailto:" + SendMail.DefaultEmail + "?subject=FEEDBACK%2fSUGGESTION&body=Please%20Enter", opened);
        Assert.True(g.Sink.Contains("open url: " + opened), "the address is in the log");
    }

    /// <summary>
    /// Modes 1 and 2 both set the mark and log the mode, but 1 creates a review manager and 2 opens
    /// the store page. The other values leave no trace, not even the log line.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void Rating_acts_only_in_modes_one_and_two(int mode, bool marks)
    {
        g.Settings.SetInt("RateUsRemoteConfig", mode);
        g.World.Screens.RateButton.Click();

        Assert.Equal(marks ? 1 : 0, g.Settings.GetInt("RateUsRingsSet"));
        Assert.Equal(mode == 1 ? 1 : 0, Review.Managers.Count);
        Assert.Equal(mode == 2 ? new[] { "market://details?id=com.valtorin.hop" } : Array.Empty<string>(), g.Urls.Opened);
        Assert.Equal(marks, g.Sink.Contains("RateUsRemoteConfig is " + mode));
    }

    [Fact]
    public void The_in_app_review_requests_then_launches_and_survives_the_prompt_hiding()
    {
        g.Settings.SetInt("RateUsRemoteConfig", 1);
        // A count that is a multiple of five makes the coming game over show the prompt.
        g.Settings.SetInt("count", 5);
        g.Player.GameOverAction();
        Assert.True(g.World.Screens.RateUs.ActiveSelf);

        Mail.GiveStar();
        g.Step();
        Assert.False(g.World.Screens.RateUs.ActiveSelf); // hidden by the mark at the next frame
        ScriptedReviewManager m = Assert.Single(Review.Managers);
        Assert.Equal(1, m.Requests);
        // The scripted request stays open until this call, which returns the ticket it completed
        // with. The launch must be given that same object.
        ReviewTicket? ticket = m.EndRequest();
        g.Step(2);
        Assert.Equal(1, m.Launches);
        Assert.Same(ticket, m.LaunchedWith);
        m.EndLaunch();
        g.Step(2);

        // The exact sequence proves the order: the request part ends before the launch part
        // begins, and each runs once.
        Assert.Equal(new[] { "RateUsRemoteConfig is 1", "inside ShowPlayStorePopup", "End of coroutine", "inside NextFlow", "End of coroutine 2" },
            g.Sink.Lines.Select(l => l.Text).Where(IsReviewLine));
    }

    /// <summary>
    /// An error at the request stops the flow before any launch; an error at the launch comes after
    /// one. In both cases the closing line is missing and the mark stays at 1, so a failed review
    /// still counts as answered.
    /// </summary>
    [Theory]
    [InlineData(true, "error message = NoRatingSheet")]
    [InlineData(false, "error message = InvalidTicket")]
    public void Review_errors_are_logged_with_their_name(bool atRequest, string line)
    {
        g.Settings.SetInt("RateUsRemoteConfig", 1);
        Mail.GiveStar();
        g.Step();
        ScriptedReviewManager m = Review.Managers[0];
        // NoError lets the second case get through the request, so that its failure can come from
        // the launch.
        m.EndRequest(atRequest ? ReviewErrorCode.NoRatingSheet : ReviewErrorCode.NoError);
        g.Step(2);
        if (!atRequest)
        {
            m.EndLaunch(ReviewErrorCode.InvalidTicket);
            g.Step(2);
        }

        Assert.Equal(1, g.Sink.Count(line));
        Assert.Equal(atRequest ? 0 : 1, m.Launches);
        Assert.False(g.Sink.Contains("End of coroutine 2"));
        Assert.Equal(1, g.Settings.GetInt("RateUsRingsSet"));
    }

    [Fact]
    public void The_prompt_comes_at_every_fifth_run_set_up_until_feedback_is_written()
    {
        g.Settings.SetInt("RateUsRemoteConfig", 1);
        var shownAt = new List<int>();
        // Start-up has already counted one run, so pass 0 plays at count 2. Counts 5, 10 and 15
        // fall on passes 3, 8 and 13, and the last pass ends at 16.
        for (int run = 0; run < 15; run++)
        {
            g.World.Menu.BtnPlay();
            g.Step();
            g.Player.GameOverAction();
            if (g.World.Screens.RateUs.ActiveSelf)
            {
                shownAt.Add(g.Settings.GetInt("count"));
                // Feedback is written while the second prompt is up, which leaves one more
                // multiple of five in the loop to show that it stays away.
                if (shownAt.Count == 2)
                {
                    Mail.EmailUs();
                }
                g.World.Menu.cancelButton();
            }
        }
        // The first run set-up is the scene's own start; after feedback at 10 the prompt never comes again, not at 15 either.
        Assert.Equal(new[] { 5, 10 }, shownAt);
        Assert.Equal(16, g.Settings.GetInt("count"));
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(1, 1, false)]
    public void The_prompt_needs_a_rating_mode_and_no_earlier_rating(int mode, int ringsSet, bool shown)
    {
        g.Settings.SetInt("RateUsRemoteConfig", mode);
        g.Settings.SetInt("RateUsRingsSet", ringsSet);
        // 15 is a multiple of five, so the count never holds the prompt back and the outcome rests
        // on mode and mark alone. Mode 3 shows that the prompt does not ask for mode 1 or 2.
        g.Settings.SetInt("count", 15);
        g.Player.GameOverAction();
        Assert.Equal(shown, g.World.Screens.RateUs.ActiveSelf);
    }

    [Fact]
    public void The_bot_answers_the_prompt_not_now_and_plays_on()
    {
        g.Settings.SetInt("RateUsRemoteConfig", 1);
        g.Settings.SetInt("count", 5);
        g.Player.GameOverAction();
        var bot = new Valtorin.Autoplay.Autoplayer(g.World, g.Input);
        // The bot gets at most 120 frames. The mark still being 0 afterwards shows that it
        // declined, since feedback or a rating would have set it to 1.
        for (int i = 0; i < 120 && g.World.Screens.RateUs.ActiveSelf; i++)
        {
            bot.AfterFrame();
            g.Step();
        }
        Assert.False(g.World.Screens.RateUs.ActiveSelf);
        Assert.Equal(0, g.Settings.GetInt("RateUsRingsSet"));
    }

    /// <summary>
    /// Picks the review flow's lines out of the log, so that unrelated output cannot upset the
    /// sequence comparison. A flow line with a different beginning has to be added here, or the
    /// test will not see it.
    /// </summary>
    private static bool IsReviewLine(string s) =>
        s.StartsWith("RateUsRemoteConfig is", StringComparison.Ordinal) || s.StartsWith("inside ", StringComparison.Ordinal)
        || s.StartsWith("End of coroutine", StringComparison.Ordinal) || s.StartsWith("error message", StringComparison.Ordinal);
}
