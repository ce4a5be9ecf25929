using Valtorin;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Platform;

/// <summary>
/// The ad-consent flow, started when the component is created: update the consent information, load and show the
/// consent form while consent is required, and once consent is settled (or has failed for good) raise
/// <see cref="showLaunchAds"/>, switch <see cref="notificationObj"/> on, offer the launch interstitial once more and
/// switch this object off. The library's completions arrive on the frame thread; those that arrive after settling
/// still run their steps.
/// </summary>
public sealed class GDPRScript : Component
{
    public enum ConsentShowType
    {
        Release = 0,
        Testing = 1,
    }

    public static GDPRScript? instance;

    public ConsentShowType consentShowType = ConsentShowType.Release;

    private IConsentForm? _consentForm;

    public bool showLaunchAds;

    public SceneObject? notificationObj;

    /// <summary>The consent library (set by the scene).</summary>
    public IConsentInformation? consentInformation;

    /// <summary>The device's unique identifier as the platform reports it (set by the scene).</summary>
    public string deviceUniqueIdentifier = "";

    /// <summary>The form the library loaded last, or null.</summary>
    public IConsentForm? ConsentForm => _consentForm;

    protected override void OnCreate()
    {
        if (!ServiceInstance.TryClaim(ref instance, this))
        {
            return;
        }
        string hashId = deviceUniqueIdentifier.ToUpperInvariant();
        Log.Info("hashId: " + hashId);
        AddTestDevice(hashId);
    }

    public void AddTestDevice(string hashID)
    {
        ConsentRequestParameters request;
        switch (consentShowType)
        {
            case ConsentShowType.Release:
                request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
                break;
            case ConsentShowType.Testing:
                var debugSettings = new ConsentDebugSettings
                {
                    DebugGeography = DebugGeography.EEA,
                    TestDeviceHashedIds = new List<string> { hashID },
                };
                request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = debugSettings };
                break;
            default:
                return;
        }
        if (consentInformation == null)
        {
            // No consent library in this scene: nothing can settle the flow, as with an unknown show type.
            Log.Warning("GDPRScript: no consent library; consent stays unsettled");
            return;
        }
        consentInformation.Update(this, request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        Log.Info("gdpr error");
        if (error != null)
        {
            Log.Error(error.Message);
            Settle();
            return;
        }
        ConsentStatus status = consentInformation!.ConsentStatus;
        Log.Info("ConsentInformation.ConsentStatus === " + status);
        if (status == ConsentStatus.Required)
        {
            if (consentInformation.IsConsentFormAvailable())
            {
                LoadConsentForm();
            }
            return;
        }
        Settle();
    }

    public void LoadConsentForm()
    {
        Log.Info("Loadconsent form()");
        consentInformation?.LoadForm(this, OnLoadConsentForm);
    }

    public void OnLoadConsentForm(IConsentForm? consentForm, FormError? error)
    {
        Log.Info("loadconsent form error");
        if (error != null || consentForm == null)
        {
            Log.Error(error?.Message ?? "no consent form");
            Settle();
            return;
        }
        _consentForm = consentForm;
        if (consentInformation!.ConsentStatus == ConsentStatus.Required)
        {
            _consentForm.Show(OnShowForm);
        }
    }

    public void OnShowForm(FormError? error)
    {
        Log.Info("show form() error");
        if (error != null)
        {
            Log.Error(error.Message);
            Settle();
            return;
        }
        Settle();
        LoadConsentForm();
    }

    /// <summary>Shows the launch interstitial when it is loaded, may be shown, the launch status allows it and the
    /// game is in front. The loading canvas is not consulted.</summary>
    public void ShowLaunchAdIfItsLoaded()
    {
        LaunchAds? launch = LaunchAds.instance;
        if (launch != null && !launch.IsDestroyed && launch.Scene == Scene
            && launch.interstitial != null && launch.interstitial.CanShowAd()
            && Settings.GetInt("LaunchAdStatusInRemoteConfig") >= 1
            && launch.currentAppState == AppState.Foreground)
        {
            launch.interstitial.Show();
        }
    }

    private void Settle()
    {
        showLaunchAds = true;
        if (notificationObj != null)
        {
            notificationObj.SetActive(true);
        }
        else
        {
            Log.Info("notificationObj not exists");
        }
        ShowLaunchAdIfItsLoaded();
        SceneObject.SetActive(false);
    }
}
