using System.Globalization;
using System.Text.Json;

using Quillmere.Platform;

namespace Quillmere.Ads.Simulated;

/// <summary>How the simulated ad networks answer.</summary>
public enum AdBehaviour
{
    /// <summary>Every initialisation, load, show and upload succeeds.</summary>
    Always,

    /// <summary>No fill: loads fail, uploads fail; initialisation still succeeds.</summary>
    Never,

    /// <summary>Loads, shows and uploads fail now and then, drawn from a seeded random source.</summary>
    Flaky,
}

/// <summary>
/// The ad networks' account settings and the behaviour of the simulated networks. The media key is a
/// secret of the account: it is kept out of every log line and out of <see cref="ToString"/>.
/// </summary>
public sealed record AdSettings
{
    public const long PlaceholderMediaId = 1000000;
    public const string PlaceholderMediaKey = "0000000000000000000000000000000000000000000000000000000000000000";
    public const string PlaceholderChannel = "desktop";
    public const int PlaceholderBannerSpaceId = 1000001;
    public const int PlaceholderRewardSpaceId = 1000002;
    public const string PlaceholderGameId = "1000003";

    public static readonly AdSettings Defaults = new();

    public AdBehaviour Behaviour { get; init; } = AdBehaviour.Always;

    /// <summary>Seconds a simulated load takes.</summary>
    public float LoadDelay { get; init; } = 1f;

    /// <summary>Seconds a simulated initialisation takes.</summary>
    public float InitDelay { get; init; } = 0.5f;

    /// <summary>Seed of the flaky failures; null takes the engine's seed.</summary>
    public int? Seed { get; init; }

    /// <summary>Chance of each flaky load, show or upload to fail.</summary>
    public float FailureChance { get; init; } = 0.35f;

    /// <summary>Seconds of a simulated reward video.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Seconds before a video may be skipped.</summary>
    public float SkipAfterSeconds { get; init; } = 2f;

    public long MediaId { get; init; } = PlaceholderMediaId;
    public string MediaKey { get; init; } = PlaceholderMediaKey;
    public string Channel { get; init; } = PlaceholderChannel;
    public int BannerSpaceId { get; init; } = PlaceholderBannerSpaceId;
    public int RewardSpaceId { get; init; } = PlaceholderRewardSpaceId;
    public string GameId { get; init; } = PlaceholderGameId;

    /// <summary>Where the settings came from, for the one line that says so.</summary>
    public string Source { get; init; } = "built-in placeholders";

    public const string BehaviourVariable = "QUILLMERE_ADS";
    public const string ConfigVariable = "QUILLMERE_ADS_CONFIG";

    /// <summary>
    /// Reads the settings file (QUILLMERE_ADS_CONFIG, else $XDG_CONFIG_HOME/Quillmere/settings.json,
    /// else ~/.config/Quillmere/settings.json) and the behaviour override QUILLMERE_ADS. A file that
    /// cannot be read or holds a wrong value gives one error line and the defaults; never throws.
    /// With <paramref name="configFolder"/> (the system's settings folder, on Windows beside the
    /// save) the file is looked for there instead of in the XDG places.
    /// </summary>
    public static AdSettings Read(Func<string, string?> getEnv, DebugLog log, string? configFolder = null)
    {
        var settings = Defaults;
        var explicitPath = getEnv(ConfigVariable);
        var path = !string.IsNullOrWhiteSpace(explicitPath) ? explicitPath
            : configFolder is not null ? Path.Combine(configFolder, "settings.json") : DefaultPath(getEnv);
        // Anything in the file's place is looked at: a folder or a dangling link there is told of, not passed over.
        if (path is not null && (Path.Exists(path) || new FileInfo(path).LinkTarget is not null))
        {
            try
            {
                // A pipe or a device named as the settings file would hang or flood the start.
                if (!SmallFiles.TryReadText(path, out var text, out var why)) throw new IOException(why);
                settings = Parse(text) with { Source = path };
            }
            catch (AdSettingsException ex)
            {
                log.Error($"ad settings {path}: {ex.Message}; using the built-in placeholders");
                settings = Defaults;
            }
            catch (IOException ex)
            {
                log.Error($"ad settings {path} cannot be read ({ex.Message}); using the built-in placeholders");
            }
            catch (UnauthorizedAccessException)
            {
                log.Error($"ad settings {path} cannot be read (no permission); using the built-in placeholders");
            }
        }
        else if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            log.Error($"ad settings {explicitPath} does not exist; using the built-in placeholders");
        }

        var mode = getEnv(BehaviourVariable);
        if (!string.IsNullOrWhiteSpace(mode))
        {
            if (TryParseBehaviour(mode, out var b)) settings = settings with { Behaviour = b };
            else log.Error($"{BehaviourVariable}=\"{mode.Trim()}\" is not one of always, never, flaky; keeping \"{Name(settings.Behaviour)}\"");
        }
        return settings;
    }

    /// <summary>The settings file's place when no path is given, or null when no home is known.</summary>
    public static string? DefaultPath(Func<string, string?> getEnv)
    {
        var xdg = getEnv("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Quillmere", "settings.json");
        var home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrWhiteSpace(home) ? null : Path.Combine(home, ".config", "Quillmere", "settings.json");
    }

    public static bool TryParseBehaviour(string text, out AdBehaviour behaviour)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "always": behaviour = AdBehaviour.Always; return true;
            case "never": behaviour = AdBehaviour.Never; return true;
            case "flaky": behaviour = AdBehaviour.Flaky; return true;
            default: behaviour = AdBehaviour.Always; return false;
        }
    }

    public static string Name(AdBehaviour b) => b switch
    {
        AdBehaviour.Never => "never",
        AdBehaviour.Flaky => "flaky",
        _ => "always",
    };

    /// <summary>
    /// Reads the "ads" object of a settings file. Absent keys keep their placeholders; keys outside
    /// "ads" belong to other parts of the game and are left alone. Messages never quote a value.
    /// </summary>
    public static AdSettings Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new AdSettingsException($"not valid JSON (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new AdSettingsException("the file must hold one JSON object");
            var s = Defaults;
            if (!root.TryGetProperty("ads", out var ads)) return s;
            if (ads.ValueKind != JsonValueKind.Object) throw new AdSettingsException("\"ads\" must be an object");

            if (ads.TryGetProperty("behaviour", out var b))
            {
                if (b.ValueKind != JsonValueKind.String || !TryParseBehaviour(b.GetString()!, out var beh))
                    throw new AdSettingsException("\"ads.behaviour\" must be \"always\", \"never\" or \"flaky\"");
                s = s with { Behaviour = beh };
            }
            if (ads.TryGetProperty("loadDelaySeconds", out var d)) s = s with { LoadDelay = Seconds(d, "ads.loadDelaySeconds") };
            if (ads.TryGetProperty("initDelaySeconds", out var i)) s = s with { InitDelay = Seconds(i, "ads.initDelaySeconds") };
            if (ads.TryGetProperty("seed", out var seed))
            {
                if (seed.ValueKind != JsonValueKind.Number || !seed.TryGetInt32(out var sv)) throw new AdSettingsException("\"ads.seed\" must be a whole number");
                s = s with { Seed = sv };
            }

            if (ads.TryGetProperty("secondNetwork", out var second))
            {
                if (second.ValueKind != JsonValueKind.Object) throw new AdSettingsException("\"ads.secondNetwork\" must be an object");
                if (second.TryGetProperty("mediaId", out var mid))
                {
                    if (mid.ValueKind != JsonValueKind.Number || !mid.TryGetInt64(out var m) || m <= 0)
                        throw new AdSettingsException("\"ads.secondNetwork.mediaId\" must be a positive whole number");
                    s = s with { MediaId = m };
                }
                if (second.TryGetProperty("mediaKey", out var key))
                {
                    var k = key.ValueKind == JsonValueKind.String ? key.GetString()! : "";
                    if (k.Length == 0 || !IsLettersAndDigits(k))
                        throw new AdSettingsException("\"ads.secondNetwork.mediaKey\" must be a text of letters and digits");
                    s = s with { MediaKey = k };
                }
                if (second.TryGetProperty("channel", out var ch))
                {
                    var c = ch.ValueKind == JsonValueKind.String ? ch.GetString()! : "";
                    if (c.Length == 0 || c.Length > 32) throw new AdSettingsException("\"ads.secondNetwork.channel\" must be a short text");
                    s = s with { Channel = c };
                }
                if (second.TryGetProperty("bannerSpaceId", out var bs)) s = s with { BannerSpaceId = SpaceId(bs, "ads.secondNetwork.bannerSpaceId") };
                if (second.TryGetProperty("rewardSpaceId", out var rs)) s = s with { RewardSpaceId = SpaceId(rs, "ads.secondNetwork.rewardSpaceId") };
            }
            if (ads.TryGetProperty("firstNetwork", out var first))
            {
                if (first.ValueKind != JsonValueKind.Object) throw new AdSettingsException("\"ads.firstNetwork\" must be an object");
                if (first.TryGetProperty("gameId", out var g))
                {
                    var id = g.ValueKind switch
                    {
                        JsonValueKind.String => g.GetString()!,
                        JsonValueKind.Number when g.TryGetInt64(out var n) && n > 0 => n.ToString(CultureInfo.InvariantCulture),
                        _ => "",
                    };
                    if (id.Length == 0 || !IsDigits(id)) throw new AdSettingsException("\"ads.firstNetwork.gameId\" must be a decimal number");
                    s = s with { GameId = id };
                }
            }
            return s;
        }
    }

    private static float Seconds(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v) || v < 0 || v > 600 || double.IsNaN(v))
            throw new AdSettingsException($"\"{name}\" must be a number of seconds from 0 to 600");
        return (float)v;
    }

    private static int SpaceId(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v) || v <= 0)
            throw new AdSettingsException($"\"{name}\" must be a positive whole number");
        return v;
    }

    private static bool IsLettersAndDigits(string s)
    {
        foreach (var c in s) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    private static bool IsDigits(string s)
    {
        foreach (var c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    // The generated record printer would write the media key; this one never does.
    public override string ToString() =>
        $"ads {Name(Behaviour)} (load {LoadDelay.ToString(CultureInfo.InvariantCulture)} s), media {MediaId}, channel {Channel}, " +
        $"spaces {BannerSpaceId}/{RewardSpaceId}, game {GameId}, media key {(MediaKey == PlaceholderMediaKey ? "placeholder" : "set")}, from {Source}";
}

/// <summary>A settings file holds something the ad settings cannot use.</summary>
public sealed class AdSettingsException(string message) : Exception(message);
