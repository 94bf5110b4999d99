using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;
using Crashfield.Game.Promo;

namespace Crashfield.Game.Services;

/// <summary>
/// The desktop's ads service: it shows the game's own promotions in the four formats, drawn with
/// the game's UI on a canvas above everything else. Loads take <see cref="LoadLatencySeconds"/> of
/// real time and fail with <see cref="FailureChance"/>, so the game meets the same waits and gaps
/// as with a network. Full-screen ads hold the game at the pause time scale while they are up.
/// </summary>
public class HouseAds : Behaviour, IAdsService, IMediationConsent
{
    public const int CanvasSortOrder = 900;
    internal const float PausedTimeScale = 1e-4f;

    /// <summary>Real seconds between a load request and its answer.</summary>
    public float LoadLatencySeconds = 0.6f;

    /// <summary>Chance (0..1) that a load ends with "No fill".</summary>
    public float FailureChance;

    /// <summary>Real seconds a rewarded video runs before its reward is earned.</summary>
    public float RewardedCountdownSeconds = 15f;

    public IReadOnlyList<HouseAdCreative> Creatives = HouseAdCatalog.Build();

    private readonly List<PendingLoad> _pending = new();
    private readonly List<Radar.RadarSystem> _hiddenRadars = new();
    private readonly List<PendingLoad> _due = new();
    private Task<HouseAdArt[]>? _art;
    private Canvas? _canvas;
    private int _nextCreative;
    private IHouseOverlay? _overlay;
    private Button? _focusNext;
    private int _focusAfterFrame;
    private float _timeScaleBeforeOverlay = 1f;

    public IMediationConsent Consent => this;

    public bool PauseWhileShowing { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    public bool? FirstNetworkConsent { get; private set; }

    public (bool BehaviouralDataUse, bool OptInToDataSale)? SecondNetworkConsent { get; private set; }

    /// <summary>Whether a full-screen ad is up.</summary>
    public bool IsShowingFullScreen => _overlay is not null;

    internal Canvas Canvas => _canvas ??= CreateCanvas();

    public void SetAppPauseWhileShowing(bool pause) => PauseWhileShowing = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<InitializationStatus> onComplete) =>
        Schedule(() => onComplete(new InitializationStatus([new("HouseAds", AdapterState.Ready)])));

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBanner(this, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this);

    public IRewardedAd CreateRewarded(string adUnitId) => new HouseRewarded(this);

    public IAdLoader CreateNativeLoader(string adUnitId, NativeAdType type) => new HouseAdLoader(this);

    public void SetFirstNetworkConsent(bool consent) => FirstNetworkConsent = consent;

    public void SetSecondNetworkConsent(bool behaviouralDataUse, bool optInToDataSale) =>
        SecondNetworkConsent = (behaviouralDataUse, optInToDataSale);

    /// <summary>Answers after the latency: <paramref name="loaded"/> (initialisation, which shows nothing).</summary>
    internal void Schedule(Action loaded) =>
        _pending.Add(new PendingLoad(Time.UnscaledTime + MathF.Max(0f, LoadLatencySeconds), loaded, null, NeedsArt: false));

    /// <summary>Answers an ad load once the latency is over and the pictures are painted: <paramref name="loaded"/>, or <paramref name="failed"/> on a miss.</summary>
    internal void ScheduleLoad(Action loaded, Action<string> failed)
    {
        // The pictures (several MiB) are painted on the thread pool when the first ad is asked for: with ads off the
        // game never asks, and a player who never watches a video never holds them.
        var creatives = Creatives;
        _art ??= MainThreadQueue.Of(Runtime.Current).Track(Task.Run(() => creatives.Select(HouseAdArt.Paint).ToArray()));
        _pending.Add(new PendingLoad(Time.UnscaledTime + MathF.Max(0f, LoadLatencySeconds), loaded, failed, NeedsArt: true));
    }

    /// <summary>The next promotion in turn with its pictures; only called by a load answered after the pictures were painted.</summary>
    internal HouseAdArt NextArt()
    {
        HouseAdArt[] art = _art!.Result;
        HouseAdArt pick = art[_nextCreative % art.Length];
        _nextCreative++;
        return pick;
    }

    internal void OpenLink(string link)
    {
        if (!string.IsNullOrEmpty(link))
        {
            Application.OpenUrl(link);
        }
    }

    /// <summary>Puts a full-screen ad up; false when another one is up already.</summary>
    internal bool BeginOverlay(IHouseOverlay overlay)
    {
        if (_overlay is not null)
        {
            return false;
        }

        _overlay = overlay;

        // The radar is drawn by the immediate-mode pass, above every canvas: it waits behind the ad.
        foreach (var radar in FindObjectsOfType<Radar.RadarSystem>())
        {
            if (radar.Show)
            {
                radar.Show = false;
                _hiddenRadars.Add(radar);
            }
        }

        if (PauseWhileShowing)
        {
            _timeScaleBeforeOverlay = Time.TimeScale;
            Time.TimeScale = PausedTimeScale;
        }

        return true;
    }

    /// <summary>Gives <paramref name="button"/> the keyboard and gamepad focus once it has been laid out (next frame).</summary>
    internal void FocusSoon(Button button)
    {
        _focusNext = button;
        _focusAfterFrame = Time.FrameCount;
    }

    internal void EndOverlay(IHouseOverlay overlay)
    {
        if (_overlay != overlay)
        {
            return;
        }

        _overlay = null;
        foreach (var radar in _hiddenRadars)
        {
            if (!radar.IsDestroyed)
            {
                radar.Show = true;
            }
        }

        _hiddenRadars.Clear();

        // A reward may have changed the time scale on purpose (a revive resumes play): keep that.
        if (PauseWhileShowing && Time.TimeScale == PausedTimeScale)
        {
            Time.TimeScale = _timeScaleBeforeOverlay;
        }
    }

    /// <summary>Banners created and not destroyed.</summary>
    internal List<HouseBanner> Banners { get; } = new();

    protected override void Update()
    {
        if (_focusNext is not null && Time.FrameCount > _focusAfterFrame)
        {
            if (!_focusNext.IsDestroyed)
            {
                UiSystem.Of(Engine.Hosting.Runtime.Current).Focus(_focusNext);
            }

            _focusNext = null;
        }

        _overlay?.Tick(Time.UnscaledDeltaTime);
        foreach (var banner in Banners)
        {
            banner.FollowSlots();
        }

        if (_pending.Count == 0)
        {
            return;
        }

        float now = Time.UnscaledTime;
        bool painted = _art is { IsCompleted: true };
        _due.Clear();
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].DueTime <= now && (painted || !_pending[i].NeedsArt))
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i--);
            }
        }

        foreach (var load in _due)
        {
            if (load.Failed is not null && FailureChance > 0f && Engine.Maths.GameRandom.Value < FailureChance)
            {
                load.Failed("No fill");
            }
            else
            {
                load.Loaded();
            }
        }

        _due.Clear();
    }

    private Canvas CreateCanvas()
    {
        var canvas = UiFactory.CreateCanvas("HouseAdsCanvas", CanvasSortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        return canvas;
    }

    /// <summary>A dark rounded-looking card with a title strip: the frame every house format shares.</summary>
    internal static Image Card(Component parent, string name, Color theme, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = UiFactory.CreateImage(parent, name, Color.Lerp(theme, new Color(0.06f, 0.06f, 0.08f), 0.8f));
        card.RectTransform.Place(anchor, position, size);
        var edge = UiFactory.CreateImage(card, "Edge", theme);
        edge.RaycastTarget = false;
        edge.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size.X, 4f));
        edge.RectTransform.AnchorMin = Vector2.Zero;
        edge.RectTransform.AnchorMax = new Vector2(1f, 0f);
        edge.RectTransform.SizeDelta = new Vector2(0f, 4f);
        return card;
    }

    /// <summary>The small "Ad" tag every house format carries.</summary>
    internal static void AdTag(Component parent, Vector2 anchor, Vector2 position)
    {
        var tag = UiFactory.CreateImage(parent, "AdTag", new Color(1f, 0.8f, 0.1f));
        tag.RaycastTarget = false;
        tag.RectTransform.Place(anchor, position, new Vector2(34f, 20f));
        var label = UiFactory.CreateText(tag, "Label", "Ad", 14f);
        label.Bold = true;
        label.Color = new Color(0.1f, 0.08f, 0.02f);
        label.RectTransform.Stretch();
    }

    private sealed record PendingLoad(float DueTime, Action Loaded, Action<string>? Failed, bool NeedsArt);
}
