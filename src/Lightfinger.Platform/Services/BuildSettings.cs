using System.Reflection;

namespace Lightfinger.Platform.Services;

/// <summary>
/// Values baked into the platform assembly at build time from the MSBuild properties
/// <c>SocialAppId</c> and <c>SocialClientToken</c> (for example
/// <c>dotnet build -p:SocialAppId=...</c>). Both are empty unless the build passes them.
/// </summary>
public static class BuildSettings
{
    internal const string SocialAppIdKey = "SocialAppId";
    internal const string SocialClientTokenKey = "SocialClientToken";

    /// <summary>The social SDK's application identifier, or empty.</summary>
    public static string SocialAppId { get; } = Read(typeof(BuildSettings).Assembly, SocialAppIdKey);

    /// <summary>The social SDK's client token, or empty. A secret: pass it to the SDK, never log it.</summary>
    public static string SocialClientToken { get; } = Read(typeof(BuildSettings).Assembly, SocialClientTokenKey);

    /// <summary>The value of the <see cref="AssemblyMetadataAttribute"/> named <paramref name="key"/>, or empty.</summary>
    internal static string Read(Assembly assembly, string key)
    {
        foreach (var attribute in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == key)
                return attribute.Value?.Trim() ?? string.Empty;
        }

        return string.Empty;
    }
}
