using System.Collections;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Menus;

/// <summary>Shows its objects one at a time, each for <see cref="time"/> seconds, with a gap of the same length between passes.</summary>
public class RocketAndShieldActive : ShowcaseSequence
{
    public GameObject?[] Products = Array.Empty<GameObject?>();

    /// <summary>Seconds between steps.</summary>
    public float time = 2f;

    protected override IEnumerator UpTheBarrior()
    {
        while (true)
        {
            yield return new WaitForSeconds(time);
            SetActiveAt(Products, currentCutSceneCamIndex, true);
            currentCutSceneCamIndex++;
            while (currentCutSceneCamIndex < Products.Length)
            {
                yield return new WaitForSeconds(time);
                SetActiveAt(Products, currentCutSceneCamIndex, true);
                SetActiveAt(Products, currentCutSceneCamIndex - 1, false);
                currentCutSceneCamIndex++;
            }

            yield return new WaitForSeconds(time);
            SetActiveAt(Products, Products.Length - 1, false);
            currentCutSceneCamIndex = 0;
        }
    }
}
