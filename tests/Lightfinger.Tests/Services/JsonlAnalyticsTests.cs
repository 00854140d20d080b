/*
 * Checks the JSON-lines event file that JsonlAnalytics writes and AnalyticsLog reads, using real
 * files in a temporary folder. Most tests send events through Progression, then look at the file,
 * read back as events or as raw text, and at what reached the log. The ReadAll tests need no
 * writer: they point the reader at a missing or hand-written file. xUnit builds a new instance for
 * each test case, so folder, clock and log start fresh, and Dispose removes the folder afterwards.
 */
using System.Text.Json;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Services;

public sealed class JsonlAnalyticsTests : IDisposable
{
    private readonly TempDirectory _temp = new();
    /// <summary>
    /// Stands still unless a test sets Now, so timestamps can be compared exactly; the 250 ms show
    /// whether fractions of a second survive.
    /// </summary>
    private readonly ManualTimeProvider _time = new(new DateTimeOffset(2026, 5, 6, 7, 8, 9, 250, TimeSpan.Zero));
    private readonly MemoryLog _log = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Progression_AppendsOneObjectPerEvent_ReadableBack()
    {
        // The test does not create "data" itself, so the code under test has to.
        var analytics = new JsonlAnalytics(new DataDirectory(Path.Combine(_temp.Path, "data")), _time, _log);

        analytics.Progression(ProgressionStatus.Start, "Level 1", "intro", 0);
        // Called after the first event on purpose: that event must still be written, and it alone
        // makes EventsBeforeInitialize 1.
        analytics.Initialize();
        _time.Now += TimeSpan.FromMinutes(2);
        analytics.Progression(ProgressionStatus.Complete, "Level 1", "", 1200);
        // Quotes and a line break must be escaped; a raw line break would split this object over
        // two lines and break the reading back.
        analytics.Progression(ProgressionStatus.Fail, "Café \"Ring\"", "vault\n2", -3);
        analytics.Progression(ProgressionStatus.Fail, "Level 2", "", 0, "too-close");

        var events = AnalyticsLog.ReadAll(analytics.FilePath);
        var start = new DateTimeOffset(2026, 5, 6, 7, 8, 9, 250, TimeSpan.Zero);
        Assert.Equal(
            [
                new AnalyticsEvent(start, ProgressionStatus.Start, "Level 1", "intro", 0),
                new AnalyticsEvent(start.AddMinutes(2), ProgressionStatus.Complete, "Level 1", "", 1200),
                new AnalyticsEvent(start.AddMinutes(2), ProgressionStatus.Fail, "Café \"Ring\"", "vault\n2", -3),
                new AnalyticsEvent(start.AddMinutes(2), ProgressionStatus.Fail, "Level 2", "", 0, "too-close"),
            ],
            events);
        Assert.True(analytics.IsInitialized);
        Assert.Equal(1, analytics.EventsBeforeInitialize);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Progression_WritesTheAgreedFieldsAndFormats()
    {
        var analytics = new JsonlAnalytics(new DataDirectory(_temp.Path), _time, _log);

        analytics.Progression(ProgressionStatus.Complete, "L2", "b", 7);
        analytics.Progression(ProgressionStatus.Fail, "L2", "b", 0, "seen");

        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(2, lines.Length);
        using var document = JsonDocument.Parse(lines[0]);
        var names = document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The comparison is by position, so reordering the fields fails as well as renaming them.
        Assert.Equal(["timestamp", "status", "level", "subLevel", "score"], names);
        // A failure's route is one field more at the end; the others keep their names and places.
        using var fail = JsonDocument.Parse(lines[1]);
        Assert.Equal(["timestamp", "status", "level", "subLevel", "score", "route"], fail.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("seen", fail.RootElement.GetProperty("route").GetString());
        // Compared as text, not as a parsed date, which pins the three decimals and the final Z.
        Assert.Equal("2026-05-06T07:08:09.250Z", document.RootElement.GetProperty("timestamp").GetString());
        Assert.Equal("complete", document.RootElement.GetProperty("status").GetString());
        Assert.Equal(7, document.RootElement.GetProperty("score").GetInt32());
    }

    [Fact]
    public void UnknownStatus_IsDroppedWithWarning()
    {
        var analytics = new JsonlAnalytics(new DataDirectory(_temp.Path), _time, _log);

        // C# lets any number be cast to an enum, so only a check at run time can catch this one.
        analytics.Progression((ProgressionStatus)42, "L", "", 0);

        Assert.Empty(AnalyticsLog.ReadAll(analytics.FilePath));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [LinuxFact]
    public void AnEvent_AllocatesNothing_AndTheFileIsOpenedPerEvent_SoOneRemovedMeanwhileIsMadeAnew()
    {
        var analytics = new JsonlAnalytics(new DataDirectory(Path.Combine(_temp.Path, "data")), _time, _log);
        // Warms up before measuring: one-time costs such as JIT compilation fall here. The file is
        // then deleted, so the next event must create it again.
        analytics.Progression(ProgressionStatus.Start, "level_1", "", -1);
        File.Delete(analytics.FilePath);

        // This counter covers the calling thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        analytics.Progression(ProgressionStatus.Fail, "level_1", "", 0, "seen");
        analytics.Progression(ProgressionStatus.Complete, "level_2", "", 1);
        // Taken before the assertions, since reading the file and comparing lines allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(
            [
                "{\"timestamp\":\"2026-05-06T07:08:09.250Z\",\"status\":\"fail\",\"level\":\"level_1\",\"subLevel\":\"\",\"score\":0,\"route\":\"seen\"}",
                "{\"timestamp\":\"2026-05-06T07:08:09.250Z\",\"status\":\"complete\",\"level\":\"level_2\",\"subLevel\":\"\",\"score\":1}",
            ],
            File.ReadAllLines(analytics.FilePath));
        Assert.Equal(0, allocated);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void UnwritableFolder_LogsOneError_ForARunOfFailures()
    {
        // A regular file sits where the data folder should be, so the folder cannot be created,
        // whatever the user's permissions.
        File.WriteAllText(_temp.File("blocker"), "x");
        var analytics = new JsonlAnalytics(new DataDirectory(Path.Combine(_temp.Path, "blocker")), _time, _log);

        analytics.Progression(ProgressionStatus.Start, "L", "", 0);
        analytics.Progression(ProgressionStatus.Fail, "L", "", 0);

        // Both events fail, yet the second adds no error, and neither call throws.
        Assert.Equal(1, _log.Count(LogLevel.Error));
    }

    [Fact]
    public async Task FifoInPlaceOfTheFile_IsNotWritten_AndIsOneError()
    {
        var analytics = new JsonlAnalytics(new DataDirectory(_temp.Path), _time, _log);
        // Opening a FIFO for writing normally blocks until someone reads it, so the calls run
        // under FifoGuard, which gives false after five seconds instead of hanging the test.
        SpecialFile.Make(analytics.FilePath, "fifo", 0);

        Assert.True(await FifoGuard.Returns(analytics.FilePath, () =>
        {
            analytics.Progression(ProgressionStatus.Start, "L", "", 0);
            analytics.Progression(ProgressionStatus.Fail, "L", "", 0);
        }));

        Assert.Equal(1, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void ReadAll_MissingFile_IsEmpty()
    {
        Assert.Empty(AnalyticsLog.ReadAll(_temp.File("none.jsonl")));
    }

    /// <summary>
    /// The cases are text that is not JSON, an unknown status word, a missing subLevel, and an
    /// array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"timestamp":"2026-05-06T07:08:09.250Z","status":"won","level":"L","subLevel":"","score":1}""")]
    [InlineData("""{"timestamp":"2026-05-06T07:08:09.250Z","status":"start","level":"L","score":1}""")]
    [InlineData("[1]")]
    public void ReadAll_BadLine_ThrowsNamingTheLine(string badLine)
    {
        var path = _temp.File(JsonlAnalytics.FileName);
        File.WriteAllText(path, """{"timestamp":"2026-05-06T07:08:09.250Z","status":"start","level":"L","subLevel":"","score":1}""" + "\n\n" + badLine + "\n");

        var error = Assert.Throws<InvalidDataException>(() => AnalyticsLog.ReadAll(path));

        Assert.Contains($"{path}:3:", error.Message, StringComparison.Ordinal);
    }
}
