using System.Text.Json;
using System.Text.Json.Serialization;
using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>
/// The JSON of the three objects kept at the backend: keys are exactly the field names, unknown keys are ignored
/// and a missing key keeps the field's default. Floats are written in their shortest exact form, so they read
/// back equal.
/// </summary>
public static class RecordJson
{
    public static string Write(SaveFile save) => JsonSerializer.Serialize(save, RecordJsonContext.Default.SaveFile);

    public static string Write(OwnedSkinsData skins) => JsonSerializer.Serialize(skins, RecordJsonContext.Default.OwnedSkinsData);

    public static string Write(OwnedStickersData stickers) => JsonSerializer.Serialize(stickers, RecordJsonContext.Default.OwnedStickersData);

    /// <summary>Reads a "BasicData" object; null (with the reason logged) when the text is not such an object.</summary>
    public static SaveFile? ReadBasicData(string? json, DebugLog log)
    {
        var save = Read(json, RecordJsonContext.Default.SaveFile, "BasicData", log);
        if (save is not null)
        {
            RecordRepair.Repair(save, "BasicData", log);
        }

        return save;
    }

    /// <summary>Reads an "OwnedSkins" object; null (with the reason logged) when the text is not such an object.</summary>
    public static OwnedSkinsData? ReadSkins(string? json, DebugLog log) =>
        ReadOwned(json, RecordJsonContext.Default.OwnedSkinsData, "OwnedSkins", log);

    /// <summary>Reads an "OwnedStickers" object; null (with the reason logged) when the text is not such an object.</summary>
    public static OwnedStickersData? ReadStickers(string? json, DebugLog log) =>
        ReadOwned(json, RecordJsonContext.Default.OwnedStickersData, "OwnedStickers", log);

    /// <summary>The whole record as JSON; used to compare sizes and speeds with the snapshot.</summary>
    internal static string WriteAll(AllData data) => JsonSerializer.Serialize(data, RecordJsonContext.Default.AllData);

    internal static AllData? ReadAll(string json) => JsonSerializer.Deserialize(json, RecordJsonContext.Default.AllData);

    private static T? ReadOwned<T>(string? json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, string name, DebugLog log)
        where T : OwnedItemsData
    {
        var owned = Read(json, type, name, log);
        if (owned is not null)
        {
            RecordRepair.Repair(owned, name, log);
        }

        return owned;
    }

    private static T? Read<T>(string? json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, string name, DebugLog log)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrWhiteSpace(json))
        {
            log.LogError($"The stored \"{name}\" object is empty.");
            return null;
        }

        try
        {
            var value = JsonSerializer.Deserialize(json, type);
            if (value is null)
            {
                log.LogError($"The stored \"{name}\" object is null.");
            }

            return value;
        }
        catch (JsonException e)
        {
            log.LogError($"The stored \"{name}\" object cannot be read: {e.Message}");
            return null;
        }
    }
}

[JsonSourceGenerationOptions(
    IncludeFields = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace)]
[JsonSerializable(typeof(SaveFile))]
[JsonSerializable(typeof(OwnedSkinsData))]
[JsonSerializable(typeof(OwnedStickersData))]
[JsonSerializable(typeof(AllData))]
internal sealed partial class RecordJsonContext : JsonSerializerContext;
