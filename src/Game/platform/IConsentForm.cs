namespace Valtorin.Platform;

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; <paramref name="onShown"/> runs on the frame thread once the user has chosen
    /// (null) or the form could not be shown (the error).</summary>
    void Show(Action<FormError?> onShown);
}
