using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The publisher's library: the installation's anonymous custom user id, and one access report per UTC day to the
/// publisher's server. Nothing waits for the report; failures are retried a little and otherwise left for the next start.
/// The ad, attribution and analytics services read <see cref="CustomUserID"/> as their user id.
/// </summary>
public static class Tallypost
{
    public const string LOG_PREFIX = "[TALLYPOST] ";

    internal static Identifier? identifier;
    internal static Referrer? referrer;
    internal static Accessor? accessor;

    // The run the companions were made for: a new engine runtime is a new run of the game.
    private static readonly RuntimeLocal<Identifier> _runIdentifier = new();

    /// <summary>The clock of the id's seed and of the report's date; tests move it.</summary>
    internal static Func<DateTimeOffset> utcNow = static () => DateTimeOffset.UtcNow;

    /// <summary>How the advertising id is asked for; tests answer it themselves.</summary>
    internal static Func<Action<string, bool, string>, bool> requestAdvertisingId = Application.RequestAdvertisingIdentifierAsync;

    /// <summary>This installation's custom user id: 32 lowercase hex digits, made once and kept in the preferences.</summary>
    public static string CustomUserID
    {
        get
        {
            if (!isInitialized) initialize();
            return identifier!.CustomUser;
        }
    }

    /// <summary>Runs once after the first scene has loaded (the bootstrap hooks it up); a second call does nothing.</summary>
    public static void AfterSceneLoad() => initialize();

    private static bool isInitialized => _runIdentifier.Value != null;

    private static void initialize()
    {
        if (isInitialized) return;
        accessor?.dispose();
        Debug.Log(LOG_PREFIX + "INIT");
        identifier = _runIdentifier.Value = new Identifier(OnIdentifierReady);
        referrer = new Referrer(OnReferrerReady);
        accessor = new Accessor();
        identifier.initialize();
        referrer.initialize();
    }

    private static void OnIdentifierReady() => TryToSetAccessReady();

    private static void OnReferrerReady() => TryToSetAccessReady();

    private static void TryToSetAccessReady()
    {
        if (IsReadyToAccess()) OnAccessReady();
    }

    private static bool IsReadyToAccess() =>
        identifier != null && referrer != null && identifier.IsIdentifierReady && referrer.IsReferrerReady;

    private static void OnAccessReady() => accessor?.Access();

    /// <summary>Today's UTC date as the report's preference stores it: the device's short date format.</summary>
    internal static string today() => utcNow().UtcDateTime.ToString("d", CultureInfo.CurrentCulture);
}

/// <summary>The device's identifiers: the advertising id, the vendor id and the custom user id made from it.</summary>
internal sealed class Identifier
{
    public const string PREF_IDCU = "PREF_IDCU";
    public const string PREF_TRACKING_ENABLED = "PREF_TRACKING_ENABLED";

    private bool isIdentifierReady;
    private readonly Action? onIdentifierReady;
    private string forAdvertising = "";

    public Identifier(Action? onIdentifierReady) => this.onIdentifierReady = onIdentifierReady;

    public bool IsIdentifierReady => isIdentifierReady;
    public string ForVendor => Application.DeviceUniqueIdentifier;
    public string ForAdvertising => forAdvertising;

    public bool TrackingEnabled
    {
        get => PlayerPrefs.GetInt(PREF_TRACKING_ENABLED, 1) == 1;
        set => PlayerPrefs.SetInt(PREF_TRACKING_ENABLED, value ? 1 : 0);
    }

    /// <summary>Made once per installation from the vendor id and the time, then read back; never logged.</summary>
    public string CustomUser
    {
        get
        {
            string stored = PlayerPrefs.GetString(PREF_IDCU, "");
            if (isCustomUserId(stored)) return stored;
            if (PlayerPrefs.HasKey(PREF_IDCU))
                Debug.LogWarning(Tallypost.LOG_PREFIX + "the stored custom user id is not 32 hex digits; a new one replaces it");
            string made = HashMd5(ForVendor + Tallypost.utcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.SetString(PREF_IDCU, made);
            // Saved at once: an id lost to a crash before the frame's end would give the installation a second one.
            PlayerPrefs.Save();
            return made;
        }
    }

    public void initialize()
    {
        bool asked;
        try { asked = Tallypost.requestAdvertisingId(RequestAdvertisingIDCallback); }
        catch (Exception e)
        {
            Debug.LogWarning(Tallypost.LOG_PREFIX + $"advertising id request failed ({e.GetType().Name})");
            asked = false;
        }
        // Refused at once: no advertising id on this platform, and no tracking.
        if (!asked && !isIdentifierReady) RequestAdvertisingIDCallback("", false, "");
    }

    private static bool isCustomUserId(string s)
    {
        if (s.Length != 32) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static string HashMd5(string strToEncrypt) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt)));

    private void RequestAdvertisingIDCallback(string advertisingId, bool trackingEnabled, string errorMsg)
    {
        // A platform that both answers and refuses must not make the report start twice.
        if (isIdentifierReady) return;
        forAdvertising = advertisingId ?? "";
        TrackingEnabled = trackingEnabled;
        isIdentifierReady = true;
        onIdentifierReady?.Invoke();
    }
}

/// <summary>The install source. Nothing here fills it yet: the step finishes at once, and the network is read from the preferences.</summary>
internal sealed class Referrer
{
    public const string PREF_REFERRER = "PREF_REFERRER";

    private bool isReferrerReady;
    private readonly Action? onReferrerReady;

    public Referrer(Action? onReferrerReady) => this.onReferrerReady = onReferrerReady;

    /// <summary>Deep-link content of the install source.</summary>
    public string? ReferrerContent;
    /// <summary>The preference key of the install source network.</summary>
    public string referrer = PREF_REFERRER;

    public bool IsReferrerReady => isReferrerReady;

    public Network? Network
    {
        get
        {
            if (!PlayerPrefs.HasKey(referrer)) return null;
            var n = (Network)PlayerPrefs.GetInt(referrer, 0);
            if (Enum.IsDefined(n)) return n;
            Debug.LogWarning(Tallypost.LOG_PREFIX + $"the stored install source '{referrer}' is not a known network; ignored");
            return null;
        }
    }

    public void initialize() => CompleteFind();

    private void CompleteFind()
    {
        if (isReferrerReady) return;
        isReferrerReady = true;
        onReferrerReady?.Invoke();
    }
}

/// <summary>Posts the day's access report, once per UTC day, and retries a failed post a few times one second apart.</summary>
internal sealed class Accessor
{
    public const string PATH = "/client/access";
    public const string PREF_LAST_ACCESS_DATE = "PREF_LAST_ACCESS_DATE";
    public const string NEVER = "new";
    public const float RETRY_DELAY = 1f;

    // Redirects are not followed: the form holds the device's ids and goes only where the build settings say.
    private static readonly Lazy<HttpClient> Client = new(static () =>
        new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = TimeSpan.FromSeconds(10) })
        {
            Timeout = TimeSpan.FromSeconds(30),
        });

    public int RETRY_THRESHOLD = Application.IsMobilePlatform ? 10 : 1;
    public string url;
    public string lastAccess = PREF_LAST_ACCESS_DATE;
    public bool isInstall;
    public int retryCount;
    private List<KeyValuePair<string, string>>? form;

    // A report is on its way or waiting to be retried; or this run's report went through. Either way no second one starts.
    private bool _busy, _done;
    private float _retryAt = -1f;
    private IDisposable? _retryHook;

    public Accessor()
    {
        AccessSettings s = GameSettings.current.access;
        string baseAddress = Application.IsMobilePlatform ? s.endpoint : s.developmentEndpoint;
        url = baseAddress.Length == 0 ? "" : baseAddress + PATH;
    }

    public string CountryCode => Application.RegionCode;

    /// <summary>The report's platform name: the phones' builds say "android" or "ios"; this desktop build is neither.</summary>
    public string Platform => "unknown";

    internal bool isBusy => _busy;

    public void Access()
    {
        if (_busy || _done) return;
        if (DidAccessToday()) return;
        if (url.Length == 0)
        {
            Debug.LogWarning(Tallypost.LOG_PREFIX + "no access endpoint in the build settings; no report is sent");
            return;
        }
        CreateFormAndPost();
    }

    private bool DidAccessToday()
    {
        string last = PlayerPrefs.GetString(lastAccess, NEVER);
        isInstall = last == NEVER;
        return last == Tallypost.today();
    }

    private void CreateFormAndPost()
    {
        Identifier id = Tallypost.identifier!;
        Referrer? referrer = Tallypost.referrer;
        form =
        [
            new("cc", CountryCode),
            new("platform", Platform),
            new("package_name", Application.Identifier),
            new("cuid", id.CustomUser),
            new("idfv", id.ForVendor),
            new("access_type", isInstall ? "install" : "access"),
        ];
        if (id.TrackingEnabled) form.Add(new("idfa", id.ForAdvertising));
        if (referrer?.Network is Network.SOCIAL)
        {
            form.Add(new("network", nameof(Network.SOCIAL).ToLowerInvariant()));
            form.Add(new("deeplink_content", referrer.ReferrerContent ?? ""));
        }
        PostAccess();
    }

    private void PostAccess()
    {
        EngineRuntime? rt = EngineRuntime.Current;
        if (rt == null || form == null)
        {
            _busy = false;
            return;
        }
        _busy = true;
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(form) };
        Task<HttpResponseMessage> sending;
        try
        {
            sending = Client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        }
        catch (Exception e) when (e is InvalidOperationException or HttpRequestException or UriFormatException)
        {
            request.Dispose();
            rt.Post(() => onWebRequestComplete(new WebResult(true, 0)));
            return;
        }
        // The answer comes back on a worker thread; the engine hands it to the main thread next frame.
        sending.ContinueWith(t =>
        {
            WebResult result;
            if (t.IsCompletedSuccessfully)
            {
                using HttpResponseMessage response = t.Result;
                result = new WebResult(false, (int)response.StatusCode);
            }
            else
            {
                _ = t.Exception; // observed: a failed send is an ordinary network error here
                result = new WebResult(true, 0);
            }
            request.Dispose();
            rt.Post(() => onWebRequestComplete(result));
        }, TaskScheduler.Default);
    }

    internal readonly record struct WebResult(bool networkError, int responseCode)
    {
        // Only a 2xx is a delivered report; a redirect is not followed, so the report did not arrive either.
        public bool succeeded => !networkError && responseCode is >= 200 and < 300;
    }

    private void onWebRequestComplete(WebResult result)
    {
        if (!ReferenceEquals(Tallypost.accessor, this)) return; // a later run has its own report
        if (result.succeeded)
        {
            Debug.Log(Tallypost.LOG_PREFIX + "SUCCESSFUL: " + result.responseCode);
            PlayerPrefs.SetString(lastAccess, Tallypost.today());
            // Saved at once: a date lost to a crash would send the day's report twice.
            PlayerPrefs.Save();
            _done = true;
            _busy = false;
            dispose();
            return;
        }
        if (retryCount < RETRY_THRESHOLD)
        {
            retryCount++;
            Debug.LogWarning(Tallypost.LOG_PREFIX + "ERROR: " + result.responseCode);
            _retryAt = Time.UnscaledTime + RETRY_DELAY;
            _retryHook ??= EngineRuntime.Current?.AddHook(EnginePhase.AfterUpdate, 0, retryWhenDue);
            return;
        }
        Debug.LogWarning(Tallypost.LOG_PREFIX + "ERROR: " + result.responseCode + " (no retries left; the report waits for the next start)");
        _busy = false;
        dispose();
    }

    // Real time, so a rewarded video that stops game time does not hold the retry back.
    private void retryWhenDue()
    {
        if (_retryAt < 0f || Time.UnscaledTime < _retryAt) return;
        _retryAt = -1f;
        PostAccess();
    }

    internal void dispose()
    {
        _retryAt = -1f;
        _retryHook?.Dispose();
        _retryHook = null;
    }
}
