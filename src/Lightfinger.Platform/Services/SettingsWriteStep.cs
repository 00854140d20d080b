namespace Lightfinger.Platform.Services;

/// <summary>
/// The points of an atomic settings write, in order. Tests pass a hook that throws at one of them
/// to leave the files as a crash at that point would.
/// </summary>
internal enum SettingsWriteStep
{
    /// <summary>The new contents are written to the temp file but not yet flushed.</summary>
    TempWritten,

    /// <summary>The temp file is flushed to disk and closed.</summary>
    TempFlushed,

    /// <summary>The previous good file is copied to the backup (or there was none to keep).</summary>
    BackupKept,
}
