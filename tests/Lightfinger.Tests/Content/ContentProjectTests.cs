/*
 * Checks how project.json becomes the ContentProject that a build uses: the scene list, the layer
 * names, the layers that ignore each other, and the physics step settings. The library exposes the
 * result as Project and the problems as ProjectErrors. A file with a bad setting is refused as a
 * whole and replaced by the shared default.
 */
using System.Numerics;
using Lightfinger.Platform.Content;

namespace Lightfinger.Tests.Content;

public sealed class ContentProjectTests
{
    [Fact]
    public void Project_GivesScenesLayersCollisionMatrixAndPhysicsStep()
    {
        var library = LoaderFixture.Library(("project.json", """
            // build settings
            {
              "scenes": ["scenes/boot", "scenes/game"],
              "layers": ["Default", "Hand", "", "Police"],
              "ignoreCollisions": [["Hand", "Police"], ["Hand", "Hand"]],
              "physics": { "fixedTimestep": 0.01, "gravity": [0, -20, 0], "kinematicTeleportDistance": 2, "maxStepsPerFrame": 8 },
            }
            """));

        var p = library.Project;

        Assert.Empty(library.ProjectErrors);
        Assert.Equal(["scenes/boot", "scenes/game"], p.Scenes);
        // Four names are written but the list has 32 entries; the empty third name keeps Police at
        // index 3.
        Assert.Equal(("Hand", "Police", 32), (p.LayerNames[1], p.LayerNames[3], p.LayerNames.Count));
        // Ignoring a pair works in both directions, and a layer paired with itself stops its own
        // objects from colliding. Pairs that are not listed, such as 3 with 3, still collide.
        Assert.False(p.Physics.LayersCollide(1, 3));
        Assert.False(p.Physics.LayersCollide(3, 1));
        Assert.False(p.Physics.LayersCollide(1, 1));
        Assert.True(p.Physics.LayersCollide(0, 1));
        Assert.True(p.Physics.LayersCollide(3, 3));
        Assert.Equal((0.01f, new Vector3(0, -20, 0), 2f, 8), (p.Physics.FixedDeltaTime, p.Physics.Gravity, p.Physics.KinematicTeleportDistance, p.MaxStepsPerFrame));
    }

    /// <summary>
    /// Unknown keys are errors too, so a misspelling like "scene" is reported instead of silently
    /// giving a project without scenes.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": "boot" }""", "scenes", "expected a list of names, found \"boot\"")]
    [InlineData("""{ "layers": ["Default"], "ignoreCollisions": [["Default", "Water"]] }""", "ignoreCollisions[0]", "expected a layer name from \"layers\", found \"Water\"")]
    [InlineData("""{ "ignoreCollisions": [["Default"]] }""", "ignoreCollisions[0]", "expected a pair of layer names, found a list")]
    [InlineData("""{ "physics": { "fixedTimestep": 0 } }""", "physics.fixedTimestep", "expected a number from 0.001 to 0.1, found 0")]
    [InlineData("""{ "physics": { "gravity": [0, "down", 0] } }""", "physics.gravity[1]", "expected a finite number, found \"down\"")]
    [InlineData("""{ "physics": { "solverIterations": 4 } }""", "physics.solverIterations", "found unknown key \"solverIterations\"")]
    [InlineData("""{ "scene": [] }""", "scene", "found unknown key \"scene\"")]
    public void Project_BadSetting_GivesOneErrorAndDefaults(string json, string field, string message)
    {
        var library = LoaderFixture.Library(("project.json", json));

        var error = Assert.Single(library.ProjectErrors);
        Assert.Equal(("content/project.json", field), (error.File, error.Field));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // It must be the very same instance, which shows that nothing from the partly read file is
        // kept.
        Assert.Same(ContentProject.Default, library.Project);
    }
}
