namespace Valtorin.Platform;

/// <summary>How a scripted fetch's task ends.</summary>
public enum FetchEnding
{
    Completed,
    Faulted,
    Canceled,
}
