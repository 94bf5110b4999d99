using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>On the arena-selection panel: each arena card's label shows how many of its levels are open.</summary>
public class ArenaProgressLabels : Behaviour
{
    public Text?[] Labels = Array.Empty<Text?>();

    protected override void OnEnable()
    {
        for (var i = 0; i < Labels.Length; i++)
        {
            if (Labels[i] is { } label)
            {
                var open = Math.Clamp(PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(i), 1, ButtonsLevelHandler.MaxLevels);
                label.Value = $"LEVELS {open} / {ButtonsLevelHandler.MaxLevels}";
            }
        }
    }
}
