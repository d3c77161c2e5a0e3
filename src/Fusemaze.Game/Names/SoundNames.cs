namespace Fusemaze.Game;

/// <summary>
/// Names of the clips in the <see cref="SoundBank"/>. The first group are the names the game plays through the
/// audio manager's table; the second are clips that components play on audio sources of their own.
/// </summary>
public static class SoundNames
{
    // Played by name through the audio manager.
    public const string StartFanfare = "MS_Bom1";
    public const string BombExplosion = "SFX_BombBasic";
    public const string ThrowBomb = "SFX_ThrowBomb";
    public const string Step1 = "SFX_STEP1";
    public const string Step2 = "SFX_STEP2";
    public const string Dead = "Dead";
    public const string Key = "Key";
    public const string Dash = "Dash";
    public const string PenguinHitWall = "PenguinHitWall";
    public const string Warning = "SFX_Warning";
    public const string UiClick = "UiClick";
    public const string SliderTick = "UiSliderTick";
    public const string CountTick = "UiCountTick";
    public const string WinFanfare = "WinFanfare";
    public const string MenuMusic = "MenuMusic";

    // Clips of components' own audio sources.
    public const string LevelMusic = "LevelMusic";
    public const string FireBurn = "FireBurn";
    public const string DoorOpen = "DoorOpen";
    public const string LootBoxDrop = "LootBoxDrop";
    public const string ShopOpen = "ShopOpen";
    public const string ShopPurchase = "ShopPurchase";
    public const string CoinReward = "CoinReward";
    // The level music's variations, one per theme (the sand theme plays LevelMusic).
    public const string LevelMusicGarden = "LevelMusicGarden";
    public const string LevelMusicIce = "LevelMusicIce";
    public const string LevelMusicNight = "LevelMusicNight";
}
