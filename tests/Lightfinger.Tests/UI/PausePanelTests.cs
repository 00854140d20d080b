/*
 * Plays scripted key and pointer events through the runtime and checks that the pause panel holds
 * the game, lets it go on and asks to quit. Tap turns a rectangle into press and release lines,
 * and Play parses them and boots a runtime whose one scene holds a counting component. Two tests
 * step frames by hand; the third runs the whole command headless from a script on disk. Script
 * frames are numbered from 1, so the nth call to Frame plays frame n.
 */
using System.Globalization;
using System.Numerics;
using Lightfinger.Hosting;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Hosting;
using Lightfinger.Tests.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.UI;

/// <summary>Escape's pause panel reads the frame's input, so scripted keys and taps drive it headless as a window's do.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class PausePanelTests
{
    private const int Width = 1080;
    private const int Height = 1920;

    /// <summary>
    /// Laid out for the same size Play gives the runtime. The scripts' screen header repeats that
    /// size as literals, so change them together or the taps miss their buttons.
    /// </summary>
    private static readonly (UiRect Panel, UiRect Resume, UiRect Quit) Panel = PausePanel.Layout(Width, Height);

    private sealed class Counter : Component
    {
        public int Updates;

        protected internal override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// Presses at the middle of the rectangle and releases there two frames later: Tap(30, r) goes
    /// up on frame 32. The invariant culture keeps a decimal point in the JSON where the machine's
    /// locale would write a comma.
    /// </summary>
    private static string Tap(int frame, UiRect r) =>
        $"{{\"frame\": {frame}, \"pointer\": \"down\", \"x\": {Mid(r).X.ToString(CultureInfo.InvariantCulture)}, \"y\": {Mid(r).Y.ToString(CultureInfo.InvariantCulture)}}}\n"
        + $"{{\"frame\": {frame + 2}, \"pointer\": \"up\", \"x\": {Mid(r).X.ToString(CultureInfo.InvariantCulture)}, \"y\": {Mid(r).Y.ToString(CultureInfo.InvariantCulture)}}}\n";

    private static Vector2 Mid(UiRect r) => new(r.X + (r.Width / 2), r.Y + (r.Height / 2));

    private static (GameRuntime Runtime, Counter Counter) Play(string script)
    {
        var parsed = ScriptedInputFile.Parse("pause.jsonl", "{\"screen\": [1080, 1920]}\n" + script);
        Assert.Empty(parsed.Errors);
        // Filled in by the scene's build callback, so it can only be relied on once Boot has
        // returned.
        Counter? counter = null;
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("s", s => counter = s.CreateObject("counter").AddComponent<Counter>())],
            Input = new ScriptedInputSource(parsed.Events, parsed.Screen),
            Log = new RecordingLog(),
            ScreenWidth = Width,
            ScreenHeight = Height,
        });
        runtime.Boot();
        return (runtime, counter!);
    }

    /// <summary>
    /// The miss spans X - 100 to X - 50 at the panel's own height, so it lands 75 pixels left of
    /// the panel and must leave it open.
    /// </summary>
    [Fact]
    public void ScriptedEscape_HoldsTheGame_AndATapOnResumeOrEscapeAgainLetsItGoOn()
    {
        // Escape at 10, a miss beside the panel, Resume tapped (up at 32); Escape at 50 and again at 60.
        var (runtime, counter) = Play(
            "{\"frame\": 10, \"key\": \"Escape\"}\n"
            + Tap(20, Panel.Panel with { X = Panel.Panel.X - 100, Width = 50 })
            + Tap(30, Panel.Resume)
            + "{\"frame\": 50, \"key\": \"Escape\"}\n{\"frame\": 60, \"key\": \"Escape\"}\n");
        var open = new List<bool>();
        for (int i = 0; i < 80; i++)
        {
            runtime.Frame(TestRuntime.FrameSeconds);
            open.Add(runtime.Pause.IsOpen);
        }

        Assert.Equal(Enumerable.Range(1, 80).Select(f => f is >= 10 and < 32 or >= 50 and < 60), open);
        // Held for 22 + 10 frames: the game's clock and callbacks stood still meanwhile.
        Assert.Equal(80 - 32, runtime.Time.FrameCount);
        Assert.Equal(80 - 32, counter.Updates);
        Assert.False(runtime.QuitRequested);
    }

    [Fact]
    public void TapOnQuit_AsksTheHostToStop_AndTheGameNeverSawThePress()
    {
        var (runtime, _) = Play("{\"frame\": 5, \"key\": \"Escape\"}\n" + Tap(8, Panel.Quit));
        var captured = new List<bool>();
        // Twelve is only a cap: the release on frame 10 ends the loop, which gives the ten entries
        // checked below.
        for (int i = 0; i < 12 && !runtime.QuitRequested; i++)
        {
            runtime.Frame(TestRuntime.FrameSeconds);
            captured.Add(runtime.Input.Pointer.CapturedByUi);
        }

        Assert.True(runtime.QuitRequested);
        Assert.Equal(10, captured.Count);
        // Skips frames 1 to 4, before Escape; from frame 5 on the pointer belongs to the panel,
        // even with no press yet.
        Assert.All(captured.Skip(4), Assert.True);
        Assert.Equal(4, runtime.Time.FrameCount);
    }

    [Fact]
    public void HeadlessRun_QuitOnThePausePanel_EndsTheRunThere_AndRunsTheQuitStep()
    {
        using var temp = new TempDirectory();
        string script = temp.File("quit.jsonl");
        File.WriteAllText(script, "{\"screen\": [1080, 1920]}\n{\"frame\": 300, \"key\": \"Escape\"}\n" + Tap(310, Panel.Quit));
        using var console = new ConsoleCapture();

        int code = LightfingerCommand.Run(["--headless", "--frames", "5000", "--stats", "--data-dir", temp.Path, "--input", script]);

        Assert.Equal(0, code);
        // The stats count the frames after the first 120: the loop stopped after the quit tap's release on frame 312.
        Assert.Contains("stats: frames=192 ", console.Out, StringComparison.Ordinal);
        // The settings file in the data directory is the evidence that the quit step ran.
        Assert.True(File.Exists(temp.File("settings.json")));
    }
}
