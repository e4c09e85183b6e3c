using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>What a batch drawer draws with: the primitives, the font, and the camera's mapping.</summary>
internal sealed class RenderContext
{
    public required Canvas2D Canvas { get; init; }

    public required FontAtlas Font { get; init; }

    public required TextureCache Textures { get; init; }

    /// <summary>World to screen pixels, origin top left, y down.</summary>
    public Matrix3x2 WorldToScreen;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit;

    public Camera? Camera;

    public int ScreenHeight;

    /// <summary>The world being drawn; it places physics bodies between their last two steps.</summary>
    public RenderWorld? World;

    /// <summary>A transform's matrix as drawn (see <see cref="RenderWorld.DrawMatrix"/>).</summary>
    public Matrix4x4 DrawMatrix(Transform t) => World?.DrawMatrix(t) ?? t.localToWorldMatrix;

    /// <summary>A renderer's local space to screen pixels, where it is drawn.</summary>
    public Matrix3x2 LocalToScreen(Transform t) => LocalToScreen(DrawMatrix(t));

    /// <summary>A drawn matrix (from <see cref="DrawMatrix"/>) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen(in Matrix4x4 drawn)
        => new Matrix3x2(drawn.M11, drawn.M12, drawn.M21, drawn.M22, drawn.M41, drawn.M42) * WorldToScreen;

    /// <summary>A world point that moves with a transform, in screen pixels where it is drawn.</summary>
    public Vector2 PointToScreen(Vector3 world, Transform owner)
    {
        var w = World?.DrawPoint(world, owner) ?? world;
        return Vector2.Transform(new Vector2(w.X, w.Y), WorldToScreen);
    }
}

/// <summary>Draws a run of consecutive renderers that share a shader name.</summary>
internal interface IBatchDrawer
{
    void Draw(ReadOnlySpan<Renderer> renderers, RenderContext context);
}

/// <summary>
/// Shader name → batch drawer. Renderers are drawn in their sorting order; consecutive renderers with the same
/// shader go to that shader's drawer in one call, so a shader can batch its pieces (a balloon shader can draw a
/// hundred dented balloons with one submission). Unknown names draw with the default drawer.
/// </summary>
internal sealed class BatchDrawerRegistry
{
    readonly Dictionary<string, IBatchDrawer> drawers = new(StringComparer.Ordinal);

    public BatchDrawerRegistry(IBatchDrawer fallback)
    {
        Fallback = fallback;
        drawers[Shader.Default] = fallback;
    }

    public IBatchDrawer Fallback { get; }

    public void Register(string shaderName, IBatchDrawer drawer) => drawers[shaderName] = drawer;

    public IBatchDrawer For(string shaderName) => drawers.TryGetValue(shaderName, out var d) ? d : Fallback;
}
