/*
 * Gives loader tests components with many kinds of field, and JSON templates that fill them. A
 * test passes path and text pairs to the library helper, which serves them from memory and finds
 * component types through one shared registry. The templates build on each other: the level
 * instances the door and the wing, and the wing instances the door again, so a library for the
 * level needs all three under the paths they name.
 */
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Tests.Content;

/// <summary>
/// Covers object, component and list references, a nested model, a colour and event bindings. Most
/// bindable methods leave a trace in opened, said or mood, so a test can tell which binding ran and
/// with what argument.
/// </summary>
public sealed class FixtureDoor : Component
{
    [AllowedRange(0, 5)]
    public float width = 1;

    public FixtureMood mood;
    public GameObject? handle;
    public FixtureKnob? knob;
    public Transform? pivot;
    public List<GameObject?> parts = [];
    public FixtureLevelModel model = new();
    public Color tint = Color.White;
    public EventBinding? onOpen;
    public EventBindingList onClose = new();

    [NonSerialized]
    public int opened;

    [NonSerialized]
    public string said = "";

    [Bindable]
    public void Open() => opened++;

    [Bindable]
    public void OpenBy(int times) => opened += times;

    [Bindable]
    public void Say(string words) => said += words;

    /// <summary>
    /// Content gives the argument as a name, such as "Alert" in the level, so a binding to this
    /// must turn text into the enum value.
    /// </summary>
    [Bindable]
    public void Feel(FixtureMood m) => mood = m;

    [Bindable]
    public void Explode() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Carries no Bindable mark, unlike the methods above, so it stands for a public method outside
    /// the bindable set.
    /// </summary>
    public void Lock() => opened = -1;
}

public sealed class FixtureKnob : Component
{
    [AllowedRange(0, 1)]
    public float turn;

    [PreviouslyNamed("stealTargetCount")]
    public int targetCount = 2;

    [PreviouslyNamed("snimationSubScenarios")]
    public List<FixtureSubScenario> animationSubScenarios = [];
}

/// <summary>Holds templates loaded when first used, as the campaign's level list does.</summary>
public sealed class FixtureShelf : Component
{
    [LoadedWhenUsed]
    public GameObject? first;

    [LoadedWhenUsed]
    public GameObject? second;
}

internal static class LoaderFixture
{
    public static readonly ComponentTypeRegistry Registry =
        new(typeof(Component), [typeof(Component).Assembly, typeof(FixtureDoor).Assembly]);

    public static ContentLibrary Library(params (string Path, string Text)[] files)
    {
        var memory = new MemoryContentFiles();
        foreach (var (path, text) in files)
        {
            memory.Add(path, text);
        }

        return new ContentLibrary(memory, Registry);
    }

    /// <summary>A door template with a handle and a knob child; fields reference its own children.</summary>
    public const string Door = """
        {
          "name": "Door",
          "components": [ { "type": "FixtureDoor", "fields": {
            "width": 2, "handle": "/Door/Handle", "knob": "/Door/Handle/Knob", "pivot": "/Door/Handle",
            "parts": ["/Door/Handle", null], "model": { "stealTargetCount": 4 }, "tint": "#FF000080",
            "onOpen": { "target": "/Door", "component": "FixtureDoor", "operation": "OpenBy", "argument": 3 },
            "onClose": [ { "target": "/Door", "component": "FixtureDoor", "operation": "Say", "argument": "bye" },
                         { "target": "/Door", "component": "FixtureDoor", "operation": "Open" } ]
          } } ],
          "children": [
            { "name": "Handle", "transform": { "position": [0.5, 1, 0] },
              "children": [ { "name": "Knob", "components": [ { "type": "FixtureKnob", "fields": { "turn": 0.25 } } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// An override without a target applies to the instance's root: FrontDoor's width goes from 2
    /// to 4, and its handle moves to Sign, a child the level itself adds. A target such as
    /// Handle/Knob is relative to that root; there turn goes from 0.25 to 1, the top of its range.
    /// BackDoor has no overrides and keeps the template's values.
    /// </summary>
    public const string Level = """
        {
          "name": "Level1",
          "children": [
            { "name": "FrontDoor", "instance": "effects/door", "transform": { "position": [5, 0, 0] },
              "components": [ { "type": "FixtureKnob" } ],
              "children": [ { "name": "Sign" } ],
              "overrides": [
                { "component": "FixtureDoor", "fields": { "width": 4, "handle": "/Level1/FrontDoor/Sign", "model": { "seconds": 7 } } },
                { "target": "Handle/Knob", "component": "FixtureKnob", "fields": { "turn": 1 } },
                { "target": "Handle", "active": false }
              ] },
            { "name": "BackDoor", "instance": "effects/door" },
            { "name": "Watcher", "components": [ { "type": "FixtureDoor", "fields": {
                "knob": "/Level1/BackDoor/Handle/Knob",
                "onOpen": { "target": "/Level1/FrontDoor", "component": "FixtureDoor", "operation": "Feel", "argument": "Alert" } } } ] },
            { "name": "Wing", "instance": "levels/wing" }
          ]
        }
        """;

    /// <summary>
    /// Puts a door two instances deep when loaded through the level. Inner's width becomes 0.5
    /// instead of 2, still within the allowed 0 to 5.
    /// </summary>
    public const string Wing = """
        { "name": "Wing", "children": [ { "name": "Inner", "instance": "effects/door", "overrides": [ { "component": "FixtureDoor", "fields": { "width": 0.5 } } ] } ] }
        """;
}
