using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Runtime.Loop;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Engine;

/// <summary>
/// Physics, routines and the frame's own time advance on one game clock whatever the frame times: a slow or uneven
/// machine plays the same game, only in fewer frames (below the slowest frame the clock takes, everything slows alike).
/// </summary>
public sealed class OneClockTests
{
    private const float Step = 1f / 60f;

    private sealed class ListedClock(float[] frames) : IFrameClock
    {
        private int next;

        public float NextFrameSeconds() => frames[next++ % frames.Length];
    }

    private sealed class Clocks : Component
    {
        public int PhysicsSteps;
        public double RoutineSeconds;
        public int TimerFired;

        protected internal override void OnPhysicsStep() => PhysicsSteps++;

        protected internal override void OnFirstFrame()
        {
            StartRoutine(Accumulate());
            StartRoutine(Timer());
        }

        private IEnumerator<Wait> Accumulate()
        {
            while (true)
            {
                RoutineSeconds += Runtime.Time.DeltaTime;
                yield return Wait.NextFrame;
            }
        }

        private IEnumerator<Wait> Timer()
        {
            yield return Wait.Seconds(1f);
            TimerFired = Runtime.Time.FrameCount;
        }
    }

    public static TheoryData<string, float[]> FrameTimes => new()
    {
        { "10 fps", [0.1f] },
        { "uneven", [1f / 60f, 0.1f, 1f / 30f, 0.07f, 1f / 144f, 0.2f, 0.013f, 0.05f] },
        { "5 fps", [0.2f] },
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void FramesOfAnyLength_AdvancePhysicsRoutinesAndTheFrameClockAlike(string name, float[] frames)
    {
        Clocks? clocks = null;
        RigidBody? body = null;
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("clocks", scene =>
            {
                clocks = scene.CreateObject("clocks").AddComponent<Clocks>();
                body = scene.CreateObject("drifter").AddComponent<RigidBody>();
                body.GameObject.AddComponent<SphereCollider>();
                body.UseGravity = false;
                body.AngularDamping = 0f;
            })],
            Log = new RecordingLog(),
            Physics = rt => new JitterPhysics(rt),
            // As the shipped project has it.
            MaxStepsPerFrame = 5,
        });
        runtime.Boot();
        body!.Velocity = new Vector3(1f, 0f, 0f);

        new FrameLoop(runtime, new ListedClock(frames)).Run(60);

        double gameSeconds = runtime.Time.Time;
        double physicsSeconds = clocks!.PhysicsSteps * (double)Step;
        Assert.True(gameSeconds > 2.0, $"{name}: only {gameSeconds:F3} s of game time in 60 frames");
        // Physics may lag the frame clock by less than one step (the interpolation's share), never more.
        Assert.InRange(gameSeconds - physicsSeconds, -1e-4, Step);
        Assert.Equal(physicsSeconds, body.Position.X, 3);
        Assert.Equal(gameSeconds, clocks.RoutineSeconds, 4);
        Assert.True(clocks.TimerFired > 0, $"{name}: the one-second wait never ended");
    }
}
