using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Inkbrawl.Platform;

namespace Inkbrawl.Desktop;

/// <summary>Facts the desktop host reads from the operating system.</summary>
internal static class DesktopPlatform
{
    /// <summary>
    /// Whether a window can open. On Linux without DISPLAY or WAYLAND_DISPLAY the window library would take the
    /// whole process down, so this is asked first.
    /// </summary>
    public static bool HasDisplay(out string message)
    {
        message = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        message = "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Run with --headless, or under a "
                  + "virtual display: xvfb-run -a -s \"-screen 0 1920x1080x24\" ./run.sh";
        return false;
    }

    /// <summary>Fills device facts: name, model, system language and a stable identifier.</summary>
    public static void FillDevice(DeviceInfo device, string dataPath)
    {
        device.deviceName = Environment.MachineName;
        device.deviceModel = $"desktop ({System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim()})";
        device.systemLanguage = DeviceInfo.FromCulture(SystemCulture());
        device.deviceUniqueIdentifier = DeviceId(dataPath);
    }

    static string SystemCulture()
    {
        var name = CultureInfo.CurrentUICulture.Name;
        if (!string.IsNullOrEmpty(name)) return name;
        // The invariant culture (LANG=C or unset): read the usual variables as a last resort.
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(s) && s != "C" && s != "POSIX") return s.Replace('_', '-');
        }
        return "en";
    }

    /// <summary>
    /// A stable, anonymous identifier: a hash of the machine id where the system has one (so it survives a fresh
    /// data folder), else one made once and kept in the data folder.
    /// </summary>
    static string DeviceId(string dataPath)
    {
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (!File.Exists(file)) continue;
                var raw = File.ReadAllText(file).Trim();
                if (raw.Length == 0) continue;
                var hash = SHA256.HashData(Encoding.UTF8.GetBytes("inkbrawl:" + raw));
                return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        var keep = Path.Combine(dataPath, "device-id");
        try
        {
            if (File.Exists(keep))
            {
                var id = File.ReadAllText(keep).Trim();
                if (id.Length > 0) return id;
            }
            var made = Guid.NewGuid().ToString("N");
            File.WriteAllText(keep, made);
            return made;
        }
        catch (IOException)
        {
            return Guid.NewGuid().ToString("N");
        }
    }
}
