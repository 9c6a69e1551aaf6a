using System.Text.Json;
using Frostbrush.Backend.Http;

namespace Frostbrush.Backend.Domain;

/// <summary>What the backend accepts as identifiers and names.</summary>
internal static class Rules
{
    public const int MinDeviceIdLength = 22;
    public const int MaxDeviceIdLength = 128;
    public const int MaxDeviceTextLength = 100;

    /// <summary>A device identifier is a random secret: at least 22 URL-safe characters (128 bits), at most 128.</summary>
    public static string DeviceId(string? id)
    {
        if (id is null || id.Length < MinDeviceIdLength || id.Length > MaxDeviceIdLength || !id.All(IsUrlSafe))
        {
            throw ApiRefusal.Invalid($"The device identifier must be {MinDeviceIdLength} to {MaxDeviceIdLength} characters of A-Z, a-z, 0-9, '-' and '_'.");
        }

        return id;
    }

    /// <summary>Operating system and model are informational; cut to a sane length.</summary>
    public static string? DeviceText(string? text) => text is null ? null : text.Length <= MaxDeviceTextLength ? text : text[..MaxDeviceTextLength];

    public static string RequestId(string? id)
    {
        if (id is null || id.Length < 8 || id.Length > 64 || !id.All(IsUrlSafe))
        {
            throw ApiRefusal.Invalid("The request id must be 8 to 64 characters of A-Z, a-z, 0-9, '-' and '_'.");
        }

        return id;
    }

    public static string ObjectName(string? name)
    {
        if (name is null || name.Length is < 1 or > 64 || !name.All(IsUrlSafe))
        {
            throw ApiRefusal.Invalid("An object name must be 1 to 64 characters of A-Z, a-z, 0-9, '-' and '_'.");
        }

        return name;
    }

    /// <summary>Refuses an object whose text (any string or property name, at any depth) no text field may hold: a NUL, a lone surrogate.</summary>
    public static void ObjectText(string name, JsonElement data)
    {
        try
        {
            CheckStrings(data);
        }
        catch (InvalidOperationException)
        {
            // Reading an escaped lone surrogate ("\ud800") as a string fails: the object could never be sent back.
            throw ApiRefusal.Invalid($"The object '{name}': {RequestJson.IllFormed().Message}");
        }
        catch (ApiRefusal refusal)
        {
            throw ApiRefusal.Invalid($"The object '{name}': {refusal.Message}");
        }
    }

    private static void CheckStrings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                RequestJson.CheckText(element.GetString()!);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    RequestJson.CheckText(property.Name);
                    CheckStrings(property.Value);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    CheckStrings(item);
                }

                break;
        }
    }

    private static bool IsUrlSafe(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';
}
