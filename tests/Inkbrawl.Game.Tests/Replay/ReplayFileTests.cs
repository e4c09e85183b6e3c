/*
 * Checks ReplayFile against a recorded battle kept as gzip-packed JSON. Most tests take that
 * sample through SampleJson, change one key or one character, pack it again and hand the bytes to
 * TryRead, so a refusal can be traced to the one change made. Others feed in raw bytes that never
 * were a replay. TryRead and TryLoad answer with a bool and a problem text, and the tests pass
 * that text to Assert.True so a failure shows the reader's own reason.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Inkbrawl.Game.Replay;

namespace Inkbrawl.Game.Tests.Replay;

/// <summary>What the replay reader accepts and what it refuses, and that nothing it is given escapes as an exception.</summary>
public sealed class ReplayFileTests
{
    static string Sample => Path.Combine(AppContext.BaseDirectory, "Replay", "Recorded", "arena1.inkreplay");

    /// <summary>
    /// Parses the file anew on each call, so a test may edit the returned tree without touching
    /// another test's copy.
    /// </summary>
    static JsonObject SampleJson()
    {
        using var gzip = new GZipStream(File.OpenRead(Sample), CompressionMode.Decompress);
        return (JsonObject)JsonNode.Parse(gzip)!;
    }

    static byte[] Pack(string json)
    {
        using var packed = new MemoryStream();
        // Gzip writes its last block and trailer on dispose, so this inner using must end before
        // ToArray; otherwise the packed bytes would be cut short.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(json));
        return packed.ToArray();
    }

    [Fact]
    public void A_written_replay_reads_back_the_same()
    {
        Assert.True(ReplayFile.TryLoad(Sample, out var data, out var problem), problem);
        Assert.True(ReplayFile.TryRead(ReplayFile.Write(data), out var again, out problem), problem);
        Assert.Equal(data.replayHash, again.replayHash);
        Assert.Equal(data.body, again.body);
        Assert.Equal(data.FrameCount, again.FrameCount);
        Assert.Equal(data.clock.time, again.clock.time);
        Assert.Equal(data.battleRandom, again.battleRandom);
        Assert.Equal(data.playerLayout.text, again.playerLayout.text);
    }

    /// <summary>
    /// The sample keeps its old replayHash although its frames are replaced, so this also relies on
    /// TryRead not checking the hash against the frames.
    /// </summary>
    [Fact]
    public void A_run_written_without_its_time_scale_reads_at_time_scale_one()
    {
        var json = SampleJson();
        json["frames"] = JsonNode.Parse("[{\"n\":3,\"s\":1,\"dt\":0.016666668}]");
        Assert.True(ReplayFile.TryRead(Pack(json.ToJsonString()), out var data, out var problem), problem);
        var run = Assert.Single(data.frames);
        Assert.Equal((3, 1, 1f), (run.n, run.s, run.ts));
    }

    /// <summary>
    /// Each row holds the reason, a top-level key and the JSON text put in its place. The text must
    /// itself parse, because the test is about the reader's rules and not about broken JSON. For
    /// instance 1e39 is a valid JSON number but lies beyond the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        { "another format", "format", "2" },
        { "another build", "build", "\"0.9.0+7\"" },
        { "a build name far too long", "build", "\"" + new string('x', 300) + "\"" },
        { "an unknown direction", "frames", "[{\"n\":3,\"s\":7,\"dt\":0.016666668,\"ts\":1}]" },
        { "a frame time that is not a number", "frames", "[{\"n\":3,\"s\":0,\"dt\":1e39,\"ts\":1}]" },
        { "no frames", "frames", "[]" },
        { "an empty run", "frames", "[{\"n\":0,\"s\":0,\"dt\":0.016666668,\"ts\":1}]" },
        { "a short random state", "battleRandom", "[1,2,3]" },
        { "a broken body", "body", "[1,2]" },
        { "a layout that is not one", "playerLayout", "{\"name\":\"Car01\",\"text\":\"{\\\"wheel\\\":\"}" },
        { "an unknown tunable", "tunables", "{\"GameSave.path\":1}" },
        { "an unknown upgrade", "upgrades", "{\"Gold\":3}" },
        { "an unknown outcome", "outcome", "\"won\"" },
        { "an unreadable hash", "replayHash", "\"xyz\"" },
        { "a missing value", "driver", "null" },
        { "a value of the wrong kind", "level", "\"three\"" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Replays_that_must_not_play_are_refused_with_a_reason(string why, string key, string value)
    {
        var json = SampleJson();
        // For the text "null" Parse returns a C# null, and assigning that keeps the key with a
        // JSON null instead of removing it.
        json[key] = JsonNode.Parse(value);
        Assert.False(ReplayFile.TryRead(Pack(json.ToJsonString()), out _, out var problem), why);
        Assert.EndsWith("it is not played.", problem);
    }

    /// <summary>
    /// The number after the plus may not start with zero: 1.2.0+7 passes, 1.2.0+0 does not.
    /// </summary>
    [Fact]
    public void The_build_is_the_release_version_and_build_number() =>
        Assert.Matches(@"^\d+\.\d+\.\d+\+[1-9][0-9]*$", ReplayFile.Build);

    [Fact]
    public void Another_build_is_named_in_the_refusal()
    {
        var json = SampleJson();
        json["build"] = "0.9.0+7";
        Assert.False(ReplayFile.TryRead(Pack(json.ToJsonString()), out _, out var problem));
        Assert.Equal($"This replay was recorded by Inkbrawl 0.9.0+7; this is Inkbrawl {ReplayFile.Build}, which may play it differently, so it is not played.", problem);
    }

    /// <summary>
    /// In order: nothing at all, half of the gzip signature, JSON that was never packed, and a gzip
    /// header that stops after six of its ten bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x1f })]
    [InlineData(new byte[] { (byte)'{', (byte)'}' })]
    [InlineData(new byte[] { 0x1f, 0x8b, 8, 0, 0, 0 })]
    public void Files_that_are_not_replays_are_refused(byte[] bytes)
    {
        Assert.False(ReplayFile.TryRead(bytes, out _, out var problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void A_missing_file_is_refused() =>
        Assert.False(ReplayFile.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ReplayFile.Extension), out _, out _));

    [Fact]
    public void A_file_that_unpacks_without_end_is_refused()
    {
        // Unpacks to 10,000,003 bytes of well-formed JSON, while the repetition packs very small.
        // The message checked below shows that size was the reason, not the content.
        var bomb = Pack("[" + string.Concat(Enumerable.Repeat("0,", 5_000_000)) + "0]");
        Assert.False(ReplayFile.TryRead(bomb, out _, out var problem));
        Assert.Contains("more than a replay can hold", problem);
    }

    [Fact]
    public void No_bytes_make_the_reader_throw()
    {
        var good = File.ReadAllBytes(Sample);
        var text = SampleJson().ToJsonString();
        // Random bytes, damaged copies of a real file, and damaged copies of its JSON, packed again.
        Gen.Byte.Array[0, 64].Sample(bytes => ReadsWithoutThrowing(bytes), iter: 2000);
        Gen.Select(Gen.Int[0, good.Length - 1], Gen.Byte, Gen.Int[0, good.Length]).Sample((at, value, cut) =>
        {
            // The samples share one array, so each damages its own copy.
            var copy = good.ToArray();
            copy[at] = value;
            // At least two bytes stay, so a cut of 0 still leaves the first two. When the cut
            // falls at or before the changed byte, only the shortening is tested.
            ReadsWithoutThrowing(copy.AsSpan(0, Math.Max(cut, 2)).ToArray());
        }, iter: 2000);
        Gen.Select(Gen.Int[0, text.Length - 1], Gen.Char["{}[]\",:0123456789-.etrufnl x"], Gen.Int[0, 3]).Sample((at, c, mode) =>
        {
            // With {"n":3}, position 5 and the character 7, the modes give {"n":7}, {"n":, {"n":}
            // and {"n":73}. Packing the result again keeps the gzip layer valid, so the damage
            // reaches the JSON reading.
            var damaged = mode switch
            {
                0 => text[..at] + c + text[(at + 1)..],
                1 => text[..at],
                2 => text.Remove(at, 1),
                _ => text.Insert(at, c.ToString()),
            };
            ReadsWithoutThrowing(Pack(damaged));
        }, iter: 3000);
    }

    /// <summary>
    /// Damage can leave a replay valid, so both answers are allowed; an exception fails the sample
    /// by escaping from here.
    /// </summary>
    static void ReadsWithoutThrowing(byte[] bytes)
    {
        if (ReplayFile.TryRead(bytes, out var data, out var problem))
        {
            // What passes is whole enough to build a battle from.
            Assert.Equal(4, data.battleRandom.Length);
            Assert.True(data.FrameCount > 0);
            Assert.Equal(0, data.body.Length % 3);
        }
        else Assert.NotEmpty(problem);
    }
}
