using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Presentation;

/// <summary>The authored effects in content/effects: one-shots play and switch themselves off (so the pool can reuse them), loops keep going.</summary>
public sealed class EffectTemplateTests
{
    [Theory]
    [InlineData("effects/confetti", false)]
    [InlineData("effects/laughing_fail", false)]
    [InlineData("effects/sleeping_zzz", false)]
    public void Effect_Plays_AndOneShotsSwitchOffWhenDone_ThenPlayAgain(string name, bool loops)
    {
        var template = new ContentLibrary(new DirectoryContentFiles(ContentValidator.DefaultDirectory), GameComponentTypes.Registry).LoadTemplate(name);
        Assert.True(template.IsValid, string.Join("\n", template.Errors));
        var runtime = TestRuntime.Create(_ => { });
        var effect = runtime.Instantiate(template.Root!);
        var systems = new List<ParticleSystem>();
        effect.GetComponentsInChildren(systems, includeInactive: true);
        Assert.NotEmpty(systems);

        runtime.Frames(15);
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0, $"{s.GameObject.Name} shows particles"));

        runtime.Frames(6 * 60);
        Assert.Equal(loops, effect.ActiveSelf);
        if (loops)
        {
            Assert.All(systems, s => Assert.True(s.ParticleCount > 0, $"{s.GameObject.Name} still shows particles"));
            return;
        }

        // The pool hands the same instance out again by switching it on.
        effect.SetActive(true);
        runtime.Frames(15);
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0, $"{s.GameObject.Name} plays again"));
    }
}
