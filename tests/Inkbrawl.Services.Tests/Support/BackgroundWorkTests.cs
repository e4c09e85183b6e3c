using Microsoft.AspNetCore.Http;

namespace Inkbrawl.Services.Tests.Support;

/// <summary>
/// The pump the service tests wait with: before it looks at the game, the work the test set going elsewhere has
/// ended, whatever carried it (a thread, a pool item, a task); a server the test started does not count.
/// </summary>
public class BackgroundWorkTests
{
    public static TheoryData<string> Carriers => new() { "thread", "pool", "task" };

    static void Start(string carrier, Action work)
    {
        switch (carrier)
        {
            case "thread":
                new Thread(() => work()).Start();
                break;
            case "pool":
                ThreadPool.QueueUserWorkItem(_ => work());
                break;
            default:
                _ = Task.Run(work);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Carriers))]
    public void Work_started_by_the_test_has_ended_before_the_pump_looks(string carrier)
    {
        using var host = TestEngine.Start();
        using var running = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        bool done = false;
        Start(carrier, () =>
        {
            running.Set();
            go.Wait(TimeSpan.FromSeconds(60));
            Volatile.Write(ref done, true);
        });
        Assert.True(running.Wait(TimeSpan.FromSeconds(60)));
        Assert.Equal(1, BackgroundWork.Current!.Running);
        go.Set();
        // Not one frame allowed: only the wait before the first look can see the work end.
        Assert.True(EnginePump.Until(host, () => Volatile.Read(ref done), seconds: 0));
        Assert.Equal(0, BackgroundWork.Current.Running);
    }

    [Fact]
    public async Task A_server_started_by_the_test_is_not_its_work()
    {
        using var host = TestEngine.Start();
        await using var server = await ScriptedServer.StartAsync(ctx => ctx.Response.WriteAsync("{}"));
        // Its timer and watcher threads live as long as it does; inside the test's context they would never end.
        BackgroundWork.Current!.WaitIdle(TimeSpan.FromSeconds(10));
        Assert.Equal(0, BackgroundWork.Current.Running);
    }
}
