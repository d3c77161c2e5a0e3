using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Content.Templates;

public static partial class GameTemplates
{
    /// <summary>Radius of the player's body: 0.6 across leaves 0.2 to spare on each side of a corridor, so turning into a side way needs only rough aiming.</summary>
    public const float PlayerRadius = 0.3f;
    /// <summary>Linear damping per second: a released arrow key stops the character within about a tenth of a cell.</summary>
    public const float PlayerDrag = 30f;

    /// <summary>
    /// The player: the root carries the controller, a rigid body that never turns or leaves the floor's
    /// height (top-down movement), its capsule tagged "Player" a hair above the floor (no floor friction:
    /// it stops by damping alone, the same everywhere) and the animator. Children: "Model" (the walk
    /// animation moves it; it holds the eight skins), "CheckWall" (the probe just ahead), "HitBox" (tagged
    /// "HitBox", inside the body) and "spawnPos" (at the feet: bombs rest on the floor). The game scene
    /// fills in <c>joystick</c> and <c>bombButton</c>; the one-hand toggle should call <c>SwitchMode</c>.
    /// </summary>
    static GameObject BuildPlayer(World world, IReadOnlyList<Template> bombs)
    {
        int layer = GameLayers.Player;
        var root = world.CreateObject("Player");
        root.tag = Tags.Player;
        root.layer = layer;

        var model = world.CreateObject("Model", root.transform);
        var skins = new List<GameObject>();
        for (int skin = 0; skin < GameModels.SkinCount; skin++)
        {
            var s = GameModels.Player(world, skin, model.transform);
            s.SetActive(skin == 0);
            skins.Add(s);
        }

        var probe = world.CreateObject("CheckWall", root.transform);
        probe.layer = layer;
        // Reaches 0.45 ahead of the centre: the furthest a bomb is pushed (0.4) plus a margin, so a bomb is
        // never pushed into the wall the character faces.
        probe.transform.localPosition = new Vector3(0, 0.45f, 0.35f);
        probe.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.2f, 0.3f, 0.2f) });
        probe.AddComponent<CheckWall>();

        var controller = new PlayerController
        {
            bombPfbs = new List<Template>(bombs),
            speed = 1.5f,
            playerTransform = root.transform,
            skins = skins,
            // A game scene starts on a direction-pad layout (one-hand mode is off until toggled): the
            // walking flag then drops every frame no arrow or pad direction is held.
            isOneHand = false,
        };

        var hit = world.CreateObject("HitBox", root.transform);
        hit.tag = Tags.HitBox;
        hit.layer = layer;
        hit.transform.localPosition = new Vector3(0, 0.45f, 0);
        hit.AddComponent(new BoxCollider { size = new Vector3(0.3f, 0.6f, 0.3f) });
        hit.AddComponent(new HitBox { player = controller });

        var spawn = world.CreateObject("spawnPos", root.transform);
        controller.spawnPos = spawn.transform;

        root.AddComponent(new Rigidbody
        {
            mass = 1f,
            useGravity = false,
            drag = PlayerDrag,
            constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY,
        });
        root.AddComponent(new CapsuleCollider { radius = PlayerRadius, height = 0.9f, center = new Vector3(0, 0.5f, 0) });
        root.AddComponent(new Animator { controller = WalkController(skins) });
        root.AddComponent(controller);
        GameModels.HeroRing(world, root.transform);
        return root;
    }

    /// <summary>
    /// "Idle" (a slow breath) and "Walk" (bob, waddle, feet stepping and hands swinging), switched by
    /// "isMove". Every skin's feet and hands are keyed, so whichever skin is shown walks.
    /// </summary>
    static AnimatorController WalkController(IReadOnlyList<GameObject> skins)
    {
        const float step = 0.5f;
        var idle = new AnimationClip("Idle", 1.6f, loop: true)
            .AddKey("Model", 0, Vector3.Zero, Quaternion.Identity, Vector3.One)
            .AddKey("Model", 0.8f, Vector3.Zero, Quaternion.Identity, new Vector3(1.02f, 0.97f, 1.02f))
            .AddKey("Model", 1.6f, Vector3.Zero, Quaternion.Identity, Vector3.One);
        var walk = new AnimationClip("Walk", step, loop: true);
        for (int k = 0; k <= 4; k++)
        {
            float t = k * step / 4;
            float roll = k % 2 == 1 ? (k == 1 ? 7f : -7f) : 0f;
            float bob = k % 2 == 1 ? 0.05f : 0f;
            walk.AddKey("Model", t, new Vector3(0, bob, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * (MathF.PI / 180f)), Vector3.One);
        }
        foreach (var skin in skins)
        {
            foreach (var (part, swing, lift) in new[] { ("FootL", 0.09f, 0.05f), ("FootR", -0.09f, 0.05f), ("HandL", -0.07f, 0f), ("HandR", 0.07f, 0f) })
            {
                var t = skin.transform.Find(part);
                if (t == null) continue;
                string path = $"Model/{skin.name}/{part}";
                var rest = t.localPosition;
                idle.AddPosition(path, 0, rest);
                // Forward, through the middle (lifted), back, through the middle, forward again.
                walk.AddPosition(path, 0, rest + new Vector3(0, 0, swing))
                    .AddPosition(path, step * 0.25f, rest + new Vector3(0, lift, 0))
                    .AddPosition(path, step * 0.5f, rest + new Vector3(0, 0, -swing))
                    .AddPosition(path, step * 0.75f, rest)
                    .AddPosition(path, step, rest + new Vector3(0, 0, swing));
            }
        }
        var c = new AnimatorController("PlayerWalk").AddBool(PlayerController.WalkingFlag);
        c.AddState("Idle", idle);
        c.AddState("Walk", walk);
        c.AddTransition("Idle", "Walk").WhenBool(PlayerController.WalkingFlag, true);
        c.AddTransition("Walk", "Idle").WhenBool(PlayerController.WalkingFlag, false);
        return c;
    }
}
