using System.Collections;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.Tweening;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Tutorial;

public enum TypeTutorial { UpMove = 0, LeftMove = 1, DownMove = 2, RightMove = 3, SetBomb = 4 }

/// <summary>
/// The first level's tutorial: whether it runs, its panels and texts, which direction-pad button may be
/// used, the hand over that button and the instruction typed out letter by letter. Both hand layouts have
/// their own pad and hands; the buttons are limited on both pads together, the hands are shown for the
/// stored layout only. The steps are started by the level's trigger volumes and by the first explosion.
/// </summary>
public sealed class TutorialCotroller : Component
{
    public GameObject? tutorialUI;
    public GameObject? keyTutorialUI;
    public GameObject? DoorTutorialUI;
    public GameObject? tutorialTrigger;
    public GameObject? tutorialText;
    public GameObject? leftHand;
    public GameObject? rightHand;
    public GameObject? controllLeft;
    public GameObject? controllRight;
    public float durationAnimate = 1f;
    public GameObject? Rdpad_DisableUp;
    public GameObject? Rdpad_DisableLeft;
    public GameObject? Rdpad_DisableDown;
    public GameObject? Rdpad_DisableRight;
    public GameObject? R_setBombBtn;
    public GameObject? R_DisableSetbomb;
    public GameObject? Ldpad_DisableUp;
    public GameObject? Ldpad_DisableLeft;
    public GameObject? Ldpad_DisableDown;
    public GameObject? Ldpad_DisableRight;
    public GameObject? L_setBombBtn;
    public GameObject? L_DisableSetbomb;
    public GameObject? R_upHandMove;
    public GameObject? R_leftHandMove;
    public GameObject? R_downHandMove;
    public GameObject? R_rightHandMove;
    public GameObject? R_setBomb;
    public GameObject? L_upHandMove;
    public GameObject? L_leftHandMove;
    public GameObject? L_downHandMove;
    public GameObject? L_rightHandMove;
    public GameObject? L_setBomb;
    public GameObject? txt_Tutorial;
    public string moveString = "Press button to move";
    public string setbombString = "Press to set bom";
    public string warningString = "Run away from bom!";
    public string destroyWallString = "Destroy the wall";
    public string findDoorString = "Let find the door";

    public static bool isShowtutorial;
    public static bool onceShowDoorTut;
    public static bool onceShowWarningStr = true;
    public static int indexTypeTutor;
    public static TutorialCotroller? instance;

    public static TutorialCotroller? Of(World world) => Instance.In(instance, world);

    [ResetOnAppStart]
    internal static void ResetClassValues()
    {
        isShowtutorial = false;
        onceShowDoorTut = false;
        onceShowWarningStr = true;
        indexTypeTutor = 0;
        instance = null;
    }

    /// <summary>
    /// The first level is told by the saved level alone: none saved yet, or 1. Winning it saves 2, so the
    /// tutorial ends the frame after the win although level 1 is still on screen.
    /// </summary>
    public static bool IsFirstLevelSaved() => !Prefs.HasKey(PrefKeys.CurrentLevel) || Prefs.GetInt(PrefKeys.CurrentLevel) == 1;

    protected override void Awake() => Instance.Register(ref instance, this);

    protected override void Start()
    {
        indexTypeTutor = 0;
        R_upHandMove = Children.At(rightHand, 0);
        R_leftHandMove = Children.At(rightHand, 1);
        R_downHandMove = Children.At(rightHand, 2);
        R_rightHandMove = Children.At(rightHand, 3);
        R_setBomb = Children.At(rightHand, 4);
        L_upHandMove = Children.At(leftHand, 0);
        L_leftHandMove = Children.At(leftHand, 1);
        L_downHandMove = Children.At(leftHand, 2);
        L_rightHandMove = Children.At(leftHand, 3);
        L_setBomb = Children.At(leftHand, 4);
        txt_Tutorial = Children.At(tutorialText, 0);
        if (isShowtutorial)
        {
            R_setBombBtn?.SetActive(false);
            L_setBombBtn?.SetActive(false);
        }
        OffAllTutorial();
    }

    protected override void Update()
    {
        ChecktoShowTutorial();
        if (isShowtutorial)
        {
            FollowVisit();
            LockBombUntilItsStep();
            FollowLayout();
            WayOn();
        }
        if (onceShowDoorTut && IsFirstLevelSaved())
        {
            onceShowDoorTut = false;
            StartRoutine(OpenDoorTutorial());
        }
    }

    /// <summary>Runs the tutorial while the saved level is the first, and switches everything of it off otherwise.</summary>
    public void ChecktoShowTutorial()
    {
        var triggers = Triggers();
        if (!IsFirstLevelSaved())
        {
            triggers?.SetActive(false);
            tutorialText?.SetActive(false);
            tutorialUI?.SetActive(false);
            isShowtutorial = false;
            gameObject.SetActive(false);
            onceShowWarningStr = false;
            return;
        }
        triggers?.SetActive(true);
        tutorialText?.SetActive(true);
        tutorialUI?.SetActive(true);
        isShowtutorial = true;
        onceShowWarningStr = true;
    }

    /// <summary>
    /// The parent of the level's volumes. They are made with each level the scene loads, so unless the scene
    /// gives one, it is looked up in the level being played whenever the last one has gone with its level.
    /// </summary>
    GameObject? Triggers()
    {
        if (tutorialTrigger is { IsDestroyed: false }) return tutorialTrigger;
        tutorialTrigger = Config.Of(world)?.level?.transform.Find(VolumesName)?.gameObject;
        return tutorialTrigger;
    }

    /// <summary>The name under which a level holds its trigger volumes.</summary>
    public const string VolumesName = "Volumes";

    // Where the guided course stands in this visit of the level (a retry loads the level again, and its volumes
    // with it): the step a volume last started, whether the first explosion has ended the guided part, and which
    // panels have been shown. Each panel shows once a visit, and a lock lasts only as long as its step.
    GameObject? visit;
    TypeTutorial? step;
    bool guideDone, keyPanelShown, doorPanelShown, hasBombStep;
    readonly List<TriggerMode> volumes = new();

    void FollowVisit()
    {
        var level = Config.Of(world)?.level;
        if (level == visit) return;
        visit = level;
        step = null;
        guideDone = keyPanelShown = doorPanelShown = false;
        // A first level without a set-bomb volume has no step to wait for: its first bomb is the guided one.
        level?.GetComponentsInChildren(volumes, includeInactive: true);
        hasBombStep = level != null && volumes.Exists(v => v.type == TriggerType.SetBomb);
        volumes.Clear();
    }

    // The bomb is held back until its step while the level has one to come.
    bool BombHeldBack => hasBombStep && !guideDone && step != TypeTutorial.SetBomb;

    /// <summary>A step volume was entered: only the step's button is left usable and its hand shown.</summary>
    public void StartStep(TypeTutorial type)
    {
        FollowVisit();
        if (guideDone) return;
        step = type;
        DisableAllDpad();
        EnableDpad(type);
        OnKindTutorial(type);
    }

    /// <summary>The set-bomb step has come and its bomb not yet gone off: the one bomb the guided course asks for.</summary>
    public bool InBombStep
    {
        get
        {
            FollowVisit();
            return !guideDone && (step == TypeTutorial.SetBomb || !hasBombStep);
        }
    }

    /// <summary>
    /// Whether a bomb may be set now. Before the set-bomb step it may not: the bomb is refused and the step the
    /// player is on is shown again, so the course cannot be skipped half-way (a bomb then would send the player
    /// off with the warning and end the guide at its blast).
    /// </summary>
    public bool TakesBomb()
    {
        FollowVisit();
        if (!isShowtutorial || !BombHeldBack) return true;
        if (step is { } current) OnKindTutorial(current);
        return false;
    }

    /// <summary>Until the set-bomb step the bomb buttons show locked, and the bomb key is locked with them.</summary>
    void LockBombUntilItsStep()
    {
        if (!BombHeldBack) return;
        if (R_DisableSetbomb is { activeSelf: false }) R_DisableSetbomb.SetActive(true);
        if (L_DisableSetbomb is { activeSelf: false }) L_DisableSetbomb.SetActive(true);
    }

    /// <summary>
    /// A bomb went off while the tutorial runs: the pad is free again. The first one ends the guided part: the
    /// last text, and a second later the door panel.
    /// </summary>
    public static void BombWentOff(World world)
    {
        if (Of(world) is { } tutorial) tutorial.BombExploded();
        else onceShowDoorTut = true;
    }

    void BombExploded()
    {
        FollowVisit();
        EnableAllDpad();
        if (guideDone) return;
        guideDone = true;
        ShowFindDoorStr();
        onceShowDoorTut = true;
    }

    public void DisableAllDpad() => SetDirectionOverlays(true);

    public void EnableAllDpad() => SetDirectionOverlays(false);

    void SetDirectionOverlays(bool shown)
    {
        Array.Fill(lockFree, !shown);
        Rdpad_DisableUp?.SetActive(shown);
        Rdpad_DisableLeft?.SetActive(shown);
        Rdpad_DisableDown?.SetActive(shown);
        Rdpad_DisableRight?.SetActive(shown);
        Ldpad_DisableUp?.SetActive(shown);
        Ldpad_DisableLeft?.SetActive(shown);
        Ldpad_DisableDown?.SetActive(shown);
        Ldpad_DisableRight?.SetActive(shown);
    }

    /// <summary>Only the step's button stays usable, on both pads; the set-bomb step frees the bomb buttons instead.</summary>
    public void EnableDpad(TypeTutorial type)
    {
        if (!Enum.IsDefined(type)) return;
        DisableAllDpad();
        switch (type)
        {
            case TypeTutorial.UpMove:
                lockFree[0] = true;
                Rdpad_DisableUp?.SetActive(false);
                Ldpad_DisableUp?.SetActive(false);
                break;
            case TypeTutorial.LeftMove:
                lockFree[1] = true;
                Rdpad_DisableLeft?.SetActive(false);
                Ldpad_DisableLeft?.SetActive(false);
                break;
            case TypeTutorial.DownMove:
                lockFree[2] = true;
                Rdpad_DisableDown?.SetActive(false);
                Ldpad_DisableDown?.SetActive(false);
                break;
            case TypeTutorial.RightMove:
                lockFree[3] = true;
                Rdpad_DisableRight?.SetActive(false);
                Ldpad_DisableRight?.SetActive(false);
                break;
            case TypeTutorial.SetBomb:
                R_DisableSetbomb?.SetActive(false);
                L_DisableSetbomb?.SetActive(false);
                break;
        }
    }

    // What the current lock means to leave free (up, left, down, right). Where none of these is open from the
    // player's cell, the overlays free the ways that are open from there instead (WayOn).
    readonly bool[] lockFree = [true, true, true, true];
    readonly bool[] openFrom = new bool[4];
    static readonly (int dx, int dz)[] Steps = [(0, 1), (-1, 0), (0, -1), (1, 0)];

    (GameObject? right, GameObject? left) OverlaysOf(int direction) => direction switch
    {
        0 => (Rdpad_DisableUp, Ldpad_DisableUp),
        1 => (Rdpad_DisableLeft, Ldpad_DisableLeft),
        2 => (Rdpad_DisableDown, Ldpad_DisableDown),
        _ => (Rdpad_DisableRight, Ldpad_DisableRight),
    };

    /// <summary>
    /// No lock may leave the player without a way on (a step's volume entered at its edge, a bomb set where down
    /// is a wall): while none of the directions the lock frees is open from the player's cell, the pad frees the
    /// directions open from there instead, until the player stands where the lock's own way is open. Returns the
    /// first direction so freed, or null when the lock stands as it is. A lock that frees no direction at all is
    /// the set-bomb step's, whose way on is the bomb; without the level's grid nothing is known and nothing changes.
    /// </summary>
    TypeTutorial? WayOn()
    {
        var config = Config.Of(world);
        var grid = config?.level?.GetComponent<LevelMap>()?.grid;
        var player = config?.player;
        if (grid == null || player == null) return null;
        var cell = GridCell.FromPosition(player.transform.position);
        bool anyFree = false, anyOpen = false;
        for (int d = 0; d < 4; d++)
        {
            openFrom[d] = !grid.IsBlocked(new GridCell(cell.X + Steps[d].dx, cell.Z + Steps[d].dz));
            anyFree |= lockFree[d];
            anyOpen |= lockFree[d] && openFrom[d];
        }
        bool relax = anyFree && !anyOpen;
        TypeTutorial? first = null;
        for (int d = 0; d < 4; d++)
        {
            bool free = relax ? openFrom[d] : lockFree[d];
            var (right, left) = OverlaysOf(d);
            if (right != null && right.activeSelf == free) right.SetActive(!free);
            if (left != null && left.activeSelf == free) left.SetActive(!free);
            if (relax && openFrom[d]) first ??= (TypeTutorial)d;
        }
        return first;
    }

    /// <summary>
    /// A hand shown for one layout moves to the other when the player changes hands: the first level's first
    /// step is shown as the level starts, before the player has chosen a hand in the chooser.
    /// </summary>
    void FollowLayout()
    {
        bool rightHanded = ControlLayout.RightHandedStored();
        for (var step = TypeTutorial.UpMove; step <= TypeTutorial.SetBomb; step++)
        {
            if (HintOf(step, !rightHanded) is not { activeSelf: true } stale) continue;
            stale.SetActive(false);
            HintOf(step, rightHanded)?.SetActive(true);
        }
    }

    /// <summary>The hand of a step for the stored layout.</summary>
    GameObject? HintOf(TypeTutorial type, bool rightHanded) => type switch
    {
        TypeTutorial.UpMove => rightHanded ? R_upHandMove : L_upHandMove,
        TypeTutorial.LeftMove => rightHanded ? R_leftHandMove : L_leftHandMove,
        TypeTutorial.DownMove => rightHanded ? R_downHandMove : L_downHandMove,
        TypeTutorial.RightMove => rightHanded ? R_rightHandMove : L_rightHandMove,
        TypeTutorial.SetBomb => rightHanded ? R_setBomb : L_setBomb,
        _ => null,
    };

    /// <summary>Show one step: its instruction and the hand over its button, for the stored layout.</summary>
    public void OnKindTutorial(TypeTutorial type)
    {
        bool rightHanded = ControlLayout.RightHandedStored();
        OffAllTutorial();
        if (!Enum.IsDefined(type)) return;
        txt_Tutorial?.SetActive(true);
        if (type == TypeTutorial.UpMove) AnimateTxt(Label(), moveString);
        if (type == TypeTutorial.SetBomb)
        {
            AnimateTxt(Label(), setbombString);
            (rightHanded ? R_setBombBtn : L_setBombBtn)?.SetActive(true);
        }
        HintOf(type, rightHanded)?.SetActive(true);
        if (type == TypeTutorial.SetBomb) EnableDpad(TypeTutorial.SetBomb);
    }

    public void OffKindTutorial(TypeTutorial type) => HintOf(type, ControlLayout.RightHandedStored())?.SetActive(false);

    public void OffAllTutorial()
    {
        foreach (var hint in new[]
        {
            R_upHandMove, R_leftHandMove, R_downHandMove, R_rightHandMove, R_setBomb,
            L_upHandMove, L_leftHandMove, L_downHandMove, L_rightHandMove, L_setBomb,
        })
            hint?.SetActive(false);
        txt_Tutorial?.SetActive(false);
    }

    public void ShowTutorial()
    {
        indexTypeTutor += 1;
        OnKindTutorial((TypeTutorial)indexTypeTutor);
    }

    public void resetTutorial()
    {
        OffAllTutorial();
        indexTypeTutor = 0;
        OnKindTutorial(TypeTutorial.UpMove);
    }

    /// <summary>
    /// Sends the player down, away from the bomb just set: only the down button works and its hand shows. Where
    /// down is a wall, the ways open from the player's cell work instead.
    /// </summary>
    public void ShowWarningStr()
    {
        if (!onceShowWarningStr) return;
        onceShowWarningStr = false;
        Prefs.SetInt(PrefKeys.WarningShown, 0);
        OffAllTutorial();
        EnableDpad(TypeTutorial.DownMove);
        OnKindTutorial(TypeTutorial.DownMove);
        // Down may be a wall where the bomb was set: then the hand shows a way that is open.
        if (WayOn() is { } way)
        {
            OffAllTutorial();
            HintOf(way, ControlLayout.RightHandedStored())?.SetActive(true);
        }
        AudioManager.Of(world)?.Play(SoundNames.Warning);
        ShowText(warningString, Color.red);
    }

    public void ShowDestroytheWallstr()
    {
        OffAllTutorial();
        ShowText(destroyWallString, Color.white);
    }

    /// <summary>After the first explosion: the last text of the tutorial, and every text after it appears at once.</summary>
    public void ShowFindDoorStr()
    {
        OffAllTutorial();
        ShowText(findDoorString, Color.white);
        durationAnimate = 0;
    }

    void ShowText(string text, Color color)
    {
        txt_Tutorial?.SetActive(true);
        var label = Label();
        if (label != null) label.color = color;
        AnimateTxt(label, text);
    }

    ITextLabel? Label() => txt_Tutorial?.GetComponent<ITextLabel>();

    /// <summary>The key panel, once a visit: crossing the key's cell again does not bring it back.</summary>
    public void OpenKeyTutorial()
    {
        FollowVisit();
        if (keyPanelShown) return;
        keyPanelShown = true;
        keyTutorialUI?.SetActive(true);
    }

    public void CloseKeyTutorial() => keyTutorialUI?.SetActive(false);
    public void CloseDoorTutorial() => DoorTutorialUI?.SetActive(false);

    /// <summary>A second after it is started, the door panel opens, once a visit (the door's volume and the first blast both ask).</summary>
    public IEnumerator OpenDoorTutorial()
    {
        FollowVisit();
        if (doorPanelShown) yield break;
        doorPanelShown = true;
        yield return new WaitForSeconds(1f);
        DoorTutorialUI?.SetActive(true);
    }

    /// <summary>
    /// Types <paramref name="text"/> into the label over <see cref="durationAnimate"/> seconds. A text started
    /// later does not stop one still running; a duration of 0 shows the whole text at the first update.
    /// </summary>
    public void AnimateTxt(ITextLabel? label, string text)
    {
        if (label == null) return;
        var tween = Tween.Text(world, "", Locale.Strings.T(text), durationAnimate, value => label.text = value);
        if (label is Component c) tween.SetLink(c.gameObject);
    }
}
