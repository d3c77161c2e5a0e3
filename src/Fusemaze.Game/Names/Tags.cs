namespace Fusemaze.Game;

/// <summary>The object tags the game sets and looks for.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string HitBox = "HitBox";
    public const string Enemy = "Enemy";
    public const string Wall = "Wall";
    public const string Brick = "Brick";
    public const string Bomb = "Bomb";
    public const string Key = "Key";
    /// <summary>The first level's spot the arrow guide points at.</summary>
    public const string TutorialPos = "TutorialPos";

    public static readonly IReadOnlyList<string> All = [Player, HitBox, Enemy, Wall, Brick, Bomb, Key, TutorialPos];
}
