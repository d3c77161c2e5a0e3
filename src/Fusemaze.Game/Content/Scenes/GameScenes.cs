using System.Numerics;
using System.Text.Json;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.Tweening;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The game scene "Level" and the state it reports in dumps. The scene holds the sound table, the camera rig
/// with its intro sequence, the player, the user interface and, built last so that everything it reaches at
/// its creation already stands, the game-scene controller at the start cell.
/// </summary>
public static class GameScenes
{
    public const string PlayerTemplate = GameTemplates.PlayerPath;

    /// <summary>How steeply the main cameras look down, in degrees below the horizon.</summary>
    public const float CameraPitch = 60f;
    /// <summary>Vertical field of view of the main cameras: the whole map with its outer wall, below the top counters.</summary>
    public const float CameraFieldOfView = 56f;
    /// <summary>Length of the intro: the camera sweeps down from high above onto the map.</summary>
    public const float IntroSeconds = 1.5f;
    /// <summary>Where the intro starts, from main camera 1: high above the middle of the map, looking straight down.</summary>
    public static readonly Vector3 IntroStartOffset = new(0, 9f, 7f);
    const float IntroStartPitch = 89f;

    /// <summary>The second main camera's place behind and above the player it follows.</summary>
    public static readonly Vector3 FollowOffset = new(0, 8.5f, -5f);
    const float FollowPitch = 59.5f;

    /// <summary>Level 1's "TutorialPos" cell (column 4, row 7 of its map) in the world: the arrow guide points there.</summary>
    public static readonly Vector3 TutorialSpot = new(1, 0, -3);

    public static void Register(World world, StateDump dump)
    {
        world.Scenes.Register(SceneNames.Level, BuildLevel);
        dump.Register("config", static (w, world) => WriteConfig(w, world));
        dump.Register("sounds", static (w, world) => WriteSounds(w, world));
    }

    /// <summary>The rotation that looks along +z tipped down by <paramref name="pitch"/> degrees.</summary>
    public static Quaternion LookDown(float pitch)
    {
        float r = pitch * (MathF.PI / 180f);
        return VirtualCamera.LookRotation(new Vector3(0, -MathF.Sin(r), MathF.Cos(r)), Vector3.UnitY);
    }

    static void BuildLevel(World world)
    {
        if (AudioManager.Of(world) == null) BuildAudioManager(world);
        // The menu's tune gives way to the level's.
        AudioManager.Of(world)?.Stop(SoundNames.MenuMusic);

        var scene = RenderScene.Of(world);
        scene.background = Palette.Background;
        scene.light.direction = new Vector3(0.55f, -1f, -0.45f);
        scene.light.intensity = 0.7f;

        var mainCamera = world.CreateObject("Main Camera");
        mainCamera.tag = Camera.MainCameraTag;
        mainCamera.AddComponent(new Camera { fieldOfView = CameraFieldOfView, backgroundColor = Palette.Background.ToVector4() });

        var rig = BuildCameraRig(world);
        var start = LevelDescription.StartWorldCell.Center(0);
        var playerHolder = new PlayerRef();
        var config = new Config();
        var ui = GameSceneUi.Build(world, playerHolder, config);

        PlayerController? player = null;
        var playerTemplate = world.Templates.Load(PlayerTemplate);
        if (playerTemplate != null)
        {
            var playerObject = world.Instantiate(playerTemplate, start, Quaternion.Identity);
            player = playerObject.GetComponent<PlayerController>();
            if (player != null)
            {
                player.joystick = config.joystick!.GetComponent<Joystick>();
                player.bombButton = config.bombButton;
            }
        }
        playerHolder.player = player;
        if (player != null) rig.mainCam2.GetComponentInChildren<VirtualCamera>(true)!.follow = player.transform;

        var (arrow, bombSpot) = BuildTutorialMarks(world);

        var configObject = world.CreateObject("Config", start, Quaternion.Identity);
        var music = configObject.AddComponent(new AudioSource { loop = true });
        music.clip = SoundBank.Shared.Get(SoundNames.LevelMusic);
        config.player = player;
        config.mainCam1 = rig.mainCam1;
        config.cameraShake = rig.shake;
        config.tutorialArrow = arrow;
        config.tutorialBombPot = bombSpot;
        configObject.AddComponent(config);
        ui.BindTo(config);
        var onScreen = ui.OnScreen;
        onScreen.overview = rig.mainCam1.GetComponentInChildren<VirtualCamera>(true);
        onScreen.wideFieldOfView = CameraFieldOfView;
        world.CreateObject("OnScreenControls").AddComponent(onScreen);
        world.CreateObject("DangerOverlay").AddComponent<Options.DangerOverlay>().enabled = Options.GameOptions.DangerOverlay;
    }

    /// <summary>The player made with the scene, for the controls built before it.</summary>
    internal sealed class PlayerRef
    {
        public PlayerController? player;
    }

    static void BuildAudioManager(World world)
    {
        var go = world.CreateObject("AudioManager");
        go.AddComponent(new AudioManager { sounds = AudioManager.BankTable(SoundBank.Shared) });
    }

    sealed record Rig(GameObject mainCam1, GameObject mainCam2, CameraShake shake);

    /// <summary>
    /// The rig: the shaken root holds both main cameras, so a shake offsets whatever view the brain takes from
    /// them. Camera 1 is a holder placed per map size with its lens as a child, which the intro sweeps in.
    /// </summary>
    static Rig BuildCameraRig(World world)
    {
        var root = world.CreateObject("CameraRig");
        var shake = root.AddComponent<CameraShake>();
        var group = root.AddComponent<GroupVirtualCam>();
        var timeLine = root.AddComponent(new SequencePlayer());
        root.AddComponent(new TimeLineController { timeLine = timeLine });

        var mainCam1 = world.CreateObject("mainCam1", root.transform);
        mainCam1.transform.position = GroupVirtualCam.TRANS_CAM_MAP6x10;
        var lens = world.CreateObject("lens", mainCam1.transform);
        lens.transform.localRotation = LookDown(CameraPitch);
        lens.AddComponent(new VirtualCamera { priority = 10, fieldOfView = CameraFieldOfView });

        var mainCam2 = world.CreateObject("mainCam2", root.transform);
        mainCam2.transform.localRotation = LookDown(FollowPitch);
        mainCam2.AddComponent(new VirtualCamera { priority = 10, fieldOfView = CameraFieldOfView, followOffset = FollowOffset, blendIn = 0.8f });
        mainCam2.SetActive(false);

        group.mainCam1 = mainCam1;
        group.mainCam2 = mainCam2;
        group.groupCam = root;

        // Camera 1 goes live at the first frame of every level start, after a death or the door switched it off.
        timeLine.AddActivation(mainCam1, 0, true);
        const int keys = 10;
        for (int i = 0; i <= keys; i++)
        {
            float t = i / (float)keys;
            float eased = 1 - (1 - t) * (1 - t);
            timeLine.AddPositionKey(lens.transform, t * IntroSeconds, Vector3.Lerp(IntroStartOffset, Vector3.Zero, eased));
            timeLine.AddRotationKey(lens.transform, t * IntroSeconds, LookDown(IntroStartPitch + (CameraPitch - IntroStartPitch) * eased));
        }
        return new Rig(mainCam1, mainCam2, shake);
    }

    /// <summary>The first level's guide: a bobbing arrow over the bomb spot, then a glowing ring on it.</summary>
    static (GameObject arrow, GameObject bombSpot) BuildTutorialMarks(World world)
    {
        var arrow = world.CreateObject("tutorialArrow", TutorialSpot, Quaternion.Identity);
        // A flat arrow standing up and tipped back to face the game camera, pointing down at the spot: seen from
        // above, a cone on a pin read as a thumbtack.
        var faceCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (90f - CameraPitch) * MathF.PI / 180f);
        var pointDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var model = new ModelBuilder("arrow")
            .Add("head", MeshFactory.Cylinder(0.36f, 0.12f, 3), UiKit.Gold, Vector3.Transform(new Vector3(0, 0.1f, 0), faceCamera), faceCamera * pointDown)
            .Add("shaft", MeshFactory.Box(new Vector3(0.24f, 0.5f, 0.12f)), UiKit.Gold, Vector3.Transform(new Vector3(0, 0.52f, 0), faceCamera), faceCamera)
            .BuildMerged(world, arrow.transform, castShadow: true, outline: true);
        model.transform.localPosition = new Vector3(0, 1.1f, 0);
        Tween.To(world, 0f, 1f, 0.55f, v => model.transform.localPosition = new Vector3(0, 1.1f + 0.35f * v, 0))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(model);
        arrow.SetActive(false);

        var bombSpot = world.CreateObject("tutorialBombPot", TutorialSpot, Quaternion.Identity);
        var glow = new Material(UiKit.Gold.WithAlpha(0.7f), "bombSpot") { emissive = new Color(0.3f, 0.2f, 0.02f) };
        var ring = world.CreateObject("ring", bombSpot.transform);
        ring.transform.localPosition = new Vector3(0, 0.04f, 0);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.mesh = MeshFactory.Torus(0.38f, 0.06f);
        renderer.sharedMaterial = glow;
        Tween.To(world, 0f, 1f, 0.45f, v => ring.transform.localScale = new Vector3(1 + 0.15f * v))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(ring);
        bombSpot.SetActive(false);
        return (arrow, bombSpot);
    }

    static void WriteConfig(Utf8JsonWriter w, World world)
    {
        var c = Config.Of(world);
        if (c == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteNumber("currentLevel", c.currentLevel);
        w.WriteNumber("coin", c.coin);
        w.WriteNumber("score", c.score);
        w.WriteNumber("keyCount", c.keyCount);
        w.WriteNumber("enemyCount", c.enemyCount);
        w.WriteBoolean("isDead", c.isDead);
        w.WriteBoolean("isFinish", c.isFinish);
        w.WriteNumber("maxBomb", c.maxBomb);
        w.WriteEndObject();
    }

    static void WriteSounds(Utf8JsonWriter w, World world)
    {
        w.WriteStartArray();
        if (AudioManager.Of(world) is { } manager)
            foreach (var name in manager.played) w.WriteStringValue(name);
        w.WriteEndArray();
    }
}
