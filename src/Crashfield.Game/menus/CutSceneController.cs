using System.Collections;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Menus;

/// <summary>
/// Switches on three cut-scene cameras one after another, four seconds each, and loops. The third camera is not
/// switched off when the loop starts again, so from the second pass on the first one comes on over it.
/// </summary>
public class CutSceneController : ShowcaseSequence
{
    public GameObject?[] CutSceneCam = Array.Empty<GameObject?>();

    protected override IEnumerator UpTheBarrior()
    {
        while (true)
        {
            yield return new WaitForSeconds(4f);
            SetActiveAt(CutSceneCam, currentCutSceneCamIndex, true);
            currentCutSceneCamIndex++;
            for (var step = 0; step < 2; step++)
            {
                yield return new WaitForSeconds(4f);
                SetActiveAt(CutSceneCam, currentCutSceneCamIndex, true);
                SetActiveAt(CutSceneCam, currentCutSceneCamIndex - 1, false);
                currentCutSceneCamIndex++;
            }

            yield return new WaitForSeconds(0.1f);
            currentCutSceneCamIndex = 0;
        }
    }
}
