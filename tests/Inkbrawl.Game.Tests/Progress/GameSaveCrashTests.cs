using System.Diagnostics;
using System.Globalization;
using System.Xml;
using Inkbrawl.SaveStress;

namespace Inkbrawl.Game.Tests.Progress;

/// <summary>A process that saves in a tight loop is killed at random moments; the file must always be whole.</summary>
[Trait("Category", "Slow")]
public sealed class GameSaveCrashTests : IDisposable
{
    const int Kills = 200;
    const int PayloadLength = 32 * 1024;
    readonly string folder = Path.Combine(Path.GetTempPath(), "inkbrawl-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void AKillAtAnyMomentLeavesThePreviousOrTheNextDocument()
    {
        Directory.CreateDirectory(folder);
        string tool = Path.Combine(AppContext.BaseDirectory, "Inkbrawl.SaveStress.dll");
        Assert.True(File.Exists(tool), "the stress tool is built next to the tests");
        var random = new Random(20261223);
        var watch = Stopwatch.StartNew();
        int lastSaved = 0;

        for (int run = 0; run < Kills; run++)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { tool, folder, PayloadLength.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            int reported = -1;
            var firstSave = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                var parts = line.Split(' ');
                if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                {
                    if (parts[0] == "start") Volatile.Write(ref reported, n);
                    if (parts[0] == "saved")
                    {
                        Volatile.Write(ref reported, n);
                        firstSave.Set();
                    }
                }
            };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            Assert.True(firstSave.Wait(TimeSpan.FromSeconds(20)), "the tool saved once");
            Thread.Sleep(random.Next(0, 12));
            child.Kill();
            child.WaitForExit();
            int last = Volatile.Read(ref reported);

            int seq = ReadWholeDocument(Path.Combine(folder, "save.xml"));
            // The file holds the last save reported or the one in flight when the kill came.
            Assert.InRange(seq, last, last + 1);
            Assert.True(seq >= lastSaved, "no save goes backwards");
            lastSaved = seq;
        }
        Assert.True(lastSaved > Kills, "every run saved at least once");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(120), $"took {watch.Elapsed}");
    }

    static int ReadWholeDocument(string file)
    {
        var doc = new XmlDocument();
        doc.Load(file);
        var root = doc.DocumentElement!;
        Assert.Equal("root", root.Name);
        int seq = int.Parse(root[Program.SeqKey]!.InnerText, CultureInfo.InvariantCulture);
        Assert.Equal(Program.Payload(seq, PayloadLength), root[Program.PayloadKey]!.InnerText);
        return seq;
    }
}
