/*
 * Runs a booted runtime on a real settings file in a temporary directory and counts how often the
 * store writes it. Saver sets two values in one chosen frame and another in the quit step; the
 * test reads the file before and after quitting.
 */
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Services;

namespace Lightfinger.Tests.Engine;

/// <summary>Saved progress is written once per frame that changed it, and once more after the quit step.</summary>
public sealed class FrameSettingsTests : IDisposable
{
    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    private sealed class Saver : Component
    {
        /// <summary>
        /// Frame counts are not negative, so with -1 nothing is saved during updates.
        /// </summary>
        public int SaveOnFrame = -1;

        protected internal override void OnUpdate()
        {
            if (Runtime.Time.FrameCount == SaveOnFrame)
            {
                Runtime.Settings.SetInt("index", 1);
                Runtime.Settings.SetInt("level", 2);
            }
        }

        protected internal override void OnQuit() => Runtime.Settings.SetInt("quit", 0);
    }

    [Fact]
    public void ValuesSetInOneFrame_AreWrittenInOneWriteAtItsEnd_AndTheQuitStepsValuesAtQuit()
    {
        var writes = 0;
        // The store reports the steps of a write. Counting only TempWritten adds one per write,
        // however many other steps are reported.
        using var settings = new FileSettingsStore(new DataDirectory(_temp.Path), new MemoryLog(), step => writes += step == SettingsWriteStep.TempWritten ? 1 : 0);
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("only", scene => scene.CreateObject("Saver").AddComponent<Saver>().SaveOnFrame = 3)],
            Settings = settings,
        });
        runtime.Boot();

        for (var frame = 1; frame <= 5; frame++)
            runtime.Frame(1f / 60f);
        // Read before Quit, so the values found here must come from the write at the end of a
        // frame.
        var afterFrames = File.ReadAllText(settings.FilePath);
        runtime.Quit();

        // One write for frame 3, although it set two values, and one for the quit step; the other
        // four frames add none.
        Assert.Equal(2, writes);
        Assert.Contains("\"level\": 2", afterFrames, StringComparison.Ordinal);
        Assert.Contains("\"index\": 1", afterFrames, StringComparison.Ordinal);
        Assert.Contains("\"quit\": 0", File.ReadAllText(settings.FilePath), StringComparison.Ordinal);
    }
}
