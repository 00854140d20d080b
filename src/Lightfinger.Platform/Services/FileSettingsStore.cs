namespace Lightfinger.Platform.Services;

/// <summary>
/// Saved progress in <c>settings.json</c> inside a <see cref="DataDirectory"/>. Every write is
/// atomic: the new contents go to a temp file that is flushed to disk, the previous good file is
/// kept as <c>settings.json.bak</c>, then the temp file is renamed over <c>settings.json</c>. A
/// missing or damaged file is reported once as a warning and replaced by the backup, else by empty
/// progress. Only the instance holding <c>settings.lock</c> writes; another one warns once and keeps
/// its values in memory. Main thread only; nothing throws. Dispose releases the lock.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    public const string BackupFileName = "settings.json.bak";
    public const string LockFileName = "settings.lock";
    internal const string TempFileName = "settings.json.tmp";

    private readonly Dictionary<string, int> _values;
    private readonly ILog _log;
    private readonly string _path;
    private readonly string _backupPath;
    private readonly string _tempPath;
    private readonly Action<SettingsWriteStep>? _writeHook;
    private FileStream? _lock;
    private bool _fileIsGood;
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
        _path = directory.FilePath(FileName);
        _backupPath = directory.FilePath(BackupFileName);
        _tempPath = directory.FilePath(TempFileName);

        if (!directory.TryCreate(out var error))
        {
            _log.Error($"{error}; progress will not be saved.");
            _values = new Dictionary<string, int>(StringComparer.Ordinal);
            return;
        }

        _lock = TakeLock(directory.FilePath(LockFileName));
        _values = Load();
    }

    /// <summary>False when another instance holds the lock (or after Dispose): values then live in memory only.</summary>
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
        Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private FileStream? TakeLock(string lockPath)
    {
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Another Lightfinger is running; progress will not be saved by this one ({lockPath}: {e.Message}).");
            return null;
        }
    }

    private Dictionary<string, int> Load()
    {
        var values = TryRead(_path, out var reason);
        if (values is not null)
        {
            _fileIsGood = true;
            return values;
        }

        var backup = TryRead(_backupPath, out var backupReason);
        if (backup is not null)
        {
            _log.Warning($"Saved progress {_path}: {reason}; using the backup {_backupPath}.");
            return backup;
        }

        _log.Warning($"Saved progress {_path}: {reason} (backup: {backupReason}); starting with no saved progress.");
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    private static Dictionary<string, int>? TryRead(string path, out string? reason)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            reason = "the file is missing";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
            var bytes = SettingsFile.Serialize(_values);
            using (var temp = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                temp.Write(bytes);
                _writeHook?.Invoke(SettingsWriteStep.TempWritten);
                temp.Flush(flushToDisk: true);
            }

            _writeHook?.Invoke(SettingsWriteStep.TempFlushed);
            // A damaged settings.json is never copied over a good backup.
            if (_fileIsGood && File.Exists(_path))
                File.Copy(_path, _backupPath, overwrite: true);
            _writeHook?.Invoke(SettingsWriteStep.BackupKept);
            File.Move(_tempPath, _path, overwrite: true);
            _fileIsGood = true;
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            _log.Error($"Cannot save progress to {_path}: {e.Message}. The change is kept in memory.");
        }
    }
}
