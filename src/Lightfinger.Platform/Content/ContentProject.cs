using System.Numerics;

namespace Lightfinger.Platform.Content;

/// <summary>
/// The project file (content/project.json): scenes in build order (template names such as
/// "scenes/boot"), the 32 layer names, which layer pairs collide, and the physics step.
/// </summary>
public sealed class ContentProject
{
    public const int LayerCount = 32;

    private readonly uint[] _collisionMasks;

    internal ContentProject(IReadOnlyList<string> scenes, IReadOnlyList<string> layerNames, uint[] collisionMasks, ProjectPhysics physics)
    {
        Scenes = scenes;
        LayerNames = layerNames;
        _collisionMasks = collisionMasks;
        Physics = physics;
    }

    /// <summary>Scene names by build index.</summary>
    public IReadOnlyList<string> Scenes { get; }

    /// <summary>Name of each of the 32 layers ("" for an unnamed one).</summary>
    public IReadOnlyList<string> LayerNames { get; }

    public ProjectPhysics Physics { get; }

    /// <summary>The project used when a content folder has no project file: no scenes, layer 0 "Default", every pair colliding.</summary>
    public static ContentProject Default { get; } = new([], DefaultLayers(), AllCollide(), new ProjectPhysics());

    /// <summary>Bit b of mask l is set when layer l collides with layer b.</summary>
    public uint CollisionMask(int layer) => (uint)layer < LayerCount ? _collisionMasks[layer] : 0;

    public bool Collides(int a, int b) => (uint)b < LayerCount && (CollisionMask(a) & (1u << b)) != 0;

    internal static string[] DefaultLayers()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        return names;
    }

    internal static uint[] AllCollide()
    {
        var masks = new uint[LayerCount];
        Array.Fill(masks, uint.MaxValue);
        return masks;
    }
}

/// <summary>Physics settings of the project: the fixed step in seconds, gravity in m/s², solver and step limits.</summary>
public sealed record ProjectPhysics
{
    public float FixedTimestep { get; init; } = 0.02f;

    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);

    public int SolverIterations { get; init; } = 6;

    /// <summary>Most fixed steps run in one frame before the simulation drops time.</summary>
    public int MaxStepsPerFrame { get; init; } = 5;
}
