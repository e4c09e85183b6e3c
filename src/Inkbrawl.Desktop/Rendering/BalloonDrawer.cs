using System.Numerics;
using Inkbrawl.Platform;
using Raylib_cs;
using PColor = Inkbrawl.Platform.Color;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>
/// Draws every balloon of a run in one batch with one shader. Each piece's values travel in its vertices, not
/// in uniforms (a uniform per piece would flush the batch per piece): the dent ("_ForcePoint" direction and
/// "_Force" strength from the piece's parameter block) shapes the outline, the texture coordinates carry the
/// position inside the balloon for the gloss, rim and outline, and the vertex alpha says which look to draw
/// (player, enemy with a pale diamond, or shadow).
/// </summary>
internal sealed class BalloonDrawer : IBatchDrawer
{
    public const string ShaderName = "Balloon";

    const int Segments = 28;
    const byte PlayerLook = 255;
    const byte EnemyLook = 254;
    const byte AccentLook = 253;

    /// <summary>Greatest dent, as a share of the radius.</summary>
    const float MaxDent = 0.42f;

    /// <summary>Dent depth per unit of "_Force".</summary>
    const float DentPerForce = 1.1f;

    static readonly int ForcePointId = Platform.Shader.PropertyToID("_ForcePoint");
    static readonly int ForceId = Platform.Shader.PropertyToID("_Force");

    Raylib_cs.Shader shader;
    BatchShader? batchShader;
    bool loaded;
    readonly Vector2[] unit = MakeUnitCircle();
    readonly ushort[] fan = MakeFan();

    PColor inkColor, accentColor;

    /// <summary>Balloons drawn in the last frame (the benchmark reads it).</summary>
    public int LastCount { get; private set; }

    static Vector2[] MakeUnitCircle()
    {
        var u = new Vector2[Segments];
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            u[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return u;
    }

    void EnsureShader()
    {
        if (loaded) return;
        loaded = true;
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        unsafe
        {
            batchShader = new BatchShader
            {
                Id = shader.Id,
                MvpLocation = shader.Locs[(int)ShaderLocationIndex.MatrixMvp],
                TextureLocation = -1,
                Param0Location = Raylib.GetShaderLocation(shader, "ink"),
                Param1Location = Raylib.GetShaderLocation(shader, "accent"),
            };
        }
    }

    public void Draw(ReadOnlySpan<Renderer> renderers, RenderContext ctx)
    {
        EnsureShader();
        var batch = ctx.Canvas.Batch;
        // Two outline colours per batch: the common ink, and one accent (a boss's red rim) for pieces that differ.
        inkColor = PColor.ink;
        accentColor = PColor.ink;
        foreach (var r in renderers)
            if (r is ShapeRenderer s) { inkColor = s.outlineColor; break; }
        foreach (var r in renderers)
            if (r is ShapeRenderer s && s.outlineColor != inkColor) { accentColor = s.outlineColor; break; }
        // One draw for the run: the shader, its two colours and the library's white texture.
        batch.UseShader(batchShader!, (Vector4)inkColor, (Vector4)accentColor);
        batch.UseTexture(Rlgl.GetTextureIdDefault());

        // Each piece's place, size and dent once, for its shadow and its body.
        if (pieces.Length < renderers.Length)
        {
            pieces = new Piece[Math.Max(renderers.Length, pieces.Length * 2)];
            rims = new Vector2[pieces.Length * Segments];
        }
        int n = 0, count = 0;
        foreach (var r in renderers)
        {
            if (r is not ShapeRenderer s) continue;
            count++;
            if (Place(s, ctx, ref pieces[n], rims.AsSpan(n * Segments, Segments))) n++;
        }
        // Shadows first, so no balloon's shadow falls on a neighbour.
        for (int i = 0; i < n; i++)
            if (pieces[i].Shape.shadowColor.a > 0f) Balloon(in pieces[i], i, ctx, shadow: true);
        for (int i = 0; i < n; i++) Balloon(in pieces[i], i, ctx, shadow: false);
        batch.UseShader(batch.DefaultShader);
        LastCount = count;
    }

    struct Piece
    {
        public ShapeRenderer Shape;
        public Vector2 Centre;
        public float Radius;
        public bool Dented;
    }

    Piece[] pieces = new Piece[64];
    Vector2[] rims = new Vector2[64 * Segments];

    // False for a piece too small to draw.
    bool Place(ShapeRenderer s, RenderContext ctx, ref Piece piece, Span<Vector2> rim)
    {
        var t = s.transform;
        var drawn = ctx.DrawMatrix(t);
        var m = ctx.LocalToScreen(drawn);
        var centre = Vector2.Transform(s.offset, m);
        float scale = (new Vector2(m.M11, m.M12).Length() + new Vector2(m.M21, m.M22).Length()) * 0.5f;
        float radius = s.radius * scale;
        if (radius < 0.5f) return false;

        // The dent direction is in the piece's own space; on screen y runs down.
        var fp = s.GetShaderValue(ForcePointId, Vector4.Zero);
        float force = s.GetShaderFloat(ForceId);
        var world = Vector3.TransformNormal(new Vector3(fp.X, fp.Y, 0f), drawn);
        var dir = new Vector2(world.X, -world.Y);
        float len = dir.Length();
        float dent = len > 1e-4f ? MathF.Min(MaxDent, force * DentPerForce) : 0f;
        if (len > 1e-4f) dir /= len;

        piece.Shape = s;
        piece.Centre = centre;
        piece.Radius = radius;
        piece.Dented = dent > 0f;
        if (!piece.Dented) return true;
        for (int i = 0; i < Segments; i++)
        {
            var p = unit[i];
            float along = Vector2.Dot(p, dir);
            // Caved in on the side the blow came from, squashed along it and a little wider across it.
            if (along > 0f) p -= dir * (dent * along * along * 1.6f);
            float a = Vector2.Dot(p, dir);
            var across = p - dir * a;
            rim[i] = dir * (a * (1f - dent * 0.35f)) + across * (1f + dent * 0.18f);
        }
        return true;
    }

    void Balloon(in Piece piece, int index, RenderContext ctx, bool shadow)
    {
        var s = piece.Shape;
        float radius = piece.Radius;
        ReadOnlySpan<Vector2> rim = piece.Dented ? rims.AsSpan(index * Segments, Segments) : unit;
        float outline = shadow ? 0f : s.outlineWidth * ctx.PixelsPerUnit;
        float total = radius + outline;
        float edge = total / radius;
        PColor fill;
        byte look;
        Vector2 at = piece.Centre;
        if (shadow)
        {
            fill = s.shadowColor;
            look = (byte)Math.Clamp((int)(s.shadowColor.a * 180f), 1, 180);
            at += new Vector2(s.shadowOffset.X, -s.shadowOffset.Y) * ctx.PixelsPerUnit;
            total = radius * 1.06f;
            edge = 1f;
        }
        else
        {
            fill = s.effectiveColor;
            look = s.outlineColor != inkColor ? AccentLook : s.gameObject.CompareTag("EnemyBody") ? EnemyLook : PlayerLook;
        }
        byte cr = ToByte(fill.r), cg = ToByte(fill.g), cb = ToByte(fill.b);

        uint rgba = cr | ((uint)cg << 8) | ((uint)cb << 16) | ((uint)look << 24);
        // A fan: the centre, then the rim; each segment's triangle is the centre and two rim points.
        ctx.Canvas.Batch.ReserveIndexed(Segments + 1, Segments * 3, out var v, out var idx, out int first);
        Vertex(ref v[0], at, Vector2.Zero, rgba);
        for (int i = 0; i < Segments; i++) Vertex(ref v[i + 1], at + rim[i] * total, unit[i] * edge, rgba);
        var fan = this.fan;
        ushort b = (ushort)first;
        for (int k = 0; k < fan.Length; k++) idx[k] = (ushort)(b + fan[k]);
        ctx.Canvas.Submitted();
    }

    static ushort[] MakeFan()
    {
        var f = new ushort[Segments * 3];
        for (int i = 0, k = 0; i < Segments; i++)
        {
            f[k++] = 0;
            f[k++] = (ushort)(1 + i);
            f[k++] = (ushort)(1 + (i + 1) % Segments);
        }
        return f;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void Vertex(ref BatchVertex v, Vector2 p, Vector2 uv, uint rgba)
    {
        v.X = p.X; v.Y = p.Y; v.Z = BatchVertex.Depth;
        v.U = uv.X; v.V = uv.Y;
        v.Rgba = rgba;
    }

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Texture y runs down on screen, so "up" in the balloon is negative v.
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec4 ink;
        uniform vec4 accent;
        void main()
        {
            vec2 p = fragTexCoord;
            float r = length(p);
            float aa = max(fwidth(r), 1e-4);
            float look = fragColor.a * 255.0;
            if (look < 200.0)
            {
                float a = (look / 180.0) * (1.0 - smoothstep(0.55, 1.0, r));
                finalColor = vec4(fragColor.rgb, a);
                return;
            }
            vec3 base = fragColor.rgb;
            base *= mix(1.12, 0.86, p.y * 0.5 + 0.5);
            base *= mix(1.0, 0.64, smoothstep(0.5, 1.0, r));
            if (look > 252.5 && look < 254.5)
            {
                float d = abs(p.x) * 1.25 + abs(p.y);
                float mark = 1.0 - smoothstep(0.36 - aa, 0.36 + aa, d);
                base = mix(base, vec3(0.86, 0.93, 1.0), mark * 0.85);
                float ring = 1.0 - smoothstep(0.05, 0.05 + aa * 2.0, abs(d - 0.45));
                base = mix(base, base * 0.7, ring);
            }
            vec2 h = (p - vec2(-0.36, -0.42)) * vec2(1.0, 1.4);
            float gloss = 1.0 - smoothstep(0.05, 0.3, length(h));
            base = mix(base, vec3(1.0), gloss * 0.85);
            float glint = 1.0 - smoothstep(0.02, 0.09, length(p - vec2(0.3, 0.46)));
            base = mix(base, vec3(1.0), glint * 0.35);
            float inside = 1.0 - smoothstep(1.0 - aa, 1.0 + aa, r);
            vec3 rim = look > 252.5 && look < 253.5 ? accent.rgb : ink.rgb;
            vec3 colour = mix(rim, base, inside);
            finalColor = vec4(colour, 1.0);
        }
        """;
}
