namespace Lightfinger.Tests.Support;

/// <summary>Runs work that writes to a FIFO with a time limit; if it blocks, a reader is opened so the stuck writer can go.</summary>
internal static class FifoGuard
{
    /// <summary>True when <paramref name="work"/> returned within a few seconds.</summary>
    public static async Task<bool> Returns(string fifo, Action work)
    {
        var run = Task.Run(work);
        if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(5))) == run)
        {
            await run;
            return true;
        }

        await using (new FileStream(fifo, FileMode.Open, FileAccess.Read))
        {
            await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(5)));
        }

        return false;
    }
}
