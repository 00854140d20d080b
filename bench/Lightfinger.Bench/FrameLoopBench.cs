/*
 * Times a single frame of the runtime when its components do nothing, so the result is the loop's
 * own cost. Setup boots a scene filled by Populate and runs 120 frames before timing, which keeps
 * first-frame work and routine starts out of the figure.
 */
using BenchmarkDotNet.Attributes;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Bench;

/// <summary>One frame of the loop with 1 000 idle components and 100 waiting routines.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private GameRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = new ISceneSource[] { new CodeSceneSource("bench", Populate) },
        });
        _runtime.Boot();
        for (int i = 0; i < 120; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _runtime.Frame(1f / 60f);

    private static void Populate(Scene scene)
    {
        for (int i = 0; i < 1000; i++)
        {
            // The flag is set after the component is added, so it has to be read later, in
            // OnFirstFrame.
            var c = scene.CreateObject("Idle" + i).AddComponent<IdleComponent>();
            if (i < 100)
            {
                c.wantsRoutine = true;
            }
        }
    }

    internal sealed class IdleComponent : Component
    {
        public bool wantsRoutine;

        protected internal override void OnFirstFrame()
        {
            if (wantsRoutine)
            {
                StartRoutine(Sleep());
            }
        }

        protected internal override void OnPhysicsStep()
        {
        }

        protected internal override void OnUpdate()
        {
        }

        protected internal override void OnLateUpdate()
        {
        }

        private static IEnumerator<Wait> Sleep()
        {
            while (true)
            {
                // At 1/60 s a frame this wait spans 216,000 frames; the loop then waits again, so
                // the count stays at 100 however long the run.
                yield return Wait.Seconds(3600f);
            }
        }
    }
}
