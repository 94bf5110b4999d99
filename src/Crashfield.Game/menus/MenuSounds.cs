using Crashfield.Engine.Objects;
using Crashfield.Game.Services;

namespace Crashfield.Game.Menus;

/// <summary>The menus' way to the sound manager on the object tagged "Sound".</summary>
internal static class MenuSounds
{
    /// <summary>Sound id 0, the button click; silent when there is no sound manager.</summary>
    public static void Click(GameObject? soundObject) => soundObject?.GetComponent<SoundManager>()?.PlaySound(0);

    /// <summary>Finds the sound manager and plays the click on it.</summary>
    public static void Click() => SoundManager.Find()?.PlaySound(0);
}
