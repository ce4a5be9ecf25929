using Valtorin.Engine.Core;

namespace Valtorin.Platform;

/// <summary>
/// The consent library on the desktop. "Required" follows the region setting (the user is inside the European
/// Economic Area or not); a test device of the request (the game's own identifier in its list) takes the request's
/// debug geography instead. The form is a dialog in the window (consent, do not consent, manage options; the
/// options page: personalised ads, non-personalised ads, back) and its choice is kept in its own file, so a user
/// who has chosen is "obtained" on later launches. The stored choice is read once, when the client is made.
/// </summary>
public sealed class DesktopConsent : IConsentInformation, IDisposable
{
    /// <summary>A form asked for where there is no window to show it in.</summary>
    public const int NoWindowError = 1;

    private readonly ConsentChoiceFile file;
    private readonly WindowPrompts prompts;
    private readonly bool insideEea;
    private readonly string deviceId;
    private readonly Func<DateTimeOffset> clock;
    private ConsentChoice? choice;
    private bool formAvailable;

    public DesktopConsent(string dataFolder, bool insideEea, string deviceId, WindowPrompts prompts, Func<DateTimeOffset>? clock = null)
    {
        file = new ConsentChoiceFile(dataFolder);
        this.insideEea = insideEea;
        this.deviceId = deviceId;
        this.prompts = prompts;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
        choice = file.Read();
    }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    /// <summary>The choice in force: the stored one, or the one made in this session.</summary>
    public ConsentChoice? Choice => choice;

    public ConsentChoiceFile File => file;

    public bool IsConsentFormAvailable() => formAvailable;

    /// <summary>Lets a choice being saved reach the disk (a few seconds at most) before the session ends.</summary>
    public void Dispose() => file.LastWrite.Wait(TimeSpan.FromSeconds(3));

    public void Update(Component owner, ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        bool eea = InsideEea(parameters);
        // Posted, not run: an update completes after the call returns, as the library's does.
        owner.Scene.Dispatcher.Post(owner, () =>
        {
            formAvailable = eea;
            ConsentStatus = !eea ? ConsentStatus.NotRequired : choice != null ? ConsentStatus.Obtained : ConsentStatus.Required;
            onUpdated(null);
        });
    }

    public void LoadForm(Component owner, Action<IConsentForm?, FormError?> onLoaded)
    {
        IConsentForm? form = prompts.ConsentForm != null ? new Form(this, prompts) : null;
        FormError? error = form == null ? new FormError(NoWindowError, "consent: there is no window to show the consent form in") : null;
        owner.Scene.Dispatcher.Post(owner, () => onLoaded(form, error));
    }

    private bool InsideEea(ConsentRequestParameters parameters)
    {
        ConsentDebugSettings? debug = parameters.ConsentDebugSettings;
        if (debug != null && debug.DebugGeography != DebugGeography.Disabled && IsTestDevice(debug))
        {
            return debug.DebugGeography == DebugGeography.EEA;
        }
        return insideEea;
    }

    private bool IsTestDevice(ConsentDebugSettings debug)
    {
        foreach (string id in debug.TestDeviceHashedIds)
        {
            if (string.Equals(id, deviceId, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    private void Choose(ConsentChoice c)
    {
        choice = c;
        ConsentStatus = ConsentStatus.Obtained;
        file.Write(c, clock());
    }

    private sealed class Form(DesktopConsent library, WindowPrompts prompts) : IConsentForm
    {
        // What each answer of a page chooses; null goes to the other page.
        private static readonly ConsentChoice?[] FirstPage = { ConsentChoice.Consent, ConsentChoice.NoConsent, null };
        private static readonly ConsentChoice?[] OptionsPage = { ConsentChoice.Consent, ConsentChoice.Limited, null };

        public void Show(Action<FormError?> onShown)
        {
            if (prompts.ConsentForm == null)
            {
                onShown(new FormError(NoWindowError, "consent: there is no window to show the consent form in"));
                return;
            }
            Ask(prompts.ConsentForm, FirstPage, onShown);
        }

        private void Ask(IChoicePrompt page, ConsentChoice?[] choices, Action<FormError?> onShown)
        {
            page.Ask(answer =>
            {
                ConsentChoice? c = answer >= 0 && answer < choices.Length ? choices[answer] : null;
                if (c != null)
                {
                    library.Choose(c.Value);
                    onShown(null);
                }
                else if (page == prompts.ConsentForm && prompts.ConsentOptions != null)
                {
                    Ask(prompts.ConsentOptions, OptionsPage, onShown);
                }
                else
                {
                    Show(onShown);
                }
            });
        }
    }
}
