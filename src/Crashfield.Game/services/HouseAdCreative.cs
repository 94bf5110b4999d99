using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Services;

/// <summary>One of the game's own promotions as the house ads show it.</summary>
/// <param name="Link">Opened by the call to action; only http and https links are opened, an empty one just closes the ad.</param>
/// <param name="HasIcon">False for a promotion without an icon (its native ad then stays hidden).</param>
public sealed record HouseAdCreative(string Headline, string Advertiser, string Body, string CallToAction, string Link, Color Theme, bool HasIcon = true);
