using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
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

    static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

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
        string? text = null;
        var localDoc = LOCAL_RES_PATH + VERSION_FILE;
        try
        {
            if (File.Exists(localDoc)) text = File.ReadAllText(localDoc, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex.Message);
        }
        text ??= gameObject.Engine.Resources.LoadText(VERSION_FILE);
        ParseVersionFile(text, LocalBundleVersion, local: true);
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
        var docUrl = SERVER_RES_URL + VERSION_FILE + ".json";
        var doc = Download(docUrl);
        yield return new WaitUntil(() => doc.IsCompleted);
        if (!doc.Result.Ok)
        {
            Fail(docUrl, doc.Result.Error);
            yield break;
        }
        ServerBundleVersion.Clear();
        NeedDownFiles.Clear();
        notWritten.Clear();
        jdServerFile = null;
        ParseVersionFile(Encoding.UTF8.GetString(doc.Result.Data), ServerBundleVersion, local: false);
        Compare();

        while (NeedDownFiles.Count > 0)
        {
            var name = NeedDownFiles[0];
            NeedDownFiles.RemoveAt(0);
            var url = SERVER_RES_URL + name;
            var file = Download(url);
            yield return new WaitUntil(() => file.IsCompleted);
            if (!file.Result.Ok)
            {
                Fail(url, file.Result.Error);
                yield break;
            }
            Write(name, file.Result.Data);
        }
        InstallVersionFile();
    }

    void ParseVersionFile(string? text, OrderedDictionary<string, string> into, bool local)
    {
        if (string.IsNullOrEmpty(text)) return;
        JsonObject? obj;
        try
        {
            obj = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }) as JsonObject;
            if (obj is null) throw new JsonException("the version document is not a JSON object");
            // Reading every member here surfaces duplicate names as a parse failure.
            _ = obj.Count;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Error(ex.Message);
            return;
        }
        if (local)
        {
            jdLocalFile = obj;
            if (TryText(obj["version"], out var v)) currentVersion = v;
        }
        else
        {
            jdServerFile = obj;
        }
        if (obj["resource"] is JsonObject res && res.Count > 0)
            foreach (var (name, value) in res)
                into[name] = TryText(value, out var t) ? t : value?.ToJsonString() ?? "";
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

    void Write(string name, byte[] data)
    {
        if (!TryLocalPath(name, out var path))
        {
            Log.Error("Bundle file refused, its name leaves the resource folder: " + name);
            notWritten.Add(name);
            return;
        }
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            tmp = path + "." + Guid.NewGuid().ToString("N") + ".part";
            File.WriteAllBytes(tmp, data);
            File.Move(tmp, path, overwrite: true);
            tmp = null;
            Log.Info("Bundle file updated: " + name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("e is " + ex.Message);
            Log.Error("file is " + name);
            notWritten.Add(name);
        }
        finally
        {
            if (tmp is not null) TryDelete(tmp);
        }
    }

    void InstallVersionFile()
    {
        if (!NeedUpdateLocalVersionFile || jdServerFile is null) return;
        if (TryText(jdServerFile["version"], out var v)) currentVersion = v;
        var installed = (JsonObject)jdServerFile.DeepClone();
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
            File.WriteAllText(tmp, installed.ToJsonString(Compact), new UTF8Encoding(false));
            File.Move(tmp, docPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            Log.Error("e is " + ex.Message);
            Log.Error("file is " + VERSION_FILE);
            finishAction?.Invoke(false, ex.Message);
            return;
        }
        jdLocalFile = installed;
        LocalBundleVersion.Clear();
        if (installed["resource"] is JsonObject now)
            foreach (var (name, value) in now)
                LocalBundleVersion[name] = TryText(value, out var t) ? t : value?.ToJsonString() ?? "";
        finishAction?.Invoke(true, currentVersion);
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

    readonly record struct Fetched(bool Ok, byte[] Data, string Error);

    static Task<Fetched> Download(string url)
    {
        int timeoutMs = NetSettings.Current.DefaultTimeoutMs;
        return Task.Run(async () =>
        {
            try
            {
                using var cts = HttpUtils.NewTimeout(timeoutMs);
                using var response = await HttpUtils.Client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cts.Token);
                if ((int)response.StatusCode >= 400)
                    return new Fetched(false, [], "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase);
                return new Fetched(true, await response.Content.ReadAsByteArrayAsync(cts.Token), "");
            }
            catch (Exception ex) when (HttpUtils.IsRequestFailure(ex))
            {
                return new Fetched(false, [], ex is OperationCanceledException ? $"time-out after {timeoutMs} ms" : ex.Message);
            }
        });
    }

    /// <summary>A member as text: a string as its characters, a number in decimal.</summary>
    static bool TryText(JsonNode? node, out string text)
    {
        text = "";
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.String:
                text = v.GetValue<string>();
                return true;
            case JsonValueKind.Number:
                text = v.ToJsonString();
                return true;
            default:
                return false;
        }
    }
}
