namespace Valtorin.Platform;

/// <summary>Who served an ad: the response's id and the class of the adapter that filled it.</summary>
public sealed class AdResponseInfo
{
    public AdResponseInfo(string responseId, string mediationAdapterClassName, string cardId)
    {
        ResponseId = responseId;
        MediationAdapterClassName = mediationAdapterClassName;
        CardId = cardId;
        // Made once, where the response is made (a loader's thread): the frame logs it without building a string.
        text = "{ \"Response ID\": \"" + ResponseId + "\", \"Mediation Adapter Class Name\": \"" + MediationAdapterClassName
            + "\", \"Card\": \"" + CardId + "\" }";
    }

    private readonly string text;

    public string ResponseId { get; }

    public string MediationAdapterClassName { get; }

    /// <summary>The promoted game's card, or empty for a failed load.</summary>
    public string CardId { get; }

    public string GetMediationAdapterClassName() => MediationAdapterClassName;

    public override string ToString() => text;
}
