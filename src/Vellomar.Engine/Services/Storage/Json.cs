using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vellomar.Engine.Services;

/// <summary>
/// The JSON serialiser for plain records: indented output, public fields and properties alike, members
/// written in the order the type declares them (base type first), read back by exact name.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        // Texts are often Chinese; write them as they are, not as \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OrderByDeclaration } },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <exception cref="JsonException">The text is not JSON of that shape, or is "null".</exception>
    public static T Deserialize<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("JSON text is null, expected " + typeof(T).Name);
    }

    /// <summary>
    /// The serialiser lists properties before fields; put them back in source order. Fields appear in
    /// metadata in declaration order, and an auto-property's backing field sits among them, which
    /// places the property. Properties without a backing field follow, in their own metadata order.
    /// </summary>
    private static void OrderByDeclaration(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
            return;

        var keys = new (int Explicit, int Depth, int Group, int Token, JsonPropertyInfo Property)[info.Properties.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            var property = info.Properties[i];
            var member = property.AttributeProvider as MemberInfo;
            var (depth, group, token) = member is null ? (int.MaxValue, 2, i) : Position(member);
            var explicitOrder = member?.GetCustomAttribute<JsonPropertyOrderAttribute>()?.Order ?? 0;
            keys[i] = (explicitOrder, depth, group, token, property);
        }
        Array.Sort(keys, static (a, b) =>
            a.Explicit != b.Explicit ? a.Explicit.CompareTo(b.Explicit)
            : a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth)
            : a.Group != b.Group ? a.Group.CompareTo(b.Group)
            : a.Token.CompareTo(b.Token));

        info.Properties.Clear();
        foreach (var key in keys)
            info.Properties.Add(key.Property);
    }

    private static (int Depth, int Group, int Token) Position(MemberInfo member)
    {
        var depth = 0;
        for (var type = member.DeclaringType?.BaseType; type is not null; type = type.BaseType)
            depth++;
        switch (member)
        {
            case FieldInfo field:
                return (depth, 0, field.MetadataToken);
            case PropertyInfo property:
                var backing = property.DeclaringType?.GetField("<" + property.Name + ">k__BackingField",
                    BindingFlags.Instance | BindingFlags.Static | BindingFlags.NonPublic);
                return backing is not null ? (depth, 0, backing.MetadataToken) : (depth, 1, property.MetadataToken);
            default:
                return (depth, 2, member.MetadataToken);
        }
    }
}
