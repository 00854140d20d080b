/*
 * Compares one capsule geometry with variants that differ in a single field, then with a second
 * one built from the same values. The variants are looked up by the names in the theory's data, so
 * a new field needs an entry in both places.
 */
using System.Numerics;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Tests.Physics;

/// <summary>
/// A collider's shape is kept while its geometry equals the one it was built from, so equality written by hand must
/// still see a change in any one field.
/// </summary>
public sealed class ColliderGeometryTests
{
    private static readonly ColliderGeometry Capsule =
        ColliderGeometry.Capsule(0.2f, 1.5f, new Vector3(0.1f, 0.9f, -0.3f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f));

    /// <summary>
    /// Some changes are tiny on purpose: a radius of 0.2000001 against 0.2 would pass as equal
    /// under any comparison with a tolerance.
    /// </summary>
    private static readonly Dictionary<string, ColliderGeometry> OneFieldChanged = new()
    {
        ["kind"] = Capsule with { Kind = ColliderShapeKind.Sphere },
        ["size"] = Capsule with { Size = new Vector3(0f, 0f, 1e-6f) },
        ["radius"] = Capsule with { Radius = 0.2000001f },
        ["height"] = Capsule with { Height = 1.6f },
        ["offset"] = Capsule with { Offset = new Vector3(0.1f, 0.9f, -0.31f) },
        ["rotation"] = Capsule with { Rotation = Quaternion.Identity },
    };

    [Theory]
    [InlineData("kind")]
    [InlineData("size")]
    [InlineData("radius")]
    [InlineData("height")]
    [InlineData("offset")]
    [InlineData("rotation")]
    public void Equality_AnyOneFieldChanged_Differs(string field)
    {
        var changed = OneFieldChanged[field];
        Assert.False(Capsule == changed, field);
        Assert.True(Capsule != changed, field);
        // Equality through object is a separate entry point from the operators, so it is checked
        // too.
        Assert.False(Capsule.Equals((object)changed), field);
    }

    [Fact]
    public void Equality_SameValues_EqualWithTheSameHash()
    {
        var copy = ColliderGeometry.Capsule(0.2f, 1.5f, new Vector3(0.1f, 0.9f, -0.3f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f));

        Assert.True(Capsule == copy);
        // Equal values must share a hash, or hashed collections would miss them.
        Assert.Equal(Capsule.GetHashCode(), copy.GetHashCode());
        Assert.True(Capsule.Equals((object)copy));
    }
}
