using System.Globalization;
using System.Text.Json;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

/// <summary>
/// The advertising settings of a deployment, from <c>ads.json</c> in the configuration folder: the production ad
/// units, whether to use the network's published test units, and how the local network fills and how long its
/// loads take. Every entry is optional; what is missing keeps its default.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    /// <summary>The local network's own units, in the usual id form, used when the deployment sets none.</summary>
    public const string LocalBannerUnit = "ca-app-pub-0000000000000000/1000000001";
    public const string LocalInterstitialUnit = "ca-app-pub-0000000000000000/1000000002";
    public const string LocalRewardedUnit = "ca-app-pub-0000000000000000/1000000003";

    /// <summary>The real time a local load takes in a window run unless set.</summary>
    public const float WindowLoadDelay = 1f;

    public string bannerAdUnitId = LocalBannerUnit;
    public string interstitialAdUnitId = LocalInterstitialUnit;
    public string rewardedAdUnitId = LocalRewardedUnit;
    public bool isTest;
    public AdFill fill = AdFill.Always;
    public double rate = 1;
    /// <summary>Seconds a local load takes; null: 1 s in a window, 0 headless.</summary>
    public float? loadDelay;

    /// <summary>
    /// The fill of a command line or settings entry: "fill" (always), "none" (never: no fill), "fail" (never: a
    /// network error), or a share from 0 to 1 filled by chance.
    /// </summary>
    public static bool TryParseFill(string text, out AdFill fill, out double rate)
    {
        rate = 1;
        switch (text)
        {
            case "fill": fill = AdFill.Always; return true;
            case "none": fill = AdFill.Never; rate = 0; return true;
            case "fail": fill = AdFill.Fail; rate = 0; return true;
        }
        fill = AdFill.Rate;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out rate) && rate >= 0 && rate <= 1;
    }

    /// <summary>
    /// Reads <c>ads.json</c> in <paramref name="folder"/>: <c>bannerAdUnitId</c>, <c>interstitialAdUnitId</c>,
    /// <c>rewardedAdUnitId</c> (texts), <c>isTest</c> (true/false), <c>fill</c> (as <see cref="TryParseFill"/>, or a
    /// number) and <c>loadDelay</c> (seconds). No file gives the defaults; a bad entry is one warning and keeps its
    /// default; a file that is not JSON is one warning and gives the defaults.
    /// </summary>
    public static AdSettings Load(string folder)
    {
        var s = new AdSettings();
        var path = Path.Combine(folder, FileName);
        // Only nothing at all is quiet: a folder or a pipe in the file's place is a damaged file like any other.
        if (BoundedFile.KindOf(path) == PathKind.Missing) return s;
        try
        {
            var bytes = BoundedFile.ReadAllBytes(path, SettingsFiles.MaxBytes);
            if (!SettingsFiles.IsText(bytes))
            {
                Log.Warning($"ad settings: {path} is not valid UTF-8 text; the defaults are used");
                return s;
            }
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"ad settings: {path} is not a JSON object; the defaults are used");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject()) s.Read(p, path);
        }
        catch (JsonException e)
        {
            Log.Warning($"ad settings: {path} is not valid JSON (line {(e.LineNumber ?? 0) + 1}); the defaults are used");
            return new AdSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ad settings: cannot read {path} ({e.Message}); the defaults are used");
        }
        return s;
    }

    void Read(JsonProperty p, string path)
    {
        var v = p.Value;
        switch (p.Name)
        {
            case "bannerAdUnitId" when v.ValueKind == JsonValueKind.String: bannerAdUnitId = v.GetString()!; return;
            case "interstitialAdUnitId" when v.ValueKind == JsonValueKind.String: interstitialAdUnitId = v.GetString()!; return;
            case "rewardedAdUnitId" when v.ValueKind == JsonValueKind.String: rewardedAdUnitId = v.GetString()!; return;
            case "isTest" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: isTest = v.GetBoolean(); return;
            case "fill" when v.ValueKind == JsonValueKind.String && TryParseFill(v.GetString()!, out var f, out var r):
                fill = f;
                rate = r;
                return;
            case "fill" when v.ValueKind == JsonValueKind.Number && TryParseFill(v.GetRawText(), out var f2, out var r2):
                fill = f2;
                rate = r2;
                return;
            case "loadDelay" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var d) && float.IsFinite(d) && d >= 0:
                loadDelay = d;
                return;
            case "bannerAdUnitId" or "interstitialAdUnitId" or "rewardedAdUnitId" or "isTest" or "fill" or "loadDelay":
                Log.Warning($"ad settings: \"{p.Name}\" in {path} has a value it cannot take; its default is kept");
                return;
            default:
                Log.Warning($"ad settings: unknown entry \"{p.Name}\" in {path} is ignored");
                return;
        }
    }
}
