using System.Collections;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Opponents;

/// <summary>Animates the crowd in the stands by showing the next of its textures on the stands' material every 0.5 s.</summary>
public sealed class AudienceController : Behaviour
{
    public Texture2D[] mAudienceTextures = Array.Empty<Texture2D>();

    public Material? mAudienceMaterial;

    /// <summary>One wait object reused for every pause between frames.</summary>
    [NonCloned]
    public WaitForSeconds mAudienceWait = new(0.5f);

    public int currentAudienceIndex;

    protected override void Start()
    {
        currentAudienceIndex = 0;
        StartCoroutine(showAudienceEffect());
    }

    private IEnumerator showAudienceEffect()
    {
        if (mAudienceTextures.Length == 0)
        {
            yield break;
        }

        // One routine that loops rather than a new one per frame: the crowd costs no allocation.
        while (true)
        {
            currentAudienceIndex = (currentAudienceIndex + 1) % mAudienceTextures.Length;
            if (mAudienceMaterial is not null)
            {
                mAudienceMaterial.MainTexture = mAudienceTextures[currentAudienceIndex];
            }

            yield return mAudienceWait;
        }
    }
}
