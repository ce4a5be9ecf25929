using System.Globalization;
using Valtorin.Engine.Logging;

namespace Valtorin.Platform;

/// <summary>The ending of the client's dependency check, as each component that makes one reads it.</summary>
public static class DependencyCheck
{
    /// <summary>True when the check reports the client available; otherwise writes the error line with the status's
    /// name (a check that failed outright counts as <see cref="DependencyStatus.UnavailableOther"/>).</summary>
    public static bool Available(Task<DependencyStatus> check)
    {
        DependencyStatus status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available)
        {
            return true;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
        return false;
    }
}
