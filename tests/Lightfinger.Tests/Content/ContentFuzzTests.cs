using System.Text;

namespace Lightfinger.Tests.Content;

/// <summary>A short bounded run of the mutation fuzzer (the long run is bench/ContentFuzz).</summary>
public sealed class ContentFuzzTests
{
    [Fact]
    public void Load_MutatedValidFiles_NeverThrows()
    {
        var harness = new ContentFuzzHarness(ContentFuzzHarness.DefaultCorpus());
        var mutator = new ContentMutator(seed: 20261223);
        var withErrors = 0;

        for (var i = 0; i < 600; i++)
        {
            var path = harness.Paths[i % harness.Paths.Count];
            var input = mutator.Mutate(harness.Corpus[path]);
            try
            {
                withErrors += harness.Run(path, input) > 0 ? 1 : 0;
            }
            catch (Exception e)
            {
                Assert.Fail($"input {i} ({path}) escaped the loader: {e}\n--- input ---\n{Encoding.UTF8.GetString(input)}");
            }
        }

        // Most mutations break a file; a run where none do means the mutator stopped mutating.
        Assert.InRange(withErrors, 300, 600);
    }
}
