using Lightfinger.Platform.Physics;

namespace Lightfinger.Platform.Content;

/// <summary>
/// The project file (content/project.json): scenes in build order (names such as "scenes/boot"), and
/// the physics settings: the 32 layer names, the collision matrix and the fixed step.
/// </summary>
public sealed class ContentProject
{
    internal ContentProject(IReadOnlyList<string> scenes, PhysicsSettings physics, int maxStepsPerFrame)
    {
        Scenes = scenes;
        Physics = physics;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    /// <summary>Scene names by build index.</summary>
    public IReadOnlyList<string> Scenes { get; }

    /// <summary>Layer names, collision matrix, fixed step and gravity, for <see cref="JitterPhysics"/>.</summary>
    public PhysicsSettings Physics { get; }

    /// <summary>Most fixed steps run in one frame; longer frames are clamped to what they cover (<see cref="Runtime.GameRuntimeOptions.MaxStepsPerFrame"/>).</summary>
    public int MaxStepsPerFrame { get; }

    /// <summary>Name of each of the 32 layers ("" for an unnamed one).</summary>
    public IReadOnlyList<string> LayerNames => Physics.LayerNames;

    /// <summary>The project used when a content folder has no project file: no scenes, default physics.</summary>
    public static ContentProject Default { get; } = new([], new PhysicsSettings(), 5);
}
