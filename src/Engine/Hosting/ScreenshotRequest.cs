namespace Valtorin.Engine.Hosting;

/// <summary>The picture of frame <paramref name="Frame"/> (counted from 1) is written to <paramref name="File"/> as a PNG.</summary>
public readonly record struct ScreenshotRequest(long Frame, string File);
