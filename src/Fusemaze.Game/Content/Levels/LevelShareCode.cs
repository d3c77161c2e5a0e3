using System.Buffers.Text;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Fusemaze.Game.Content.Levels;

/// <summary>A share code that is not one: damaged, cut short, or holding no level text.</summary>
public sealed class LevelShareCodeException(string message) : Exception(message);

/// <summary>
/// A level file as one line a player can paste in a chat: "FM1" and the file's text, deflated, with the first four
/// bytes of the deflated bytes' SHA-256 after them, in base64url. The code carries the text itself, so a pasted code is read by the
/// same parser and validator as a file, under the same cap.
/// </summary>
public static class LevelShareCode
{
    const string Prefix = "FM1";
    const int ChecksumBytes = 4;

    /// <summary>The one message for a code that is damaged in any way: which part is wrong tells the player nothing.</summary>
    public const string Damaged = "the share code is damaged or incomplete: copy the whole code again";

    public static string Encode(string levelText)
    {
        var text = Encoding.UTF8.GetBytes(levelText);
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(text);
        var body = packed.ToArray();
        var sum = SHA256.HashData(body);
        var all = new byte[body.Length + ChecksumBytes];
        body.CopyTo(all, 0);
        sum.AsSpan(0, ChecksumBytes).CopyTo(all.AsSpan(body.Length));
        return Prefix + Base64Url.EncodeToString(all);
    }

    /// <summary>The level text a code carries; white space in it (a chat's line breaks) is skipped.</summary>
    /// <exception cref="LevelShareCodeException">The code is damaged, or its text is over the level file cap.</exception>
    public static string Decode(string code)
    {
        var compact = new StringBuilder(code.Length);
        foreach (char c in code)
            if (!char.IsWhiteSpace(c)) compact.Append(c);
        var s = compact.ToString();
        if (!s.StartsWith(Prefix, StringComparison.Ordinal) || s.Length > MaxCodeLength)
            throw new LevelShareCodeException(Damaged);
        byte[] all;
        try { all = Base64Url.DecodeFromChars(s.AsSpan(Prefix.Length)); }
        catch (FormatException) { throw new LevelShareCodeException(Damaged); }
        // Only the code's own spelling: a changed last character can leave the bytes alone and still be damage.
        if (all.Length <= ChecksumBytes || !Base64Url.EncodeToString(all).AsSpan().SequenceEqual(s.AsSpan(Prefix.Length)))
            throw new LevelShareCodeException(Damaged);
        // The sum is of the deflated bytes: a change there can leave the text whole (the last byte's spare bits).
        var body = all.AsSpan(0, all.Length - ChecksumBytes).ToArray();
        if (!SHA256.HashData(body).AsSpan(0, ChecksumBytes).SequenceEqual(all.AsSpan(all.Length - ChecksumBytes)))
            throw new LevelShareCodeException(Damaged);
        var text = Inflate(body);
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text); }
        catch (DecoderFallbackException) { throw new LevelShareCodeException(Damaged); }
    }

    /// <summary>The level a code carries, parsed and checked as a file named <paramref name="name"/>.</summary>
    /// <exception cref="LevelShareCodeException">The code is damaged.</exception>
    /// <exception cref="LevelFormatException">Its text is no playable level.</exception>
    public static LevelDescription DecodeLevel(string code, string name) => LevelParser.Parse(name, Decode(code));

    /// <summary>Whether a pasted text looks like a code rather than a level file.</summary>
    public static bool LooksLikeCode(string pasted) =>
        pasted.TrimStart().StartsWith(Prefix, StringComparison.Ordinal) &&
        pasted.All(c => char.IsWhiteSpace(c) || char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>No code of a level within the file cap comes near this (deflate never grows text by more than a little).</summary>
    static int MaxCodeLength => Prefix.Length + (LevelLibrary.MaxFileBytes + 1024) * 4 / 3 + 4;

    /// <summary>The text, refused as soon as it grows over the level file cap (a small code can inflate to gigabytes).</summary>
    static byte[] Inflate(byte[] body)
    {
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(body), CompressionMode.Decompress);
            using var text = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = deflate.Read(buffer)) > 0)
            {
                if (text.Length + n > LevelLibrary.MaxFileBytes)
                    throw new LevelShareCodeException($"the share code holds a level over {LevelLibrary.MaxFileBytes / 1024} KiB, more than a level file may be");
                text.Write(buffer, 0, n);
            }
            return text.ToArray();
        }
        catch (InvalidDataException) { throw new LevelShareCodeException(Damaged); }
    }
}
