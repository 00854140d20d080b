using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;
using JitterHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Lightfinger.Platform.Physics;

internal sealed partial class RagdollParts
{
    // Per part: parent, and the joint to it (swing cone or hinge range in degrees, twist range for ball joints).
    // Bones rest at identity with the limbs hanging; a hinge turns about the bone's X: a knee bends back (+X), an elbow forward (-X).
    private static readonly (int Parent, bool Hinge, float Min, float Max, float Twist)[] Layout =
    [
        (-1, false, 0f, 0f, 0f), // hips
        (0, false, 0f, 35f, 30f), // chest, at the spine
        (1, false, 0f, 45f, 50f), // head, at the neck's top
        (1, false, 0f, 95f, 60f), // left upper arm, at the shoulder
        (3, true, -140f, 0f, 0f), // left lower arm, at the elbow
        (1, false, 0f, 95f, 60f), // right upper arm
        (5, true, -140f, 0f, 0f), // right lower arm
        (0, false, 0f, 75f, 25f), // left upper leg, at the hip
        (7, true, 0f, 140f, 0f), // left lower leg, at the knee
        (0, false, 0f, 75f, 25f), // right upper leg
        (9, true, 0f, 140f, 0f), // right lower leg
    ];

    /// <summary>
    /// Makes the bodies and joints from the rig's bones as they stand now; null, with the first missing bone named in
    /// <paramref name="missing"/>, when the rig lacks one it needs.
    /// </summary>
    public static RagdollParts? Build(Ragdoll owner, HumanoidRig rig, PhysicsScene scene, out string? missing)
    {
        missing = null;
        var spine = rig.Spine ?? rig.Chest;
        Transform?[] bones =
        [
            rig.Hips, spine, rig.Head, rig.LeftUpperArm, rig.LeftLowerArm, rig.RightUpperArm, rig.RightLowerArm,
            rig.LeftUpperLeg, rig.LeftLowerLeg, rig.RightUpperLeg, rig.RightLowerLeg,
        ];
        Transform?[] ends =
        [
            null, rig.Neck ?? rig.Head, null, rig.LeftLowerArm, rig.LeftHand, rig.RightLowerArm, rig.RightHand,
            rig.LeftLowerLeg, rig.LeftFoot, rig.RightLowerLeg, rig.RightFoot,
        ];
        for (var i = 0; i < Count; i++)
        {
            if (!bones[i].IsAlive() || (i != 0 && i != 2 && !ends[i].IsAlive()))
            {
                missing = bones[i].IsAlive() ? $"the end of {(RagdollPart)i}" : ((RagdollPart)i).ToString();
                return null;
            }
        }

        for (var i = 0; i < Count; i++)
        {
            if (!IsFinite(bones[i]!.Position) || (ends[i] is { } end && !IsFinite(end.Position)))
            {
                missing = $"a finite pose for {(RagdollPart)i}";
                return null;
            }
        }

        var chestLength = Vector3.Distance(bones[1]!.Position, ends[1]!.Position);
        var parts = new Part[Count];
        var ragdoll = new RagdollParts(owner, rig, scene, parts);
        var total = owner.Mass > 0f ? owner.Mass : 1f;
        try
        {
            for (var i = 0; i < Count; i++)
            {
                var bone = bones[i]!;
                Segment(i, bone, ends[i], bones, chestLength, out var a, out var b, out var radius);
                parts[i] = ragdoll.MakePart(i, bone, a, b, radius, MassShare[i] * total);
            }

            for (var i = 1; i < Count; i++)
            {
                ragdoll.joints.Add(ragdoll.MakeJoint(i, bones[i]!));
            }
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // A degenerate skeleton the engine refuses: take back what was made, so nothing half-built stays in the world.
            ragdoll.Destroy();
            missing = $"bones the engine can join ({ex.Message})";
            return null;
        }

        return ragdoll;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The line a part's capsule covers (caps included), world space, and its radius.</summary>
    private static void Segment(int i, Transform bone, Transform? end, Transform?[] bones, float chestLength,
        out Vector3 a, out Vector3 b, out float radius)
    {
        var origin = bone.Position;
        switch ((RagdollPart)i)
        {
            case RagdollPart.Hips:
                // Across the hips, from one leg's socket to the other.
                a = bones[(int)RagdollPart.LeftUpperLeg]!.Position;
                b = bones[(int)RagdollPart.RightUpperLeg]!.Position;
                radius = 0.55f * Vector3.Distance(a, b);
                var widen = SafeNormal(b - a, bone.Right) * radius;
                a -= widen;
                b += widen;
                return;
            case RagdollPart.Head:
                // A ball resting on the neck.
                radius = 0.4f * chestLength;
                a = b = origin + (bone.Up * radius);
                return;
            case RagdollPart.LeftLowerArm:
            case RagdollPart.RightLowerArm:
                // The forearm with its hand.
                a = origin;
                b = end!.Position + ((end.Position - origin) * 0.45f);
                radius = 0.18f * Vector3.Distance(origin, end.Position);
                return;
            default:
                a = origin;
                b = end!.Position;
                radius = (i == (int)RagdollPart.Chest ? 0.36f : 0.22f) * Vector3.Distance(a, b);
                return;
        }
    }

    private Part MakePart(int index, Transform bone, Vector3 a, Vector3 b, float radius, float mass)
    {
        radius = MathF.Max(radius, 0.01f);
        var centre = (a + b) * 0.5f;
        var rotation = bone.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        var body = scene.CreateBody(owner, MotionType.Kinematic, centre, rotation);
        var along = Vector3.Transform(b - a, inverse);
        var geometry = a == b
            ? ColliderGeometry.Sphere(radius, JVector.Zero, JQuaternion.Identity)
            : ColliderGeometry.Capsule(radius, MathF.Max(along.Length(), 2f * radius), JVector.Zero, FromTo(Vector3.UnitY, along));
        var shape = scene.CreateShape(body, geometry, owner.GameObject.Layer, false, owner, this, index);
        scene.SetMass(body, mass);
        body.Body.AffectedByGravity = false;
        kinematic = true;
        return new Part
        {
            Bone = bone,
            Parent = Layout[index].Parent,
            Body = body,
            Shape = shape,
            Mass = mass,
            Offset = Vector3.Transform(bone.Position - centre, inverse),
            TargetPosition = bone.Position,
            TargetRotation = rotation,
            AnimatedLocalPosition = bone.LocalPosition,
            AnimatedLocalRotation = bone.LocalRotation,
        };
    }

    private Joint MakeJoint(int index, Transform bone)
    {
        var (parentIndex, hinge, min, max, twist) = Layout[index];
        var parent = parts[parentIndex].Body.Body;
        var child = parts[index].Body.Body;
        JVector anchor = bone.Position;
        if (hinge)
        {
            JVector axis = SafeNormal(bone.Right, Vector3.UnitX);
            var h = new JitterHinge(scene.World, parent, child, anchor, axis, AngularLimit.FromDegree(min, max), JointDrive.None);
            return new Joint
            {
                Part = (RagdollPart)index,
                Anchor = anchor,
                Axis = axis,
                Constraints = [],
                Hinge = h,
                MinDegrees = min,
                MaxDegrees = max,
                TwistDegrees = 0f,
            };
        }

        // The limb's own direction: from the joint to the middle of its body (the head: the bone's up).
        JVector along = index == (int)RagdollPart.Head ? SafeNormal(bone.Up, Vector3.UnitY) : SafeNormal((Vector3)child.Position - bone.Position, -Vector3.UnitY);
        var socket = scene.World.CreateConstraint<BallSocket>(parent, child);
        socket.Initialize(anchor);
        var cone = scene.World.CreateConstraint<ConeLimit>(parent, child);
        cone.Initialize(along, AngularLimit.FromDegree(min, max));
        var turn = scene.World.CreateConstraint<TwistAngle>(parent, child);
        turn.Initialize(along, along, AngularLimit.FromDegree(-twist, twist));
        return new Joint
        {
            Part = (RagdollPart)index,
            Anchor = anchor,
            Axis = along,
            Constraints = [socket, cone, turn],
            Cone = cone,
            Twist = turn,
            MinDegrees = min,
            MaxDegrees = max,
            TwistDegrees = twist,
        };
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static JQuaternion FromTo(Vector3 from, Vector3 to)
    {
        from = SafeNormal(from, Vector3.UnitY);
        to = SafeNormal(to, Vector3.UnitY);
        var dot = Vector3.Dot(from, to);
        if (dot < -0.99999f)
        {
            var axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var cross = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
