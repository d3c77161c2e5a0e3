using System.Numerics;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Options;
using Xunit.Abstractions;

namespace Fusemaze.Game.Tests.Options;

[Collection(GameStatics.Name)]
public class ShakeTests(ITestOutputHelper output)
{
    /// <summary>Camera offsets from its place at rest, frame by frame through the shakes of <paramref name="bombs"/> bombs set off one after another.</summary>
    static List<float> Offsets(ShakeMode mode, int bombs, int seed)
    {
        using var game = new RealGame(3, s => s.SetInt(PrefKeys.ScreenShake, (int)mode), seed: seed).InGame();
        game.Step(120); // past the intro sweep
        var shaken = game.Config.cameraShake!.transform;
        var offsets = new List<float>();
        for (int i = 0; i < bombs; i++)
        {
            game.Player.bombCount = 1;
            game.Player.SpawnBomb();
            var bomb = game.All<BasicBomb>().Single();
            var rest = shaken.position;
            bomb.timer = 0;
            game.Step();
            while (!bomb.explosed) game.Step();
            for (int f = 0; f < 70; f++)
            {
                offsets.Add(Vector2.Distance(new Vector2(shaken.position.X, shaken.position.Y), new Vector2(rest.X, rest.Y)));
                game.Step();
            }
            game.Config.isDead = false;
        }
        return offsets;
    }

    static float Median(IEnumerable<float> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// The camera's largest offset from its place during each shake, median over many shakes (seeds 1–40; the
    /// measure the figures in docs/options.md use). Full wanders within its limit, Gentle stays within a tenth of the
    /// strength about its place, Off does not move it; each ends with the camera back at rest.
    /// </summary>
    [Fact]
    public void Each_shake_mode_moves_the_camera_as_it_says()
    {
        var full = Enumerable.Range(1, 40).Select(seed => Offsets(ShakeMode.Full, 1, seed)).ToList();
        var gentle = Enumerable.Range(1, 40).Select(seed => Offsets(ShakeMode.Gentle, 1, seed)).ToList();
        var off = Offsets(ShakeMode.Off, 2, 1);
        float fullMedian = Median(full.Select(s => s.Max())), gentleMedian = Median(gentle.Select(s => s.Max()));
        output.WriteLine($"median of the largest offset per shake: Full {fullMedian:0.000}, Gentle {gentleMedian:0.000}; per frame: Full {Median(full.SelectMany(s => s)):0.000}, Gentle {Median(gentle.SelectMany(s => s)):0.000}");

        // Full still wanders well past a single step, but never further than the box that keeps the maze in its frame.
        Assert.All(full.SelectMany(s => s), v => Assert.InRange(v, 0f, CameraShake.MaxOffset * MathF.Sqrt(2) + 1e-4f));
        Assert.InRange(fullMedian, 2 * CameraShake.FullStep, CameraShake.MaxOffset * MathF.Sqrt(2) + 1e-4f);
        Assert.All(gentle.SelectMany(s => s), v => Assert.InRange(v, 0f, GameOptions.GentleStrength * MathF.Sqrt(2) + 1e-4f));
        Assert.InRange(gentleMedian, 0.05f, 0.15f);
        Assert.All(off, v => Assert.Equal(0f, v));
        // The last frame of each list is after the shake: the camera stands where it stood.
        Assert.All(full.Concat(gentle), s => Assert.Equal(0f, s[^1], 4));
    }
}
