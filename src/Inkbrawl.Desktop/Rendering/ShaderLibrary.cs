namespace Inkbrawl.Desktop.Rendering;

/// <summary>
/// The batch drawers of the game's named shaders. A material whose shader name is registered here is drawn by
/// that drawer, which gets every consecutive renderer with the same shader in one call (batch them there);
/// names not registered draw with the default drawer.
/// </summary>
internal static class ShaderLibrary
{
    public static void RegisterAll(BatchDrawerRegistry registry)
    {
        registry.Register(BalloonDrawer.ShaderName, new BalloonDrawer());
    }
}
