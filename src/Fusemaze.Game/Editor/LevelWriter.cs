using System.Globalization;
using System.Text;
using Fusemaze.Game.Content.Levels;

namespace Fusemaze.Game.Editor;

/// <summary>
/// Writes a draft as a level file (docs/levels.md) that <see cref="LevelParser"/> reads back to the same
/// level: the header comment, the theme, the map, then one line per enemy and volume. A field is written
/// only when it differs from the parser's default, so a file says what its maker chose.
/// </summary>
public static class LevelWriter
{
    /// <summary>Where the map and the enemies stand in a written file, to point a problem at its cell.</summary>
    public readonly record struct Layout(int FirstMapLine, int FirstEnemyLine);

    public static string Write(LevelDraft draft, string? header = null) => Write(draft, header, out _);

    public static string Write(LevelDraft draft, string? header, out Layout layout)
    {
        var sb = new StringBuilder(draft.Columns * draft.Rows * 2 + 64 * draft.Enemies.Length + 64);
        int line = 1;
        if (!string.IsNullOrEmpty(header))
        {
            // One line: a line break in a typed name would end the comment.
            sb.Append("// ").Append(header.ReplaceLineEndings(" ")).Append('\n');
            line++;
        }
        sb.Append("theme ").Append(draft.Theme.ToString().ToLowerInvariant()).Append('\n').Append("map\n");
        line += 2;
        int firstMap = line;
        for (int r = 0; r < draft.Rows; r++)
        {
            for (int c = 0; c < draft.Columns; c++) sb.Append(draft[new MapCell(c, r)].Symbol());
            sb.Append('\n');
        }
        line += draft.Rows;
        sb.Append('\n');
        line++;
        int firstEnemy = line;
        foreach (var enemy in draft.Enemies) WriteEnemy(sb, enemy);
        foreach (var volume in draft.Volumes)
        {
            sb.Append(volume.Kind is TriggerType.MoveHint or TriggerType.SetBombHint ? "hint " : "trigger ");
            sb.Append(volume.Kind switch
            {
                TriggerType.MoveHint => "Move",
                TriggerType.SetBombHint => "Setbomb",
                _ => volume.Kind.ToString(),
            }).Append(' ').Append(volume.Cell.ToString()).Append('\n');
        }
        layout = new Layout(firstMap, firstEnemy);
        return sb.ToString();
    }

    static void WriteEnemy(StringBuilder sb, EnemyDescription enemy)
    {
        sb.Append("enemy ").Append(enemy.Kind.ToString().ToLowerInvariant()).Append(' ').Append(enemy.Cell.ToString());
        switch (enemy)
        {
            case WalkingEnemy w:
                sb.Append(" points=").AppendJoin('/', w.Points.Select(p => p.ToString()));
                Field(sb, "isTurn", w.IsTurn, true);
                Field(sb, "isChase", w.IsChase, false);
                Field(sb, "lookRadius", w.LookRadius, 2f);
                Field(sb, "agentSpeed", w.AgentSpeed, 1.5f);
                if (w is SnakeEnemy s)
                {
                    Field(sb, "length", s.Length, 3);
                    Field(sb, "minDistance", s.MinDistance, 0.25f);
                    Field(sb, "speed", s.Speed, 1f);
                }
                break;
            case FlyingEnemy f:
                sb.Append(" target1=").Append(f.Target1.ToString()).Append(" target2=").Append(f.Target2.ToString());
                Field(sb, "isTurnright", f.IsTurnright, false);
                Field(sb, "speed", f.Speed, 5f);
                break;
            case FlowerEnemy fl:
                Field(sb, "upTime", fl.UpTime, 2f);
                Field(sb, "downTime", fl.DownTime, 2f);
                break;
            case PenguinEnemy p:
                Field(sb, "dashSpeed", p.DashSpeed, 4f);
                Field(sb, "maxTimer", p.MaxTimer, 3f);
                Field(sb, "isTurnRight", p.IsTurnRight, false);
                break;
            case CactusEnemy c:
                Field(sb, "timeRorate", c.TimeRorate, 3f);
                Field(sb, "heading", c.Heading, 0);
                break;
        }
        if (enemy.Kind != EnemyKind.Flower) Field(sb, "HP", enemy.HP, 1);
        Field(sb, "price", enemy.Price, 50);
        Field(sb, "deadTimer", enemy.DeadTimer, 2f);
        sb.Append('\n');
    }

    static void Field(StringBuilder sb, string name, bool value, bool fallback)
    {
        if (value != fallback) sb.Append(' ').Append(name).Append('=').Append(value ? "true" : "false");
    }

    static void Field(StringBuilder sb, string name, int value, int fallback)
    {
        if (value != fallback) sb.Append(' ').Append(name).Append('=').Append(value.ToString(CultureInfo.InvariantCulture));
    }

    static void Field(StringBuilder sb, string name, float value, float fallback)
    {
        if (value != fallback) sb.Append(' ').Append(name).Append('=').Append(Number(value));
    }

    /// <summary>A float in the plain form the parser takes: the shortest text that reads back to it, never an exponent.</summary>
    public static string Number(float value)
    {
        string s = value.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('E', StringComparison.Ordinal)
            ? decimal.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
            : s;
    }
}
