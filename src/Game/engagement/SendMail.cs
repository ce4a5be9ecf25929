using System.Collections;
using System.Text;
using Valtorin;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Platform;

/// <summary>
/// Behind the rating prompt: a feedback mail with the device's details (<see cref="EmailUs"/>), a rating through the
/// in-app review or the store page as the remote rating mode says (<see cref="GiveStar"/>), and hiding its object
/// (<see cref="HidePanel"/>). Feedback and rating mark the prompt done for good ("RateUsRingsSet" = 1).
/// <para>It sits on an object of its own, not on the prompt: the prompt hides the frame after the mark is set, and
/// hiding an object stops its sequences, which would cut the review flow short.</para>
/// </summary>
public sealed class SendMail : Component
{
    public const string RATE_US_RINGS_SET_PREFS = "RateUsRingsSet";
    public const string Subject = "FEEDBACK/SUGGESTION";
    public const string DefaultEmail = "support@valtorin.example.com";
    public const string StorePrefix = "market://details?id=";
    private const string Separator = "________________________________";

    /// <summary>The game's store package identifier.</summary>
    public string PackageName = "";

    /// <summary>The review service; set by the scene builder.</summary>
    public IReviewService reviewService = null!;

    private string email = DefaultEmail;
    private IReviewManager? _reviewManager;
    private ReviewTicket? _playReviewInfo;

    /// <summary>The feedback address (the support mailbox).</summary>
    public string Email
    {
        get => email;
        set => email = value;
    }

    /// <summary>Opens the mail app with a prepared feedback message.</summary>
    public void EmailUs()
    {
        Settings.SetInt(RATE_US_RINGS_SET_PREFS, 1);
        Scene.App.OpenUrl(MailLink(email, Scene.App.ProductName, Scene.App.DeviceModel, Scene.App.OperatingSystemDescription, Scene.App.Version));
    }

    /// <summary>The feedback mail link: the address as it is, the subject and the body escaped. The brand and model are
    /// the device model's first and second words (a model of one word leaves the model empty); the system is its
    /// description up to the first "/".</summary>
    public static string MailLink(string address, string productName, string deviceModel, string osDescription, string version)
    {
        string osBeforeSlash = osDescription.Split('/')[0];
        string[] deviceWords = deviceModel.Split(' ');
        string body = "Please Enter your message here\n\n\n\n" + Separator + "\n\nGame Name: "
            + productName
            + "\n" + Separator + "\n\nDevice details:\n\nBrand: "
            + deviceWords[0]
            + "\n\nModel: "
            + (deviceWords.Length > 1 ? deviceWords[1] : "")
            + "\n\nAndroid Version: "
            + osBeforeSlash
            + "\n\nGame Version: "
            + version
            + "\n\n" + Separator + "\n\n";
        return "mailto:" + address + "?subject=" + MyEscapeURL(Subject) + "&body=" + MyEscapeURL(body);
    }

    /// <summary>Asks for a rating as the remote rating mode says: 1 the in-app review, 2 the store page, anything
    /// else nothing.</summary>
    public void GiveStar()
    {
        int mode = Settings.GetInt(FirebaseController.RATE_US_PREFS);
        if (mode == 1)
        {
            Log.Info("RateUsRemoteConfig is 1");
            _reviewManager = reviewService.CreateManager();
            StartSequence(ShowPlayStorePopup(), nameof(ShowPlayStorePopup));
            // At once, whatever the review later yields.
            Settings.SetInt(RATE_US_RINGS_SET_PREFS, 1);
        }
        else if (mode == 2)
        {
            Log.Info("RateUsRemoteConfig is 2");
            Settings.SetInt(RATE_US_RINGS_SET_PREFS, 1);
            Scene.App.OpenUrl(StorePrefix + PackageName);
        }
    }

    public void HidePanel() => SceneObject.SetActive(false);

    /// <summary>The review request; on a ticket, the launch follows.</summary>
    public IEnumerator ShowPlayStorePopup()
    {
        Log.Info("inside ShowPlayStorePopup");
        Task<ReviewRequest> request = _reviewManager!.RequestReviewFlowAsync();
        yield return request;
        ReviewRequest r = request.IsCompletedSuccessfully ? request.Result : ReviewRequest.Refused(ReviewErrorCode.ErrorOther);
        if (r.Error != ReviewErrorCode.NoError || r.Ticket == null)
        {
            Log.Info("error message = " + r.Error);
            yield break;
        }
        _playReviewInfo = r.Ticket;
        Log.Info("End of coroutine");
        StartSequence(NextFlow(), nameof(NextFlow));
    }

    /// <summary>The review launch with the ticket of the request.</summary>
    public IEnumerator NextFlow()
    {
        Log.Info("inside NextFlow");
        Task<ReviewErrorCode> launch = _reviewManager!.LaunchReviewFlowAsync(_playReviewInfo!);
        yield return launch;
        _playReviewInfo = null;
        ReviewErrorCode error = launch.IsCompletedSuccessfully ? launch.Result : ReviewErrorCode.ErrorOther;
        Log.Info(error != ReviewErrorCode.NoError ? "error message = " + error : "End of coroutine 2");
    }

    /// <summary>
    /// Escapes text for a mail link, byte by byte of its UTF-8: a space becomes %20; a control byte, a byte above
    /// 0x7E, and each of @ &amp; ; : &lt; &gt; = ? " ' / \ ! # % + $ , { } | ^ [ ] ` becomes % and two lower-case hex
    /// digits; every other byte stays.
    /// </summary>
    public static string MyEscapeURL(string url)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(url);
        var sb = new StringBuilder(bytes.Length * 2);
        foreach (byte b in bytes)
        {
            if (b == (byte)' ')
            {
                sb.Append("%20");
            }
            else if (b < 0x20 || b > 0x7E || "@&;:<>=?\"'/\\!#%+$,{}|^[]`".IndexOf((char)b) >= 0)
            {
                sb.Append('%').Append(HexDigits[b >> 4]).Append(HexDigits[b & 0xF]);
            }
            else
            {
                sb.Append((char)b);
            }
        }
        return sb.ToString();
    }

    private const string HexDigits = "0123456789abcdef";
}
