namespace Crashfield.Engine.UI;

/// <summary>The GUI commands of one pass, in call order. Reused every pass, so recording does not allocate once warm.</summary>
public sealed class GuiCommandBuffer
{
    private GuiCommand[] _commands = new GuiCommand[64];

    public int Count { get; private set; }

    public ReadOnlySpan<GuiCommand> Commands => _commands.AsSpan(0, Count);

    public GuiCommand this[int index] =>
        (uint)index < (uint)Count ? _commands[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear()
    {
        Array.Clear(_commands, 0, Count);
        Count = 0;
    }

    public void Add(in GuiCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[Count++] = command;
    }
}
