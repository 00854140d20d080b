using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Tests.Content;

/// <summary>The game's own content folder (copied next to the tests) is valid and matches the scenes built in code.</summary>
public sealed class GameContentTests
{
    [Fact]
    public void ValidateDirectory_GameContent_HasNoErrors()
    {
        var errors = ContentValidator.ValidateDirectory(ContentValidator.DefaultDirectory);

        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void ContentScenes_MatchTheScenesBuiltInCode()
    {
        var build = ContentBuild.Load(new ContentLibrary(new DirectoryContentFiles(ContentValidator.DefaultDirectory)));
        Assert.Empty(build.Errors);
        var code = BuiltInScenes.BuildList();
        Assert.Equal(code.Select(s => s.Name), build.Scenes.Select(s => s.Name));

        for (var i = 0; i < code.Count; i++)
        {
            Assert.Equal(Describe(code, i), Describe(build.Scenes, i));
        }
    }

    private static List<string> Describe(IReadOnlyList<ISceneSource> scenes, int index)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions { Scenes = [new CodeSceneSource("probe", _ => { }), .. scenes] });
        runtime.Boot();
        runtime.Scenes.LoadScene(index + 1);
        runtime.Frame(0);
        var lines = new List<string>();
        foreach (var root in runtime.Scenes.ActiveScene.Roots)
        {
            Describe(root, lines);
        }

        return lines;
    }

    private static void Describe(GameObject obj, List<string> lines)
    {
        var t = obj.Transform;
        var forward = Vector3.Round(t.Forward * 1000) / 1000;
        lines.Add($"{obj.GetPath()} active={obj.ActiveSelf} layer={obj.Layer} at={Vector3.Round(t.LocalPosition * 1000) / 1000} forward={forward} scale={t.LocalScale}");
        foreach (var c in obj.Components)
        {
            var fields = AuthoredMembers.Of(c.GetType()).Select(m => $"{m.Name}={m.GetValue(c)}");
            lines.Add($"  {c.GetType().Name} enabled={c.Enabled} {string.Join(" ", fields)}");
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Describe(t.GetChild(i).GameObject, lines);
        }
    }
}
