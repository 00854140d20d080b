using System.Diagnostics;
using System.Text.Json;
using Lightfinger.Tests.Desktop;

namespace Lightfinger.Tests.Hosting;

/// <summary>
/// A running game sent SIGINT, SIGTERM or SIGHUP runs its quit step (which saves) and exits 0 promptly,
/// headless and in a window. The game runs as its own process, so the signal reaches it and nothing else.
/// </summary>
public sealed class QuitSignalTests : IDisposable
{
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(10);
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void Headless_Signal_RunsTheQuitStep_AndExits0(string signal)
    {
        if (!OperatingSystem.IsLinux())
            return;

        AssertQuitsOn(signal, ["--headless"]);
    }

    [WindowFact]
    public void Windowed_EachSignal_RunsTheQuitStep_AndExits0()
    {
        foreach (var signal in new[] { "INT", "TERM", "HUP" })
            AssertQuitsOn(signal, []);
    }

    [Fact]
    public async Task SignalDuringAStartThatHangs_EndsTheProcessWithinSeconds()
    {
        if (!OperatingSystem.IsLinux())
            return;

        // An "X server" that takes the connection and never answers: the window's start waits on it for ever.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, so the number can be read only after Start.
        silent.Start();
        int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        Assert.True(port > 6000, "X display numbers count from port 6000");
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "lightfinger")) { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(_dir);
        // X clients reach display N of a host over TCP port 6000 + N, so port 41000 becomes
        // display 35000 and leads back to this listener.
        info.Environment["DISPLAY"] = $"127.0.0.1:{port - 6000}";
        using var game = Process.Start(info)!;
        try
        {
            // The accepted connection shows that the process has got as far as its display;
            // signalling earlier could hit it before the hang.
            using var connection = await silent.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(0, Kill(game.Id, 15));

            using var wait = new CancellationTokenSource(Prompt);
            await game.WaitForExitAsync(wait.Token);
            // 143, not 0: the start never finished, so this ending is told apart from a normal
            // quit.
            Assert.Equal(128 + 15, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited)
                game.Kill();
        }
    }

    private void AssertQuitsOn(string signal, string[] args)
    {
        var dataDir = Path.Combine(_dir, signal + args.Length);
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "lightfinger"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in args.Concat(["--data-dir", dataDir]))
            info.ArgumentList.Add(a);

        // A busy virtual display now and then refuses a window; that start is tried again, it tells nothing here.
        var (game, started, stderr) = Start(info);
        for (int attempt = 1; attempt < 5 && RefusedWindow(game, started.Task); attempt++)
        {
            game.Dispose();
            Thread.Sleep(500);
            (game, started, stderr) = Start(info);
        }

        using var _ = game;

        // The child's lines keep coming in on another thread while a message is made of them.
        string Errors()
        {
            lock (stderr)
                return stderr.ToString();
        }

        try
        {
            Assert.True(started.Task.Wait(TimeSpan.FromSeconds(60)), $"the game did not start: {Errors()}");

            // Let it get into its frames.
            Thread.Sleep(500);
            Assert.Equal(0, Kill(game.Id, signal switch { "INT" => 2, "TERM" => 15, _ => 1 }));

            Assert.True(game.WaitForExit(Prompt), $"SIG{signal}: still running after {Prompt.TotalSeconds} s");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"SIG{signal}: exit code {game.ExitCode}; {Errors()}");
            using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
            Assert.Equal(0, settings.RootElement.GetProperty("first_game").GetInt32());
        }
        finally
        {
            if (!game.HasExited)
                game.Kill();
        }
    }

    private static (Process Game, TaskCompletionSource Started, System.Text.StringBuilder Errors) Start(ProcessStartInfo info)
    {
        var game = Process.Start(info)!;
        var started = new TaskCompletionSource();
        var stderr = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) =>
        {
            lock (stderr)
                stderr.AppendLine(e.Data);
            if (e.Data?.Contains("starting a new game", StringComparison.Ordinal) == true)
                started.TrySetResult();
        };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        return (game, started, stderr);
    }

    /// <summary>The game ended, without starting, on a display that would not give it a window.</summary>
    private static bool RefusedWindow(Process game, Task started) =>
        Task.WaitAny([started, game.WaitForExitAsync()], TimeSpan.FromSeconds(60)) == 1 && !started.IsCompleted && game.ExitCode == 2;

    // Linux signal numbers; the libc call, so no kill program is needed.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
