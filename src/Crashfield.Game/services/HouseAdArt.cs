using Crashfield.Engine.Rendering;
using Crashfield.Game.Promo;

namespace Crashfield.Game.Services;

/// <summary>A promotion with its painted pictures: a wide picture for the full-screen formats and a square icon.</summary>
internal sealed class HouseAdArt
{
    private static readonly Lazy<Texture2D> SharedAdChoices = new(() => PromoArt.AdChoicesMark());

    private HouseAdArt(HouseAdCreative creative, Texture2D picture, Texture2D? icon)
    {
        Creative = creative;
        Picture = picture;
        Icon = icon;
    }

    public HouseAdCreative Creative { get; }

    public Texture2D Picture { get; }

    public Texture2D? Icon { get; }

    public static Texture2D AdChoices => SharedAdChoices.Value;

    /// <summary>Paints the pictures of <paramref name="creative"/>; safe off the main thread.</summary>
    public static HouseAdArt Paint(HouseAdCreative creative, int index)
    {
        int seed = 7919 * (index + 1);
        var picture = PromoArt.Paint(512, 256, creative.Theme, seed, creative.Headline);
        var icon = creative.HasIcon ? PromoArt.Paint(96, 96, creative.Theme, seed + 1, creative.Headline + " icon") : null;
        _ = AdChoices;
        return new HouseAdArt(creative, picture, icon);
    }
}
