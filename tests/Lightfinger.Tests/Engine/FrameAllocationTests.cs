/*
 * Fills a scene with 200 components that use the frame callbacks and a running routine, then
 * requires that 100 further frames allocate nothing.
 */
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Engine;

public sealed class FrameAllocationTests
{
    private sealed class Busy : Component
    {
        public int ticks;

        protected internal override void OnFirstFrame() => StartRoutine(Wait());

        protected internal override void OnPhysicsStep() => ticks++;

        protected internal override void OnUpdate() => ticks++;

        protected internal override void OnLateUpdate() => ticks++;

        /// <summary>
        /// Alternates the two kinds of wait, so the measured frames resume routines from both.
        /// </summary>
        private static IEnumerator<Wait> Wait()
        {
            while (true)
            {
                // Qualified because inside Busy the plain name Wait means this method.
                yield return Platform.Routines.Wait.NextFrame;
                yield return Platform.Routines.Wait.Seconds(0.05f);
            }
        }
    }

    [Fact]
    public void SteadyFrames_WithCallbacksAndRoutines_AllocateNothing()
    {
        var runtime = TestRuntime.Create(scene =>
        {
            for (int i = 0; i < 200; i++)
            {
                scene.CreateObject("B" + i).AddComponent<Busy>();
            }
        });
        // Gets the first-frame callbacks, which create the routines' enumerators, out of the way
        // before measuring.
        runtime.Frames(10);

        Assert.Equal(0, Allocations.QuietestRound(() => runtime.Frames(100)));
    }
}
