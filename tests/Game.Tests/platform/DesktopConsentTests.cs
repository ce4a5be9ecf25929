/*
 * Runs the desktop consent client inside a built game world and checks its status, its form and
 * the file that keeps the choice. Launch wires a DesktopConsent over the test's temporary folder
 * into an offline service set, and GameFixture then steps the scene so that the consent script can
 * ask, show dialogs and react to clicks. Two launches within one test share that folder, which is
 * how a choice made in the first reaches the second. The client reads its file when it is
 * constructed, so anything a test plants there must be written before Launch.
 */
using Valtorin.Engine.Logging;
using Valtorin.Platform;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Platform;

/// <summary>The desktop consent library in the scene: the region setting, the form in the window, its own file.</summary>
public sealed class DesktopConsentTests : IDisposable
{
    /// <summary>
    /// Given both to the service set and to the client as its own id, so testing mode finds this
    /// device among its test devices.
    /// </summary>
    private const string Device = "0a1b2c3d4e5f60718293a4b5c6d7e8f9";
    private readonly string dir = Directory.CreateTempSubdirectory("consent-test").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// setUp receives the consent script once the world is built and before the test takes its
    /// first step, so a show type set there is in place when those steps run.
    /// </summary>
    private GameFixture Launch(bool insideEea, Action<GDPRScript>? setUp = null)
    {
        ServiceSet services = ServiceSet.Offline();
        services.DeviceId = Device;
        services.Consent = new DesktopConsent(dir, insideEea, Device, services.Prompts);
        return new GameFixture(dataDir: dir, services: services, afterBuild: w => setUp?.Invoke(w.Consent));
    }

    private static ModalDialog Dialog(GameFixture g, string name) => g.World.Screens.Dialogs.Find(d => d.Name == name)!;

    [Fact]
    public async Task Inside_the_region_the_form_asks_and_the_choice_it_keeps_makes_later_launches_obtained()
    {
        using (GameFixture g = Launch(insideEea: true))
        {
            ModalDialog form = Dialog(g, "ConsentForm");
            g.StepUntil(() => form.IsOpen, 10, "the consent form");
            Assert.False(g.World.Consent.showLaunchAds);
            form.Buttons[2].Click(); // manage options
            ModalDialog options = Dialog(g, "ConsentOptions");
            // The click on manage options is followed by one step before the swap of dialogs is
            // checked.
            g.Step();
            Assert.True(options.IsOpen && !form.IsOpen);
            options.Buttons[1].Click(); // non-personalised ads only
            g.Step(3);
            Assert.True(g.World.Consent.showLaunchAds);
            Assert.False(form.IsOpen || options.IsOpen); // the second load does not show it again
            // The choice is written by a task, so the test waits for it; otherwise the read below
            // could come before the file is complete.
            await ((DesktopConsent)g.Services.Consent).File.LastWrite;
        }
        Assert.Contains("\"choice\":\"limited\"", File.ReadAllText(Path.Combine(dir, ConsentChoiceFile.FileName)));
        // A leftover .part file would mean that a write was begun and not carried through to the
        // final name.
        Assert.Empty(Directory.GetFiles(dir, "*.part"));

        using (GameFixture again = Launch(insideEea: true))
        {
            again.Step(3);
            Assert.True(again.Sink.Contains("ConsentInformation.ConsentStatus === Obtained"));
            Assert.True(again.World.Consent.showLaunchAds);
            Assert.False(Dialog(again, "ConsentForm").IsOpen);
            Assert.Equal(ConsentChoice.Limited, ((DesktopConsent)again.Services.Consent).Choice);
        }
    }

    /// <summary>
    /// The rows are an unknown choice word, JSON cut off in the middle and valid JSON that is not
    /// an object.
    /// </summary>
    [Theory]
    [InlineData("{\"choice\":\"maybe\"}")]
    [InlineData("{\"choi")]
    [InlineData("[1,2]")]
    public void A_file_that_is_not_a_choice_is_one_warning_line_and_the_form_asks_again(string text)
    {
        File.WriteAllText(Path.Combine(dir, ConsentChoiceFile.FileName), text);
        var startUp = new MemoryLogSink(); // the file is read when the client is made, before the scene
        Log.AddSink(startUp);
        GameFixture g;
        try
        {
            g = Launch(insideEea: true);
        }
        finally
        {
            Log.RemoveSink(startUp);
        }
        // The fixture is declared outside the try so that the start-up sink can come off first;
        // this line hands it over for disposal at the end of the test.
        using var _ = g;
        g.Step(3);
        // This sink listened only while Launch ran, so the single warning belongs to the reading
        // of the file and not to later frames.
        Assert.Single(startUp.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("consent: ", StringComparison.Ordinal));
        Assert.True(g.Sink.Contains("ConsentInformation.ConsentStatus === Required"));
        Assert.True(Dialog(g, "ConsentForm").IsOpen);
    }

    [Theory]
    [InlineData(false, GDPRScript.ConsentShowType.Release, "NotRequired")]
    [InlineData(false, GDPRScript.ConsentShowType.Testing, "Required")] // this device is the test device, pretended inside
    [InlineData(true, GDPRScript.ConsentShowType.Release, "Required")]
    public void Required_follows_the_region_setting_and_testing_mode_puts_this_device_inside(bool insideEea,
        GDPRScript.ConsentShowType type, string status)
    {
        using GameFixture g = Launch(insideEea, c => c.consentShowType = type);
        g.Step(2);
        Assert.True(g.Sink.Contains("ConsentInformation.ConsentStatus === " + status));
    }

    [Fact]
    public void Debug_geography_applies_only_to_the_listed_test_devices()
    {
        // The setting says outside and the debug geography says EEA, but the request lists another
        // device id. The override therefore does not apply, and the status stays NotRequired. The
        // fixture lends its consent script and its frames; the client under test is this separate
        // one.
        var consent = new DesktopConsent(dir, insideEea: false, Device, new WindowPrompts());
        using var g = new GameFixture(dataDir: dir);
        var request = new ConsentRequestParameters
        {
            ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA, TestDeviceHashedIds = { "SOMEONE-ELSE" } },
        };
        consent.Update(g.World.Consent, request, _ => { });
        g.Step();
        Assert.Equal(ConsentStatus.NotRequired, consent.ConsentStatus);
    }
}
