/*
 * Fills a given world with a repeatable 3D scene, or with a flat sheet of icons. Build makes the
 * scene: a Counts value says how much of each kind to place, and floor, walls, bricks, characters,
 * debris and bombs follow in that order, then the optional HUD, camera and effects. Add places
 * single meshes, Character and Bomb assemble figures from coloured parts, and Ui creates the
 * elements on a canvas for both Hud and IconSheet. The class itself holds only fixed colours and
 * positions, so calling Build twice on one world adds a second set of objects.
 */
using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game;

namespace Fusemaze.Testing;

/// <summary>
/// A level-sized scene for looking at the renderer and measuring it: a tiled floor, walls and bricks,
/// characters with round shadows and outlines, bombs with countdown labels, debris, and a HUD with a
/// button and a slider. Everything is built from the render model only, so it also runs headless. The window
/// tests and the render benchmark draw it; the game never does.
/// </summary>
public static class TestScene
{
    /// <summary>
    /// How much of each kind Build places; zero or false leaves that kind out. The 94 walls are the
    /// whole maze: 52 border cells (2 × 15 + 2 × 13 − 4 corners) plus 7 × 6 = 42 inner pillars, so
    /// a larger number adds nothing. Labels counts bombs, since each bomb carries one label.
    /// </summary>
    public sealed record Counts(int Walls = 94, int Bricks = 56, int Characters = 10, int Debris = 300, int Labels = 20, bool Ui = true,
        bool Camera = true, bool Sparks = true, bool HandednessMarker = false);

    /// <summary>Pure magenta, drawn unlit: a test finds it in a screenshot by its exact colour.</summary>
    public static readonly Color MarkerColor = new(1, 0, 1);
    /// <summary>
    /// Well to the +x side of the camera's x of 0.5, so a mirrored picture shows it on the wrong
    /// side, and above the wall tops at y = 1.
    /// </summary>
    public static readonly Vector3 MarkerPosition = new(4.5f, 2.2f, 1f);

    public static readonly Color Floor1 = Color.FromBytes(0xF1, 0xD9, 0xAE);
    public static readonly Color Floor2 = Color.FromBytes(0xE4, 0xC7, 0x96);
    public static readonly Color WallColor = Color.FromBytes(0x5B, 0x8D, 0xC9);
    /// <summary>
    /// The debris takes this colour too, through a material of its own.
    /// </summary>
    public static readonly Color BrickColor = Color.FromBytes(0xE0, 0x7A, 0x4F);
    public static readonly Color BombColor = Color.FromBytes(0x3A, 0x3A, 0x48);

    // Where the game's cameras sit: above and behind the maze, looking towards +z and down.
    static readonly Vector3 CameraPosition = new(0.5f, 12.1f, -9f);
    const float CameraFieldOfView = 50f;

    /// <summary>The tag the scene's characters carry; <see cref="Build"/> names it a character tag of the render scene.</summary>
    public const string CharacterTag = "Character";

    /// <summary>Build the scene into <paramref name="world"/>; returns the root.</summary>
    public static GameObject Build(World world, Counts? counts = null)
    {
        // Character only sets the tag on its object. A caller that uses Character without Build
        // has to register the tag itself.
        RenderScene.Of(world).characterTags.Add(CharacterTag);
        var n = counts ?? new Counts();

        // The fixed seed repeats the same layout on each run. Bricks and debris draw from this one
        // sequence, bricks first, so changing the brick count or the rules for skipping a cell
        // also moves the debris.
        var rnd = new Random(7);
        GameObject root;
        // The objects are all created within one batch, which ends before the root is returned;
        // the root is declared outside so that it outlives the block.
        using (world.Batch())
        {
            root = world.CreateObject("TestScene");
            var floorMat1 = new Material(Floor1, "floor1");
            var floorMat2 = new Material(Floor2, "floor2");
            var wallMat = new Material(WallColor, "wall");
            var brickMat = new Material(BrickColor, "brick");
            // The tile is 0.2 thick and centred at y = −0.1, which puts its top at 0. Walls (1
            // high, centred at 0.5) and bricks (0.9 high, centred at 0.45) then stand exactly on
            // it; a new height needs a new centre.
            var tile = MeshFactory.Box(new Vector3(1, 0.2f, 1));
            var wallMesh = MeshFactory.RoundedBox(new Vector3(1, 1, 1), 0.08f, 2);
            var brickMesh = MeshFactory.RoundedBox(new Vector3(0.9f, 0.9f, 0.9f), 0.12f, 2);

            // The maze spans x −7..7 and z −5..7 in one-unit cells, the floor's top at y = 0.
            for (int x = -7; x <= 7; x++)
                for (int z = -5; z <= 7; z++)
                    Add(world, root, "tile", tile, ((x + z) & 1) == 0 ? floorMat1 : floorMat2, new Vector3(x, -0.1f, z));

            // Cells are listed column by column from x = −7, and a smaller wall count keeps the
            // front of the list: 13 walls give just the x = −7 side.
            var cells = new List<(int x, int z)>();
            for (int x = -7; x <= 7; x++)
                for (int z = -5; z <= 7; z++)
                {
                    bool border = x == -7 || x == 7 || z == -5 || z == 7;
                    // The lowest bit tells odd from even for negative numbers too: −5 & 1 is 1,
                    // whereas −5 % 2 is −1. The border lines −7, 7 and −5 are odd, so no cell is
                    // both border and pillar.
                    bool pillar = (x & 1) == 0 && (z & 1) == 0;
                    if (border || pillar) cells.Add((x, z));
                }
            int walls = 0;
            foreach (var (x, z) in cells)
            {
                // Compares the number placed before this cell, so a count of 0 stops at the first
                // one.
                if (walls++ >= n.Walls) break;
                Add(world, root, "wall", wallMesh, wallMat, new Vector3(x, 0.5f, z));
            }
            int bricks = 0;
            // i counts tries and bricks counts hits. The limit ends the loop for a large request:
            // 67 of the 143 inner cells pass the tests below, so tries run out at roughly 940
            // bricks.
            for (int i = 0; bricks < n.Bricks && i < 2000; i++)
            {
                // The upper bounds are exclusive, giving x −6..6 and z −4..6, the cells inside the
                // border. A rejected try has still used up two random numbers.
                int x = rnd.Next(-6, 7), z = rnd.Next(-4, 7);
                // Pillar cells are skipped even when a low wall count has left them empty.
                if ((x & 1) == 0 && (z & 1) == 0) continue;
                // Keeps the middle clear, where the see-through marker lies, and the rows z = −3
                // and z = 3, where the characters stand.
                if (Math.Abs(x) + Math.Abs(z) < 3 || z == 3 || z == -3) continue;
                Add(world, root, "brick", brickMesh, brickMat, new Vector3(x, 0.45f, z));
                bricks++;
            }

            var palette = new[]
            {
                Color.FromBytes(0xFF, 0xC8, 0x3D), Color.FromBytes(0x7E, 0xD9, 0x57), Color.FromBytes(0xFF, 0x7E, 0xB6),
                Color.FromBytes(0x4F, 0xC3, 0xF7), Color.FromBytes(0xB3, 0x88, 0xFF),
            };
            for (int i = 0; i < n.Characters; i++)
            {
                // Five to a row, 2.5 apart from x = −5 to 5: the first five at z = −3, the rest at
                // z = 3. From the eleventh on, positions repeat: i = 10 lands on i = 5.
                var pos = new Vector3(-5 + (i % 5) * 2.5f, 0, i < 5 ? -3f : 3f);
                var c = Character(world, root, palette[i % palette.Length], i == 0 ? "Player" : $"Enemy{i}");
                c.transform.localPosition = pos;
                // Each figure is turned 40 further than the one before, so they are seen from
                // different sides.
                c.transform.localRotation = Heading.ToRotation(i * 40);
            }

            var debrisMat = new Material(BrickColor, "debris");
            var cube = MeshFactory.Cube();
            for (int i = 0; i < n.Debris; i++)
            {
                // Each cube uses six random numbers, three here and three for its rotation. The
                // ranges are x −6..6, y 0.1..0.7 and z −4..6, inside the border walls.
                var d = Add(world, root, "debris", cube, debrisMat,
                    new Vector3(rnd.NextSingle() * 12 - 6, 0.1f + rnd.NextSingle() * 0.6f, rnd.NextSingle() * 10 - 4));
                d.transform.localScale = new Vector3(0.2f);
                d.transform.localRotation = Quaternion.CreateFromYawPitchRoll(rnd.NextSingle() * 6, rnd.NextSingle() * 6, rnd.NextSingle() * 6);
            }

            for (int i = 0; i < n.Labels; i++)
            {
                // Seven to a row, 2 apart, in rows 3.5 apart; i / 7 is a whole-number division.
                // For i = 9 this gives x = −6 + 2 × 2 = −2 and z = −4 + 3.5 + 0.5 = 0.
                var pos = new Vector3(-6 + (i % 7) * 2f, 0, -4 + (i / 7) * 3.5f + 0.5f);
                // The remainder is taken first, so the texts run 3, 2, 1, 3 and so on.
                Bomb(world, root, pos, (3 - i % 3).ToString());
            }

            // A see-through marker shows that transparent surfaces blend over the floor.
            var glow = new Material(new Color(1f, 0.85f, 0.3f, 0.45f), "marker") { emissive = new Color(0.25f, 0.18f, 0.02f) };
            Add(world, root, "marker", MeshFactory.Cylinder(0.45f, 0.05f), glow, new Vector3(0, 0.03f, 0));

            if (n.Ui) Hud(world);
            if (n.Camera)
            {
                // The camera, like the HUD's canvas, has no parent, so neither is found under the
                // returned root nor moves with it.
                var cam = world.CreateObject("Main Camera");
                cam.tag = Camera.MainCameraTag;
                // The direction is the camera position's y and z with the signs turned, which aims
                // at the floor point (0.5, 0, 0). Change both together, or the maze drifts out of
                // the middle of the view.
                cam.transform.SetPositionAndRotation(CameraPosition, VirtualCamera.LookRotation(new Vector3(0, -12.1f, 9f), Vector3.UnitY));
                var c = cam.AddComponent<Camera>();
                c.fieldOfView = CameraFieldOfView;
                var bg = RenderScene.DefaultBackground;
                c.backgroundColor = new Vector4(bg.r, bg.g, bg.b, 1);
            }
            if (n.Sparks)
            {
                var sparks = world.CreateObject("sparks", root.transform);
                sparks.transform.localPosition = new Vector3(0, 0.6f, 0);
                var ps = sparks.AddComponent<ParticleSystem>();
                // At 40 a second and 0.9 seconds of life, about 36 sparks are alive at once. The
                // end colour's alpha of 0 lets them fade out instead of vanishing abruptly.
                ps.emissionRate = 40;
                ps.startSpeed = 2.5f;
                ps.startLifetime = 0.9f;
                ps.gravity = 3;
                ps.startSize = 0.22f;
                ps.startColor = new Vector4(1f, 0.85f, 0.3f, 1f);
                ps.endColor = new Vector4(1f, 0.4f, 0.1f, 0f);
            }
            if (n.HandednessMarker)
            {
                var marker = Add(world, root, "marker+x", MeshFactory.Sphere(0.45f), new Material(MarkerColor, "marker") { unlit = true }, MarkerPosition);
                marker.name = "marker+x";
            }
        }
        return root;
    }

    /// <summary>
    /// The position is local to the parent. Callers pass one mesh and one material for a whole kind
    /// of object, so these are shared and not owned by the object returned.
    /// </summary>
    static GameObject Add(World world, GameObject parent, string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var go = world.CreateObject(name, parent.transform);
        go.transform.localPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return go;
    }

    /// <summary>A round toy figure: body, head, eyes and a beak pointing along its heading.</summary>
    public static GameObject Character(World world, GameObject parent, Color color, string name)
    {
        // The figure stands on y = 0 and faces +z, where the eyes and beak sit. The quarter turn
        // about x swings the cone's +y axis to +z, so the beak points forwards.
        var body = new ModelBuilder(name)
            .Add("body", MeshFactory.Capsule(0.32f, 0.9f), color, new Vector3(0, 0.45f, 0))
            .Add("belly", MeshFactory.Sphere(0.26f), Color.FromBytes(0xFF, 0xF6, 0xE6), new Vector3(0, 0.38f, 0.12f), scale: new Vector3(1, 1.1f, 0.7f))
            .Add("eyeL", MeshFactory.Sphere(0.07f), Color.FromBytes(0x22, 0x22, 0x2A), new Vector3(-0.12f, 0.72f, 0.26f))
            .Add("eyeR", MeshFactory.Sphere(0.07f), Color.FromBytes(0x22, 0x22, 0x2A), new Vector3(0.12f, 0.72f, 0.26f))
            .Add("beak", MeshFactory.Cone(0.08f, 0.18f), Color.FromBytes(0xFF, 0x9A, 0x2E), new Vector3(0, 0.62f, 0.34f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        var go = body.BuildMerged(world, parent.transform, castShadow: true, outline: true);
        // Marked as characters, so "outlines on characters only" keeps theirs here too.
        go.tag = CharacterTag;
        return go;
    }

    /// <summary>
    /// The position is the ground point under the bomb, local to the parent. The countdown is shown
    /// as given, and nothing here changes it afterwards.
    /// </summary>
    public static GameObject Bomb(World world, GameObject parent, Vector3 pos, string countdown)
    {
        // The body's centre is as high as its radius, so it rests on the ground. The fuse's turn
        // of −0.4 radians about z leans it towards +x, the side it is shifted to.
        var bomb = new ModelBuilder("Bomb")
            .Add("body", MeshFactory.Sphere(0.32f), BombColor, new Vector3(0, 0.32f, 0))
            .Add("cap", MeshFactory.Cylinder(0.09f, 0.12f), Color.FromBytes(0x8A, 0x8A, 0x96), new Vector3(0, 0.66f, 0))
            .Add("fuse", MeshFactory.Cylinder(0.025f, 0.14f), Color.FromBytes(0xC9, 0xA2, 0x6B), new Vector3(0.03f, 0.77f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f));
        var go = bomb.BuildMerged(world, parent.transform, castShadow: true, outline: true);
        go.transform.localPosition = pos;
        // A child of the bomb, so the label moves with it; at 1.25 it floats clear of the fuse,
        // which ends below 0.85.
        var label = world.CreateObject("countdown", go.transform);
        label.transform.localPosition = new Vector3(0, 1.25f, 0);
        var t = label.AddComponent<WorldText>();
        t.text = countdown;
        t.size = 0.55f;
        t.color = Color.FromBytes(0xFF, 0xF2, 0xA8);
        return go;
    }

    /// <summary>A HUD like the game's: a score panel, a pause button, a slider and a button with a caption.</summary>
    static void Hud(World world)
    {
        // Hud and IconSheet each create a canvas of their own, so using both in one world gives
        // two.
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();

        var panel = Ui(world, canvas, "scorePanel", new Vector2(0, 0), new Vector2(24, 20), new Vector2(300, 72));
        var img = panel.AddComponent<Image>();
        img.shape = ImageShape.RoundedRectangle;
        img.cornerRadius = 22;
        img.color = new Color(0.16f, 0.12f, 0.2f, 0.78f);
        // Measured from the panel's x = 0 edge, the icon covers 14..62 and the score 74..284,
        // within the panel's width of 300.
        var coin = Ui(world, panel, "coinIcon", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(48, 48), new Vector2(0, 0.5f));
        var ci = coin.AddComponent<Image>();
        ci.shape = ImageShape.Icon;
        ci.icon = IconNames.Coin;
        ci.color = Color.FromBytes(0xFF, 0xC8, 0x3D);
        var score = Ui(world, panel, "score", new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(210, 60), new Vector2(0, 0.5f));
        var st = score.AddComponent<Text>();
        st.text = "Coins 1234";
        st.fontSize = 34;
        st.bold = true;
        st.alignment = TextAlignment.MiddleLeft;

        var pause = Ui(world, canvas, "Pause", new Vector2(1, 0), new Vector2(-24, 20), new Vector2(72, 72));
        var pi = pause.AddComponent<Image>();
        pi.shape = ImageShape.Circle;
        pi.color = Color.FromBytes(0xFF, 0x7E, 0x6B);
        pause.AddComponent<Button>();
        var pauseIcon = Ui(world, pause, "icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        var pii = pauseIcon.AddComponent<Image>();
        pii.shape = ImageShape.Icon;
        pii.icon = IconNames.Pause;
        // The icon lies over the button's circle, so it is kept from being a pointer target
        // itself.
        pii.raycastTarget = false;

        // Slider and play button share an anchor in the middle of the width: the slider covers
        // −350..10 and the button 100..360, leaving 90 between them.
        var sliderGo = Ui(world, canvas, "soundSlider", new Vector2(0.5f, 1), new Vector2(-170, -40), new Vector2(360, 36), new Vector2(0.5f, 1));
        var track = sliderGo.AddComponent<Image>();
        track.shape = ImageShape.RoundedRectangle;
        track.cornerRadius = 18;
        track.color = new Color(0.16f, 0.12f, 0.2f, 0.7f);
        var fillArea = Ui(world, sliderGo, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Ui puts a UIRect on whatever it creates, so this lookup finds one.
        var fillRect = fillArea.GetComponent<UIRect>()!;
        var fill = fillArea.AddComponent<Image>();
        fill.shape = ImageShape.RoundedRectangle;
        fill.cornerRadius = 18;
        fill.color = Color.FromBytes(0x7E, 0xD9, 0x57);
        // The slider stretches the handle over its height: the size is what it adds (a 44 wide knob, 8 taller than the track).
        var handleGo = Ui(world, sliderGo, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(44, 8));
        var handle = handleGo.AddComponent<Image>();
        handle.shape = ImageShape.Circle;
        handle.color = Color.white;
        var slider = sliderGo.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.handleRect = handleGo.GetComponent<UIRect>();
        // A value part of the way along shows the fill and the bare track in the same picture.
        slider.value = 0.65f;

        var play = Ui(world, canvas, "PlayGame", new Vector2(0.5f, 1), new Vector2(230, -30), new Vector2(260, 80), new Vector2(0.5f, 1));
        var playImg = play.AddComponent<Image>();
        playImg.shape = ImageShape.RoundedRectangle;
        playImg.cornerRadius = 26;
        playImg.color = Color.FromBytes(0x4F, 0xC3, 0xF7);
        play.AddComponent<Button>();
        var caption = Ui(world, play, "caption", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The caption is created with no size of its own and takes its area from the button here.
        caption.GetComponent<UIRect>()!.Stretch();
        var ct = caption.AddComponent<Text>();
        ct.text = "PLAY";
        ct.fontSize = 40;
        ct.bold = true;
        ct.outline = true;
        ct.outlineColor = new Color(0.1f, 0.25f, 0.45f);
    }

    /// <summary>Every icon the renderer knows, large and small, on light and dark tiles, with its name.</summary>
    public static void IconSheet(World world)
    {
        // Without a block of its own, the batch lasts until the method returns.
        using var _ = world.Batch();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
        var names = IconNames.All;
        for (int i = 0; i < names.Count; i++)
        {
            int col = i % 6, row = i / 6;
            // Six tiles to a row, with 25 between neighbours both ways. For i = 8, column 2 and
            // row 1 give the position (450, 255). More names add rows, never columns.
            var tile = Ui(world, canvas, names[i], Vector2.Zero, new Vector2(40 + col * 205, 30 + row * 225), new Vector2(180, 200));
            var bg = tile.AddComponent<Image>();
            bg.shape = ImageShape.RoundedRectangle;
            bg.cornerRadius = 24;
            bg.color = row % 2 == 0 ? Color.FromBytes(0x4F, 0xC3, 0xF7) : Color.FromBytes(0x3A, 0x2E, 0x48);
            tile.AddComponent<Button>();
            // The two icons sit side by side about the tile's middle: the large one covers −76..20
            // and the small one 42..74. Their offsets of 20 and 52 put both centres at 68.
            var big = Ui(world, tile, "big", new Vector2(0.5f, 0), new Vector2(-28, 20), new Vector2(96, 96), new Vector2(0.5f, 0));
            var bi = big.AddComponent<Image>();
            bi.shape = ImageShape.Icon;
            bi.icon = names[i];
            bi.color = Color.white;
            var small = Ui(world, tile, "small", new Vector2(0.5f, 0), new Vector2(58, 52), new Vector2(32, 32), new Vector2(0.5f, 0));
            var si = small.AddComponent<Image>();
            si.shape = ImageShape.Icon;
            si.icon = names[i];
            si.color = Color.FromBytes(0xFF, 0xC8, 0x3D);
            var label = Ui(world, tile, "name", new Vector2(0, 1), new Vector2(0, -8), new Vector2(180, 50), new Vector2(0, 1));
            var t = label.AddComponent<Text>();
            t.text = names[i];
            t.fontSize = 24;
            t.bold = true;
        }
    }

    /// <summary>
    /// Creates an object under the parent and places it by its UIRect; the caller adds what it
    /// shows. A null pivot is handed on to Place as it is.
    /// </summary>
    static GameObject Ui(World world, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = world.CreateObject(name, parent.transform);
        go.AddComponent<UIRect>().Place(anchor, position, size, pivot);
        return go;
    }
}
