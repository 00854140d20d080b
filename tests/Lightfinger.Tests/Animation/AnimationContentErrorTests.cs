/*
 * Checks that a mistake in animation content is reported once, at its file, line and field, and
 * that the game still plays with it. Two builders wrap a test's tracks, events, states or
 * transitions in the rest of a clip or controller. The theory validates and then plays each broken
 * text from the table. The other tests cover transitions that must be accepted and a track whose
 * bone is missing in play.
 */
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Animation;

public sealed class AnimationContentErrorTests
{
    private const string WalkFile = "animations/puppet/walk.json";
    private const string ControllerFile = "animations/puppet.json";

    private static string Clip(string track, string events = "") => $$"""
        { "kind": "clip", "length": 1, "loop": true,
          "tracks": [
            {{track}}
          ],
          "events": [
            {{events}}
          ] }
        """;

    private static string Controller(string states, string transitions) => $$"""
        { "kind": "controller",
          "parameters": [ { "name": "Walk", "type": "trigger" }, { "name": "Sleeping", "type": "bool" }, { "name": "speed", "type": "float" } ],
          "layers": [ { "states": [
            { "name": "Idle", "clip": "animations/puppet/idle" },
            {{states}}
          ],
          "transitions": [
            {{transitions}}
          ] } ] }
        """;

    /// <summary>
    /// Each row holds the file, its text, a marker whose first occurrence lies on the faulty line,
    /// and the expected field path. Where two transitions trap a character, their conditions can
    /// hold together: at speed 0.2, "greater than 0.1" enters Walk and "greater than 0.05" leaves
    /// it again.
    /// </summary>
    public static TheoryData<string, string, string, string> BadContent() => new()
    {
        { WalkFile, Clip("""{ "path": "Body/Leg", "property": "position", "keys": [[0, [0, 0, 0]]] }"""), "Body/Leg", "tracks[0].path" },
        { ControllerFile, Controller("""{ "name": "Run", "clip": "animations/puppet/run" }""", ""), "puppet/run", "layers[0].states[1].clip" },
        { ControllerFile, Controller("", """{ "from": "Idle", "to": "Run", "when": [ { "parameter": "Walk" } ] }"""), "\"Run\"", "layers[0].transitions[0].to" },
        { ControllerFile, Controller("", """{ "from": "Idle", "to": "Idle", "when": [ { "parameter": "Sleeping" } ] }"""), "Sleeping\" }", "layers[0].transitions[0].when[0].parameter" },
        { WalkFile, Clip("", """{ "time": 0.5, "component": "EventSink", "operation": "Dance" }"""), "Dance", "events[0].operation" },
        { WalkFile, Clip("""{ "path": "Body", "property": "position", "keys": [[0, [0, 0, 0]], [2, [1, 0, 0]]] }"""), "[2, [1", "tracks[0].keys[1][0]" },
        { WalkFile, Clip("""{ "path": "Body", "property": "position", "keys": [[0, ["NaN", 0, 0]]] }"""), "NaN", "tracks[0].keys[0][1][0]" },

        // Transitions that would hold a character, or switch it, every frame.
        { ControllerFile, Controller("""{ "name": "Sleep" }""", """{ "from": "*", "to": "Sleep", "when": [ { "parameter": "speed", "greater": -1 } ] },""" + "\n" + """{ "from": "Sleep", "to": "Idle", "when": [ { "parameter": "Walk" } ] }"""), "\"Sleep\", \"to\"", "layers[0].transitions[1]" },
        { ControllerFile, Controller("""{ "name": "Walk" }""", """{ "from": "Idle", "to": "Walk", "when": [ { "parameter": "speed", "greater": 0.1 } ] },""" + "\n" + """{ "from": "Walk", "to": "Idle", "when": [ { "parameter": "speed", "greater": 0.05 } ] }"""), "\"Walk\", \"to\"", "layers[0].transitions[1]" },
        { ControllerFile, Controller("""{ "name": "Sleep" }""", """{ "from": "*", "to": "Sleep", "when": [ { "parameter": "Sleeping", "equals": true } ] },""" + "\n" + """{ "from": "Sleep", "to": "Idle", "when": [ { "parameter": "speed", "less": 1 } ], "fade": 0.2 }"""), "\"Sleep\", \"to\"", "layers[0].transitions[1]" },
        { ControllerFile, Controller("""{ "name": "Walk" }""", """{ "from": "*", "to": "Walk", "when": [ { "parameter": "speed", "less": 5 } ] },""" + "\n" + """{ "from": "*", "to": "Idle", "when": [ { "parameter": "speed", "greater": 1 } ] }"""), "\"Idle\", \"when", "layers[0].transitions[1]" },
        { ControllerFile, Controller("", """{ "from": "Idle", "to": "Idle", "when": [ { "parameter": "Sleeping", "equals": false } ] }"""), "\"Idle\", \"to\"", "layers[0].transitions[0]" },
    };

    /// <summary>
    /// The paired transitions use opposed conditions, such as speed above and below 0.1, so
    /// entering a state does not at once satisfy the way out. A transition from Walk to itself is
    /// accepted too, as an exit time paces it.
    /// </summary>
    [Fact]
    public void TransitionsThatSettle_AreNoTrap()
    {
        var text = Controller("""{ "name": "Walk" }, { "name": "Sleep" }""", """
            { "from": "Idle", "to": "Walk", "when": [ { "parameter": "speed", "greater": 0.1 } ] },
            { "from": "Walk", "to": "Idle", "when": [ { "parameter": "speed", "less": 0.1 } ] },
            { "from": "*", "to": "Sleep", "when": [ { "parameter": "Sleeping", "equals": true } ] },
            { "from": "Sleep", "to": "Idle", "when": [ { "parameter": "Sleeping", "equals": false } ] },
            { "from": "*", "to": "Walk", "when": [ { "parameter": "Walk" } ] },
            { "from": "Walk", "to": "Walk", "exitTime": 1 },
            { "from": "Idle", "to": "Sleep", "exitTime": 2 }
            """);

        Assert.Empty(ContentValidator.Validate(AnimationFixture.Library((ControllerFile, text))).Select(e => e.ToString()).ToArray());
    }

    [Theory]
    [MemberData(nameof(BadContent))]
    public void BadAnimationContent_IsOneValidatorErrorNamingFileLineAndField_AndTheGameGoesOn(string file, string text, string marker, string field)
    {
        var errors = ContentValidator.Validate(AnimationFixture.Library((file, text)));

        var line = text[..text.IndexOf(marker, StringComparison.Ordinal)].Count(c => c == '\n') + 1;
        var error = Assert.Single(errors);
        Assert.StartsWith($"content/{file}:{line}: {field}: expected ", error.ToString());

        // The same broken text is now played, and 30 frames must pass without a logged error.
        var f = AnimationFixture.Create((file, text));
        f.Animator.SetTrigger("Walk");
        f.Runtime.Frames(30);
        Assert.Equal(0, f.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The missing bone that validation reports as an error is only a warning in play, and must not
    /// stop the valid track beside it.
    /// </summary>
    [Fact]
    public void TrackNamingAMissingBone_IsAWarningInPlay_AndTheClipsOtherTracksPlay()
    {
        var f = AnimationFixture.Create((WalkFile, Clip("""
            { "path": "Body/Leg", "property": "position", "keys": [[0, [0, 0, 0]]] },
            { "path": "Body", "property": "position", "keys": [[0, [0, 0, 0]], [1, [1, 0, 0]]] }
            """)));
        f.Animator.Play("Walk");
        f.Runtime.Frames(30);
        // Thirty frames at 60 a second reach 0.5 s, halfway between x = 0 at time 0 and x = 1 at
        // time 1.
        Assert.Equal(0.5f, f.Body.LocalPosition.X, 3);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("Body/Leg"));
    }
}
