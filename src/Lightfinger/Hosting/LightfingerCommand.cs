/*
 * Builds the command tree with System.CommandLine, parses the arguments against it and runs the
 * chosen action, whose return value becomes the exit code. Options are locals of the method that
 * builds their command, and the validators and actions capture them to look up values in the parse
 * result. Validators and custom parsers only add errors to that result; the entry method checks
 * for errors before invoking anything, so an action starts only with arguments that passed these
 * checks. With no subcommand the game itself runs, headless or in a window; the subcommands check
 * content, play proofs, draw character sheets and render sounds.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Lightfinger.Hosting;

/// <summary>
/// The command line. Its options, exit codes and file formats are a contract with outside tools:
/// extend them, never break them.
/// </summary>
internal static class LightfingerCommand
{
    /// <summary>
    /// Parsing comes after the whole tree is built, since only symbols already attached to the root
    /// are recognised. A parse error ends with ExitCodes.Usage and no action run; otherwise the
    /// result is what the selected action returns.
    /// </summary>
    public static int Run(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or GL, on a fixed 60 fps clock." };
        // The custom parser replaces the library's integer conversion, so a bad count gives an
        // error naming the accepted range. Zero is accepted.
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames (exit code 0).", CustomParser = ParseFrames };
        var screen = new Option<string?>("--screen") { Description = "Screen size in pixels, WxH (default: the window, or 1080x1920 headless)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress, the log and analytics (default: the per-user data folder)." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's randomness." };
        var input = new Option<string?>("--input") { Description = "Scripted input, JSON lines; replaces the mouse." };
        var record = new Option<string?>("--record") { Description = "Record the pointer and key input into FILE as a script --input replays; the run plays on the fixed 60 fps clock." };
        var watch = new Option<bool>("--watch") { Description = "Reload the current level when a content file it uses changes (errors show in a banner and the old level plays on); windowed runs." };
        var dump = new Option<string?>("--dump") { Description = "At exit, write the loaded scenes as JSON to FILE." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as PNG to FILE before exit." };
        var debugPhysics = new Option<bool>("--debug-physics") { Description = "Start with colliders drawn as wire shapes (F3 toggles them)." };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound off (M toggles it); the choice is kept." };
        var stats = new Option<bool>("--stats") { Description = "At exit, print frame times (p50/p95/p99/max ms, the frame's work without the wait for the next one) and allocation (bytes per frame, frames that allocated, the most one frame allocated), after the first 120 frames." };
        var uncapped = new Option<bool>("--uncapped") { Description = "Windowed: run without the 60 fps cap, as fast as the machine allows (for measuring)." };
        var content = new Option<string?>("--content") { Description = "Play the content in DIR instead of the game's own (the folder `validate` checks)." };

        // The value is null when the option is absent, so the pattern lets that pass and catches
        // only a path that was given but is blank.
        dataDir.Validators.Add(r =>
        {
            if (r.GetValue(dataDir) is { } d && string.IsNullOrWhiteSpace(d))
            {
                r.AddError("--data-dir needs a folder, got an empty path.");
            }
        });
        RequireFileName(dump);
        RequireFileName(screenshot);
        RequireFileName(record);
        // Reads two options, which works whatever their order on the command line because
        // validators run once the tokens have been matched to their options.
        watch.Validators.Add(r =>
        {
            if (r.GetValue(watch) && r.GetValue(headless))
            {
                r.AddError("--watch needs a window: a headless run plays the content it started with.");
            }
        });
        // Only the folder's existence is checked here, not what is in it; leaving the option out
        // gives null, which passes.
        content.Validators.Add(r =>
        {
            if (r.GetValue(content) is { } d && (string.IsNullOrWhiteSpace(d) || !Directory.Exists(d)))
            {
                r.AddError($"--content needs a content folder, and {d} is not one.");
            }
        });
        // ParseScreen runs here to report a bad size and again in the action to get the numbers.
        // Without this check a typo such as 1080x would become null there, which HostOptions reads
        // as no size given, and the run would quietly use the default.
        screen.Validators.Add(r =>
        {
            if (r.GetValue(screen) is { } s && ParseScreen(s) is null)
            {
                r.AddError($"--screen expects WxH with positive integers, such as 1080x1920; got '{s}'.");
            }
        });

        // A new option must be added to this list as well as created above and copied into
        // HostOptions below; one left out of the list is rejected as unknown when typed.
        var root = new RootCommand("Lightfinger: steer a thieving hand through the level and steal what the police guard.")
        {
            headless, frames, screen, dataDir, seed, input, record, watch, dump, screenshot, debugPhysics, stats, uncapped, mute, content,
        };
        root.SetAction(result =>
        {
            var options = new HostOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Screen = result.GetValue(screen) is { } s ? ParseScreen(s) : null,
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
                InputFile = result.GetValue(input),
                RecordFile = result.GetValue(record),
                Watch = result.GetValue(watch),
                DumpFile = result.GetValue(dump),
                ScreenshotFile = result.GetValue(screenshot),
                DebugPhysics = result.GetValue(debugPhysics),
                Mute = result.GetValue(mute),
                Stats = result.GetValue(stats),
                Uncapped = result.GetValue(uncapped),
                ContentDir = result.GetValue(content),
            };
            return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
        });

        // ZeroOrOne makes the folder optional, with null passed on when it is omitted. The
        // argument's name matters beyond this line: WriteHelp searches the help text for "validate
        // <dir>", so renaming it would stop that replacement.
        var contentDir = new Argument<string?>("dir") { Arity = ArgumentArity.ZeroOrOne, Description = "Content folder to check (default: the game's own)." };
        var validate = new Command("validate", "Check every content file and print every error; exit code 1 if there is any.") { contentDir };
        validate.SetAction(result => ValidateCommand.Run(result.GetValue(contentDir)));
        root.Subcommands.Add(validate);

        var verifyDir = new Argument<string?>("dir") { Arity = ArgumentArity.ZeroOrOne, Description = "Content folder whose proofs to play (default: the game's own)." };
        var verify = new Command("verify", "Play every level's proofs headless and check each ends as it expects; exit code 1 if any does not.") { verifyDir };
        verify.SetAction(result => VerifyCommand.Run(result.GetValue(verifyDir), Console.Out));
        root.Subcommands.Add(verify);
        root.Subcommands.Add(Sheet());

        // Required makes the library report a missing --out as a parse error, which is why the
        // action can use the null-forgiving operator on its value.
        var soundsOut = new Option<string>("--out") { Description = "Folder to write the WAV files into.", Required = true };
        var soundsContent = new Option<string?>("--content") { Description = "Content folder to read the recipes from (default: the game's own)." };
        var sounds = new Command("sounds", "Render every sound recipe and write it as NAME.wav; exit code 1 if a recipe is broken.") { soundsOut, soundsContent };
        sounds.SetAction(result => SoundsCommand.Run(result.GetValue(soundsOut)!, result.GetValue(soundsContent)));
        root.Subcommands.Add(sounds);

        var parsed = root.Parse(args);
        // Errors are handled here rather than by invoking the result, because the library's own
        // error action returns 1, which in ExitCodes means content errors, not a bad command line.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine($"lightfinger: {error.Message}");
            }

            Console.Error.WriteLine("Try 'lightfinger --help'.");
            return ExitCodes.Usage;
        }

        return parsed.Action is HelpAction ? WriteHelp(parsed) : parsed.Invoke();
    }

    /// <summary>The library's help, with the optional folders of `validate` and `verify` shown as optional in the command list.</summary>
    private static int WriteHelp(ParseResult parsed)
    {
        // Help is captured in memory so it can be edited before printing. Both replacements keep
        // the text's length, so the description columns stay aligned, and a phrase that is not
        // found leaves the text as it is.
        var text = new StringWriter();
        var code = parsed.Invoke(new InvocationConfiguration { Output = text });
        Console.Out.Write(text.ToString().Replace("validate <dir>", "validate [dir]", StringComparison.Ordinal).Replace("verify <dir>", "verify [dir]", StringComparison.Ordinal));
        return code;
    }

    private static int? ParseFrames(ArgumentResult result) => ParseWhole(result, "--frames", 0, int.MaxValue);

    /// <summary>A whole number in <paramref name="min"/>..<paramref name="max"/>, else one error naming the range (never an exception).</summary>
    private static int? ParseWhole(ArgumentResult result, string option, int min, int max)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // NumberStyles.None allows digits only, so "-5", "+5", " 5" and "1,000" all fail, while
        // "007" gives 7. A number too large for an int, such as 2147483648, also fails to parse
        // and gets the same range error.
        if (int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
        {
            return n;
        }

        result.AddError($"{option} expects a whole number from {min} to {max}, got '{token}'.");
        return null;
    }

    /// <summary>An option naming a file to write: an empty name or a folder is refused as such (exit code 2).</summary>
    private static void RequireFileName<T>(Option<T> option)
    {
        option.Validators.Add(r =>
        {
            // An absent option gives null and passes, as would a value of a type other than
            // string.
            if (r.GetValue(option) is not string name)
            {
                return;
            }

            if (string.IsNullOrWhiteSpace(name))
            {
                r.AddError($"{option.Name} needs a file name, got an empty path.");
            }
            else if (Directory.Exists(name))
            {
                // Only an existing folder is refused; a path whose parent folder does not exist
                // yet passes.
                r.AddError($"{option.Name} needs a file name, and {name} is a folder.");
            }
        });
    }

    private static Command Sheet()
    {
        var template = new Argument<string>("template") { Description = "Character template: a name under templates/characters/ (\"officer\") or a content path." };
        var output = new Option<string>("--out") { Description = "PNG file to write.", Required = true };
        var clips = new Option<string?>("--clips") { Description = "Comma-separated clip names (default: every clip of the character)." };
        var show = new Option<string?>("--show") { Description = "Comma-separated objects below the character (paths from its root) to show although they start hidden, such as a prop its code shows." };
        var times = new Option<int?>("--times")
        {
            Description = $"Moments drawn per clip, 1 to {SheetCommand.MaxTimes} (default 4).",
            CustomParser = r => ParseWhole(r, "--times", 1, SheetCommand.MaxTimes),
        };
        RequireFileName(output);
        var sheet = new Command("sheet", "Draw a character's clips at N moments each into one PNG (needs a display; xvfb-run works).") { template, output, clips, times, show };
        // When --times is absent its value is null and 4 is used; the option's description states
        // the same default, so change both together.
        sheet.SetAction(result => SheetCommand.Run(
            result.GetValue(template)!,
            result.GetValue(output)!,
            List(result.GetValue(clips)),
            result.GetValue(times) ?? 4,
            List(result.GetValue(show))));
        return sheet;
    }

    /// <summary>
    /// Null gives an empty array, and empty entries are dropped after trimming: "idle, run,,"
    /// becomes "idle" and "run".
    /// </summary>
    private static string[] List(string? commaSeparated) =>
        (commaSeparated ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    internal static (int Width, int Height)? ParseScreen(string text)
    {
        // Splitting on either case of x must give exactly two parts, so "1080X1920" gives (1080,
        // 1920), while "1080", "1x2x3", "0x1920" and "1080 x 1920" give null, the last because
        // spaces are not digits.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w > 0 && h > 0)
        {
            return (w, h);
        }

        return null;
    }
}
