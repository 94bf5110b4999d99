using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>
/// On the arena-selection panel: an arena opens once the arena before it has three playable levels (its first two
/// completed). Arena 0 is always open. Worked out afresh each time the panel is shown.
/// </summary>
#pragma warning disable CS8981 // the designers named it in lower case; scenes refer to it by this name
public class enviromentselectionhandler : Behaviour
#pragma warning restore CS8981
{
    /// <summary>One label per arena; its length is the number of arenas handled.</summary>
    public Text?[] levelsCountTExt = Array.Empty<Text?>();

    public Button?[] environmentSelectionBtns = Array.Empty<Button?>();

    /// <summary>The lock picture of arena i+1 at index i.</summary>
    public GameObject?[] lockImages = Array.Empty<GameObject?>();

    protected override void OnEnable()
    {
        for (var i = 1; i < levelsCountTExt.Length; i++)
        {
            var open = PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(i - 1) >= 3;
            if (i < environmentSelectionBtns.Length && environmentSelectionBtns[i] is { } button)
            {
                button.Interactable = open;
            }

            if (i - 1 < lockImages.Length)
            {
                lockImages[i - 1]?.SetActive(!open);
            }
        }
    }
}
