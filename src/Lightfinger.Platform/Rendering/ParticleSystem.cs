using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// A particle effect emitted from its object. Rate and start size may change while it plays.
/// It plays when enabled if <see cref="PlayWhenEnabled"/>; particles are stepped every update with
/// the game's random source, in world space. A one-shot effect (not looping) with
/// <see cref="SwitchOffWhenDone"/> deactivates its object once its last particle has died.
/// </summary>
public sealed class ParticleSystem : Component, IParticleSettings
{
    private ParticleSimulation? _simulation;

    /// <summary>New particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when playback starts.</summary>
    public int Burst { get; set; }

    /// <summary>Size at emission, world units.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Random spread of the start size as a fraction (0.2 = ±20%).</summary>
    public float SizeVariation { get; set; }

    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Start speed, world units per second.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Half-angle in degrees of the cone particles leave in around <see cref="Direction"/>.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Emission direction in the object's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Particles start within this distance of the object, world units.</summary>
    public float EmitRadius { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life (its alpha fades it out).</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Emits forever; otherwise emission stops after <see cref="Duration"/> seconds.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds a non-looping effect emits.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Most particles alive at once; fixes the particle array when the component wakes.</summary>
    public int MaxParticles { get; set; } = 200;

    public bool PlayWhenEnabled { get; set; } = true;

    /// <summary>Deactivate the object when a non-looping playback has ended and its particles are gone.</summary>
    public bool SwitchOffWhenDone { get; set; }

    /// <summary>The live particles, world space (empty before the component woke).</summary>
    public ReadOnlySpan<Particle> Particles => _simulation is null ? default : _simulation.Particles;

    public int ParticleCount => _simulation?.Count ?? 0;

    public bool IsPlaying => _simulation?.IsPlaying ?? false;

    public bool IsEmitting => _simulation?.IsEmitting ?? false;

    /// <summary>Starts playback from the beginning (emitting the burst).</summary>
    public void Play()
    {
        _simulation ??= new ParticleSimulation(MaxParticles);
        _simulation.Play(this, Transform.Position, Transform.Rotation, Runtime.Random);
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false) => _simulation?.Stop(clear);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the engine calls it every update).</summary>
    public void Simulate(float dt)
    {
        var sim = _simulation;
        if (sim is null)
        {
            return;
        }

        var wasPlaying = sim.IsPlaying;
        sim.Step(dt, this, Transform, Runtime.Random);
        if (wasPlaying && !Loop && sim.IsFinished)
        {
            sim.Stop(clear: false);
            if (SwitchOffWhenDone)
            {
                GameObject.SetActive(false);
            }
        }
    }

    protected internal override void OnBuiltInactive() => _simulation ??= new ParticleSimulation(MaxParticles);

    protected internal override void OnWake() => _simulation ??= new ParticleSimulation(MaxParticles);

    protected internal override void OnEnabled()
    {
        if (PlayWhenEnabled)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => _simulation?.Stop(clear: true);

    protected internal override void OnUpdate() => Simulate(Runtime.Time.DeltaTime);
}
