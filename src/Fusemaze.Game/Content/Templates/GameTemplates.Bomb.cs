using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Content.Models;

namespace Fusemaze.Game.Content.Templates;

public static partial class GameTemplates
{
    /// <summary>The four arms of a blast in the order the bomb lists them: up, left, down, right.</summary>
    static readonly (string Name, Vector3 Direction)[] Arms =
    [
        ("Up", Vector3.UnitZ),
        ("Left", -Vector3.UnitX),
        ("Down", -Vector3.UnitZ),
        ("Right", Vector3.UnitX),
    ];

    /// <summary>Edge of a blast cell's box: well inside its grid cell, so it never reaches a neighbour's wall.</summary>
    const float CellProbeSize = 0.4f;
    /// <summary>Height of the middle of a blast cell's box above the floor: clear of the floor, inside walls and bricks.</summary>
    const float CellProbeHeight = 0.35f;

    /// <summary>
    /// A bomb of one skin: tagged "Bomb", a sphere trigger round its body (the player who just placed it
    /// stands inside it, so it pushes nothing; patrols still see it), the model first (its body is the
    /// bomb's first renderer), then an inner and an outer blast cell for each arm, and the countdown above.
    /// </summary>
    static GameObject BuildBomb(World world, int skin, Template explosion, Template flame)
    {
        var root = world.CreateObject($"Bomb{skin}");
        root.tag = Tags.Bomb;
        root.AddComponent(new SphereCollider { isTrigger = true, radius = 0.3f, center = new Vector3(0, 0.29f, 0) });
        var bomb = new BasicBomb { fxPrefab = explosion, firePrefab = flame };

        var model = GameModels.Bomb(world, skin, root.transform);
        var pulse = model.AddComponent(new BombPulse { bomb = bomb, fuse = bomb.timer });
        pulse.body = model.GetComponentInChildren<MeshRenderer>(includeInactive: true);

        int blastLayer = GameLayers.Trigger;
        for (int ring = 1; ring <= 2; ring++)
        {
            for (int i = 0; i < Arms.Length; i++)
            {
                var (armName, dir) = Arms[i];
                var cell = world.CreateObject(ring == 1 ? $"Area{armName}" : $"AreaPlus{armName}", root.transform);
                cell.layer = blastLayer;
                cell.transform.localPosition = dir * ring;
                cell.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, CellProbeHeight, 0), size = new Vector3(CellProbeSize) });
                var detecter = cell.AddComponent(new BombDetecter { index = i, original = ring == 1 });
                (ring == 1 ? bomb.areas : bomb.areas_plus).Add(detecter);
            }
        }

        var label = world.CreateObject("TimeTxt", root.transform);
        label.transform.localPosition = new Vector3(0, 1.05f, 0);
        bomb.timeTxt = label.AddComponent(new WorldText { size = 0.45f, color = new Color(1f, 0.95f, 0.8f) });
        root.AddComponent(bomb);
        return root;
    }
}
