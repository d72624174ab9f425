/*
 * Builds the ad settings from a JSON asset and keeps them as one shared object, made at the first
 * use of Instance. Load fetches the text; Parse starts from an object holding the field
 * initialisers' values and passes each property of the root to Read, which chooses a reader by
 * name. A reader assigns its field only once the value has passed its checks and otherwise reports
 * through Bad, so one wrong entry does not cost the others. Text that is not a JSON object leaves
 * the whole object at its defaults.
 */
using System.Globalization;
using System.Text.Json;
using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

public partial class AdsSettingsV2
{
    private static AdsSettingsV2? instance;

    /// <summary>
    /// The asset "AdsSettings". A missing or unreadable asset logs one error and a default-valued asset is
    /// used for the rest of the run; a field that is wrong (a rotation that is empty or names the rotation
    /// itself, an unknown store, a value of the wrong kind) logs a warning and only that field keeps its
    /// default.
    /// </summary>
    public static AdsSettingsV2 Instance => instance ??= Load();

    /// <summary>Reads the asset again at next use, or uses <paramref name="settings"/> (tests).</summary>
    internal static void ResetForTests(AdsSettingsV2? settings = null) => instance = settings;

    /// <summary>
    /// Goes round the cache: a call builds a new object and leaves the one held by Instance as it
    /// was.
    /// </summary>
    internal static AdsSettingsV2 Load()
    {
        var text = Assets.LoadText(RESOURCE_NAME + ".json");
        if (text == null)
        {
            Log.Error("The ads settings \"{0}\" are missing; the defaults are used", RESOURCE_NAME);
            return new AdsSettingsV2();
        }
        return Parse(text);
    }

    /// <summary>
    /// Works from the text alone. Properties left out keep their initial values, so "{}" gives the
    /// three-network rotation and a delay of 0 without a warning.
    /// </summary>
    internal static AdsSettingsV2 Parse(string text)
    {
        var settings = new AdsSettingsV2();
        JsonDocument document;
        try
        {
            // Comments and trailing commas are let through because the strict defaults would throw
            // on them, and the catch below gives up every setting, not just one.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error("The ads settings \"{0}\" cannot be read ({1}); the defaults are used", RESOURCE_NAME, e.Message);
            return settings;
        }
        // Elements can be read only until the document is disposed, so the readers copy strings,
        // numbers and flags out and keep no JsonElement.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error("The ads settings \"{0}\" are not an object; the defaults are used", RESOURCE_NAME);
                return settings;
            }
            foreach (var field in root.EnumerateObject()) settings.Read(field.Name, field.Value);
        }
        return settings;
    }

    /// <summary>
    /// Keys are matched by exact case against the C# field names through nameof, so renaming a
    /// field also renames its key in the asset.
    /// </summary>
    private void Read(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(AdsShowOrder): ReadShowOrder(value); break;
            case nameof(market):
                if (TryEnum<AdsMarket>(value, out var m)) market = m;
                else Bad(name, "is not a known store");
                break;
            case nameof(pubLinkGP): ReadText(name, value, ref pubLinkGP); break;
            case nameof(pubLinkAmazon): ReadText(name, value, ref pubLinkAmazon); break;
            case nameof(pubLinkAppStore): ReadText(name, value, ref pubLinkAppStore); break;
            case nameof(appLinkGP): ReadText(name, value, ref appLinkGP); break;
            case nameof(appLinkAmazon): ReadText(name, value, ref appLinkAmazon); break;
            case nameof(appLinkAppStore): ReadText(name, value, ref appLinkAppStore); break;
            case nameof(googlePlayConfig): ReadConfig(name, value, ref googlePlayConfig); break;
            case nameof(amazonConfig): ReadConfig(name, value, ref amazonConfig); break;
            case nameof(appStoreConfig): ReadConfig(name, value, ref appStoreConfig); break;
            case nameof(useCurrentOrvelProject): ReadBool(name, value, ref useCurrentOrvelProject); break;
            case nameof(orvelAdsProjectId): ReadText(name, value, ref orvelAdsProjectId); break;
            case nameof(orvelAdsTestMode): ReadBool(name, value, ref orvelAdsTestMode); break;
            case nameof(orvelAdsZone): ReadText(name, value, ref orvelAdsZone); break;
            case nameof(delayBetweenAds):
                // The finite check matters for a number such as 1e40, which is valid JSON but
                // becomes infinity as a float. 0 is accepted; -1 and a quoted "30" are refused.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var delay) && float.IsFinite(delay) && delay >= 0) delayBetweenAds = delay;
                else Bad(name, "is not a number of seconds of at least 0");
                break;
            case nameof(loggingEnabled): ReadBool(name, value, ref loggingEnabled); break;
            default:
                Log.Warning("The ads settings have an unknown field \"{0}\"; it is ignored", name);
                break;
        }
    }

    private void ReadShowOrder(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Bad(nameof(AdsShowOrder), "is not a list of networks");
            return;
        }
        // Filled apart from the field, so a bad third entry discards the two before it instead of
        // leaving a shortened rotation.
        var order = new List<AdsType>();
        foreach (var entry in value.EnumerateArray())
        {
            // USE_ORDER is a defined value but names no network, and AdsManagerV2 has no fallback
            // order for it. Repeats are allowed: Tessan, Tessan, Mirova gives Tessan two of three
            // turns.
            if (!TryEnum<AdsType>(entry, out var type) || type == AdsType.USE_ORDER)
            {
                Bad(nameof(AdsShowOrder), "holds an entry that is not one of the three networks");
                return;
            }
            order.Add(type);
        }
        // AdsManagerV2 clamps its index to Count - 1 and takes it modulo Count; both throw for an
        // empty list.
        if (order.Count == 0)
        {
            Bad(nameof(AdsShowOrder), "is empty");
            return;
        }
        AdsShowOrder = order;
    }

    private static void ReadText(string name, JsonElement value, ref string field)
    {
        if (value.ValueKind == JsonValueKind.String) field = value.GetString() ?? "";
        else Bad(name, "is not a text");
    }

    private static void ReadBool(string name, JsonElement value, ref bool field)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) field = value.GetBoolean();
        else Bad(name, "is not true or false");
    }

    private static void ReadConfig(string name, JsonElement value, ref TessanConfig field)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            Bad(name, "is not a record of ids");
            return;
        }
        // Starts blank, not from the current record: an id left out stays empty, while one unknown
        // name or non-text id drops the whole record.
        var config = new TessanConfig();
        foreach (var id in value.EnumerateObject())
        {
            var ok = id.Value.ValueKind == JsonValueKind.String;
            var text = ok ? id.Value.GetString() ?? "" : "";
            switch (id.Name)
            {
                case nameof(TessanConfig.appId) when ok: config.appId = text; break;
                case nameof(TessanConfig.zone) when ok: config.zone = text; break;
                case nameof(TessanConfig.zoneV4VC) when ok: config.zoneV4VC = text; break;
                default:
                    Bad(name, "has a field that is not one of its three ids as a text");
                    return;
            }
        }
        field = config;
    }

    // Enums are written by their declared names, or by number.
    private static bool TryEnum<T>(JsonElement value, out T result) where T : struct, Enum
    {
        result = default;
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString();
            // Compares exact names, so "amazon" or a quoted "1" matches nothing.
            foreach (var candidate in Enum.GetValues<T>())
            {
                if (candidate.ToString() != text) continue;
                result = candidate;
                return true;
            }
            return false;
        }
        // For AdsMarket, 1 gives Amazon, while 3 and 1.5 are refused. IsDefined throws when the
        // enum's underlying type is not int, so T must be int-based.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && Enum.IsDefined(typeof(T), number))
        {
            result = (T)Enum.ToObject(typeof(T), number);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Only logs; the caller must leave the field unassigned. The reason continues the sentence
    /// after the field name, so it starts with a verb.
    /// </summary>
    private static void Bad(string field, string why) =>
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "The ads settings field \"{0}\" {1}; its default is used", field, why));
}
