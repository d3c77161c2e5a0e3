namespace Fusemaze.Game;

/// <summary>
/// The game's icons, by the name an <see cref="Engine.UI.Image"/> carries in its <c>icon</c>. The engine passes
/// the name on untouched; the desktop renderer paints each of these from shapes of its own.
/// </summary>
public static class IconNames
{
    public const string Speaker = "speaker";
    public const string SpeakerMuted = "speakerMuted";
    public const string Hand = "hand";
    public const string Arrow = "arrow";
    public const string Key = "key";
    public const string Coin = "coin";
    public const string Lock = "lock";
    public const string Pause = "pause";
    public const string Gear = "gear";
    public const string Home = "home";
    public const string Retry = "retry";
    public const string Play = "play";
    public const string Shop = "shop";
    public const string Star = "star";
    public const string Bomb = "bomb";
    public const string Close = "close";
    public const string Check = "check";
    public const string Door = "door";
    public const string Music = "music";
    public const string Joystick = "joystick";

    public static readonly IReadOnlyList<string> All =
    [
        Speaker, SpeakerMuted, Hand, Arrow, Key, Coin, Lock, Pause, Gear, Home, Retry, Play, Shop, Star, Bomb, Close, Check,
        Door, Music, Joystick,
    ];
}
