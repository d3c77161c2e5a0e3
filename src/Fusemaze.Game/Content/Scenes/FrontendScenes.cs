using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Cameras;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.Tweening;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Models;
using Fusemaze.Game.Content.Sounds;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The front end's scenes: "Loading", the first scene of every run, and "Menu" with its settings panel and
/// hand chooser. Both make the sound table when no earlier scene has, so it exists before the menu starts.
/// Buttons are named after the operation they run, panels after the controller field that holds them.
/// </summary>
public static class FrontendScenes
{
    /// <summary>Seconds the loading scene shows before it moves on, and one pass of its label animation.</summary>
    public const int LoadingWait = 2;
    public const float LoadingPass = 0.5f;

    static readonly Color Night = Color.FromBytes(0x2A, 0x1F, 0x3D);

    public static void Register(World world, StateDump dump)
    {
        world.Scenes.Register(SceneNames.Loading, BuildLoading);
        world.Scenes.Register(SceneNames.Menu, BuildMenu);
        FrontendDump.Register(dump);
    }

    /// <summary>The shared sound table, made once per run by whichever scene comes first.</summary>
    internal static void EnsureAudioManager(World world)
    {
        if (AudioManager.Of(world) != null) return;
        world.CreateObject("AudioManager").AddComponent(new AudioManager { sounds = AudioManager.BankTable(SoundBank.Shared) });
    }

    // ------------------------------------------------------------------ loading

    static void BuildLoading(World world)
    {
        EnsureAudioManager(world);
        RenderScene.Of(world).background = Night;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
        var back = Fill(world, canvas, "background");
        back.AddComponent<Image>().color = Night;
        Glow(world, back, new Vector2(0.5f, 0.55f), 620, new Color(0.45f, 0.3f, 0.6f, 0.25f));
        Glow(world, back, new Vector2(0.5f, 0.55f), 380, new Color(1f, 0.75f, 0.3f, 0.12f));

        var title = Element(world, canvas, "title", new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(900, 140));
        Label(title, "FUSEMAZE", 118f, Gold, outline: true).outlineWidth = 5f;

        // The bomb bobs while the scene waits and wobbles once the game scene is being loaded.
        var bomb = Element(world, canvas, "target", new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(190, 190));
        var holder = Element(world, bomb, "bob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 190));
        Icon(world, holder, "icon", IconNames.Bomb, new Vector2(0.5f, 0.5f), Vector2.Zero, 190, Color.white);
        Tween.To(world, 0f, 1f, 0.7f, v => holder.transform.localPosition = new Vector3(0, -14 * v, 0))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(holder);

        // Left-aligned from a fixed point, so the word stays put while its dots come and go.
        var label = Element(world, canvas, "textLoading", new Vector2(0.5f, 0.8f), new Vector2(-100, 0), new Vector2(320, 70), new Vector2(0, 0.5f));
        var text = Label(label, "Loading", 48f, Color.white, TextAlignment.MiddleLeft, outline: true);

        // The first scene of every run, and built once per run: the place where an open of the game is counted.
        var rate = RatingUi.Build(world, canvas);
        // Built once per run like the rest of this scene; it keeps itself on every later load.
        Ads.AdManager.Create(world);
        world.CreateObject("GameManager").AddComponent(new Rating.GameManager { rateGame = rate });
        Notice(world, canvas, 0.88f);

        world.CreateObject("LevelWarmup").AddComponent<LevelWarmup>();
        world.CreateObject("Loading").AddComponent(new Loading
        {
            target = bomb,
            textLoading = text,
            duration = LoadingPass,
            waitingTime = LoadingWait,
            rateGame = rate,
        });
    }

    /// <summary>
    /// The line that tells the player about their saved progress (<see cref="PlayerNotice"/>): empty unless
    /// a save file could not be read or a save failed. Placed like any element; a box narrower than a whole
    /// line of the message takes it on two lines. Every screen puts it clear of the ad banner's strip.
    /// </summary>
    internal static NoticeLabel Notice(World world, GameObject canvas, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, bool plate = false)
    {
        var go = Element(world, canvas, "notice", anchor, position, size, pivot);
        // A dark plate under the words where they stand over the 3D view, shown only with a message.
        Image? back = null;
        if (plate)
        {
            back = Rounded(go, Hud, 18f);
            back.raycastTarget = false;
            back.enabled = false;
        }
        var text = Label(go, "", 22f, Color.FromBytes(0xFF, 0xE0, 0xA0), outline: true);
        return go.AddComponent(new NoticeLabel { label = text, plate = back, twoLines = size.X < WholeLineWidth });

    }

    /// <summary>The box a notice fills on one line.</summary>
    const float WholeLineWidth = 1100;

    /// <summary>The notice across the screen at <paramref name="y"/> (a fraction of the height, 0 at the top), for screens with room for it.</summary>
    internal static NoticeLabel Notice(World world, GameObject canvas, float y) =>
        Notice(world, canvas, new Vector2(0.5f, y), Vector2.Zero, new Vector2(1240, 40));

    static void Glow(World world, GameObject parent, Vector2 anchor, float size, Color color)
    {
        var go = Element(world, parent, "glow", anchor, Vector2.Zero, new Vector2(size));
        var image = go.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = color;
        image.raycastTarget = false;
    }

    // ------------------------------------------------------------------ menu

    static void BuildMenu(World world)
    {
        EnsureAudioManager(world);
        Showcase(world);

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<UiSoundCues>();
        var menu = new MenuController();
        var root = Fill(world, canvas, "menu");
        root.AddComponent<UIPanel>();

        // As wide as the word: the top bar's buttons stand clear of it.
        var title = Element(world, root, "title", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(600, 130), new Vector2(0.5f, 0));
        Label(title, "FUSEMAZE", 104f, Gold, outline: true).outlineWidth = 5f;

        var coins = Element(world, root, "coinCounter", new Vector2(0, 0), new Vector2(24, 24), new Vector2(236, 66), new Vector2(0, 0));
        HudPlate(world, coins, 33f);
        Icon(world, coins, "icon", IconNames.Coin, new Vector2(0, 0.5f), new Vector2(12, 0), 50, Gold, new Vector2(0, 0.5f));
        var coinLabel = Element(world, coins, "txtcoin", new Vector2(0, 0.5f), new Vector2(72, 0), new Vector2(150, 60), new Vector2(0, 0.5f));
        menu.txtcoin = Label(coinLabel, "00000", 40f, Color.white, TextAlignment.MiddleLeft, outline: true);

        RoundButton(world, root, "OpenSetting", new Vector2(1, 0), new Vector2(-24, 20), 84, Purple, IconNames.Gear, menu.OpenSetting);
        var play = Button(world, root, "PlayGame", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(360, 120), Green, "PLAY", IconNames.Play, menu.PlayGame, new Vector2(0.5f, 1), 56f);
        root.GetComponent<UIPanel>()!.firstSelected = play;
        // The two shops, either side of the play button.
        Button(world, root, "SkinScene", new Vector2(0.5f, 1), new Vector2(-330, -70), new Vector2(240, 100), Purple, "SKINS", IconNames.Shop, menu.SkinScene, new Vector2(0.5f, 1), 40f);
        Button(world, root, "BombScene", new Vector2(0.5f, 1), new Vector2(330, -70), new Vector2(240, 100), Pink, "BOMBS", IconNames.Bomb, menu.BombScene, new Vector2(0.5f, 1), 40f);

        // Under the panels that open over the menu: their cards cover it rather than it them.
        Notice(world, canvas, 0.71f);
        var levelSelect = OptionsUi.BuildLevelSelect(world, canvas, LevelLibrary.LevelCount);
        Editor.MyLevels.Build(world, canvas, levelSelect);
        // Named for what it opens, under the balance, away from the title.
        Button(world, root, "OpenLevelSelect", new Vector2(0, 0), new Vector2(24, 108), new Vector2(236, 76), Orange, "LEVELS", IconNames.Star, levelSelect.Open, new Vector2(0, 0), 30f);
        // Bottom left, in the shops' row: out of the way between the play button and the top bar.
        Button(world, root, "OpenEditor", new Vector2(0, 1), new Vector2(20, -70), new Vector2(154, 100), Blue, "EDITOR", null, () => world.Scenes.Load(SceneNames.Editor), new Vector2(0, 1), 24f);
        // Spelt out: a cross would read as "close this".
        Button(world, root, "QuitGame", new Vector2(1, 0), new Vector2(-124, 20), new Vector2(140, 84), Pink, "QUIT", null, () => Options.QuitGame.Now(world), new Vector2(1, 0), 32f);

        var (settingUI, soundSlider, musicSlider) = SettingsPanel(world, canvas, menu);
        menu.settingUI = settingUI;
        menu.soundSlider = soundSlider;
        menu.musicSlider = musicSlider;
        menu.controlPanel = HandChooser(world, canvas, menu.ActiveLeftController, menu.ActiveRightController);
        menu.controlPanel.AddComponent(new HandChoiceMarks
        {
            left = menu.controlPanel.transform.Find("ActiveLeftController")?.gameObject,
            right = menu.controlPanel.transform.Find("ActiveRightController")?.gameObject,
        });
        settingUI.GetComponent<Setting>()!.controlPanel = menu.controlPanel;
        menu.transition = Transition(world, canvas);

        world.CreateObject("MenuController").AddComponent(menu);
    }

    /// <summary>The selected character on a few floor tiles, turning slowly, with a bomb at its feet.</summary>
    static void Showcase(World world)
    {
        var scene = RenderScene.Of(world);
        scene.background = Palette.Background;
        scene.light.direction = new Vector3(0.55f, -1f, -0.45f);
        scene.light.intensity = 0.7f;

        var stage = world.CreateObject("Showcase");
        for (int x = -2; x <= 2; x++)
            for (int z = -1; z <= 1; z++)
            {
                var tile = GameModels.FloorTile(world, ((x + z) & 1) != 0, stage.transform);
                tile.name = "Tile";
                tile.transform.localPosition = new Vector3(x, 0, z);
            }
        int skin = Math.Clamp(Prefs.GetInt(PrefKeys.CurrentSkin), 0, GameModels.SkinCount - 1);
        int bombSkin = Math.Clamp(Prefs.GetInt(PrefKeys.CurrentBomb), 0, GameModels.SkinCount - 1);
        var hero = GameModels.Player(world, skin, stage.transform);
        hero.transform.localScale = new Vector3(1.5f);
        Tween.To(world, 0f, 360f, 9f, v => hero.transform.localRotation = Heading.ToRotation(180 + v))
            .SetEase(Ease.Linear).SetLoops(-1).SetLink(hero);
        var bomb = GameModels.Bomb(world, bombSkin, stage.transform);
        bomb.transform.localPosition = new Vector3(1.2f, 0, -0.3f);

        var cam = world.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { fieldOfView = 34f, backgroundColor = Palette.Background.ToVector4() });
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 24f * MathF.PI / 180f);
        var forward = Vector3.Transform(Vector3.UnitZ, pitch);
        // Aimed a little below the character, so it stands clear above the play button.
        cam.transform.SetPositionAndRotation(new Vector3(0, 0.45f, -0.2f) - forward * 7f, pitch);
    }

    /// <summary>The settings card: effects and music sliders, the way to the hand chooser, and close.</summary>
    static (GameObject panel, GameObject sound, GameObject music) SettingsPanel(World world, GameObject canvas, MenuController menu)
    {
        var card = Modal(world, canvas, "settingUI", new Vector2(720, 650), "SETTINGS", out var panel);
        var setting = panel.AddComponent<Setting>();
        setting.settingUI = panel;
        // The rows stand where they did on the narrower card: 40 in from its wider edge.
        var sound = VolumeRow(world, card, "soundSlider", IconNames.Speaker, Blue, 136, menu.ShowSliderSFX, "Effects", 40);
        var music = VolumeRow(world, card, "musicSlider", IconNames.Music, Pink, 230, menu.ShowSliderMusic, "Music", 40);
        SettingsPagesUi.Build(world, canvas, card);
        var options = OptionsUi.Build(world, canvas);
        var buttons = new Vector2(0.5f, 1);
        // The second page (the desktop options and the keys) beside the hand chooser, and the way back last.
        Button(world, card, "OpenControlPanel", buttons, new Vector2(-232, -40), new Vector2(226, 90), Orange, "CONTROLS", IconNames.Hand, setting.OpenControlPanel, buttons, 28f);
        Button(world, card, "OpenOptions", buttons, new Vector2(0, -40), new Vector2(214, 90), Blue, "OPTIONS", IconNames.Gear, options.Open, buttons, 28f);
        BackButton(world, card, "CloseSetting", new Vector2(222, -40), new Vector2(206, 90), menu.CloseSetting);
        panel.GetComponent<UIPanel>()!.firstSelected = sound.GetComponent<Slider>();
        panel.SetActive(false);
        return (panel, sound, music);
    }

    /// <summary>One volume slider with its icon; moving it runs <paramref name="changed"/>.</summary>
    internal static GameObject VolumeRow(World world, GameObject card, string name, string icon, Color color, float y, Action changed, string label, float x = 0)
    {
        Icon(world, card, name + "Icon", icon, new Vector2(0, 0), new Vector2(64 + x, y - 14), 64, color);
        SliderLabel(world, card, name + "Label", label, y, x);
        var slider = Bar(world, card, name, new Vector2(0, 0), new Vector2(160 + x, y), new Vector2(400, 36), color, handle: true);
        slider.gameObject.AddComponent<SliderController>();
        slider.onValueChanged.AddListener(_ => changed());
        return slider.gameObject;
    }

    /// <summary>The name of a volume slider, over its left end.</summary>
    internal static void SliderLabel(World world, GameObject card, string name, string text, float sliderY, float x = 0) =>
        Caption(world, Element(world, card, name, new Vector2(0, 0), new Vector2(160 + x, sliderY - 40), new Vector2(300, 34)), "text", text, 26f, Ink, TextAlignment.MiddleLeft);

    /// <summary>The hand chooser: each option has its picture at child 0 and its selection mark at child 2.</summary>
    internal static GameObject HandChooser(World world, GameObject canvas, Action chooseLeft, Action chooseRight,
        string leftName = "ActiveLeftController", string rightName = "ActiveRightController")
    {
        var card = Modal(world, canvas, "controlPanel", new Vector2(700, 440), "HOW DO YOU PLAY?", out var panel);
        var left = HandOption(world, card, leftName, "LEFT HAND", -170, chooseLeft);
        // The left option shows a left hand.
        left.transform.GetChild(0).localScale = new Vector3(-1, 1, 1);
        var right = HandOption(world, card, rightName, "RIGHT HAND", 170, chooseRight);
        // The hand places the on-screen pad; keys and a pad play the same whichever is picked.
        var note = Element(world, card, "keysNote", new Vector2(0.5f, 0.5f), new Vector2(0, 188), new Vector2(640, 34));
        Label(note, "Keys and a gamepad work with either answer", 24f, Ink);
        panel.GetComponent<UIPanel>()!.firstSelected = right.GetComponent<Button>();
        panel.SetActive(false);
        return panel;
    }

    internal static GameObject HandOption(World world, GameObject card, string name, string caption, float x, Action choose)
    {
        var go = Element(world, card, name, new Vector2(0.5f, 0.5f), new Vector2(x, 36), new Vector2(280, 250));
        Rounded(go, Blue, 30f);
        go.AddComponent<Button>().onClick.AddListener(choose);
        Icon(world, go, "image", IconNames.Hand, new Vector2(0.5f, 0), new Vector2(0, 22), 130, Color.white, new Vector2(0.5f, 0));
        var text = Element(world, go, "caption", new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(260, 52), new Vector2(0.5f, 1));
        Label(text, caption, 34f, Color.white, outline: true);
        var marker = Icon(world, go, "marker", IconNames.Check, new Vector2(1, 0), new Vector2(-12, 12), 56, Green, new Vector2(1, 0));
        marker.gameObject.SetActive(false);
        return go;
    }

    /// <summary>
    /// The scene fade: a full-screen sheet whose default animation clears it when shown and whose "Start"
    /// trigger darkens it again. The clips key the opacity as the x scale of the child "alpha".
    /// </summary>
    internal static GameObject Transition(World world, GameObject canvas)
    {
        var go = Fill(world, canvas, "transition");
        var image = go.AddComponent<Image>();
        image.color = Night;
        var alpha = world.CreateObject("alpha", go.transform);
        go.AddComponent(new FadeAlpha { image = image, source = alpha.transform });
        go.AddComponent(new Animator { controller = FadeController });
        go.AddComponent<TransitionScene>();
        go.SetActive(false);
        return go;
    }

    public const float FadeSeconds = 0.45f;

    static readonly AnimatorController FadeController = MakeFadeController();

    static AnimatorController MakeFadeController()
    {
        static AnimationClip Fade(string name, float from, float to) => new AnimationClip(name, FadeSeconds)
            .AddScale("alpha", 0, new Vector3(from, 1, 1))
            .AddScale("alpha", FadeSeconds, new Vector3(to, 1, 1));
        var c = new AnimatorController("Transition");
        c.AddState("FadeIn", Fade("FadeIn", 1, 0));
        c.AddState("FadeOut", Fade("FadeOut", 0, 1));
        c.AddTrigger(TransitionScene.FadeOutTrigger);
        c.AddAnyStateTransition("FadeOut").WhenTrigger(TransitionScene.FadeOutTrigger);
        return c;
    }
}
