using System.Numerics;

namespace Crashfield.Engine.UI;

/// <summary>The retained UI's draw commands for one frame, in draw order. Reused from frame to frame: no allocation once warm.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[64];
    private Vector2[] _points = new Vector2[64];
    private int _pointCount;

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, Count);

    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, _pointCount);

    public void Clear()
    {
        Array.Clear(_commands, 0, Count);
        Count = 0;
        _pointCount = 0;
    }

    public void Add(in UiDrawCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[Count++] = command;
    }

    /// <summary>Stores fan points and returns the index of the first.</summary>
    public int AddPoints(ReadOnlySpan<Vector2> points)
    {
        while (_pointCount + points.Length > _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
        }

        points.CopyTo(_points.AsSpan(_pointCount));
        var start = _pointCount;
        _pointCount += points.Length;
        return start;
    }
}
