using System.Text.Json;
using Lightfinger.Game.Core;
using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// A level's proof played headless in this process from the level's menu, one frame at a time, so a test can read the
/// live game between frames (the camera, the panels, the characters).
/// </summary>
internal static class ProofFrames
{
    private const float MostSeconds = 90f;

    /// <summary>
    /// Plays <paramref name="proof"/> (a path under the proofs folder) with <paramref name="dataDir"/> as the data folder,
    /// on <paramref name="screen"/> (the proof's own screen when null), calling <paramref name="onFrame"/> after every
    /// frame with its number and the screen's size, until the level is won or lost; the state it ended in.
    /// </summary>
    public static GameState Play(string dataDir, string level, string proof, (int Width, int Height)? screen, Action<GameRuntime, int, int, int> onFrame) =>
        PlayScript(dataDir, level, Path.Combine(ContentValidator.DefaultDirectory, "proofs", proof), screen, HeadlessHost.FrameSeconds, onFrame);

    /// <summary>
    /// Plays the script file <paramref name="file"/> as <see cref="Play"/> does a proof, on frames of <paramref name="frameSeconds"/>
    /// (the script's frame numbers are this clock's).
    /// </summary>
    public static GameState PlayScript(
        string dataDir, string level, string file, (int Width, int Height)? screen, float frameSeconds, Action<GameRuntime, int, int, int> onFrame)
    {
        using var header = JsonDocument.Parse(File.ReadLines(file).First());
        var own = header.RootElement.GetProperty("screen");
        var (width, height) = screen ?? (own[0].GetInt32(), own[1].GetInt32());
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), $"{{ \"Key_LevelIndex\": {ScriptedLevelRun.LevelIndex("levels/" + level)} }}");
        using var factory = new RuntimeFactory();
        var runtime = factory.Create(new HostOptions { Headless = true, DataDir = dataDir, InputFile = file }, width, height, routeInput: null)!;
        runtime.Boot();

        GameState state = GameState.NotStarted;
        int mostFrames = (int)(MostSeconds / frameSeconds);
        for (int frame = 0; frame < mostFrames && state != GameState.GameFinished && state != GameState.GameOver; frame++)
        {
            runtime.Frame(frameSeconds);
            runtime.MakeCurrent();
            state = GameManager.instance?.gameState ?? GameState.NotStarted;
            onFrame(runtime, frame, width, height);
        }

        return state;
    }
}
