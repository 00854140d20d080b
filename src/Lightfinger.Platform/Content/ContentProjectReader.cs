/*
 * Turns the parsed tree of project.json into a ContentProject, collecting problems instead of
 * stopping at the first one. Read takes the sections in a fixed order: scenes, then layers, then
 * ignoreCollisions, whose pairs are looked up in the finished layer names, then physics. The
 * helpers report into the shared ContentValueReader and hand back something usable, so one pass
 * can find errors in several sections. The result is all or nothing: if the error list grew during
 * the read, Read gives null, and ContentLibrary then uses ContentProject.Default.
 */
using System.Numerics;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Platform.Content;

/// <summary>
/// Reads project.json: <c>{ "scenes": ["scenes/boot", ...], "layers": ["Default", ...],
/// "ignoreCollisions": [["Hand", "UI"], ...], "physics": { "fixedTimestep", "gravity", "kinematicTeleportDistance", "maxStepsPerFrame" } }</c>.
/// </summary>
internal static class ContentProjectReader
{
    private static readonly string[] Keys = ["scenes", "layers", "ignoreCollisions", "physics"];
    private static readonly string[] PhysicsKeys = ["fixedTimestep", "gravity", "kinematicTeleportDistance", "maxStepsPerFrame"];

    public static ContentProject? Read(ContentNode root, ContentValueReader values)
    {
        var site = new ValueSite("", "");
        if (root.Kind != ContentNodeKind.Object)
        {
            values.Fail(site, root, "an object with scenes, layers, ignoreCollisions, physics");
            return null;
        }

        // The list may already hold errors from parsing, so only growth past this count decides
        // whether this read failed.
        var before = values.Errors.Count;
        foreach (var p in root.Properties)
        {
            if (!Keys.Contains(p.Name))
            {
                values.Error(site with { Field = p.Name }, p.Line, $"expected one of {string.Join(", ", Keys)}, found unknown key \"{p.Name}\"");
            }
        }

        var scenes = StringList(root.Get("scenes"), site with { Field = "scenes" }, values);
        for (var i = 0; i < scenes.Count; i++)
        {
            // Checks the spelling alone: "../x" is refused for its ".." part, but nothing here
            // looks for the file or follows links.
            if (!ContentNames.IsWellFormed(scenes[i] + ".json"))
            {
                values.Error(site with { Field = $"scenes[{i}]" }, root.Get("scenes")!.Items[i].Line, ContentNames.Message($"\"{scenes[i]}\""));
            }
        }
        var defaults = new PhysicsSettings();
        // A copy, so the writes below do not reach the array held by the defaults. Three written
        // names replace indexes 0 to 2, and the later layers keep their default names.
        var layers = (string[])defaults.LayerNames.Clone();
        var layerList = StringList(root.Get("layers"), site with { Field = "layers" }, values);
        if (layerList.Count > PhysicsSettings.LayerCount)
        {
            values.Fail(site with { Field = "layers" }, root.Get("layers")!, $"at most {PhysicsSettings.LayerCount} layer names");
        }

        // The bound matters even after the error above, because reading goes on with a list that
        // is too long.
        for (var i = 0; i < Math.Min(layerList.Count, PhysicsSettings.LayerCount); i++)
        {
            layers[i] = layerList[i];
        }

        var masks = (uint[])defaults.CollisionMatrix.Clone();
        if (root.Get("ignoreCollisions") is { } ignore)
        {
            ReadIgnored(ignore, layers, masks, site with { Field = "ignoreCollisions" }, values);
        }

        var maxSteps = 5;
        // ReadPhysics leaves names and masks at their defaults, so they are put in here. The step
        // limit comes back by ref because it belongs to ContentProject, not to PhysicsSettings.
        var physics = ReadPhysics(root.Get("physics"), site with { Field = "physics" }, values, ref maxSteps) with { LayerNames = layers, CollisionMatrix = masks };
        return values.Errors.Count == before ? new ContentProject(scenes, physics, maxSteps) : null;
    }

    private static void ReadIgnored(ContentNode node, string[] layers, uint[] masks, ValueSite site, ContentValueReader values)
    {
        if (node.Kind != ContentNodeKind.Array)
        {
            values.Fail(site, node, "a list of layer pairs");
            return;
        }

        for (var i = 0; i < node.Items.Count; i++)
        {
            var pair = node.Items[i];
            var pairSite = site with { Field = $"{site.Field}[{i}]" };
            if (pair.Kind != ContentNodeKind.Array || pair.Items.Count != 2)
            {
                values.Fail(pairSite, pair, "a pair of layer names");
                continue;
            }

            var a = Array.IndexOf(layers, pair.Items[0].Text);
            var b = Array.IndexOf(layers, pair.Items[1].Text);
            // An unnamed layer is "", so an empty name could match one; the length tests refuse
            // it. They come after the index tests, which stop a value without text before its null
            // Text is used.
            if (a < 0 || b < 0 || pair.Items[0].Text!.Length == 0 || pair.Items[1].Text!.Length == 0)
            {
                values.Fail(pairSite, a < 0 ? pair.Items[0] : pair.Items[1], "a layer name from \"layers\"");
                continue;
            }

            // Bit n of a layer's mask stands for layer n, and both sides are cleared to keep the
            // matrix symmetric. For layers 1 and 3, masks[1] loses bit 3 (value 8) and masks[3]
            // loses bit 1 (value 2). Repeating a pair changes nothing.
            masks[a] &= ~(1u << b);
            masks[b] &= ~(1u << a);
        }
    }

    private static PhysicsSettings ReadPhysics(ContentNode? node, ValueSite site, ContentValueReader values, ref int maxSteps)
    {
        var physics = new PhysicsSettings();
        if (node is null)
        {
            return physics;
        }

        if (node.Kind != ContentNodeKind.Object)
        {
            values.Fail(site, node, "an object of physics settings");
            return physics;
        }

        foreach (var p in node.Properties)
        {
            var field = site with { Field = site.Field + "." + p.Name };
            switch (p.Name)
            {
                case "fixedTimestep" when values.TryReadNumber(p.Value, typeof(float), new AllowedRangeAttribute(0.001f, 0.1f), field, out var v):
                    physics = physics with { FixedDeltaTime = (float)v! };
                    break;
                case "gravity" when values.TryReadFloats(p.Value, 3, field, "a list of 3 numbers", out var g):
                    physics = physics with { Gravity = new Vector3(g[0], g[1], g[2]) };
                    break;
                case "kinematicTeleportDistance" when values.TryReadNumber(p.Value, typeof(float), new AllowedRangeAttribute(0, 1000), field, out var k):
                    physics = physics with { KinematicTeleportDistance = (float)k! };
                    break;
                case "maxStepsPerFrame" when values.TryReadNumber(p.Value, typeof(int), new AllowedRangeAttribute(1, 20), field, out var m):
                    maxSteps = (int)m!;
                    break;
                // Reached when a known key's value failed its guard above: the earlier setting
                // stays, and the key is not reported as unknown.
                case "fixedTimestep" or "gravity" or "kinematicTeleportDistance" or "maxStepsPerFrame":
                    break;
                default:
                    values.Error(field, p.Line, $"expected one of {string.Join(", ", PhysicsKeys)}, found unknown key \"{p.Name}\"");
                    break;
            }
        }

        return physics;
    }

    /// <summary>
    /// An absent node gives an empty list without an error, which makes each list optional. An item
    /// that is not a string is reported and left out, so the names after it move down one index.
    /// </summary>
    private static List<string> StringList(ContentNode? node, ValueSite site, ContentValueReader values)
    {
        var list = new List<string>();
        if (node is null)
        {
            return list;
        }

        if (node.Kind != ContentNodeKind.Array)
        {
            values.Fail(site, node, "a list of names");
            return list;
        }

        for (var i = 0; i < node.Items.Count; i++)
        {
            var item = node.Items[i];
            if (item.Kind == ContentNodeKind.String)
            {
                list.Add(item.Text!);
            }
            else
            {
                values.Fail(site with { Field = $"{site.Field}[{i}]" }, item, "a name");
            }
        }

        return list;
    }
}
