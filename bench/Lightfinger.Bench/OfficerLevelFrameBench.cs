using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;

namespace Lightfinger.Bench;

/// <summary>
/// Frames of the officer levels in play, beside level 1's play frame: the break room (a dynamic cup on its table, the
/// officer blinking with his swaying ray) and the evidence room (an officer on guard checking the hand every frame),
/// each with a finger walking the hand to and fro out of the officer's sight, near enough to the cup to change pose.
/// </summary>
[MemoryDiagnoser]
public class OfficerLevelFrameBench
{
    private GameRuntime _breakRoom = null!;
    private GameRuntime _evidenceRoom = null!;

    [GlobalSetup]
    public void Setup()
    {
        var build = ShippedGame.Load();
        _breakRoom = Playing(build, "Break room", new Stroll(new Vector2(-2.3f, -2.2f), new Vector2(-2.3f, 0.4f)));
        _evidenceRoom = Playing(build, "Evidence room", new Stroll(new Vector2(-2.4f, -2.2f), new Vector2(-2.4f, 2.2f)));
    }

    [Benchmark]
    public void BreakRoomFrame()
    {
        _breakRoom.MakeCurrent();
        _breakRoom.Frame(1f / 60f);
    }

    [Benchmark]
    public void EvidenceRoomFrame()
    {
        _evidenceRoom.MakeCurrent();
        _evidenceRoom.Frame(1f / 60f);
    }

    private static GameRuntime Playing(ContentBuild build, string level, Stroll finger)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(TextResources.KEY_GAME_LEVEL_INDEX, LevelIndex(build, level));
        var runtime = ShippedGame.Boot(build, finger, settings: settings);
        Frames(runtime, 120);
        GameManager.instance!.StartGame();
        Frames(runtime, 1200);
        // The frame must be what it claims: the officer's level in play, the hand walking, nobody caught.
        var officer = runtime.Scenes.FindActive<PoliceOfficerController>();
        if (GameManager.instance!.gameState != GameState.Started || officer is null || finger.Turns < 4)
        {
            throw new InvalidOperationException(
                $"The {level} frame would not measure play: game state {GameManager.instance!.gameState}, {finger.Turns} turns, officer {(officer is null ? "missing" : "present")}");
        }

        return runtime;
    }

    internal static int LevelIndex(ContentBuild build, string level)
    {
        // The game scene loads in the background after the boot scene's short wait.
        var runtime = ShippedGame.Boot(build, NoInput.Instance);
        Frames(runtime, 90);
        var levels = LevelsManager.instance!.levelModels;
        int index = levels.FindIndex(m => m?.levelName == level);
        return index >= 0 ? index : throw new InvalidOperationException($"{level} is not in the level list");
    }

    private static void Frames(GameRuntime runtime, int count)
    {
        for (int i = 0; i < count; i++)
        {
            runtime.Frame(1f / 60f);
        }
    }

    /// <summary>A finger that walks the hand between two floor points (x, z) and back, lifting now and then.</summary>
    private sealed class Stroll(Vector2 a, Vector2 b) : IInputSource
    {
        private const float PixelsPerFrame = 6f;
        private int _frames;
        private bool _towardsB = true;
        private Vector2 _position;

        public int Turns { get; private set; }

        public void Sample(int frame, InputState state)
        {
            if (MovingHandController.instance?.movingTargetTransform is not { } target)
            {
                state.Pointer.Held = state.Pointer.Pressed = state.Pointer.Released = false;
                return;
            }

            var at = new Vector2(target.Position.X, target.Position.Z);
            var goal = _towardsB ? b : a;
            if (Vector2.Distance(at, goal) < 0.2f)
            {
                _towardsB = !_towardsB;
                Turns++;
                goal = _towardsB ? b : a;
            }

            FingerLift.Step(ref _frames, state, ref _position);

            _position += Vector2.Normalize(goal - at) * PixelsPerFrame;
            state.Pointer.Position = _position;
        }
    }
}
