/*
 * Poses an officer character through his sheet rows and reads back the animator state, eyelid
 * weight, bat and cup. Staged loads him, shows the requested objects, runs one frame and then
 * builds the rows; tests find a row by its index in the matching list of names and call Pose with
 * a time. All rows of a test act on the same officer, so what one pose leaves behind meets the
 * next, and several tests rely on that.
 */
using Lightfinger.Desktop;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Characters;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Desktop;

/// <summary>
/// The officer's sheet rows pose him as his states do and show what his code shows in them: the
/// eyelids and the bat (headless: the rows only pose the character).
/// </summary>
public sealed class SheetRowsTests
{
    private const string Bat = "Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand/BatHolder";

    private static (GameObject Officer, IReadOnlyList<SheetRow> Rows, List<string> Names) Staged(params string[] show)
    {
        var runtime = TestRuntime.Create(_ => { });
        var officer = runtime.Instantiate(CharacterTemplateTests.Load("officer"));
        // Must come before the rows are built: the last test depends on the bat being visible by
        // then.
        foreach (var path in show)
        {
            officer.Transform.Find(path)!.GameObject.SetActive(true);
        }

        runtime.Frames(1);
        var rows = SheetRows.For(officer, [], out var unknown, out var names);
        Assert.Empty(unknown);
        return (officer, rows, names);
    }

    /// <summary>
    /// Reads blend shape 0 of the first skinned mesh found; the expected values run from 0 when
    /// awake to 100 when asleep.
    /// </summary>
    private static float Lids(GameObject officer) => officer.GetComponentInChildren<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0);

    [Fact]
    public void OfficerRows_AreHisStates_ThenBlinkAndTheNudgedSleep()
    {
        var (officer, _, names) = Staged();
        var states = officer.GetComponent<Animator>()!.Controller!.Layers[0].States.Select(s => s.Name);

        Assert.Equal([.. states, "Blink", "Sleep nudged"], names);
    }

    /// <summary>
    /// Blink and Sleep nudged have no state of their own: they play Idle and Sleep while the lids
    /// follow the time. Blink gives 50 at 0.25 and 100 at 0.5.
    /// </summary>
    [Theory]
    [InlineData("Idle", 0.5f, "Idle", 0f, false)]
    [InlineData("Sleep", 1.5f, "Sleep", 100f, false)]
    [InlineData("Wake", 0f, "Wake", 100f, false)]
    [InlineData("Wake", 0.6f, "Wake", 0f, false)]
    [InlineData("Laugh", 0.2f, "Laugh", 0f, false)]
    [InlineData("Blink", 0.5f, "Idle", 100f, false)]
    [InlineData("Blink", 0.25f, "Idle", 50f, false)]
    [InlineData("Sleep nudged", 0f, "Sleep", 80f, false)]
    [InlineData("Sleep nudged", 3f, "Sleep", 20f, false)]
    [InlineData("Angry", 0.5f, "Angry", 0f, true)]
    [InlineData("BatBeatting", 0.5f, "BatBeatting", 0f, true)]
    public void Row_PlaysItsState_WithTheLidsAndTheBatHisCodeGivesIt(string row, float t, string state, float lids, bool bat)
    {
        var (officer, rows, names) = Staged();
        var animator = officer.GetComponent<Animator>()!;

        // This row shows the bat, so a later row that expects false has to hide it and cannot pass
        // merely because it was never shown.
        rows[names.IndexOf("BatBeatting")].Pose(0.5f);
        rows[names.IndexOf(row)].Pose(t);

        Assert.Equal(state, animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(lids, Lids(officer), 3);
        Assert.Equal(bat, officer.Transform.Find(Bat)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void PickUpRow_HoldsAStandInCupAtTheAnchor_FromTheLowestReachOn()
    {
        var (officer, rows, names) = Staged();
        var anchor = officer.Transform.Find("Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand/CupAnchor")!;
        var pickUp = rows[names.IndexOf("RightPickUp")];

        pickUp.Pose(0.5f);
        // Finds the cup by its mesh renderer, as an index among the anchor's children, and fails
        // unless exactly one child has one.
        var cup = Assert.Single(Enumerable.Range(0, anchor.ChildCount), i => anchor.GetChild(i).GameObject.GetComponent<MeshRenderer>() is not null);
        Assert.False(anchor.GetChild(cup).GameObject.ActiveSelf);
        pickUp.Pose(1.5f);
        Assert.True(anchor.GetChild(cup).GameObject.ActiveSelf);
        // Posing another row must put the cup away again.
        rows[names.IndexOf("Walk")].Pose(0.5f);
        Assert.False(anchor.GetChild(cup).GameObject.ActiveSelf);
    }

    [Fact]
    public void ABatShownOnTheCommandLine_StaysShownInEveryRow()
    {
        var (officer, rows, names) = Staged(Bat);

        // Idle hides the bat in the theory above. Here it was already on when the rows were built,
        // so it must stay.
        rows[names.IndexOf("Idle")].Pose(0f);

        Assert.True(officer.Transform.Find(Bat)!.GameObject.ActiveSelf);
    }
}
