using System.Globalization;
using Crashfield.Engine.Hosting;

namespace Crashfield.Bench;

/// <summary>
/// Exact bytes allocated by the frame's thread in each phase of every frame (no sampling): a system
/// installed after all others marks the phase boundaries the runtime gives its systems, and the
/// harness marks those of its own callbacks. Lists every frame that allocated, with the phases
/// responsible, so one-off growth can be told from steady garbage.
/// </summary>
internal sealed class FrameAllocationProbe : IRuntimeSystem
{
    private static readonly string[] PhaseNames =
    {
        "host before frame", "system BeginFrame", "starts, FixedUpdate and physics", "collision callbacks",
        "Update, timers, coroutines, LateUpdate, LateFrame", "3D renderer", "GUI pass", "UI renderer", "end of frame",
    };

    private readonly long[] _phaseBytes = new long[PhaseNames.Length];
    private readonly long[] _totals = new long[PhaseNames.Length];
    private readonly List<string> _frames = new();
    private long _mark = GC.GetAllocatedBytesForCurrentThread();
    private int _frame;
    private bool _recording;

    /// <summary>Where each allocating frame is written as it ends (beside the log), instead of only in <see cref="Print"/>.</summary>
    public TextWriter? Live { get; set; }

    public enum Phase
    {
        BeforeFrame,
        BeginFrame,
        FixedStep,
        Collisions,
        Update,
        Scene,
        Gui,
        Ui,
        End,
    }

    /// <summary>Starts a frame (the harness's BeforeFrame): bytes since the last frame ended count as the host's.</summary>
    public void BeginHostFrame()
    {
        _recording = true;
        Array.Clear(_phaseBytes);
        Charge(Phase.BeforeFrame);
    }

    /// <summary>Charges the bytes allocated since the last mark to <paramref name="phase"/>.</summary>
    public void Charge(Phase phase)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_recording)
        {
            _phaseBytes[(int)phase] += now - _mark;
        }

        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends a frame (the harness's AfterFrame) and keeps it when anything allocated.</summary>
    public void EndHostFrame()
    {
        Charge(Phase.End);
        long sum = 0;
        for (int i = 0; i < _phaseBytes.Length; i++)
        {
            sum += _phaseBytes[i];
            _totals[i] += _phaseBytes[i];
        }

        // Only a frame that allocated is written up, so the probe adds nothing to the frames that did not.
        if (sum != 0)
        {
            var parts = new List<string>();
            for (int i = 0; i < _phaseBytes.Length; i++)
            {
                if (_phaseBytes[i] != 0)
                {
                    parts.Add(string.Create(CultureInfo.InvariantCulture, $"{PhaseNames[i]} {_phaseBytes[i]}"));
                }
            }

            _frames.Add(string.Create(CultureInfo.InvariantCulture, $"  frame {_frame}: {sum} B ({string.Join(", ", parts)})"));
            Live?.WriteLine(_frames[^1]);
        }

        _frame++;
        _recording = false;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Print(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocation probe: {_frames.Count} of {_frame} frames allocated"));
        foreach (var line in _frames)
        {
            output.WriteLine(line);
        }

        for (int i = 0; i < _totals.Length; i++)
        {
            if (_totals[i] != 0)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  total {PhaseNames[i]}: {_totals[i]} B"));
            }
        }
    }

    void IRuntimeSystem.BeginFrame() => Charge(Phase.BeginFrame);

    void IRuntimeSystem.FixedStep(float deltaTime) => Charge(Phase.FixedStep);

    void IRuntimeSystem.AfterFixedStep() => Charge(Phase.Collisions);

    void IRuntimeSystem.LateFrame() => Charge(Phase.Update);

    void IRuntimeSystem.AfterGui() => Charge(Phase.Gui);
}
