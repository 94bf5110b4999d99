/*
 * Fills two labels from the stored arena and progress whenever it is enabled, so the arena must be
 * stored before the panel is shown, as MainMenuScript.SelectEnvironment does.
 */
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>On the level-selection panel: the arena's name and its count of open levels.</summary>
public class LevelScreenHeader : Behaviour
{
    /// <summary>
    /// Indexed by the stored arena number; a number outside the array gives the generic title.
    /// </summary>
    public string[] ArenaNames = Array.Empty<string>();

    public Text? Title;

    public Text? Count;

    protected override void OnEnable()
    {
        var arena = PlayerPrefsHandler.SelectedEnvironment;
        if (Title is not null)
        {
            Title.Value = arena >= 0 && arena < ArenaNames.Length ? ArenaNames[arena] : "SELECT LEVEL";
        }

        if (Count is not null)
        {
            // A stored 0 shows as 1, and a count above MaxLevels shows as MaxLevels.
            var open = Math.Clamp(PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv, 1, ButtonsLevelHandler.MaxLevels);
            Count.Value = $"{open} / {ButtonsLevelHandler.MaxLevels} UNLOCKED";
        }
    }
}
