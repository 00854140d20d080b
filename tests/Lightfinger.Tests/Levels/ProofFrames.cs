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
    private const int MostFrames = 60 * 90;

    /// <summary>
    /// Plays <paramref name="proof"/> (a path under the proofs folder) with <paramref name="dataDir"/> as the data folder,
    /// on <paramref name="screen"/> (the proof's own screen when null), calling <paramref name="onFrame"/> after every
    /// frame with its number and the screen's size, until the level is won or lost; the state it ended in.
    /// </summary>
    public static GameState Play(string dataDir, string level, string proof, (int Width, int Height)? screen, Action<GameRuntime, int, int, int> onFrame)
    {
        string file = Path.Combine(ContentValidator.DefaultDirectory, "proofs", proof);
        using var header = JsonDocument.Parse(File.ReadLines(file).First());
        var own = header.RootElement.GetProperty("screen");
        var (width, height) = screen ?? (own[0].GetInt32(), own[1].GetInt32());
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), $"{{ \"Key_LevelIndex\": {ScriptedLevelRun.LevelIndex("levels/" + level)} }}");
        using var factory = new RuntimeFactory();
        var runtime = factory.Create(new HostOptions { Headless = true, DataDir = dataDir, InputFile = file }, width, height, routeInput: null)!;
        runtime.Boot();

        GameState state = GameState.NotStarted;
        for (int frame = 0; frame < MostFrames && state != GameState.GameFinished && state != GameState.GameOver; frame++)
        {
            runtime.Frame(HeadlessHost.FrameSeconds);
            runtime.MakeCurrent();
            state = GameManager.instance?.gameState ?? GameState.NotStarted;
            onFrame(runtime, frame, width, height);
        }

        return state;
    }
}
