namespace Crashfield.Engine.Platform.Ads;

/// <summary>Whether ad requests are to be treated as directed at children.</summary>
public enum ChildDirectedTreatment
{
    Unspecified,
    False,
    True,
}
