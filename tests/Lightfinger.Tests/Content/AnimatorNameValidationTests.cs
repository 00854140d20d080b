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

    /// <summary>A patrol drives its officer's animator, whatever animator comes first under the level it sits on.</summary>
    [Fact]
    public void APatrolOnALevelWithABag_IsCheckedAgainstItsOfficersController()
    {
        using var temp = new TempDirectory();
        ProjectContent.CopyInto(temp.Path);
        string path = Path.Combine(temp.Path, "levels", "level_office.json");
        string text = File.ReadAllText(path);
        const string firstChildren = "\"children\": [";
        int at = text.IndexOf(firstChildren, StringComparison.Ordinal);
        Assert.True(at >= 0 && text.Contains("OfficerPatrol", StringComparison.Ordinal));
        File.WriteAllText(path, text.Insert(at + firstChildren.Length,
            "{ \"name\": \"Holdall\", \"instance\": \"templates/loot/businessman_bag\" },"));

        var errors = ContentValidator.ValidateDirectory(temp.Path, GameComponentTypes.Registry);

        Assert.Empty(errors);
    }
}
