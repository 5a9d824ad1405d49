/*
 * Walks a JSON value and a .NET type side by side and collects every mismatch as a message with a
 * JSON pointer. Check calls itself for list items, dictionary values and record fields, and takes
 * the field names and types from the SoundTableJson metadata, so it knows the same fields as the
 * deserialiser. It throws nothing for a mismatch; SoundTable.ReadChecked turns the problems into
 * error lines and deserialises when there are none.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tevo.Engine.Audio;

/// <summary>Checks the JSON kind of every value of a recipe against the recipe's own fields before it is read, so that
/// a mistake is named in the file's terms ("'freq' must be a number, not text") and never as the reader's .NET types.</summary>
internal static class SoundTableKinds
{
    /// <summary>
    /// The pointer serves to find the place in the file; the message already names the field in
    /// words.
    /// </summary>
    public readonly record struct Problem(string pointer, string message);

    /// <summary>
    /// Here where is the path in words, growing with the depth: "" at the top, then 'voices',
    /// 'voices'[2] and 'voices'[2] 'freq'. It uses the spelling found in the file.
    /// </summary>
    public static void Check(JsonElement e, Type type, string pointer, string where, List<Problem> problems)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null passes for a nullable value type such as float? and for a record. Text, lists
            // and dictionaries refuse it even if declared nullable, because that annotation on a
            // reference type is not visible in Type.
            if (underlying is null && !IsRecord(type)) problems.Add(new(pointer, $"{Subject(where)} must be {Expected(type)}, not null"));
            return;
        }
        type = underlying ?? type;
        if (type == typeof(float))
        {
            // The value is read as a double to judge its size: 1e39 is a finite double but lies
            // beyond float.MaxValue, about 3.4e38, and is refused.
            if (e.ValueKind != JsonValueKind.Number) Wrong(e, type, pointer, where, problems);
            else if (!e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                problems.Add(new(pointer, $"{where} is a number too large to use"));
        }
        else if (type == typeof(int))
        {
            // Fractions such as 1.5 and values outside the int range such as 3000000000 both fail
            // TryGetInt32.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out _))
                problems.Add(new(pointer, $"{where} must be a whole number from {int.MinValue} to {int.MaxValue}, not {KindName(e)}"));
        }
        else if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Wrong(e, type, pointer, where, problems);
        }
        else if (type == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) Wrong(e, type, pointer, where, problems);
        }
        else if (ListItem(type) is { } item)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                Wrong(e, type, pointer, where, problems);
                return;
            }
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                // The pointer counts items from 0, as JSON pointers do, while the message counts
                // from 1 for the reader.
                Check(x, item, Storage.JsonLocator.Item(pointer, i), $"{where}[{i + 1}]", problems);
                i++;
            }
        }
        else if (DictionaryValue(type) is { } value)
        {
            // The keys are free names, such as those of instruments, so just the values are
            // checked.
            if (e.ValueKind != JsonValueKind.Object)
            {
                Wrong(e, type, pointer, where, problems);
                return;
            }
            foreach (var p in e.EnumerateObject())
                Check(p.Value, value, Storage.JsonLocator.Member(pointer, p.Name), $"{where} \"{p.Name}\"", problems);
        }
        else if (Info(type) is { } info)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Wrong(e, type, pointer, where, problems);
                return;
            }
            foreach (var p in e.EnumerateObject())
            {
                JsonPropertyInfo? field = null;
                foreach (var candidate in info.Properties)
                    if (string.Equals(candidate.Name, p.Name, StringComparison.OrdinalIgnoreCase)) field = candidate;
                string member = Storage.JsonLocator.Member(pointer, p.Name);
                string name = where.Length == 0 ? $"'{p.Name}'" : $"{where} '{p.Name}'";
                // The serialiser refuses unknown members as well; catching them here gives the
                // field's name and position, and the remaining fields are still checked.
                if (field is null) problems.Add(new(member, $"{name} is not a known field"));
                else Check(p.Value, field.PropertyType, member, name, problems);
            }
        }
    }

    static bool IsRecord(Type type) => Info(type) is not null && ListItem(type) is null && DictionaryValue(type) is null;

    /// <summary>
    /// Gives metadata just for types that are read as an object with fields. Lists and dictionaries
    /// have other kinds in the metadata and give null, as do types the context does not know.
    /// </summary>
    static JsonTypeInfo? Info(Type type)
    {
        if (type.IsPrimitive || type == typeof(string)) return null;
        var info = SoundTableJson.Default.GetTypeInfo(type);
        return info is { Kind: JsonTypeInfoKind.Object } ? info : null;
    }

    /// <summary>
    /// Recognises List&lt;&gt; itself, not arrays or other collections; a recipe field of such a
    /// type would go unchecked here.
    /// </summary>
    static Type? ListItem(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    /// <summary>
    /// Argument 1 is the value type; the key type is not looked at.
    /// </summary>
    static Type? DictionaryValue(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) ? type.GetGenericArguments()[1] : null;

    static void Wrong(JsonElement e, Type type, string pointer, string where, List<Problem> problems) =>
        problems.Add(new(pointer, $"{Subject(where)} must be {Expected(type)}, not {KindName(e)}"));

    /// <summary>
    /// At the top there is no field to name, so the message reads "it must be an object" after the
    /// caller's own prefix.
    /// </summary>
    static string Subject(string where) => where.Length == 0 ? "it" : where;

    static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(float)) return "a number";
        if (type == typeof(int)) return "a whole number";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "text";
        if (ListItem(type) is not null) return "a list";
        // Dictionaries and records look alike in JSON, so they share one wording.
        return "an object";
    }

    /// <summary>The JSON kind of a value in words.</summary>
    public static string KindName(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };
}
