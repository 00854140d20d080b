/*
 * Tests FrameLoop with a scripted host and a counting clock. The host records the order of the
 * loop's calls and lets a test switch pause and stop between runs, while the clock counts how
 * often it is asked for a frame time. Game time, the frame count and the recorded calls then show
 * what each frame did.
 */
using Lightfinger.Platform.Runtime.Loop;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Engine;

public sealed class FrameLoopTests
{
    private sealed class ScriptedHost : IFrameHost
    {
        public List<string> Calls { get; } = [];

        public bool ShouldStop { get; set; }

        public bool IsPaused { get; set; }

        public void BeginFrame() => Calls.Add("begin");

        public void EndFrame() => Calls.Add("end");

        public void WaitForNextFrame() => Calls.Add("wait");
    }

    private sealed class CountingClock : IFrameClock
    {
        public int Reads { get; private set; }

        /// <summary>
        /// Two frames of 0.05 s give the 0.1 s of game time expected below.
        /// </summary>
        public float NextFrameSeconds()
        {
            Reads++;
            return 0.05f;
        }
    }

    [Fact]
    public void Loop_AsksTheClockOncePerGameFrame_SkipsTheGameWhilePaused_AndStopsWhenTheHostSays()
    {
        var runtime = TestRuntime.Create(_ => { });
        var host = new ScriptedHost();
        var clock = new CountingClock();
        var loop = new FrameLoop(runtime, clock, host);

        loop.Run(2);
        host.IsPaused = true;
        loop.Run(3);
        host.ShouldStop = true;
        bool ranAfterStop = loop.RunFrame();

        Assert.Equal(2, clock.Reads);
        Assert.Equal((2, 0.1), (runtime.Time.FrameCount, Math.Round(runtime.Time.Time, 4)));
        // Paused frames count as run, though they read no clock and leave game time alone.
        Assert.Equal(5, loop.FramesRun);
        // Run(2) makes 5 calls and the paused Run(3) makes 8, with waits only between frames; the
        // stopped frame adds none.
        Assert.Equal(13, host.Calls.Count);
        Assert.False(ranAfterStop);
    }

    [Fact]
    public void Loop_WaitsForTheNextFrameBetweenFrames_ButNotAfterTheLastOfACountedRun()
    {
        var runtime = TestRuntime.Create(_ => { });
        var host = new ScriptedHost();
        var loop = new FrameLoop(runtime, FixedFrameClock.Sixty, host);

        loop.Run(3);
        Assert.Equal(["begin", "end", "wait", "begin", "end", "wait", "begin", "end"], host.Calls);

        host.Calls.Clear();
        // A single RunFrame ends with a wait, since it cannot know whether another frame follows.
        loop.RunFrame();
        loop.Run(1);
        Assert.Equal(["begin", "end", "wait", "begin", "end"], host.Calls);
    }

    [Fact]
    public void Loop_StopsOnceTheGameAsksToQuit()
    {
        var runtime = TestRuntime.Create(_ => { });
        var loop = new FrameLoop(runtime, FixedFrameClock.Sixty);
        loop.Run(3);

        runtime.RequestQuit();
        loop.Run(10);

        // Still the three from before the request: none of the ten further frames ran.
        Assert.Equal(3, loop.FramesRun);
    }
}
