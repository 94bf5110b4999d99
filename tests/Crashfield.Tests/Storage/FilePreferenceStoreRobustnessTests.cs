/*
 * Drives FilePreferenceStore through damaged files, failing disk operations, a simulated crash and
 * competing stores. Most tests put a file in the temporary folder, construct a store over it, and
 * then check the values, the log and what lies on disk; a second store on the same folder plays
 * the next launch. Failures come from FaultyFileSystem, whose fixed clock also makes the name of a
 * file set aside predictable. Tests on the real file system look for such files by pattern
 * instead. Damage and BadEntry turn the case names of the theories into file contents.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Storage;

namespace Crashfield.Tests.Storage;

/// <summary>Broken files, failing disks, crashes mid-write and two copies of the game: progress must never be lost silently.</summary>
public sealed class FilePreferenceStoreRobustnessTests : IDisposable
{
    /// <summary>
    /// One entry without the surrounding braces, ready to be placed inside "values" alone or before
    /// a bad entry.
    /// </summary>
    private const string ValidCoins = "\"Coins\": { \"type\": \"int\", \"value\": 100000 }";

    /// <summary>
    /// xunit creates a new instance of the class for each test case, so no two cases share a
    /// folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public FilePreferenceStoreRobustnessTests()
    {
        PreferencesPath = _folder.Combine(FilePreferenceStore.FileName);
        // The suffix spells out FaultyFileSystem.FixedNow, so this path is right only for a store
        // given that file system. Changing the clock there means changing it here.
        AsidePath = PreferencesPath + ".corrupt-20240501T100000Z";
    }

    private string PreferencesPath { get; }

    private string AsidePath { get; }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("not JSON")]
    [InlineData("truncated")]
    [InlineData("zero bytes")]
    [InlineData("invalid UTF-8")]
    [InlineData("trailing garbage")]
    [InlineData("array at the root")]
    [InlineData("no version")]
    [InlineData("version as text")]
    [InlineData("newer version")]
    [InlineData("no values")]
    [InlineData("values as an array")]
    [InlineData("too large")]
    [InlineData("directory in its place")]
    [InlineData("permission denied")]
    public void Construct_UnreadableFile_KeepsItAsideLogsBothPathsAndStartsEmpty(string damage)
    {
        var files = new FaultyFileSystem();
        // Must run before the store is constructed: it writes the file and, for the denied case,
        // also sets ReadFailure on the file system the store will use.
        byte[]? original = Damage(damage, files);
        using var log = Log.Capture();

        var store = new FilePreferenceStore(_folder.Path, files);

        Assert.False(store.HasKey("Coins"));
        Assert.False(store.IsDirty);
        // Checks for both kinds because one case puts a folder where the file belongs.
        Assert.False(File.Exists(PreferencesPath) || Directory.Exists(PreferencesPath), "the unreadable file is still in place");
        if (original is null)
        {
            Assert.True(Directory.Exists(AsidePath));
        }
        else
        {
            Assert.Equal(original, File.ReadAllBytes(AsidePath));
        }

        // The aside path begins with the preferences path, so this filter catches messages naming
        // either. A single match means the whole event is told in one line.
        var line = Assert.Single(log.Lines, l => l.Message.Contains(PreferencesPath, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"Preferences file '{PreferencesPath}' could not be read (", line.Message);
        Assert.EndsWith($"); moved it aside to '{AsidePath}' and started with empty preferences.", line.Message);

        // The denied case still has its failure set. Clearing it leaves an ordinary disk for the
        // rest, which shows that a store started empty can save once the bad file is out of the
        // way.
        files.ReadFailure = null;
        store.SetInt("Level", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(_folder.Path).GetInt("Level"));
    }

    [Theory]
    [InlineData("entry as a bare number", "Level")]
    [InlineData("entry without a value", "Level")]
    [InlineData("unknown type", "Level")]
    [InlineData("int holding text", "Level")]
    [InlineData("int holding a fraction", "Level")]
    [InlineData("int out of range", "Level")]
    [InlineData("float holding true", "MaxXp")]
    [InlineData("float holding an unknown literal", "MaxXp")]
    [InlineData("float too large for a float", "MaxXp")]
    [InlineData("string holding a number", "Name")]
    [InlineData("string holding a lone surrogate", "Name")]
    [InlineData("key holding a lone surrogate", "entry 2")]
    public void Construct_BadEntry_KeepsTheFileAsideButCarriesOnWithTheGoodOnes(string damage, string droppedEntry)
    {
        // A bad entry needs no injected failure, so this file system is thrown away. The result is
        // not null, since that is kept for the folder case.
        byte[] original = Damage(damage, new FaultyFileSystem())!;
        using var log = Log.Capture();

        var store = new FilePreferenceStore(_folder.Path, new FaultyFileSystem());

        Assert.Equal(100000, store.GetInt("Coins"));
        // A key with a lone surrogate cannot be quoted as text, so the log names it by position:
        // Coins is the first entry and the bad one is "entry 2".
        Assert.False(store.HasKey(droppedEntry));
        Assert.Equal(original, File.ReadAllBytes(AsidePath));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(droppedEntry, StringComparison.Ordinal)
            && l.Message.EndsWith("; dropped it.", StringComparison.Ordinal));
        // Each case has Coins as its one good entry and one bad entry after it, hence both counts.
        Assert.Contains(log.Lines, l => l.Message == $"Preferences file '{PreferencesPath}' had 1 bad entry; moved it aside to '{AsidePath}' and kept the 1 good ones.");

        // Saving must work after a partial load and must keep the entry that was rescued.
        store.SetInt("Level", 2);
        store.Save();
        var reloaded = new FilePreferenceStore(_folder.Path);
        Assert.Equal((100000, 2), (reloaded.GetInt("Coins"), reloaded.GetInt("Level")));
    }

    [Fact]
    public void Construct_ByteOrderMarkBeforeValidJson_ReadsTheFile()
    {
        // The preamble is the UTF-8 byte order mark, which some editors put at the start of a
        // file. It must not count as damage.
        WriteBytes(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes($"{{ \"version\": 1, \"values\": {{ {ValidCoins} }} }}")).ToArray());

        var store = new FilePreferenceStore(_folder.Path);

        Assert.Equal(100000, store.GetInt("Coins"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void Construct_PipeInThePlaceOfTheFile_SetsItAsideInsteadOfWaiting()
    {
        Skip.If(OperatingSystem.IsWindows(), "Named pipes in the file system are a Unix thing.");
        // mkfifo returns 0 on success. The mode is octal 666, read and write for all before the
        // umask, written in hex because C# has no octal literals.
        Assert.Equal(0, MakeFifo(PreferencesPath, 0x1B6));

        // Opening a pipe for reading normally waits for a writer, so a store that simply opened it
        // would hang here and the test would never end.
        var store = new FilePreferenceStore(_folder.Path, new FaultyFileSystem());
        store.SetInt("Coins", 7);
        store.Save();

        Assert.True(File.Exists(AsidePath));
        Assert.Equal(7, new FilePreferenceStore(_folder.Path).GetInt("Coins"));
    }

    [Fact]
    public void Save_AfterTheRename_FlushesTheFolderToo()
    {
        var files = new FaultyFileSystem();
        var store = new FilePreferenceStore(_folder.Path, files);
        store.SetInt("Coins", 3);

        store.Save();

        // The order matters: the new content must be on disk before it takes the old file's place,
        // and the folder is flushed last because the rename itself is a change to the folder.
        Assert.Equal(new[] { "write", "replace", "flush folder" }, files.Steps);
    }

    [Fact]
    public void GetInt_KeyHoldingAString_GivesTheDefaultLogsOnceAndKeepsTheValue()
    {
        // The text "7" could be parsed as a number, so this also shows that the store goes by the
        // stored type and does not convert.
        WriteDocument("\"Level\": { \"type\": \"string\", \"value\": \"7\" }");
        var store = new FilePreferenceStore(_folder.Path);
        // Starts after the store is loaded, so the single line expected below can only come from
        // the two reads.
        using var log = Log.Capture();

        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal(0, store.GetInt("Level"));

        Assert.True(store.HasKey("Level"));
        Assert.Equal("7", store.GetString("Level"));
        var warning = Assert.Single(log.Lines);
        Assert.Equal("Preference 'Level' holds a string, not a whole number; reading the default and leaving the stored value alone.", warning.Message);
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void Construct_FileWithoutReadPermission_KeepsItAsideAndStartsEmpty()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions only.");
        WriteDocument(ValidCoins);
        File.SetUnixFileMode(PreferencesPath, UnixFileMode.None);
        // Root ignores permission bits, so the mode set above may have no effect. Trying a read is
        // what tells.
        Skip.If(CanRead(PreferencesPath), "This user reads every file (root), so permissions cannot be denied here.");

        var store = new FilePreferenceStore(_folder.Path);

        Assert.False(store.HasKey("Coins"));
        // On Unix a rename needs rights on the folder and not on the file, so even an unreadable
        // file can be moved aside.
        Assert.False(File.Exists(PreferencesPath));
        Assert.Single(Directory.GetFiles(_folder.Path, FilePreferenceStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void Construct_UnreadableFileThatCannotBeMovedAside_NeverSavesOverIt()
    {
        // With the move refused, the broken file stays where the store would save. Saving would
        // destroy the sole copy, so the store has to refuse.
        var files = new FaultyFileSystem { MoveAsideFailure = new IOException("Read-only file system") };
        File.WriteAllText(PreferencesPath, "{ broken");
        using var log = Log.Capture();

        var store = new FilePreferenceStore(_folder.Path, files);
        store.SetInt("Coins", 5);
        store.Save();
        // The second save fails as well but must add no further error line.
        store.Save();

        Assert.Equal("{ broken", File.ReadAllText(PreferencesPath));
        Assert.True(store.IsDirty);
        // The session goes on from memory: the value can be read although it cannot be saved.
        Assert.Equal(5, store.GetInt("Coins"));
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // One error from the constructor and one from the first save.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith($"Preferences file '{PreferencesPath}' could not be read (", errors[0]);
        Assert.Contains($"could not be moved aside to '{AsidePath}' (Read-only file system)", errors[0]);
        Assert.StartsWith($"Could not save preferences to '{PreferencesPath}'", errors[1]);
    }

    [Fact]
    public void Construct_CorruptTwiceInTheSameSecond_KeepsBothFilesAside()
    {
        // The clock stands still, so both files would get the same aside name. The second takes
        // the suffix "-2" and leaves the first alone.
        var files = new FaultyFileSystem();
        File.WriteAllText(PreferencesPath, "first");
        _ = new FilePreferenceStore(_folder.Path, files);
        File.WriteAllText(PreferencesPath, "second");

        _ = new FilePreferenceStore(_folder.Path, files);

        Assert.Equal("first", File.ReadAllText(AsidePath));
        Assert.Equal("second", File.ReadAllText(AsidePath + "-2"));
    }

    [Fact]
    public void Save_InterruptedJustBeforeTheRename_LeavesTheOldFileForTheNextLaunch()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("Coins", 100000);
        store.SetString("CrossPromLastUpdate", "old");
        store.Save();
        byte[] before = File.ReadAllBytes(PreferencesPath);
        // The failure is thrown in place of the rename, when the temporary file is already
        // written: the last moment at which the old file is still the current one.
        var crashing = new FaultyFileSystem { ReplaceFailure = new ProcessKilled() };
        var doomed = new FilePreferenceStore(_folder.Path, crashing);
        doomed.SetInt("Coins", 1);
        // A deletion beside a changed value, so the next launch must find both undone together.
        doomed.DeleteKey("CrossPromLastUpdate");

        Assert.Throws<ProcessKilled>(doomed.Save);

        Assert.Equal(before, File.ReadAllBytes(PreferencesPath));
        // The leftover proves the write had happened. It also shows that the store ran no cleanup
        // on this exception, just as a killed process could not.
        Assert.NotEmpty(TemporaryFiles());
        var nextLaunch = new FilePreferenceStore(_folder.Path);
        Assert.Equal(100000, nextLaunch.GetInt("Coins"));
        Assert.Equal("old", nextLaunch.GetString("CrossPromLastUpdate"));
        // Constructing the store swept the leftover away. Its name carries this process's id, and
        // the constructor removes those too.
        Assert.Empty(TemporaryFiles());
    }

    [Theory]
    [InlineData("disk full")]
    [InlineData("read-only folder")]
    [InlineData("rename refused")]
    public void Save_WriteFails_KeepsOldFileAndValuesLogsOnceAndRetries(string failure)
    {
        WriteDocument(ValidCoins);
        byte[] before = File.ReadAllBytes(PreferencesPath);
        var files = new FaultyFileSystem();
        var store = new FilePreferenceStore(_folder.Path, files);
        store.SetInt("Coins", 99);
        // The two write failures strike before any temporary file exists. The refused rename
        // strikes after, so there the store has to delete the file itself for the check on
        // leftovers to pass.
        switch (failure)
        {
            case "disk full":
                files.WriteFailure = new IOException("No space left on device");
                break;
            case "read-only folder":
                files.WriteFailure = new UnauthorizedAccessException("Access to the path is denied.");
                break;
            default:
                files.ReplaceFailure = new IOException("The process cannot access the file.");
                break;
        }

        using var log = Log.Capture();
        store.Save();
        // Changes a value between the failed saves, so the later success must write both the old
        // and the new change.
        store.SetInt("Level", 1);
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(PreferencesPath));
        Assert.True(store.IsDirty);
        Assert.Equal(99, store.GetInt("Coins"));
        Assert.Empty(TemporaryFiles());
        // Two saves failed, yet one error is logged: a game that saves often would otherwise fill
        // the log.
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"Could not save preferences to '{PreferencesPath}' (", error.Message);

        files.WriteFailure = null;
        files.ReplaceFailure = null;
        store.Save();

        Assert.False(store.IsDirty);
        // The success after a failure is logged too, so the log shows when the trouble ended.
        Assert.Contains($"Saved preferences to '{PreferencesPath}' again after the earlier failure.", log.Messages);
        var reloaded = new FilePreferenceStore(_folder.Path);
        Assert.Equal(99, reloaded.GetInt("Coins"));
        Assert.Equal(1, reloaded.GetInt("Level"));
    }

    [Fact]
    public void Save_TemporaryFileBlockedOnTheRealDisk_FailsCleanlyAndSucceedsOnceUnblocked()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("Coins", 3);
        // The very name the store gives its temporary file: the preferences path, the process id
        // and ".tmp". A folder of that name makes the real write fail without any injected fault,
        // so this must follow the store's naming.
        string blocker = PreferencesPath + "." + Environment.ProcessId + ".tmp";
        Directory.CreateDirectory(blocker);
        using var log = Log.Capture();

        store.Save();

        Assert.True(store.IsDirty);
        // Nothing may appear under the real name when the temporary file could not be written.
        Assert.False(File.Exists(PreferencesPath));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);

        Directory.Delete(blocker);
        store.Save();

        Assert.False(store.IsDirty);
        Assert.Equal(3, new FilePreferenceStore(_folder.Path).GetInt("Coins"));
    }

    [Fact]
    public void Construct_TemporaryFilesBesideTheStore_RemovesOnlyThoseOfDeadProcessesAndNeverReadsThem()
    {
        const int DeadProcess = 4_000_001;
        const int RunningProcess = 4_000_002;
        WriteDocument(ValidCoins);
        string dead = WriteTemporary(DeadProcess.ToString());
        // A file with this process's own id must be left over from an earlier process that had the
        // same id, since no store has been opened yet.
        string own = WriteTemporary(Environment.ProcessId.ToString());
        string running = WriteTemporary(RunningProcess.ToString());
        // The part between the dots is not a process id, so the file is not the store's to delete.
        string foreign = WriteTemporary("backup");
        // With a set given, the system is not asked: 4000002 counts as running and 4000001 as
        // dead, whatever runs on the machine.
        var files = new FaultyFileSystem { RunningProcesses = new HashSet<int> { RunningProcess } };

        var store = new FilePreferenceStore(_folder.Path, files);

        // The temporary files hold 1 for Coins, so 100000 shows that the value came from the real
        // file.
        Assert.Equal(100000, store.GetInt("Coins"));
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(own));
        Assert.True(File.Exists(running));
        Assert.True(File.Exists(foreign));
    }

    [Fact]
    public void Save_TwoCopiesOnOneFolder_LastWriterWinsWithAWholeValidFile()
    {
        // Both stores load before either saves, so neither sees the other's changes.
        var first = new FilePreferenceStore(_folder.Path);
        var second = new FilePreferenceStore(_folder.Path);
        first.SetInt("Coins", 1);
        first.SetInt("RateUs", 1);
        second.SetInt("Coins", 2);

        first.Save();
        second.Save();

        var reloaded = new FilePreferenceStore(_folder.Path);
        Assert.Equal(2, reloaded.GetInt("Coins"));
        // A save writes the store's whole set of values and does not merge with the disk, so a key
        // known only to the first store is gone.
        Assert.False(reloaded.HasKey("RateUs"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    /// <summary>Prepares the file in the way <paramref name="damage"/> names; returns its bytes, or null for a folder.</summary>
    private byte[]? Damage(string damage, FaultyFileSystem files)
    {
        string valid = $"{{ \"version\": 1, \"values\": {{ {ValidCoins} }} }}";
        // Cases that need more than text in a file: a folder, a size, a failure or raw bytes. They
        // return here, and the rest go on to the text below.
        switch (damage)
        {
            case "directory in its place":
                Directory.CreateDirectory(PreferencesPath);
                File.WriteAllText(Path.Combine(PreferencesPath, "inside.txt"), "x");
                return null;
            case "too large":
                using (var stream = File.Create(PreferencesPath))
                {
                    // One byte over the limit, so the case also pins where the limit lies.
                    stream.SetLength(PreferenceFileSystem.MaximumFileBytes + 1);
                }

                return File.ReadAllBytes(PreferencesPath);
            case "permission denied":
                // The file on disk stays valid and readable. The failure exists only inside the
                // store's file system, so the test can still compare the bytes set aside.
                files.ReadFailure = new UnauthorizedAccessException($"Access to the path '{PreferencesPath}' is denied.");
                return WriteBytes(Encoding.UTF8.GetBytes(valid));
            case "invalid UTF-8":
                // The bytes 0xFF and 0xFE occur nowhere in valid UTF-8.
                return WriteBytes(new byte[] { (byte)'{', 0xFF, 0xFE, (byte)'}' });
        }

        // Names not listed are taken for bad entries, and BadEntry throws for one it does not
        // know, so a misspelt case fails instead of passing on a harmless file.
        string text = damage switch
        {
            "not JSON" => "Coins=100000",
            "truncated" => valid[..(valid.Length / 2)],
            "zero bytes" => string.Empty,
            "trailing garbage" => valid + " }",
            "array at the root" => "[1, 2, 3]",
            "no version" => $"{{ \"values\": {{ {ValidCoins} }} }}",
            "version as text" => $"{{ \"version\": \"1\", \"values\": {{ {ValidCoins} }} }}",
            "newer version" => $"{{ \"version\": 2, \"values\": {{ {ValidCoins} }} }}",
            "no values" => "{ \"version\": 1 }",
            "values as an array" => "{ \"version\": 1, \"values\": [] }",
            _ => $"{{ \"version\": 1, \"values\": {{ {ValidCoins}, {BadEntry(damage)} }} }}",
        };
        return WriteBytes(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Each entry is well-formed JSON but breaks a rule for its type. 4294967296 is 2 to the 32nd,
    /// which would wrap to 0 if cut to an int, and 1e400 is beyond even a double. The surrogates
    /// are written as JSON escapes because encoding a lone one to UTF-8 would replace it.
    /// </summary>
    private static string BadEntry(string damage) => damage switch
    {
        "entry as a bare number" => "\"Level\": 1",
        "entry without a value" => "\"Level\": { \"type\": \"int\" }",
        "unknown type" => "\"Level\": { \"type\": \"bool\", \"value\": true }",
        "int holding text" => "\"Level\": { \"type\": \"int\", \"value\": \"1\" }",
        "int holding a fraction" => "\"Level\": { \"type\": \"int\", \"value\": 1.5 }",
        "int out of range" => "\"Level\": { \"type\": \"int\", \"value\": 4294967296 }",
        "float holding true" => "\"MaxXp\": { \"type\": \"float\", \"value\": true }",
        "float holding an unknown literal" => "\"MaxXp\": { \"type\": \"float\", \"value\": \"Infinite\" }",
        "float too large for a float" => "\"MaxXp\": { \"type\": \"float\", \"value\": 1e400 }",
        "string holding a number" => "\"Name\": { \"type\": \"string\", \"value\": 5 }",
        "string holding a lone surrogate" => "\"Name\": { \"type\": \"string\", \"value\": \"a\\ud800b\" }",
        "key holding a lone surrogate" => "\"a\\udc00\": { \"type\": \"int\", \"value\": 1 }",
        _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage"),
    };

    /// <summary>
    /// Returns its argument so that Damage can write the file and hand back the expected bytes in
    /// one statement.
    /// </summary>
    private byte[] WriteBytes(byte[] bytes)
    {
        File.WriteAllBytes(PreferencesPath, bytes);
        return bytes;
    }

    private void WriteDocument(string entries) =>
        File.WriteAllText(PreferencesPath, $"{{ \"version\": 1, \"values\": {{ {entries} }} }}");

    /// <summary>
    /// The owner is text and not a number so that a test can also make a name without a process id.
    /// </summary>
    private string WriteTemporary(string owner)
    {
        string path = $"{PreferencesPath}.{owner}.tmp";
        File.WriteAllText(path, "{ \"version\": 1, \"values\": { \"Coins\": { \"type\": \"int\", \"value\": 1 } } }");
        return path;
    }

    private string[] TemporaryFiles() => Directory.GetFiles(_folder.Path, "*.tmp");

    /// <summary>
    /// Catches refused access alone. Another failure, such as a missing file, means the test is set
    /// up wrongly and goes through.
    /// </summary>
    private static bool CanRead(string path)
    {
        try
        {
            File.ReadAllBytes(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The library is looked up at the first call, so on Windows, where the test is skipped before
    /// that, its absence does no harm.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    /// <summary>Stands for the process dying: nothing in the store may catch it.</summary>
    private sealed class ProcessKilled : Exception
    {
    }
}
