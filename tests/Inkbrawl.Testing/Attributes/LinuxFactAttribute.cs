namespace Inkbrawl.Testing;

/// <summary>A test that needs Linux; elsewhere it reports skipped (not passed).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    /// <param name="need">What of Linux the test needs, for the skip reason.</param>
    public LinuxFactAttribute(string need = "")
    {
        if (!OperatingSystem.IsLinux()) Skip = need.Length > 0 ? $"needs Linux ({need})" : "needs Linux";
    }
}
