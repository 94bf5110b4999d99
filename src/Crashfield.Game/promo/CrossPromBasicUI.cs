/*
 * Forwards clicks to the CrossPromController found at that moment; with none, a click does
 * nothing.
 */
using Crashfield.Engine.Objects;

namespace Crashfield.Game.Promo;

/// <summary>The cross-promotion panel's two buttons.</summary>
public class CrossPromBasicUI : Behaviour
{
    public void ExitButtonClicked() => CrossPromController.Instance?.OnQuitClick();

    public void DownloadButtonClicked() => CrossPromController.Instance?.OnDownloadClick();
}
