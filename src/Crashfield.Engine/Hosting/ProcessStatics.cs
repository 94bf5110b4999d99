using Crashfield.Engine.Audio;
using Crashfield.Engine.UI;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Engine.Hosting;

/// <summary>
/// The one hook that resets process-wide values whenever a runtime is created, so a new game (or
/// the next test) never inherits input, screen size, GUI state or the game's own statics from an
/// earlier one. The engine resets its own; the game registers the resets of its statics.
/// </summary>
public static class ProcessStatics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset to run at every runtime creation from now on (registering the same one twice runs it once).</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Resets)
        {
            if (!Resets.Contains(reset))
            {
                Resets.Add(reset);
            }
        }
    }

    internal static void ResetAll()
    {
        GameInput.Reset();
        GameInput.Actions = new Input.InputActionMap();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        GUI.ResetForNewRuntime();
        AudioListener.Volume = 1f;
        AudioListener.MusicVolume = 1f;
        AudioListener.EffectsVolume = 1f;
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
