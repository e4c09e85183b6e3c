/*
 * Runs the bundle updater against a local HTTP server and records how long each game frame takes
 * meanwhile. Run sets up two cases, and Measure plays each one: it points the network settings at
 * the server, starts a headless host, writes the local version list, starts the updater and steps
 * frames until it stops. GeneratingServer answers on background tasks, so the frame loop and the
 * server run at the same time in one process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Bench.Services;

/// <summary>
/// "bundle-stall": how long the longest frame takes while the bundle updater works through a long version list
/// (200,000 files, all up to date, so only the list is handled) and while it takes in one 600 MiB file. The
/// server is a small loopback one of our own on a free port; frames run back to back with a millisecond between
/// them, as a game waiting for its next frame would.
/// </summary>
public static class BundleStallBench
{
    public static void Run(TextWriter output, int files = 200_000, long bigBytes = 600L * 1024 * 1024)
    {
        // The same text is served and written as the local list, so no version differs and no file
        // needs fetching. Entries look like "Texts/Generated/file000042.txt":"1".
        var list = new StringBuilder("{\"version\":\"2\",\"resource\":{");
        for (int i = 0; i < files; i++)
        {
            if (i > 0) list.Append(',');
            list.Append("\"Texts/Generated/file").Append(i.ToString("D6", CultureInfo.InvariantCulture)).Append(".txt\":\"1\"");
        }
        list.Append("}}");
        var longList = list.ToString();

        using (var server = new GeneratingServer(path => path.EndsWith("bundle_list.json", StringComparison.Ordinal) ? Encoding.UTF8.GetBytes(longList) : null, 0))
        {
            var (max, median, frames, startUp) = Measure(server.BaseUrl, localList: longList);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{files} files listed: start-up call {startUp:0.0} ms; update run over {frames} frames, longest frame {max:0.0} ms, median {median:0.00} ms"));
        }
        // The server lists "big" at version 2 and the local list has version 1, which makes it the
        // one file to fetch.
        const string small = "{\"version\":\"2\",\"resource\":{\"big\":\"2\"}}";
        using (var server = new GeneratingServer(path => path.EndsWith("bundle_list.json", StringComparison.Ordinal) ? Encoding.UTF8.GetBytes(small) : null, bigBytes))
        {
            // The size limit is raised just above the file's size; the first case passes none and
            // keeps the default.
            var (max, median, frames, _) = Measure(server.BaseUrl, localList: "{\"version\":\"1\",\"resource\":{\"big\":\"1\"}}", bigBytes + 1024);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"one {bigBytes / (1024 * 1024)} MiB file: update run over {frames} frames, longest frame {max:0.0} ms, median {median:0.00} ms"));
        }
    }

    static (double Max, double Median, int Frames, double StartUp) Measure(string baseUrl, string localList, long maxFile = 0)
    {
        // Ten minutes, longer than the five-minute cap on the frame loop, so a slow download is
        // not cut off by the request timeout first.
        var settings = new NetSettings { DefaultTimeoutMs = 600_000 }.WithServer(baseUrl);
        if (maxFile > 0) settings = settings with { MaxBundleFileBytes = maxFile };
        using var _ = NetSettings.Use(settings);
        using var host = HeadlessHost.Start();
        var res = Path.Combine(host.Engine.DataPath, "res");
        Directory.CreateDirectory(res);
        // The local list must be on disk before the updater starts, since it is what the served
        // list is compared with. It has no extension here, while the server is asked for
        // bundle_list.json.
        File.WriteAllText(Path.Combine(res, "bundle_list"), localList);
        // Covers getting the updater instance and the call that starts it; the work it leaves for
        // later is measured by the frames.
        var startUp = Stopwatch.StartNew();
        var updater = Singleton<SDKBundleUpdate>.Instance;
        bool done = false;
        string outcome = "";
        updater.startLoadBoundle((ok, text) =>
        {
            done = true;
            outcome = ok ? "" : text;
        });
        startUp.Stop();
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        while ((updater.IsRunning || !done) && clock.Elapsed < TimeSpan.FromMinutes(5))
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            // Only the step is timed; the sleep below is left out.
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (!updater.IsRunning) break;
            Thread.Sleep(1);
        }
        times.Sort();
        if (outcome != "") throw new InvalidOperationException("The update failed: " + outcome);
        // The times are sorted, so the last is the longest. With an even count the median is the
        // upper of the middle two: index 2 of 4.
        return (times[^1], times[times.Count / 2], times.Count, startUp.Elapsed.TotalMilliseconds);
    }

    /// <summary>Answers the version list it is given and, for any other path, that many bytes of zeros.</summary>
    sealed class GeneratingServer : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// A null result means the path is not the version list and is answered with zeros.
        /// </summary>
        readonly Func<string, byte[]?> list;
        readonly long fileBytes;

        public GeneratingServer(Func<string, byte[]?> list, long fileBytes)
        {
            this.list = list;
            this.fileBytes = fileBytes;
            // Must come before the address is built: port 0 becomes a real port number only once
            // the listener is bound.
            listener.Start();
            BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
            // Not awaited; Serve gives control back at its first pending accept and goes on in the
            // background.
            _ = Serve();
        }

        public string BaseUrl { get; }

        async Task Serve()
        {
            try
            {
                while (true)
                {
                    var client = await listener.AcceptTcpClientAsync();
                    // Each connection gets its own task, so a long download does not hold up the
                    // next accept.
                    _ = Task.Run(() => Answer(client));
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
            }
        }

        async Task Answer(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII);
                    var first = await reader.ReadLineAsync() ?? "";
                    // Skips the headers up to the blank line; a closed connection yields null and
                    // ends the loop as well.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    // From "GET /a/b HTTP/1.1" this takes "/a/b".
                    var path = first.Split(' ').ElementAtOrDefault(1) ?? "/";
                    var body = list(path);
                    long length = body?.LongLength ?? fileBytes;
                    var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head);
                    if (body is not null)
                    {
                        await stream.WriteAsync(body);
                        return;
                    }
                    // One buffer is sent repeatedly, so a 600 MiB file costs 1 MiB of memory. The
                    // last write is trimmed to what remains: 2.5 MiB goes out as 1, 1 and 0.5.
                    var zeros = new byte[1024 * 1024];
                    for (long sent = 0; sent < length; sent += zeros.Length)
                        await stream.WriteAsync(zeros.AsMemory(0, (int)Math.Min(zeros.Length, length - sent)));
                }
                catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
                {
                }
            }
        }

        /// <summary>
        /// Stops new connections only; answers already under way finish or fail on their own.
        /// </summary>
        public void Dispose() => listener.Stop();
    }
}
