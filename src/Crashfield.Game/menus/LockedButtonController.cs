using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>A lock overlay shown while the level counters have not reached its level (small, medium and high rules).</summary>
public class LockedButtonController : Behaviour
{
    /// <summary>The level the lock guards.</summary>
    public int level = 1;

    /// <summary>The level the lock was given in the scene, copied at start.</summary>
    public int LevelNumber;

    public bool IsSmallLevel;

    public bool IsMediumLevel;

    public bool IsHighLevel;

    /// <summary>Applies each set rule in order; with several set, the last one wins.</summary>
    public void refreshLevel()
    {
        if (IsSmallLevel)
        {
            GameObject.SetActive(Constant.currentLevel < level);
        }

        if (IsMediumLevel)
        {
            var value = Constant.currentLevel >= 20 ? Constant.currentLevel : Constant.NumberOfLeveUnlock;
            GameObject.SetActive(value < level);
        }

        if (IsHighLevel)
        {
            var value = Constant.currentLevel >= 30 ? Constant.currentLevel : Constant.NumberOfLeveUnlock;
            GameObject.SetActive(value < level);
        }
    }

    /// <summary>Re-targets the lock once to the level ten (medium) or twenty (high) further on.</summary>
    public void OnLockedPressed()
    {
        if (IsMediumLevel && Constant.currentLevel > 10 && level == LevelNumber)
        {
            level = LevelNumber + 10;
        }

        if (IsHighLevel && Constant.currentLevel > 20 && level == LevelNumber)
        {
            level = LevelNumber + 20;
        }
    }

    public void UnlockLevel() => GameObject.SetActive(false);

    protected override void Start()
    {
        LevelNumber = level;
        refreshLevel();
    }
}
