using System.Numerics;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// Authored physics settings: layer names, the layer collision matrix and the fixed step.
/// The content loader fills it from the project file; the defaults let every layer collide with every layer.
/// </summary>
/// <remarks>
/// Read when a <see cref="JitterPhysics"/> is created. Changing the matrix later through
/// <see cref="JitterPhysics.SetLayerCollision"/> also drops existing contacts of the pair.
/// </remarks>
public sealed record PhysicsSettings
{
    /// <summary>Number of layers; layers are numbered 0 to 31.</summary>
    public const int LayerCount = 32;

    /// <summary>Layer names by number; empty for unnamed layers. Always 32 entries.</summary>
    public string[] LayerNames { get; init; } = CreateDefaultNames();

    /// <summary>
    /// Collision matrix rows: bit <c>b</c> of <c>CollisionMatrix[a]</c> set means layer <c>a</c> collides with layer <c>b</c>.
    /// Always 32 entries. Only symmetric pairs collide: both <c>[a]</c> bit <c>b</c> and <c>[b]</c> bit <c>a</c> must be set.
    /// </summary>
    public uint[] CollisionMatrix { get; init; } = CreateFullMatrix();

    /// <summary>
    /// Fixed physics step in seconds as the project authors it (1/60 by default; keep it at most 1/60). The host hands
    /// it to the runtime (<c>GameRuntimeOptions.FixedStep</c>), whose clock the physics steps by.
    /// </summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Gravity in m/s², world space (y is up).</summary>
    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// A kinematic body whose transform was moved by code further than this (metres) in one step is teleported
    /// instead of being swept there by velocity (a sweep that long would fling what it touches).
    /// </summary>
    public float KinematicTeleportDistance { get; init; } = 1f;

    /// <summary>
    /// The world's box (metres): a simulated body whose position leaves it (fallen through a floor, flung
    /// away) is taken out of play, deactivated with one warning, so nothing falls or flies for ever. The
    /// same for every level: far below any floor and far beyond any room.
    /// </summary>
    public Vector3 WorldMin { get; init; } = new(-1000f, -100f, -1000f);

    /// <inheritdoc cref="WorldMin"/>
    public Vector3 WorldMax { get; init; } = new(1000f, 1000f, 1000f);

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> collide in <see cref="CollisionMatrix"/>.</summary>
    public bool LayersCollide(int a, int b)
    {
        a &= 31;
        b &= 31;
        return (Row(a) & (1u << b)) != 0 && (Row(b) & (1u << a)) != 0;
    }

    /// <summary>Finds a layer by name; -1 when no layer has that name.</summary>
    public int LayerOf(string name) => Array.IndexOf(LayerNames, name);

    /// <summary>Row <paramref name="layer"/> of the matrix; a missing row (a short authored matrix) collides with everything.</summary>
    internal uint Row(int layer) => CollisionMatrix is { } rows && layer < rows.Length ? rows[layer] : uint.MaxValue;

    private static string[] CreateDefaultNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        return names;
    }

    private static uint[] CreateFullMatrix()
    {
        var rows = new uint[LayerCount];
        Array.Fill(rows, uint.MaxValue);
        return rows;
    }
}
