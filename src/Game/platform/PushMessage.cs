namespace Valtorin.Platform;

/// <summary>A push message as the messaging client delivers it: who sent it, and its data.</summary>
public sealed record PushMessage(string From, IReadOnlyDictionary<string, string> Data);
