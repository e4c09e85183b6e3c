/*
 * Covers how a renderer arrives at its shader values and tint, and how colours are read from hex
 * text. A property block is filled by the caller, applied with SetPropertyBlock, and then wins
 * over the shared material without changing it. Asking a renderer for its own material separates
 * it from others that share one. The per-frame block update is also measured for allocations.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_property_block_overrides_the_material_and_the_renderer_keeps_a_copy()
    {
        using var host = TestEngine.Start();
        var r = new GameObject("piece").AddComponent<ShapeRenderer>();
        r.sharedMaterial = new Material("Balloon");
        r.sharedMaterial.SetFloat("_Force", 0.25f);
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        Assert.True(block.isEmpty);
        block.SetVector("_ForcePoint", new Vector4(1, 0, 0, 0));
        block.SetFloat("_Force", 0.5f);
        r.SetPropertyBlock(block);
        block.SetFloat("_Force", 0.9f); // not applied yet
        // Three values compete: 0.25 in the material, 0.5 in the applied block and 0.9 written to
        // the block later. Reading 0.5 proves both the override and the copy.
        Assert.Equal(0.5f, r.GetShaderFloat(Shader.PropertyToID("_Force")));
        Assert.Equal(new Vector4(1, 0, 0, 0), r.GetShaderValue(Shader.PropertyToID("_ForcePoint"), default));
        Assert.Equal(0.25f, r.sharedMaterial.GetFloat("_Force"));
        Assert.Equal("Balloon", r.shaderName);
    }

    [Fact]
    public void Writing_the_same_keys_every_frame_allocates_nothing()
    {
        using var host = TestEngine.Start();
        var r = new GameObject("piece").AddComponent<ShapeRenderer>();
        var block = new MaterialPropertyBlock();
        int force = Shader.PropertyToID("_Force");
        int point = Shader.PropertyToID("_ForcePoint");
        // Reads, changes and reapplies one reused block, with new values but the same three keys
        // each time.
        void Frame(int i)
        {
            r.GetPropertyBlock(block);
            block.SetVector(point, new Vector4(i, 0, 0, 0));
            block.SetFloat(force, i * 0.1f);
            block.SetColor("_Color", Color.red);
            r.SetPropertyBlock(block);
        }
        // The first call adds the keys and may allocate, so it runs before the measurement starts.
        Frame(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 1000; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_and_tints_it()
    {
        using var host = TestEngine.Start();
        var shared = new Material("Default") { color = Color.white };
        var a = new GameObject("a").AddComponent<SpriteRenderer>();
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this renderer its own copy, so the tint reaches neither b nor the
        // shared material.
        a.material.SetColor("_Color", new Color(1, 0.3f, 0.3f, 1));
        Assert.Equal(new Color(1, 0.3f, 0.3f, 1), a.effectiveColor);
        Assert.Equal(Color.white, b.effectiveColor);
        Assert.Equal(Color.white, shared.color);
    }

    /// <summary>
    /// Each pair of digits is a byte over 255: FF gives 1 and 80 gives 128/255. The short form
    /// doubles each digit, so 0F0 reads as 00FF00. The leading # is optional, and alpha is 1 when
    /// absent.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1, 128 / 255f, 0, 1)]
    [InlineData("ff800080", 1, 128 / 255f, 0, 128 / 255f)]
    [InlineData("#0F0", 0, 1, 0, 1)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    /// <summary>
    /// Covers no digits at all, a wrong digit count and letters outside A to F.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12")]
    [InlineData("#GGHHII")]
    public void Malformed_hex_is_refused(string hex) => Assert.False(Color.TryParseHex(hex, out _));
}
