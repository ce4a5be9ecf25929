namespace Valtorin.Platform;

/// <summary>What the user chose on the desktop consent form.</summary>
public enum ConsentChoice
{
    /// <summary>Consent to personalised ads.</summary>
    Consent,

    /// <summary>No consent: only non-personalised ads.</summary>
    NoConsent,

    /// <summary>Chosen under "manage options": non-personalised ads, with the purposes the ads need to work.</summary>
    Limited,
}
