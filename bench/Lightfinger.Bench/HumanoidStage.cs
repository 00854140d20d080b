using System.Numerics;
using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Bench;

/// <summary>The game's humanoid standing on a 20 by 20 floor, in a booted runtime of its own with default physics.</summary>
internal static class HumanoidStage
{
    /// <summary>The shipped content, as the bench's build copied it.</summary>
    public static ContentLibrary Library() =>
        new(new DirectoryContentFiles(Path.Combine(AppContext.BaseDirectory, "content")), GameComponentTypes.Registry);

    /// <summary>Boots the stage; nothing has stepped yet. The caller disposes the physics.</summary>
    public static (GameRuntime Runtime, JitterPhysics Physics, GameObject Character) Build(ContentLibrary library)
    {
        var humanoid = library.LoadTemplate("templates/characters/humanoid");
        JitterPhysics? physics = null;
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("bench", _ => { })],
            Physics = rt => physics = new JitterPhysics(rt),
        });
        runtime.Boot();
        var floor = runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        return (runtime, physics!, runtime.Instantiate(humanoid.Root!));
    }
}
