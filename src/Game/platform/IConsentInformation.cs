using Valtorin.Engine.Core;

namespace Valtorin.Platform;

/// <summary>
/// The consent library: whether this user must be asked for ad consent, and the form that asks. Every completion
/// runs on the frame thread, through the dispatcher of the <c>owner</c> it was asked for (dropped if the owner is
/// destroyed first).
/// </summary>
public interface IConsentInformation
{
    /// <summary>The status the last completed update found; <see cref="ConsentStatus.Unknown"/> before one.</summary>
    ConsentStatus ConsentStatus { get; }

    /// <summary>Whether a form exists to ask this user with (known after an update).</summary>
    bool IsConsentFormAvailable();

    /// <summary>Finds the consent status for <paramref name="parameters"/>; <paramref name="onUpdated"/> gets null or
    /// the error.</summary>
    void Update(Component owner, ConsentRequestParameters parameters, Action<FormError?> onUpdated);

    /// <summary>Loads the consent form; <paramref name="onLoaded"/> gets the form, or null and the error.</summary>
    void LoadForm(Component owner, Action<IConsentForm?, FormError?> onLoaded);
}
