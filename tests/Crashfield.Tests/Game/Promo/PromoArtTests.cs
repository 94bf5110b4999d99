/*
 * Checks that painting is repeatable: equal size, theme and seed give equal pixels, and a mostly
 * blue theme leaves a sampled pixel bluer than red.
 */
using Crashfield.Engine.Rendering;
using Crashfield.Game.Promo;

namespace Crashfield.Tests.Game.Promo;

public sealed class PromoArtTests
{
    [Fact]
    public void SameSeed_PaintsTheSamePicture_AndTheThemeShows()
    {
        var theme = new Color(0.2f, 0.4f, 0.9f);
        var a = PromoArt.Paint(128, 64, theme, 7);
        var b = PromoArt.Paint(128, 64, theme, 7);
        Assert.True(a.Pixels.SequenceEqual(b.Pixels));
        var sky = a.GetPixel(4, 20);
        Assert.True(sky.B > sky.R);
    }
}
