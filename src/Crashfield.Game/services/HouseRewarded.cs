/*
 * Shows a full-screen card whose reward depends on a countdown. LoadAd stores the art, Show claims
 * the service's overlay, builds the card and resets the timer, and Tick counts down with the time
 * passed to it until it raises OnUserEarnedReward. Close removes the card, releases the overlay
 * and raises OnAdClosed, whether or not the reward was earned. _root marks the card as open: Tick
 * and Close do nothing while it is null.
 */
using System.Globalization;
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Services;

/// <summary>
/// A rewarded "video": a full-screen card with a countdown. The reward is earned when the
/// countdown reaches zero, once; closing before that earns nothing.
/// </summary>
internal sealed class HouseRewarded : IRewardedAd, IHouseOverlay
{
    private readonly HouseAds _service;
    private HouseAdArt? _art;
    private GameObject? _root;
    private Text? _countdown;
    private Image? _progress;
    private Text? _closeLabel;
    private float _remaining;
    private float _duration;
    private bool _loaded;
    private bool _earned;

    public HouseRewarded(HouseAds service) => _service = service;

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<string>? OnAdFailedToShow;

    public event Action? OnAdClosed;

    public event Action<Reward>? OnUserEarnedReward;

    public GameObject? Root => _root;

    public bool Earned => _earned;

    public void LoadAd(AdRequest request) => _service.ScheduleLoad(() =>
    {
        _art = _service.NextArt();
        _loaded = true;
        OnAdLoaded?.Invoke();
    }, error => OnAdFailedToLoad?.Invoke(error));

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded || _art is null)
        {
            OnAdFailedToShow?.Invoke("The video is not loaded");
            return;
        }

        // Checked after the load test, so an unloaded ad never claims the overlay. When another ad
        // holds it, _loaded stays true and this one can be shown later.
        if (!_service.BeginOverlay(this))
        {
            OnAdFailedToShow?.Invoke("Another ad is on screen");
            return;
        }

        _loaded = false;
        _earned = false;
        // The lower bound keeps the division in UpdateCountdown away from zero when the configured
        // countdown is zero or negative.
        _duration = MathF.Max(0.01f, _service.RewardedCountdownSeconds);
        _remaining = _duration;
        _root = HouseFullScreen.Build(_service, _art, "HouseRewarded", "Skip (no reward)", Close, CloseWhenEarned, out Button close);
        _closeLabel = close.GetComponentInChildren<Text>();
        // Relies on Build adding the card to the backdrop as its first child. Changing that order
        // would put the track and countdown on the wrong object, or make GetComponent return null.
        var card = _root.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        var track = UiFactory.CreateImage(card, "Track", new Color(1f, 1f, 1f, 0.15f));
        track.RaycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(640f, 8f));
        _progress = UiFactory.CreateImage(track, "Progress", new Color(1f, 0.8f, 0.1f));
        _progress.RaycastTarget = false;
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0f;
        _progress.RectTransform.Stretch();
        _countdown = UiFactory.CreateText(card, "Countdown", string.Empty, 18f, TextAnchor.MiddleRight);
        _countdown.Bold = true;
        _countdown.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-16f, 28f), new Vector2(220f, 24f));
        UpdateCountdown();
        OnAdOpening?.Invoke();
    }

    public void Tick(float unscaledDeltaSeconds)
    {
        if (_root is null || _earned)
        {
            return;
        }

        _remaining -= unscaledDeltaSeconds;
        if (_remaining <= 0f)
        {
            _remaining = 0f;
            // Set before the label and the event: UpdateCountdown reads it to choose its text, and
            // later ticks return early because of it, so the reward is raised once per showing.
            _earned = true;
            UpdateCountdown();
            if (_closeLabel is not null)
            {
                _closeLabel.Value = "Close";
            }

            OnUserEarnedReward?.Invoke(new Reward("reward", 1));
            return;
        }

        UpdateCountdown();
    }

    /// <summary>The close (or skip) button.</summary>
    public void Close()
    {
        if (_root is null)
        {
            return;
        }

        EngineObject.Destroy(_root);
        // Cleared before OnAdClosed, so a handler that calls Close again does nothing. _earned is
        // left alone and can still be read through Earned until the next Show.
        _root = null;
        _service.EndOverlay(this);
        OnAdClosed?.Invoke();
    }

    // The game's own promotion has nowhere to go: its button closes the card once the reward is in.
    private void CloseWhenEarned()
    {
        if (_earned)
        {
            Close();
        }
    }

    private void UpdateCountdown()
    {
        if (_countdown is not null)
        {
            // Rounding up means 4.2 seconds left reads as 5 and 0.3 as 1. Zero is not displayed,
            // because _earned is already set by then.
            _countdown.Value = _earned
                ? "Reward earned"
                : "Reward in " + ((int)MathF.Ceiling(_remaining)).ToString(CultureInfo.InvariantCulture) + " s";
        }

        if (_progress is not null)
        {
            // Fills as time runs out: with a duration of 5 and 2 seconds remaining the bar stands
            // at 0.6. Tick clamps _remaining to 0, so it ends at exactly 1.
            _progress.FillAmount = 1f - _remaining / _duration;
        }
    }
}
