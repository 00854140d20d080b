using Lightfinger.Platform.Content;

namespace Lightfinger.Tests.Support;

/// <summary>Where the scripted input files the tests play live: the levels' proofs in the content folder, and the test-only fixtures.</summary>
internal static class ShippedScripts
{
    /// <summary>The proof <paramref name="name"/> of the level whose template is <paramref name="levelObj"/> ("levels/level_1").</summary>
    public static string Proof(string levelObj, string name) =>
        Path.Combine(ContentValidator.DefaultDirectory, "proofs", Path.GetFileName(levelObj), name + ".jsonl");

    /// <summary>A script that proves no level (a tap of PLAY, a loss and a replay), kept with the tests.</summary>
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name + ".jsonl");
}
