using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Content.Models;

/// <summary>
/// Every model and effect by name, grouped as the gallery shows them. The built root carries the entry's
/// name. Effects are built looping here, so a showcase keeps playing them.
/// </summary>
public static class ModelLibrary
{
    /// <summary>
    /// One model. <paramref name="Lift"/> is the height to place it at so it stands on the floor (blocks and the
    /// loot box are centred on their origin); <paramref name="Heading"/> turns it to show its face to a camera
    /// looking towards +z.
    /// </summary>
    public sealed record Entry(string Name, string Group, Func<World, Transform?, GameObject> Build, float Lift = 0, float Heading = 0);

    public const string Players = "Players", Bombs = "Bombs", Enemies = "Enemies", DeadEnemies = "Dead enemies",
        Level = "Level", FX = "Effects";

    static readonly Lazy<Entry[]> entries = new(MakeEntries);

    public static IReadOnlyList<Entry> All => entries.Value;

    public static IEnumerable<string> Names => entries.Value.Select(static e => e.Name);

    public static IReadOnlyList<string> Groups { get; } = [Players, Bombs, Enemies, DeadEnemies, Level, FX];

    /// <summary>Build the named model; an unknown name is an error that lists the names there are.</summary>
    public static GameObject Build(World world, string name, Transform? parent = null)
    {
        foreach (var e in entries.Value)
            if (e.Name == name) return e.Build(world, parent);
        throw new ArgumentException($"no model named '{name}'; the models are: {string.Join(", ", Names)}", nameof(name));
    }

    static Entry[] MakeEntries()
    {
        var list = new List<Entry>();
        for (int i = 0; i < GameModels.SkinCount; i++)
        {
            int skin = i;
            list.Add(new Entry($"Player{skin}", Players, (w, p) => GameModels.Player(w, skin, p), Heading: 180));
        }
        for (int i = 0; i < GameModels.SkinCount; i++)
        {
            int skin = i;
            list.Add(new Entry($"Bomb{skin}", Bombs, (w, p) => GameModels.Bomb(w, skin, p)));
        }
        foreach (var look in Enum.GetValues<EnemyLook>())
        {
            // The penguin's face is already on its −z side.
            float heading = look == EnemyLook.Penguin ? 0 : 180;
            list.Add(new Entry(look.ToString(), Enemies, (w, p) => GameModels.Enemy(w, look, p), Heading: heading));
            if (look == EnemyLook.Flower)
                list.Add(new Entry("FlowerDown", Enemies, (w, p) => Variant(GameModels.Enemy(w, look, p), "FlowerDown", m => GameModels.SetFlowerUp(m, false)), Heading: heading));
            if (look == EnemyLook.Penguin)
                list.Add(new Entry("PenguinDashing", Enemies, (w, p) => Variant(GameModels.Enemy(w, look, p), "PenguinDashing", m =>
                {
                    GameModels.SetPenguinDash(m, true);
                    Effects.PenguinDash(w, m.transform);
                }), Heading: 90));
        }
        foreach (var look in Enum.GetValues<EnemyLook>())
        {
            string name = $"{look}Dead";
            float heading = look == EnemyLook.Penguin ? 0 : 180;
            list.Add(new Entry(name, DeadEnemies, (w, p) => Variant(GameModels.Enemy(w, look, p), name, m => GameModels.SetDead(m, true)), Heading: heading));
        }
        list.Add(new Entry("FloorA", Level, (w, p) => GameModels.FloorTile(w, false, p), Lift: 0.12f));
        list.Add(new Entry("FloorB", Level, (w, p) => GameModels.FloorTile(w, true, p), Lift: 0.12f));
        list.Add(new Entry("Wall", Level, (w, p) => GameModels.Wall(w, p), Lift: 0.5f));
        list.Add(new Entry("Brick", Level, (w, p) => GameModels.Brick(w, p), Lift: 0.5f));
        list.Add(new Entry("Key", Level, (w, p) => GameModels.Key(w, p)));
        list.Add(new Entry("DoorClosed", Level, (w, p) => Variant(GameModels.Door(w, open: false, p), "DoorClosed", null)));
        list.Add(new Entry("Door", Level, (w, p) => GameModels.Door(w, open: true, p)));
        list.Add(new Entry("LootBox", Level, (w, p) => GameModels.LootBox(w, p), Lift: 0.4f));
        list.Add(new Entry("Explosion", FX, (w, p) => Effects.Explosion(w, p, loop: true)));
        list.Add(new Entry("Flame", FX, (w, p) => Effects.Flame(w, p)));
        list.Add(new Entry("Sparkle", FX, (w, p) => Effects.KeySparkle(w, p)));
        list.Add(new Entry("ImpactKey", FX, (w, p) => Effects.KeyPickup(w, p, loop: true)));
        list.Add(new Entry("FlowerPuff", FX, (w, p) => Effects.FlowerPuff(w, p, loop: true)));
        list.Add(new Entry("PenguinDash", FX, (w, p) => Effects.PenguinDash(w, p), Heading: 90));
        list.Add(new Entry("StunStars", FX, (w, p) => Effects.StunStars(w, p)));
        list.Add(new Entry("CoinLabel", FX, (w, p) => Effects.CoinLabel(w, 50, p)));
        return list.ToArray();
    }

    /// <summary>
    /// Build every model once on a worker thread, in a world of its own with nothing but models in it (no
    /// physics, no game), so the shared meshes exist before the scenes ask for them and the first game scene
    /// loads faster. Meshes are the same whichever thread makes them; one asked for while it is being made
    /// waits for it. Done by the program at start, beside the rest of the start-up.
    /// </summary>
    public static Task BuildAllInBackground() => Task.Run(static () =>
    {
        try
        {
            var world = GameSetup.AddSystems(new World(seed: 0));
            foreach (var e in All) e.Build(world, null);
        }
        catch (Exception e)
        {
            // The scenes make whatever is missing themselves, only a little later.
            Log.Warning($"building the models ahead failed: {e}");
        }
    });

    static GameObject Variant(GameObject model, string name, Action<GameObject>? change)
    {
        model.name = name;
        change?.Invoke(model);
        return model;
    }
}
