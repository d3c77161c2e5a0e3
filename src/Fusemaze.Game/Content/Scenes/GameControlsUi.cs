using System.Numerics;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Options;
using Fusemaze.Game.Player;
using Fusemaze.Game.Tutorial;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The game scene's controls and front-end panels: the right- and left-handed layouts (a direction pad with a
/// bomb button each), the joystick with its own bomb button, the pause menu with the volume sliders, the hand
/// button and the one-hand toggle, the hand chooser, and the first level's tutorial layer (the blocking
/// overlays over the pad buttons, the animated hands, the typed instruction riding above the player and the
/// key and door panels). Built into the scene's canvas in draw order by <see cref="GameSceneUi"/>.
/// </summary>
internal sealed class GameControlsUi
{
    // Where the controls sit on the 1280×720 canvas; the hands of the tutorial point at the same places.
    const float PadSize = 288, PadMargin = 36, PadButton = 96, BombSize = 150, BombMargin = 60;
    const float Width = CanvasFit.ReferenceWidth, Height = CanvasFit.ReferenceHeight;

    static readonly string[] Directions = ["Up", "Left", "Down", "Right"];

    readonly World world;
    readonly GameObject canvas;
    readonly GameScenes.PlayerRef playerRef;
    // The buttons run their operations on the controller once it is in the scene.
    readonly Func<Config?> config;
    // The controller the built parts are handed to.
    readonly Config target;

    public TutorialCotroller tutorial = null!;
    /// <summary>Shows the pointer controls or the prompts for keys and a pad; the scene adds it with the camera it frames.</summary>
    public readonly OnScreenControls onScreen = new();
    readonly PadParts rightPad = new(), leftPad = new();

    /// <summary>A pad's buttons and the overlays that block them (up, left, down, right, then the bomb).</summary>
    sealed class PadParts
    {
        public readonly GameObject[] overlays = new GameObject[5];
        public GameObject bomb = null!;
    }

    public GameControlsUi(World world, GameObject canvas, GameScenes.PlayerRef playerRef, Config target, Func<Config?> config)
    {
        this.target = target;
        this.world = world;
        this.canvas = canvas;
        this.playerRef = playerRef;
        this.config = config;
    }

    PlayerController? Player => playerRef.player;

    // ------------------------------------------------------------------ layouts

    /// <summary>Both pads and the joystick; the scene shows the stored hand's pad at its first frame.</summary>
    public void Controls()
    {
        target.controllerRight = Layout("controllerRight", "R", rightHanded: true, rightPad);
        target.controllerLeft = Layout("controllerLeft", "L", rightHanded: false, leftPad);
        PointerOnly(target.controllerRight);
        PointerOnly(target.controllerLeft);

        var joystick = target.joystick = Element(world, canvas, "joystick", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(250, 250));
        var stickBase = joystick.AddComponent<Image>();
        stickBase.shape = ImageShape.Circle;
        stickBase.color = new Color(1, 1, 1, 0.35f);
        var handle = Element(world, joystick, "handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var knob = handle.AddComponent<Image>();
        knob.shape = ImageShape.Circle;
        knob.color = new Color(1, 1, 1, 0.9f);
        knob.raycastTarget = false;
        var stick = joystick.AddComponent(new Joystick { deadZone = 0.1f, handle = handle.GetComponent<UIRect>() });
        stick.Apply(Vector2.Zero);
        // The one-hand layout's bomb button sits beside the stick, in reach of the same thumb; as a child it
        // hides with the joystick whatever hides it (a chosen hand, a death).
        RoundButton(world, joystick, "SpawnBomb", new Vector2(0, 1), new Vector2(-30, 0), 130, Orange, IconNames.Bomb,
            () => Player?.SpawnBomb(), new Vector2(1, 1));
        PointerOnly(joystick);
        joystick.SetActive(false);
    }

    /// <summary>Drawn and pressed only while the pointer drives (or always, as the option says).</summary>
    void PointerOnly(GameObject go) => onScreen.pointerControls.Add(go.AddComponent<UIConceal>());

    /// <summary>The pad's cluster on the hand's side, its bomb button on the other side, then the overlays on top.</summary>
    GameObject Layout(string name, string prefix, bool rightHanded, PadParts parts)
    {
        var layout = Fill(world, canvas, name);
        var anchor = rightHanded ? new Vector2(1, 1) : new Vector2(0, 1);
        var pad = Element(world, layout, "Dpad", anchor, new Vector2(rightHanded ? -PadMargin : PadMargin, -PadMargin), new Vector2(PadSize));
        var hub = Element(world, pad, "hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var hubImage = hub.AddComponent<Image>();
        hubImage.shape = ImageShape.Circle;
        hubImage.color = new Color(1, 1, 1, 0.3f);
        hubImage.raycastTarget = false;
        var buttons = new Button[5];
        for (int i = 0; i < 4; i++) buttons[i] = DirectionButton(pad, i);

        var bombAnchor = rightHanded ? new Vector2(0, 1) : new Vector2(1, 1);
        var bombAt = new Vector2(rightHanded ? BombMargin : -BombMargin, -BombMargin);
        buttons[4] = RoundButton(world, layout, "SpawnBomb", bombAnchor, bombAt, BombSize, Orange, IconNames.Bomb, () => Player?.SpawnBomb());
        parts.bomb = buttons[4].gameObject;

        for (int i = 0; i < 4; i++)
            parts.overlays[i] = Overlay(pad, $"{prefix}dpad_Disable{Directions[i]}", DirectionAnchor(i), Vector2.Zero, new Vector2(PadButton), 26f, buttons[i], DirectionKeys[i]);
        parts.overlays[4] = Overlay(layout, $"{prefix}_DisableSetbomb", bombAnchor, bombAt, new Vector2(BombSize), BombSize / 2, buttons[4], Key.Space);
        layout.SetActive(false);
        return layout;
    }

    static Vector2 DirectionAnchor(int i) => i switch
    {
        0 => new Vector2(0.5f, 0),
        1 => new Vector2(0, 0.5f),
        2 => new Vector2(0.5f, 1),
        _ => new Vector2(1, 0.5f),
    };

    /// <summary>One direction button: held down it moves the player (codes 1 up, 2 left, 3 down, 4 right).</summary>
    Button DirectionButton(GameObject pad, int index)
    {
        int code = index + 1;
        var go = Element(world, pad, "Dpad" + Directions[index], DirectionAnchor(index), Vector2.Zero, new Vector2(PadButton));
        var normal = new Color(1, 1, 1, 0.85f);
        Rounded(go, normal, 26f);
        var button = go.AddComponent<Button>();
        button.colors = button.colors with { normalColor = normal, highlightedColor = Color.FromBytes(0xFF, 0xEE, 0x9A, 0xF2) };
        Icon(world, go, "arrow", IconNames.Arrow, new Vector2(0.5f, 0.5f), Vector2.Zero, 58, Ink, rotation: index switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 });
        var dpad = go.AddComponent<Dpad>();
        var trigger = go.AddComponent<EventTrigger>();
        // A blocked button takes no presses: the overlay stops the pointer, this stops everything else.
        trigger.onPointerDown.AddListener(_ => { if (button.interactable) Player?.ManualMovement(code); });
        trigger.onPointerUp.AddListener(_ => Player?.ManualMovement(0));
        trigger.onPointerEnter.AddListener(_ => dpad.OnEventEnter());
        trigger.onPointerExit.AddListener(_ => dpad.OnEventExit());
        button.onClick.AddListener(dpad.OnClick);
        button.onClick.AddListener(() => dpad.OnClicked(button));
        return button;
    }

    /// <summary>The arrow keys that do what the pad's buttons do (up, left, down, right).</summary>
    static readonly Key[] DirectionKeys = [Key.Up, Key.Left, Key.Down, Key.Right];

    /// <summary>
    /// A dark lid with a lock over a control: while shown, neither the control nor its key can be used. Only the
    /// shown layout's lids lock keys (a hidden layout's are switched off with it).
    /// </summary>
    GameObject Overlay(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius, Selectable covered, Key key)
    {
        var go = Element(world, parent, name, anchor, position, size);
        Rounded(go, new Color(0.12f, 0.09f, 0.18f, 0.72f), radius);
        Icon(world, go, "lock", IconNames.Lock, new Vector2(0.5f, 0.5f), Vector2.Zero, size.Y * 0.42f, new Color(1, 1, 1, 0.9f));
        go.AddComponent(new BlockControl { covered = { covered }, keys = { key } });
        go.SetActive(false);
        return go;
    }

    // ------------------------------------------------------------------ pause menu and chooser

    /// <summary>
    /// The pause menu: effects, music and master sliders, the hand button and the one-hand toggle (covered by
    /// <c>disable_GamePad</c> while the tutorial runs), home and resume.
    /// </summary>
    public void PauseMenu()
    {
        var card = Modal(world, canvas, "pauseUI", new Vector2(640, 580), "PAUSED", out var pauseUI);
        target.pauseUI = pauseUI;
        target.iconSoundOn = Icon(world, card, "iconSoundOn", IconNames.Speaker, new Vector2(0, 0), new Vector2(64, 104), 64, Blue).gameObject;
        var iconSoundOff = target.iconSoundOff = Icon(world, card, "iconSoundOff", IconNames.SpeakerMuted, new Vector2(0, 0), new Vector2(64, 104), 64, TrackColor).gameObject;
        FrontendScenes.SliderLabel(world, card, "soundSliderLabel", "Effects", 118);
        FrontendScenes.SliderLabel(world, card, "musicSliderLabel", "Music", 196);
        iconSoundOff.SetActive(false);
        var soundSlider = target.soundSlider = Bar(world, card, "soundSlider", new Vector2(0, 0), new Vector2(160, 118), new Vector2(400, 36), Blue, handle: true).gameObject;
        soundSlider.AddComponent<SliderController>();
        soundSlider.GetComponent<Slider>()!.onValueChanged.AddListener(_ => config()?.ShowSliderSound());
        Icon(world, card, "musicIcon", IconNames.Music, new Vector2(0, 0), new Vector2(64, 182), 64, Pink);
        var musicSlider = target.musicSlider = Bar(world, card, "musicSlider", new Vector2(0, 0), new Vector2(160, 196), new Vector2(400, 36), Pink, handle: true).gameObject;
        musicSlider.AddComponent<SliderController>();
        musicSlider.GetComponent<Slider>()!.onValueChanged.AddListener(_ => config()?.ShowSliderMusic());
        // Rows 78 apart, so the card keeps clear of the notice's place above it while a panel is open.
        SettingsPagesUi.MasterRow(world, card, 274);

        var row = new Vector2(0.5f, 0);
        // Words, not a cryptic "HAND": which hand holds the pad, and the one-hand joystick beside it.
        var hand = Button(world, card, "OpenControlPanel", row, new Vector2(-135, 340), new Vector2(254, 84), Orange, "LEFT / RIGHT\nHAND", IconNames.Hand,
            () => config()?.OpenControlPanel(), new Vector2(0.5f, 0), 24f);
        OneHandModeSetting? oneHand = null;
        // The player keeps its own one-hand switch for the joystick's bomb button; one press flips both.
        var toggle = Button(world, card, "SwitchMode", row, new Vector2(135, 340), new Vector2(254, 84), Blue, "JOYSTICK", IconNames.Joystick,
            () =>
            {
                oneHand?.SwitchMode();
                Player?.SwitchMode();
            }, new Vector2(0.5f, 0), 32f);
        oneHand = toggle.gameObject.AddComponent(new OneHandModeSetting
        {
            on_spr = new Sprite("oneHandOn", color: Green),
            // Off is a choice on offer, not a disabled button: a colour of its own rather than grey.
            off_spr = new Sprite("oneHandOff", color: Blue),
            leftCtrl = target.controllerLeft,
            rightCtrl = target.controllerRight,
            joystick = target.joystick,
        });

        var disableGamePad = target.disable_GamePad = Element(world, card, "disable_GamePad", row, new Vector2(0, 330), new Vector2(540, 104), new Vector2(0.5f, 0));
        Rounded(disableGamePad, new Color(0.3f, 0.3f, 0.3f, 0.8f), 30f);
        Icon(world, disableGamePad, "lock", IconNames.Lock, new Vector2(0.5f, 0.5f), Vector2.Zero, 56, Color.white);
        disableGamePad.AddComponent(new BlockControl { covered = { hand, toggle } });
        disableGamePad.SetActive(false);

        var buttons = new Vector2(0.5f, 1);
        RoundButton(world, card, "Home", buttons, new Vector2(-220, -40), 92, Blue, IconNames.Home, () => config()?.Home(), buttons);
        var resume = Button(world, card, "ClosePauseUI", buttons, new Vector2(-10, -36), new Vector2(270, 100), Green, "RESUME", IconNames.Play,
            () => config()?.ClosePauseUI(), buttons, 42f);
        var confirm = QuitConfirm();
        Button(world, card, "QuitGame", buttons, new Vector2(210, -40), new Vector2(140, 92), Pink, "QUIT", null, () => confirm.SetActive(true), buttons, 32f);
        pauseUI.GetComponent<UIPanel>()!.firstSelected = resume;
        pauseUI.AddComponent(new EscapeClose { close = () => config()?.ClosePauseUI() });
        pauseUI.SetActive(false);
    }

    /// <summary>
    /// Quitting from the middle of a level asks first, over the pause menu: STAY (focused, and Esc) goes back to
    /// it, QUIT ends the run. The keys and the pad answer it as any panel.
    /// </summary>
    GameObject QuitConfirm()
    {
        var card = Modal(world, canvas, "quitConfirm", new Vector2(640, 380), null, out var confirm);
        UiKit.Caption(world, Element(world, card, "message", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(580, 140), new Vector2(0.5f, 0)),
            "text", "Quit the game?\nThis level's progress is lost.", 36f, Ink);
        var buttons = new Vector2(0.5f, 1);
        var stay = Button(world, card, "CancelQuit", buttons, new Vector2(-130, -40), new Vector2(240, 92), Green, "STAY", IconNames.Play,
            () => confirm.SetActive(false), buttons, 36f);
        Button(world, card, "ConfirmQuit", buttons, new Vector2(130, -40), new Vector2(240, 92), Pink, "QUIT", null, () => Options.QuitGame.Now(world), buttons, 36f);
        confirm.GetComponent<UIPanel>()!.firstSelected = stay;
        confirm.AddComponent(new EscapeClose { close = () => confirm.SetActive(false) });
        confirm.SetActive(false);
        return confirm;
    }

    public void ControlChooser()
    {
        var controlPanel = target.controlPanel = FrontendScenes.HandChooser(world, canvas, () => config()?.ActiveLeftController(), () => config()?.ActiveRightController(),
            leftName: "left", rightName: "right");
        var card = controlPanel.transform.GetChild(0).gameObject;
        target.left = card.transform.Find("left")!.gameObject;
        target.right = card.transform.Find("right")!.gameObject;
    }

    // ------------------------------------------------------------------ tutorial

    /// <summary>Centres of the pad buttons (up, left, down, right) and the bomb button of a layout, on the canvas.</summary>
    static Vector2[] ButtonCentres(bool rightHanded)
    {
        float x0 = rightHanded ? Width - PadMargin - PadSize : PadMargin;
        float y0 = Height - PadMargin - PadSize;
        float half = PadButton / 2, mid = PadSize / 2;
        float bombX = rightHanded ? BombMargin + BombSize / 2 : Width - BombMargin - BombSize / 2;
        return
        [
            new(x0 + mid, y0 + half),
            new(x0 + half, y0 + mid),
            new(x0 + mid, y0 + PadSize - half),
            new(x0 + PadSize - half, y0 + mid),
            new(bombX, Height - BombMargin - BombSize / 2),
        ];
    }

    GameObject tutorialUI = null!;

    /// <summary>The tutorial's on-screen layer over the controls: the hands of both layouts and the hint volumes' hands and captions.</summary>
    public void TutorialLayer()
    {
        tutorialUI = Fill(world, canvas, "tutorialUI");
        var rightHand = Hands("rightHand", "R_", rightHanded: true);
        var leftHand = Hands("leftHand", "L_", rightHanded: false);

        // The hint volumes' layer: child 0 the left layout's hands, child 1 the right's (each set-bomb, then drag).
        var hints = Fill(world, tutorialUI, TutorialTrgSetUp.HintLayerName);
        foreach (var (side, rightHanded) in new[] { ("left", false), ("right", true) })
        {
            var group = Fill(world, hints, side);
            var at = ButtonCentres(rightHanded);
            // Above the bomb button pointing down at it, apart from the step's hand that taps it from below.
            Hand(group, "SetBombHand", at[4] + new Vector2(0, -170), pressing: false, rotation: 180);
            // Beside the pad rather than on it, where the step hands already tap, pointing in at its buttons.
            Hand(group, "DragHand", (at[0] + at[2]) / 2 + new Vector2(rightHanded ? -PadSize / 2 - 90 : PadSize / 2 + 90, 0), pressing: false,
                rotation: rightHanded ? 90 : -90);
        }
        PointerOnly(hints);
        var captions = Fill(world, tutorialUI, TutorialTrgSetUp.HintTextName);
        Caption(captions, "setBomTxt", "Tap the bomb button or press space", GameAction.Bomb, "Press {0}\nto set a bomb", "Press {0}\nto set a bomb");
        Caption(captions, "moveTxt", "Walk with the arrow buttons or the arrow keys", InputPrompt.Movement, "Walk with {0}", "Walk with\n{0}");

        tutorial = new TutorialCotroller
        {
            tutorialUI = tutorialUI,
            rightHand = rightHand,
            leftHand = leftHand,
            controllRight = target.controllerRight,
            controllLeft = target.controllerLeft,
            R_setBombBtn = rightPad.bomb,
            L_setBombBtn = leftPad.bomb,
            Rdpad_DisableUp = rightPad.overlays[0],
            Rdpad_DisableLeft = rightPad.overlays[1],
            Rdpad_DisableDown = rightPad.overlays[2],
            Rdpad_DisableRight = rightPad.overlays[3],
            R_DisableSetbomb = rightPad.overlays[4],
            Ldpad_DisableUp = leftPad.overlays[0],
            Ldpad_DisableLeft = leftPad.overlays[1],
            Ldpad_DisableDown = leftPad.overlays[2],
            Ldpad_DisableRight = leftPad.overlays[3],
            L_DisableSetbomb = leftPad.overlays[4],
            // Each text types out over this one second whatever its length (the longest, the warning, at
            // 23 letters a second), well before the bomb it warns of goes off.
            durationAnimate = 1f,
            setbombString = "Press to set a bomb",
            warningString = "Run away from the bomb!",
            findDoorString = "Let's find the door",
        };
        tutorialUI.SetActive(false);
    }

    /// <summary>The five hands of one layout, children up, left, down, right and set-bomb, each over its button.</summary>
    GameObject Hands(string name, string prefix, bool rightHanded)
    {
        var parent = Fill(world, tutorialUI, name);
        var at = ButtonCentres(rightHanded);
        string[] names = ["upHandMove", "leftHandMove", "downHandMove", "rightHandMove", "setBomb"];
        for (int i = 0; i < 5; i++) Hand(parent, prefix + names[i], at[i], pressing: true, HandActions[i]);
        return parent;
    }

    /// <summary>
    /// A hand tapping at a point: a pulsing ring where it presses and the hand itself, its fingertips on the
    /// point. Its animation starts over each time it is shown.
    /// </summary>
    static readonly GameAction[] HandActions = [GameAction.MoveUp, GameAction.MoveLeft, GameAction.MoveDown, GameAction.MoveRight, GameAction.Bomb];

    void Hand(GameObject parent, string name, Vector2 at, bool pressing, GameAction? action = null, float rotation = 0)
    {
        // Held to the canvas corner nearest it, as the pad and the bomb button are, so on a screen of another
        // shape the hand stays on its button.
        var corner = new Vector2(at.X > Width / 2 ? 1 : 0, at.Y > Height / 2 ? 1 : 0);
        var go = Element(world, parent, name, corner, at - corner * new Vector2(Width, Height), new Vector2(150), new Vector2(0.5f, 0.5f));
        if (pressing)
        {
            var ring = Element(world, go, "ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128));
            var ringImage = ring.AddComponent<Image>();
            ringImage.shape = ImageShape.Circle;
            ringImage.color = new Color(1f, 0.85f, 0.3f, 0.45f);
            ringImage.raycastTarget = false;
        }
        var hand = Element(world, go, "hand", new Vector2(0.5f, 0.5f), new Vector2(22, 50), new Vector2(96));
        Icon(world, hand, "shadow", IconNames.Hand, new Vector2(0.5f, 0.5f), new Vector2(4, 5), 96, Ink.WithAlpha(0.45f), rotation: rotation);
        Icon(world, hand, "icon", IconNames.Hand, new Vector2(0.5f, 0.5f), Vector2.Zero, 96, Color.white, rotation: rotation);
        go.AddComponent(new Animator { controller = pressing ? TapController : DragController });
        if (action is { } act)
        {
            // While keys or a pad drive, the hand's place shows the control to press instead.
            foreach (var part in go.transform.Children) PointerOnly(part.gameObject);
            var cap = Element(world, go, "prompt", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 72));
            Rounded(cap, Hud, 20f).raycastTarget = false;
            var label = Label(Fill(world, cap, "text", 6), "", 34f, Gold, outline: true);
            var prompt = cap.AddComponent<UIConceal>();
            prompt.mode = ConcealMode.WhilePointerDrives;
            onScreen.prompts.Add(prompt);
            cap.AddComponent(new InputPrompt { action = act, label = label, controls = onScreen });
        }
        go.SetActive(false);
    }

    void Caption(GameObject parent, string name, string text, GameAction action, string keyFormat, string padFormat)
    {
        // Right of the maze under the pause button: clear of every cell (over the top row it hid the row's
        // contents), of the power-up offers under the counters, and of both hands' pads and bomb buttons.
        var go = Element(world, parent, name, new Vector2(1, 0), new Vector2(-20, 100), new Vector2(330, 96), new Vector2(1, 0));
        Rounded(go, Hud, 28f).raycastTarget = false;
        var label = Label(Fill(world, go, "text", 8), TextLines.Halves(text), 25f, Color.white, outline: true);
        go.AddComponent(new InputPrompt { action = action, label = label, keyFormat = keyFormat, padFormat = padFormat, pointerText = label.text, controls = onScreen });
        go.SetActive(false);
    }

    /// <summary>
    /// The instruction, a label in the world riding above the player, and the key and door panels. The
    /// controller object is made last, when everything it reaches stands.
    /// </summary>
    public void TutorialPanels()
    {
        var text = world.CreateObject("tutorialText");
        var label = world.CreateObject("txt_Tutorial", text.transform);
        label.AddComponent(new WorldText { size = 0.42f, color = Color.white, outlineColor = Ink });
        label.SetActive(false);
        // Just over the player's head as the camera sees it, not out over the walls ahead.
        var follow = text.AddComponent(new FollowObject { offset = new Vector3(0, 1.7f, 0.25f) });
        text.SetActive(false);
        tutorial.tutorialText = text;

        tutorial.keyTutorialUI = InfoPanel("keyTutorialUI", "KEYS", IconNames.Key, "CloseKeyTutorial", tutorial.CloseKeyTutorial,
            "Every level hides a key.", "Collect five to open a box!");
        tutorial.DoorTutorialUI = InfoPanel("DoorTutorialUI", "THE DOOR", IconNames.Door, "CloseDoorTutorial", tutorial.CloseDoorTutorial,
            "Beat every enemy and the exit", "door appears. Walk in to win!");

        var host = world.CreateObject("TutorialCotroller");
        host.AddComponent(tutorial);
        host.AddComponent<TutorialBombWatch>();
        // The player is made after the interface; the label finds it at its first frame.
        host.AddComponent(new PlayerLink { follow = follow, player = playerRef });
    }

    GameObject InfoPanel(string name, string title, string icon, string closeName, Action close, string line1, string line2)
    {
        var card = Modal(world, canvas, name, new Vector2(640, 420), title, out var panel);
        Icon(world, card, "icon", icon, new Vector2(0.5f, 0), new Vector2(0, 104), 84, Gold, new Vector2(0.5f, 0));
        var body = Element(world, card, "text", new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(580, 100), new Vector2(0.5f, 0));
        Label(body, line1 + "\n" + line2, 34f, Ink);
        var ok = Button(world, card, closeName, new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(260, 88), Green, "GOT IT", IconNames.Check,
            close, new Vector2(0.5f, 1), 36f);
        panel.GetComponent<UIPanel>()!.firstSelected = ok;
        panel.AddComponent(new EscapeClose { close = close });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Points the instruction label at the player once the scene has made it.</summary>
    sealed class PlayerLink : Component
    {
        public FollowObject? follow;
        public GameScenes.PlayerRef? player;

        protected override void Awake()
        {
            if (follow != null) follow.target = player?.player?.transform;
        }
    }

    static readonly AnimatorController TapController = MakeHandController("Tap", new Vector2(22, 50), new Vector2(10, 30), 0.9f, ring: true);
    static readonly AnimatorController DragController = MakeHandController("Drag", new Vector2(0, 40), new Vector2(0, -40), 1.3f, ring: false);

    /// <summary>A looping clip moving the hand between two points (and pulsing the ring when there is one).</summary>
    static AnimatorController MakeHandController(string name, Vector2 rest, Vector2 pressed, float length, bool ring)
    {
        var clip = new AnimationClip(name, length, loop: true)
            .AddPosition("hand", 0, new Vector3(0, 0, 0))
            .AddPosition("hand", length * 0.4f, new Vector3(pressed - rest, 0))
            .AddPosition("hand", length, new Vector3(0, 0, 0));
        if (ring)
        {
            clip.AddScale("ring", 0, new Vector3(0.75f, 0.75f, 1))
                .AddScale("ring", length * 0.4f, new Vector3(1.15f, 1.15f, 1))
                .AddScale("ring", length, new Vector3(0.75f, 0.75f, 1));
        }
        return AnimatorController.Single(clip);
    }
}
