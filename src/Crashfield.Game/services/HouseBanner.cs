using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Services;

/// <summary>A strip across the screen's edge with a promotion's icon, headline and call to action.</summary>
internal sealed class HouseBanner : IBannerView
{
    public const float Height = 64f;

    private readonly HouseAds _service;
    private readonly AdPosition _position;
    private GameObject? _root;
    private bool _destroyed;

    public HouseBanner(HouseAds service, AdPosition position)
    {
        _service = service;
        _position = position;
        service.Banners.Add(this);
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    /// <summary>The strip, once loaded and until destroyed.</summary>
    public GameObject? Root => _root;

    public void LoadAd(AdRequest request) => _service.Schedule(Show, error =>
    {
        if (!_destroyed)
        {
            OnAdFailedToLoad?.Invoke(error);
        }
    });

    /// <summary>Shows the strip only on screens that have a banner slot.</summary>
    public void FollowSlots()
    {
        bool wanted = AdBannerSlot.ActiveCount > 0;
        if (_root is not null && !_root.IsDestroyed && _root.ActiveSelf != wanted)
        {
            _root.SetActive(wanted);
        }
    }

    public void Destroy()
    {
        _destroyed = true;
        _service.Banners.Remove(this);
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
            _root = null;
        }
    }

    private void Show()
    {
        if (_destroyed)
        {
            return;
        }

        HouseAdArt art = _service.NextArt();
        var creative = art.Creative;
        float edge = _position == AdPosition.Top ? 0f : 1f;
        var strip = UiFactory.CreateImage(_service.Canvas, "HouseBanner", Color.Lerp(creative.Theme, new Color(0.05f, 0.05f, 0.07f), 0.82f));
        var rect = strip.RectTransform;
        rect.AnchorMin = new Vector2(0f, edge);
        rect.AnchorMax = new Vector2(1f, edge);
        rect.Pivot = new Vector2(0.5f, edge);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(0f, Height);

        var icon = UiFactory.CreateImage(strip, "Icon", Color.White, art.Icon ?? art.Picture);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(52f, 52f));
        var headline = UiFactory.CreateText(strip, "Headline", creative.Headline, 20f, TextAnchor.UpperLeft);
        headline.Bold = true;
        headline.Wrap = false;
        headline.RectTransform.Place(new Vector2(0f, 0f), new Vector2(72f, 8f), new Vector2(560f, 26f));
        var advertiser = UiFactory.CreateText(strip, "Advertiser", creative.Advertiser + "  -  " + creative.Body, 14f, TextAnchor.UpperLeft);
        advertiser.Wrap = false;
        advertiser.Color = new Color(0.8f, 0.8f, 0.85f);
        advertiser.RectTransform.Place(new Vector2(0f, 0f), new Vector2(72f, 36f), new Vector2(640f, 20f));
        var action = UiFactory.CreateButton(strip, "CallToAction", creative.CallToAction, creative.Theme,
            () => _service.OpenLink(creative.Link), 18f);
        action.GameObject.GetComponent<Image>()!.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(130f, 40f));
        HouseAds.AdTag(strip, new Vector2(1f, 0f), new Vector2(-150f, 4f));
        _root = strip.GameObject;
        _root.SetActive(AdBannerSlot.ActiveCount > 0);
        OnAdLoaded?.Invoke();
    }
}
