using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Platform;

namespace Crashfield.Engine.Storage;

/// <summary>
/// The preference store kept in one JSON file (<see cref="FileName"/>) in the data folder.
/// </summary>
/// <remarks>
/// <para>The file is read once, by the constructor. Every <see cref="PreferenceStore.Save"/> that has
/// something to write writes the whole store to a temporary file beside it (named after this
/// process), flushes it to the disk and renames it over the old file, so the file on disk is always
/// either the old store or the new one, never half of each, whenever the game or the machine stops.</para>
/// <para>A file that cannot be read (not JSON, the wrong shape, truncated, empty, a folder, a pipe
/// or anything else that is not a regular file in its place, no permission) is renamed aside to
/// "preferences.json.corrupt-&lt;UTC time&gt;", logged with both paths, and the game starts with
/// empty preferences. A file with some bad entries is renamed aside the same way, but every good
/// entry is kept and each dropped one is logged. If even the rename fails, the store never writes
/// over that file during this run. A byte-order mark before the JSON is fine.</para>
/// <para>A failed write (disk full, read-only folder) leaves the old file as it was, keeps the values
/// in memory and <see cref="PreferenceStore.IsDirty"/> set, so the next save tries again; it is
/// logged once until a save succeeds. Temporary files left by a process that died mid-write are
/// deleted at start-up and never read.</para>
/// <para>Two copies of the game on one data folder: the last writer wins. Each copy keeps the values
/// it loaded plus its own changes and replaces the whole file when it saves; because every write is a
/// rename of a complete file, the file is never corrupt, but a copy's changes that the other copy
/// did not see are lost when the other copy saves later. Merging per key would need a lock and a
/// re-read on every save for a case players rarely create, so it is not done.</para>
/// <para>Main thread only, like every store.</para>
/// </remarks>
public sealed class FilePreferenceStore : PreferenceStore
{
    /// <summary>Ordinal order as one delegate: sorting by a comparer object makes a delegate at every save, and saves happen in play.</summary>
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    public const string FileName = "preferences.json";

    private readonly PreferenceFileSystem _files;
    private readonly string _temporaryPath;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly List<string> _sortedKeys = new();
    private readonly List<string> _dropped = new();
    private readonly Utf8JsonWriter _writer;

    // Set when an unreadable file could not be moved aside: saving would destroy it.
    private readonly string? _writeBlockedReason;
    private bool _failureLogged;

    /// <summary>Loads the store from <see cref="FileName"/> in <paramref name="folder"/> (created on the first save if missing).</summary>
    public FilePreferenceStore(string folder)
        : this(folder, PreferenceFileSystem.Real)
    {
    }

    internal FilePreferenceStore(string folder, PreferenceFileSystem files)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _files = files;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        _temporaryPath = PreferenceFileSystem.TemporaryPathFor(FilePath, Environment.ProcessId);
        _writer = new Utf8JsonWriter(_buffer, PreferenceDocument.WriterOptions);
        RemoveStaleTemporaryFiles();
        _writeBlockedReason = Load();
    }

    /// <summary>Full path of the preference file.</summary>
    public string FilePath { get; }

    private protected override bool Persist()
    {
        if (_writeBlockedReason is not null)
        {
            ReportSaveFailure(_writeBlockedReason);
            return false;
        }

        Serialize();
        try
        {
            _files.WriteDurably(_temporaryPath, _buffer.WrittenSpan);
            _files.Replace(_temporaryPath, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(_temporaryPath);
            ReportSaveFailure(e.Message);
            return false;
        }

        if (_failureLogged)
        {
            _failureLogged = false;
            Log.Info($"Saved preferences to '{FilePath}' again after the earlier failure.");
        }

        return true;
    }

    /// <summary>Reads the file; returns why writing must stay off, or null when saving is safe.</summary>
    private string? Load()
    {
        string problem;
        try
        {
            byte[]? bytes = _files.ReadAll(FilePath);
            if (bytes is null)
            {
                return null;
            }

            if (PreferenceDocument.TryRead(bytes, Values, _dropped, out problem))
            {
                if (_dropped.Count == 0)
                {
                    return null;
                }

                foreach (string entry in _dropped)
                {
                    Log.Warning($"Preferences file '{FilePath}': {entry}; dropped it.");
                }

                problem = _dropped.Count == 1 ? "1 bad entry" : $"{_dropped.Count} bad entries";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
        }

        problem = PrintableText.Of(problem);
        string asidePath = UnusedAsidePath();
        try
        {
            _files.MoveAside(FilePath, asidePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file '{FilePath}' could not be read ({problem}) and could not be moved aside to "
                + $"'{asidePath}' ({e.Message}); started with {(Values.Count == 0 ? "empty preferences" : $"its {Values.Count} good entries")} and will not save over it.");
            return $"'{FilePath}' could not be moved aside";
        }

        Log.Warning(_dropped.Count == 0
            ? $"Preferences file '{FilePath}' could not be read ({problem}); moved it aside to '{asidePath}' and started with empty preferences."
            : $"Preferences file '{FilePath}' had {problem}; moved it aside to '{asidePath}' and kept the {Values.Count} good ones.");
        return null;
    }

    private string UnusedAsidePath()
    {
        string stamp = _files.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string candidate = $"{FilePath}.corrupt-{stamp}";
        for (int copy = 2; _files.Exists(candidate); copy++)
        {
            candidate = $"{FilePath}.corrupt-{stamp}-{copy.ToString(CultureInfo.InvariantCulture)}";
        }

        return candidate;
    }

    private void RemoveStaleTemporaryFiles()
    {
        try
        {
            foreach (string path in _files.TemporaryFiles(FilePath))
            {
                int owner = PreferenceFileSystem.ProcessIdOf(path, FilePath);
                // Another running copy may be between its write and its rename: leave its file alone.
                if (owner >= 0 && (owner == Environment.ProcessId || !_files.IsProcessRunning(owner)))
                {
                    TryDelete(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for stale temporary preference files beside '{FilePath}' ({e.Message}).");
        }
    }

    private void Serialize()
    {
        _sortedKeys.Clear();
        foreach (string key in Values.Keys)
        {
            _sortedKeys.Add(key);
        }

        _sortedKeys.Sort(OrdinalOrder);
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        PreferenceDocument.Write(_writer, Values, _sortedKeys);
    }

    private void ReportSaveFailure(string reason)
    {
        if (_failureLogged)
        {
            return;
        }

        _failureLogged = true;
        Log.Error($"Could not save preferences to '{FilePath}' ({reason}); the values stay in memory and the next save tries again.");
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete the temporary preferences file '{path}' ({e.Message}).");
        }
    }
}
