namespace Crashfield.Engine.Platform.Ads;

/// <summary>Consent handed to the mediation networks behind an ads service.</summary>
public interface IMediationConsent
{
    void SetFirstNetworkConsent(bool consent);

    void SetSecondNetworkConsent(bool behaviouralDataUse, bool optInToDataSale);
}
