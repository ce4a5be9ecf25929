namespace Valtorin.Platform;

/// <summary>What an ad earned, as its paid event reports it: micros of <see cref="CurrencyCode"/>.</summary>
public readonly record struct AdValue(long Value, AdValuePrecision Precision, string CurrencyCode);
