using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Inkbrawl.ServiceServer;

/// <summary>
/// The bundle folder as the static-file middleware sees it: only plain paths to files whose real location, links
/// followed, stays inside the folder. Anything else is simply not there (404).
/// </summary>
public sealed class BundleFiles : IFileProvider
{
    const int MaxLinkHops = 40;
    readonly string realRoot;

    public BundleFiles(string root)
    {
        realRoot = RealPath(Path.GetFullPath(root)) ?? throw new DirectoryNotFoundException(root);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        if (!IsPlain(subpath)) return new NotFoundFileInfo(subpath);
        var real = RealPath(Path.Join(realRoot, subpath));
        if (real is null || !real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(real))
            return new NotFoundFileInfo(subpath);
        return new PhysicalFileInfo(new FileInfo(real));
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    /// <summary>"/a/b.json": no empty, "." or ".." segment, no backslash, colon or control character.</summary>
    static bool IsPlain(string subpath)
    {
        var segments = subpath.TrimStart('/').Split('/');
        foreach (var s in segments)
        {
            if (s.Length == 0 || s == "." || s == "..") return false;
            foreach (var ch in s)
                if (ch == '\\' || ch == ':' || char.IsControl(ch)) return false;
        }
        return true;
    }

    /// <summary>The path with every symbolic link along it resolved (null for a loop or an unreadable link).</summary>
    public static string? RealPath(string fullPath)
    {
        var pending = new Queue<string>(fullPath.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        var current = Path.GetPathRoot(fullPath) ?? "/";
        int hops = 0;
        while (pending.Count > 0)
        {
            var segment = pending.Dequeue();
            if (segment == ".") continue;
            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, segment);
            string? link;
            try
            {
                link = new FileInfo(next).LinkTarget;
            }
            catch (IOException)
            {
                return null;
            }
            if (link is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) return null;
            // Resolve the target from where the link lies, then walk the rest of the path after it.
            var target = Path.GetFullPath(link, current);
            var rest = pending.ToArray();
            pending = new Queue<string>(target.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Concat(rest));
            current = Path.GetPathRoot(target) ?? "/";
        }
        return current;
    }
}
