namespace Inkbrawl.Desktop.Tests;

/// <summary>A test that needs Linux (ALSA devices made from a config file); elsewhere it reports skipped.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux (ALSA)";
    }
}
