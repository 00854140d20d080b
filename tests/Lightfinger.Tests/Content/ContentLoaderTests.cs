/*
 * Checks the path from JSON content to running objects: loading templates, instancing them with
 * overrides, copying them into a runtime, building scenes from a project file and validating a
 * whole directory. Most tests make an in-memory library of small files, load one and compare the
 * object tree, its fields and its references, or the list of errors. A template's root is a
 * prototype that runtime copies must not change. A broken template is left out and reported, while
 * a broken scene stops the whole build.
 */
using Lightfinger.Hosting;
using System.Numerics;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Content;

public sealed class ContentLoaderTests
{
    /// <summary>
    /// Loads the shared door fixture and fails at once if it has errors, so the tests that use it
    /// start from a sound template.
    /// </summary>
    private static GameObject LoadDoor(out ContentLibrary library)
    {
        library = LoaderFixture.Library(("effects/door.json", LoaderFixture.Door));
        var t = library.LoadTemplate("effects/door");
        Assert.Empty(t.Errors);
        return t.Root!;
    }

    [Fact]
    public void LoadTemplate_BuildsObjectsComponentsFieldsAndReferences()
    {
        var door = LoadDoor(out _);

        Assert.True(door.IsTemplate);
        var c = door.GetComponent<FixtureDoor>()!;
        // References are compared with the objects found by path, so a field holding some
        // equal-looking other object would fail.
        var handle = door.Transform.Find("Handle")!.GameObject;
        var knob = door.Transform.Find("Handle/Knob")!.GameObject.GetComponent<FixtureKnob>();
        Assert.Equal(2, c.width);
        Assert.Same(handle, c.handle);
        Assert.Same(knob, c.knob);
        Assert.Same(handle.Transform, c.pivot);
        // An empty entry in a list keeps its place as null instead of being dropped.
        Assert.Equal([handle, null], c.parts);
        Assert.Equal(4, c.model.targetCount);
        // The alpha is one of 256 steps, 128 / 255, and so slightly more than a half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), c.tint);
        Assert.Equal(new Vector3(0.5f, 1, 0), handle.Transform.LocalPosition);
        Assert.Equal(0.25f, knob!.turn);
        // The file's value of 4 went to the door's model; the knob has a count of its own.
        Assert.Equal(2, knob.targetCount);
    }

    [Fact]
    public void Instantiate_Twice_GivesIndependentCopiesWithRemappedReferencesAndBindings()
    {
        var template = LoadDoor(out _);
        var runtime = TestRuntime.Create(_ => { });

        var a = runtime.Instantiate(template);
        var b = runtime.Instantiate(template);
        var ca = a.GetComponent<FixtureDoor>()!;
        var cb = b.GetComponent<FixtureDoor>()!;
        // One value inside a nested object and one list are changed in the first copy. If copies
        // shared either, the second copy or the template would show it below.
        ca.model.targetCount = 99;
        ca.parts.Add(null);

        // A reference inside the template must lead to the matching object of the same copy, not
        // back into the template.
        Assert.Same(a.Transform.Find("Handle")!.GameObject, ca.handle);
        Assert.Same(b.Transform.Find("Handle/Knob")!.GameObject.GetComponent<FixtureKnob>(), cb.knob);
        Assert.Equal(4, cb.model.targetCount);
        // The template's two parts are still two here, although the first copy now has three.
        Assert.Equal(2, cb.parts.Count);
        Assert.Equal(4, template.GetComponent<FixtureDoor>()!.model.targetCount);

        // Each copy's event must reach its own door. The two doors end with different counts and
        // words, and the template's door stays unopened.
        ca.onOpen!.Invoke(runtime.Log);
        cb.onClose.Invoke(runtime.Log);
        Assert.Equal((3, ""), (ca.opened, ca.said));
        Assert.Equal((1, "bye"), (cb.opened, cb.said));
        Assert.Equal(0, template.GetComponent<FixtureDoor>()!.opened);
    }

    [Fact]
    public void EventBindingInvoke_FailingOperationOrMissingTarget_LogsAndDoesNotThrow()
    {
        var log = new RecordingLog();
        var runtime = TestRuntime.Create(log, _ => { });
        var target = runtime.CreateObject("T");
        var door = target.AddComponent<FixtureDoor>();

        // Each of the first four calls fails in its own way: the operation throws, the target
        // lacks the component, there is no target, the operation is refused. The fifth is valid
        // and comes last, so it also shows that the failures did no lasting harm.
        new EventBinding { Target = target, ComponentType = "FixtureDoor", Operation = "Explode" }.Invoke(log);
        new EventBinding { Target = target, ComponentType = "FixtureKnob", Operation = "Open" }.Invoke(log);
        new EventBinding { Target = null, ComponentType = "FixtureDoor", Operation = "Open" }.Invoke(log);
        new EventBinding { Target = target, ComponentType = "FixtureDoor", Operation = "Lock" }.Invoke(log);
        new EventBinding { Target = target, ComponentType = "FixtureDoor", Operation = "Feel", Argument = "Chasing" }.Invoke(log);

        // Four errors for five calls: each failure is logged once and the good call logs none.
        Assert.Equal(4, log.Count(LogLevel.Error));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
        // The two Open calls had the wrong component and no target, so neither may have opened
        // this door.
        Assert.Equal(0, door.opened);
        // The text argument was turned into the enum value that the operation takes.
        Assert.Equal(FixtureMood.Chasing, door.mood);
    }

    [Fact]
    public void LoadTemplate_NestedTemplatesWithOverrides_KeepUnwrittenTemplateValues()
    {
        // The level places the door template twice and the wing once, so overrides on one instance
        // can be compared with the other.
        var library = LoaderFixture.Library(("effects/door.json", LoaderFixture.Door), ("levels/level1.json", LoaderFixture.Level), ("levels/wing.json", LoaderFixture.Wing));

        var level = library.LoadTemplate("levels/level1");

        Assert.Empty(level.Errors);
        var front = level.Root!.Transform.Find("FrontDoor")!.GameObject;
        var back = level.Root.Transform.Find("BackDoor")!.GameObject;
        var fd = front.GetComponent<FixtureDoor>()!;
        var bd = back.GetComponent<FixtureDoor>()!;
        Assert.Equal(new Vector3(5, 0, 0), front.Transform.LocalPosition);
        Assert.NotNull(front.GetComponent<FixtureKnob>());
        // The override changes the model's seconds to 7 but says nothing of its count, which keeps
        // the template's 4 instead of falling back to a default.
        Assert.Equal((4f, 7f, 4), (fd.width, fd.model.seconds, fd.model.targetCount));
        // One reference is overridden to the added sign, while the knob's still follows into this
        // instance's own handle.
        Assert.Same(front.Transform.Find("Sign")!.GameObject, fd.handle);
        Assert.Same(front.Transform.Find("Handle/Knob")!.GameObject.GetComponent<FixtureKnob>(), fd.knob);
        Assert.Equal(1, fd.knob!.turn);
        Assert.False(front.Transform.Find("Handle")!.GameObject.ActiveSelf);
        // The back door keeps the template's width of 2 and turn of 0.25, so what was written for
        // the front door did not leak into it.
        Assert.Equal((2f, 30f, 0.25f), (bd.width, bd.model.seconds, bd.knob!.turn));
        Assert.Same(back.Transform.Find("Handle")!.GameObject, bd.handle);
        var watcher = level.Root.Transform.Find("Watcher")!.GameObject.GetComponent<FixtureDoor>()!;
        // A component elsewhere in the level can refer to a part inside an instanced template.
        Assert.Same(bd.knob, watcher.knob);
        // An instance within an instance: the door inside the wing carries its own width.
        Assert.Equal(0.5f, level.Root.Transform.Find("Wing/Inner")!.GameObject.GetComponent<FixtureDoor>()!.width);

        var runtime = TestRuntime.Create(_ => { });
        // The watcher's event targets another object of the level. Run in a copy, it must change
        // the copy's front door and leave the template's calm.
        var copy = runtime.Instantiate(level.Root);
        copy.Transform.Find("Watcher")!.GameObject.GetComponent<FixtureDoor>()!.onOpen!.Invoke(runtime.Log);
        Assert.Equal(FixtureMood.Alert, copy.Transform.Find("FrontDoor")!.GameObject.GetComponent<FixtureDoor>()!.mood);
        Assert.Equal(FixtureMood.Calm, fd.mood);
    }

    [Fact]
    public void LoadTemplate_OlderFieldNames_AreReadIntoTheirFields()
    {
        // Both keys differ from the names of the fields they fill. The misspelt one is part of the
        // accepted format and must stay as written here.
        var library = LoaderFixture.Library(("levels/l.json", """
            { "name": "L", "components": [ { "type": "FixtureKnob", "fields": {
                "stealTargetCount": 6, "snimationSubScenarios": [ { "clip": "wave" } ] } } ] }
            """));

        var template = library.LoadTemplate("levels/l");
        var knob = template.Root!.GetComponent<FixtureKnob>()!;

        // An older name is read silently, not reported as an unknown field.
        Assert.Empty(template.Errors);
        Assert.Equal(6, knob.targetCount);
        Assert.Equal("wave", Assert.Single(knob.animationSubScenarios).clip);
    }

    [Fact]
    public void LoadTemplate_FileWithManyErrors_ReportsThemAll()
    {
        var library = LoaderFixture.Library(("levels/bad.json", """
            {
              "name": "Bad",
              "components": [
                { "type": "FixtureDoor", "fields": { "width": "wide", "mood": "Sad", "handle": "/Bad/Nope" } },
                { "type": "Unknown" }
              ],
              "children": [ { "name": "A" }, { "name": "A" } ]
            }
            """));

        var errors = library.LoadTemplate("levels/bad").Errors;

        // One load gives all five errors in file order: a wrong type, an unknown enum value and a
        // dead reference on one line do not hide the unknown component or the doubled child name
        // after them.
        Assert.Equal([(4, "width"), (4, "mood"), (4, "handle"), (5, "components[1].type"), (7, "children")], errors.Select(e => (e.Line, e.Field)));
    }

    [Fact]
    public void Override_TransformAndChildren_ReposeTheTargetAndHangNewObjectsOnIt()
    {
        // The second override has no target, so it applies to the root. Its paths start at the new
        // root name, Dressed, and lead to objects that the first override adds.
        var library = LoaderFixture.Library(
            ("effects/door.json", LoaderFixture.Door),
            ("levels/dressed.json", """
                { "name": "Dressed", "instance": "effects/door",
                  "overrides": [
                    { "target": "Handle", "transform": { "rotation": [0, 90, 0], "scale": [2, 2, 2] },
                      "children": [ { "name": "Tag", "transform": { "position": [0, 1, 0] }, "components": [ { "type": "FixtureKnob", "fields": { "turn": 0.5 } } ],
                                      "children": [ { "name": "String" } ] } ] },
                    { "component": "FixtureDoor", "fields": { "knob": "/Dressed/Handle/Tag", "handle": "/Dressed/Handle/Tag/String" } }
                  ] }
                """));

        var t = library.LoadTemplate("levels/dressed");

        Assert.True(t.IsValid, string.Join("\n", t.Errors));
        var handle = t.Root!.Transform.Find("Handle")!;
        // The override writes rotation and scale only, so the position is still the template's.
        Assert.Equal(new Vector3(0.5f, 1, 0), handle.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), handle.LocalScale);
        Assert.Equal(90, Rotations.ToEuler(handle.LocalRotation).Y, 3);
        var tag = handle.Find("Tag")!;
        // The new child is hung beside the handle's existing one and does not replace it.
        Assert.NotNull(handle.Find("Knob"));
        var door = t.Root.GetComponent<FixtureDoor>()!;
        // The references reach the added objects, so they are resolved after the overrides have
        // built them.
        Assert.Same(tag.GameObject.GetComponent<FixtureKnob>(), door.knob);
        Assert.Same(tag.Find("String")!.GameObject, door.handle);
        Assert.Equal(0.5f, door.knob!.turn);
    }

    [Fact]
    public void LoadValidTemplates_BrokenLevel_IsLoggedAndLeftOutWhileOthersLoad()
    {
        // The middle file is the broken one, so the third shows that loading goes on after an
        // error.
        var library = LoaderFixture.Library(
            ("levels/a.json", """{ "name": "A" }"""),
            ("levels/b.json", """{ "name": "B", "components": [ { "type": "FixtureKnob", "fields": { "turn": 3 } } ] }"""),
            ("levels/c.json", """{ "name": "C" }"""));
        var log = new RecordingLog();

        var levels = library.LoadValidTemplates("levels", log);

        // The names are content paths without their extension, and the broken level leaves no gap
        // in the list.
        Assert.Equal(["levels/a", "levels/c"], levels.Select(l => l.Name));
        // The log line gives the file, the line, the object path with component and field, and the
        // allowed range.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("content/levels/b.json:1: /B/FixtureKnob.turn: expected a number from 0 to 1, found 3", StringComparison.Ordinal));
    }

    [Fact]
    public void ContentBuild_ScenesFromDataBootTheRuntime_AndABrokenSceneStopsTheBuild()
    {
        // The order of the scenes and layers matters: it gives the scene index and the layer
        // number used below.
        var good = LoaderFixture.Library(
            ("project.json", """{ "scenes": ["scenes/boot", "scenes/game"], "layers": ["Default", "Hand"] }"""),
            ("scenes/boot.json", """{ "objects": [ { "name": "Boot", "layer": "Hand", "components": [ { "type": "FixtureKnob" } ] }, { "name": "Camera" } ] }"""),
            ("scenes/game.json", """{ "objects": [ { "name": "Door", "instance": "effects/door" } ] }"""),
            ("effects/door.json", LoaderFixture.Door));

        var build = ContentBuild.Load(good);
        Assert.Empty(build.Errors);
        var runtime = new Lightfinger.Platform.Runtime.GameRuntime(new() { Scenes = build.Scenes });
        runtime.Boot();
        // Booting opens the first scene of the list, with its objects in file order.
        Assert.Equal(["Boot", "Camera"], runtime.Scenes.ActiveScene.Roots.Select(r => r.Name));
        // Hand is the second layer in the project file and so has number 1.
        Assert.Equal(1, runtime.Scenes.ActiveScene.Roots[0].Layer);
        // The new scene is checked only after a frame has run.
        runtime.Scenes.LoadScene(1);
        runtime.Frames(1);
        Assert.Equal("game", runtime.Scenes.ActiveScene.Name);
        // The game scene's file names no knob: it comes from within the instanced door.
        Assert.NotNull(runtime.Scenes.FindActive<FixtureKnob>());

        // Two different faults, a value out of range and a scene file that does not exist.
        var bad = LoaderFixture.Library(
            ("project.json", """{ "scenes": ["scenes/boot", "scenes/missing"] }"""),
            ("scenes/boot.json", """{ "objects": [ { "name": "Boot", "components": [ { "type": "FixtureKnob", "fields": { "turn": -1 } } ] } ] }"""));
        var broken = ContentBuild.Load(bad);
        // No scene is handed out when one is broken, and both faults are reported together, each
        // under its own file.
        Assert.Empty(broken.Scenes);
        Assert.Equal(["content/scenes/boot.json", "content/scenes/missing.json"], broken.Errors.Select(e => e.File));
    }

    [Fact]
    public void ContentBuild_SceneReferringToTemplates_GetsTheirRootsAndLeavesBrokenOnesOut()
    {
        // The scene lists three templates with the broken one in the middle, so its neighbours
        // show whether positions are kept.
        var library = LoaderFixture.Library(
            ("project.json", """{ "scenes": ["scenes/game"] }"""),
            ("scenes/game.json", """{ "objects": [ { "name": "Levels", "components": [ { "type": "FixtureDoor", "fields": { "parts": ["levels/good", "levels/broken", "effects/door"] } } ] } ] }"""),
            ("levels/good.json", """{ "name": "Good" }"""),
            ("levels/broken.json", """{ "name": "Broken", "components": [ { "type": "Nope" } ] }"""),
            ("effects/door.json", LoaderFixture.Door));

        var build = ContentBuild.Load(library);

        // A broken template is no error of the scene that names it; it is listed as left out
        // instead.
        Assert.Empty(build.Errors);
        var parts = library.LoadScene("scenes/game").Roots[0].GetComponent<FixtureDoor>()!.parts;
        // The broken entry becomes null in its place, so the door stays third. Code that reads
        // such a list has to expect nulls.
        Assert.Equal([library.LoadTemplate("levels/good").Root, null, library.LoadTemplate("effects/door").Root], parts);
        Assert.Equal("content/levels/broken.json", Assert.Single(build.LeftOut).File);

        var runtime = new Lightfinger.Platform.Runtime.GameRuntime(new() { Scenes = build.Scenes });
        runtime.Boot();
        // The scene's field holds a template root, which has to be instantiated before use; the
        // result no longer counts as a template.
        var level = runtime.Instantiate(runtime.Scenes.FindActive<FixtureDoor>()!.parts[0]!);
        Assert.Equal("Good", level.Name);
        Assert.False(level.IsTemplate);
    }

    [Fact]
    public void ValidateDirectory_ReportsEveryErrorOfEveryFile()
    {
        // A fresh directory with a unique name keeps parallel runs apart. Its random part is why
        // the label below is read from the path.
        var dir = Directory.CreateTempSubdirectory("lf-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "levels"));
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            // The timestep of 0.5 lies above the allowed 0.1. The boot scene written next is valid
            // and must add no error.
            File.WriteAllText(Path.Combine(dir, "project.json"), """{ "scenes": ["scenes/boot"], "layers": ["Default"], "physics": { "fixedTimestep": 0.5 } }""");
            File.WriteAllText(Path.Combine(dir, "scenes/boot.json"), """{ "objects": [ { "name": "Boot" } ] }""");
            File.WriteAllText(Path.Combine(dir, "levels/a.json"), "{ \"name\": \"A\",\n \"layer\": \"Nope\" }");
            // The text stops in the middle of an object, so it cannot be parsed at all; the other
            // files must still be reported.
            File.WriteAllText(Path.Combine(dir, "levels/b.json"), "{ \"name\": ");

            var errors = ContentValidator.ValidateDirectory(dir, GameComponentTypes.Registry).Select(e => e.ToString()).ToList();

            var label = Path.GetFileName(dir);
            // The count is checked first and prints the whole list when wrong, which says more
            // than a failed index would. The errors come project file first, then the levels by
            // name.
            Assert.True(errors.Count == 3, string.Join("\n", errors));
            Assert.StartsWith($"{label}/project.json:1: physics.fixedTimestep: expected a number from 0.001 to 0.1, found 0.5", errors[0], StringComparison.Ordinal);
            Assert.StartsWith($"{label}/levels/a.json:2: /A.layer: expected a layer name", errors[1], StringComparison.Ordinal);
            Assert.StartsWith($"{label}/levels/b.json:1: malformed JSON", errors[2], StringComparison.Ordinal);
        }
        finally
        {
            // The directory is removed even when an assertion fails.
            Directory.Delete(dir, recursive: true);
        }
    }
}
