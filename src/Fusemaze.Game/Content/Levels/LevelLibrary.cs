using System.Collections.Concurrent;
using System.Globalization;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Content.Levels;

/// <summary>
/// Reads the level files "Level1" … from one directory and keeps each checked description, so reloading a level
/// (a retry) reads and checks its file once.
/// </summary>
public sealed class LevelLibrary
{
    /// <summary>How many levels the game ships.</summary>
    public const int LevelCount = 13;

    /// <summary>Level files larger than this are refused unread: no level comes near it.</summary>
    public const int MaxFileBytes = 256 * 1024;

    readonly ConcurrentDictionary<int, LevelDescription> cache = new();

    /// <param name="directory">Where the level files lie; <see cref="DefaultDirectory"/> when null.</param>
    public LevelLibrary(string? directory = null)
    {
        Directory = Path.GetFullPath(directory ?? DefaultDirectory);
    }

    /// <summary>
    /// A library whose level <paramref name="number"/> is <paramref name="level"/> (a level of one's own, being
    /// checked or tried), the others read from <paramref name="directory"/> as usual.
    /// </summary>
    public LevelLibrary(LevelDescription level, int number, string? directory = null) : this(directory)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        cache[number] = level;
    }

    /// <summary>The shipped levels, copied beside every program that uses the game.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public string Directory { get; }

    /// <summary>The level file's path for level <paramref name="number"/>: the directory and "LevelN".</summary>
    public string PathOf(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        return Path.Combine(Directory, "Level" + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The checked description of level <paramref name="number"/>.</summary>
    /// <exception cref="FileNotFoundException">The level file does not exist (the message names its path).</exception>
    /// <exception cref="IOException">It is a folder, a device or a pipe, is over <see cref="MaxFileBytes"/>, or cannot be read.</exception>
    /// <exception cref="LevelFormatException">The file is not a playable level.</exception>
    public LevelDescription Get(int number) => cache.GetOrAdd(number, Load);

    /// <summary>The level of a template name such as "Level4" (the part after "Level/" in a template path).</summary>
    public LevelDescription Get(string name) =>
        TryParseName(name, out int number)
            ? Get(number)
            : throw new ArgumentException($"'{name}' is not a level name: expected Level followed by a number from 1", nameof(name));

    /// <summary>Reads "LevelN" as N; any other text (paths included) is no level name.</summary>
    public static bool TryParseName(string name, out int number)
    {
        number = 0;
        return name.StartsWith("Level", StringComparison.Ordinal) && name.Length > 5 && name[5] != '0' &&
               int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 1;
    }

    LevelDescription Load(int number)
    {
        string path = PathOf(number);
        string text;
        try
        {
            // Only a regular file is read (a pipe would hang, a device never end), and at most the cap.
            text = BoundedFile.ReadAllText(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            throw new FileNotFoundException($"Level file not found: {path} (levels are read from {Directory})", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Level file cannot be read: {path}: {e.Message}", e);
        }
        return LevelParser.Parse(path, text);
    }
}
