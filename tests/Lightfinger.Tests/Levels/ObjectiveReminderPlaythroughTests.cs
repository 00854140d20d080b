namespace Lightfinger.Tests.Levels;

/// <summary>
/// Level 1 played from the menu, read at chosen frames: the full objective first, then a small reminder of the next
/// step that follows what the hand does and stays until the level ends.
/// </summary>
public sealed class ObjectiveReminderPlaythroughTests
{
    private const string Objective = "/UI/Safe Area/GamePlay/Objective";
    private const string Reminder = "/UI/Safe Area/GamePlay/Reminder";

    /// <summary>
    /// Play starts about frame 246 and the 73-letter objective is typed by about frame 419, so it stays to about 599.
    /// Rows: the run (a proof, or the fixture that only taps PLAY), its frames, and the reminder then (null: none).
    /// </summary>
    [Theory]
    [InlineData("menu-play", 580, null)]
    [InlineData("menu-play", 620, "Take the key from the hook")]
    [InlineData("menu-play", 1500, "Take the key from the hook")]
    [InlineData("win", 640, "Unlock the door while he reads his board")]
    [InlineData("win", 1100, null)]
    public void TheObjective_GivesWayToAReminderOfTheNextStep_UntilTheLevelEnds(string script, int frames, string? reminder)
    {
        using var run = script == "win"
            ? ScriptedLevelRun.Play("levels/level_1", script, frames)
            : ScriptedLevelRun.PlayFixture("levels/level_1", script, frames);

        bool objectiveUp = run.Object(Objective).GetProperty("activeInHierarchy").GetBoolean();
        bool reminderUp = run.Object(Reminder).GetProperty("activeInHierarchy").GetBoolean();
        Assert.Equal(frames < 600, objectiveUp);
        Assert.Equal(reminder is not null, reminderUp);
        Assert.False(objectiveUp && reminderUp, "never both at once");
        if (reminder is not null)
        {
            Assert.Equal(reminder, run.Fields(Reminder + "/Text", "Label").GetProperty("Text").GetString());
        }
    }
}
