namespace Crashfield.Engine.Platform.Ads;

/// <summary>Settings that apply to every later ad request.</summary>
public sealed record RequestConfiguration(IReadOnlyList<string> TestDeviceIds, ChildDirectedTreatment ChildDirected);
