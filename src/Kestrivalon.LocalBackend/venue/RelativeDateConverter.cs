using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>Reads the demo file's dates relative to the load day (see <see cref="RelativeDates"/>).</summary>
public sealed class RelativeDateConverter(DateTime today) : JsonConverter<DateTime>
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        RelativeDates.Read(reader.GetString(), today);

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(FieldWriter.Date(value));
}
