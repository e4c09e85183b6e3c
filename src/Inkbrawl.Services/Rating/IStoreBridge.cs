using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>What the rating flows need from the device: open a store or web address, ask whether an app is installed.</summary>
public interface IStoreBridge
{
    /// <summary>Opens the address; false when nothing could open it.</summary>
    bool OpenUrl(string url);

    bool IsAppInstalled(string packageName);
}

/// <summary>The bridge of the current engine; the desktop's unless a host or a test puts another in place.</summary>
public static class StoreBridge
{
    static readonly EngineLocal<IStoreBridge?> current = new(static () => null);

    public static IStoreBridge Current
    {
        get => current.Value ??= new DesktopStoreBridge();
        set => current.Value = value;
    }

    /// <summary>Only absolute web and store addresses are handed to the system.</summary>
    public static bool IsOpenable(string url) => TryNormalize(url, out _);

    /// <summary>
    /// The address as the system's opener gets it: the blanks around it and the tabs and line breaks inside it
    /// gone (as a browser's address bar drops them) and inner spaces escaped, so the opener sees one well-formed
    /// address and nothing else.
    /// </summary>
    public static bool TryNormalize(string? url, out string address)
    {
        address = "";
        if (url is null) return false;
        var cleaned = url.Replace("\t", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal)
            .Replace("\n", "", StringComparison.Ordinal).Trim().Replace(" ", "%20", StringComparison.Ordinal);
        if (!Uri.TryCreate(cleaned, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == "market"))
            return false;
        address = cleaned;
        return true;
    }
}

/// <summary>
/// Opens addresses in the user's browser through the system's opener (xdg-open, open, explorer), the address
/// passed as one argument and never through a shell. A headless run only logs. No app counts as installed.
/// </summary>
public sealed class DesktopStoreBridge : IStoreBridge
{
    public bool OpenUrl(string url)
    {
        if (!StoreBridge.TryNormalize(url, out var address))
        {
            Log.Error("Store address refused: " + Logger.Cap(url, 200));
            return false;
        }
        url = address;
        if (Engine.CurrentOrNull is { Options.Headless: true })
        {
            Log.Info("Store page (headless, not opened): " + url);
            return true;
        }
        try
        {
            using var p = Process.Start(StartInfo(url, CurrentSystem()));
            Log.Info("Store page opened: " + url);
            return p is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("Store page could not be opened (" + ex.Message + "): " + url);
            return false;
        }
    }

    public bool IsAppInstalled(string packageName) => false;

    public enum OsKind { Linux, MacOS, Windows }

    internal static OsKind CurrentSystem() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OsKind.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OsKind.MacOS
        : OsKind.Linux;

    public static ProcessStartInfo StartInfo(string url, OsKind system)
    {
        var psi = new ProcessStartInfo
        {
            FileName = system switch
            {
                OsKind.Windows => "explorer",
                OsKind.MacOS => "open",
                _ => "xdg-open",
            },
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }
}
