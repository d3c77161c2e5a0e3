/*
 * Checks that FilePreferenceStore gives back what was saved, and what it does when its file is
 * damaged, edited by hand or blocked. The store reads the file in its constructor and writes it in
 * Save, so most tests prepare the folder, make a store, and then open another on the same folder
 * to see what reached the disk. A damaged file is moved aside and the store starts empty, while a
 * readable, well-typed file with a wrong checksum is loaded, copied and marked as edited. A failed
 * save keeps the changes pending for the next Save.
 */
using System.Security.Cryptography;
using System.Text;
using Fusemaze.Engine.Preferences;

namespace Fusemaze.Engine.Tests.Preferences;

/// <summary>
/// Both test classes here belong to one xUnit collection, so they do not run in parallel with each
/// other. They assert exact numbers of logged warnings, which another test's warnings could upset.
/// </summary>
[Collection(PreferencesLogCollection.Name)]
public class FilePreferenceStoreTests : PrefsFolderTest
{
    /// <summary>
    /// An entry has one value slot per type. The slots its type does not use hold 0 or the empty
    /// string, as they do in Sample.
    /// </summary>
    static PrefEntry I(string key, int value) => new(key, PrefType.Int, value, 0, "");
    static PrefEntry F(string key, float value) => new(key, PrefType.Float, 0, value, "");
    static PrefEntry S(string key, string value) => new(key, PrefType.String, 0, 0, value);

    [Fact]
    public void Values_and_types_survive_a_reopen()
    {
        // The values sit at the edges of each type. NaN and the infinities have no number form in
        // JSON, and the odd string needs both escaping and multi-byte UTF-8 to come back whole.
        PrefEntry[] written =
        [
            I("CURREN_LEVEL", 14), I("curren_level", -3),            // keys are case-sensitive
            I("min", int.MinValue), I("max", int.MaxValue), I("zero", 0),
            F("one", 1f), F("tenth", 0.1f), F("third", 1f / 3f), F("negzero", -0f), F("tiny", float.Epsilon),
            F("huge", float.MaxValue), F("nan", float.NaN), F("inf", float.PositiveInfinity), F("-inf", float.NegativeInfinity),
            S("empty", ""), S("SKIN", "10000000"), S("odd", "é漢😀 \"quoted\" back\\slash\nnew line\t\0<&>"), S("", "empty key"),
            I("changes type", 7),
        ];
        var store = new FilePreferenceStore(Folder);
        // The loop below writes this key again as the int 7, so the later write has to replace the
        // type together with the value and leave one entry, not two.
        store.SetString("changes type", "was a string");
        store.SetString("null", null!);                  // a null from a caller is stored as the empty string
        foreach (var e in written)
        {
            switch (e.Type)
            {
                case PrefType.Int: store.SetInt(e.Key, e.IntValue); break;
                case PrefType.Float: store.SetFloat(e.Key, e.FloatValue); break;
                default: store.SetString(e.Key, e.StringValue); break;
            }
        }
        store.Save();

        // A second store knows only what the first one put on disk.
        var reopened = new FilePreferenceStore(Folder);

        // Against the values written, not the store's own view of them: a store that lost them on both
        // sides of the file would agree with itself.
        var expected = written.Append(S("null", "")).OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        // Checking the live store first tells a value lost in memory from one lost in writing or
        // reading the file.
        PrefsAssert.SameEntries(expected, store.Entries(), "before the save");
        PrefsAssert.SameEntries(expected, reopened.Entries(), "after the reopen");
        Assert.Null(reopened.LoadProblem);
        Assert.Empty(Warnings());
        // Compared without a tolerance: a float must come back as exactly the same value, even one
        // like 0.1 that has no exact binary form.
        Assert.Equal(1f, reopened.GetFloat("one"));
        Assert.Equal(0.1f, reopened.GetFloat("tenth"));
        Assert.Equal((7, 2.5f, "none", false), (reopened.GetInt("absent", 7), reopened.GetFloat("absent", 2.5f), reopened.GetString("absent", "none"), reopened.HasKey("absent")));
        Assert.True(reopened.HasKey(""));
        // A key read as another type than it holds gives the reader's default.
        Assert.Equal(7, reopened.GetInt("changes type"));
        Assert.Equal("dflt", reopened.GetString("changes type", "dflt"));
        // The stored text "10000000" is not parsed into a number, so the reader gets the default
        // 0. In the same way the int 14 below is not widened to a float.
        Assert.Equal(0, reopened.GetInt("SKIN"));
        Assert.Equal(2.5f, reopened.GetFloat("CURREN_LEVEL", 2.5f));
    }

    [Fact]
    public void Saves_only_what_changed_since_the_last_save()
    {
        var store = new FilePreferenceStore(Folder);
        store.Save();
        Assert.False(File.Exists(PrefsFile));           // a fresh, untouched store writes nothing

        store.SetInt("COIN", 5);
        store.SetFloat("vol", 0f);
        store.Save();
        Assert.True(File.Exists(PrefsFile));

        // With the file gone, its return or absence after the next Save shows whether that Save
        // wrote anything.
        File.Delete(PrefsFile);
        store.SetInt("COIN", 5);                        // the same value again is no change
        store.SetFloat("vol", 0f);
        Assert.False(store.HasUnsavedChanges);
        store.Save();
        Assert.False(File.Exists(PrefsFile));

        // In C# -0f == 0f is true, so a store that compared values with that operator would miss
        // this change and leave the file unwritten.
        store.SetFloat("vol", -0f);                     // -0 is another float than 0
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.True(File.Exists(PrefsFile));
        // The sign is tested directly because an ordinary comparison with zero would also accept a
        // plain 0.
        Assert.True(float.IsNegative(new FilePreferenceStore(Folder).GetFloat("vol")));

        store.SetFloat("vol", 0f);
        store.Save();
        store.SetInt("vol", 0);                         // the same zero as another type is a change too
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        // The default is -1 so that a stored 0 can be told from a key that is missing or still
        // held as a float.
        Assert.Equal(0, new FilePreferenceStore(Folder).GetInt("vol", -1));
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_is_removed_and_the_real_file_used()
    {
        var store = new FilePreferenceStore(Folder);
        store.SetInt("COIN", 750);
        store.Save();
        // JSON broken off in the middle of a word, as a save cut short would leave it. Opening the
        // next store must delete it without a warning and without touching the real file.
        File.WriteAllText(store.TempPath, "{\"format\": 1, \"entr");

        var reopened = new FilePreferenceStore(Folder);

        Assert.Equal(750, reopened.GetInt("COIN"));
        Assert.False(File.Exists(store.TempPath));
        Assert.Empty(Warnings());
        // Only the preferences file is left: no temp file, and no copy set aside.
        Assert.Single(Directory.GetFiles(Folder));
    }

    [Fact]
    public void A_failed_save_is_logged_and_kept_pending_until_a_save_succeeds()
    {
        // A regular file at the folder's path keeps the store from creating its folder. The
        // constructor must still succeed, and only the save may fail.
        var blocked = Path.Combine(Folder, "data");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var store = new FilePreferenceStore(blocked);
        store.SetInt("curKey", 3);

        store.Save();

        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(Warnings(), w => w.Contains(blocked, StringComparison.Ordinal));
        File.Delete(blocked);
        // Nothing was set since the failed save, so this one writes only because the change stayed
        // pending.
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        if (!OperatingSystem.IsWindows())                // the folder the save made is the player's alone
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(blocked));
        Assert.Equal(3, new FilePreferenceStore(blocked).GetInt("curKey"));
    }

    // ---- damaged files ----

    static readonly PrefEntry[] Sample =
    [
        new("COIN", PrefType.Int, 120, 0, ""),
        new("LevelKey", PrefType.String, 0, 0, "1100000000000"),
        new("curVolumeSFX", PrefType.Float, 0, 0.75f, ""),
    ];

    /// <summary>
    /// The sample in the store's own format with a matching checksum, from which the damage tests
    /// cut or alter bytes.
    /// </summary>
    static byte[] Good() => FilePreferenceStore.Encode(Sample);

    /// <summary>A file with a correct checksum around these entries, for damage the checksum cannot see.</summary>
    static byte[] Sealed(string entries, string format = "1") =>
        Encoding.UTF8.GetBytes($"{{\"format\": {format}, \"entries\": {entries}, \"sha256\": \"{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(entries)))}\"}}");

    static byte[] FlipInValue()
    {
        var bytes = Good();
        // A character index serves as a byte index here because the text before the value is
        // ASCII, one byte for each character. The offset 2 lands on the first 0 of
        // "1100000000000".
        int at = Encoding.UTF8.GetString(bytes).IndexOf("1100000000000", StringComparison.Ordinal) + 2;
        // The character 0 is 0x30 and becomes 0x31, so the value reads "1110000000000". The types
        // still fit and only the checksum no longer matches.
        bytes[at] ^= 0x01;                                // "11" + '1' instead of '0': still valid JSON
        return bytes;
    }

    /// <summary>
    /// Each row holds a name, the file's bytes and a part of the expected message. Rows built with
    /// Sealed carry a correct checksum, so they fail for the reason in the third column and not for
    /// the checksum. The numbers sit just past a limit: 2147483648 is int.MaxValue plus one, and
    /// 1e39 is above the largest float, about 3.4e38. The 60 nines are shortened in the message to
    /// the opening quote, 39 nines and an ellipsis.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "empty", [], "empty" },
        { "truncated", Good()[..(Good().Length / 2)], "not valid JSON" },
        { "last brace missing", Good()[..^2], "not valid JSON" },
        { "binary garbage", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0xFF], "not valid UTF-8" },
        { "text garbage", "COIN=120\nSKIN=10000000\n"u8.ToArray(), "not valid JSON" },
        { "zero bytes of a lost block", new byte[4096], "not valid JSON" },
        { "a list, not an object", "[1, 2, 3]"u8.ToArray(), "top level" },
        { "no version", """{"entries": [], "sha256": ""}"""u8.ToArray(), "format version" },
        { "unknown version", Sealed("[]", format: "2"), "unknown format version 2" },
        { "version as text", Sealed("[]", format: "\"1\""), "format version" },
        { "no checksum", """{"format": 1, "entries": []}"""u8.ToArray(), "checksum" },
        { "checksum as a number", """{"format": 1, "entries": [], "sha256": 5}"""u8.ToArray(), "it has no checksum" },
        { "entries as an object", Sealed("{}"), "it has no list of entries" },
        { "second entry not an object", Sealed("""[{"key": "a", "type": "int", "value": 1}, 5]"""), "entry 1 is not an object" },
        { "int holding text", Sealed("""[{"key": "COIN", "type": "int", "value": "abc"}]"""), "\"COIN\" is of type int but holds \"abc\"" },
        { "int holding a fraction", Sealed("""[{"key": "COIN", "type": "int", "value": 1.5}]"""), "holds 1.5" },
        { "int out of range", Sealed("""[{"key": "COIN", "type": "int", "value": 2147483648}]"""), "holds 2147483648" },
        { "int holding a long text", Sealed($$"""[{"key": "COIN", "type": "int", "value": "{{new string('9', 60)}}"}]"""), $"holds \"{new string('9', 39)}…" },
        { "float holding text", Sealed("""[{"key": "v", "type": "float", "value": "loud"}]"""), "of type float" },
        { "float holding true", Sealed("""[{"key": "v", "type": "float", "value": true}]"""), "\"v\" is of type float but holds true" },
        { "float holding null", Sealed("""[{"key": "v", "type": "float", "value": null}]"""), "\"v\" is of type float but holds null" },
        { "float out of range", Sealed("""[{"key": "v", "type": "float", "value": 1e39}]"""), "of type float" },
        { "string holding a number", Sealed("""[{"key": "SKIN", "type": "string", "value": 10000000}]"""), "of type string" },
        { "unknown type", Sealed("""[{"key": "on", "type": "bool", "value": true}]"""), "unknown type \"bool\"" },
        { "entry without a key", Sealed("""[{"type": "int", "value": 1}]"""), "entry 0 has no key" },
        { "key as a number", Sealed("""[{"key": 5, "type": "int", "value": 1}]"""), "entry 0 has no key" },
        { "type as a number", Sealed("""[{"key": "COIN", "type": 5, "value": 1}]"""), "entry \"COIN\" has no type" },
        { "no type", Sealed("""[{"key": "COIN", "value": 1}]"""), "entry \"COIN\" has no type" },
        { "no value", Sealed("""[{"key": "COIN", "type": "int"}]"""), "entry \"COIN\" has no value" },
        { "key twice", Sealed("""[{"key": "a", "type": "int", "value": 1}, {"key": "a", "type": "int", "value": 2}]"""), "appears twice" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_the_store_starts_empty(string kind, byte[] content, string problem)
    {
        File.WriteAllBytes(PrefsFile, content);

        var store = new FilePreferenceStore(Folder);

        // The kind is passed as the message so that a failure names the damaged case.
        Assert.True(store.Entries().Count == 0, kind);
        Assert.Contains(problem, store.LoadProblem);
        var aside = Assert.Single(Directory.GetFiles(Folder, FilePreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(aside, store.DamagedCopyPath);
        // The copy must match byte for byte, so whatever could still be rescued from the damaged
        // file is kept.
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The file was moved, not copied. The free name lets the save below write a new file
        // without destroying the damaged one.
        Assert.False(File.Exists(PrefsFile));
        var warning = Assert.Single(Warnings());
        Assert.Contains(PrefsFile, warning);
        Assert.Contains(problem, warning);
        Assert.Contains(Path.GetFileName(aside), warning);

        store.SetInt("COIN", 1);                          // and the game goes on saving afresh
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(Folder).GetInt("COIN"));
        // Still the one warning from the first load: neither the save nor the reopening added
        // another.
        Assert.Single(Warnings());
    }

    [Fact]
    public void Any_one_changed_byte_is_either_caught_or_harmless()
    {
        var good = Good();
        int caught = 0;
        for (int at = 0; at < good.Length; at++)
        {
            // 0x01 changes a character to a neighbouring one, 0x20 switches the case of an ASCII
            // letter, and 0x80 turns an ASCII byte into one that is not valid UTF-8 by itself.
            foreach (var mask in new byte[] { 0x01, 0x20, 0x80 })
            {
                var bytes = (byte[])good.Clone();
                bytes[at] ^= mask;
                File.WriteAllBytes(PrefsFile, bytes);
                // A noticed change leaves a copy in the folder, so without this the copies would
                // pile up, with up to three rounds for each byte of the file.
                foreach (var f in Directory.GetFiles(Folder, "*.damaged-*").Concat(Directory.GetFiles(Folder, "*.edited-*"))) File.Delete(f);

                var store = new FilePreferenceStore(Folder);

                // A change that still reads and is well typed is a hand edit: loaded, but noticed.
                if (store.LoadProblem != null || store.WasEdited) caught++;
                else PrefsAssert.SameEntries(Sample, store.Entries(), $"byte {at} ^ 0x{mask:X2} went unnoticed");
            }
        }
        // Guards against a pass that proves nothing, which would happen if the loop never ran or
        // the store never noticed a change.
        Assert.True(caught > 0);
    }

    [Fact]
    public void Damage_found_twice_in_one_second_keeps_both_copies()
    {
        // The two loads follow each other at once, so a copy name made only from the time in
        // seconds could be the same for both, and the second copy would then replace the first or
        // fail.
        File.WriteAllText(PrefsFile, "first");
        _ = new FilePreferenceStore(Folder);
        File.WriteAllText(PrefsFile, "second");
        _ = new FilePreferenceStore(Folder);

        // Sorted because Directory.GetFiles promises no order.
        var kept = Directory.GetFiles(Folder, "*.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void A_file_that_cannot_be_read_nor_moved_is_never_overwritten()
    {
        // A folder with a file inside cannot be read as a file, and it cannot be replaced without
        // losing what it holds.
        Directory.CreateDirectory(PrefsFile);            // something we can neither read nor rename as a file
        File.WriteAllText(Path.Combine(PrefsFile, "inside"), "keep me");

        var store = new FilePreferenceStore(Folder);
        store.SetInt("COIN", 9);
        store.Save();

        // The value can still be read in memory although the save was refused, so the game can
        // play on.
        Assert.Equal(9, store.GetInt("COIN"));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(PrefsFile, "inside")));
        Assert.Equal(2, Warnings().Length);              // the unreadable file, then the refused save
        Assert.All(Warnings(), w => Assert.Contains(PrefsFile, w));
        // Says what happened: nothing was kept aside, the file is left alone.
        Assert.Null(store.DamagedCopyPath);
        // The report must not promise a copy, since none was made, and the player's notice must
        // say that progress will not be kept.
        Assert.Contains("could not be moved aside", store.LoadReport);
        Assert.DoesNotContain("kept as", store.LoadReport);
        Assert.Contains("will not be saved", store.Notice);
    }

    // ---- hand-edited files ----

    [Fact]
    public void A_hand_edited_file_is_loaded_with_a_warning_and_a_copy_and_the_next_save_seals_it_afresh()
    {
        var edited = FlipInValue();
        File.WriteAllBytes(PrefsFile, edited);

        var store = new FilePreferenceStore(Folder);

        // The file is still valid JSON with fitting types, so a wrong checksum by itself counts as
        // an edit and not as a load problem.
        Assert.Null(store.LoadProblem);
        Assert.True(store.WasEdited);
        Assert.Null(store.Notice);                        // nothing was lost: no notice for the player
        Assert.Equal(120, store.GetInt("COIN"));
        Assert.Equal("1110000000000", store.GetString("LevelKey"));
        // Loading leaves the edited file where it is, and the copy holds the same bytes. The copy
        // matters because the next save overwrites the original.
        Assert.Equal(edited, File.ReadAllBytes(PrefsFile));
        Assert.StartsWith(PrefsFile + ".edited-", store.EditedCopyPath);
        Assert.Equal(edited, File.ReadAllBytes(store.EditedCopyPath!));
        Assert.Contains("changed by hand", Assert.Single(Warnings()));

        store.Save();                                     // nothing changed, yet the checksum is written anew
        // WasEdited is false only if the Save above really wrote, so an edited load has to count
        // as something to save even though no value was set.
        var again = new FilePreferenceStore(Folder);
        Assert.False(again.WasEdited);
        Assert.Equal("1110000000000", again.GetString("LevelKey"));
        Assert.Single(Warnings());
    }

    [Fact]
    public void An_edit_that_breaks_a_type_is_still_set_aside_and_told_to_the_player()
    {
        // The search text depends on the encoder writing no space after the colon. If that
        // changed, nothing would be replaced and the assertions below would fail.
        var text = Encoding.UTF8.GetString(Good()).Replace("\"value\":120", "\"value\":\"lots\"", StringComparison.Ordinal);
        File.WriteAllText(PrefsFile, text);

        var store = new FilePreferenceStore(Folder);

        // Both the checksum and a type are wrong here. The type error decides, so the file counts
        // as damaged and none of its entries are loaded, not even the sound ones.
        Assert.False(store.WasEdited);
        Assert.Contains("\"COIN\" is of type int", store.LoadProblem);
        Assert.Empty(store.Entries());
        Assert.Contains("could not be read", store.Notice);
        Assert.Contains("kept as", store.LoadReport);
    }

    // ---- what stands where the files go ----

    public static TheoryData<string> PlantedTemps => new() { "symlink", "file", "dangling symlink" };

    [Theory]
    [MemberData(nameof(PlantedTemps))]
    public void Whatever_is_planted_at_the_temp_name_is_replaced_never_written_through(string planted)
    {
        // A save that opened the temp path and followed the link would overwrite this file.
        var victim = Path.Combine(Folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        var store = new FilePreferenceStore(Folder);
        // Planted only after the store exists, because the constructor removes a temp file that it
        // finds.
        switch (planted)
        {
            case "symlink": File.CreateSymbolicLink(store.TempPath, victim); break;
            case "file": File.WriteAllText(store.TempPath, "stale"); break;
            default: File.CreateSymbolicLink(store.TempPath, Path.Combine(Folder, "nowhere")); break;
        }
        store.SetInt("COIN", 5);

        store.Save();

        Assert.Null(store.SaveProblem);
        Assert.Equal("precious", File.ReadAllText(victim));
        // Writing through the dangling link would have created this file.
        Assert.False(File.Exists(Path.Combine(Folder, "nowhere")));
        Assert.False(File.Exists(store.TempPath) || Directory.Exists(store.TempPath));
        Assert.Equal(5, new FilePreferenceStore(Folder).GetInt("COIN"));
        // The mode can be read only on Unix; File.GetUnixFileMode throws on Windows. The saved
        // file must be readable and writable by its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsFile));
    }

    [Fact]
    public void A_folder_in_the_way_of_the_save_is_told_once_shown_to_the_player_and_cleared_when_a_save_succeeds()
    {
        var store = new FilePreferenceStore(Folder);
        // A folder with content at the temp path cannot be removed like a stale file, so every
        // save fails until the test deletes it.
        Directory.CreateDirectory(store.TempPath);
        File.WriteAllText(Path.Combine(store.TempPath, "inside"), "keep");
        var told = new List<string>();
        store.SaveFailed += told.Add;
        store.SetInt("COIN", 5);

        store.Save();
        // A new value between the two failures shows that the latest one is kept: after the folder
        // is gone, 6 reaches the file and not 5.
        store.SetInt("COIN", 6);
        store.Save();

        Assert.True(store.HasUnsavedChanges);
        Assert.NotNull(store.SaveProblem);
        Assert.Contains(store.TempPath, store.SaveProblem);
        Assert.Contains(PrefsFile, Assert.Single(told));  // once, not at every retry
        Assert.Contains("could not be saved", store.Notice);
        Assert.Equal("keep", File.ReadAllText(Path.Combine(store.TempPath, "inside")));

        Directory.Delete(store.TempPath, recursive: true);
        // One successful save clears both the problem and the player's notice, with no further
        // call needed.
        store.Save();
        Assert.Null(store.SaveProblem);
        Assert.Null(store.Notice);
        Assert.Equal(6, new FilePreferenceStore(Folder).GetInt("COIN"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    public void A_preferences_file_that_is_not_a_regular_file_is_set_aside_unread(string kind)
    {
        // Opening a named pipe for reading waits until somebody writes to it, and /dev/zero never
        // ends, so the store has to find out what kind of file it has before it reads. For the
        // device it must judge the link's target, as the link is only the way there.
        if (kind == "fifo") SpecialFiles.MakeFifo(PrefsFile);
        else File.CreateSymbolicLink(PrefsFile, "/dev/zero");

        var store = new FilePreferenceStore(Folder);      // neither hangs on the pipe nor reads the device for ever

        Assert.Contains("not a regular file", store.LoadProblem);
        Assert.Empty(store.Entries());
        Assert.NotNull(store.Notice);
        // The name has to be free again, or the save below would write into the pipe or the
        // device.
        Assert.False(File.Exists(PrefsFile));
        store.SetInt("COIN", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(Folder).GetInt("COIN"));
    }
}

[Collection(PreferencesLogCollection.Name)]
public class PreferenceFileQuirkTests : PrefsFolderTest
{
    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_as_it_stands()
    {
        // Puts the three bytes of the UTF-8 byte order mark, which some editors add, in front of a
        // good file. They are not part of the entries that the checksum covers, so the file must
        // not count as edited.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. FilePreferenceStore.Encode([new PrefEntry("COIN", PrefType.Int, 1234, 0, "")])]);

        var store = new FilePreferenceStore(Folder);

        Assert.Null(store.LoadProblem);
        Assert.False(store.WasEdited);
        Assert.Equal(1234, store.GetInt("COIN"));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_link_to_nothing_is_told_and_kept_aside_not_replaced_by_the_save()
    {
        // The folder "unmounted" is never created, so the link points at nothing, as it would when
        // the drive behind it is missing.
        var target = Path.Combine(Folder, "unmounted", "prefs.json");
        File.CreateSymbolicLink(PrefsFile, target);

        var store = new FilePreferenceStore(Folder);
        store.SetInt("COIN", 1);
        store.Save();

        Assert.Contains("symbolic link", store.LoadReport);
        Assert.Single(Warnings());
        Assert.NotNull(store.Notice);
        // The link itself was moved aside with its target unchanged, so it can be put back once
        // the target exists again.
        Assert.Equal(target, new FileInfo(store.DamagedCopyPath!).LinkTarget);
        // A null LinkTarget shows that the save made a regular file here and did not write through
        // a link.
        Assert.Null(new FileInfo(PrefsFile).LinkTarget);
        Assert.Equal(1, new FilePreferenceStore(Folder).GetInt("COIN"));
    }
}

static class SpecialFiles
{
    /// <summary>
    /// Runs the mkfifo program, so it works only where that is installed. The path is passed as a
    /// separate argument, so spaces in it need no quoting.
    /// </summary>
    public static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        // ExitCode can be read only after the process has ended, and the pipe must exist before
        // the caller opens a store on it.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
