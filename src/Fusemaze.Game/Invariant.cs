using System.Globalization;

namespace Fusemaze.Game;

/// <summary>Numbers as the game shows and stores them: the same digits whatever the machine's culture.</summary>
internal static class Invariant
{
    public static string Str(int value) => value.ToString(CultureInfo.InvariantCulture);
}
