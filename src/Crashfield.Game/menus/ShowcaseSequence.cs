using System.Collections;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Menus;

/// <summary>
/// A looping showcase sequence that starts when its object first starts. Deactivating the object stops it where it is;
/// <see cref="ShowMainMenu3D"/> starts it again from the first step (a running sequence is replaced, never doubled,
/// because both would share one index).
/// </summary>
public abstract class ShowcaseSequence : Behaviour
{
    /// <summary>The next entry to switch on.</summary>
    public int currentCutSceneCamIndex;

    private Coroutine? _sequence;

    public void ShowMainMenu3D()
    {
        StopCoroutine(_sequence);
        currentCutSceneCamIndex = 0;
        _sequence = StartCoroutine(UpTheBarrior());
    }

    protected override void Start() => ShowMainMenu3D();

    protected abstract IEnumerator UpTheBarrior();

    protected static void SetActiveAt(GameObject?[] entries, int index, bool active)
    {
        if (index >= 0 && index < entries.Length)
        {
            entries[index]?.SetActive(active);
        }
    }
}
