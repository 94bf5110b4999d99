/*
 * Runs a full-screen promotion through load, show and close. LoadAd stores the next art, Show
 * claims the service's overlay and builds the view, and Close or Destroy removes the view and
 * releases the overlay. Each load allows one showing, and Destroy is final because IsLoaded stays
 * false afterwards.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Services;

/// <summary>A full-screen promotion between screens, closed with its close button.</summary>
internal sealed class HouseInterstitial : IInterstitialAd, IHouseOverlay
{
    private readonly HouseAds _service;
    private HouseAdArt? _art;
    private GameObject? _root;
    private bool _loaded;
    private bool _destroyed;

    public HouseInterstitial(HouseAds service) => _service = service;

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    /// <summary>The full-screen view while it is up.</summary>
    public GameObject? Root => _root;

    public void LoadAd(AdRequest request) => _service.ScheduleLoad(() =>
    {
        if (_destroyed)
        {
            return;
        }

        _art = _service.NextArt();
        _loaded = true;
        OnAdLoaded?.Invoke();
    }, error =>
    {
        if (!_destroyed)
        {
            OnAdFailedToLoad?.Invoke(error);
        }
    });

    public bool IsLoaded() => _loaded && !_destroyed;

    public void Show()
    {
        // BeginOverlay comes last so that the overlay is claimed only by an ad that can be shown.
        // A refusal leaves _loaded set, and Show can be tried again.
        if (!IsLoaded() || _art is null || !_service.BeginOverlay(this))
        {
            return;
        }

        _loaded = false;
        _root = HouseFullScreen.Build(_service, _art, "HouseInterstitial", "Close", Close, Close, out _);
        OnAdOpening?.Invoke();
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
        // Destroying an open ad removes its view without raising OnAdClosed; only Close raises it.
        TearDown();
    }

    void IHouseOverlay.Tick(float unscaledDeltaSeconds)
    {
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (_root is null)
        {
            return;
        }

        TearDown();
        OnAdClosed?.Invoke();
    }

    private void TearDown()
    {
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
            _root = null;
            // Sits inside the null check so that it answers a successful BeginOverlay once, even
            // when Destroy follows Close.
            _service.EndOverlay(this);
        }
    }
}
