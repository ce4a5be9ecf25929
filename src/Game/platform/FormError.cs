namespace Valtorin.Platform;

/// <summary>Why a consent update, form load or form show failed.</summary>
public sealed class FormError
{
    public FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message;
    }

    public int ErrorCode { get; }

    public string Message { get; }

    public override string ToString() => Message;
}
