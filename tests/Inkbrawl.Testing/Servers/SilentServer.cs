/*
 * Leaves clients waiting by accepting their connections and neither reading nor writing. The
 * constructor binds a free loopback port and starts the accept loop outside the test's tracked
 * context; the loop runs until Dispose cancels it.
 */
using System.Net;
using System.Net.Sockets;

namespace Inkbrawl.Testing;

/// <summary>Accepts connections and never answers, so every request to it times out.</summary>
public sealed class SilentServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<TcpClient> held = new();
    readonly CancellationTokenSource stop = new();

    public SilentServer()
    {
        listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = BackgroundWork.OutsideTheTest(async () =>
        {
            await AcceptLoop();
            return 0;
        });
    }

    public string BaseUrl { get; }

    async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var c = await listener.AcceptTcpClientAsync(stop.Token);
                // Holding the reference keeps the socket from being finalized and closed, which
                // would end the client's wait early.
                lock (held) held.Add(c);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept; the loop swallows the resulting exception.
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
