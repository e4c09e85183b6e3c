/*
 * Reads the reference lists stored in the built assemblies: the three libraries must not name
 * Raylib-cs and the desktop assembly must. The second check also guards the first, which would
 * pass for nothing if the name were misspelt.
 */
using System.Reflection;

namespace Inkbrawl.Desktop.Tests;

/// <summary>Raylib stays in the desktop executable: the engine, services and game run headless without it.</summary>
public class LayeringTests
{
    const string Raylib = "Raylib-cs";

    [Theory]
    [InlineData("Inkbrawl.Platform")]
    [InlineData("Inkbrawl.Services")]
    [InlineData("Inkbrawl.Game")]
    public void Only_the_desktop_assembly_references_raylib(string assembly)
    {
        var refs = Assembly.Load(new AssemblyName(assembly)).GetReferencedAssemblies().Select(r => r.Name);
        Assert.DoesNotContain(Raylib, refs);
    }

    [Fact]
    public void The_desktop_assembly_is_the_one_that_does()
    {
        var desktop = typeof(WindowIcon).Assembly;
        Assert.Equal("Inkbrawl", desktop.GetName().Name);
        Assert.Contains(Raylib, desktop.GetReferencedAssemblies().Select(r => r.Name));
    }
}
