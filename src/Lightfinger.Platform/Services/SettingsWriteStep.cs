namespace Lightfinger.Platform.Services;

/// <summary>
/// The points of an atomic settings write, in order. Tests pass a hook that throws at one of them
/// to leave the files as a crash at that point would.
/// </summary>
internal enum SettingsWriteStep
{
    /// <summary>The new contents are written to a fresh temp file but not yet flushed.</summary>
    TempWritten,

    /// <summary>The temp file is flushed to disk and closed.</summary>
    TempFlushed,

    /// <summary>A fresh copy of the previous good file is written beside the backup, not yet flushed.</summary>
    BackupWritten,

    /// <summary>That copy is flushed to disk and closed.</summary>
    BackupFlushed,

    /// <summary>The copy is renamed over the backup (or there was no good file to keep).</summary>
    BackupKept,

    /// <summary>The temp file is renamed over <c>settings.json</c>.</summary>
    Replaced,

    /// <summary>The folder is flushed, so both renames survive a power loss.</summary>
    FolderFlushed,
}
