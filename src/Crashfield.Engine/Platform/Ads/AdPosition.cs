/*
 * Chooses the top or bottom placement that IAdsService.CreateBanner takes.
 */
namespace Crashfield.Engine.Platform.Ads;

public enum AdPosition
{
    Top,
    Bottom,
}
