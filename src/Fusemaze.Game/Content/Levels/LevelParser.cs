/*
 * Turns the text of a level file into a LevelDescription, stopping at the first syntax problem
 * with its line and column. Reader makes one pass over the lines, gathering map rows, enemies,
 * volumes and the theme, and decodes the map's characters after the last line. An enemy line's
 * name=value parts go through Fields, which gives up each part as it is asked for, so the check
 * for unknown leftovers has to come after the other reads. Parse then passes the result to
 * LevelValidator, ReadUnchecked leaves that step out, and Problems returns a list of findings
 * where Parse would throw.
 */
using System.Collections.Immutable;
using System.Globalization;

namespace Fusemaze.Game.Content.Levels;

/// <summary>
/// Reads a level file (format in docs/levels.md): a character map after a line "map", then one line per
/// enemy ("enemy"), trigger volume ("trigger") and hint volume ("hint"); "//" starts a comment.
/// </summary>
public static class LevelParser
{
    /// <summary>
    /// Largest playable width or depth a map may have. The shipped maps are at most 7 × 10; the camera frames
    /// about that much, and the floor mesh and navigation grid stay small well past this.
    /// </summary>
    public const int MaxInteriorSize = 16;

    /// <summary>Most waypoints an enemy's route may list (shipped routes have up to 6).</summary>
    public const int MaxWaypoints = 32;

    /// <summary>Largest speed in units per second (shipped: at most 5), and largest time in seconds (at most 3.5).</summary>
    public const float MaxSpeed = 20f, MaxSeconds = 60f;

    /// <summary>Reads and checks a level; any problem ends in a <see cref="LevelFormatException"/>.</summary>
    public static LevelDescription Parse(string fileName, string text)
    {
        var level = new Reader(fileName, text).Read();
        // Runs once the whole text has been read, so a syntax error on the last line is reported
        // before an unplayable map further up.
        LevelValidator.Validate(level);
        return level;
    }

    /// <summary>Reads a level's syntax only, for the editor: a level still being made may not be playable yet.</summary>
    internal static LevelDescription ReadUnchecked(string fileName, string text) => new Reader(fileName, text).Read();

    /// <summary>
    /// Every problem of a level text, warnings included, each with its line, column and (when it is about one) cell:
    /// a text that does not read gives its first problem alone (reading stops there), one that reads gives every
    /// problem the validator finds. Empty for a good level.
    /// </summary>
    public static IReadOnlyList<LevelProblem> Problems(string fileName, string text)
    {
        // Counts encoded bytes because the cap is in bytes: 100,000 three-byte characters make
        // 300,000 bytes and are refused, though their number is below 262,144. The text comes
        // straight from the caller, so the size limit LevelLibrary applies on reading has not been
        // checked here.
        if (System.Text.Encoding.UTF8.GetByteCount(text) > LevelLibrary.MaxFileBytes)
            return [new LevelProblem(fileName, 1, 1, $"the level is over {LevelLibrary.MaxFileBytes / 1024} KiB, more than a level file may be")];
        LevelDescription level;
        // Takes the exception's parts and not its Message, which already begins with the file
        // name, line and column. Exceptions of other types pass through to the caller.
        try { level = new Reader(fileName, text).Read(); }
        catch (LevelFormatException e) { return [new LevelProblem(fileName, e.Line, e.Column, e.Problem)]; }
        return LevelValidator.Problems(level);
    }

    // A level file names trigger volumes and enemies by the names of their kinds (enemies in lower case);
    // the two hint volumes by the hint types "Move" and "Setbomb".
    static readonly Dictionary<string, TriggerType> TriggerKinds = Enum.GetValues<TriggerType>()
        .Where(k => k is not (TriggerType.MoveHint or TriggerType.SetBombHint))
        .ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    /// <summary>
    /// Matching is case-sensitive, and the spelling differs from the trigger kind: "hint Setbomb"
    /// and "trigger SetBomb" are read, "hint SetBomb" is refused.
    /// </summary>
    static readonly Dictionary<string, TriggerType> HintKinds = new(StringComparer.Ordinal)
    {
        ["Move"] = TriggerType.MoveHint,
        ["Setbomb"] = TriggerType.SetBombHint,
    };

    /// <summary>
    /// Built from the enum, so a new member is accepted as a kind name at once, but ReadEnemy's
    /// switch throws InvalidOperationException for it until it gets a case there.
    /// </summary>
    static readonly Dictionary<string, EnemyKind> EnemyKinds = Enum.GetValues<EnemyKind>()
        .ToDictionary(k => k.ToString().ToLowerInvariant(), StringComparer.Ordinal);

    /// <summary>
    /// The words that end the map when they begin a line. Keep this in step with the switch in
    /// Reader.Read: a keyword missing here would be taken for a map row when it directly follows
    /// the map.
    /// </summary>
    static readonly HashSet<string> Keywords = new(StringComparer.Ordinal) { "map", "enemy", "trigger", "hint", "theme" };

    static readonly Dictionary<string, ThemeName> Themes = Enum.GetValues<ThemeName>()
        .ToDictionary(k => k.ToString().ToLowerInvariant(), StringComparer.Ordinal);

    /// <summary>
    /// Has to stay below Themes, since static fields are initialised in the order they are written.
    /// </summary>
    static readonly string ThemeList = string.Join(", ", Themes.Keys);

    /// <summary>
    /// A run of characters without white space; Column is its 1-based position in the file's line.
    /// </summary>
    readonly record struct Token(string Text, int Column);

    /// <summary>
    /// Holds the state of one pass over one text. Read is to be called once per instance: a second
    /// call would find mapLine already set and report a second map.
    /// </summary>
    sealed class Reader(string fileName, string text)
    {
        /// <summary>
        /// Map rows with their file lines. The line is stored because comment lines inside the map
        /// are skipped, so it can't be worked out from the row's index.
        /// </summary>
        readonly List<(string Text, int Line)> rows = [];
        readonly ImmutableArray<EnemyDescription>.Builder enemies = ImmutableArray.CreateBuilder<EnemyDescription>();
        readonly ImmutableArray<TriggerVolume>.Builder volumes = ImmutableArray.CreateBuilder<TriggerVolume>();
        /// <summary>
        /// Zero means not reached yet. Both zero is before the map, mapLine alone set is inside it,
        /// both set is after it; a map that runs to the end of the text leaves mapEndLine at zero.
        /// </summary>
        int mapLine;
        int mapEndLine;
        /// <summary>
        /// Without a theme line this stays at the enum's zero value. Read passes it on explicitly,
        /// so the default of LevelDescription's theme parameter does not apply.
        /// </summary>
        ThemeName theme;
        int themeLine;

        /// <summary>
        /// Builds the exception without throwing it; callers write "throw Error(...)", which lets
        /// the compiler see that the path ends there.
        /// </summary>
        LevelFormatException Error(int line, int column, string problem) => new(fileName, line, column, problem);

        public LevelDescription Read()
        {
            string[] lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                int line = i + 1;
                string raw = lines[i].TrimEnd('\r');
                string content = StripComment(raw);
                var tokens = Tokenize(content);
                // Tested before the switch, because a map row's first token is not a keyword and
                // would be refused there as an unknown line.
                if (mapLine > 0 && mapEndLine == 0)
                {
                    // The map runs to the first blank line or entity line; comment lines inside it are skipped.
                    if (tokens.Count > 0 && !Keywords.Contains(tokens[0].Text))
                    {
                        // Trailing spaces go, so "#P# // note" gives the row "#P#". Leading white
                        // space stays, which keeps the row's indexes equal to the file's columns
                        // and makes a stray indent show up as an error in ReadMap.
                        rows.Add((content.TrimEnd(), line));
                        continue;
                    }
                    // Looks at the raw line because a comment line has no tokens either but must
                    // not end the map. A blank line directly after "map" ends it with no rows, so
                    // a wall row below is then refused.
                    if (tokens.Count > 0 || raw.Trim().Length == 0) mapEndLine = line;
                }
                if (tokens.Count == 0) continue;
                switch (tokens[0].Text)
                {
                    case "map":
                        if (mapLine > 0) throw Error(line, tokens[0].Column, $"a second map; the map began at line {mapLine}");
                        if (tokens.Count > 1) throw Error(line, tokens[1].Column, "nothing may follow 'map' on its line");
                        mapLine = line;
                        break;
                    case "enemy":
                        enemies.Add(ReadEnemy(line, tokens));
                        break;
                    case "trigger":
                        volumes.Add(ReadVolume(line, tokens, TriggerKinds));
                        break;
                    case "hint":
                        volumes.Add(ReadVolume(line, tokens, HintKinds));
                        break;
                    case "theme":
                        ReadTheme(line, tokens);
                        break;
                    default:
                        // Gives a clearer message for a row cut off from the map by a blank line.
                        // A '#' line before "map" gets the general message, as mapEndLine is still
                        // zero.
                        if (mapEndLine > 0 && tokens[0].Text.StartsWith('#'))
                            throw Error(line, tokens[0].Column, $"a map row after the map ended at line {mapEndLine}; map rows follow one another");
                        throw Error(line, tokens[0].Column, $"unknown line '{tokens[0].Text}': expected map, enemy, trigger, hint or theme");
                }
            }
            if (mapLine == 0) throw Error(1, 1, "no map: the map's rows follow a line 'map'");
            // The map is decoded here, after the loop, so a bad enemy line below the map is
            // reported before a ragged row within it.
            return new LevelDescription(fileName, ReadMap(), enemies.ToImmutable(), volumes.ToImmutable(),
                rows.Select(r => r.Line).ToImmutableArray(), theme);
        }

        /// <summary>
        /// Names are matched in lower case exactly: "theme sand" is read, "theme Sand" is refused.
        /// themeLine doubles as the mark that a theme has been given.
        /// </summary>
        void ReadTheme(int line, List<Token> tokens)
        {
            if (themeLine > 0) throw Error(line, tokens[0].Column, $"a second theme; the theme was named at line {themeLine}");
            if (tokens.Count < 2) throw Error(line, tokens[0].Column, $"'theme' needs a name: {ThemeList}");
            if (tokens.Count > 2) throw Error(line, tokens[2].Column, "nothing may follow the theme's name");
            var name = tokens[1];
            if (!Themes.TryGetValue(name.Text, out theme))
                throw Error(line, name.Column, $"unknown theme '{name.Text}': expected {ThemeList}");
            themeLine = line;
        }

        /// <summary>
        /// Makes invisible characters readable in messages. The tab's case must precede the control
        /// test, which would otherwise show it as U+0009.
        /// </summary>
        static string Quote(char c) => c switch
        {
            ' ' => "' ' (a space)",
            '\t' => "a tab",
            _ when char.IsControl(c) => $"U+{(int)c:X4}",
            _ => $"'{c}'",
        };

        /// <summary>
        /// Cuts from the end of the line, so the columns of what remains still match the file. A
        /// field value can't contain "//", since the cut takes no account of where it stands.
        /// </summary>
        static string StripComment(string line)
        {
            int at = line.IndexOf("//", StringComparison.Ordinal);
            return at < 0 ? line : line[..at];
        }

        /// <summary>
        /// "enemy  snake 3,4", with two spaces after the first word, gives tokens at columns 1, 8
        /// and 14. A tab counts as one column.
        /// </summary>
        static List<Token> Tokenize(string content)
        {
            var tokens = new List<Token>();
            int i = 0;
            while (i < content.Length)
            {
                if (char.IsWhiteSpace(content[i])) { i++; continue; }
                int start = i;
                while (i < content.Length && !char.IsWhiteSpace(content[i])) i++;
                tokens.Add(new Token(content[start..i], start + 1));
            }
            return tokens;
        }

        /// <summary>
        /// Checks the shape of the map before allocating, then decodes it into an array indexed
        /// column first, row second, as LevelDescription expects.
        /// </summary>
        CellKind[,] ReadMap()
        {
            if (rows.Count == 0) throw Error(mapLine + 1, 1, "the map has no rows");
            int columns = rows[0].Text.Length;
            foreach (var (row, line) in rows)
            {
                // Points at the first place where the lengths part: against a first row of 8, a
                // row of 6 is reported at column 7 (the first missing character) and a row of 10
                // at column 9 (the first extra one).
                if (row.Length != columns)
                    throw Error(line, Math.Min(row.Length, columns) + 1,
                        $"ragged row: {row.Length} characters where the first map row has {columns}");
            }
            // The 2 taken off is the outer wall on both sides, so the largest map text is 18 × 18
            // characters.
            if (columns - 2 > MaxInteriorSize || rows.Count - 2 > MaxInteriorSize)
                throw Error(rows[0].Line, 1, $"the map is {columns}×{rows.Count}; at most {MaxInteriorSize} playable cells each way");
            if (columns < 3 || rows.Count < 3)
                throw Error(rows[0].Line, 1, $"the map is {columns}×{rows.Count}; it needs an outer wall round at least one playable cell");

            var cells = new CellKind[columns, rows.Count];
            for (int r = 0; r < rows.Count; r++)
            {
                var (row, line) = rows[r];
                for (int c = 0; c < columns; c++)
                {
                    var kind = CellKinds.FromSymbol(row[c]) ?? throw Error(line, c + 1,
                        $"unknown character {Quote(row[c])} in the map (use {CellKinds.Symbols})");
                    // FromSymbol knows the character but not its place, so a '#' on the edge is
                    // turned into the outer wall here. Other kinds on the edge are kept as they
                    // are.
                    bool edge = r == 0 || c == 0 || r == rows.Count - 1 || c == columns - 1;
                    cells[c, r] = kind == CellKind.Wall && edge ? CellKind.OuterWall : kind;
                }
            }
            return cells;
        }

        /// <summary>
        /// Shared by "trigger" and "hint" lines, which differ in the table of kind names passed in;
        /// the messages take their keyword from the first token.
        /// </summary>
        TriggerVolume ReadVolume(int line, List<Token> tokens, Dictionary<string, TriggerType> kinds)
        {
            string keyword = tokens[0].Text;
            // The column is just past the last token, where the missing part belongs: "trigger
            // GoDown" is reported at column 15.
            if (tokens.Count < 3)
                throw Error(line, tokens[^1].Column + tokens[^1].Text.Length, $"{keyword} needs a kind and a cell, e.g. '{keyword} {kinds.Keys.First()} 3,4'");
            if (!kinds.TryGetValue(tokens[1].Text, out var kind))
                throw Error(line, tokens[1].Column, $"unknown {keyword} kind '{tokens[1].Text}' (one of {string.Join(", ", kinds.Keys)})");
            if (tokens.Count > 3) throw Error(line, tokens[3].Column, $"nothing may follow the cell of a {keyword}");
            return new TriggerVolume(kind, ReadCell(line, tokens[2].Text, tokens[2].Column))
            {
                Line = line,
                CellColumn = tokens[2].Column,
            };
        }

        /// <summary>
        /// Checks the form and not whether the cell lies on the map, whose size may still be
        /// unknown when an enemy line comes first.
        /// </summary>
        MapCell ReadCell(int line, string value, int column)
        {
            int comma = value.IndexOf(',');
            // A comma at index 0 means the column is missing. "3,4,5" fails because "4,5" is left
            // for the row, and "3," because an empty text is no number.
            if (comma > 0 && TryInt(value[..comma], out int c) && TryInt(value[(comma + 1)..], out int r))
                return new MapCell(c, r);
            throw Error(line, column, $"bad cell '{value}': write column,row as in 3,4");
        }

        // Whole numbers in their plain form only: digits, no sign, no spaces, no trailing NUL (which the
        // framework's parser would let through), at most nine of them so no value can overflow.
        static bool TryInt(string text, out int value)
        {
            value = 0;
            // Leading zeros are allowed, so "03,4" names the same cell as "3,4".
            if (text.Length is 0 or > 9) return false;
            foreach (char c in text)
                if (c is < '0' or > '9') return false;
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
        }

        // Digits, optionally a point and more digits: "2", "1.5"; not "+3", ".5", "5.", "1e3" or "-0".
        static bool IsPlainDecimal(string text)
        {
            if (text.Length is 0 or > 16) return false;
            int point = text.IndexOf('.');
            var whole = point < 0 ? text : text[..point];
            // Without a point the "1" is a filler that passes the digit tests below. "5." leaves
            // an empty fraction and "1.2.3" leaves "2.3", and both are refused.
            var fraction = point < 0 ? "1" : text[(point + 1)..];
            return whole.Length > 0 && fraction.Length > 0 && whole.All(char.IsAsciiDigit) && fraction.All(char.IsAsciiDigit);
        }

        /// <summary>
        /// Reads the kind's own fields first, then those shared by the enemy kinds, then refuses
        /// what is left.
        /// </summary>
        EnemyDescription ReadEnemy(int line, List<Token> tokens)
        {
            if (tokens.Count < 3)
                throw Error(line, tokens[^1].Column + tokens[^1].Text.Length, "enemy needs a kind and a cell, e.g. 'enemy patrol 3,4 points=3,4/3,8'");
            if (!EnemyKinds.TryGetValue(tokens[1].Text, out var kind))
                throw Error(line, tokens[1].Column, $"unknown enemy kind '{tokens[1].Text}' (one of {string.Join(", ", EnemyKinds.Keys)})");
            // Created before the cell is read, so a malformed or repeated field is reported ahead
            // of a bad cell.
            var fields = new Fields(this, line, tokens[1].Column, tokens.Skip(3));
            var cell = ReadCell(line, tokens[2].Text, tokens[2].Column);
            // The fallbacks repeat the defaults in the enemy records and override them, so
            // changing a default in the record alone does not affect enemies read from level
            // files. Each read also adds its name to the known fields that RefuseLeftovers lists.
            EnemyDescription enemy = kind switch
            {
                EnemyKind.Patrol => fields.Walking(new PatrolEnemy()),
                EnemyKind.Snake => fields.Walking(new SnakeEnemy
                {
                    Length = fields.Int("length", 3, 1, 32),
                    MinDistance = fields.Float("minDistance", 0.25f, 0f, 2f, exclusive: true),
                    Speed = fields.Float("speed", 1f, 0f, MaxSpeed, exclusive: true),
                }),
                EnemyKind.Flying => new FlyingEnemy
                {
                    Target1 = fields.Cell("target1"),
                    Target2 = fields.Cell("target2"),
                    IsTurnright = fields.Bool("isTurnright", false),
                    Speed = fields.Float("speed", 5f, 0f, MaxSpeed, exclusive: true),
                },
                EnemyKind.Flower => new FlowerEnemy
                {
                    UpTime = fields.Float("upTime", 2f, 0f, MaxSeconds, exclusive: true),
                    DownTime = fields.Float("downTime", 2f, 0f, MaxSeconds, exclusive: true),
                },
                EnemyKind.Penguin => new PenguinEnemy
                {
                    DashSpeed = fields.Float("dashSpeed", 4f, 0f, MaxSpeed, exclusive: true),
                    MaxTimer = fields.Float("maxTimer", 3f, 0f, MaxSeconds),
                    IsTurnRight = fields.Bool("isTurnRight", false),
                },
                EnemyKind.Cactus => new CactusEnemy
                {
                    TimeRorate = fields.Float("timeRorate", 3f, 0f, MaxSeconds),
                    Heading = fields.Heading("heading"),
                },
                _ => throw new InvalidOperationException(kind.ToString()),
            };
            // Must come before HP is read below, which would consume the field and leave nothing
            // to refuse.
            if (kind == EnemyKind.Flower) fields.Refuse("HP", "a flower dies at its first hit while up; HP has no effect on it");
            // The copy keeps the enemy's runtime type, so a SnakeEnemy remains one with its own
            // fields although the variable is typed as the base record.
            enemy = enemy with
            {
                Cell = cell,
                HP = fields.Int("HP", 1, 1, 1000),
                Price = fields.Price("price"),
                DeadTimer = fields.Float("deadTimer", 2f, 1f, MaxSeconds, exclusive: true,
                    rule: $"more than 1, so the dead enemy is still there when its price label pays, and at most {MaxSeconds}"),
                Line = line,
            };
            // A field not yet read counts as unknown, so new reads belong above this call.
            fields.RefuseLeftovers(tokens[1].Text);
            // Taken last because the dictionary is immutable and replaced on each read; a copy
            // taken earlier would lack the columns of later fields.
            return enemy with { Columns = fields.Columns.Add("cell", tokens[2].Column) };
        }

        /// <summary>The name=value fields of one enemy line; each read consumes its field, and what is left
        /// over at the end is unknown to the enemy's kind.</summary>
        sealed class Fields
        {
            readonly Reader reader;
            readonly int line;
            readonly int kindColumn;
            /// <summary>
            /// The fields not yet consumed. The column is that of the value, after the '=', so
            /// number errors point at the number.
            /// </summary>
            readonly Dictionary<string, (string Value, int Column)> values = new(StringComparer.Ordinal);
            /// <summary>
            /// The names as written in the line, since a Dictionary promises no order; it makes the
            /// leftmost leftover the one reported.
            /// </summary>
            readonly List<string> order = [];
            /// <summary>
            /// The names the reading code has asked for, present in the line or not: the known
            /// fields in RefuseLeftovers' message.
            /// </summary>
            readonly List<string> asked = [];

            /// <summary>
            /// Value columns of the fields consumed so far, plus one entry per waypoint such as
            /// "points#2" for the third.
            /// </summary>
            public ImmutableDictionary<string, int> Columns = ImmutableDictionary<string, int>.Empty;

            public Fields(Reader reader, int line, int kindColumn, IEnumerable<Token> tokens)
            {
                this.reader = reader;
                this.line = line;
                this.kindColumn = kindColumn;
                foreach (var token in tokens)
                {
                    int eq = token.Text.IndexOf('=');
                    // Catches both a part without '=' and one without a name, such as "=5". An
                    // empty value, as in "HP=", passes here and is refused when it is read.
                    if (eq <= 0) throw reader.Error(line, token.Column, $"expected name=value, found '{token.Text}'");
                    string name = token.Text[..eq];
                    if (values.ContainsKey(name)) throw reader.Error(line, token.Column, $"{name} is given twice");
                    // For "speed=2" at column 17 the '=' is at index 5, so the value's column is
                    // 23.
                    values[name] = (token.Text[(eq + 1)..], token.Column + eq + 1);
                    order.Add(name);
                }
            }

            /// <summary>
            /// Removes the field from values and notes its column. On false the caller either uses
            /// its fallback or reports the field as missing.
            /// </summary>
            bool Take(string name, out string value, out int column)
            {
                if (!asked.Contains(name)) asked.Add(name);
                if (values.Remove(name, out var found))
                {
                    (value, column) = found;
                    Columns = Columns.SetItem(name, column);
                    return true;
                }
                (value, column) = ("", 0);
                return false;
            }

            LevelFormatException Bad(int column, string name, string value, string rule) =>
                reader.Error(line, column, $"bad number '{value}' for {name}: {rule}");

            /// <summary>
            /// Both limits are included. The fallback serves a missing field; a bad value throws
            /// and is not replaced by it.
            /// </summary>
            public int Int(string name, int fallback, int min, int max)
            {
                if (!Take(name, out string value, out int column)) return fallback;
                if (TryInt(value, out int n) && n >= min && n <= max) return n;
                throw Bad(column, name, value, $"a whole number from {min} to {max}");
            }

            /// <summary>
            /// With exclusive set, min itself is refused while max stays allowed: a speed of 0
            /// fails and 20 passes, whereas a penguin's maxTimer may be 0. The rule text replaces
            /// the standard wording of the message.
            /// </summary>
            public float Float(string name, float fallback, float min, float max, bool exclusive = false, string? rule = null)
            {
                if (!Take(name, out string value, out int column)) return fallback;
                // The plain form is tested first because the parser alone would also take ".5" and
                // "5.". The invariant culture keeps the point as decimal sign on systems that use
                // a comma.
                if (IsPlainDecimal(value) && float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f)
                    && float.IsFinite(f) && (exclusive ? f > min : f >= min) && f <= max)
                    return f;
                throw Bad(column, name, value, rule ?? (exclusive ? $"a number above {F(min)} and at most {F(max)}" : $"a number from {F(min)} to {F(max)}"));
            }

            static string F(float f) => f.ToString(CultureInfo.InvariantCulture);

            public int Price(string name)
            {
                if (!Take(name, out string value, out int column)) return 50;
                // The lower limit is what refuses 0, which would pass the remainder test; 25 fails
                // that test with a remainder of 5.
                if (TryInt(value, out int n) && n >= 10 && n <= 100000 && n % 10 == 0) return n;
                throw Bad(column, name, value, "a multiple of 10 from 10 to 100000 (coins are counted up in tenths)");
            }

            public int Heading(string name)
            {
                if (!Take(name, out string value, out int column)) return 0;
                if (TryInt(value, out int n) && n is 0 or 90 or 180 or 270) return n;
                throw Bad(column, name, value, "one of 0, 90, 180, 270");
            }

            public bool Bool(string name, bool fallback)
            {
                if (!Take(name, out string value, out int column)) return fallback;
                return value switch
                {
                    "true" => true,
                    "false" => false,
                    _ => throw reader.Error(line, column, $"bad value '{value}' for {name}: true or false"),
                };
            }

            /// <summary>
            /// A required field: when it is missing there is no text to point at, so the error is
            /// placed at the enemy's kind.
            /// </summary>
            public MapCell Cell(string name)
            {
                if (!Take(name, out string value, out int column))
                    throw reader.Error(line, kindColumn, $"{name}=column,row is missing");
                return reader.ReadCell(line, value, column);
            }

            public ImmutableArray<MapCell> Cells(string name)
            {
                if (!Take(name, out string value, out int column))
                    throw reader.Error(line, kindColumn, $"{name}= is missing: the waypoints, as in {name}=3,4/3,8");
                var cells = ImmutableArray.CreateBuilder<MapCell>();
                int at = column;
                var parts = value.Split('/');
                if (parts.Length > MaxWaypoints)
                    throw reader.Error(line, column, $"{parts.Length} waypoints; a route has at most {MaxWaypoints}");
                foreach (string part in parts)
                {
                    // Set before the cell is read, with the count so far as its zero-based number.
                    // For "3,4/3,8" starting at column 24 the entries are points#0 at 24 and
                    // points#1 at 28.
                    Columns = Columns.SetItem($"{name}#{cells.Count}", at);
                    cells.Add(reader.ReadCell(line, part, at));
                    // Steps over the part and the '/' that follows it.
                    at += part.Length + 1;
                }
                return cells.ToImmutable();
            }

            /// <summary>
            /// Fills in the route fields shared by patrol and snake. Being generic, it hands back
            /// the type it was given; points is required, the others have fallbacks.
            /// </summary>
            public T Walking<T>(T enemy) where T : WalkingEnemy => enemy with
            {
                Points = Cells("points"),
                IsTurn = Bool("isTurn", true),
                IsChase = Bool("isChase", false),
                LookRadius = Float("lookRadius", 2f, 0f, MaxInteriorSize),
                AgentSpeed = Float("agentSpeed", 1.5f, 0f, MaxSpeed, exclusive: true),
            };

            /// <summary>
            /// Looks the field up without consuming it.
            /// </summary>
            public void Refuse(string name, string why)
            {
                if (values.TryGetValue(name, out var found)) throw reader.Error(line, found.Column, why);
            }

            public void RefuseLeftovers(string kind)
            {
                foreach (string name in order)
                {
                    if (!values.TryGetValue(name, out var found)) continue;
                    // The stored column is the value's, so this goes back over the '=' and the
                    // name: 23 - 5 - 1 = 17 for "speed=2" at column 17.
                    int column = found.Column - name.Length - 1;
                    // Finds a name that differs in case alone: "dashspeed=4" on a penguin brings
                    // up dashSpeed as the suggestion.
                    string? like = asked.FirstOrDefault(a => string.Equals(a, name, StringComparison.OrdinalIgnoreCase));
                    throw reader.Error(line, column, like is null
                        ? $"unknown field '{name}' for a {kind} (known: {string.Join(", ", asked)})"
                        : $"unknown field '{name}' for a {kind}; did you mean '{like}'?");
                }
            }
        }
    }
}
