using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sdk.Tests.Support;

/// <summary>Reads design-time data the way the engine's resources do.</summary>
internal static class Json
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options)!;
}
