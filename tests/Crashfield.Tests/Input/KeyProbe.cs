using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Input;

/// <summary>Notes the frames in which a key went down, as game code sees them in Update.</summary>
public sealed class KeyProbe : Behaviour
{
    public Key Watched { get; set; } = Key.W;

    public List<int> DownFrames { get; } = new();

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Watched))
        {
            DownFrames.Add(Time.FrameCount);
        }
    }
}
