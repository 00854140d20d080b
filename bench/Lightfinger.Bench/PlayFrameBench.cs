using BenchmarkDotNet.Attributes;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Bench;

/// <summary>
/// Frames of the shipped game scene: one of the menu at rest, and one of level 1 in play with the finger steering the
/// hand to the key and back (input, physics steps, near-item glow, pose blends, camera).
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBench
{
    private readonly KeyPatrol _finger = new();
    private GameRuntime _menu = null!;
    private GameRuntime _playing = null!;

    [GlobalSetup]
    public void Setup()
    {
        var build = ShippedGame.Load();
        _menu = ShippedGame.Boot(build, NoInput.Instance);
        Frames(_menu, 120);
        _playing = ShippedGame.Boot(build, _finger);
        Frames(_playing, 120);
        GameManager.instance!.StartGame();
        Frames(_playing, 1200);
        // The frame must be what it claims: the hand keeps changing pose near the key and the level goes on.
        if (_finger.PoseChanges < 4 || GameManager.instance!.gameState != GameState.Started)
        {
            throw new InvalidOperationException(
                $"The play frame would not measure play: {_finger.PoseChanges} pose changes, game state {GameManager.instance!.gameState}");
        }
    }

    [Benchmark]
    public void PlayFrame()
    {
        _playing.MakeCurrent();
        _playing.Frame(1f / 60f);
    }

    [Benchmark]
    public void SteadyMenuFrame()
    {
        _menu.MakeCurrent();
        _menu.Frame(1f / 60f);
    }

    private static void Frames(GameRuntime runtime, int count)
    {
        for (int i = 0; i < count; i++)
        {
            runtime.Frame(1f / 60f);
        }
    }
}
