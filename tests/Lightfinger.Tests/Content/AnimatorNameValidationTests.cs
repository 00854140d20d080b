using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Tests.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Content;

/// <summary>
/// <c>validate</c> checks the animator names the characters' code sets and reads against their controllers: a
/// controller edited out of step with the code is an error of that controller naming the name, not a character that
/// silently stops animating.
/// </summary>
public sealed class AnimatorNameValidationTests
{
    [Theory]
    // A parameter renamed consistently in the controller (the controller itself stays valid).
    [InlineData("animations/officer.json", "\"Win\"", "\"Won\"", "expected a bool parameter \"Win\" that PoliceOfficerController sets")]
    // A state the code waits for.
    [InlineData("animations/officer.json", "\"Wake\"", "\"Startle\"", "expected a state \"Wake\" that PoliceOfficerController waits for")]
    // The woman's animator, which the proposing man's code drives through his reference to her.
    [InlineData("animations/proposing_woman.json", "\"Crazy\"", "\"Wild\"", "expected a trigger parameter \"Crazy\" that CharacterController_SC3 sets")]
    public void ControllerOutOfStepWithTheCode_IsAnErrorOfTheController(string file, string from, string to, string expected)
    {
        using var temp = new TempDirectory();
        ProjectContent.CopyInto(temp.Path);
        string path = Path.Combine(temp.Path, file);
        string text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));

        var errors = ContentValidator.ValidateDirectory(temp.Path, GameComponentTypes.Registry);

        var error = Assert.Single(errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
        Assert.Contains(Path.GetFileName(file), error.ToString(), StringComparison.Ordinal);
    }
}
