namespace Crashfield.Engine.Platform.Ads;

/// <summary>What a rewarded video says the player earned (the game pays by its own reward id instead).</summary>
public sealed record Reward(string Type, double Amount);
