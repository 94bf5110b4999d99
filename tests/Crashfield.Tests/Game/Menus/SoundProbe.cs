using Crashfield.Engine.Objects;

namespace Crashfield.Tests.Game.Menus;

/// <summary>Stands in for the sound manager on the "Sound" object: counts what the menus ask it to play.</summary>
public sealed class SoundProbe : Behaviour
{
    public List<int> Played { get; } = new();

    public void PlaySound(int pSoundID) => Played.Add(pSoundID);

    public static SoundProbe Create() => new GameObject("Sound") { Tag = "Sound" }.AddComponent<SoundProbe>();
}
