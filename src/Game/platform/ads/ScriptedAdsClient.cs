using Valtorin.Engine.Settings;

namespace Valtorin.Platform;

/// <summary>
/// The ads client as a test scripts it. Each load waits in <see cref="Pending"/> until the test fills or fails
/// it (<see cref="Fill"/>, <see cref="Fail"/>), or, with <see cref="Answer"/> set, ends at once that way. Filled
/// loads are house ads of the first built-in card, shown on the attached surface as the desktop's are, so a run
/// gets through them as a player would. Completions run on the thread that ends the load.
/// </summary>
public sealed class ScriptedAdsClient : IAdsClient
{
    private static readonly HouseAdCard FallbackCard = new("scripted", "Scripted Game", "sky_pirates", "market://details?id=com.valtorin.scripted", 0);
    private readonly List<ScriptedAdLoad> loads = new();
    private readonly Queue<HouseAd> stockedInterstitials = new();
    private readonly Queue<HouseAd> stockedAppOpens = new();
    private int served;

    public enum ScriptedAnswer
    {
        /// <summary>Loads wait for the test.</summary>
        Hold,
        Fill,
        NoFill,
    }

    public ScriptedAnswer Answer { get; set; } = ScriptedAnswer.Hold;

    public AppStateNotifier AppStateNotifier { get; } = new();

    public IAdSurface? Surface { get; private set; }

    public int Initializations { get; private set; }

    /// <summary>Every load asked for, in order.</summary>
    public IReadOnlyList<ScriptedAdLoad> Loads => loads;

    public int Pending
    {
        get
        {
            int n = 0;
            foreach (ScriptedAdLoad l in loads)
            {
                n += l.Done ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>Ads handed out, in order.</summary>
    public List<HouseAd> Served { get; } = new();

    public void AttachScene(IAdSurface surface, SettingsStore settings)
    {
        Surface = surface;
        // Ads stocked before the scene had no screen to show on: they are made again for this one.
        int wanted = stockedInterstitials.Count;
        stockedInterstitials.Clear();
        stockedAppOpens.Clear();
        Stock(wanted);
    }

    public void Initialize(Action? completed = null)
    {
        Initializations++;
        completed?.Invoke();
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> completed)
    {
        if (Answer == ScriptedAnswer.Fill && stockedInterstitials.TryDequeue(out HouseAd? ad))
        {
            completed(ad, null);
            return;
        }
        Add(new ScriptedAdLoad(AdFormat.Interstitial, unitId, ScreenOrientation.Portrait, request, completed, null));
    }

    public void LoadAppOpen(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed)
    {
        if (Answer == ScriptedAnswer.Fill && stockedAppOpens.TryDequeue(out HouseAd? ad))
        {
            completed(ad, null);
            return;
        }
        Add(new ScriptedAdLoad(AdFormat.AppOpen, unitId, orientation, request, null, completed));
    }

    /// <summary>Makes <paramref name="count"/> ads of each format ahead (for the attached scene), as a network
    /// has its answers ready: while they last, a load answered <see cref="ScriptedAnswer.Fill"/> is handed the next
    /// one and allocates nothing where the game asked (the measured runs); such loads are not recorded in
    /// <see cref="Loads"/> nor <see cref="Served"/>. Then loads are made one by one again.</summary>
    public void Stock(int count)
    {
        for (int i = 0; i < count; i++)
        {
            stockedInterstitials.Enqueue(Make(AdFormat.Interstitial, "stocked-i" + i));
            stockedAppOpens.Enqueue(Make(AdFormat.AppOpen, "stocked-a" + i));
        }
    }

    private HouseAd Make(AdFormat format, string responseId)
    {
        HouseAdCard card = Surface != null && Surface.Cards.Count > 0 ? Surface.Cards[served++ % Surface.Cards.Count] : FallbackCard;
        return new HouseAd(format, card, new AdResponseInfo(responseId, nameof(ScriptedAdsClient), card.Id), Surface);
    }

    /// <summary>Fills the oldest pending load (of <paramref name="format"/>, when given); returns the ad.</summary>
    public HouseAd Fill(AdFormat? format = null)
    {
        ScriptedAdLoad load = Oldest(format);
        HouseAd ad = Make(load.Format, "scripted-" + loads.IndexOf(load));
        Served.Add(ad);
        load.Done = true;
        load.Interstitial?.Invoke(ad, null);
        load.AppOpen?.Invoke(ad, null);
        return ad;
    }

    /// <summary>Fails the oldest pending load (of <paramref name="format"/>, when given) with <paramref name="message"/>.</summary>
    public void Fail(string message = "No fill.", int code = AdError.NoFill, AdFormat? format = null)
    {
        ScriptedAdLoad load = Oldest(format);
        load.Done = true;
        var error = new AdError(code, message);
        load.Interstitial?.Invoke(null, error);
        load.AppOpen?.Invoke(null, error);
    }

    private void Add(ScriptedAdLoad load)
    {
        loads.Add(load);
        if (Answer == ScriptedAnswer.Fill)
        {
            Fill(load.Format);
        }
        else if (Answer == ScriptedAnswer.NoFill)
        {
            Fail(format: load.Format);
        }
    }

    private ScriptedAdLoad Oldest(AdFormat? format)
    {
        foreach (ScriptedAdLoad l in loads)
        {
            if (!l.Done && (format == null || l.Format == format))
            {
                return l;
            }
        }
        throw new InvalidOperationException("No ad load is pending.");
    }
}
