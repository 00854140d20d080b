using System.Globalization;
using System.Numerics;

namespace Lightfinger.Platform.Content;

internal sealed partial class ContentValueReader
{
    /// <summary>
    /// Being a key here is what makes a type an integer for TryReadNumber. Numbers arrive as
    /// doubles, so long and ulong stop at 2^53 (9007199254740992), beyond which a double can no
    /// longer tell every neighbouring whole number apart.
    /// </summary>
    private static readonly Dictionary<Type, (double Min, double Max)> IntegerRanges = new()
    {
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (-9007199254740992d, 9007199254740992d),
        [typeof(ulong)] = (0, 9007199254740992d),
    };

    /// <summary>
    /// The largest size of an authored decimal number (a field without its own [AllowedRange], a vector's
    /// part, a transform's): a million metres, seconds or degrees is past anything a level needs, and far
    /// beyond it float arithmetic loses the centimetres the game moves by.
    /// </summary>
    public const double MaxMagnitude = 1e6;

    private static readonly string WithinMagnitude = $"a number from {Format(-MaxMagnitude)} to {Format(MaxMagnitude)}";

    private static bool IsNumber(Type type) => type == typeof(float) || type == typeof(double) || IntegerRanges.ContainsKey(type);

    private static string Format(double d) => d.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a finite number for <paramref name="type"/>, checking whole-ness, the type's range and the declared range.</summary>
    public bool TryReadNumber(ContentNode node, Type type, AllowedRangeAttribute? range, ValueSite site, out object? value)
    {
        value = null;
        var integer = IntegerRanges.TryGetValue(type, out var limits);
        if (node.Kind == ContentNodeKind.String && node.Text is "NaN" or "Infinity" or "-Infinity")
        {
            return Fail(site, node, "a finite number");
        }

        if (node.Kind != ContentNodeKind.Number)
        {
            return Fail(site, node, integer ? "a whole number" : "a number");
        }

        var d = node.Number;
        var asFloat = (float)d;
        if (!double.IsFinite(d) || (type == typeof(float) && !float.IsFinite(asFloat)))
        {
            return Fail(site, node, "a finite number");
        }

        if (integer && d != Math.Floor(d))
        {
            return Fail(site, node, "a whole number");
        }

        if (integer && (d < limits.Min || d > limits.Max))
        {
            return Fail(site, node, $"a whole number from {Format(limits.Min)} to {Format(limits.Max)}");
        }

        if (range is not null && !range.Contains(d))
        {
            return Fail(site, node, $"a number from {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}");
        }

        if (range is null && !integer && Math.Abs(d) > MaxMagnitude)
        {
            return Fail(site, node, WithinMagnitude);
        }

        value = type == typeof(float) ? asFloat : Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Reads an enum by member name; a flags enum also takes names joined with '|'.</summary>
    public bool TryReadEnum(ContentNode node, Type type, ValueSite site, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        var expected = $"one of {string.Join(", ", names.Take(12))}{(names.Length > 12 ? ", ..." : "")}";
        if (node.Kind != ContentNodeKind.String)
        {
            return Fail(site, node, expected);
        }

        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        // "A | B" gives "A" and "B". Empty parts are kept, so "A|" fails on its second part.
        // Without the flags attribute the whole text must be one name.
        var parts = flags ? node.Text!.Split('|', StringSplitOptions.TrimEntries) : [node.Text!];
        ulong bits = 0;
        foreach (var part in parts)
        {
            // The exact name check keeps out what Enum.Parse would also accept, such as "3" or "A,
            // B".
            if (!names.Contains(part, StringComparer.Ordinal))
            {
                return Fail(site, node, expected);
            }

            bits |= Convert.ToUInt64(Enum.Parse(type, part), CultureInfo.InvariantCulture);
        }

        value = Enum.ToObject(type, bits);
        return true;
    }

    /// <summary>Reads a vector as [x, y(, z(, w))]; a quaternion is written as Euler angles [x, y, z] in degrees.</summary>
    private bool TryReadVector(ContentNode node, Type type, ValueSite site, out object? value)
    {
        value = null;
        // Three covers both Vector3 and Quaternion.
        var count = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        var expected = type == typeof(Quaternion) ? "a list of 3 angles in degrees" : $"a list of {count} numbers";
        if (!TryReadFloats(node, count, site, expected, out var f))
        {
            return false;
        }

        value = type == typeof(Vector2) ? new Vector2(f[0], f[1])
            : type == typeof(Vector4) ? new Vector4(f[0], f[1], f[2], f[3])
            : type == typeof(Vector3) ? new Vector3(f[0], f[1], f[2])
            : EulerDegrees.ToQuaternion(new Vector3(f[0], f[1], f[2]));
        return true;
    }

    /// <summary>Reads a list of exactly <paramref name="count"/> finite numbers.</summary>
    public bool TryReadFloats(ContentNode node, int count, ValueSite site, string expected, out float[] values)
    {
        values = new float[count];
        if (node.Kind != ContentNodeKind.Array || node.Items.Count != count)
        {
            return Fail(site, node, expected);
        }

        for (var i = 0; i < count; i++)
        {
            var item = node.Items[i];
            if (item.Kind != ContentNodeKind.Number || !float.IsFinite((float)item.Number))
            {
                return Fail(site with { Field = $"{site.Field}[{i}]" }, item, "a finite number");
            }

            if (Math.Abs(item.Number) > MaxMagnitude)
            {
                return Fail(site with { Field = $"{site.Field}[{i}]" }, item, WithinMagnitude);
            }

            values[i] = (float)item.Number;
        }

        return true;
    }
}

/// <summary>The game's Euler convention: degrees, roll about Z, then pitch about X, then yaw about Y.</summary>
public static class EulerDegrees
{
    /// <summary>
    /// The arguments go in as yaw, pitch, roll, hence Y, X, Z: a written [0, 90, 0] is a quarter
    /// turn about Y.
    /// </summary>
    public static Quaternion ToQuaternion(Vector3 degrees) => Quaternion.CreateFromYawPitchRoll(
        float.DegreesToRadians(degrees.Y), float.DegreesToRadians(degrees.X), float.DegreesToRadians(degrees.Z));
}
