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
    readonly TempFolder folder = new("crash");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_kill_at_any_moment_leaves_the_previous_or_the_next_document()
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Inkbrawl.SaveStress.dll");
        Assert.True(File.Exists(tool), "the stress tool is built next to the tests");
        var random = new Random(20261223);
        int lastSaved = 0;

        for (int run = 0; run < Kills; run++)
        {
            var start = ChildProcess.Dotnet(tool, [folder, PayloadLength.ToString(CultureInfo.InvariantCulture)]);
            using var child = Process.Start(start)!;
            int reported = -1, first = -1;
            // The kill comes while the save after the chosen one is being written (or just after it).
            int killAfter = random.Next(1, 7);
            using var killed = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                var parts = line.Split(' ');
                if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
                Volatile.Write(ref reported, n);
                if (parts[0] == "start") Volatile.Write(ref first, n);
                else if (parts[0] == "saved" && n - Volatile.Read(ref first) >= killAfter && !killed.IsSet)
                {
                    child.Kill();
                    killed.Set();
                }
            };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            Assert.True(killed.Wait(TimeSpan.FromSeconds(60)), "the tool saved and was killed");
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the killed tool ended");
            // Once more without a bound: it returns when the output has been read to its end.
            child.WaitForExit();
            int last = Volatile.Read(ref reported);

            int seq = ReadWholeDocument(Path.Combine(folder, "save.xml"));
            // The file holds the last save reported or the one in flight when the kill came.
            Assert.InRange(seq, last, last + 1);
            Assert.True(seq >= lastSaved, "no save goes backwards");
            lastSaved = seq;
        }
        Assert.True(lastSaved > Kills, "every run saved at least once");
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
