/*
 * Checks which types a ComponentTypeRegistry accepts from an assembly, and that a shared simple
 * name is refused. The registry is built from a base type and a list of assemblies, and the small
 * types declared here are its test material. They live in the test assembly, which is scanned as a
 * whole, so adding another public type under one of these bases changes the results.
 */
using Lightfinger.Hosting;
using Lightfinger.Platform.Content;

namespace Lightfinger.Tests.Content
{
    public abstract class RegistryFixtureBase;

    public sealed class RegistryCrate : RegistryFixtureBase
    {
        /// <summary>
        /// Public but nested, so the registry must leave it out and report its name as unknown.
        /// </summary>
        public sealed class NestedLid : RegistryFixtureBase;
    }

    internal sealed class RegistryHiddenHelper : RegistryFixtureBase;

    /// <summary>
    /// A separate base keeps the Twin clash out of the registry built over RegistryFixtureBase from
    /// the same assembly.
    /// </summary>
    public abstract class ConflictFixtureBase;

    public sealed class ComponentTypeRegistryTests
    {
        [Fact]
        public void Registry_TakesOnlyPublicTopLevelTypes()
        {
            var registry = new ComponentTypeRegistry(typeof(RegistryFixtureBase), [typeof(RegistryCrate).Assembly]);

            Assert.Equal(["RegistryCrate"], registry.Types.Keys);
            Assert.False(registry.TryResolve("NestedLid", out _, out var problem));
            Assert.Equal("expected a component type, found unknown type \"NestedLid\"", problem);
        }

        [Fact]
        public void Registry_TwoTypesOfOneName_IsAnErrorNamingBoth()
        {
            // The conflict surfaces while the registry is being built, not when the name is first
            // resolved.
            var e = Assert.Throws<ComponentTypeConflictException>(() =>
                new ComponentTypeRegistry(typeof(ConflictFixtureBase), [typeof(ConflictFixtureBase).Assembly]));

            Assert.Equal("Twin", e.TypeName);
            Assert.Contains("Lightfinger.Tests.Content.ConflictA.Twin", e.Message, StringComparison.Ordinal);
            Assert.Contains("Lightfinger.Tests.Content.ConflictB.Twin", e.Message, StringComparison.Ordinal);
        }

        [Fact]
        public void GameRegistry_ResolvesPlatformAndGameTypes_AndNoTestHelper()
        {
            var registry = GameComponentTypes.Registry;

            Assert.True(registry.TryResolve("Slider", out var slider, out _));
            Assert.Equal(typeof(Platform.UI.Slider), slider);
            Assert.True(registry.TryResolve("LevelController", out var level, out _));
            Assert.Equal(typeof(Game.Core.LevelController), level);
            Assert.DoesNotContain(registry.Types.Values, t => t.Assembly == typeof(ComponentTypeRegistryTests).Assembly);
        }
    }
}

namespace Lightfinger.Tests.Content.ConflictA
{
    public sealed class Twin : ConflictFixtureBase;
}

namespace Lightfinger.Tests.Content.ConflictB
{
    public sealed class Twin : ConflictFixtureBase;
}
