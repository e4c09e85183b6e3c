using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Ui;

/// <summary>A 1280×720 host with one canvas (one screen pixel per canvas unit).</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = TestEngine.Start();
    public readonly Canvas Canvas;

    public UiFixture()
    {
        Canvas = UiBuilder.Canvas();
        Host.Step();
    }

    public Transform Root => Canvas.transform;

    /// <summary>Centre of an element in screen pixels.</summary>
    public static Vector2 Center(Component c) => c.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;

    public void Dispose() => Host.Dispose();
}
