/*
 * Plays particle systems inside a booted GameRuntime and checks emission, ageing, motion,
 * repeatability and switching off. Each test hands its settings to Effect, steps the runtime by
 * frames and then reads the particles. The expected numbers rest on 60 frames making one second,
 * so a change of frame step would shift the counts and positions.
 */
using System.Numerics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// The scene callback runs during Boot, so the system is null until then, and the settings are
    /// in place before the first stepped frame. The object stands away from the origin so that
    /// tests can see its position carried into the particles.
    /// </summary>
    private static (GameRuntime Runtime, ParticleSystem System) Effect(Action<ParticleSystem> setup, int seed = 1)
    {
        ParticleSystem? system = null;
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Seed = seed,
            Log = new RecordingLog(),
            Scenes =
            [
                new CodeSceneSource("fx", scene =>
                {
                    var o = scene.CreateObject("Effect");
                    o.Transform.Position = new Vector3(1, 2, 3);
                    system = o.AddComponent<ParticleSystem>();
                    setup(system);
                }),
            ],
        });
        runtime.Boot();
        return (runtime, system!);
    }

    [Fact]
    public void ConstantRate_EmitsRateTimesSeconds_AndOldParticlesDie()
    {
        var (runtime, ps) = Effect(p => { p.EmissionRate = 30; p.Lifetime = 0.5f; });
        runtime.Frames(30);
        // 30 per second living 0.5 seconds settles at 15 alive. The count is the same after 60
        // more frames because deaths then balance births.
        Assert.InRange(ps.ParticleCount, 14, 16);
        runtime.Frames(60);
        Assert.InRange(ps.ParticleCount, 14, 16);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < 0.5f));
    }

    [Fact]
    public void EmissionRateAndStartSize_ChangedWhilePlaying_TakeEffect()
    {
        var (runtime, ps) = Effect(p => { p.EmissionRate = 0; p.StartSize = 0.1f; p.Lifetime = 5f; });
        runtime.Frames(30);
        Assert.Equal(0, ps.ParticleCount);
        ps.EmissionRate = 60;
        ps.StartSize = 0.7f;
        runtime.Frames(30);
        Assert.InRange(ps.ParticleCount, 29, 31);
        // Nothing was emitted at the old size and a 5 second lifetime lets none die, so each
        // particle must carry the new size.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0.7f, p.StartSize, 0.0001f));
    }

    [Fact]
    public void Motion_FollowsSpeedDirectionAndGravity_ColourFadesToEnd()
    {
        var (runtime, ps) = Effect(p =>
        {
            p.EmissionRate = 0;
            p.Burst = 1;
            p.Speed = 2;
            p.SpreadAngle = 0;
            p.Direction = Vector3.UnitX;
            p.Gravity = 10;
            p.Lifetime = 2;
            p.StartColor = new Color(1, 1, 1, 1);
            p.EndColor = new Color(1, 0, 0, 0);
        });
        runtime.Frames(60);
        var particle = Assert.Single(ps.Particles.ToArray());
        // After one second at speed 2 the particle has moved from x = 1 to 3. Gravity 10 pulls it
        // down by about 5, from y = 2 to near -3; the bound of -2 leaves room for the integration
        // step. At half its 2 second life, alpha and green are halfway from 1 to 0.
        Assert.Equal(1 + 2f, particle.Position.X, 0.01f);
        Assert.True(particle.Position.Y < 2 - 4f, $"gravity should pull it down, y = {particle.Position.Y}");
        Assert.Equal(0.5f, particle.Color.A, 0.02f);
        Assert.Equal(0.5f, particle.Color.G, 0.02f);
    }

    [Fact]
    public void SameSeed_GivesTheSameParticles()
    {
        static Particle[] Run(int seed)
        {
            var (runtime, ps) = Effect(p => { p.EmissionRate = 40; p.SpreadAngle = 60; p.EmitRadius = 0.5f; p.SizeVariation = 0.5f; }, seed);
            runtime.Frames(45);
            return ps.Particles.ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        // A different seed must change the result; without this check, a system that ignored
        // randomness would pass.
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Capacity_IsNeverExceeded()
    {
        // The burst alone is over the limit of 25, and with a 10 second lifetime no particle dies
        // within 20 frames, so the count must sit exactly at the limit.
        var (runtime, ps) = Effect(p => { p.EmissionRate = 1000; p.Lifetime = 10; p.MaxParticles = 25; p.Burst = 100; });
        runtime.Frames(20);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void OneShot_SwitchesItsObjectOff_WhenTheLastParticleDies_AndPlaysAgainWhenReactivated()
    {
        var (runtime, ps) = Effect(p =>
        {
            p.Loop = false;
            p.Duration = 0.25f;
            p.EmissionRate = 40;
            p.Burst = 5;
            p.Lifetime = 0.5f;
            p.SwitchOffWhenDone = true;
        });
        runtime.Frames(20);
        // 20 frames are 0.33 seconds: past the 0.25 second Duration, so emission has ended, but
        // the youngest particles still have time to live.
        Assert.True(ps.GameObject.ActiveSelf);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.ParticleCount > 0);
        runtime.FramesUntil(() => !ps.GameObject.ActiveSelf, 60, "the effect to switch off");
        // The last particle is born near frame 15 and lives 30 frames, so the end falls at about
        // frame 45.
        Assert.InRange(runtime.Time.FrameCount, 44, 48);

        ps.GameObject.SetActive(true);
        // The burst is back at once, before another frame is stepped.
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Looping_NeverSwitchesOff_AndStopLetsParticlesFinish()
    {
        var (runtime, ps) = Effect(p => { p.Duration = 0.1f; p.EmissionRate = 20; p.Lifetime = 0.3f; p.SwitchOffWhenDone = true; });
        runtime.Frames(120);
        Assert.True(ps.GameObject.ActiveSelf);
        Assert.True(ps.IsEmitting);
        ps.Stop();
        var alive = ps.ParticleCount;
        Assert.True(alive > 0);
        // 30 frames are 0.5 seconds, longer than the 0.3 second lifetime. The object stays active
        // even though SwitchOffWhenDone is set.
        runtime.Frames(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.GameObject.ActiveSelf);
    }
}
