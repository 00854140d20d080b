using BenchmarkDotNet.Running;
using Lightfinger.Bench;

if (args.Length > 0 && args[0] == "render")
{
    return RenderBench.Run(args[1..]);
}

BenchmarkSwitcher.FromAssembly(typeof(RenderBench).Assembly).Run(args);
return 0;
