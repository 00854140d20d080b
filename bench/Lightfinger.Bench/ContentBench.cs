using System.Text;
using BenchmarkDotNet.Attributes;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Content;

namespace Lightfinger.Bench;

/// <summary>
/// Loading (parse, check and build, uncached) and instantiating the largest template: a generated
/// level of 60 rooms, each a door instance with overrides plus guards with references and bindings
/// (about 300 objects), the size the game's levels are expected to reach.
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    private MemoryContentFiles _files = null!;
    private ComponentTypeRegistry _registry = null!;
    private GameRuntime _runtime = null!;
    private GameObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _files = new MemoryContentFiles().Add("effects/door.json", LoaderFixture.Door).Add("levels/large.json", LargeLevel(60));
        _registry = new ComponentTypeRegistry(typeof(Component), [typeof(Component).Assembly, typeof(FixtureDoor).Assembly]);
        var loaded = new ContentLibrary(_files, _registry).LoadTemplate("levels/large");
        if (!loaded.IsValid)
        {
            throw new InvalidOperationException(string.Join("\n", loaded.Errors));
        }

        _template = loaded.Root!;
        _runtime = new GameRuntime(new GameRuntimeOptions { Scenes = [new CodeSceneSource("bench", _ => { })] });
        _runtime.Boot();
    }

    [Benchmark]
    public GameObject? LoadLargestTemplate() => new ContentLibrary(_files, _registry).LoadTemplate("levels/large").Root;

    /// <summary>A level reload: the copy is made, woken and enabled, then destroyed at the end of a frame.</summary>
    [Benchmark]
    public void InstantiateAndDestroyLargestTemplate()
    {
        var copy = _runtime.Instantiate(_template);
        _runtime.Destroy(copy);
        _runtime.Frame(0);
    }

    internal static string LargeLevel(int rooms)
    {
        var sb = new StringBuilder("{ \"name\": \"Large\", \"children\": [\n");
        for (var i = 0; i < rooms; i++)
        {
            sb.Append(i == 0 ? "" : ",\n").Append($$"""
                { "name": "Room{{i}}", "transform": { "position": [{{i}}, 0, 0], "rotation": [0, {{i * 7}}, 0] }, "children": [
                  { "name": "Door", "instance": "effects/door", "overrides": [
                    { "component": "FixtureDoor", "fields": { "width": 3, "model": { "stealTargetCount": {{i}} } } },
                    { "target": "Handle/Knob", "component": "FixtureKnob", "fields": { "turn": 0.5 } } ] },
                  { "name": "Guard", "components": [ { "type": "FixtureDoor", "fields": {
                      "handle": "/Large/Room{{i}}/Door/Handle", "knob": "/Large/Room{{i}}/Door/Handle/Knob", "mood": "Alert",
                      "parts": ["/Large/Room{{i}}/Door", "/Large/Room{{i}}/Door/Handle"],
                      "onOpen": { "target": "/Large/Room{{i}}/Door", "component": "FixtureDoor", "operation": "OpenBy", "argument": 2 } } } ] }
                ] }
                """);
        }

        return sb.Append("\n] }").ToString();
    }
}
