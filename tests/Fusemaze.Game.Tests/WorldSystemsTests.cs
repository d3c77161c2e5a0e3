using Fusemaze.Engine.Core;
using Fusemaze.Game.Bombs;

namespace Fusemaze.Game.Tests;

public class WorldSystemsTests
{
    static readonly (string Hook, FramePhases Step)[] Hooks =
    [
        (nameof(IWorldSystem.FixedStep), FramePhases.FixedStep),
        (nameof(IWorldSystem.AfterInput), FramePhases.AfterInput),
        (nameof(IWorldSystem.AfterUpdate), FramePhases.AfterUpdate),
        (nameof(IWorldSystem.LateStep), FramePhases.LateStep),
        (nameof(IWorldSystem.EndOfFrame), FramePhases.EndOfFrame),
        (nameof(IWorldSystem.SceneClearing), FramePhases.SceneClearing),
    ];

    /// <summary>
    /// Every system type of the engine and the game is in a game world, and names exactly the steps it has
    /// hooks for: a hook left out of its order would never run, a step named without a hook is a stale order.
    /// </summary>
    [Fact]
    public void Every_system_is_in_a_game_world_and_names_exactly_the_steps_it_has_hooks_for()
    {
        var world = GameSetup.AddSystems(new World());
        var types = typeof(World).Assembly.GetTypes().Concat(typeof(GameSetup).Assembly.GetTypes())
            .Where(t => typeof(IWorldSystem).IsAssignableFrom(t) && !t.IsInterface);
        foreach (var type in types)
        {
            var system = Find(world, type);
            Assert.True(system != null, $"a game world has no {type.Name}");
            var map = type.GetInterfaceMap(typeof(IWorldSystem));
            var has = FramePhases.None;
            foreach (var (hook, step) in Hooks)
            {
                var target = map.TargetMethods[Array.FindIndex(map.InterfaceMethods, m => m.Name == hook)];
                if (target.DeclaringType == type) has |= step;
            }
            Assert.True(has == system.Order.Phases, $"{type.Name} names {system.Order.Phases} and has hooks for {has}");
        }
    }

    static IWorldSystem? Find(World world, Type type) =>
        (IWorldSystem?)typeof(World).GetMethod(nameof(World.GetSystem))!.MakeGenericMethod(type).Invoke(world, null);

    [Fact]
    public void The_debris_pool_lets_go_of_its_cubes_after_the_engine_systems_clear()
    {
        var world = GameSetup.AddSystems(new World());
        Assert.IsType<DebrisPool>(world.SystemsIn(FramePhases.SceneClearing)[^1]);
    }
}
