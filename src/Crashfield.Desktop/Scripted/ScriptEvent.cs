namespace Crashfield.Desktop.Scripted;

/// <summary>One line of an input script: before frame <see cref="Frame"/> runs, do <see cref="Verb"/> with <see cref="Args"/>.</summary>
internal sealed record ScriptEvent(int Line, int Frame, string Verb, IReadOnlyList<string> Args)
{
    public override string ToString() => $"line {Line} (frame {Frame}): {Verb} {string.Join(' ', Args)}";
}
