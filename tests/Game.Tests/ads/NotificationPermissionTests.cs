/*
 * Checks when the notification question is asked and which answers are remembered. Launch starts a
 * game on the test's own folder and runs it past the splash with a scripted permission, so two
 * launches in a row act as two starts of one installation. The memory is the IsNotificationShown
 * key in the settings file. The last test uses the real dialog instead and presses its buttons.
 */
using Valtorin.Engine.Settings;
using Valtorin.Platform;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Ads;

/// <summary>The splash, then the notification question once per installation, over launches on one data folder.</summary>
public sealed class NotificationPermissionTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, so no stored answer leaks from one to another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("permission-test").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>One launch with the scripted request: up to the end of the splash and a little more.</summary>
    private (ScriptedNotificationPermission, GameFixture) Launch()
    {
        var permission = new ScriptedNotificationPermission();
        ServiceSet services = ServiceSet.Offline();
        services.NotificationPermission = permission;
        var g = new GameFixture(dataDir: dir, services: services);
        g.StepUntil(() => g.Sink.Contains("Finished showing splash screen"), 400, "the splash ending");
        // A few frames more, because the question comes after the splash has ended.
        g.Step(10);
        return (permission, g);
    }

    /// <summary>
    /// Opens a new store on the file, so it sees what was written to disk and not the running
    /// game's memory.
    /// </summary>
    private bool StoredOnDisk() => new SettingsStore(Path.Combine(dir, "settings.json")).HasKey("IsNotificationShown");

    [Theory]
    [InlineData(PermissionAnswer.Granted, " PermissionCallbacks_PermissionGranted", true)]
    [InlineData(PermissionAnswer.Denied, " PermissionCallbacks_PermissionDenied", true)]
    [InlineData(PermissionAnswer.DeniedAndDontAskAgain, " PermissionDeniedAndDontAskAgain", false)]
    public void An_answer_is_logged_and_only_grant_or_deny_stop_the_next_starts_asking(PermissionAnswer answer, string line, bool stored)
    {
        var (first, g) = Launch();
        // The first game is disposed before the second launch uses the same folder.
        using (g)
        {
            Assert.True(g.Sink.Contains("Showing splash screen"));
            Assert.Equal(new[] { "android.permission.POST_NOTIFICATIONS" }, first.Requests);
            first.Answer(answer);
            Assert.True(g.Sink.Contains("android.permission.POST_NOTIFICATIONS" + line));
            Assert.Equal(stored, StoredOnDisk()); // saved at once, not at quit
        }
        var (second, again) = Launch();
        using (again)
        {
            // DeniedAndDontAskAgain stores nothing, so the second launch asks once more.
            Assert.Equal(stored ? 0 : 1, second.Requests.Count);
            Assert.Equal(stored, again.Settings.HasKey("IsNotificationShown"));
        }
    }

    [Fact]
    public void The_window_dialog_comes_after_the_splash_and_its_buttons_are_the_three_answers()
    {
        using var g = new GameFixture(dataDir: dir);
        ModalDialog dialog = (ModalDialog)g.Services.Prompts.NotificationPermission!;
        g.StepUntil(() => g.World.Screens.Splash.ActiveSelf, 10, "the splash");
        Assert.False(dialog.IsOpen);
        g.StepUntil(() => dialog.IsOpen, 400, "the permission dialog");
        Assert.False(g.World.Screens.Splash.ActiveSelf);
        Assert.Same(dialog, g.World.Screens.TopDialog());
        g.Step(); // it is drawn, and its buttons take clicks
        dialog.Buttons[2].Click();
        Assert.False(dialog.IsOpen);
        Assert.True(g.Sink.Contains("android.permission.POST_NOTIFICATIONS PermissionDeniedAndDontAskAgain"));
        dialog.Buttons[0].Click(); // a second press on a dialog that is down answers nothing
        // Grant and deny both store the key, so its absence shows that the second press was
        // ignored.
        Assert.False(g.Settings.HasKey("IsNotificationShown"));
    }
}
