/*
 * Control runs from Start, which hands the service a completion callback, to a load request, and
 * from the loader's handlers to Update. The handlers only store the ad and raise nativeLoaded;
 * Update does the view work on a later frame. Start must find both the controller and its service,
 * or nothing is ever requested from here. The ad held in adNative belongs to this component, which
 * destroys it before asking for another.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Services;

/// <summary>
/// The native ad panel: loads one native ad when the ads service is up and ads are on, fills the
/// panel's views with its assets, registers them with the ad and reveals the panel when the ad has
/// an icon.
/// </summary>
public class Admob : Behaviour
{
    public IBannerView? adBanner;
    public INativeAd? adNative;
    public bool nativeLoaded;
    public bool isAdmobInitialized;
    public string idNative = string.Empty;

    public GameObject? adNativePanel;
    public Image? adIcon;
    public Image? adChoices;
    public Text? adHeadline;
    public Text? adCallToAction;
    public Text? adAdvertiser;

    public float lastTimeNativeAdCalled = -10f;
    public float NativeAdDelayTime = 10f;

    private IAdsService? _service;

    protected override void Awake() => adNativePanel?.SetActive(false);

    protected override void Start()
    {
        var glue = GoogleAdMobController.Instance;
        _service = glue?.AdsService;
        if (glue is null || _service is null)
        {
            return;
        }

        idNative = glue._nativeID;
        _service.Initialize(HandleInitCompleteAction);
    }

    protected override void Update()
    {
        var glue = GoogleAdMobController.Instance;
        // A loaded ad waits here with its flag still set until ads are on and the controller
        // reports itself initialised.
        if (!JsonParsing.AdsOn || glue is null || !glue.isAdmobInitialized || !nativeLoaded || adNative is null)
        {
            return;
        }

        // Lowering the flag first makes the filling and registering below run once per loaded ad,
        // not on every frame.
        nativeLoaded = false;
        if (adIcon is not null)
        {
            adIcon.Texture = adNative.GetIconTexture();
        }

        if (adChoices is not null)
        {
            adChoices.Texture = adNative.GetAdChoicesLogoTexture();
        }

        if (adHeadline is not null)
        {
            adHeadline.Value = adNative.GetHeadlineText();
        }

        if (adAdvertiser is not null)
        {
            adAdvertiser.Value = adNative.GetAdvertiserText();
        }

        if (adCallToAction is not null)
        {
            adCallToAction.Value = adNative.GetCallToActionText();
        }

        Register(adChoices, adNative.RegisterAdChoicesLogoGameObject);
        Register(adHeadline, adNative.RegisterHeadlineTextGameObject);
        Register(adCallToAction, adNative.RegisterCallToActionGameObject);
        Register(adAdvertiser, adNative.RegisterAdvertiserTextGameObject);
        Register(adIcon, adNative.RegisterIconImageGameObject);
        // The texts are filled either way, but an ad without an icon does not open the panel.
        if (adNative.GetIconTexture() is not null)
        {
            adNativePanel?.SetActive(true);
        }
    }

    /// <summary>
    /// Views left unassigned are skipped, and the result of the registration is ignored.
    /// </summary>
    private static void Register(Component? view, Func<GameObject, bool> register)
    {
        if (view is not null)
        {
            register(view.GameObject);
        }
    }

    private void HandleInitCompleteAction(InitializationStatus status)
    {
        Log.Info("Admob Initialization complete");
        isAdmobInitialized = true;
        // The controller's own flag is tested as well as the one set above, because Update also
        // waits for it.
        if (GoogleAdMobController.Instance is { isAdmobInitialized: true } && JsonParsing.AdsOn)
        {
            RequestNativeAd();
        }
    }

    private void RequestNativeAd()
    {
        if (_service is null)
        {
            return;
        }

        lastTimeNativeAdCalled = Time.CurrentTime;
        // Destroy has to come before the field is cleared, since the reference is lost afterwards.
        adNative?.Destroy();
        adNative = null;
        var loader = _service.CreateNativeLoader(idNative, NativeAdType.CustomTemplate);
        // Both handlers are attached before LoadAd, so an outcome that arrives at once still
        // reaches them.
        loader.OnNativeAdLoaded += HandleNativeAdLoaded;
        loader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
        loader.LoadAd(new AdRequest.Builder().Build());
    }

    private void HandleNativeAdLoaded(INativeAd ad)
    {
        // The panel may be gone with its scene by the time a slow load arrives.
        if (IsDestroyed)
        {
            ad.Destroy();
            return;
        }

        adNative = ad;
        nativeLoaded = true;
    }

    /// <summary>
    /// A retry needs NativeAdDelayTime to have passed since the last request. With the default of
    /// 10, a request at 20 that fails at 31 is repeated, while one that fails at 25 is not.
    /// </summary>
    private void HandleNativeAdFailedToLoad(string error)
    {
        if (!IsDestroyed && Time.CurrentTime >= lastTimeNativeAdCalled + NativeAdDelayTime)
        {
            RequestNativeAd();
        }
    }
}
