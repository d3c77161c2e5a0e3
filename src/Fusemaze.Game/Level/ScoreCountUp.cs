using System.Collections;
using Fusemaze.Engine.Preferences;
using Fusemaze.Game.Frontend;
using static Fusemaze.Game.Invariant;

namespace Fusemaze.Game.Level;

/// <summary>The score and coin counters of the game scene and the count-ups that fill them.</summary>
public static class ScoreCountUp
{
    /// <summary>
    /// A coin or score counter: padded with zeros to five digits by comparisons, so a negative value gets
    /// four zeros in front of its sign and anything above 99999 is shown as it is.
    /// </summary>
    public static string CounterText(int value)
    {
        string prefix = value <= 9 ? "0000" : value <= 99 ? "000" : value <= 999 ? "00" : value <= 9999 ? "0" : "";
        return prefix + Str(value);
    }

    /// <summary>Show the attempt's score and the coins held.</summary>
    public static void ShowCounters(Config config)
    {
        if (config.txtScore != null) config.txtScore.text = CounterText(config.score);
        if (config.txtCoin != null) config.txtCoin.text = CounterText(config.coin);
    }

    /// <summary>
    /// Count <paramref name="amount"/> into score and coins a tenth per frame. The last step takes what is
    /// left and every step is at least 1, so any amount is credited exactly and the routine always ends.
    /// </summary>
    public static IEnumerator CountIn(Config config, int amount)
    {
        int step = Math.Max(1, amount / 10);
        int total = 0;
        while (total < amount)
        {
            int add = Math.Min(step, amount - total);
            config.score = StoredCount.Add(config.score, add);
            config.coin = StoredCount.Add(config.coin, add);
            total += add;
            config.SetTextCoin();
            yield return null;
        }
    }

    /// <summary>Count the score up on the win panel by twos, then show it and the double reward's offer.</summary>
    public static IEnumerator CountBonus(Config config)
    {
        int c = 0;
        while (c < config.score)
        {
            c += 2;
            if (config.scoreWinPanel != null) config.scoreWinPanel.text = "+" + Str(c);
            // A tick every tenth step of the count, so it is heard counting without a buzz.
            if (c % 20 == 0) AudioManager.Of(config.world)?.Play(SoundNames.CountTick);
            yield return null;
        }
        ShowTripled(config);
    }

    /// <summary>
    /// The win panel's final lines: the double reward's offer of what it adds (twice the score, making three times
    /// the score in all), and the score.
    /// </summary>
    public static void ShowTripled(Config config)
    {
        if (config.bonusWinPanel != null) config.bonusWinPanel.text = "+" + Str(WinSequence.DoubleRewardCoins(config));
        if (config.scoreWinPanel != null) config.scoreWinPanel.text = "+" + Str(config.score);
    }
}
