using System.Text.Json;
using Lightfinger.Hosting;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// The park proposal played headless from the menu by scripted input, once for each of its endings, on a
/// save that has level 1 behind it. Each run reads the end state from the dump: the game's state, who plays
/// which clip, which effects and rings show, and whether the cuffs came.
/// </summary>
public sealed class ProposalPlaythroughTests : IDisposable
{
    private const string Level = "/Levels/Proposal";
    private const string ManHead = Level + "/Man/Hips/Spine/Chest/Neck/Head";
    private const string WomanHead = Level + "/Woman/Hips/Spine/Chest/Neck/Head";
    private const string BystanderHead = Level + "/Bystander/Hips/Spine/Chest/Neck/Head";
    private const string RingBox = Level + "/Man/Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand/RightGrip/Ring Box";
    private const string RingOnFinger = Level + "/Woman/Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand/LeftGrip/Ring On Finger";
    private const string Cuffs = "/Hand/Target/Arm/Forearm/HandcuffingHand";

    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-proposal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed record Run(JsonDocument Dump, IReadOnlyList<(ProgressionStatus Status, string Level)> Events) : IDisposable
    {
        private JsonElement Object(string path) =>
            Dump.RootElement.GetProperty("scenes").EnumerateArray()
                .SelectMany(s => s.GetProperty("objects").EnumerateArray())
                .Single(o => o.GetProperty("path").GetString() == path);

        public bool Shown(string path) => Object(path).GetProperty("activeInHierarchy").GetBoolean();

        public float Height(string path) => (float)Object(path).GetProperty("position")[1].GetDouble();

        public JsonElement Fields(string path, string type) =>
            Object(path).GetProperty("components").EnumerateArray()
                .Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

        public string? State(string path) => Fields(path, "Animator").GetProperty("CurrentState").GetString();

        public string? GameState => Fields("/Managers", "GameManager").GetProperty("gameState").GetString();

        public bool Caught => Fields(WomanHead + "/EyePoint/VisionRay", "VisionTrigger").GetProperty("didFinish").GetBoolean();

        public bool Cuffing => Shown(Cuffs) && Fields(Cuffs, "HandcuffingOfficerController").GetProperty("isHandcuffing").GetBoolean() && State(Cuffs) == "Cuff";

        public bool RingOnTheHand => Dump.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("objects").EnumerateArray())
            .Any(o => o.GetProperty("path").GetString() is { } p && p.StartsWith("/Hand/", StringComparison.Ordinal) && p.EndsWith("/Ring", StringComparison.Ordinal));

        public void Dispose() => Dump.Dispose();
    }

    /// <summary>Plays <paramref name="script"/> for <paramref name="frames"/> frames from the menu of level 2.</summary>
    private Run Play(string script, int frames)
    {
        string data = Directory.CreateDirectory(Path.Combine(_dir, $"{script}-{frames}")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"first_game": 0, "Key_LevelIndex": 1, "key_level_count": 2}""");
        string dumpFile = Path.Combine(data, "dump.json");
        string input = Path.Combine(AppContext.BaseDirectory, "Scripts", $"{script}.jsonl");

        int code = LightfingerCommand.Run(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--input", input, "--dump", dumpFile]);

        Assert.Equal(0, code);
        var events = AnalyticsLog.ReadAll(Path.Combine(data, "analytics.jsonl")).Select(e => (e.Status, e.Level)).ToList();
        return new Run(JsonDocument.Parse(File.ReadAllText(dumpFile)), events);
    }

    [Fact]
    public void RingStolenUnseen_TheProposalEndsInTheSlap_WhichWins_ThenHerTearsAndTheBystandersTears()
    {
        // The proposal ends 12 s after play starts (frame 243), the slap lands 1.5 s later (frame 1053).
        using (var slap = Play("proposal-win", 1062))
        {
            Assert.Equal("GameFinished", slap.GameState);
            Assert.False(slap.Shown("/UI/Safe Area/GameFinished"));
            Assert.True(slap.RingOnTheHand);
            Assert.False(slap.Caught);
            Assert.True(slap.Shown(ManHead + "/Slap"));
            Assert.Equal("Angry", slap.State(Level + "/Woman"));
            Assert.Equal("FailPropose", slap.State(Level + "/Man"));
            Assert.False(slap.Shown(RingBox));
            Assert.False(slap.Shown(RingOnFinger));
            Assert.False(slap.Shown(WomanHead + "/Tears"));
            Assert.Equal("Cry", slap.State(Level + "/Bystander"));
            Assert.False(slap.Shown(Cuffs));
            Assert.Equal([(ProgressionStatus.Start, "level_2"), (ProgressionStatus.Complete, "level_3")], slap.Events);
        }

        // Her tears come 2 s after the proposal's end, the finished panel 1.5 s after the slap.
        using var after = Play("proposal-win", 1160);
        Assert.True(after.Shown("/UI/Safe Area/GameFinished"));
        // The slap made his ragdoll go limp: he lies on the ground (standing, his hips are 0.95 up).
        Assert.True(after.Height(Level + "/Man/Hips") < 0.35f, $"the slapped man should lie down, his hips are {after.Height(Level + "/Man/Hips")} up");
        Assert.True(after.Shown(WomanHead + "/Tears"));
        Assert.True(after.Shown(BystanderHead + "/Tears"));
        Assert.False(after.Shown(BystanderHead + "/FxPivot/Laugh"));
        Assert.False(after.Shown(ManHead + "/Wtf"));
        Assert.False(after.Shown(Cuffs));
    }

    [Fact]
    public void RingLeftInHisHand_SheAcceptsIt_TheLevelIsLost_AndTheCuffsCloseWithNoAnger()
    {
        // The proposal ends at frame 963: the ring changes hands and the level is lost at once.
        using (var accepted = Play("proposal-accepted", 975))
        {
            Assert.Equal("GameOver", accepted.GameState);
            Assert.False(accepted.Caught);
            Assert.False(accepted.RingOnTheHand);
            Assert.True(accepted.Shown(RingOnFinger));
            Assert.False(accepted.Shown(RingBox));
            Assert.Equal("Happy", accepted.State(Level + "/Woman"));
            Assert.Equal("Happy", accepted.State(Level + "/Bystander"));
            Assert.True(accepted.Shown(BystanderHead + "/FxPivot/Laugh"));
            Assert.Equal([(ProgressionStatus.Start, "level_2"), (ProgressionStatus.Fail, "level_2")], accepted.Events);
        }

        // No anger from the couple, the cuffs all the same, and the game-over panel 3 s after the loss.
        using var after = Play("proposal-accepted", 1160);
        Assert.True(after.Shown("/UI/Safe Area/GameOver"));
        Assert.Equal("Propose", after.State(Level + "/Man"));
        Assert.Equal("Happy", after.State(Level + "/Woman"));
        Assert.False(after.Shown(ManHead + "/Wtf"));
        Assert.False(after.Shown(ManHead + "/Slap"));
        Assert.True(after.Cuffing);
    }

    [Fact]
    public void SeenByHer_BothTurnOnTheThief_TheCuffsClose_AndTheRingStaysInTheBox()
    {
        using var run = Play("proposal-caught", 800);

        Assert.True(run.Caught);
        Assert.Equal("GameOver", run.GameState);
        Assert.True(run.Shown("/UI/Safe Area/GameOver"));
        Assert.Equal("Angry", run.State(Level + "/Man"));
        Assert.Equal("Crazy", run.State(Level + "/Woman"));
        Assert.True(run.Shown(ManHead + "/Wtf"));
        Assert.False(run.RingOnTheHand);
        Assert.True(run.Shown(RingBox + "/Ring"));
        Assert.False(run.Shown(RingOnFinger));
        Assert.Equal("Happy", run.State(Level + "/Bystander"));
        Assert.True(run.Cuffing);
        Assert.Equal([(ProgressionStatus.Start, "level_2"), (ProgressionStatus.Fail, "level_2")], run.Events);
    }
}
