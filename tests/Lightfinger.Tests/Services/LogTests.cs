/*
 * Checks how Log writes stamped lines to a console writer and a file, and how FanOutLog hands
 * entries to several sinks. A Log test builds its own Log from the fixture fields (a hand-moved
 * clock, a captured console, a temporary folder), writes messages, then compares the captured
 * text, the file or both. Tests that read the file back dispose the log first, so that it has let
 * go of the file. The failure tests put a folder, a FIFO, a full device or a throwing writer in
 * place of one output and expect the other to carry on.
 */
using Lightfinger.Platform.Services;

using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Services;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder, clock and console
    /// text are never shared between tests.
    /// </summary>
    private readonly TempDirectory _temp = new();
    /// <summary>
    /// The two-hour offset proves that stamps are in UTC: 05:06:07.089 at +02:00 must be written as
    /// 03:06:07.089Z.
    /// </summary>
    private readonly ManualTimeProvider _time = new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(2)));
    private readonly StringWriter _console = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Write_SendsStampedLevelLinesToConsoleAndFile()
    {
        var path = _temp.File(Log.FileName);
        using (var log = new Log(_time, _console, path))
        {
            log.Info("booted");
            // Moves the stamp from 07.089 to 08.589 seconds. The two later lines share it because
            // the clock stands still between them.
            _time.Now += TimeSpan.FromSeconds(1.5);
            log.Warning("careful");
            log.Error("broken");
        }

        const string expected =
            "2026-03-04T03:06:07.089Z INFO booted\n" +
            "2026-03-04T03:06:08.589Z WARNING careful\n" +
            "2026-03-04T03:06:08.589Z ERROR broken\n";
        Assert.Equal(expected, _console.ToString());
        Assert.Equal(expected, File.ReadAllText(path));
    }

    [Fact]
    public void DataDirectoryLog_CreatesFolder_AndAppendsToExistingFile()
    {
        var directory = new DataDirectory(Path.Combine(_temp.Path, "data"));
        using (var first = new Log(directory, _time))
            first.Info("one");
        using (var second = new Log(directory, _time))
            second.Info("two");

        var lines = File.ReadAllLines(directory.FilePath(Log.FileName));
        Assert.Equal(["2026-03-04T03:06:07.089Z INFO one", "2026-03-04T03:06:07.089Z INFO two"], lines);
    }

    [Fact]
    public void Open_FileOverLimit_MovesItAside()
    {
        var path = _temp.File(Log.FileName);
        // One byte past the limit. Each 'x' is one byte in UTF-8 and WriteAllText adds no byte
        // order mark, so the character count is also the file size checked at the end.
        File.WriteAllText(path, new string('x', (int)Log.RotateAtBytes + 1));

        using (var log = new Log(_time, _console, path))
            log.Info("fresh");

        Assert.Equal("2026-03-04T03:06:07.089Z INFO fresh\n", File.ReadAllText(path));
        Assert.Equal(Log.RotateAtBytes + 1, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void UnopenableFile_ReportsOnConsole_AndKeepsLogging()
    {
        // A folder where the file should be cannot be opened as a file.
        var path = _temp.File("taken");
        Directory.CreateDirectory(path);

        using var log = new Log(_time, _console, path);
        log.Warning("still here");

        var text = _console.ToString();
        Assert.StartsWith("2026-03-04T03:06:07.089Z ERROR Cannot open the log file", text, StringComparison.Ordinal);
        Assert.EndsWith("WARNING still here\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task FifoInPlaceOfTheFile_IsNotOpened_AndTheConsoleKeepsLogging()
    {
        var path = _temp.File(Log.FileName);
        SpecialFile.Make(path, "fifo", 0);

        // Opening a FIFO for writing can block until a reader appears, so the log is built, used
        // and disposed inside the guard, which gives false after five seconds instead of hanging
        // the run.
        Assert.True(await FifoGuard.Returns(path, () =>
        {
            using var log = new Log(_time, _console, path);
            log.Warning("still here");
        }));

        var text = _console.ToString();
        Assert.StartsWith("2026-03-04T03:06:07.089Z ERROR Cannot open the log file", text, StringComparison.Ordinal);
        Assert.Contains("not a regular file", text, StringComparison.Ordinal);
        Assert.EndsWith("WARNING still here\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void FileFailingMidRun_IsDroppedOnce_WithoutThrowing()
    {
        if (!File.Exists("/dev/full"))
            return; // Needs a device that fails every write; only Linux-like systems have one.

        using var log = new Log(_time, _console, "/dev/full");
        log.Info("a");
        log.Info("b");

        var text = _console.ToString();
        // Both writes meet the failing device, yet the notice may appear once: after the first
        // failure the file is given up. Line "b" must come last, so the notice cannot trail it.
        Assert.Equal(1, CountOf(text, "Logging to standard error only"));
        Assert.Contains("INFO a\n", text, StringComparison.Ordinal);
        Assert.EndsWith("INFO b\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void FailingConsole_IsDropped_AndFileKeepsEveryLine()
    {
        var path = _temp.File(Log.FileName);
        using (var log = new Log(_time, new ThrowingWriter(), path))
        {
            log.Info("a");
            log.Info("b");
        }

        var text = File.ReadAllText(path);
        Assert.Contains("INFO a\n", text, StringComparison.Ordinal);
        Assert.EndsWith("INFO b\n", text, StringComparison.Ordinal);
        // The notice about the console goes to the file, the output that still works, and appears
        // once although two messages were logged.
        Assert.Equal(1, CountOf(text, "Standard error failed"));
    }

    [Fact]
    public void LongMessage_IsWrittenWhole()
    {
        var message = new string('m', 5000);
        // A null path means no file at all, so the console is the sole output here.
        using var log = new Log(_time, _console, null);

        log.Info(message);

        Assert.Equal($"2026-03-04T03:06:07.089Z INFO {message}\n", _console.ToString());
    }

    /// <summary>
    /// Each case pairs a raw message with its written form. In the first, the newline becomes a
    /// backslash and an "n", so the forged entry stays inside the real line. The last keeps a valid
    /// surrogate pair as it is and escapes the lone half.
    /// </summary>
    [Theory]
    [InlineData("key\n2026-03-04T03:06:07.089Z ERROR forged", "key\\n2026-03-04T03:06:07.089Z ERROR forged")]
    [InlineData("a\r\tb", "a\\r\\tb")]
    [InlineData("\u001b[2J\u001b]0;title\u0007", "\\u001b[2J\\u001b]0;title\\u0007")]
    [InlineData("del\u007f c1\u009b ls\u2028 ps\u2029", "del\\u007f c1\\u009b ls\\u2028 ps\\u2029")]
    [InlineData("lone <D800> pair \ud83d\udd11", "lone \\ud800 pair \ud83d\udd11")]
    public void ControlCharacters_AreEscaped_SoAMessageIsAlwaysOneLine(string message, string written)
    {
        // A lone surrogate would not survive the test runner's passing of arguments.
        message = message.Replace("<D800>", "\ud800", StringComparison.Ordinal);
        var path = _temp.File(Log.FileName);
        using (var log = new Log(_time, _console, path))
            log.Warning(message);

        var expected = $"2026-03-04T03:06:07.089Z WARNING {written}\n";
        Assert.Equal(expected, _console.ToString());
        Assert.Equal(expected, File.ReadAllText(path));
    }

    [Fact]
    public void HugeMessage_IsCut_WithItsFullLength()
    {
        using var log = new Log(_time, _console, null);

        // The note must count the message as given: 2 + 10,000,000 = 10000002. Counting after
        // escaping would give more, since the escape character is written as six characters.
        log.Info("x\u001b" + new string('x', 10_000_000));

        var line = _console.ToString();
        // The margin of 100 covers what surrounds the cut message: 30 characters of stamp and
        // level plus 37 of closing note, newline included.
        Assert.InRange(line.Length, 16384, 16384 + 100);
        Assert.EndsWith("… (message cut; 10000002 characters)\n", line, StringComparison.Ordinal);
        Assert.Single(line.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Write_AfterWarmUp_AllocatesNothing()
    {
        using var log = new Log(_time, TextWriter.Null, _temp.File(Log.FileName));
        // The first write happens outside the measurement, so one-time buffer growth is not
        // counted. TextWriter.Null keeps a growing StringWriter out of the figure too.
        log.Warning("warm up the buffers");

        Assert.Equal(0, Allocations.QuietestRound(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                log.Warning("steady line");
            }
        }));
    }

    [Fact]
    public void FanOutLog_SkipsThrowingSink_AndReachesTheRest()
    {
        var first = new MemoryLog();
        var last = new MemoryLog();
        // The broken sink sits in the middle, so "last" gets entries only if the loop goes on
        // after an exception.
        var log = new FanOutLog(first, new ThrowingLog(), last);

        log.Warning("w");
        log.Error("e");

        Assert.Equal([new LogEntry(LogLevel.Warning, "w"), new LogEntry(LogLevel.Error, "e")], last.Entries);
        Assert.Equal(last.Entries, first.Entries);
        Assert.Equal(1, last.Count(LogLevel.Warning));
        Assert.Equal(0, last.Count(LogLevel.Info));
    }

    /// <summary>
    /// Splitting on a part found n times gives n + 1 pieces, hence the minus one; a text without it
    /// gives 1 - 1 = 0.
    /// </summary>
    private static int CountOf(string text, string part) => text.Split(part).Length - 1;

    private sealed class ThrowingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// TextWriter's base overloads for strings and arrays end up here character by character;
        /// the span overload is overridden as well so that it fails directly.
        /// </summary>
        public override void Write(char value) => throw new IOException("pipe closed");

        public override void Write(ReadOnlySpan<char> buffer) => throw new IOException("pipe closed");
    }

    private sealed class ThrowingLog : ILog
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException("broken sink");
    }
}
