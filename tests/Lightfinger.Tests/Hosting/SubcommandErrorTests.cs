/*
 * Feeds bad arguments and unusable paths to the subcommands and checks both the exit code and the
 * text on the error stream. Most tests call LightfingerCommand.Run in this process under a
 * ConsoleCapture. The console belongs to the whole process, so the class joins a test collection,
 * whose tests don't run beside each other. The windowed case starts the real program instead and
 * reads its pipes.
 */
using System.Diagnostics;
using Lightfinger.Hosting;
using Lightfinger.Tests.Desktop;

namespace Lightfinger.Tests.Hosting;

/// <summary>Bad arguments and outputs of `sheet`, `sounds` and the windowed screenshot: one line and the documented exit code, never a crash.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class SubcommandErrorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-subcommand-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--times abc", "--times expects a whole number from 1 to 16, got 'abc'")]
    [InlineData("--times 17", "--times expects a whole number from 1 to 16, got '17'")]
    [InlineData("--times 99999999999", "--times expects a whole number from 1 to 16, got '99999999999'")]
    [InlineData("--out", "--out needs a file name, got an empty path")]
    [InlineData("--out DIR", "--out needs a file name, and DIR is a folder")]
    public void Sheet_BadValue_IsOneLine_AndExitCode2(string option, string message)
    {
        var args = option.Replace("DIR", _dir, StringComparison.Ordinal).Split(' ').ToList();
        // The bare "--out" case stands for an empty value, which the split can't produce, so it is
        // added here.
        if (args.Count == 1)
            args.Add("");
        // A good output goes in only when the tested option is not --out itself. That way the
        // option is given once and the bad value is the only thing to complain about.
        string[] output = args[0] == "--out" ? [] : ["--out", Path.Combine(_dir, "sheet.png")];
        using var console = new ConsoleCapture();

        var code = LightfingerCommand.Run(["sheet", "officer", .. output, .. args]);

        Assert.Equal(2, code);
        // Comparing the whole list also proves that nothing else was printed.
        Assert.Equal([$"lightfinger: {message.Replace("DIR", _dir, StringComparison.Ordinal)}."], console.ErrorLines);
        Assert.DoesNotContain("   at ", console.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../officer")]
    [InlineData("/etc/passwd")]
    [InlineData("templates/../../x")]
    public void Sheet_TemplateNameOutsideTheContentFolder_IsRefusedAsSuch(string template)
    {
        using var console = new ConsoleCapture();

        var code = LightfingerCommand.Run(["sheet", template, "--out", Path.Combine(_dir, "sheet.png")]);

        Assert.Equal(2, code);
        Assert.Equal([$"lightfinger: sheet's template: expected a name inside the content folder, found \"{template}\"."], console.ErrorLines);
    }

    [Fact]
    public void Sounds_FromAFolderWithoutRecipes_IsRefusedLikeValidate()
    {
        // The folder exists but is empty, so the complaint is about recipes and not about a
        // missing folder. Content errors give 1, bad arguments 2.
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "empty")).FullName;
        using var console = new ConsoleCapture();

        var code = LightfingerCommand.Run(["sounds", "--out", Path.Combine(_dir, "wav"), "--content", empty]);

        Assert.Equal(1, code);
        Assert.Contains("empty/sounds/:0: expected sound recipes (NAME.json), found none", console.Error, StringComparison.Ordinal);
        Assert.Equal(1, LightfingerCommand.Run(["validate", empty]));
    }

    [WindowFact]
    public void WindowedScreenshot_ThatCannotBeWritten_IsOneLine_AndExitCode3()
    {
        // A regular file stands where the screenshot's parent folder would be, so the write fails
        // whatever rights the user has.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        var shot = Path.Combine(blocker, "shot.png");
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "lightfinger")) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--frames", "3", "--data-dir", _dir, "--screenshot", shot })
            info.ArgumentList.Add(a);

        using var game = Process.Start(info)!;
        // Reading of errors starts before the blocking read of output; otherwise a full error pipe
        // could stall the game while this test waits on the other stream.
        var error = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");

        Assert.Equal(3, game.ExitCode);
        // Other text on the error stream is let through; only the program's own prefixed lines are
        // counted.
        var lines = error.Result.Split('\n').Where(l => l.StartsWith("lightfinger:", StringComparison.Ordinal)).ToList();
        Assert.StartsWith($"lightfinger: could not write {shot}", Assert.Single(lines), StringComparison.Ordinal);
    }
}
