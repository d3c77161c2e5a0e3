namespace Fusemaze.Game.Content;

/// <summary>The look a level is drawn in, named on its file's "theme" line (sand when it has none).</summary>
public enum ThemeName
{
    Sand,
    Garden,
    Ice,
    Night,
}
