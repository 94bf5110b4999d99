using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>
/// On the level-selection panel: each time it is shown, the level buttons of the selected arena below its unlocked
/// count become pressable (each with exactly one action that starts its level) and the rest are locked.
/// </summary>
public class ButtonsLevelHandler : Behaviour
{
    public const int MaxLevels = 20;

    public Button?[] levelButtons = Array.Empty<Button?>();

    /// <summary>Number of level buttons handled; limited to 20.</summary>
    public int maxUnlockedLevel = MaxLevels;

    public MainMenuScript? menu;

    private readonly bool[] _hasAction = new bool[MaxLevels];

    public void onLevelButtonPressed(int levelNo)
    {
        PlayerPrefsHandler.SelectedLevelWRTEnv = levelNo;
        Log.Info(levelNo + " yaha ayya" + PlayerPrefsHandler.SelectedLevelWRTEnv);
        menu?.loadGameplayScene();
    }

    protected override void OnEnable()
    {
        if (maxUnlockedLevel > MaxLevels)
        {
            maxUnlockedLevel = MaxLevels;
        }

        if (maxUnlockedLevel <= 0)
        {
            return;
        }

        var unlocked = PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv;
        for (var i = 0; i < maxUnlockedLevel && i < levelButtons.Length; i++)
        {
            if (levelButtons[i] is not { } button)
            {
                continue;
            }

            if (i < unlocked)
            {
                button.Interactable = true;
                if (!_hasAction[i])
                {
                    _hasAction[i] = true;
                    var level = i;
                    button.OnClick.AddListener(() => onLevelButtonPressed(level));
                }
            }
            else
            {
                button.Interactable = false;
            }
        }
    }
}
