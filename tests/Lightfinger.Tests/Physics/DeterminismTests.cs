/*
 * Runs one scripted scene twice in the same process and compares a hash of what happened. RunScene
 * builds the world, steps it for 300 frames and folds every listed body's pose into the hash after
 * each frame, then adds the reports in delivery order. Any change in the order of creation,
 * stepping or mixing changes the value, so both runs must go through identical code.
 */
using System.Numerics;
using Lightfinger.Platform.Physics;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void ScriptedScene_RunTwice_GivesTheSameHash()
    {
        var (first, reports) = RunScene();
        var (second, _) = RunScene();

        Assert.Equal(first, second);
        // Two idle scenes would also match, so this makes sure there was enough activity to
        // compare.
        Assert.True(reports > 20, $"the scene should be busy, it made {reports} reports");
    }

    /// <summary>Stacks, thrown balls, a trigger and a hinge; hashes every pose each frame and every report.</summary>
    private static (ulong Hash, int Reports) RunScene()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            // Three rows of four: i = 5 is column 1, row 1, at x = -0.9 and y = 1.55, which leaves
            // small gaps between the boxes.
            bodies.Add(world.Box($"box{i}", new Vector3((i % 4) * 1.1f - 2f, 0.5f + (i / 4) * 1.05f, 0f)));
        }

        for (int i = 0; i < 5; i++)
        {
            var ball = world.Ball($"ball{i}", new Vector3(-6f, 1f + i * 0.4f, (i - 2) * 0.5f), 0.3f);
            world.Record(ball.GameObject);
            bodies.Add(ball);
        }

        var zone = world.Object("zone", new Vector3(0f, 1f, 0f));
        var volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(6f, 2f, 3f);
        volume.IsTrigger = true;
        world.Record(zone);
        var key = world.Box("key", new Vector3(3f, 4f, 0f), 0.2f);
        var hinge = key.GameObject.AddComponent<HingeJoint>();
        // Puts the pivot 1 m to the left of the key, at (2, 4, 0).
        hinge.Anchor = new Vector3(-1f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        bodies.Add(key);

        ulong hash = 14695981039346656037UL;
        for (int frame = 0; frame < 300; frame++)
        {
            if (frame == 10)
            {
                foreach (var b in bodies.Where(b => b.GameObject.Name.StartsWith("ball", StringComparison.Ordinal)))
                {
                    b.AddImpulse(new Vector3(4f, 0.5f, 0f));
                }
            }

            if (frame == 150)
            {
                // Only the joint goes; the key's body stays in the list and is hashed as it falls
                // free.
                hinge.DestroyImmediate();
            }

            world.Frames(1);
            foreach (var b in bodies)
            {
                hash = Mix(hash, b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.X, b.Rotation.Y, b.Rotation.Z, b.Rotation.W);
            }
        }

        foreach (var report in world.Reports)
        {
            // The report text ends in its frame number, so a report that comes a frame late
            // changes the hash too.
            hash = StableHash.Mix(hash, report);
        }

        return (hash, world.Reports.Count);
    }

    private static ulong Mix(ulong hash, params float[] values)
    {
        foreach (float v in values)
        {
            // Uses the raw bits, so a difference in the last bit of a float counts, and the
            // multiplication makes the order of values matter.
            hash = (hash ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
        }

        return hash;
    }
}
