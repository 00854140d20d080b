using System.Diagnostics;

namespace Lightfinger.Tests.Desktop;

/// <summary>
/// The font's atlas kept in the data folder between starts: a start that reads it draws exactly what a start that
/// made it drew, and a damaged cache is made afresh rather than used. With the other window tests, none at the same
/// time: one that moves the real mouse would light the buttons up in one start and not in the next.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FontAtlasCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-atlas-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void ACachedAtlas_DrawsTheMenuExactlyAsAFreshOne_AndADamagedCacheIsMadeAgain()
    {
        string data = Path.Combine(_dir, "data");
        string cache = Path.Combine(data, "font-atlas.bin");

        var fresh = Shot("fresh");
        Assert.True(File.Exists(cache), "the first start kept no atlas");
        long size = new FileInfo(cache).Length;
        var cached = Shot("cached");

        // Cut short: the next start must not read it, and writes a whole one again.
        File.WriteAllBytes(cache, File.ReadAllBytes(cache)[..(int)(size / 2)]);
        var remade = Shot("remade");

        Assert.Equal(fresh, cached);
        Assert.Equal(fresh, remade);
        Assert.Equal(size, new FileInfo(cache).Length);
    }

    /// <summary>The menu's first second in a window on the fixed clock (repeatable), as PNG bytes.</summary>
    private byte[] Shot(string name)
    {
        string script = Path.Combine(_dir, "still.jsonl");
        File.WriteAllText(script, "{\"screen\": [540, 960]}\n");
        string shot = Path.Combine(_dir, name + ".png");
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "lightfinger")) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--frames", "60", "--data-dir", Path.Combine(_dir, "data"), "--input", script, "--screenshot", shot })
        {
            info.ArgumentList.Add(a);
        }

        // A busy virtual display now and then refuses a connection; that start is tried again, it tells nothing here.
        for (int attempt = 1; ; attempt++)
        {
            using var game = Process.Start(info)!;
            string errors = game.StandardError.ReadToEnd();
            game.WaitForExit();
            if (game.ExitCode == 2 && errors.Contains("cannot open a game window", StringComparison.Ordinal) && attempt < 5)
            {
                Thread.Sleep(500);
                continue;
            }

            Assert.True(game.ExitCode == 0 && File.Exists(shot), $"the {name} start failed ({game.ExitCode}): {errors}");
            return File.ReadAllBytes(shot);
        }
    }
}
