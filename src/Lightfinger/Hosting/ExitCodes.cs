namespace Lightfinger.Hosting;

/// <summary>The executable's exit codes. Tools rely on them: add new ones, never renumber.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>`validate` found errors in the content; `verify`: a proof ended otherwise than it expects.</summary>
    public const int ContentErrors = 1;

    /// <summary>Bad command line, no display, unreadable input script, broken boot or game scene.</summary>
    public const int Usage = 2;

    /// <summary>An output file asked for (the dump, the closing screenshot) could not be written.</summary>
    public const int OutputFailed = 3;
}
