namespace Lightfinger.Tests.Support;

/// <summary>A test of what the game does on Linux alone (its own calls to the OS there): skipped elsewhere, saying so.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only: elsewhere the game writes its files through the runtime's streams";
        }
    }
}
