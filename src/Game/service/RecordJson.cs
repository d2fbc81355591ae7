using System.Text.Json;

namespace Ortelo.HyperCasual;

/// <summary>JSON of plain records: public fields in declared order; missing keys keep the defaults, extra keys are ignored.</summary>
internal static class RecordJson
{
    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, options);

    /// <summary>Parses <paramref name="text"/>; throws JsonException when it is not a JSON object of T.</summary>
    public static T? FromJson<T>(string text) => JsonSerializer.Deserialize<T>(text, options);
}
