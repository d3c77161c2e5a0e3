using System.Globalization;
using System.Runtime.InteropServices;
using Fusemaze.Game.Platform;

namespace Fusemaze.Game.Tests.Services;

public class AppInfoTests
{
    /// <summary>
    /// The first variable set wins, in the order LC_ALL, LC_MESSAGES, LANG: with fr_FR, es_ES and
    /// de_DE together the answer is French. Encoding and modifier suffixes do not matter, but for
    /// Chinese the region does: TW gives the traditional and CN the simplified script.
    /// </summary>
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("fr_FR.UTF-8", "es_ES", "de_DE", SystemLanguage.French)]
    [InlineData(null, "pt_BR.UTF-8", "en_US.UTF-8", SystemLanguage.Portuguese)]
    [InlineData(null, null, "zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData(null, null, "zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData(null, null, "nb_NO.UTF-8@euro", SystemLanguage.Norwegian)]
    [InlineData(null, null, "C.UTF-8", SystemLanguage.Unknown)]
    [InlineData(null, null, null, SystemLanguage.Unknown)]
    public void Without_a_ui_culture_the_language_comes_from_the_locale_variables(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        // A variable that is not in the dictionary reads as null, the same as one that is unset.
        Assert.Equal(expected, AssemblyAppInfo.DetectLanguage(CultureInfo.InvariantCulture, v => env.GetValueOrDefault(v)));
    }

    [Fact]
    public void Identity_comes_from_the_assembly_attributes_and_the_engine_assembly()
    {
        var info = new AssemblyAppInfo(typeof(AssemblyAppInfo).Assembly, _ => "it_IT.UTF-8");

        // Every assembly carries the company, product and one version that Directory.Build.props sets, the
        // version without a commit hash appended.
        Assert.Equal("Fusemaze", info.CompanyName);
        Assert.Equal("Fusemaze", info.ProductName);
        Assert.Matches(@"^\d+\.\d+\.\d+$", info.Version);
        Assert.Equal("com.fusemaze.game", info.Identifier);
        Assert.Equal("Fusemaze Engine", info.EngineName);
        Assert.Equal(info.Version, info.EngineVersion);
        Assert.Equal(SystemLanguage.Italian, info.SystemLanguage);
        Assert.Equal(RuntimeInformation.IsOSPlatform(OSPlatform.Linux), info.Platform == DesktopPlatform.Linux);
    }
}
