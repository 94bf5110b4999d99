/*
 * Builds a promotional strip and keeps it laid over whichever banner slot is current. The
 * constructor adds the banner to the service's Banners list and Destroy takes it out again. LoadAd
 * hands Show and a failure callback to ScheduleLoad; Show builds the strip against a screen edge,
 * stores it in _root, lets FollowSlots move or hide it, and only then raises OnAdLoaded. The
 * _destroyed flag silences a load that completes after Destroy.
 */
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
    private const float IconSize = 50f;
    private const float ActionWidth = 92f;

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

    public void LoadAd(AdRequest request) => _service.ScheduleLoad(Show, error =>
    {
        if (!_destroyed)
        {
            OnAdFailedToLoad?.Invoke(error);
        }
    });

    /// <summary>Shows the strip over the live banner slot, or hides it when no screen has one.</summary>
    public void FollowSlots()
    {
        // _root is null before a load completes and after Destroy. The IsDestroyed test covers a
        // strip whose object was destroyed by something other than this class.
        if (_root is null || _root.IsDestroyed)
        {
            return;
        }

        var area = AdBannerSlot.Current?.Area;
        if (area is null)
        {
            if (_root.ActiveSelf)
            {
                _root.SetActive(false);
            }

            return;
        }

        // The slot's layout values replace the edge anchoring that Show set up, so the strip takes
        // the slot's place and size.
        var rect = _root.GetComponent<RectTransform>()!;
        rect.AnchorMin = area.AnchorMin;
        rect.AnchorMax = area.AnchorMax;
        rect.Pivot = area.Pivot;
        rect.AnchoredPosition = area.AnchoredPosition;
        rect.SizeDelta = area.SizeDelta;
        if (!_root.ActiveSelf)
        {
            _root.SetActive(true);
        }
    }

    public void Destroy()
    {
        // A scheduled load may still call back after this point. Without the flag, Show would
        // build a strip that nothing here removes.
        _destroyed = true;
        _service.Banners.Remove(this);
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
            _root = null;
        }
    }

    // Text runs from the icon to the call to action, however wide the slot is.
    private static void BetweenIconAndAction(RectTransform rect, float top, float height)
    {
        float left = IconSize + 14f;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(left, top);
        // X anchors at 0 and 1 make the width relative to the parent: 64 + 92 + 14 = 170 units
        // less than it. On a 600-unit strip the text is 430 wide, running from 64 to 494.
        rect.SizeDelta = new Vector2(-(left + ActionWidth + 14f), height);
    }

    private void Show()
    {
        if (_destroyed)
        {
            return;
        }

        HouseAdArt art = _service.NextArt();
        var creative = art.Creative;
        // Anchor Y grows downwards, so Top gives 0 and any other position gives 1. The pivot uses
        // the same value, which makes the strip extend inwards from its edge.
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
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(IconSize, IconSize));
        var headline = UiFactory.CreateText(strip, "Headline", creative.Headline, 17f, TextAnchor.UpperLeft);
        headline.Bold = true;
        headline.Wrap = false;
        BetweenIconAndAction(headline.RectTransform, 8f, 24f);
        var advertiser = UiFactory.CreateText(strip, "Advertiser", creative.Advertiser, 13f, TextAnchor.UpperLeft);
        advertiser.Wrap = false;
        advertiser.Color = new Color(0.8f, 0.8f, 0.85f);
        BetweenIconAndAction(advertiser.RectTransform, 34f, 20f);
        var action = UiFactory.CreateButton(strip, "CallToAction", creative.CallToAction, creative.Theme,
            () => _service.OpenLink(creative.Link), 15f);
        action.TargetGraphic!.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(ActionWidth, 36f));
        HouseAds.AdTag(strip, Vector2.Zero, new Vector2(2f, 2f));
        // FollowSlots returns early while _root is null, so the assignment has to come first. With
        // no current slot the strip is already hidden when OnAdLoaded fires.
        _root = strip.GameObject;
        FollowSlots();
        OnAdLoaded?.Invoke();
    }
}
