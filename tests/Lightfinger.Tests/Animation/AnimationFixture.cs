/*
 * Builds the small animated puppet that the animation tests share, from JSON held in memory.
 * Create lays a test's replacement files over the default ones, loads the puppet template through
 * a ContentLibrary and instantiates it into a new runtime with a recording log. The constructor
 * then picks out the Animator and the EventSink, whose list shows which clip events arrived. A
 * test sets parameters on Animator, advances time with Seconds or Runtime.Frames, and reads Body,
 * Arm, Sink or Log.
 */
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Animation;

/// <summary>Records the animation events it receives, in order.</summary>
public sealed class EventSink : Component
{
    [NonSerialized]
    public List<string> calls = [];

    [Bindable]
    public void Step() => calls.Add($"step@{Runtime.Time.FrameCount}");

    /// <summary>
    /// Clips reach this by name through their events, and the event's argument becomes the entry,
    /// so one list shows both which events fired and in what order.
    /// </summary>
    [Bindable]
    public void Mark(string name) => calls.Add(name);

    [Bindable]
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>A puppet (Body/Arm/Hand below an animator) built from in-memory content and run headless.</summary>
internal sealed class AnimationFixture
{
    /// <summary>
    /// The animator and the sink sit on the root, and clips address bones by their path below it,
    /// such as Body/Arm. Arm and Hand are each 1 above their parent, which puts the hand at (0, 2,
    /// 0) at rest.
    /// </summary>
    public const string Puppet = """
        {
          "name": "Puppet",
          "components": [ { "type": "Animator", "fields": { "Controller": "animations/puppet" } }, { "type": "EventSink" } ],
          "children": [ { "name": "Body", "children": [ { "name": "Arm", "transform": { "position": [0, 1, 0] },
            "children": [ { "name": "Hand", "transform": { "position": [0, 1, 0] } } ] } ] } ]
        }
        """;

    /// <summary>
    /// Holds the body at the origin, so a return to Idle shows as X going back to 0.
    /// </summary>
    public const string Idle = """{ "kind": "clip", "length": 1, "loop": true, "tracks": [ { "path": "Body", "property": "position", "keys": [[0, [0, 0, 0]]] } ] }""";

    /// <summary>
    /// Body X equals the normalised play position, 0.25 after a quarter of the clip. The event at
    /// 0.5 is listed before the one at 0, so a test that expects start first also relies on events
    /// firing by time and not by listing.
    /// </summary>
    public const string Walk = """
        { "kind": "clip", "length": 1, "loop": true,
          "tracks": [ { "path": "Body", "property": "position", "keys": [[0, [0, 0, 0]], [1, [1, 0, 0]]] } ],
          "events": [ { "time": 0.5, "component": "EventSink", "operation": "Mark", "argument": "half" },
                      { "time": 0, "component": "EventSink", "operation": "Mark", "argument": "start" } ] }
        """;

    /// <summary>
    /// Does not loop and lasts 30 frames of 1/60 s, turning the arm 3 degrees a frame. Its event
    /// sits on the very last instant.
    /// </summary>
    public const string Wave = """
        { "kind": "clip", "length": 0.5,
          "tracks": [ { "path": "Body/Arm", "property": "rotation", "keys": [[0, [0, 0, 0]], [0.5, [0, 0, 90]]] } ],
          "events": [ { "time": 0.5, "component": "EventSink", "operation": "Mark", "argument": "waved" } ] }
        """;

    /// <summary>
    /// The speed parameter does two jobs: it sets the play rate of Walk and, below 0.1, sends Walk
    /// back to Idle. A test that stops the clip with speed 0 therefore also starts that fade.
    /// </summary>
    public const string Controller = """
        {
          "kind": "controller",
          "parameters": [ { "name": "Walk", "type": "trigger" }, { "name": "Sleeping", "type": "bool" },
                          { "name": "speed", "type": "float", "default": 1 } ],
          "layers": [ { "defaultState": "Idle",
            "states": [ { "name": "Idle", "clip": "animations/puppet/idle" },
                        { "name": "Walk", "clip": "animations/puppet/walk", "speedParameter": "speed" },
                        { "name": "Wave", "clip": "animations/puppet/wave" } ],
            "transitions": [
              { "from": "Idle", "to": "Walk", "when": [ { "parameter": "Walk" } ] },
              { "from": "Walk", "to": "Idle", "when": [ { "parameter": "speed", "less": 0.1 } ], "fade": 0.5 },
              { "from": "*", "to": "Wave", "when": [ { "parameter": "Sleeping", "equals": true } ], "fade": 0.25 },
              { "from": "Wave", "to": "Idle", "exitTime": 1 } ] } ]
        }
        """;

    private AnimationFixture(GameRuntime runtime, GameObject root, RecordingLog log)
    {
        Log = log;
        Runtime = runtime;
        Root = root;
        // A replacement puppet must keep an Animator and an EventSink on its root, or these are
        // null and the test fails at their first use.
        Animator = root.GetComponent<Animator>()!;
        Sink = root.GetComponent<EventSink>()!;
    }

    public GameRuntime Runtime { get; }

    public RecordingLog Log { get; }

    public GameObject Root { get; }

    public Animator Animator { get; }

    public EventSink Sink { get; }

    public Transform Body => Root.Transform.Find("Body")!;

    public Transform Arm => Root.Transform.Find("Body/Arm")!;

    public static (string, string)[] Files(params (string, string)[] replacing)
    {
        var files = new Dictionary<string, string>
        {
            ["templates/puppet.json"] = Puppet,
            ["animations/puppet.json"] = Controller,
            ["animations/puppet/idle.json"] = Idle,
            ["animations/puppet/walk.json"] = Walk,
            ["animations/puppet/wave.json"] = Wave,
        };
        foreach (var (path, text) in replacing)
        {
            // The indexer replaces a default that has the same path, adds a file under a new path,
            // and lets the last of two equal paths win, where Add would throw on the duplicate.
            files[path] = text;
        }

        return files.Select(kv => (kv.Key, kv.Value)).ToArray();
    }

    /// <summary>Component types of the platform and of these tests (<see cref="EventSink"/>).</summary>
    public static readonly ComponentTypeRegistry Registry =
        new(typeof(Component), [typeof(Component).Assembly, typeof(EventSink).Assembly]);

    public static ContentLibrary Library(params (string, string)[] replacing)
    {
        var memory = new MemoryContentFiles();
        foreach (var (path, text) in Files(replacing))
        {
            memory.Add(path, text);
        }

        return new ContentLibrary(memory, Registry);
    }

    /// <summary>The puppet instantiated into a fresh runtime (its first frame not yet run).</summary>
    public static AnimationFixture Create(params (string, string)[] replacing)
    {
        var library = Library(replacing);
        var template = library.LoadTemplate("templates/puppet");
        // Stops with the template's own errors when a test's JSON is wrong, before Root is used
        // below.
        Assert.True(template.IsValid, string.Join("\n", template.Errors));
        var log = new RecordingLog();
        var runtime = TestRuntime.Create(log, _ => { });
        return new AnimationFixture(runtime, runtime.Instantiate(template.Root!), log);
    }

    /// <summary>
    /// Rounds to whole frames, because a plain cast would cut a quotient such as 23.999 to 23 and
    /// lose a frame. 0.4 s comes to 24 frames.
    /// </summary>
    public void Seconds(float seconds) => Runtime.Frames((int)MathF.Round(seconds / TestRuntime.FrameSeconds));
}
