using Crashfield.Engine.Objects;

namespace Crashfield.Game.Menus;

/// <summary>The menus' way to the sound manager on the object tagged "Sound".</summary>
internal static class MenuSounds
{
    public const string SoundTag = "Sound";

    /// <summary>Sound id 0, the button click; silent when there is no sound object.</summary>
    public static void Click(GameObject? soundObject) =>
        soundObject?.SendMessage("PlaySound", 0, SendMessageOptions.DontRequireReceiver);

    /// <summary>Finds the sound object and plays the click on it.</summary>
    public static void Click() => Click(GameObject.FindWithTag(SoundTag));
}
