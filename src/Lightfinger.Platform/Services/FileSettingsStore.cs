using Lightfinger.Platform.Files;

namespace Lightfinger.Platform.Services;

/// <summary>
/// Saved progress in <c>settings.json</c> inside a <see cref="DataDirectory"/>. Changes collect in
/// memory and <see cref="Flush"/> writes them all in one atomic write: the new contents go to a
/// fresh temp file that is flushed to disk, a fresh flushed copy of the previous good file is
/// renamed over <c>settings.json.bak</c>, the temp file is renamed over <c>settings.json</c>, and
/// the folder is flushed. Files are never written in place, so their modes cannot block a save. A
/// missing or damaged file is reported once as a warning and replaced by the backup, else by empty
/// progress; neither file existing is a first start, reported as information. Only the instance
/// holding <c>settings.lock</c> writes; another one warns once and keeps its values in memory.
/// Main thread only; nothing throws. Dispose writes what is unsaved and releases the lock.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    public const string BackupFileName = "settings.json.bak";
    public const string LockFileName = "settings.lock";
    internal const string TempFileName = "settings.json.tmp";
    internal const string BackupTempFileName = "settings.json.bak.tmp";

    /// <summary>The largest settings file read; the game's own are a few hundred bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> _values;
    private readonly ILog _log;
    private readonly string _folder;
    private readonly string _path;
    private readonly string _backupPath;
    private readonly string _tempPath;
    private readonly string _backupTempPath;
    private readonly Action<SettingsWriteStep>? _writeHook;
    private FileStream? _lock;

    // The bytes of the last good settings.json (read or written), the first _goodLength of them; null when there is none
    // to back up. Kept in a buffer reused from save to save, as are the writer's and the paths' encodings.
    private byte[]? _goodBytes;
    private int _goodLength;
    private readonly SettingsFile.Writer _writer = new();
    private readonly FreshFile _file;
    private readonly FreshFile _backupFile;
    private readonly FreshFile _tempFile;
    private readonly FreshFile _backupTempFile;
    private readonly byte[] _folderBytes;
    private bool _dirty;
    private bool _unsaved;

    /// <summary>Opens the store in <paramref name="directory"/>, taking the lock and reading saved progress.</summary>
    public FileSettingsStore(DataDirectory directory, ILog log)
        : this(directory, log, null)
    {
    }

    internal FileSettingsStore(DataDirectory directory, ILog log, Action<SettingsWriteStep>? writeHook)
    {
        _log = log;
        _writeHook = writeHook;
        _folder = directory.Path;
        _path = directory.FilePath(FileName);
        _backupPath = directory.FilePath(BackupFileName);
        _tempPath = directory.FilePath(TempFileName);
        _backupTempPath = directory.FilePath(BackupTempFileName);
        _file = new FreshFile(_path);
        _backupFile = new FreshFile(_backupPath);
        _tempFile = new FreshFile(_tempPath);
        _backupTempFile = new FreshFile(_backupTempPath);
        _folderBytes = FreshFile.NullTerminated(_folder);

        if (!directory.TryCreate(out var error))
        {
            _log.Error($"{error}; progress will not be saved.");
            _values = new Dictionary<string, int>(StringComparer.Ordinal);
            return;
        }

        _lock = TakeLock(directory.FilePath(LockFileName));
        _values = Load();

        // The file's contents made once, not written, while the game starts: the writer's buffers and tables are made
        // then, not in the frame of the first save (a level's win).
        _writer.Write(_values);
    }

    /// <summary>False when another instance holds the lock, the folder cannot be written (or after Dispose): values then live in memory only.</summary>
    public bool IsSaving => _lock is not null;

    /// <summary>The absolute path of <c>settings.json</c>.</summary>
    public string FilePath => _path;

    public int GetInt(string key, int defaultValue) =>
        key is not null && _values.TryGetValue(key, out var value) ? value : defaultValue;

    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (key is null)
        {
            _log.Error("Settings: SetInt was given a null key; ignored.");
            return;
        }

        if (!_unsaved && _values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the changes since the last flush in one atomic write; does nothing when there are none.</summary>
    public void Flush()
    {
        if (!_dirty)
            return;
        _dirty = false;
        Save();
    }

    public void Dispose()
    {
        Flush();
        _lock?.Dispose();
        _lock = null;
    }

    private FileStream? TakeLock(string lockPath)
    {
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            _log.Warning($"Another Lightfinger is running; progress will not be saved by this one ({lockPath}: {e.Message}).");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The data folder {_folder} cannot be written ({e.Message}); progress will not be saved.");
            return null;
        }
    }

    // EWOULDBLOCK from the lock on Unix; a sharing or lock violation on Windows.
    private static bool IsHeldByAnother(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private Dictionary<string, int> Load()
    {
        var values = TryRead(_path, out var reason, out var bytes);
        if (values is not null)
        {
            KeepGood(bytes);
            return values;
        }

        var backup = TryRead(_backupPath, out var backupReason, out _);
        if (backup is not null)
        {
            _log.Warning($"Saved progress {_path}: {reason}; using the backup {_backupPath}.");
            return backup;
        }

        if (reason == MissingReason && backupReason == MissingReason)
            _log.Info($"No saved progress yet in {_folder}; starting a new game.");
        else
            _log.Warning($"Saved progress {_path}: {reason} (backup: {backupReason}); starting with no saved progress.");
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    private const string MissingReason = "the file is missing";

    private static Dictionary<string, int>? TryRead(string path, out string? reason, out byte[] bytes)
    {
        try
        {
            if (SavedFile.Read(path, MaxFileBytes) is not { } read)
            {
                bytes = [];
                reason = MissingReason;
                return null;
            }

            bytes = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = [];
            reason = $"cannot read the file ({e.Message})";
            return null;
        }

        return SettingsFile.Parse(bytes, out reason);
    }

    private void Save()
    {
        if (_lock is null)
            return;

        try
        {
            var bytes = _writer.Write(_values);
            _tempFile.Write(bytes, _writeHook, SettingsWriteStep.TempWritten);
            _writeHook?.Invoke(SettingsWriteStep.TempFlushed);

            // A damaged settings.json is never copied over a good backup.
            if (_goodBytes is not null)
            {
                _backupTempFile.Write(_goodBytes.AsSpan(0, _goodLength), _writeHook, SettingsWriteStep.BackupWritten);
                _writeHook?.Invoke(SettingsWriteStep.BackupFlushed);
                _backupTempFile.MoveOver(_backupFile);
            }

            _writeHook?.Invoke(SettingsWriteStep.BackupKept);
            _tempFile.MoveOver(_file);
            KeepGood(bytes);
            _writeHook?.Invoke(SettingsWriteStep.Replaced);
            FileKinds.FlushFolder(_folder, _folderBytes);
            _writeHook?.Invoke(SettingsWriteStep.FolderFlushed);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            _log.Error($"Cannot save progress to {_path}: {e.Message}. The change is kept in memory.");
        }
    }

    private void KeepGood(ReadOnlySpan<byte> bytes)
    {
        // Room to spare, made at the load: a save (at a level's win) that grows the file a little copies into it.
        if (_goodBytes is null || _goodBytes.Length < bytes.Length)
            _goodBytes = new byte[Math.Max(bytes.Length * 2, 512)];
        bytes.CopyTo(_goodBytes);
        _goodLength = bytes.Length;
    }
}
