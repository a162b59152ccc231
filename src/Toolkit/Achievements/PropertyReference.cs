using System.Text.Json;
using System.Text.Json.Serialization;
using Trenchline.Engine.Json;

namespace FenwoldTools.Achievements;

/// <summary>
/// A condition's link to its design-time counter. It means something only within one run, so it is
/// stored as an empty object and whatever stands in its place is ignored when read; the counter is found
/// again by the condition's identifier.
/// </summary>
[JsonConverter(typeof(PropertyReferenceJsonConverter))]
public sealed class PropertyReference
{
    public PropertyReference() { }
    public PropertyReference(Property? target) => Target = target;

    [NotStored] public Property? Target;
}

public sealed class PropertyReferenceJsonConverter : JsonConverter<PropertyReference>
{
    public override PropertyReference Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        reader.Skip();
        return new PropertyReference();
    }

    public override void Write(Utf8JsonWriter writer, PropertyReference value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteEndObject();
    }

    public override bool HandleNull => true;
}
