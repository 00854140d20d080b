using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.Rendering;

/// <summary>The authored look and motion of a particle effect, read afresh on every step.</summary>
public interface IParticleSettings
{
    float EmissionRate { get; }
    float StartSize { get; }
    float SizeVariation { get; }
    float EndSizeScale { get; }
    float Lifetime { get; }
    float Speed { get; }
    float SpreadAngle { get; }
    Vector3 Direction { get; }
    float EmitRadius { get; }
    Color StartColor { get; }
    Color EndColor { get; }
    float Gravity { get; }
    bool Loop { get; }
    float Duration { get; }
    int Burst { get; }
}

/// <summary>
/// Steps the particles of one effect in a fixed array (capacity set once; a full array emits
/// nothing more). Deterministic for a given random source. Playback: <see cref="Play"/> starts
/// the clock and emits the burst; emission then runs at the rate until <c>Duration</c> passes
/// (forever when looping); the effect is finished when it stopped emitting and no particle is left.
/// </summary>
public sealed class ParticleSimulation
{
    private readonly Particle[] _particles;
    private float _emitDebt;

    public ParticleSimulation(int capacity) => _particles = new Particle[Math.Max(1, capacity)];

    public int Capacity => _particles.Length;

    public int Count { get; private set; }

    /// <summary>The live particles (valid until the next step).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    /// <summary>Emitting new particles.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Not emitting and no particle alive.</summary>
    public bool IsFinished => !IsEmitting && Count == 0;

    /// <summary>Whether <see cref="Play"/> ran and the effect has not been stopped since.</summary>
    public bool IsPlaying { get; private set; }

    public void Play(IParticleSettings settings, Vector3 origin, Quaternion rotation, RandomSource random)
    {
        PlaybackTime = 0f;
        _emitDebt = 0f;
        IsEmitting = true;
        IsPlaying = true;
        for (var i = 0; i < settings.Burst; i++)
        {
            Emit(settings, origin, rotation, random);
        }
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear)
    {
        IsEmitting = false;
        IsPlaying = false;
        if (clear)
        {
            Count = 0;
        }
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds: ages and moves the particles, then emits from where
    /// <paramref name="emitter"/> is (read only in a step that emits: most steps of a slow emitter do not, and its
    /// world pose is worked out afresh whenever something above it moved).
    /// </summary>
    public void Step(float dt, IParticleSettings settings, Transform emitter, RandomSource random)
    {
        if (dt <= 0f)
        {
            return;
        }

        var gravity = new Vector3(0, -settings.Gravity, 0);
        var endScale = settings.EndSizeScale;
        Color start = settings.StartColor, end = settings.EndColor;
        for (var i = 0; i < Count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--Count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + ((endScale - 1f) * t));
            p.Color = Color.Lerp(start, end, t);
            i++;
        }

        if (!IsEmitting)
        {
            return;
        }

        PlaybackTime += dt;
        if (!settings.Loop && PlaybackTime >= settings.Duration)
        {
            IsEmitting = false;
            return;
        }

        _emitDebt += Math.Max(0f, settings.EmissionRate) * dt;
        if (_emitDebt < 1f)
        {
            return;
        }

        var origin = emitter.Position;
        var rotation = emitter.Rotation;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Emit(settings, origin, rotation, random);
        }
    }

    private void Emit(IParticleSettings s, Vector3 origin, Quaternion rotation, RandomSource random)
    {
        if (Count == _particles.Length || s.Lifetime <= 0f)
        {
            return;
        }

        var axis = s.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(s.Direction) : Vector3.UnitY;
        var dir = Vector3.Transform(RandomInCone(axis, s.SpreadAngle, random), rotation);
        var offset = s.EmitRadius > 0f ? RandomInCone(Vector3.UnitY, 180f, random) * (s.EmitRadius * random.Value()) : Vector3.Zero;
        var size = s.StartSize * (1f + (s.SizeVariation * ((2f * random.Value()) - 1f)));
        _particles[Count++] = new Particle
        {
            Position = origin + Vector3.Transform(offset, rotation),
            Velocity = dir * s.Speed,
            Lifetime = s.Lifetime,
            StartSize = size,
            Size = size,
            Color = s.StartColor,
        };
    }

    // A unit vector within halfAngle degrees of axis, uniform over the spherical cap.
    private static Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees, RandomSource random)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f);
        var cos = 1f - (random.Value() * (1f - cosMax));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var phi = random.Value() * 2f * MathF.PI;
        var other = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, other));
        var v = Vector3.Cross(axis, u);
        return (axis * cos) + (u * (sin * MathF.Cos(phi))) + (v * (sin * MathF.Sin(phi)));
    }
}
