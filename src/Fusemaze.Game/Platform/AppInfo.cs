using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

/// <summary>What the application says about itself (the feedback mail quotes it).</summary>
public interface IAppInfo
{
    string CompanyName { get; }
    string ProductName { get; }
    /// <summary>The reverse-domain identifier of the application.</summary>
    string Identifier { get; }
    /// <summary>The application's build version.</summary>
    string Version { get; }
    /// <summary>The game engine's product name.</summary>
    string EngineName { get; }
    string EngineVersion { get; }
    SystemLanguage SystemLanguage { get; }
    DesktopPlatform Platform { get; }
}

/// <summary>The user's language, by its English name.</summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, ChineseSimplified, ChineseTraditional,
    Czech, Danish, Dutch, English, Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hindi, Hungarian,
    Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese,
    Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese,
    Unknown,
}

/// <summary>The operating system the game runs on.</summary>
public enum DesktopPlatform
{
    Linux, Windows, MacOS, FreeBSD, Other,
}

/// <summary>
/// The application's identity read from its assembly attributes (company, product, informational
/// version), the engine's from the engine assembly, the language from the UI culture or the locale
/// variables, the platform from the runtime.
/// </summary>
public sealed class AssemblyAppInfo : IAppInfo
{
    public const string DefaultIdentifier = "com.fusemaze.game";
    public const string EngineProductName = "Fusemaze Engine";

    /// <summary>The program that is running; the game's own assembly when there is none (a test host still has one).</summary>
    public static AssemblyAppInfo FromEntryAssembly() =>
        new(Assembly.GetEntryAssembly() ?? typeof(AssemblyAppInfo).Assembly);

    public AssemblyAppInfo(Assembly app) : this(app, Environment.GetEnvironmentVariable) { }

    internal AssemblyAppInfo(Assembly app, Func<string, string?> environment)
    {
        var name = app.GetName();
        CompanyName = NonEmpty(app.GetCustomAttribute<AssemblyCompanyAttribute>()?.Company) ?? "Fusemaze";
        ProductName = NonEmpty(app.GetCustomAttribute<AssemblyProductAttribute>()?.Product) ?? name.Name ?? "Fusemaze";
        Version = NonEmpty(app.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion)
            ?? name.Version?.ToString(3) ?? "0.0.0";
        EngineVersion = typeof(World).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        SystemLanguage = DetectLanguage(CultureInfo.CurrentUICulture, environment);
        Platform = DetectPlatform();
    }

    public string CompanyName { get; }
    public string ProductName { get; }
    public string Identifier => DefaultIdentifier;
    public string Version { get; }
    public string EngineName => EngineProductName;
    public string EngineVersion { get; }
    public SystemLanguage SystemLanguage { get; }
    public DesktopPlatform Platform { get; }

    /// <summary>
    /// The UI culture when the runtime knows one; with invariant globalization it does not, so the
    /// locale variables are read in the order POSIX gives them for messages.
    /// </summary>
    internal static SystemLanguage DetectLanguage(CultureInfo uiCulture, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(uiCulture.Name)) return LanguageOf(uiCulture.Name);
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(variable);
            if (!string.IsNullOrEmpty(value)) return LanguageOf(value);
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>A locale or culture name ("de_DE.UTF-8", "pt-BR", "zh_TW") to its language.</summary>
    internal static SystemLanguage LanguageOf(string locale)
    {
        var parts = locale.Split('.', '@')[0].Split('_', '-');
        var code = parts[0].ToLowerInvariant();
        if (code == "zh")
        {
            var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToArray();
            if (rest.Any(p => p is "HANT" or "TW" or "HK" or "MO")) return SystemLanguage.ChineseTraditional;
            if (rest.Any(p => p is "HANS" or "CN" or "SG")) return SystemLanguage.ChineseSimplified;
            return SystemLanguage.Chinese;
        }
        return Languages.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
    }

    static readonly Dictionary<string, SystemLanguage> Languages = new()
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hi"] = SystemLanguage.Hindi,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    static DesktopPlatform DetectPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return DesktopPlatform.Linux;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return DesktopPlatform.Windows;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return DesktopPlatform.MacOS;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.FreeBSD)) return DesktopPlatform.FreeBSD;
        return DesktopPlatform.Other;
    }

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
