using Valtorin.Engine.Core;

namespace Valtorin.Platform;

/// <summary>
/// The consent library as a test scripts it. Each completion is posted to the owner's dispatcher, so it runs at
/// the next frame's step 2, as a library completing on another thread would; a shown form is answered at once.
/// The defaults are a user outside the region that needs consent: not required, no form.
/// </summary>
public sealed class ScriptedConsent : IConsentInformation
{
    public ConsentStatus StatusAfterUpdate { get; set; } = ConsentStatus.NotRequired;

    public ConsentStatus StatusAfterShow { get; set; } = ConsentStatus.Obtained;

    public bool FormAvailable { get; set; }

    public FormError? UpdateError { get; set; }

    public FormError? LoadError { get; set; }

    public FormError? ShowError { get; set; }

    /// <summary>While set, updates wait (the library never answers) until <see cref="CompleteUpdate"/>.</summary>
    public bool HoldUpdates { get; set; }

    public List<ConsentRequestParameters> Updates { get; } = new();

    public int Loads { get; private set; }

    public int Shows { get; private set; }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    private Action? held;

    public bool IsConsentFormAvailable() => FormAvailable;

    public void Update(Component owner, ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        Updates.Add(parameters);
        void Complete() => owner.Scene.Dispatcher.Post(owner, () =>
        {
            if (UpdateError == null)
            {
                ConsentStatus = StatusAfterUpdate;
            }
            onUpdated(UpdateError);
        });
        if (HoldUpdates)
        {
            held = Complete;
        }
        else
        {
            Complete();
        }
    }

    /// <summary>Lets a held update complete (at the next frame).</summary>
    public void CompleteUpdate()
    {
        Action? h = held;
        held = null;
        h?.Invoke();
    }

    public void LoadForm(Component owner, Action<IConsentForm?, FormError?> onLoaded)
    {
        Loads++;
        owner.Scene.Dispatcher.Post(owner, () => onLoaded(LoadError == null ? new Form(this, owner) : null, LoadError));
    }

    private sealed class Form(ScriptedConsent library, Component owner) : IConsentForm
    {
        public void Show(Action<FormError?> onShown)
        {
            library.Shows++;
            owner.Scene.Dispatcher.Post(owner, () =>
            {
                if (library.ShowError == null)
                {
                    library.ConsentStatus = library.StatusAfterShow;
                }
                onShown(library.ShowError);
            });
        }
    }
}
