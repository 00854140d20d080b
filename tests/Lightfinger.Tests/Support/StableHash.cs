using System.IO.Hashing;
using System.Text;

namespace Lightfinger.Tests.Support;

/// <summary>A hash that is the same in every process and on every run, so that a value can be pinned in a test.</summary>
internal static class StableHash
{
    public static string Of(ReadOnlySpan<byte> bytes) => XxHash64.HashToUInt64(bytes).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    public static string Of(string text) => Of(Encoding.UTF8.GetBytes(text));

    /// <summary>Folds a string into a running 64-bit hash by its UTF-8 bytes.</summary>
    public static ulong Mix(ulong hash, string text) => (hash ^ XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(text))) * 1099511628211UL;
}
