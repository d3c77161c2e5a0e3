using System.Collections;
using Fusemaze.Engine.Audio;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Player;

namespace Fusemaze.Game.Level;

/// <summary>
/// The controller of the game scene: which level is played, coins, score and keys, the player's death
/// and the level's win, and the references to the scene's user interface.
/// </summary>
public sealed class Config : Component
{
    public const string PLAYER_COIN = "COIN";
    public const string PLAYER_SKIN = "SKIN";
    public const string PLAYER_BOMB = "BOMB";
    public const string KEY_COUNT = "curKey";
    public const string KEY_LEVEL = "LevelKey";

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
    public Frontend.CameraShake? cameraShake;
    public float shakeManitude = 1f;
    public float shakeDuration = 1f;
    public GameObject? boxOpenUI;
    public Text? keyText;
    public int keyCount;
    public static Config? instance;
    public int coin;
    public int score;
    public char[]? keyArray;
    public string keyInLevel = "";
    public GameObject? level;
    public AudioSource? bpm;
    public GameObject? doubleButton;

    [ResetOnAppStart]
    static void ResetClassValues()
    {
        showadsIn = 2;
        curVolume = 1f;
        isControlerRight = 1;
        isFistTimeShowTutorial = true;
        isPauseMenuOpen = false;
        instance = null;
    }

    public void LoadLevel() { }
    public void ResetLevel() { }
    public void CheckCamForMap() { }
    public void CheckKeyInLevel() { }
    public void NextLevel() { }
    public void AddKey() { }
    public void AddCoin(int amount) => StartRoutine(LerfCoin(amount));
    public IEnumerator LerfCoin(int amount) { yield break; }
    public void SetTextCoin() { }
    public void NextTutorial() { }
    public void LastTutorial() { }
    public void ShakeCamera() { }

    // Win and lose.
    public void DeadPhase() { }
    public IEnumerator ShowDead(float duration) { yield break; }
    public void Retry() { }
    public void WinPhase() { }
    public void FullScreenAds() { }
    public IEnumerator WaitToShowAds(float duration) { yield break; }
    public IEnumerator LerfBonus() { yield break; }
    public void ShowKeySlider() { }
    public void ShowCharProcess(int _coin) { }
    public void GameRateInIt() { }
    public void RateGame() { }
    public void DoubleReward() { }
    public void GetDoubleReward() { }
    public void Home() { }
    public void BombScene() { }
    public void SkinScene() { }

    // Controls, pause and volumes.
    public void CheckCurrentController() { }
    public void ActiveRightController() { }
    public void ActiveLeftController() { }
    public void OpenControlPanel() { }
    public void OpenBoxOpenUI() { }
    public void OpenPauseUI() { }
    public void ClosePauseUI() { }
    public void ShowSliderSound() { }
    public void ShowSliderMusic() { }
    public float GetCurVolumeSFX() => 1f;
    public float GetCurVolumeMusic() => 1f;
    public void SaveCurVolumeSFX() { }
    public void SaveCurVolumeMusic() { }
    public void SetVolumeSFX() { }
    public void SetVolumeMusic() { }
}
