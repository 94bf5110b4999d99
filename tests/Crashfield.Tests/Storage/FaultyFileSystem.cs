using Crashfield.Engine.Storage;

namespace Crashfield.Tests.Storage;

/// <summary>The real file system, with the failures of a bad disk available on request and a fixed clock.</summary>
internal sealed class FaultyFileSystem : PreferenceFileSystem
{
    public static readonly DateTime FixedNow = new(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    public Exception? ReadFailure { get; set; }

    public Exception? WriteFailure { get; set; }

    public Exception? ReplaceFailure { get; set; }

    public Exception? MoveAsideFailure { get; set; }

    /// <summary>Process ids that count as running besides this one; null means ask the system.</summary>
    public HashSet<int>? RunningProcesses { get; set; }

    public int Writes { get; private set; }

    /// <summary>The durable steps in order: "write", "replace", "flush folder".</summary>
    public List<string> Steps { get; } = new();

    public override void FlushFolder(string folder)
    {
        Steps.Add("flush folder");
        base.FlushFolder(folder);
    }

    public override DateTime UtcNow => FixedNow;

    public override byte[]? ReadAll(string path) => ReadFailure is null ? base.ReadAll(path) : throw ReadFailure;

    public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        Writes++;
        Steps.Add("write");
        if (WriteFailure is not null)
        {
            throw WriteFailure;
        }

        base.WriteDurably(path, bytes);
    }

    public override void Replace(string source, string destination)
    {
        if (ReplaceFailure is not null)
        {
            throw ReplaceFailure;
        }

        Steps.Add("replace");
        base.Replace(source, destination);
    }

    public override void MoveAside(string path, string asidePath)
    {
        if (MoveAsideFailure is not null)
        {
            throw MoveAsideFailure;
        }

        base.MoveAside(path, asidePath);
    }

    public override bool IsProcessRunning(int processId) =>
        RunningProcesses?.Contains(processId) ?? base.IsProcessRunning(processId);
}
