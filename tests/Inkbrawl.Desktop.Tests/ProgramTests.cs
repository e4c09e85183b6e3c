/*
 * Checks how the executable picks its first scene and which scenes it adds to those of the game
 * boot. Each test starts its own headless engine, so registrations do not carry over. The order
 * matters: the game boot is configured first, and the extra scenes are registered on top.
 */
using Inkbrawl.Game;
using Inkbrawl.Platform;

namespace Inkbrawl.Desktop.Tests;

public class ProgramTests
{
    [Theory]
    [InlineData(new string[0], "Logo")]
    [InlineData(new[] { "--scene", "Gallery" }, "Gallery")]
    [InlineData(new[] { "--scene", "Placeholder" }, "Placeholder")]
    [InlineData(new[] { "--scene", "Nowhere" }, "Logo")]
    [InlineData(new[] { "--scene" }, "Logo")]
    public void The_start_scene_comes_from_the_options(string[] args, string expected)
    {
        using var host = TestEngine.Start();
        GameBoot.Configure(host.Engine);
        Program.RegisterExtraScenes(host.Engine);
        Assert.Equal(expected, Program.StartScene(HostOptions.Parse(args), host.Engine));
        // Only the "Nowhere" row has two arguments and falls back to Logo; a bare "--scene" has
        // one and is not checked for the log line.
        if (args.Length == 2 && expected == "Logo") Assert.True(host.Engine.Log.Contains("No scene named \"Nowhere\""));
    }

    [Fact]
    public void Developer_scenes_come_from_the_executable_not_from_the_game_boot()
    {
        using var host = TestEngine.Start();
        GameBoot.Configure(host.Engine);
        string[] developer = ["Placeholder", "Gallery", Game.Dev.EquipmentShowcase.SceneName,
            Game.Dev.MenuShowcase.SceneName(Game.Dev.MenuShowcase.Shot.Battle, Game.Ui.Language.English)];
        Assert.All(developer, name => Assert.False(host.Engine.Scenes.Has(name), name));
        // Shows that the boot did register its scenes, so the absences checked above mean
        // something.
        Assert.True(host.Engine.Scenes.Has(GameBoot.GameScene));
        Program.RegisterExtraScenes(host.Engine);
        Assert.All(developer, name => Assert.True(host.Engine.Scenes.Has(name), name));
    }

    [Fact]
    public void The_extra_scenes_build_headless()
    {
        using var host = TestEngine.Start();
        // The game boot is not configured here: these scenes must build without it.
        Program.RegisterExtraScenes(host.Engine);
        foreach (var scene in new[] { "Gallery", "Placeholder" })
        {
            host.Engine.Scenes.LoadSceneNow(scene);
            host.RunFrames(10);
            Assert.NotEmpty(host.Engine.Graphics.Renderers);
            Assert.NotNull(Camera.main);
        }
    }
}
