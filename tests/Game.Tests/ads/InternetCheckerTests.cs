/*
 * Drives the checker through scripted services: a test picks a reachability, switches the
 * checker's object on, steps frames and perhaps ends the ping, then reads the outcome from two log
 * lines and the static internetActive. The constructor has already had the object on once, by
 * hiding the loading canvas, so a ping and possibly log lines exist before a test begins. It then
 * switches the object off, which makes SwitchOn a fresh activation.
 */
using Valtorin.Engine.Net;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Ads;

/// <summary>The ping check on its object below the app-open holder, over the scripted reachability and pinger:
/// each switching on is one test, decided by a reply or by 2.0 s of game time.</summary>
public sealed class InternetCheckerTests : IDisposable
{
    /// <summary>
    /// Step counts frames, so 60 of them are one second of game time at time scale 1.
    /// </summary>
    private const int Second = 60;
    private readonly GameFixture f = new(beforeBuild: s => s.Settings.SetInt("LaunchAdStatusInRemoteConfig", 0));

    public InternetCheckerTests()
    {
        Reach.Set(NetReachability.ReachableViaLocalAreaNetwork);
        f.Step();
        LaunchAds.instance!.HideLoadingCanvas();
        f.Step();
        // With no scripted answer, later pings stay pending until Reply or NoReply is called.
        Pinger.Answer = null;
        Checker.SetActive(false);
    }

    public void Dispose() => f.Dispose();

    private ScriptedPinger Pinger => (ScriptedPinger)f.Services.Pinger;
    private ScriptedReachability Reach => (ScriptedReachability)f.Services.Reachability;
    private Engine.Core.SceneObject Checker => f.World.Screens.InternetChecker;
    private int Available => f.Sink.Count("Internet is available! ;)");
    private int NotAvailable => f.Sink.Count("No Internet :(");

    private void SwitchOn()
    {
        Checker.SetActive(true);
        f.Step();
    }

    [Fact]
    public void It_comes_on_with_the_app_open_controller_and_pings_the_default_address()
    {
        Assert.Equal(new[] { "8.8.8.8" }, Pinger.Addresses);
    }

    [Theory]
    [InlineData(NetReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetReachability.NotReachable)]
    public void Carrier_data_or_no_network_fails_at_once_without_a_ping(NetReachability reach)
    {
        // Set to true first, so that the final False proves the failure wrote it.
        InternetChecker.internetActive = true;
        Reach.Set(reach);
        int pings = Pinger.Addresses.Count;
        SwitchOn();
        Assert.Equal(pings, Pinger.Addresses.Count);
        // This count is absolute and includes what construction logged; the later tests compare
        // with a count taken beforehand.
        Assert.Equal(2, NotAvailable);
        Assert.False(InternetChecker.internetActive);
    }

    [Fact]
    public void On_a_local_network_a_reply_is_taken_in_the_frame_it_arrives()
    {
        Reach.Set(NetReachability.ReachableViaLocalAreaNetwork);
        SwitchOn();
        f.Step(30);
        Assert.Equal(0, Available);
        Pinger.Reply();
        f.Step();
        Assert.Equal(1, Available);
        Assert.True(InternetChecker.internetActive);
    }

    [Fact]
    public void No_reply_within_two_seconds_of_game_time_fails_and_a_ping_ending_without_a_reply_fails_at_once()
    {
        Reach.Set(NetReachability.ReachableViaLocalAreaNetwork);
        int before = NotAvailable;
        SwitchOn();
        // With SwitchOn's own frame this makes 116 frames, about 1.93 s; the next 10 make 126, or
        // 2.1 s, so the limit falls between the two checks.
        f.Step(2 * Second - 5);
        Assert.Equal(before, NotAvailable);
        f.Step(10);
        Assert.Equal(before + 1, NotAvailable);
        Pinger.Reply();
        f.Step();
        Assert.Equal(0, Available); // the dropped ping's late answer is never read

        Checker.SetActive(false);
        SwitchOn();
        Pinger.NoReply();
        f.Step();
        Assert.Equal(before + 2, NotAvailable);
        Assert.Equal(0, Available);
    }

    [Fact]
    public void While_the_game_is_paused_the_limit_stands_still_but_a_reply_is_taken_at_once()
    {
        Reach.Set(NetReachability.ReachableViaLocalAreaNetwork);
        int before = NotAvailable;
        SwitchOn();
        f.Scene.Time.TimeScale = 0f;
        f.Step(5 * Second);
        Assert.Equal(before, NotAvailable);
        Pinger.Reply();
        f.Step();
        Assert.Equal(1, Available);

        Checker.SetActive(false);
        SwitchOn();
        f.Step(5 * Second);
        Assert.Equal(before, NotAvailable);
        f.Scene.Time.TimeScale = 1f;
        // The paused 300 frames added nothing, so the limit needs these 121 frames of running
        // time.
        f.Step(2 * Second + 1);
        Assert.Equal(before + 1, NotAvailable);
    }
}
