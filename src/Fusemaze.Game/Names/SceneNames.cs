namespace Fusemaze.Game;

/// <summary>The scenes the game registers and loads.</summary>
public static class SceneNames
{
    /// <summary>The first scene of every run.</summary>
    public const string Loading = "Loading";
    public const string Menu = "Menu";
    /// <summary>The game scene.</summary>
    public const string Level = "Level";
    /// <summary>The shop of character skins (for coins).</summary>
    public const string SkinScene = "SkinScene";
    /// <summary>The shop of bomb skins (for keys).</summary>
    public const string BombScene = "BombScene";
    /// <summary>The model gallery (a tool scene, opened from the command line).</summary>
    public const string Gallery = "Gallery";
    /// <summary>The level editor.</summary>
    public const string Editor = "Editor";

    public static readonly IReadOnlyList<string> All = [Loading, Menu, Level, SkinScene, BombScene, Gallery, Editor];
}
