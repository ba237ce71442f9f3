using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>Expands the date placeholders inside the demo file's texts (payment histories, scan marks).</summary>
public sealed class RelativeTextConverter(DateTime today) : JsonConverter<string>
{
    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        RelativeDates.Expand(reader.GetString() ?? "", today);

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value);
}
