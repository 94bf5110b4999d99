/*
 * Runs the cycle of promoted games and the fetches that feed it. Awake claims the static instance;
 * Start calls Init, which loads the cached list and starts DownloadList when IsUpdateTime says it
 * is due. A list that parses replaces the old one and starts DownloadImages. InvokeNewAd shows a
 * game through ShowAd and sets a timer for repeatAds, which calls InvokeNewAd again, so one
 * pending timer carries the cycle. While m_IsDownloading is set ShowAd does nothing, and two Prefs
 * entries carry the time and outcome of the last fetch to the next start.
 */
using System.Collections;
using System.Globalization;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Events;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;
using Crashfield.Game.Services;

namespace Crashfield.Game.Promo;

/// <summary>
/// The cross-promotion panel's logic: keeps the list of promoted games fresh (cached per version,
/// refreshed every <see cref="m_UpdateFrequency"/> days), downloads their pictures, and while ads
/// are on shows a game picked by weight every five seconds, never this game itself. One per
/// process; the menu hands it the views of its panel each time it is built.
/// </summary>
public class CrossPromController : Behaviour
{
    public const float CycleSeconds = 5f;

    /// <summary>The list document's cap; the pictures have their own.</summary>
    public static readonly WebLimits ListLimits = new(TimeSpan.FromSeconds(10), 256 * 1024);

    private static CrossPromController? instance;

    /// <summary>
    /// Stops ShowAd and the update check; Init still loads the cached list.
    /// </summary>
    public bool m_Disabled;
    /// <summary>
    /// Read after a download click only: when false, that click starts the cycle again.
    /// </summary>
    public bool m_DisableAutoAdShow = true;
    /// <summary>
    /// Blocks fetching the list, not showing games from the one already held.
    /// </summary>
    public bool m_OfflineMode;
    public bool m_WeightedRandom = true;
    public bool m_FilterInstalledGames = true;
    public CrossPromOptions? m_OptionsAsset;
    public System.Numerics.Vector2 m_TimerDurationRange = new(2f, 3f);
    /// <summary>
    /// Compared with whole days, so 0 makes the list due at every check.
    /// </summary>
    public int m_UpdateFrequency;
    public GameObject? m_AdPanelObject;
    public Text? m_Title;
    public Text? m_Description;
    public Image? m_Image;
    public Image[] m_ColorableImages = Array.Empty<Image>();
    public GameAd? m_ChosenAd;
    public bool m_IsDownloading;
    public GameEvent<GameAd> Event_OnAdShow = new();
    public GameEvent<GameAd> Event_OnAdDownload = new();
    public GameEvent<GameAd> Event_OnAdQuit = new();
    /// <summary>
    /// 1 or 0, copied to Prefs as the status that IsUpdateTime reads.
    /// </summary>
    public int _DownloadSuccess;

    /// <summary>
    /// A count rather than a flag, because DownloadList starts DownloadImages before it has
    /// finished itself.
    /// </summary>
    private int _routinesRunning;

    public static CrossPromController? Instance
    {
        get
        {
            // A destroyed controller can still be referenced here, so the cached one is checked
            // before use and searched for again if gone.
            if (instance is null || instance.IsDestroyed)
            {
                instance = FindObjectOfType<CrossPromController>();
            }

            return instance;
        }
    }

    /// <summary>True while the list or picture routine runs (the flag above drops during the pictures).</summary>
    internal bool IsFetching => _routinesRunning > 0;

    private static bool AdsOn => JsonParsing.AdsOn;

    private static string AdsSwitchText => AdsOn ? "True" : "False";

    protected override void Awake()
    {
        OnQuitClick();
        instance = this;
        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += ForgetDestroyedPanel;
    }

    protected override void Start()
    {
        if (!m_IsDownloading && Application.IsInternetReachable)
        {
            Log.Info("Images Not Downloaded");
            OnQuitClick();
        }

        Init();
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= ForgetDestroyedPanel;
        // Another controller's Awake may have taken the instance over; only the current holder
        // clears it.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Lets go of the views of a panel destroyed with its scene: the controller outlives every menu, and holding them
    /// would keep the whole destroyed menu (its scenery, trucks and textures) alive through the level that follows.
    /// </summary>
    private void ForgetDestroyedPanel(Scene loaded)
    {
        // The panel object stands for all its views: once it is destroyed they are dropped
        // together, while a living panel is left as it is.
        if (m_AdPanelObject is null || Alive(m_AdPanelObject))
        {
            return;
        }

        m_AdPanelObject = null;
        m_Title = null;
        m_Description = null;
        m_Image = null;
        m_ColorableImages = Array.Empty<Image>();
    }

    public void Init()
    {
        if (m_OptionsAsset is null)
        {
            return;
        }

        // Attached before the list is loaded, so the handler is in place before any picture is
        // asked for.
        m_OptionsAsset.Images.Loaded += OnPictureLoaded;
        m_OptionsAsset.InitializeCrossPromData();
        // Must follow the loading, which may replace the list. Filtering sets an installed game's
        // weight to 0, so it affects weighted picks only.
        if (m_FilterInstalledGames)
        {
            m_OptionsAsset.FilterInstalledGames(IsThisGameInstalled);
        }

        if (m_Disabled)
        {
            return;
        }

        CheckForUpdates();
    }

    public void CheckForUpdates()
    {
        if (m_OfflineMode || m_OptionsAsset is null)
        {
            return;
        }

        if (IsUpdateTime() && Application.IsInternetReachable)
        {
            StartCoroutine(DownloadList());
        }
    }

    /// <summary>
    /// True when the list is due: never fetched, the last download step failed, the stored time is
    /// unreadable or in the future, or whole days since the last fetch reach <see cref="m_UpdateFrequency"/>.
    /// </summary>
    public bool IsUpdateTime()
    {
        if (!Prefs.HasKey(CrossPromStaticData.CrossPromLastUpdate) || Prefs.GetInt(CrossPromStaticData.CrossPromLastUpdateStatus, 0) != 1)
        {
            return true;
        }

        string stored = Prefs.GetString(CrossPromStaticData.CrossPromLastUpdate);
        // The stored text names no time zone, so it is read as UTC, matching how DownloadList
        // writes it.
        if (!DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime last))
        {
            Log.Warning($"The time of the last cross-promotion fetch '{PrintableText.Of(stored)}' cannot be read; fetching again.");
            return true;
        }

        TimeSpan since = UtcNow - last;
        // Days drops the part day: with a frequency of 3, a fetch 2 days 23 hours ago gives 2 and
        // is not due. A negative span means the clock was set back.
        return since < TimeSpan.Zero || since.Days >= m_UpdateFrequency;
    }

    /// <summary>Whether the device has the game installed (a desktop entry of its identifier); this game always is.</summary>
    public bool IsThisGameInstalled(GameAd _GameAd)
    {
        if (!m_FilterInstalledGames)
        {
            return false;
        }

        try
        {
            return Application.IsApplicationInstalled(_GameAd.m_PackageID);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A failed lookup counts as not installed, so the game keeps its weight.
            Log.Warning("Exception " + e.Message);
            return false;
        }
    }

    public void InvokeNewAd()
    {
        // Clears the pending timer first, so calling this in mid-cycle restarts the wait instead
        // of running two cycles.
        CancelCycle();
        if (AdsOn && Application.IsInternetReachable)
        {
            Log.Info("InvokeNewAd  JsonParsing.Instance.ShowAds" + AdsSwitchText);
            ShowAd();
            Invoke(nameof(repeatAds), CycleSeconds);
        }
    }

    public void repeatAds()
    {
        Log.Info("repeatAds  JsonParsing.Instance.ShowAds" + AdsSwitchText);
        // With ads off the panel is hidden here, and InvokeNewAd then sets no new timer, which
        // ends the cycle.
        if (!AdsOn)
        {
            OnQuitClick();
        }

        InvokeNewAd();
    }

    public void ShowAd()
    {
        var options = m_OptionsAsset;
        // An empty list must stop here, since GetRandomAd indexes into it.
        if (m_Disabled || options is null || options.m_PromoGamesList.Count == 0 || m_IsDownloading)
        {
            return;
        }

        var list = options.m_PromoGamesList;
        string own = Application.Identifier;
        GameAd pick = options.GetRandomAd(m_WeightedRandom);
        while (IsRepeat(pick, list, own))
        {
            // Draws again only if another game can come up; otherwise the loop would never end.
            // With this game and B listed, unweighted and B already chosen, either pick is refused
            // and the panel stays as it was.
            if (!AnyOtherPickable(pick, list, own))
            {
                return;
            }

            pick = options.GetRandomAd(m_WeightedRandom);
        }

        m_ChosenAd = pick;
        if (Alive(m_AdPanelObject))
        {
            m_AdPanelObject!.SetActive(true);
        }

        if (Alive(m_Title))
        {
            m_Title!.Value = pick.m_Name;
        }

        if (Alive(m_Image))
        {
            // Null while the picture is missing or loading; OnPictureLoaded fills it in later.
            m_Image!.Texture = options.GetImage(pick);
        }

        if (Alive(m_Description))
        {
            m_Description!.Value = pick.m_Descirption;
        }

        var theme = Color.TryParseHex(pick.m_ColorTheme, out Color parsed) ? parsed : CrossPromOptions.FallbackTheme;
        foreach (var image in m_ColorableImages)
        {
            if (Alive(image))
            {
                image.Color = theme;
            }
        }

        if (Alive(m_Image))
        {
            Event_OnAdShow.Invoke(pick);
        }
    }

    /// <summary>
    /// Hides the panel but leaves the timer running, so a cycle in progress shows it again;
    /// DisableCrossProm is what ends the cycle.
    /// </summary>
    public void OnQuitClick()
    {
        if (Alive(m_AdPanelObject))
        {
            m_AdPanelObject!.SetActive(false);
        }
    }

    public void OnDownloadClick()
    {
        // Kept in a local because InvokeNewAd below may choose another game before the address is
        // opened.
        var chosen = m_ChosenAd;
        if (chosen is not null)
        {
            Event_OnAdDownload.Invoke(chosen);
        }

        OnQuitClick();
        if (!m_DisableAutoAdShow)
        {
            InvokeNewAd();
        }

        if (chosen is not null)
        {
            Application.OpenUrl(chosen.m_AndroidUrl);
        }
    }

    /// <summary>Ends the show cycle.</summary>
    public void DisableCrossProm() => CancelCycle();

    // The cycle's pending timer is repeatAds; "ShowAd" is cancelled too so that no older timer survives.
    private void CancelCycle()
    {
        CancelInvoke("ShowAd");
        CancelInvoke(nameof(repeatAds));
    }

    /// <summary>
    /// This game is always refused. The last one shown is refused only in unweighted picks from two
    /// or more entries; a weighted pick may repeat it.
    /// </summary>
    private bool IsRepeat(GameAd pick, List<GameAd> list, string own) =>
        pick.m_PackageID == own
        || (!m_WeightedRandom && list.Count >= 2 && m_ChosenAd is not null && pick.m_PackageID == m_ChosenAd.m_PackageID);

    /// <summary>Whether some game other than <paramref name="rejected"/> could come up in a fresh pick.</summary>
    private bool AnyOtherPickable(GameAd rejected, List<GameAd> list, string own)
    {
        foreach (var game in list)
        {
            // Mirrors IsRepeat, and also asks for a positive weight in weighted mode, as a game of
            // weight 0 has an empty range there.
            if (game != rejected && game.m_PackageID != own
                && (!m_WeightedRandom || game.m_Probability.m_ChanceWeight > 0f)
                && !(!m_WeightedRandom && list.Count >= 2 && m_ChosenAd is not null && game.m_PackageID == m_ChosenAd.m_PackageID))
            {
                return true;
            }
        }

        return false;
    }

    private IEnumerator DownloadList()
    {
        var options = m_OptionsAsset!;
        _routinesRunning++;
        m_IsDownloading = true;
        _DownloadSuccess = 0;
        using WebRequest request = Application.Web.Get(options.m_UpdateURL, ListLimits);
        yield return request;
        if (request.Error is null)
        {
            _DownloadSuccess = 1;

            // Decoding and reading the list is the thread pool's work.
            byte[] body = request.Data.ToArray();
            var parse = MainThreadQueue.Of(Runtime.Current).Track(Task.Run(() =>
            {
                string text = System.Text.Encoding.UTF8.GetString(body);
                return (Text: text, Games: CrossPromOptions.Parse(text));
            }));
            yield return new WaitUntil(() => parse.IsCompleted);
            // Apply swaps the list in after the wait, not inside the task, and caches its text; a
            // null list leaves the old one in place.
            if (options.Apply(parse.Result.Games, parse.Result.Text, true))
            {
                // The new list brings its own weights, so installed games must be set to 0 again.
                if (m_FilterInstalledGames)
                {
                    options.FilterInstalledGames(IsThisGameInstalled);
                }

                StartCoroutine(DownloadImages());
            }
            else
            {
                // A broken list is a failed download: the next start fetches again.
                _DownloadSuccess = 0;
            }
        }
        else
        {
            Log.Warning($"The cross-promotion list could not be fetched ({request.Error}).");
        }

        // Written after failures too; the status of 0 beside it is what makes the list due again.
        Prefs.SetString(CrossPromStaticData.CrossPromLastUpdate, UtcNow.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(CrossPromStaticData.CrossPromLastUpdateStatus, _DownloadSuccess);
        m_IsDownloading = false;
        _routinesRunning--;
    }

    private IEnumerator DownloadImages()
    {
        var options = m_OptionsAsset!;
        _routinesRunning++;
        _DownloadSuccess = 0;
        m_IsDownloading = true;
        // Loops over a copy, because the list may change while the routine waits.
        foreach (var game in options.m_PromoGamesList.ToArray())
        {
            for (int k = 0; k < game.m_ImageUrls.Length; k++)
            {
                string url = game.m_ImageUrls[k];
                // An empty entry keeps its number: with an empty first address, the second is
                // still stored as image 1.
                if (string.IsNullOrEmpty(url))
                {
                    continue;
                }

                string? path = options.GetImagePath(game.m_Name, k);
                bool? written = null;
                if (path is not null)
                {
                    using WebRequest request = Application.Web.Get(url, WebLimits.Image);
                    yield return request;
                    if (request.Error is null)
                    {
                        options.Images.WriteDownloaded(path, request.Data.ToArray(), ok => written = ok);
                        // The write reports through the callback, so the routine waits until it
                        // has said true or false.
                        yield return new WaitUntil(() => written.HasValue);
                    }
                    else
                    {
                        Log.Warning($"A cross-promotion picture could not be fetched ({request.Error}).");
                    }
                }

                // Written stays null when there was no path or the request failed, which counts as
                // 0 just like a failed write.
                _DownloadSuccess = written == true ? 1 : 0;
                Prefs.SetInt(CrossPromStaticData.CrossPromLastUpdateStatus, _DownloadSuccess);
            }
        }

        m_IsDownloading = false;
        _routinesRunning--;
    }

    // A picture that was still loading when its game came up arrives here.
    private void OnPictureLoaded(string path)
    {
        // Matches on the start of the file name, whichever image id loaded, and leaves a picture
        // already shown alone. Without a stem the null character is used, which no file name can
        // contain, so nothing matches.
        if (m_ChosenAd is not null && Alive(m_Image) && m_Image!.Texture is null && m_OptionsAsset is not null
            && Path.GetFileName(path).StartsWith(PromoImageName.Stem(m_ChosenAd.m_Name) ?? "\0", StringComparison.Ordinal))
        {
            // GetImage draws an id again, so this may be another picture of the same game, or null
            // if that one is still loading.
            m_Image.Texture = m_OptionsAsset.GetImage(m_ChosenAd);
        }
    }

    private static DateTime UtcNow => Application.WallClock.GetUtcNow().UtcDateTime;

    private static bool Alive(EngineObject? view) => view is not null && !view.IsDestroyed;
}
