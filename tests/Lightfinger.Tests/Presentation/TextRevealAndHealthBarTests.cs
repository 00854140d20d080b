/*
 * Runs two UI components frame by frame in a test runtime: the writer that reveals a label's text
 * letter by letter, and the health bar. Setup and HealthBar build the objects for each test and
 * return the parts it looks at. The reveal tests start a text, step frames and read the label,
 * then expect no routine left running. The health bar tests initialise the bar first, because an
 * update before that is ignored.
 */
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Presentation;

public sealed class TextRevealAndHealthBarTests
{
    /// <summary>
    /// The label is found by its place among the scene's roots, so it must stay the second object
    /// created. The writer is reached through its static instance, which is set by the time the
    /// runtime has been created.
    /// </summary>
    private static (GameRuntime Runtime, TextWritingEffect Writer, Label Label) Setup()
    {
        var runtime = TestRuntime.Create(scene =>
        {
            scene.CreateObject("Writer").AddComponent<TextWritingEffect>();
            scene.CreateObject("Label").AddComponent<Label>();
        });
        var label = runtime.Scenes.Loaded[0].Roots[1].GetComponent<Label>()!;
        return (runtime, TextWritingEffect.instance!, label);
    }

    [Fact]
    public void Reveal_ShowsTheFirstCharacterAtOnce_ThenOnePerDelay()
    {
        var (runtime, writer, label) = Setup();
        label.Text = "old";
        writer.WriteText(label, "Steal", -1f); // -1 means the default 0.1 s

        Assert.Equal("S", label.Text);
        // Collects only changes of the text, so a letter that stays up for several frames counts
        // once. At 60 frames a second the four letters after the first need about 24 frames, so 30
        // leave room for the routine to end.
        var seen = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            runtime.Frames(1);
            if (seen.Count == 0 || seen[^1] != label.Text)
            {
                seen.Add(label.Text);
            }
        }

        Assert.Equal(new[] { "S", "St", "Ste", "Stea", "Steal" }, seen);
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Fact]
    public void Reveal_WithZeroDelay_ShowsOneCharacterPerFrame_AndEmptyTextJustClears()
    {
        var (runtime, writer, label) = Setup();
        writer.WriteText(label, "abc", 0f);
        Assert.Equal("a", label.Text);
        runtime.Frames(1);
        Assert.Equal("ab", label.Text);
        runtime.Frames(1);
        Assert.Equal("abc", label.Text);

        label.Text = "something";
        writer.WriteText(label, string.Empty, -1f);
        Assert.Equal(string.Empty, label.Text);
        runtime.Frames(1);
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Fact]
    public void ARevealStartedOnALabelStillRevealing_ReplacesIt_AndAReadyTextRevealsWithoutAllocating()
    {
        var (runtime, writer, label) = Setup();
        // Prepare comes before the measured stretch, so whatever this text needs is made by the
        // time allocations are counted.
        writer.Prepare(label, "It's open!");
        writer.WriteText(label, "Press both latches", 0f);
        runtime.Frames(3);
        // One letter at once and one in each of three frames makes four, so the first text is
        // still being revealed when the second replaces it.
        Assert.Equal("Pres", label.Text);

        long before = GC.GetAllocatedBytesForCurrentThread();
        writer.WriteText(label, "It's open!", 0f);
        // Ten characters need nine frames after the first; the rest let the routine finish inside
        // the measured stretch.
        for (int i = 0; i < 12; i++)
        {
            runtime.Frame(1f / 60f);
        }

        // Read before the assertions, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("It's open!", label.Text); // not the two texts' letters interleaved
        Assert.Equal(0, runtime.Routines.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Reveal_EndsQuietly_WhenItsTextElementIsDestroyed()
    {
        var (runtime, writer, label) = Setup();
        writer.WriteText(label, "a long text", 0f);
        // Ten of the eleven characters are still to come and only three frames follow, so the
        // routine can't have ended by finishing its text.
        runtime.Destroy(label.GameObject);
        runtime.Frames(3);
        Assert.Equal(0, runtime.Routines.Count);
    }

    /// <summary>
    /// The gradient runs from red at 0 to green at 1, which makes the expected colour easy to work
    /// out from the fraction: a quarter full is three quarters red and one quarter green.
    /// </summary>
    private static (GameRuntime Runtime, HealthBarController Bar, Slider Slider, Image Image, Label Level) HealthBar()
    {
        var runtime = TestRuntime.Create(_ => { });
        var root = runtime.CreateObject("Bar");
        var bar = root.AddComponent<HealthBarController>();
        bar.healthBar = root.CreateChild("Slider").AddComponent<Slider>();
        bar.healthBarImg = root.CreateChild("Fill").AddComponent<Image>();
        bar.levelTMP = root.CreateChild("Level").AddComponent<Label>();
        bar.healthBarColorGradient.keys.Add(new GradientKey { time = 0f, color = new Color(1, 0, 0) });
        bar.healthBarColorGradient.keys.Add(new GradientKey { time = 1f, color = new Color(0, 1, 0) });
        return (runtime, bar, bar.healthBar, bar.healthBarImg, bar.levelTMP);
    }

    [Fact]
    public void HealthBar_ShowsTheFractionAndItsColour_AndAHealthAboveMaxIsFull()
    {
        var (_, bar, slider, image, level) = HealthBar();
        bar.UpdateHealthUI(50f); // not initialised: ignored
        Assert.Equal(0f, slider.Value);

        bar.InitHealthBar(200f, 4);
        Assert.Equal("Level 4", level.Text);
        bar.UpdateHealthUI(50f);
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal(new Color(0.75f, 0.25f, 0f), image.Color);
        Assert.Equal(image.Color, slider.FillColor); // the bar's own fill takes the same colour
        // 500 of 200 would be 2.5, and the slider must stop at 1.
        bar.UpdateHealthUI(500f);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void HealthBar_AtHalfAPercent_StopsAndHidesHalfASecondLater_IgnoringUpdatesBetween()
    {
        var (runtime, bar, slider, _, _) = HealthBar();
        bar.InitHealthBar(100f, 1);
        bar.UpdateHealthUI(0.5f);
        Assert.Equal(0.005f, slider.Value, 5);
        Assert.False(bar.healthBarActive);

        // The bar became inactive with the update to 0.5, so this one must not refill it while it
        // waits to be hidden.
        bar.UpdateHealthUI(80f);
        Assert.Equal(0.005f, slider.Value, 5);
        // Half a second is 30 frames, so the bar is checked at 29 and at 31, one frame to either
        // side.
        runtime.Frames(29);
        Assert.True(slider.GameObject.ActiveSelf);
        runtime.Frames(2);
        Assert.False(slider.GameObject.ActiveSelf);
        Assert.False(bar.isInited);

        // Initialising again accepts a new health but does not switch the hidden slider object
        // back on.
        bar.InitHealthBar(100f, 2);
        Assert.True(bar.isInited);
        Assert.False(slider.GameObject.ActiveSelf);
    }
}
