/*
 * Checks how JSON text becomes a ContentDocument and how mistakes in it are reported. Read chains
 * the steps: ContentJson parses the text, ContentValueReader is given the same error list, and
 * ContentDocumentReader builds the object tree, resolving component names through a registry of
 * the fixture types. Because the list is shared, a test sees the errors of every step together.
 * The scene flag selects between a single root object and a list under "objects".
 */
using System.Numerics;
using Lightfinger.Platform.Content;

namespace Lightfinger.Tests.Content;

/// <summary>
/// A base used just for this registry, so that "SchemaDoor" resolves while the real components stay
/// out of it.
/// </summary>
public abstract class SchemaFixtureBase;

public sealed class SchemaDoor : SchemaFixtureBase
{
    public float width = 1;
}

public sealed class ContentDocumentReaderTests
{
    private static readonly ComponentTypeRegistry Registry = new(typeof(SchemaFixtureBase), [typeof(SchemaDoor).Assembly]);

    /// <summary>
    /// The text must at least parse as JSON, since the node is passed on without a null check; the
    /// bad inputs below break the schema, not the syntax.
    /// </summary>
    private static (ContentDocument? Doc, List<ContentError> Errors) Read(string json, bool scene = false)
    {
        var errors = new List<ContentError>();
        var node = ContentJson.Parse(json, "content/levels/l.json", errors)!;
        var values = new ContentValueReader("content/levels/l.json", errors);
        // A layer's number is its position in this list, so the blank entries matter: they put
        // "Hand" at 8, the number that the template test expects.
        var doc = new ContentDocumentReader(values, Registry, ["Default", "", "", "", "", "", "", "", "Hand"]).Read(node, scene);
        return (doc, errors);
    }

    [Fact]
    public void Read_Template_GivesObjectTreeWithTransformLayerComponentsAndInstance()
    {
        var (doc, errors) = Read("""
            {
              "name": "Level1", "layer": "Hand", "active": false,
              "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0] },
              "components": [ { "type": "SchemaDoor", "enabled": false, "fields": { "width": 2 } } ],
              "children": [
                { "name": "Door", "instance": "levels/door", "layer": 3,
                  "overrides": [ { "target": "Handle", "component": "SchemaDoor", "active": false, "fields": { "width": 3 } } ] }
              ]
            }
            """);

        Assert.Empty(errors);
        var root = Assert.Single(doc!.Roots);
        Assert.Equal(("Level1", "/Level1", 8, false), (root.Name, root.Path, root.Layer, root.Active));
        Assert.Equal(new Vector3(1, 2, 3), root.Position);
        Assert.Equal(new Vector3(0, 90, 0), root.Rotation);
        // A scale that was not written stays null, so it can be told apart from one that was.
        Assert.Null(root.Scale);
        var component = Assert.Single(root.Components);
        Assert.Equal((typeof(SchemaDoor), false), (component.Type, component.Enabled));
        var door = Assert.Single(root.Children);
        // The layer was written as the number 3, which is accepted although the name at that
        // position is blank.
        Assert.Equal(("/Level1/Door", "levels/door", 3), (door.Path, door.Instance, door.Layer));
        var o = Assert.Single(door.Overrides);
        Assert.Equal(("Handle", typeof(SchemaDoor), false), (o.Target, o.Component, o.Active));
    }

    /// <summary>
    /// Each case gives the JSON, then the expected line, object path, field and a part of the
    /// message. The path goes as deep as the reader could name things: it is empty when the root's
    /// own name is bad, "/A" for a fault in the object, and "/A/SchemaDoor" for one inside a
    /// component.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "colour": 1 }""", 1, "/A", "colour", "found unknown key \"colour\"")]
    [InlineData("""{ "name": "A/B" }""", 1, "", "name", "expected a name without '/', found \"A/B\"")]
    [InlineData("""{ "active": true }""", 1, "", "name", "expected a name without '/', found an object")]
    [InlineData("""{ "name": "A",\n "layer": "Water" }""", 2, "/A", "layer", "expected a layer name from the project or a number from 0 to 31, found \"Water\"")]
    [InlineData("""{ "name": "A", "layer": 32 }""", 1, "/A", "layer", "found 32")]
    [InlineData("""{ "name": "A", "transform": { "position": [1, 2] } }""", 1, "/A", "transform.position", "expected a list of 3 numbers, found a list")]
    [InlineData("""{ "name": "A", "transform": { "spin": 1 } }""", 1, "/A", "transform.spin", "unknown key")]
    [InlineData("""{ "name": "A",\n "components": [ { "type": "Nope" } ] }""", 2, "/A", "components[0].type", "expected a component type, found unknown type \"Nope\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "SchemaDoor", "fields": [] } ] }""", 1, "/A/SchemaDoor", "fields", "expected an object of fields, found a list")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B" },\n { "name": "B" } ] }""", 2, "/A", "children", "expected names unique among siblings, found a second \"B\"")]
    [InlineData("""{ "name": "A", "overrides": [] }""", 1, "/A", "overrides", "overrides only on an object with an \"instance\"")]
    [InlineData("""{ "name": "A", "instance": "x", "overrides": [ { "fields": {} } ] }""", 1, "/A", "overrides[0].fields", "expected fields with a \"component\"")]
    [InlineData("""{ "name": "A", "active": "yes" }""", 1, "/A", "active", "expected true or false, found \"yes\"")]
    [InlineData("""{ "name": "A", "instance": 3 }""", 1, "/A", "instance", "expected a template name")]
    public void Read_BadSchema_GivesErrorAtLinePathAndField(string json, int line, string path, string field, string message)
    {
        var (_, errors) = Read(json.Replace("\\n", "\n", StringComparison.Ordinal));

        // Exactly one error is required, so a single mistake must not set off follow-up errors.
        var error = Assert.Single(errors);
        Assert.Equal((line, path, field), (error.Line, error.Path, error.Field));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Read_Scene_HasSeveralRootsWithUniqueNames()
    {
        var (doc, errors) = Read("""{ "objects": [ { "name": "Boot" }, { "name": "Camera" }, { "name": "Boot" } ] }""", scene: true);

        // The second "Boot" is dropped and reported, while the first one and "Camera" are kept.
        // The error's path is empty because the clash is between roots, which have no parent
        // object.
        Assert.Equal(["Boot", "Camera"], doc!.Roots.Select(r => r.Name));
        Assert.Equal(("", "objects"), (Assert.Single(errors).Path, errors[0].Field));
        // A lone object with no "objects" list is a template's shape, so reading it as a scene
        // gives no document at all.
        Assert.Null(Read("""{ "name": "Boot" }""", scene: true).Doc);
    }
}
