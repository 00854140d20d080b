/*
 * Proves that a recorded run can stand in for the input that made it. The main test plays a
 * shipped proof while recording, plays the recording in a second data folder, and compares what
 * the two runs leave behind. The others read a recording while its game is still running, and
 * check the exit code when the file can't be written.
 */
using Lightfinger.Hosting;
using Lightfinger.Platform.Input;
using Lightfinger.Tests.Levels;
using Lightfinger.Tests.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Hosting;

/// <summary>`--record FILE`: the input of a run written as a script that replays the run exactly.</summary>
public sealed class RecordCommandLineTests
{
    /// <summary>
    /// Each run gets a folder of its own with the same starting level, so progress saved by the
    /// first can't change the second.
    /// </summary>
    private static string FreshDataDir(TempDirectory temp, string name, string levelObj)
    {
        string dir = Path.Combine(temp.Path, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{ \"Key_LevelIndex\": {ScriptedLevelRun.LevelIndex(levelObj)} }}");
        return dir;
    }

    [Theory]
    [InlineData("levels/level_1", "win", 1020, 0, "")]
    [InlineData("levels/level_cup", "timeout", 1600, 0, "")]
    // Paused during the count-down and resumed half a second later: the paused frames are input frames too.
    [InlineData("levels/level_1", "win", 1050, 30, "{\"frame\": 150, \"key\": \"Escape\"}\n{\"frame\": 180, \"key\": \"Escape\"}")]
    public void HeadlessRecording_ReplayedWithInput_LeavesByteIdenticalProgressAndDump(string levelObj, string proof, int frames, int pausedFrames, string extraLines)
    {
        using var temp = new TempDirectory();
        string first = FreshDataDir(temp, "first", levelObj), second = FreshDataDir(temp, "second", levelObj);
        string recording = temp.File("recording.jsonl");
        string played = temp.File("played.jsonl");
        // The extra lines may carry earlier frames than the proof's last ones, because the parser
        // sorts by frame. An empty extra only adds blank lines, which it skips.
        File.WriteAllText(played, File.ReadAllText(ShippedScripts.Proof(levelObj, proof)) + "\n" + extraLines + "\n");

        Assert.Equal(0, LightfingerCommand.Run(["--headless", "--frames", $"{frames}", "--data-dir", first,
            "--input", played, "--record", recording, "--dump", Path.Combine(first, "dump.json")]));
        // Only the input differs from the first run: the recording replaces the played script, and
        // nothing is recorded.
        Assert.Equal(0, LightfingerCommand.Run(["--headless", "--frames", $"{frames}", "--data-dir", second,
            "--input", recording, "--dump", Path.Combine(second, "dump.json")]));

        var script = ScriptedInputFile.Load(recording);
        Assert.Empty(script.Errors);
        Assert.Equal(new ScriptScreen(1080, 1920), script.Screen);
        Assert.Equal(File.ReadAllBytes(Path.Combine(first, "dump.json")), File.ReadAllBytes(Path.Combine(second, "dump.json")));
        // The dump's frame leaves out paused frames while the script's frames include them: 1050
        // run, paused from 150 to 180, gives 1020.
        using (var dump = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(second, "dump.json"))))
            Assert.Equal(frames - pausedFrames, dump.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal(File.ReadAllBytes(Path.Combine(first, "settings.json")), File.ReadAllBytes(Path.Combine(second, "settings.json")));
        // What the script plays is what was recorded: its presses, releases and keys, on their frames.
        Assert.Equal(ScriptedInputFile.Load(played).Events.Where(e => e.Kind != ScriptedInputKind.PointerMove).Select(e => (e.Frame, e.Kind, e.Key)),
            script.Events.Where(e => e.Kind != ScriptedInputKind.PointerMove).Select(e => (e.Frame, e.Kind, e.Key)));
    }

    [Fact]
    public void RecordingOfARunStillGoing_IsAWholeScriptUpToItsLastFrame()
    {
        using var temp = new TempDirectory();
        string recording = temp.File("recording.jsonl");
        string proof = ShippedScripts.Proof("levels/level_1", "win");
        // Declared after the temporary folder, so it is disposed first, while the folder still
        // exists.
        using var factory = new RuntimeFactory();
        var runtime = factory.Create(new HostOptions { Headless = true, DataDir = temp.Path, InputFile = proof, RecordFile = recording }, 1080, 1920, routeInput: null)!;
        runtime.Boot();
        for (int frame = 0; frame < 330; frame++)
            runtime.Frame(HeadlessHost.FrameSeconds);

        // Read while the game still holds the file open for writing: everything up to this frame is there, in whole lines.
        string text;
        // Sharing must allow writing because the recorder has the file open for that;
        // File.ReadAllText shares for reading only and could be refused.
        using (var reader = new StreamReader(new FileStream(recording, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
            text = reader.ReadToEnd();
        var script = ScriptedInputFile.Parse(recording, text);

        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        Assert.Empty(script.Errors);
        // Events up to and including frame 330, the number of frames run, must be there. Pointer
        // moves are compared too, unlike in the replay test.
        Assert.Equal(ScriptedInputFile.Load(proof).Events.Where(e => e.Frame <= 330).Select(e => (e.Frame, e.Kind)), script.Events.Select(e => (e.Frame, e.Kind)));
    }

    [Theory]
    [InlineData("FOLDER")]
    [InlineData("")]
    [InlineData("FOLDER/settings.json/rec.jsonl")]
    public void UnwritableRecording_ExitsWithCode2(string path)
    {
        using var temp = new TempDirectory();
        // This regular file makes the third case fail: a path that goes on below settings.json
        // would need it to be a folder. The first case names a folder itself, the second names
        // nothing.
        File.WriteAllText(temp.File("settings.json"), "{}");

        Assert.Equal(2, LightfingerCommand.Run(["--headless", "--frames", "1", "--data-dir", temp.Path, "--record", path.Replace("FOLDER", temp.Path, StringComparison.Ordinal)]));
    }
}
