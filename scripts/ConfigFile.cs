using System.Text.Json;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// Reads assets/config.json into <see cref="GameConfig"/>. Every entry is required and checked
/// before anything is changed, so a bad file leaves the defaults in place and the host stops with
/// one message naming the file and the entry (exit code 4).
/// </summary>
/// <example>
/// {"links":{"www":"https://...","storeAndroid":"https://...","storeIos":"https://...","storeRetailer":"https://..."},
///  "adUnits":{"banner":"...","interstitial":"...","testBanner":"...","testInterstitial":"..."},
///  "houseAds":{"loadDelay":1.5,"failLoads":false}}
/// </example>
public static class ConfigFile
{
    public const float MaxLoadDelay = 60f;

    /// <exception cref="SceneDataException">The file is missing, unreadable or malformed.</exception>
    public static void Load(string path)
    {
        string file = Path.GetFileName(path);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(file, "(file)", $"cannot be read: {e.Message}");
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            throw new SceneDataException(file, "(file)", $"not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SceneDataException(file, "(file)", "must be a JSON object");
            var reader = new Reader(file);
            reader.OnlyKeys(root, "", "links", "adUnits", "houseAds");

            var links = reader.Section(root, "links", "www", "storeAndroid", "storeIos", "storeRetailer");
            string www = reader.Address(links, "links.www");
            string android = reader.Address(links, "links.storeAndroid");
            string ios = reader.Address(links, "links.storeIos");
            string retailer = reader.Address(links, "links.storeRetailer");

            var units = reader.Section(root, "adUnits", "banner", "interstitial", "testBanner", "testInterstitial");
            string banner = reader.Unit(units, "adUnits.banner");
            string inter = reader.Unit(units, "adUnits.interstitial");
            string testBanner = reader.Unit(units, "adUnits.testBanner");
            string testInter = reader.Unit(units, "adUnits.testInterstitial");

            var house = reader.Section(root, "houseAds", "loadDelay", "failLoads");
            float delay = reader.Seconds(house, "houseAds.loadDelay");
            bool fail = reader.Flag(house, "houseAds.failLoads");

            GameConfig.WebSite = www;
            GameConfig.StoreAndroid = android;
            GameConfig.StoreIos = ios;
            GameConfig.StoreRetailer = retailer;
            GameConfig.BannerUnit = banner;
            GameConfig.InterstitialUnit = inter;
            GameConfig.TestBannerUnit = testBanner;
            GameConfig.TestInterstitialUnit = testInter;
            GameConfig.HouseAdLoadDelay = delay;
            GameConfig.HouseAdFailLoads = fail;
        }
    }

    readonly struct Reader(string file)
    {
        public void OnlyKeys(JsonElement obj, string prefix, params string[] keys)
        {
            foreach (var p in obj.EnumerateObject())
                if (Array.IndexOf(keys, p.Name) < 0)
                    throw new SceneDataException(file, prefix + p.Name, "unknown entry");
        }

        public JsonElement Section(JsonElement root, string name, params string[] keys)
        {
            if (!root.TryGetProperty(name, out var s)) throw new SceneDataException(file, name, "missing");
            if (s.ValueKind != JsonValueKind.Object) throw new SceneDataException(file, name, "must be an object");
            OnlyKeys(s, name + ".", keys);
            return s;
        }

        JsonElement Get(JsonElement section, string entry)
        {
            string key = entry[(entry.IndexOf('.') + 1)..];
            if (!section.TryGetProperty(key, out var v)) throw new SceneDataException(file, entry, "missing");
            return v;
        }

        public string Address(JsonElement section, string entry)
        {
            var v = Get(section, entry);
            string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (s == null || !WebAddress.IsValid(s))
                throw new SceneDataException(file, entry, "must be an http or https address");
            return s;
        }

        public string Unit(JsonElement section, string entry)
        {
            var v = Get(section, entry);
            string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (string.IsNullOrWhiteSpace(s)) throw new SceneDataException(file, entry, "must be a non-empty text");
            return s;
        }

        public float Seconds(JsonElement section, string entry)
        {
            var v = Get(section, entry);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !(d >= 0 && d <= MaxLoadDelay))
                throw new SceneDataException(file, entry, $"must be a number of seconds from 0 to {MaxLoadDelay}");
            return (float)d;
        }

        public bool Flag(JsonElement section, string entry)
        {
            var v = Get(section, entry);
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new SceneDataException(file, entry, "must be true or false"),
            };
        }
    }
}
