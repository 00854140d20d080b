/*
 * Tests the local social SDK and the build settings read from assembly metadata. The assembly
 * attribute below plants a padded "SocialAppId" in the test assembly, which
 * BuildSettings_ReadsAssemblyMetadata_TrimmedAndEmptyWhenAbsent reads back; the other tests need
 * no shared state.
 */
using System.Reflection;
using Lightfinger.Platform.Services;

[assembly: AssemblyMetadata("SocialAppId", " fixture-app ")]

namespace Lightfinger.Tests.Services;

public sealed class SocialTests
{
    [Theory]
    [InlineData("app-123", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void LocalSdk_RecordsInitialisationAndWhetherAnIdWasGiven(string applicationId, bool hasId)
    {
        var sdk = new LocalSocialSdk();
        Assert.False(sdk.IsInitialized);

        sdk.Initialize(applicationId, "token");

        Assert.True(sdk.IsInitialized);
        Assert.Equal(hasId, sdk.HasApplicationId);
    }

    [Fact]
    public void LocalSdk_KeepsNoTrace_OfTheToken()
    {
        const string token = "token-that-must-not-stay";
        var sdk = new LocalSocialSdk();

        sdk.Initialize("app", token);

        var fields = typeof(LocalSocialSdk).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // Reflection also reaches private fields and property backing fields, and Contains catches
        // the token inside a longer string.
        Assert.DoesNotContain(fields, f => f.GetValue(sdk) is string s && s.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void BuildSettings_ReadsAssemblyMetadata_TrimmedAndEmptyWhenAbsent()
    {
        var testAssembly = typeof(SocialTests).Assembly;

        Assert.Equal("fixture-app", BuildSettings.Read(testAssembly, "SocialAppId"));
        // No such key is planted in this assembly, so the result must be an empty string, not
        // null.
        Assert.Equal(string.Empty, BuildSettings.Read(testAssembly, "SocialClientToken"));
    }

    [Fact]
    public void PlatformAssembly_CarriesBothSocialSettings()
    {
        // Looks at the keys alone, so a build with blank values still passes.
        var keys = typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Select(a => a.Key);

        Assert.Contains("SocialAppId", keys);
        Assert.Contains("SocialClientToken", keys);
    }
}
