using System.Numerics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Game.Core;

/// <summary>
/// The boot and game scenes built in code. The content loader's scene files replace these; the
/// build list's order (boot first, game second) is the same either way.
/// </summary>
public static class BuiltInScenes
{
    public static IReadOnlyList<ISceneSource> BuildList() => new ISceneSource[]
    {
        new CodeSceneSource("boot", BuildBoot),
        new CodeSceneSource("game", BuildGame),
    };

    private static void BuildBoot(Scene scene)
    {
        var session = scene.CreateObject("SessionManager").AddComponent<SessionManager>();
        session.shouldUseSDK = true;
    }

    private static void BuildGame(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 9f, -7f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1.5f));
        camera.AddComponent<Camera>();
    }
}
