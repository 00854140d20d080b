using System.Numerics;

namespace Lightfinger.Platform.Animation;

/// <summary>
/// The two-bone solver, a pure function: given the world positions of a root, mid and tip joint (a
/// shoulder, elbow and wrist) and the world rotations of the root and mid bones, it turns them so that
/// the tip reaches the goal, bending in the plane of the limb (or of the hint, when given). A goal out
/// of reach straightens the limb towards it. Weight w aims at the point w of the way from the tip to the
/// goal. Bone lengths never change.
/// </summary>
public static class TwoBoneIK
{
    private const float Epsilon = 1e-6f;

    /// <summary>Solves the chain; <paramref name="tip"/> returns where the tip ends up.</summary>
    public static void Solve(Vector3 root, Vector3 mid, Vector3 tipStart, Quaternion rootRotation, Quaternion midRotation,
        Vector3 goal, Vector3? hint, float weight, out Quaternion newRootRotation, out Quaternion newMidRotation, out Vector3 tip)
    {
        newRootRotation = rootRotation;
        newMidRotation = midRotation;
        tip = tipStart;
        weight = Math.Clamp(weight, 0f, 1f);
        var a = root;
        var b = mid;
        var c = tipStart;
        var upper = (b - a).Length();
        var lower = (c - b).Length();
        if (!(weight > 0f) || upper < Epsilon || lower < Epsilon || !IsFinite(goal))
        {
            return;
        }

        var target = Vector3.Lerp(c, goal, weight);

        // Turn the limb about its root-to-tip line so that it bends towards the hint.
        if (hint is { } h && (c - a).LengthSquared() > Epsilon)
        {
            var axis = Vector3.Normalize(c - a);
            var from = Reject(b - a, axis);
            var to = Reject(h - a, axis);
            if (from.LengthSquared() > Epsilon && to.LengthSquared() > Epsilon)
            {
                var twist = FromTo(from, to);
                b = a + Vector3.Transform(b - a, twist);
                Rotate(twist, ref newRootRotation, ref newMidRotation);
            }
        }

        // Bend: set the angles at the root and the mid joint for the wanted root-to-tip distance.
        var reach = Math.Clamp((target - a).Length(), Epsilon, (upper + lower) * (1f - 1e-5f));
        var ac = c - a;
        var ab = b - a;
        var rootAngle0 = Angle(ac, ab);
        var midAngle0 = Angle(a - b, c - b);
        var rootAngle1 = MathF.Acos(Math.Clamp(((lower * lower) - (upper * upper) - (reach * reach)) / (-2f * upper * reach), -1f, 1f));
        var midAngle1 = MathF.Acos(Math.Clamp(((reach * reach) - (upper * upper) - (lower * lower)) / (-2f * upper * lower), -1f, 1f));
        var bendAxis = BendAxis(ac, ab, target - a);
        var atMid = Quaternion.CreateFromAxisAngle(bendAxis, midAngle1 - midAngle0);
        c = b + Vector3.Transform(c - b, atMid);
        newMidRotation = Quaternion.Normalize(atMid * newMidRotation);
        var atRoot = Quaternion.CreateFromAxisAngle(bendAxis, rootAngle1 - rootAngle0);
        c = a + Vector3.Transform(c - a, atRoot);
        Rotate(atRoot, ref newRootRotation, ref newMidRotation);

        // Swing the bent limb so its tip points at the target.
        var swing = FromTo(c - a, target - a);
        c = a + Vector3.Transform(c - a, swing);
        Rotate(swing, ref newRootRotation, ref newMidRotation);
        tip = c;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < Epsilon * Epsilon || to.LengthSquared() < Epsilon * Epsilon)
        {
            return Quaternion.Identity;
        }

        var u = Vector3.Normalize(from);
        var v = Vector3.Normalize(to);
        var d = Vector3.Dot(u, v);
        if (d > 1f - 1e-7f)
        {
            return Quaternion.Identity;
        }

        if (d < -1f + 1e-7f)
        {
            return Quaternion.CreateFromAxisAngle(AnyPerpendicular(u), MathF.PI);
        }

        var axis = Vector3.Cross(u, v);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }

    private static void Rotate(Quaternion by, ref Quaternion rootRotation, ref Quaternion midRotation)
    {
        rootRotation = Quaternion.Normalize(by * rootRotation);
        midRotation = Quaternion.Normalize(by * midRotation);
    }

    private static Vector3 BendAxis(Vector3 ac, Vector3 ab, Vector3 toTarget)
    {
        var axis = Vector3.Cross(ac, ab);
        if (axis.LengthSquared() < 1e-10f)
        {
            // A straight limb has no bend plane of its own: bend it in the plane of the target.
            axis = Vector3.Cross(ac, toTarget);
        }

        if (axis.LengthSquared() < 1e-10f)
        {
            axis = AnyPerpendicular(ac.LengthSquared() > Epsilon ? ac : ab);
        }

        return Vector3.Normalize(axis);
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        var lengths = u.Length() * v.Length();
        return lengths < Epsilon ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / lengths, -1f, 1f));
    }

    private static Vector3 Reject(Vector3 v, Vector3 unitAxis) => v - (Vector3.Dot(v, unitAxis) * unitAxis);

    private static Vector3 AnyPerpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(v, other));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
