namespace Crashfield.Game.Services;

/// <summary>A full-screen house ad while it is up; ticked with real time.</summary>
internal interface IHouseOverlay
{
    void Tick(float unscaledDeltaSeconds);
}
