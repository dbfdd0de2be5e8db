using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tressil;

/// <summary>Marks a non-public field as part of a record's stored form.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// The local record JSON: a plain-record serializer. Stored fields are the public instance fields and those
/// marked <see cref="SerializeFieldAttribute"/>, base class first, each class in declaration order; enumerations
/// are integers, absent texts "", lists and arrays JSON arrays, nested records JSON objects; no white space.
/// </summary>
public static class RecordJson
{
    /// <summary>Escapes only what JSON requires, so ordinary text (accents, CJK) is written as it stands.</summary>
    public static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    const int MaxDepth = 32;

    public static string Serialize(object record)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Encoder, Indented = false }))
            WriteObject(w, record, 0);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The stored fields of a type, base class first, each class in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> StoredFields(Type type) => storedFields.GetOrAdd(type, static type =>
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        return chain.SelectMany(DeclaredStoredFields).ToArray();
    });

    // Looked up once a type: a record of many nested records (the module data's activities) asked for them for each.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> storedFields = new();

    static IEnumerable<FieldInfo> DeclaredStoredFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false))
                        && !f.IsDefined(typeof(NonSerializedAttribute), false)
                        && !f.IsInitOnly
                        && !typeof(Delegate).IsAssignableFrom(f.FieldType))
            .OrderBy(f => f.MetadataToken);

    static void WriteObject(Utf8JsonWriter w, object o, int depth)
    {
        w.WriteStartObject();
        if (depth < MaxDepth)
        {
            foreach (var f in StoredFields(o.GetType()))
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, f.FieldType, f.GetValue(o), depth + 1);
            }
        }
        w.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter w, Type type, object? v, int depth)
    {
        if (type == typeof(string)) { w.WriteStringValue((string?)v ?? ""); return; }
        if (type == typeof(bool)) { w.WriteBooleanValue((bool)v!); return; }
        if (type.IsEnum) { w.WriteNumberValue(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)); return; }
        switch (v)
        {
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short s: w.WriteNumberValue(s); return;
            case byte b: w.WriteNumberValue(b); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            // JSON has no NaN or infinity; a broken number must not make the whole record unsavable.
            case float f: w.WriteNumberValue(float.IsFinite(f) ? f : 0f); return;
            case double d: w.WriteNumberValue(double.IsFinite(d) ? d : 0d); return;
            case decimal m: w.WriteNumberValue(m); return;
        }
        var element = ElementType(type);
        if (element is not null)
        {
            w.WriteStartArray();
            if (v is IEnumerable items && depth < MaxDepth)
                foreach (var item in items) WriteValue(w, element, item, depth + 1);
            w.WriteEndArray();
            return;
        }
        if (v is null)
        {
            // A missing nested record is written as one with its constructed values, as a plain-record serializer does.
            v = TryCreate(type);
            if (v is null) { w.WriteStartObject(); w.WriteEndObject(); return; }
        }
        WriteObject(w, v, depth);
    }

    static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    static object? TryCreate(Type type)
    {
        try { return Activator.CreateInstance(type, nonPublic: true); }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException or NotSupportedException) { return null; }
    }

    /// <summary>
    /// Copies the stored fields declared by <paramref name="declaringType"/> (not its bases or subclasses) whose
    /// keys are present in the JSON object; a value of the wrong shape leaves its field as it is.
    /// </summary>
    public static void ReadDeclared(object target, string json, Type declaringType, params string[] skip)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
        foreach (var f in DeclaredStoredFields(declaringType))
        {
            if (skip.Contains(f.Name)) continue;
            if (!doc.RootElement.TryGetProperty(f.Name, out var e)) continue;
            if (TryConvert(e, f.FieldType, f.GetValue(target), 0, out var value)) f.SetValue(target, value);
        }
    }

    /// <summary>
    /// Compiles ahead, on the calling worker, the reading code of a record type: its own methods and those of the
    /// record types its stored fields hold, and this reader's, so that the main thread's first parse of a large
    /// record does not pay for the compiling. Reflection only: no record is made or touched.
    /// </summary>
    public static void PrepareReaders(Type type)
    {
        var seen = new HashSet<Type>();
        Engine.CompileAhead.Type(typeof(RecordJson), seen);
        Walk(type);

        void Walk(Type t)
        {
            for (var c = t; c is not null && c != typeof(object) && c.Assembly == typeof(RecordJson).Assembly; c = c.BaseType)
            {
                if (!Engine.CompileAhead.Type(c, seen)) continue;
                foreach (var f in DeclaredStoredFields(c))
                {
                    var held = f.FieldType.IsGenericType ? f.FieldType.GetGenericArguments()[0] : f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType;
                    if (held.IsClass && held.Assembly == typeof(RecordJson).Assembly) Walk(held);
                }
            }
        }
    }

    /// <summary>True when the text is one JSON object (what every record JSON is).</summary>
    public static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    static bool TryConvert(JsonElement e, Type type, object? current, int depth, out object? value)
    {
        value = null;
        if (depth > MaxDepth) return false;
        try
        {
            if (type == typeof(string))
            {
                if (e.ValueKind != JsonValueKind.String) return false;
                value = e.GetString() ?? "";
                return true;
            }
            if (type == typeof(bool))
            {
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = e.GetBoolean();
                return true;
            }
            if (type.IsEnum)
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var n)) return false;
                value = Enum.ToObject(type, n);
                return true;
            }
            if (e.ValueKind == JsonValueKind.Number)
            {
                if (type == typeof(int) && e.TryGetInt32(out var i)) { value = i; return true; }
                if (type == typeof(long) && e.TryGetInt64(out var l)) { value = l; return true; }
                if (type == typeof(short) && e.TryGetInt16(out var s)) { value = s; return true; }
                if (type == typeof(byte) && e.TryGetByte(out var b)) { value = b; return true; }
                if (type == typeof(uint) && e.TryGetUInt32(out var ui)) { value = ui; return true; }
                if (type == typeof(ulong) && e.TryGetUInt64(out var ul)) { value = ul; return true; }
                if (type == typeof(float) && e.TryGetDouble(out var fd)) { value = (float)fd; return true; }
                if (type == typeof(double) && e.TryGetDouble(out var d)) { value = d; return true; }
                if (type == typeof(decimal) && e.TryGetDecimal(out var m)) { value = m; return true; }
                return false;
            }
            var element = ElementType(type);
            if (element is not null)
            {
                if (e.ValueKind != JsonValueKind.Array) return false;
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
                foreach (var item in e.EnumerateArray())
                    if (TryConvert(item, element, null, depth + 1, out var v)) list.Add(v);
                if (type.IsArray)
                {
                    var arr = Array.CreateInstance(element, list.Count);
                    list.CopyTo(arr, 0);
                    value = arr;
                }
                else value = list;
                return true;
            }
            if (e.ValueKind == JsonValueKind.Object && !type.IsPrimitive)
            {
                var o = current ?? TryCreate(type);
                if (o is null) return false;
                foreach (var f in StoredFields(type))
                {
                    if (!e.TryGetProperty(f.Name, out var fe)) continue;
                    if (TryConvert(fe, f.FieldType, f.GetValue(o), depth + 1, out var fv)) f.SetValue(o, fv);
                }
                value = o;
                return true;
            }
            return false;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            return false;
        }
    }
}
