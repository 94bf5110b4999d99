namespace Crashfield.Engine.Platform.Ads;

/// <summary>What an ads adapter reported at initialisation.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}
