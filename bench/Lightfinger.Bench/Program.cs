using BenchmarkDotNet.Running;
using Lightfinger.Bench;

// Plain timed tools first ("fuzz", "render": the renderer against bare raylib, in turn in one process);
// anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "fuzz")
{
    return ContentFuzz.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "bare-window")
{
    return BareWindow.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "levels")
{
    return LevelFrameBench.Interleaved(args[1..]);
}

if (args.Length > 0 && args[0] == "render")
{
    return RenderBench.Interleaved(args[1..]);
}

return Switch(args);

// Apart, so the plain tools above start without loading the harness.
static int Switch(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(RenderBench).Assembly).Run(args);
    return 0;
}
