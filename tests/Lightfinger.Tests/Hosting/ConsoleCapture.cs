namespace Lightfinger.Tests.Hosting;

/// <summary>Tests that read what the executable prints; they run alone so nothing else writes meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "console";
}

/// <summary>Redirects standard output and error while alive.</summary>
internal sealed class ConsoleCapture : IDisposable
{
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;
    private readonly StringWriter _capturedOut = new();
    private readonly StringWriter _capturedError = new();

    public ConsoleCapture()
    {
        Console.SetOut(_capturedOut);
        Console.SetError(_capturedError);
    }

    public string Out => _capturedOut.ToString();

    public string Error => _capturedError.ToString();

    /// <summary>The lines the executable itself printed on standard error (the log's lines left out).</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("lightfinger:", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Console.SetOut(_out);
        Console.SetError(_error);
    }
}
