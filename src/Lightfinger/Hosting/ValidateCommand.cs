/*
 * Runs GameContentCheck on the resolved folder and turns its error list into printed lines and an
 * exit code, which is Usage when the check could not start.
 */
namespace Lightfinger.Hosting;

/// <summary>`lightfinger validate [DIR]`: checks the content files and prints one line per error.</summary>
internal static class ValidateCommand
{
    public static int Run(string? directory)
    {
        if (ContentFolderArgument.Resolve(directory) is not { } dir)
            return ExitCodes.Usage;

        if (GameComponentTypes.TryGet() is not { } types)
        {
            return ExitCodes.Usage;
        }

        var errors = GameContentCheck.Validate(dir, types);
        foreach (var error in errors)
        {
            Console.WriteLine(error);
        }

        // Printed last in either case: two errors give their lines, then "2 error(s)", and exit
        // code ContentErrors.
        Console.WriteLine(errors.Count == 0 ? $"{dir}: no errors" : $"{dir}: {errors.Count} error(s)");
        return errors.Count == 0 ? ExitCodes.Ok : ExitCodes.ContentErrors;
    }
}
