using System.Numerics;
using System.Text;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Input;

/// <summary>What the input recorder writes, judged by replaying it: the played-back input must be the recorded input, frame for frame.</summary>
public sealed class ScriptedInputRecorderTests
{
    /// <summary>One frame of a live source: the pointer's edges, whether it is held, where it is, and the keys pressed.</summary>
    public sealed record LiveFrame(bool Pressed, bool Held, bool Released, float X, float Y, params Key[] Keys);

    /// <summary>Plays <see cref="LiveFrame"/>s as a window would, one per frame.</summary>
    private sealed class LiveSource(IReadOnlyList<LiveFrame> frames) : IInputSource
    {
        public void Sample(int frame, InputState state)
        {
            if (frame - 1 >= frames.Count)
                return;
            var f = frames[frame - 1];
            state.Pointer.Pressed = f.Pressed;
            state.Pointer.Held = f.Held;
            state.Pointer.Released = f.Released;
            state.Pointer.Position = new Vector2(f.X, f.Y);
            foreach (var key in f.Keys)
                state.PressKey(key);
        }
    }

    /// <summary>The frames' input as the game reads it: pointer edges, held, position and keys, frame by frame.</summary>
    private static List<string> Played(IInputSource source, int frames)
    {
        var state = new InputState();
        var seen = new List<string>();
        for (int frame = 1; frame <= frames; frame++)
        {
            state.BeginFrame();
            source.Sample(frame, state);
            var p = state.Pointer;
            var keys = Enum.GetValues<Key>().Where(state.WasKeyPressed);
            seen.Add($"{frame}: {(p.Pressed ? "P" : "-")}{(p.Held ? "H" : "-")}{(p.Released ? "R" : "-")} {p.Position.X:R},{p.Position.Y:R} {string.Join("+", keys)}");
        }

        return seen;
    }

    private static string Record(IInputSource source, int frames, ScriptScreen screen, ScreenInfo? running = null)
    {
        var output = new MemoryStream();
        using var recorder = new ScriptedInputRecorder(source, output, screen, new MemoryLog()) { Screen = running };
        Played(recorder, frames);
        return Encoding.UTF8.GetString(output.ToArray());
    }

    public static TheoryData<LiveFrame[]> Plays => new()
    {
        // A drag: press, moves while held (one frame still), release; a hover move after it.
        new LiveFrame[] { new(false, false, false, 0, 0), new(true, true, false, 540, 265), new(false, true, false, 533.25f, 270.125f),
            new(false, true, false, 533.25f, 270.125f), new(false, true, false, 0.1f, 1919.9f), new(false, false, true, 0.1f, 1919.9f), new(false, false, false, 700, 12) },
        // A click whose press and release came in one frame, then a release and a new press in one frame.
        new LiveFrame[] { new(true, false, true, 100, 200), new(false, false, false, 100, 200), new(true, true, false, 300, 300), new(true, true, true, 310, 320), new(false, false, true, 310, 320) },
        // Keys, alone and beside a press; digits and function keys by their script names.
        new LiveFrame[] { new(false, false, false, 0, 0, Key.M), new(true, true, false, 5, 5, Key.Digit7, Key.F11, Key.Escape), new(false, false, true, 5, 5, Key.Space) },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Recording_PlayedBack_GivesTheGameTheSameInput(LiveFrame[] frames)
    {
        string recording = Record(new LiveSource(frames), frames.Length, new ScriptScreen(1080, 1920));

        var script = ScriptedInputFile.Parse("rec.jsonl", recording);
        Assert.Empty(script.Errors);
        Assert.StartsWith("{\"screen\": [1080, 1920]}\n", recording, StringComparison.Ordinal);
        Assert.Equal(Played(new LiveSource(frames), frames.Length), Played(new ScriptedInputSource(script.Events, script.Screen), frames.Length));
    }

    [Fact]
    public void Recording_WritesOnlyWhatChanged()
    {
        var frames = new LiveFrame[] { new(false, false, false, 0, 0), new(false, false, false, 0, 0), new(true, true, false, 10, 20), new(false, true, false, 10, 20) };

        string recording = Record(new LiveSource(frames), frames.Length, new ScriptScreen(1080, 1920));

        Assert.Equal("{\"screen\": [1080, 1920]}\n{\"frame\": 3, \"pointer\": \"down\", \"x\": 10, \"y\": 20}\n", recording);
    }

    [Fact]
    public void RunningScreenResized_PositionsStayInTheRecordingsPixels()
    {
        var frames = new LiveFrame[] { new(true, true, false, 270, 480) };

        string recording = Record(new LiveSource(frames), 1, new ScriptScreen(1080, 1920), new ScreenInfo(540, 960));

        Assert.Contains("\"x\": 540, \"y\": 960", recording, StringComparison.Ordinal);
    }

    [Fact]
    public void FailedWrite_IsLoggedOnce_AndTheGameStillGetsItsInput()
    {
        var log = new MemoryLog();
        var output = new MemoryStream();
        var frames = new LiveFrame[] { new(true, true, false, 1, 2), new(false, true, false, 3, 4), new(false, false, true, 3, 4) };
        using var recorder = new ScriptedInputRecorder(new LiveSource(frames), output, new ScriptScreen(10, 10), log);
        output.Dispose();

        Assert.Equal(Played(new LiveSource(frames), 3), Played(recorder, 3));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void RecordingADrag_AllocatesNothingPerFrame()
    {
        var drag = Enumerable.Range(0, 400).Select(i => new LiveFrame(i == 0, true, false, 100 + (i * 1.5f), 200 + (i * 0.25f), i % 7 == 0 ? [Key.O] : [])).ToArray();
        using var recorder = new ScriptedInputRecorder(new LiveSource(drag), Stream.Null, new ScriptScreen(1080, 1920), new MemoryLog()) { Screen = new ScreenInfo(540, 960) };
        var state = new InputState();
        int frame = 0;

        long bytes = Tests.Support.Allocations.QuietestRound(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                state.BeginFrame();
                recorder.Sample(++frame, state);
            }
        });

        Assert.Equal(0, bytes);
    }
}
