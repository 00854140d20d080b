using BenchmarkDotNet.Running;
using Lightfinger.Bench;

if (args.Length > 0 && args[0] == "fuzz")
{
    return ContentFuzz.Run(args[1..]);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
