namespace Valtorin.Platform.Diagnostics;

/// <summary>The measured games (<c>--bench</c>, <c>--soak</c>) meet the launch ad a player meets: the scripted
/// connectivity test passes and every ad load fills at once, so the bot waits behind the loading canvas, waits for
/// the ad's close button and closes it, as a person would.</summary>
public static class ServedLaunchAd
{
    public static void Serve(ServiceSet services)
    {
        if (services.Connectivity is Engine.Net.ScriptedConnectivityCheck connectivity)
        {
            connectivity.Answer = true;
        }
        if (services.Ads is ScriptedAdsClient ads)
        {
            ads.Answer = ScriptedAdsClient.ScriptedAnswer.Fill;
        }
    }
}
