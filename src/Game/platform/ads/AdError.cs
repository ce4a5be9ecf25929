namespace Valtorin.Platform;

/// <summary>Why a load failed or an ad could not open. <see cref="ToString"/> is the message.</summary>
public sealed class AdError
{
    /// <summary>The request reached no ad source (offline, a failing ad server).</summary>
    public const int NetworkError = 2;

    /// <summary>The ad source answered but had no ad.</summary>
    public const int NoFill = 3;

    /// <summary>The ad could not be put on screen.</summary>
    public const int NotReady = 4;

    public AdError(int code, string message, AdResponseInfo? responseInfo = null)
    {
        Code = code;
        Message = message;
        ResponseInfo = responseInfo ?? new AdResponseInfo("", "", "");
    }

    public int Code { get; }

    public string Message { get; }

    public AdResponseInfo ResponseInfo { get; }

    public string GetMessage() => Message;

    public AdResponseInfo GetResponseInfo() => ResponseInfo;

    public override string ToString() => Message;
}
