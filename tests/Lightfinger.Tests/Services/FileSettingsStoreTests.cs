/*
 * Runs FileSettingsStore against real files in a temporary folder, checking which file it loads,
 * what it logs and how a save proceeds. Most tests prepare files or save through one store, then
 * open another to see what reached the disk. Only one store at a time can save to a folder, so a
 * store is disposed before the next one has to write. Open passes on an optional hook that is told
 * of each SettingsWriteStep; a hook that throws stands for a crash or a failing disk. The log is
 * shared by the stores of a test and is cleared where only later entries matter.
 */
using System.Text;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Services;

public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// None of the bad files contains a 7, so reading 7 proves that the value came from the backup.
    /// </summary>
    private const string GoodBackup = """{ "level": 7 }""";

    /// <summary>
    /// xUnit creates the class anew for each test, so folder and log start empty every time.
    /// </summary>
    private readonly TempDirectory _temp = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// What lies beside the bad settings file in a test case.
    /// </summary>
    public enum Backup
    {
        Missing,
        Good,
        Damaged,
    }

    /// <summary>Contents of a bad settings.json; null means the file does not exist.</summary>
    public static readonly Dictionary<string, byte[]?> BadFiles = new()
    {
        ["missing"] = null,
        ["empty"] = [],
        ["truncated"] = Encoding.UTF8.GetBytes("""{ "level": 3, "sco"""),
        ["unclosed"] = Encoding.UTF8.GetBytes("""{ "level": 3"""),
        ["nul-filled"] = new byte[64],
        ["garbage"] = [0xDE, 0xAD, 0xBE, 0xEF, (byte)'{', 0x01],
        ["text"] = Encoding.UTF8.GetBytes("level=3"),
        ["string value"] = Encoding.UTF8.GetBytes("""{ "level": "3" }"""),
        ["boolean value"] = Encoding.UTF8.GetBytes("""{ "level": true }"""),
        ["nested object"] = Encoding.UTF8.GetBytes("""{ "level": { "n": 3 } }"""),
        ["fraction"] = Encoding.UTF8.GetBytes("""{ "level": 1.5 }"""),
        ["out of int range"] = Encoding.UTF8.GetBytes("""{ "level": 3000000000 }"""),
        ["array at top level"] = Encoding.UTF8.GetBytes("[1, 2, 3]"),
        ["null at top level"] = Encoding.UTF8.GetBytes("null"),
        ["content after object"] = Encoding.UTF8.GetBytes("""{ "level": 3 } { }"""),
        ["invalid UTF-8 in a key"] = [.. "{ \"le"u8, 0xC3, 0x28, .. "vel\": 3 }"u8],
        ["invalid UTF-8 in a value"] = [.. "{ \"level\": \""u8, 0xFF, 0xFE, .. "\" }"u8],
        ["overlong UTF-8"] = [.. "{ \""u8, 0xC0, 0xAF, .. "\": 3 }"u8],
        ["lone surrogate in a key"] = Encoding.UTF8.GetBytes("""{ "\uD800": 3 }"""),
        ["lone surrogate in a value"] = Encoding.UTF8.GetBytes("""{ "level": "\uDC00" }"""),
        ["encoded surrogate bytes"] = [.. "{ \""u8, 0xED, 0xA0, 0x80, .. "\": 3 }"u8],
    };

    /// <summary>
    /// Pairs every entry of BadFiles with every backup state, so a new bad file is tested against
    /// all three without further work. Cases carry the name only, and the test looks up the bytes.
    /// </summary>
    public static TheoryData<string, Backup> BadFileCases()
    {
        var data = new TheoryData<string, Backup>();
        foreach (var name in BadFiles.Keys)
        {
            foreach (var backup in Enum.GetValues<Backup>())
                data.Add(name, backup);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BadFileCases))]
    public void BadFile_FallsBackToGoodBackupElseDefaults_WithOneWarning(string badFile, Backup backup)
    {
        // A null entry writes no file at all, while the empty array still creates a file of length
        // zero.
        if (BadFiles[badFile] is { } bytes)
            File.WriteAllBytes(_temp.File(FileSettingsStore.FileName), bytes);
        if (backup == Backup.Good)
            File.WriteAllText(_temp.File(FileSettingsStore.BackupFileName), GoodBackup);
        if (backup == Backup.Damaged)
            File.WriteAllBytes(_temp.File(FileSettingsStore.BackupFileName), BadFiles["garbage"]!);

        using var store = Open();

        // The result is 7 or the default, never the 3 that several bad files hold: nothing is
        // salvaged from a file that fails to parse.
        Assert.Equal(backup == Backup.Good ? 7 : -1, store.GetInt("level", -1));
        Assert.Equal(backup == Backup.Good, store.HasKey("level"));
        Assert.False(store.HasKey("score"));
        Assert.Equal(0, _log.Count(LogLevel.Error));

        // A fresh install has neither file: that is normal, not worth a warning.
        var firstStart = badFile == "missing" && backup == Backup.Missing;
        // One warning covers the whole recovery, even when both files are damaged.
        Assert.Equal(firstStart ? 0 : 1, _log.Count(LogLevel.Warning));
        Assert.Equal(firstStart ? 1 : 0, _log.Count(LogLevel.Info));
    }

    public static readonly TheoryData<string> SpecialFiles = ["fifo", "device", "folder", "oversized"];

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void SpecialFileInPlaceOfSettings_IsNotRead_AndTheBackupIsUsed(string kind)
    {
        // Opening a FIFO for reading normally waits for a writer, so a store that simply opened
        // the path could hang here. The size limit is passed on for the oversized kind.
        SpecialFile.Make(_temp.File(FileSettingsStore.FileName), kind, FileSettingsStore.MaxFileBytes);
        File.WriteAllText(_temp.File(FileSettingsStore.BackupFileName), GoodBackup);

        using var store = Open();

        Assert.Equal(7, store.GetInt("level", -1));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void ValuesSetBeforeAFlush_AreWrittenTogetherInOneWrite()
    {
        // TempWritten is reported once in a save, so counting it counts the saves.
        var writes = 0;
        using (var store = Open(step => writes += step == SettingsWriteStep.TempWritten ? 1 : 0))
        {
            store.SetInt("index", 1);
            store.SetInt("level", 2);
            store.SetInt("quit", 0);
            Assert.Equal(0, writes);
            Assert.False(File.Exists(store.FilePath));

            store.Flush();
            // With nothing changed since the first flush, the second must not write.
            store.Flush();
            Assert.Equal(1, writes);
        }

        using var reopened = Open();
        Assert.Equal((1, 2, 0), (reopened.GetInt("index", -1), reopened.GetInt("level", -1), reopened.GetInt("quit", -1)));
    }

    [Fact]
    public void Dispose_WritesWhatWasNotFlushed()
    {
        // There is no flush here, so only the dispose at the end of the using can have written the
        // value.
        using (var store = Open())
            store.SetInt("level", 4);

        using var reopened = Open();
        Assert.Equal(4, reopened.GetInt("level", -1));
    }

    [Fact]
    public void Save_FlushesEachNewFileBeforeItsRename_AndTheFolderAfterTheRenames()
    {
        var steps = new List<SettingsWriteStep>();
        using (var store = Open(steps.Add))
        {
            // The first save has no earlier file to keep. It is made only so that the second has
            // one, and its steps are dropped.
            store.SetInt("level", 1);
            store.Flush();
            steps.Clear();
            store.SetInt("level", 2);
            store.Flush();
        }

        // The order matters on a power cut: a rename may reach the disk before the data does,
        // leaving an empty or partial file under the good name. Flushing the folder last makes the
        // renames themselves durable.
        Assert.Equal(
            [
                SettingsWriteStep.TempWritten, SettingsWriteStep.TempFlushed,
                SettingsWriteStep.BackupWritten, SettingsWriteStep.BackupFlushed, SettingsWriteStep.BackupKept,
                SettingsWriteStep.Replaced, SettingsWriteStep.FolderFlushed,
            ],
            steps);
    }

    [Fact]
    public void ReadOnlyOldFiles_DoNotDefeatLaterSaves()
    {
        File.WriteAllText(_temp.File(FileSettingsStore.FileName), """{ "level": 1 }""");
        File.WriteAllText(_temp.File(FileSettingsStore.BackupFileName), """{ "level": 0 }""");
        // The files are read-only but the folder is writable, and on Unix replacing a file by
        // rename needs permission on the folder, not on the old file. The saves go through
        // Unprivileged because permission bits don't hold back root.
        foreach (var name in new[] { FileSettingsStore.FileName, FileSettingsStore.BackupFileName })
            Unprivileged.MakeReadOnly(_temp.File(name));
        Unprivileged.OpenToAll(_temp.Path);

        Unprivileged.Run(() =>
        {
            using var store = Open();
            store.SetInt("level", 2);
            store.Flush();
            // The second save has to replace the backup as well, moving it from 0 or 1 on to 2.
            store.SetInt("level", 3);
            store.Flush();
        });

        Assert.Empty(_log.Entries);
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("level", -1));
        File.Delete(reopened.FilePath);
        // The store above is still open, so this one can't save, but it still loads. With the main
        // file deleted it reads the backup, which holds the value before the last save.
        using var fromBackup = Open();
        Assert.Equal(2, fromBackup.GetInt("level", -1));
    }

    [Fact]
    public void UnwritableFolder_IsReportedAsUnwritable_NotAsAnotherRunningGame()
    {
        Unprivileged.MakeReadOnly(_temp.Path);

        Unprivileged.Run(() =>
        {
            using var store = Open();
            store.SetInt("level", 2);
            Assert.False(store.IsSaving);
        });

        // Access is given back so that the temporary folder can be removed afterwards.
        Unprivileged.OpenToAll(_temp.Path);
        Assert.Equal(1, _log.Count(LogLevel.Error));
        // Failing to get hold of the folder could look the same as another instance holding it, so
        // the test requires the right message and rules out the other.
        Assert.True(_log.Contains(LogLevel.Error, "cannot be written"), _log.ToString());
        Assert.False(_log.Contains(LogLevel.Warning, "Another Lightfinger"), _log.ToString());
    }

    [Fact]
    public void CraftedKey_ReachesTheLogEscaped_AsOneLine()
    {
        // The raw string leaves the backslashes to the JSON parser, which turns them into a real
        // escape character and line break inside the key. The value is not a number, so the file
        // is refused with a warning that quotes the key.
        File.WriteAllText(_temp.File(FileSettingsStore.FileName), """{ "\u001b[2J\n2026-01-01T00:00:00.000Z ERROR forged": "x" }""");
        var console = new StringWriter();
        // Uses the real Log, since the escaping is checked in the text it prints. Both usings end
        // before the output is read.
        using (var log = new Log(TimeProvider.System, console, null))
        using (new FileSettingsStore(new DataDirectory(_temp.Path), log))
        {
        }

        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var warning = Assert.Single(lines, l => l.Contains("WARNING", StringComparison.Ordinal));
        Assert.Contains("\\u001b[2J\\n2026-01-01T00:00:00.000Z ERROR forged", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.StartsWith("2026-01-01", StringComparison.Ordinal));
        Assert.DoesNotContain("\u001b", console.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as a text editor may save it
    public void GoodFile_LoadsWithoutWarnings(bool byteOrderMark)
    {
        // The level differs from the backup's 7, so reading 4 shows that the main file was used.
        File.WriteAllText(_temp.File(FileSettingsStore.FileName), """{ "level": 4, "coins": -20, "a": 2147483647 }""", new System.Text.UTF8Encoding(byteOrderMark));
        File.WriteAllText(_temp.File(FileSettingsStore.BackupFileName), GoodBackup);

        using var store = Open();

        Assert.Equal(4, store.GetInt("level", -1));
        Assert.Equal(-20, store.GetInt("coins", 0));
        Assert.Equal(int.MaxValue, store.GetInt("a", 0));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void RecoveredFromBackup_NextWrite_DoesNotOverwriteBackupWithDamagedFile()
    {
        File.WriteAllText(_temp.File(FileSettingsStore.FileName), "garbage");
        File.WriteAllText(_temp.File(FileSettingsStore.BackupFileName), GoodBackup);
        // The store starts from the backup's level 7 and writes a new main file when disposed.
        // Keeping the old main file as backup, as a save normally does, would here replace the
        // only good copy with garbage.
        using (var store = Open())
            store.SetInt("coins", 5);

        // Damage the new file too: the backup must still be a good file.
        File.WriteAllText(_temp.File(FileSettingsStore.FileName), "{");
        using var reopened = Open();

        Assert.Equal(7, reopened.GetInt("level", -1));
    }

    [Fact]
    public void Values_RoundTripThroughFile()
    {
        using (var store = Open())
        {
            store.SetInt("level", 3);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("level", 4);
            Assert.Equal(4, store.GetInt("level", 0));
            Assert.True(store.HasKey("min"));
            Assert.False(store.HasKey("other"));
            Assert.Equal(9, store.GetInt("other", 9));
        }

        // The first store found no files and logged that as information; without this the check
        // for an empty log would fail.
        _log.Clear();
        using (var store = Open())
        {
            Assert.Equal(4, store.GetInt("level", 0));
            Assert.Equal(int.MinValue, store.GetInt("min", 0));
            Assert.Equal(int.MaxValue, store.GetInt("max", 0));
            Assert.Empty(_log.Entries);
            store.DeleteAll();
            Assert.False(store.HasKey("level"));
        }

        // The emptied file must load as a good one: falling back to the backup would bring the old
        // values back and log a warning.
        using var cleared = Open();
        Assert.False(cleared.HasKey("level"));
        Assert.False(cleared.HasKey("min"));
        Assert.Empty(_log.Entries);
    }

    [LinuxFact]
    public void ASave_AllocatesNothing_AndWritesTheFileAndItsBackupAsEver()
    {
        using var store = Open();
        store.SetInt("zeta", 1);
        store.SetInt("Key_LevelIndex", 2);
        store.SetInt("alpha", -3);
        store.Flush();
        // The first save had no file to keep as backup; this one does, so both paths have run once
        // before allocations are measured.
        store.SetInt("zeta", 4);
        store.Flush(); // the writer's buffers and the backup's room made

        long before = GC.GetAllocatedBytesForCurrentThread();
        store.SetInt("alpha", 5);
        store.Flush();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var expected = new Dictionary<string, int>(StringComparer.Ordinal) { ["zeta"] = 4, ["Key_LevelIndex"] = 2, ["alpha"] = 5 };
        Assert.Equal(SettingsFile.Serialize(expected), File.ReadAllBytes(_temp.File(FileSettingsStore.FileName)));
        // The backup holds the state before the last save, which differs only in alpha.
        expected["alpha"] = -3;
        Assert.Equal(SettingsFile.Serialize(expected), File.ReadAllBytes(_temp.File(FileSettingsStore.BackupFileName)));
        Assert.Equal(0, allocated);
        // Only warnings and worse are ruled out, because opening in an empty folder logs an
        // information entry.
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Write_KeepsPreviousGoodFileAsBackup()
    {
        using (var store = Open())
        {
            store.SetInt("level", 1);
            store.Flush();
            // Saved by the dispose, which makes the file holding 1 the backup.
            store.SetInt("level", 2);
        }

        File.Delete(_temp.File(FileSettingsStore.FileName));
        using var reopened = Open();

        Assert.Equal(1, reopened.GetInt("level", -1));
    }

    /// <summary>
    /// Stops at BackupKept because from Replaced on the new value is already in place, and the last
    /// good value would no longer be the old one.
    /// </summary>
    [Theory]
    [InlineData(nameof(SettingsWriteStep.TempWritten))]
    [InlineData(nameof(SettingsWriteStep.TempFlushed))]
    [InlineData(nameof(SettingsWriteStep.BackupWritten))]
    [InlineData(nameof(SettingsWriteStep.BackupFlushed))]
    [InlineData(nameof(SettingsWriteStep.BackupKept))]
    public void InterruptedWrite_LeavesLastGoodValues_AndNextWriteSucceeds(string step)
    {
        var failAt = Enum.Parse<SettingsWriteStep>(step);
        var reached = new List<SettingsWriteStep>();
        // Leaves 2 in the main file and 1 in the backup, so the value read after the crash tells
        // which file was used.
        using (var store = Open())
        {
            store.SetInt("level", 1);
            store.Flush();
            store.SetInt("level", 2);
        }

        using (var crashing = Open(Crash))
        {
            crashing.SetInt("level", 1000);
            crashing.Flush();
            // No step may follow the one that failed. The exception stays inside the store: the
            // caller sees the new value in memory and one logged error.
            Assert.Equal(failAt, reached[^1]);
            Assert.Equal(1000, crashing.GetInt("level", -1));
            Assert.Equal(1, _log.Count(LogLevel.Error));
        }

        // The backup a crash may have been writing is still a whole good file.
        Assert.NotNull(SettingsFile.Parse(File.ReadAllBytes(_temp.File(FileSettingsStore.BackupFileName)), out _));
        _log.Clear();
        using (var fresh = Open())
        {
            // The main file is still whole and in place, even at BackupKept, and leftovers of the
            // broken save cause no log entry.
            Assert.Equal(2, fresh.GetInt("level", -1));
            Assert.Empty(_log.Entries);
            fresh.SetInt("level", 3);
        }

        using var last = Open();
        Assert.Equal(3, last.GetInt("level", -1));
        Assert.Empty(_log.Entries);

        // Throws every time the step is reached, so another attempt on dispose fails in the same
        // way.
        void Crash(SettingsWriteStep at)
        {
            reached.Add(at);
            if (at == failAt)
                throw new IOException("simulated crash");
        }
    }

    [Fact]
    public void FailedWrite_IsRetriedBySameValue()
    {
        var failing = true;
        using (var store = Open(_ => { if (failing) throw new IOException("disk full"); }))
        {
            store.SetInt("level", 5);
            store.Flush();
            failing = false;
            // The value already equals the one in memory, so it is written only if the failed save
            // left it marked as unsaved.
            store.SetInt("level", 5);
            store.Flush();
        }

        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("level", -1));
    }

    [Fact]
    public void SecondInstance_WarnsOnce_KeepsValuesInMemory_AndNeverWrites()
    {
        using var first = Open();
        first.SetInt("level", 1);
        first.Flush();
        var fileBefore = File.ReadAllText(_temp.File(FileSettingsStore.FileName));
        // A log of its own keeps the second store's warning apart from the first store's entries.
        var secondLog = new MemoryLog();

        using (var second = new FileSettingsStore(new DataDirectory(_temp.Path), secondLog))
        {
            Assert.False(second.IsSaving);
            Assert.Equal(1, second.GetInt("level", -1));
            second.SetInt("level", 50);
            second.SetInt("coins", 3);
            second.DeleteAll();
            second.SetInt("level", 60);
            Assert.Equal(60, second.GetInt("level", -1));
        }

        // Four changes were made and none reached the disk, yet there is one warning, not one for
        // each.
        Assert.Equal(1, secondLog.Count(LogLevel.Warning));
        Assert.True(secondLog.Contains(LogLevel.Warning, "Another Lightfinger is running"), secondLog.ToString());
        Assert.Equal(fileBefore, File.ReadAllText(_temp.File(FileSettingsStore.FileName)));
        // The first store has saved once, with no earlier file to keep, so a backup here could
        // only come from a write by the second.
        Assert.False(File.Exists(_temp.File(FileSettingsStore.BackupFileName)));
        Assert.True(first.IsSaving);
    }

    [Fact]
    public void Dispose_ReleasesLock_ForTheNextInstance()
    {
        Open().Dispose();

        using var next = Open();

        Assert.True(next.IsSaving);
        next.SetInt("level", 2);
        next.Flush();
        Assert.Contains("\"level\": 2", File.ReadAllText(next.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void UncreatableFolder_LogsOneError_AndWorksInMemory()
    {
        // A plain file takes the place of a parent folder, so the data folder beneath it can't be
        // created.
        File.WriteAllText(_temp.File("blocker"), "x");

        using var store = new FileSettingsStore(new DataDirectory(Path.Combine(_temp.Path, "blocker", "data")), _log);
        store.SetInt("level", 2);

        Assert.Equal(2, store.GetInt("level", -1));
        Assert.False(store.IsSaving);
        Assert.Equal(1, _log.Count(LogLevel.Error));
        Assert.Equal(0, _log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Each call creates a new store on the test's one folder and log. The caller must dispose it,
    /// which saves what is pending and releases the folder.
    /// </summary>
    private FileSettingsStore Open(Action<SettingsWriteStep>? hook = null) =>
        new(new DataDirectory(_temp.Path), _log, hook);
}
