using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// Keeps the resource files in the data folder's "res/" up to date with the bundle-update server: compares the
/// server's version document with the local one, downloads every new or changed file one after the other, then
/// installs the server's document. <see cref="LoadRes"/> prefers a downloaded file over the packaged one.
/// A listed name that would land outside "res/" is refused; files are written to a temporary file and moved into
/// place, so a half-written file never replaces a good one.
/// </summary>
public sealed class SDKBundleUpdate : Singleton<SDKBundleUpdate>
{
    public static readonly string VERSION_FILE = "bundle_list";

    public string SERVER_RES_URL = "";
    public string LOCAL_RES_PATH = "";
    Action<bool, string>? finishAction;
    public string currentVersion = "";
    JsonObject? jdLocalFile, jdServerFile;
    public readonly OrderedDictionary<string, string> LocalBundleVersion = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, string> ServerBundleVersion = new(StringComparer.Ordinal);
    public readonly List<string> NeedDownFiles = new();
    public bool NeedUpdateLocalVersionFile;
    public int totalUpdateFileCount;

    // Listed files this run did not put on disk; the installed document keeps their old entries so they are retried.
    readonly HashSet<string> notWritten = new(StringComparer.Ordinal);
    Routine? run;
    bool initialised;

    /// <summary>True while an update run is under way.</summary>
    public bool IsRunning => run is { IsRunning: true };

    protected override void Start()
    {
        Initialise();
        if (!IsRunning) startLoadBoundle(null);
    }

    void Initialise()
    {
        if (initialised) return;
        initialised = true;
        SERVER_RES_URL = NetSettings.Current.BundleUpdateUrl + "android/";
        LOCAL_RES_PATH = gameObject.Engine.DataPath.TrimEnd('/', '\\') + "/res/";
        LocalBundleVersion.Clear();
        ServerBundleVersion.Clear();
        NeedDownFiles.Clear();
        var localDoc = LOCAL_RES_PATH + VERSION_FILE;
        long size = LengthOf(localDoc);
        if (size > InlineListBytes)
        {
            // A long list is read on a worker; the update run waits for it, the frame loop does not.
            var clock = gameObject.Engine.Clock;
            long limit = NetSettings.Current.MaxBundleListBytes;
            localLoad = Task.Run(() =>
            {
                if (!LoadLocal(localDoc, limit, clock)) LoadPackaged();
            });
            return;
        }
        if (size >= 0 && LoadLocal(localDoc, NetSettings.Current.MaxBundleListBytes, gameObject.Engine.Clock)) return;
        LoadPackaged();
    }

    // Lists up to this size (a few thousand files) are read at once, so the version is known from the first call.
    const long InlineListBytes = 256 * 1024;

    Task? localLoad;

    static long LengthOf(string file)
    {
        try
        {
            return File.Exists(file) ? new FileInfo(file).Length : -1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>Reads the local list; a damaged one is set aside (every listed file is then fetched again).</summary>
    bool LoadLocal(string localDoc, long limit, IWallClock clock)
    {
        var text = DamagedFile.ReadBounded(localDoc, limit, out var problem);
        if (text is not null && TryParseVersionDocument(text, out var doc, out problem))
        {
            AdoptLocal(doc!);
            return true;
        }
        var aside = DamagedFile.SetAside(localDoc, DamagedFile.Stamp(localDoc, clock));
        Log.Error($"The local bundle list \"{localDoc}\" could not be read ({problem}); it was moved to \"{aside}\".");
        return false;
    }

    void LoadPackaged()
    {
        var packaged = gameObject.Engine.Resources.LoadText(VERSION_FILE);
        if (string.IsNullOrEmpty(packaged)) return;
        if (TryParseVersionDocument(packaged, out var shipped, out var why)) AdoptLocal(shipped!);
        else Log.Error("The packaged bundle list could not be read (" + why + ").");
    }

    void AdoptLocal(VersionDocument doc)
    {
        jdLocalFile = doc.Root;
        if (JsonText.TryText(doc.Root["version"], out var v)) currentVersion = v;
        foreach (var (name, version) in doc.Entries) LocalBundleVersion[name] = version;
    }

    /// <summary>Starts an update run; returns the local version at the moment of the call.</summary>
    public string startLoadBoundle(Action<bool, string>? callback)
    {
        Initialise();
        run?.Stop();
        finishAction = callback;
        var version = currentVersion;
        run = StartCoroutine(Run());
        return version;
    }

    /// <summary>The downloaded copy of a resource when there is one, otherwise the packaged text ("" when neither).</summary>
    public string LoadRes(string filePath)
    {
        Initialise();
        var local = LOCAL_RES_PATH + filePath;
        try
        {
            if (File.Exists(local)) return File.ReadAllText(local, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("e is " + ex.Message);
        }
        return gameObject.Engine.Resources.LoadText(filePath) ?? "";
    }

    IEnumerator Run()
    {
        if (!Uri.TryCreate(SERVER_RES_URL, UriKind.Absolute, out _))
        {
            // A build without a bundle server keeps its packaged resources.
            Log.Info("No bundle-update server set; the packaged resources are used.");
            yield break;
        }
        var settings = NetSettings.Current;
        var docUrl = SERVER_RES_URL + VERSION_FILE + ".json";
        if (localLoad is { } loading)
        {
            yield return new WaitUntil(() => loading.IsCompleted);
            localLoad = null;
        }
        ServerBundleVersion.Clear();
        NeedDownFiles.Clear();
        notWritten.Clear();
        jdServerFile = null;
        // Fetching, parsing and comparing a long list happen on a worker; the frame loop only waits. The lists
        // filled there are left alone by the main thread until the worker is done.
        var listed = Task.Run(() =>
        {
            var fetched = FetchToMemory(docUrl, settings.MaxBundleListBytes, settings);
            if (!fetched.Ok) return fetched.Error;
            if (!TryParseVersionDocument(Utf8.GetString(fetched.Data), out var doc, out var problem))
                return "the bundle list could not be read: " + problem;
            jdServerFile = doc!.Root;
            foreach (var (name, version) in doc.Entries) ServerBundleVersion[name] = version;
            Compare();
            return "";
        });
        yield return new WaitUntil(() => listed.IsCompleted);
        if (listed.Result != "")
        {
            Fail(docUrl, listed.Result);
            yield break;
        }

        while (NeedDownFiles.Count > 0)
        {
            var name = NeedDownFiles[0];
            NeedDownFiles.RemoveAt(0);
            var url = SERVER_RES_URL + name;
            if (!TryLocalPath(name, out var path))
            {
                Log.Error("Bundle file refused, its name leaves the resource folder: " + name);
                notWritten.Add(name);
                continue;
            }
            // The body goes straight to a temporary file beside its place, on a worker, never through memory.
            var file = Task.Run(() => FetchToFile(url, path, settings));
            yield return new WaitUntil(() => file.IsCompleted);
            var result = file.Result;
            if (result.WriteError is { } writeError)
            {
                Log.Error("e is " + writeError);
                Log.Error("file is " + name);
                notWritten.Add(name);
                continue;
            }
            if (!result.Ok)
            {
                Fail(url, result.Error);
                yield break;
            }
            Log.Info("Bundle file updated: " + name);
        }
        if (!NeedUpdateLocalVersionFile || jdServerFile is null) yield break;
        var installed = Task.Run(InstallVersionFile);
        yield return new WaitUntil(() => installed.IsCompleted);
        if (installed.Result is { } error) finishAction?.Invoke(false, error);
        else finishAction?.Invoke(true, currentVersion);
    }

    /// <summary>A version document as read: the whole object and its "resource" entries, name → version text.</summary>
    internal sealed record VersionDocument(JsonObject Root, OrderedDictionary<string, string> Entries);

    static readonly JsonDocumentOptions VersionDocumentOptions = new() { AllowTrailingCommas = true, AllowDuplicateProperties = false };

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Reads a version document: a JSON object, its "resource" member an object of name → version. Anything else
    /// (not JSON, another shape, a name listed twice, nesting past the reader's depth) is refused with the reason.
    /// </summary>
    internal static bool TryParseVersionDocument(string? text, out VersionDocument? doc, out string problem)
    {
        doc = null;
        problem = "";
        if (string.IsNullOrEmpty(text))
        {
            problem = "it is empty";
            return false;
        }
        try
        {
            if (JsonNode.Parse(text, documentOptions: VersionDocumentOptions) is not JsonObject obj)
            {
                problem = "the version document is not a JSON object";
                return false;
            }
            var entries = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            if (obj.TryGetPropertyValue("resource", out var res) && res is JsonObject files)
                foreach (var (name, value) in files)
                    entries[name] = JsonText.TryText(value, out var t) ? t : value?.ToJsonString() ?? "";
            doc = new VersionDocument(obj, entries);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            problem = ex.Message;
            return false;
        }
    }

    void Compare()
    {
        int count = 0;
        foreach (var (name, version) in ServerBundleVersion)
        {
            if (LocalBundleVersion.TryGetValue(name, out var have) && string.Equals(have, version, StringComparison.Ordinal)) continue;
            if (!TryLocalPath(name, out _))
            {
                Log.Error("Bundle file refused, its name leaves the resource folder: " + name);
                notWritten.Add(name);
                continue;
            }
            NeedDownFiles.Add(name);
            count++;
        }
        totalUpdateFileCount = count;
        Log.Info("本次更新文件数：" + count);
        NeedUpdateLocalVersionFile = count > 0;
    }

    /// <summary>The full local path of a listed name, when it lies strictly inside "res/" and is not the version document.</summary>
    internal bool TryLocalPath(string name, out string path)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal) || name.Contains('\0')
            || name.Contains(':') || Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\')
            || name.EndsWith('/') || name.EndsWith('\\'))
            return false;
        var root = Path.GetFullPath(LOCAL_RES_PATH);
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, name));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        var cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(root, cmp) || full.Length == root.Length) return false;
        if (string.Equals(full, root + VERSION_FILE, cmp)) return false;
        path = full;
        return true;
    }

    /// <summary>Installs the server's document (runs on a worker); answers the write error, or null.</summary>
    string? InstallVersionFile()
    {
        var server = jdServerFile!;
        if (JsonText.TryText(server["version"], out var v)) currentVersion = v;
        var installed = (JsonObject)server.DeepClone();
        if (installed["resource"] is JsonObject res)
            foreach (var name in notWritten)
            {
                // Keep what is really on disk, so the next run fetches the file again.
                if (LocalBundleVersion.TryGetValue(name, out var old)) res[name] = old;
                else res.Remove(name);
            }
        var docPath = LOCAL_RES_PATH + VERSION_FILE;
        var tmp = docPath + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            Directory.CreateDirectory(LOCAL_RES_PATH);
            File.WriteAllText(tmp, installed.ToJsonString(JsonText.Relaxed), Utf8);
            File.Move(tmp, docPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            Log.Error("e is " + ex.Message);
            Log.Error("file is " + VERSION_FILE);
            return ex.Message;
        }
        jdLocalFile = installed;
        LocalBundleVersion.Clear();
        if (installed["resource"] is JsonObject now)
            foreach (var (name, value) in now)
                LocalBundleVersion[name] = JsonText.TryText(value, out var t) ? t : value?.ToJsonString() ?? "";
        return null;
    }

    void Fail(string url, string error)
    {
        Log.Error("www.url is " + url + ". error:" + error);
        finishAction?.Invoke(false, error);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    readonly record struct Fetched(bool Ok, byte[] Data, string Error, string? WriteError = null);

    static string Reason(Exception ex, int timeoutMs) =>
        ex is OperationCanceledException ? $"time-out after {timeoutMs} ms" : ex.Message;

    /// <summary>The body of a GET of at most <paramref name="maxBytes"/>, or the failure.</summary>
    static Fetched FetchToMemory(string url, long maxBytes, NetSettings settings)
    {
        int timeoutMs = settings.DefaultTimeoutMs;
        try
        {
            using var cts = HttpUtils.NewTimeout(timeoutMs);
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = HttpUtils.Open(request, settings.MaxRedirects, cts.Token);
            using var body = new MemoryStream();
            HttpUtils.CopyBounded(response, body, maxBytes, cts.Token);
            return new Fetched(true, body.ToArray(), "");
        }
        catch (Exception ex) when (HttpUtils.IsRequestFailure(ex))
        {
            return new Fetched(false, [], Reason(ex, timeoutMs));
        }
    }

    /// <summary>
    /// Streams a listed file into a temporary file beside <paramref name="path"/> and moves it into place once
    /// whole; a failure leaves the old file and no temporary one. A request failure answers Error, a failure to
    /// write WriteError.
    /// </summary>
    static Fetched FetchToFile(string url, string path, NetSettings settings)
    {
        int timeoutMs = settings.DefaultTimeoutMs;
        string? tmp = null;
        try
        {
            using var cts = HttpUtils.NewTimeout(timeoutMs);
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = HttpUtils.Open(request, settings.MaxRedirects, cts.Token);
            FileStream stream;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                tmp = path + "." + Guid.NewGuid().ToString("N") + ".part";
                stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                tmp = null;
                return new Fetched(false, [], "", ex.Message);
            }
            using (stream) HttpUtils.CopyBounded(response, stream, settings.MaxBundleFileBytes, cts.Token);
            try
            {
                File.Move(tmp, path, overwrite: true);
                tmp = null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return new Fetched(false, [], "", ex.Message);
            }
            return new Fetched(true, [], "");
        }
        catch (Exception ex) when (HttpUtils.IsRequestFailure(ex))
        {
            return new Fetched(false, [], Reason(ex, timeoutMs));
        }
        finally
        {
            if (tmp is not null) TryDelete(tmp);
        }
    }
}
