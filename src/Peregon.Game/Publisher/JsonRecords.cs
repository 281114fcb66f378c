using System.Reflection;
using System.Text.Json;

namespace Peregon.Game.Publisher;

/// <summary>The switch server's answer. Only <see cref="ifopen"/> is used.</summary>
public sealed class SwitchJsonData
{
    public string insert_interval = "";
    public string check_rate = "";
    public string insert_show = "";
    public string insert_limit = "";
    public string group = "";
    public string ifopen = "";
    public string time_status = "";
    public string channel_count = "";
    public string ad_insert_weights = "";
    public string ad_excitation_weights = "";
    public string ad_full = "";
}

/// <summary>The IP-location service's answer.</summary>
public sealed class JsonData
{
    public string code = "";
    /// <summary>Null when the answer has no "data" object.</summary>
    public data? data;
}

/// <summary>Where the IP-location service places the player. Only <see cref="province"/> and <see cref="city"/> are used.</summary>
public sealed class data
{
    public string country = "";
    public string province = "";
    public string city = "";
    public string ip = "";
    public string server_time = "";
}

/// <summary>
/// Fills the answer records by member name. A string member takes the JSON string of the same name;
/// a record member takes the JSON object of that name. A member that is missing, or of another JSON
/// type (a number, null, an array), stays as it was: empty.
/// </summary>
public static class JsonRecords
{
    /// <summary>The record read from <paramref name="json"/>, or null when the text is not a JSON object.</summary>
    public static T? Parse<T>(string json) where T : class, new()
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? (T)Fill(typeof(T), doc.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static object Fill(Type type, JsonElement obj)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!obj.TryGetProperty(field.Name, out var value)) continue;
            if (field.FieldType == typeof(string))
            {
                if (value.ValueKind == JsonValueKind.String) field.SetValue(record, value.GetString());
            }
            else if (field.FieldType.IsClass && value.ValueKind == JsonValueKind.Object)
            {
                field.SetValue(record, Fill(field.FieldType, value));
            }
        }
        return record;
    }
}
