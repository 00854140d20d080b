/*
 * Gives a test its own folder, made by the constructor and removed with its contents by Dispose.
 */
namespace Lightfinger.Tests.Services;

/// <summary>A fresh folder under the system temp folder, deleted on Dispose.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        // A new GUID keeps tests running in parallel out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lightfinger-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
