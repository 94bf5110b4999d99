/*
 * Holds plain data for one promoted game; fields start non-null, so an unfilled entry has empty
 * text, no images and a default weight.
 */
namespace Crashfield.Game.Promo;

/// <summary>One promoted game of the cross-promotion list.</summary>
public sealed class GameAd
{
    public string m_Name = string.Empty;
    public string m_Descirption = string.Empty;
    public string m_AndroidUrl = string.Empty;
    public string m_IOSUrl = string.Empty;
    public string m_PackageID = string.Empty;
    public string[] m_ImageUrls = Array.Empty<string>();
    public AdWeight m_Probability = new();
    public string m_ColorTheme = string.Empty;
}
