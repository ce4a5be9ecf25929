using Valtorin;
using Valtorin.Engine.Core;

/// <summary>
/// The first screen: until the user has accepted the terms once, the privacy and terms panel with links to both
/// pages and an accept button. After acceptance, and at every later launch before the first frame, it hides that
/// panel, shows the loading panel and starts the launch-ad sequence, so that sequence starts once a launch.
/// </summary>
public sealed class PrivacyPolicy : Component
{
    public const string PRIVACY_POLICY_PREFS = "PrivacyPolicy";

    public SceneObject? loadingPnl;
    public SceneObject? privacypolicy;
    public static PrivacyPolicy? instance;

    /// <summary>The maker's site; the two page paths below are fixed.</summary>
    public string siteAddress = "https://valtorin.example.com";
    public string termsPath = "/p/terms-and-conditions.html";
    public string privacyPath = "/p/privacy-this-privacy-policy-governs.html";

    protected override void OnCreate()
    {
        if (!ServiceInstance.TryClaim(ref instance, this))
        {
            return;
        }
    }

    protected override void OnStart()
    {
        if (Settings.GetInt(PRIVACY_POLICY_PREFS) == 1)
        {
            StartLaunch();
        }
    }

    /// <summary>n = 1 opens the terms page, any other value the privacy page.</summary>
    public void OpenTermsAndPolicy(int n) => Scene.App.OpenUrl(siteAddress + (n == 1 ? termsPath : privacyPath));

    /// <summary>The accept control.</summary>
    public void playButton()
    {
        Settings.SetInt(PRIVACY_POLICY_PREFS, 1);
        // Written out at once: an acceptance lost to a crash or a kill would ask the player again.
        Settings.Flush();
        StartLaunch();
    }

    private void StartLaunch()
    {
        privacypolicy?.SetActive(false);
        loadingPnl?.SetActive(true);
        LaunchAds.instance?.ShowLaunchAd();
    }
}
