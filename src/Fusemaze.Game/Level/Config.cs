using System.Collections;
using System.Numerics;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Content.Templates;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Player;
using Fusemaze.Game.Services;
using static Fusemaze.Game.Invariant;

namespace Fusemaze.Game.Level;

/// <summary>
/// The controller of the game scene: which level is played, coins, score and keys, the player's death
/// and the level's win, and the references to the scene's user interface. The win and lose sequences
/// (<see cref="WinSequence"/>, <see cref="LoseSequence"/>) and the control layout (<see cref="ControlLayout"/>)
/// hold their own state; Config.WinLose.cs and Config.Controls.cs delegate to them and keep the pause menu and volumes.
/// </summary>
public sealed partial class Config : Component
{
    public const string PLAYER_COIN = PrefKeys.Coin;
    public const string PLAYER_SKIN = PrefKeys.SkinLocks;
    public const string PLAYER_BOMB = PrefKeys.BombLocks;
    public const string KEY_COUNT = PrefKeys.KeyCount;
    public const string KEY_LEVEL = PrefKeys.LevelKeys;
    /// <summary>Keys that make a full set: the key counter shows "n/5" and five open the box.</summary>
    public const int KeysPerSet = 5;

    public int maxBomb = 1;
    public int maxLevel = 13;
    public int currentLevel = 1;
    public int enemyCount = 1;
    public int tutorialStep;
    public Text? txtCoin;
    public GameObject? AdsPanel;
    public PlayerController? player;
    public bool isDead;
    public bool isFinish;
    public bool isTest;
    public static int showadsIn = 2;
    public Text? txtScore;
    public WorldText? tutorialTxt;
    public GameObject? tutorialArrow;
    public GameObject? tutorialBombPot;
    public bool isControlLeft;
    public GameObject? controllerRight;
    public GameObject? controllerLeft;
    public GameObject? controlPanel;
    public GameObject? left;
    public GameObject? right;
    public GameObject? joystick;
    public GameObject? bombButton;
    public GameObject? Dpad;
    public GameObject? pauseUI;
    public GameObject? disable_GamePad;
    public GameObject? soundSlider;
    public GameObject? soundSliderText;
    public GameObject? iconSoundOn;
    public GameObject? iconSoundOff;
    public static float curVolume = 1f;
    public GameObject? musicSlider;
    public GameObject? winPanel;
    public Text? scoreWinPanel;
    public Text? bonusWinPanel;
    public GameObject? keyProgress;
    public GameObject? keySlide;
    public GameObject? CharProcess;
    public GameObject? openBoxBtn;
    public GameObject? keyTxt;
    public GameObject? losePanel;
    public static int isControlerRight = 1;
    public static bool isFistTimeShowTutorial = true;
    public static bool isPauseMenuOpen;
    public GameObject? mainCam1;
    public CameraShake? cameraShake;
    public float shakeManitude = 1f;
    public float shakeDuration = 1f;
    public GameObject? boxOpenUI;
    public Text? keyText;
    public int keyCount;
    public static Config? instance;

    /// <summary>The registered controller when it runs in <paramref name="world"/>: what the world's bombs, enemies and player read.</summary>
    public static Config? Of(World world) => Instance.In(instance, world);
    public int coin;
    public int score;
    public char[]? keyArray;
    public string keyInLevel = "";
    public GameObject? level;
    public AudioSource? bpm;
    public GameObject? doubleButton;
    public Rating.RateGame? rateGame;

    // The role classes: the two ends of an attempt and the control layout, each holding its own state.
    readonly WinSequence win;
    readonly LoseSequence lose;
    readonly ControlLayout layout;

    public Config()
    {
        win = new WinSequence(this);
        lose = new LoseSequence(this, win);
        layout = new ControlLayout(this);
    }

    [ResetOnAppStart]
    internal static void ResetClassValues()
    {
        showadsIn = 2;
        curVolume = 1f;
        isControlerRight = 1;
        isFistTimeShowTutorial = true;
        isPauseMenuOpen = false;
        instance = null;
    }

    /// <summary>A coin or score counter (<see cref="ScoreCountUp.CounterText"/>).</summary>
    public static string CounterText(int value) => ScoreCountUp.CounterText(value);

    /// <summary>The template path of a level: "Level/Level" and the number.</summary>
    public static string LevelTemplatePath(int levelNumber) => "Level/Level" + Str(levelNumber);

    protected override void Awake()
    {
        currentLevel = Prefs.GetInt(PrefKeys.CurrentLevel);
        if (Options.LevelSelect.TakeRequest(world) is int picked) currentLevel = picked;
        PrefsController.CreateDefaultPrefs(PrefKeys.FirstHasEnoughKey, 1);
        PrefsController.CreateDefaultPrefs(PrefKeys.FirstHasEnoughPoint, 1);
        PrefsController.CreateDefaultPrefs(PrefKeys.ControllerRight, 1);
        if (currentLevel <= 0) currentLevel = 1;
        Instance.Register(ref instance, this);
        coin = Prefs.GetInt(PLAYER_COIN);
        SetTextCoin();
        if (currentLevel == 1 && tutorialStep == 0) tutorialArrow?.SetActive(true);
        bpm = GetComponent<AudioSource>();
        if (!isTest) LoadLevel();
        if (player != null) player.bombCount = (instance ?? this).maxBomb;
    }

    protected override void Start()
    {
        AudioManager.Of(world)?.Play(SoundNames.StartFanfare);
        CheckCurrentController();
        if (currentLevel == 1)
        {
            controlPanel?.SetActive(true);
            Prefs.SetInt(PrefKeys.FirstTime, 0);
        }
        keyCount = Prefs.GetInt(KEY_COUNT);
        ShowKeyCount();
    }

    protected override void Update()
    {
        // Esc on an ad's full-screen card closes the card only.
        if (Options.KeyBindings.DownAny(world, Options.GameAction.Pause) && !Ads.AdCards.Covers(world)) TogglePause();
        if (pauseUI != null && pauseUI.activeInHierarchy)
        {
            ShowSliderSound();
            SaveCurVolumeMusic();
            SetVolumeMusic();
        }
    }

    void ShowKeyCount()
    {
        if (keyText != null) keyText.text = Str(keyCount) + "/" + Str(KeysPerSet);
    }

    /// <summary>Replace the level instance by a new one of <see cref="currentLevel"/> and reset the scene.</summary>
    public void LoadLevel()
    {
        Log.Info(Str(currentLevel));
        if (currentLevel > maxLevel) currentLevel = maxLevel;
        // A play-test from the editor plays its own level in place of the stored one.
        var template = Editor.PlayTest.Level is { } tested ? LevelTemplates.For(tested) : world.Templates.Load(LevelTemplatePath(currentLevel));
        if (level != null) world.Destroy(level);
        level = template != null ? world.Instantiate(template, Vector3.Zero, Quaternion.Identity) : null;
        var levelController = level?.GetComponent<LevelController>();
        if (levelController != null) enemyCount = levelController.enemyCount;
        isDead = false;
        isFinish = false;
        win.NewAttempt();
        MovePlayerToStart();
        SetTextCoin();
        Analytics.LogEvent(AnalyticsEvents.Level(currentLevel));
        if (currentLevel == 1 && isFistTimeShowTutorial)
        {
            OpenControlPanel();
            Log.Info("It's Level 1");
        }
        ResetLevel();
        CheckCamForMap();
        CheckKeyInLevel();
    }

    internal void MovePlayerToStart()
    {
        if (player != null) player.transform.position = transform.position;
    }

    /// <summary>Restart the intro sequence on main camera 1, apply the volumes and the stored layout, unpause.</summary>
    public void ResetLevel()
    {
        if (TimeLineController.Of(world) is { } timeLine && GroupVirtualCam.Of(world) is { } cams)
        {
            timeLine.PlayClipStartGame();
            cams.ActiveMainCam2(false);
        }
        SetVolumeSFX();
        SetVolumeMusic();
        CheckCurrentController();
        isPauseMenuOpen = false;
    }

    /// <summary>The camera frames the map by its size (levels 1 to 7 are six cells wide, the later ones seven).</summary>
    public void CheckCamForMap()
    {
        if (mainCam1 == null) return;
        var description = level?.GetComponent<LevelMap>()?.description;
        mainCam1.transform.position = description != null
            ? MapFraming.Place(description)
            : currentLevel <= 7 ? GroupVirtualCam.TRANS_CAM_MAP6x10 : GroupVirtualCam.TRANS_CAM_MAP7x10;
    }

    /// <summary>Read the level key flags; a key taken in an earlier play is removed from the level.</summary>
    public void CheckKeyInLevel()
    {
        keyInLevel = LevelKeyFlags.Stored(maxLevel);
        Log.Info("keyInLevel " + keyInLevel);
        keyArray = LevelKeyFlags.Reaching(keyInLevel, currentLevel);
        if (currentLevel < 1 || keyArray[currentLevel - 1] != '1') return;
        Log.Info("Destroy Key");
        foreach (var key in world.FindGameObjectsWithTag(Tags.Key))
        {
            Log.Info("Destroy Key " + key);
            world.Destroy(key);
        }
    }

    /// <summary>Advance to the next level, or the first time there are enough keys or coins, open a shop.</summary>
    public void NextLevel()
    {
        currentLevel += 1;
        if (currentLevel > maxLevel) currentLevel = world.Random.Range(2, 11);
        if (keyCount >= KeysPerSet && Prefs.GetInt(PrefKeys.FirstHasEnoughKey) == 1 && OpenShopOnce(PrefKeys.FirstHasEnoughKey, SceneNames.BombScene)) return;
        if (coin >= CoinsForFullBar && Prefs.GetInt(PrefKeys.FirstHasEnoughPoint) == 1 && OpenShopOnce(PrefKeys.FirstHasEnoughPoint, SceneNames.SkinScene)) return;
        MovePlayerToStart();
        // A flame that reached the player in the door froze the pose, though the win stands.
        ThawPlayer();
        LoadLevel();
        score = 0;
        SetTextCoin();
        winPanel?.SetActive(false);
    }

    /// <summary>
    /// Spend the one-shot flag and open the shop. A build without that shop scene keeps the flag and plays
    /// on, so the visit still happens once the shop is there.
    /// </summary>
    bool OpenShopOnce(string flagKey, string scene)
    {
        if (!world.Scenes.Has(scene)) return false;
        Prefs.SetInt(flagKey, 0);
        if (Ads.AdManager.Of(world) is { } ads) ads.prevScene = Ads.AdManager.Level;
        world.Scenes.Load(scene);
        return true;
    }

    /// <summary>Count a picked-up key, store it and mark this level's key as taken.</summary>
    public void AddKey()
    {
        keyCount = LevelKeyFlags.AddHeld(keyCount);
        ShowKeyCount();
        if (currentLevel < 1) return;
        keyArray = LevelKeyFlags.MarkTaken(keyArray, currentLevel, maxLevel);
        keyInLevel = new string(keyArray);
        Log.Info("curKeyIN_Key: " + keyInLevel);
        Prefs.SetString(KEY_LEVEL, keyInLevel);
    }

    public void AddCoin(int amount) => StartRoutine(LerfCoin(amount));

    /// <summary>Count <paramref name="amount"/> into score and coins, a tenth per frame (<see cref="ScoreCountUp.CountIn"/>).</summary>
    public IEnumerator LerfCoin(int amount) => ScoreCountUp.CountIn(this, amount);

    public void SetTextCoin() => ScoreCountUp.ShowCounters(this);

    /// <summary>The player reached the first level's bomb spot: the arrow gives way to the bomb-spot hint.</summary>
    public void NextTutorial()
    {
        tutorialArrow?.SetActive(false);
        tutorialBombPot?.SetActive(true);
        tutorialStep = 1;
        foreach (var spot in world.FindGameObjectsWithTag(Tags.TutorialPos))
        {
            world.Destroy(spot);
            Log.Info("Done");
        }
    }

    public void LastTutorial()
    {
        tutorialBombPot?.SetActive(false);
        tutorialStep = 2;
    }

    public void ShakeCamera()
    {
        if (cameraShake != null) StartRoutine(cameraShake.Shake(shakeDuration, shakeManitude));
    }
}
