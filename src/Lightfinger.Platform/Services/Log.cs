using System.Text;

namespace Lightfinger.Platform.Services;

/// <summary>
/// The engine log: each line, stamped with the UTC time of the given clock, goes to standard error
/// and to <c>lightfinger.log</c> in the data folder. A log file over 1 MiB when the log opens is
/// moved to <c>lightfinger.log.1</c> first. A sink that fails is reported once on the other sink
/// and then dropped; a write never throws. Writing a line allocates nothing once the line buffer
/// has grown to the longest message. Main thread only; Dispose closes the file.
/// </summary>
public sealed class Log : ILog, IDisposable
{
    public const string FileName = "lightfinger.log";
    internal const long RotateAtBytes = 1 << 20;

    private readonly TimeProvider _time;
    private TextWriter? _console;
    private StreamWriter? _file;
    private char[] _line = new char[256];

    /// <summary>Logs to standard error and to <c>lightfinger.log</c> in <paramref name="directory"/>.</summary>
    public Log(DataDirectory directory, TimeProvider time)
        : this(time, Console.Error, directory.TryCreate(out var error) ? directory.FilePath(FileName) : null)
    {
        if (error is not null)
            Write(LogLevel.Error, $"{error}; logging to standard error only.");
    }

    /// <summary>Logs to <paramref name="console"/> and to the file at <paramref name="filePath"/>; either may be null.</summary>
    public Log(TimeProvider time, TextWriter? console, string? filePath)
    {
        _time = time;
        _console = console;
        if (filePath is not null)
            _file = Open(filePath);
    }

    public void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        var needed = LogFormat.MaxLength(message);
        if (_line.Length < needed)
            _line = new char[Math.Max(needed, _line.Length * 2)];
        var length = LogFormat.Format(_line, _time.GetUtcNow(), level, message);
        ReadOnlySpan<char> line = _line.AsSpan(0, length);

        if (_console is not null)
        {
            try
            {
                _console.Write(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                _console = null;
                WriteFile(Line($"Standard error failed ({e.Message}); logging to the file only."));
            }
        }

        if (_file is not null)
        {
            try
            {
                _file.Write(line);
                _file.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                DropFile($"the log file failed ({e.Message})");
            }
        }
    }

    public void Dispose()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }

        _file = null;
    }

    private StreamWriter? Open(string path)
    {
        try
        {
            // Opening a FIFO for writing blocks until a reader comes, so a FIFO in its place is refused.
            if (Files.FileKinds.Of(path) == Files.FileKind.Fifo)
                throw new IOException("it is a FIFO, not a regular file");
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateAtBytes)
                File.Move(path, path + ".1", overwrite: true);
            // Shared so a second running game and the tests can read and append too.
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 4096);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WriteConsole(Line($"Cannot open the log file {path} ({e.Message}); logging to standard error only."));
            return null;
        }
    }

    private void DropFile(string reason)
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The buffered text cannot reach the disk either; nothing more to do with it.
        }

        WriteConsole(Line($"Logging to standard error only: {reason}."));
    }

    /// <summary>An error line about the log itself; these are rare, so it may allocate.</summary>
    private string Line(string message)
    {
        var buffer = new char[LogFormat.MaxLength(message)];
        return new string(buffer, 0, LogFormat.Format(buffer, _time.GetUtcNow(), LogLevel.Error, message));
    }

    private void WriteConsole(string text)
    {
        try
        {
            _console?.Write(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _console = null;
        }
    }

    private void WriteFile(string text)
    {
        try
        {
            _file?.Write(text);
            _file?.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _file = null;
        }
    }
}
