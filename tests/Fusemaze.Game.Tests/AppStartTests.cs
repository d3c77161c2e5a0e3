using System.Reflection;
using System.Runtime.CompilerServices;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Frontend;

namespace Fusemaze.Game.Tests;

[Collection("GameStatics")]
public class AppStartTests
{
    /// <summary>The list made at build time holds exactly the game's marked methods, and calling it puts their values back.</summary>
    [Fact]
    public void Every_marked_reset_of_the_game_is_in_the_build_time_list_and_runs()
    {
        var game = typeof(GameConfig).Assembly;
        RuntimeHelpers.RunModuleConstructor(game.ManifestModule.ModuleHandle);
        var marked = game.GetTypes()
            .SelectMany(static t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(static m => m.GetCustomAttribute<ResetOnAppStartAttribute>() != null)
            .ToHashSet();
        var registered = AppStart.Registered.Select(static a => a.Method).Where(m => m.DeclaringType!.Assembly == game).ToList();

        Assert.NotEmpty(marked);
        Assert.Equal(marked.Count, registered.Count);
        Assert.True(marked.SetEquals(registered));

        GameConfig.DEFAULT_VOLUME = 0;
        AppStart.ResetAll();
        Assert.Equal(1, GameConfig.DEFAULT_VOLUME);
    }
}
