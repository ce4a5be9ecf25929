namespace Valtorin.Platform.Diagnostics;

/// <summary>The measured games (<c>--bench</c>, <c>--soak</c>) meet the ads a player meets: the scripted
/// connectivity test passes and every ad load fills at once, so the bot waits behind the loading canvas, waits for
/// an ad's close button and closes it, as a person would (the launch ad, the end menu's interstitials, the app-open
/// ads on a return). The stand-in network has its ads made ahead (<see cref="StockedAds"/> of each format), as a real
/// one makes them away from the game's frame, so the frames that ask for them are measured as the game's alone.</summary>
public static class ServedLaunchAd
{
    /// <summary>More than a 3-hour soak asks for.</summary>
    public const int StockedAds = 600;

    public static void Serve(ServiceSet services)
    {
        if (services.Connectivity is Engine.Net.ScriptedConnectivityCheck connectivity)
        {
            connectivity.Answer = true;
        }
        if (services.Ads is ScriptedAdsClient ads)
        {
            ads.Answer = ScriptedAdsClient.ScriptedAnswer.Fill;
            ads.Stock(StockedAds);
        }
    }
}
