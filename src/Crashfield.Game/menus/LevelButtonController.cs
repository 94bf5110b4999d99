using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>A level button's own rules, driven by the shared level counter: it may open the button, and a press picks its level.</summary>
public class LevelButtonController : Behaviour
{
    /// <summary>The level number the button stands for.</summary>
    public int level = 1;

    public bool IsSmallLevel = true;

    /// <summary>Opens the button on this object once the level counter reaches <see cref="level"/>; never locks it.</summary>
    public void refreshLevel()
    {
        if (IsSmallLevel && Constant.currentLevel >= level && GetComponent<Button>() is { } button)
        {
            button.Interactable = true;
        }
    }

    public void OnPlayPressed()
    {
        MenuSounds.Click();
        if (IsSmallLevel)
        {
            Constant.Selected_Level = level;
        }
    }

    protected override void Start() => refreshLevel();
}
