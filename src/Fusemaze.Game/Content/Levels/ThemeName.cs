namespace Fusemaze.Game.Content.Levels;

/// <summary>The look a level is drawn in, named on its file's "theme" line (sand when it has none).</summary>
public enum ThemeName
{
    Sand,
    Garden,
    Ice,
    Night,
}
