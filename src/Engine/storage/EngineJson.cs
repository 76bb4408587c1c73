using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace engine;

/// <summary>
/// The engine's JSON form of plain records: serialised fields by name in declaration order, enums as numbers,
/// 64-bit integers exact, infinities and NaN as the strings "Infinity", "-Infinity" and "NaN", vectors and colours
/// as objects. Reading keeps the defaults of missing keys and ignores unknown ones; empty input or "null" yields nothing.
/// Fields holding a data asset are written as the asset's name and read back through <see cref="Resources"/>; a
/// field holding an object template (a scene object, or a component on one), a sprite or a texture is read from
/// the name its code registers it under and written as nothing, as those are built by code, not stored.
/// </summary>
public static class EngineJson
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 128 };
    private static readonly JsonDocumentOptions RecordOptions = new() { MaxDepth = 128, AllowDuplicateProperties = false };

    /// <summary>
    /// The largest text a loader reads (1 MB): reading costs some tens of times the text's size, so a larger file
    /// (a stray or hostile one in the data folder) is refused before it is read.
    /// </summary>
    public const long MaxTextBytes = 1L << 20;

    /// <summary>
    /// What failed in reading a record, without any of its content: a parser's message quotes the text it met, and a
    /// save's text (decrypted, for an encrypted one) is the player's, so only the position is kept of it. The
    /// messages of the record checks here and of the file system name the fault, not the data.
    /// </summary>
    public static string Describe(Exception error) => error switch
    {
        JsonException { LineNumber: { } line } json => "malformed JSON at line " + (line + 1).ToString(CultureInfo.InvariantCulture)
            + ", byte " + ((json.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture),
        JsonException or InvalidDataException or System.Security.Cryptography.CryptographicException or IOException or UnauthorizedAccessException
            => error.GetType().Name + ": " + Shortened(error.Message),
        DecoderFallbackException => "the text is not valid UTF-8",
        _ => error.GetType().Name,
    };

    private static string Shortened(string message) => message.Length <= 300 ? message : message[..300] + "...";

    /// <summary>Throws when a file is larger than <see cref="MaxTextBytes"/>; call before reading it.</summary>
    public static void CheckSize(string path)
    {
        long length = new FileInfo(path).Length;
        if (length > MaxTextBytes)
            throw new InvalidDataException($"the file is {length} bytes long, more than the {MaxTextBytes} bytes a record may have");
    }

    public static string ToJson(object? value, bool pretty = false)
    {
        if (value is null) return "";
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = pretty, IndentSize = 4, SkipValidation = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteObject(writer, value, value.GetType(), polymorphic: false);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a record; null for empty input or "null". Throws <see cref="JsonException"/> for malformed text.</summary>
    public static T? FromJson<T>(string? json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string? json, Type type)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        using var doc = JsonDocument.Parse(json, ReadOptions);
        if (doc.RootElement.ValueKind == JsonValueKind.Null) return null;
        return ReadValue(doc.RootElement, type, polymorphic: false, strict: false);
    }

    /// <summary>
    /// Reads a saved record exactly as <see cref="ToJson"/> writes it: an object holding every member of every
    /// object, each of its own kind (a number as a number, not as text), no key twice. Anything else is another
    /// record or a damaged one, and throws <see cref="JsonException"/>, so that the caller can turn to a backup
    /// instead of taking defaults for what was lost.
    /// </summary>
    public static T ExactRecord<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) throw new JsonException("the record is empty");
        using var doc = JsonDocument.Parse(json, RecordOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the record is not an object");
        return (T)ReadValue(doc.RootElement, typeof(T), polymorphic: false, strict: true)!;
    }

    /// <summary>Reads the fields present in the text into an existing record.</summary>
    public static void FromJsonOverwrite(string? json, object target)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        using var doc = JsonDocument.Parse(json, ReadOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("expected an object");
        ReadFields(doc.RootElement, target, strict: false);
        if (target is ISerializationCallbacks cb) cb.OnAfterDeserialize();
    }

    // ---------------------------------------------------------------- writing

    private static void WriteObject(Utf8JsonWriter w, object value, Type declared, bool polymorphic)
    {
        if (value is ISerializationCallbacks cb) cb.OnBeforeSerialize();
        w.WriteStartObject();
        var type = value.GetType();
        if (polymorphic || declared.IsAbstract || declared.IsInterface || (declared != type && declared != typeof(object)))
            w.WriteString("$type", TypeName(type));
        foreach (var f in SerializedFields.Of(type))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(value), f.FieldType, f.IsDefined(typeof(PolymorphicAttribute)));
        }
        w.WriteEndObject();
    }

    private static string TypeName(Type t) => t.FullName ?? t.Name;

    private static void WriteValue(Utf8JsonWriter w, object? v, Type declared, bool polymorphic)
    {
        if (v is null)
        {
            if (declared == typeof(string)) { w.WriteStringValue(""); return; }
            w.WriteNullValue();
            return;
        }
        switch (v)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum e: WriteEnum(w, e); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case short sh: w.WriteNumberValue(sh); return;
            case ushort us: w.WriteNumberValue(us); return;
            case byte by: w.WriteNumberValue(by); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
            case char ch: w.WriteNumberValue(ch); return;
            case float f: WriteFloat(w, f); return;
            case double d: WriteDouble(w, d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case Vector2 v2: w.WriteStartObject(); Num(w, "x", v2.X); Num(w, "y", v2.Y); w.WriteEndObject(); return;
            case Vector3 v3: w.WriteStartObject(); Num(w, "x", v3.X); Num(w, "y", v3.Y); Num(w, "z", v3.Z); w.WriteEndObject(); return;
            case Vector4 v4: w.WriteStartObject(); Num(w, "x", v4.X); Num(w, "y", v4.Y); Num(w, "z", v4.Z); Num(w, "w", v4.W); w.WriteEndObject(); return;
            case Quaternion q: w.WriteStartObject(); Num(w, "x", q.X); Num(w, "y", q.Y); Num(w, "z", q.Z); Num(w, "w", q.W); w.WriteEndObject(); return;
            case Color c: w.WriteStartObject(); Num(w, "r", c.R); Num(w, "g", c.G); Num(w, "b", c.B); Num(w, "a", c.A); w.WriteEndObject(); return;
            case DataAsset asset: w.WriteStringValue(asset.Name); return;
            case SceneObject or Component or Delegate or ui.Sprite or Texture: w.WriteNullValue(); return;
        }
        if (v is IDictionary dict)
        {
            var valueType = declared.IsGenericType ? declared.GetGenericArguments()[1] : typeof(object);
            w.WriteStartObject();
            foreach (DictionaryEntry e in dict)
            {
                w.WritePropertyName(Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
                WriteValue(w, e.Value, valueType, polymorphic);
            }
            w.WriteEndObject();
            return;
        }
        if (v is IList list)
        {
            var elementType = ElementType(declared) ?? ElementType(v.GetType()) ?? typeof(object);
            w.WriteStartArray();
            foreach (var e in list) WriteValue(w, e, elementType, polymorphic);
            w.WriteEndArray();
            return;
        }
        WriteObject(w, v, declared, polymorphic);
    }

    private static void WriteEnum(Utf8JsonWriter w, Enum e)
    {
        var underlying = Enum.GetUnderlyingType(e.GetType());
        if (underlying == typeof(ulong)) w.WriteNumberValue(Convert.ToUInt64(e, CultureInfo.InvariantCulture));
        else w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
    }

    private static void Num(Utf8JsonWriter w, string name, float f) { w.WritePropertyName(name); WriteFloat(w, f); }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericArguments().Length == 1) return t.GetGenericArguments()[0];
        return null;
    }

    // ---------------------------------------------------------------- reading

    private static void ReadFields(JsonElement obj, object target, bool strict)
    {
        foreach (var f in SerializedFields.Of(target.GetType()))
        {
            if (!obj.TryGetProperty(f.Name, out var e))
            {
                if (strict) throw new JsonException($"the member \"{f.Name}\" of {target.GetType().Name} is missing");
                continue;
            }
            f.SetValue(target, ReadValue(e, f.FieldType, f.IsDefined(typeof(PolymorphicAttribute)), strict, f.GetValue(target)));
        }
    }

    private static object? ReadValue(JsonElement e, Type type, bool polymorphic, bool strict, object? existing = null)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = nullable;
        }
        if (strict) CheckKind(e, type);
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.ValueKind == JsonValueKind.Null ? "" : e.GetRawText();
        if (type == typeof(bool)) return e.ValueKind == JsonValueKind.True || (e.ValueKind == JsonValueKind.Number && e.GetDouble() != 0);
        if (type.IsEnum) return ReadEnum(e, type);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(e, type);
        if (type == typeof(Vector2)) return new Vector2(F(e, "x", strict), F(e, "y", strict));
        if (type == typeof(Vector3)) return new Vector3(F(e, "x", strict), F(e, "y", strict), F(e, "z", strict));
        if (type == typeof(Vector4)) return new Vector4(F(e, "x", strict), F(e, "y", strict), F(e, "z", strict), F(e, "w", strict));
        if (type == typeof(Quaternion)) return new Quaternion(F(e, "x", strict), F(e, "y", strict), F(e, "z", strict), F(e, "w", strict, 1f));
        if (type == typeof(Color)) return new Color(F(e, "r", strict), F(e, "g", strict), F(e, "b", strict), F(e, "a", strict, 1f));
        if (e.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (typeof(DataAsset).IsAssignableFrom(type) && e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString();
            if (string.IsNullOrEmpty(name)) return null;
            var referenced = Resources.Load(name, type);
            if (referenced is null) Log.Error($"JSON: the asset '{name}' of type {type.Name} was not found");
            return referenced;
        }
        if ((type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) && e.ValueKind == JsonValueKind.String)
            return ReadTemplate(e.GetString(), type);
        if ((type == typeof(ui.Sprite) || type == typeof(Texture)) && e.ValueKind == JsonValueKind.String)
            return ReadPicture(e.GetString(), type);
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw new JsonException($"expected an array for {type.Name}");
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray()) array.SetValue(ReadValue(item, elementType, polymorphic, strict), i++);
            return array;
        }
        if (typeof(IDictionary).IsAssignableFrom(type) && type.IsGenericType)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new JsonException($"expected an object for {type.Name}");
            var args = type.GetGenericArguments();
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var p in e.EnumerateObject())
                dict[ConvertKey(p.Name, args[0])] = ReadValue(p.Value, args[1], polymorphic, strict);
            return dict;
        }
        if (typeof(IList).IsAssignableFrom(type) && type.IsGenericType)
        {
            if (e.ValueKind != JsonValueKind.Array) throw new JsonException($"expected an array for {type.Name}");
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, elementType, polymorphic, strict));
            return list;
        }
        if (e.ValueKind != JsonValueKind.Object) throw new JsonException($"expected an object for {type.Name}");
        var concrete = type;
        if (e.TryGetProperty("$type", out var typeName) && typeName.ValueKind == JsonValueKind.String)
            concrete = ResolveType(typeName.GetString()!, type);
        else if (type.IsAbstract || type.IsInterface)
            throw new JsonException($"a value of the abstract type {type.Name} needs a \"$type\" entry");
        object target;
        bool reuse = existing is not null && existing.GetType() == concrete && !concrete.IsValueType && existing is not DataAsset;
        if (reuse) target = existing!;
        else target = Activator.CreateInstance(concrete, nonPublic: true)!;
        ReadFields(e, target, strict);
        if (target is ISerializationCallbacks cb) cb.OnAfterDeserialize();
        if (target is DataAsset asset) asset.RunEnable();
        return target;
    }

    /// <summary>
    /// An object template named by its resource (one that code registers), or a component of a type on its root;
    /// an unknown name or a template without that component gives an error line and nothing.
    /// </summary>
    private static object? ReadTemplate(string? name, Type type)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var template = Resources.IsRegistered(name) ? Resources.Load<SceneObject>(name) : null;
        if (template is null)
        {
            Log.Error($"JSON: the object template '{name}' was not found");
            return null;
        }
        if (type == typeof(SceneObject)) return template;
        var component = template.GetComponent(type);
        if (component is null) Log.Error($"JSON: the object template '{name}' has no {type.Name}");
        return component;
    }

    /// <summary>A sprite or a texture named by the resource its code registers; an unknown name gives an error line and nothing.</summary>
    private static object? ReadPicture(string? name, Type type)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var picture = Resources.IsRegistered(name) ? Resources.Load(name, type) : null;
        if (picture is null) Log.Error($"JSON: the {(type == typeof(Texture) ? "texture" : "sprite")} '{name}' was not found");
        return picture;
    }

    private static object ConvertKey(string key, Type keyType)
    {
        if (keyType == typeof(string)) return key;
        if (keyType.IsEnum) return Enum.Parse(keyType, key);
        return Convert.ChangeType(key, keyType, CultureInfo.InvariantCulture);
    }

    private static Type ResolveType(string name, Type declared)
    {
        Type? found = Type.GetType(name, throwOnError: false);
        if (found is null)
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                found = asm.GetType(name, throwOnError: false);
                if (found is not null) break;
            }
        // Only subtypes of the declared type can be made, so the text cannot pick an arbitrary type.
        if (found is null || !declared.IsAssignableFrom(found) || found.IsAbstract)
            throw new JsonException($"\"{name}\" is not a known kind of {declared.Name}");
        return found;
    }

    private static float F(JsonElement e, string name, bool strict, float fallback = 0f)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var p))
        {
            if (strict) throw new JsonException($"the component \"{name}\" is missing");
            return fallback;
        }
        if (strict) CheckKind(p, typeof(float));
        return (float)(double)ReadNumber(p, typeof(double));
    }

    // The kinds of JSON value the writer gives each type: a saved record holding any other is not one it wrote.
    private static void CheckKind(JsonElement e, Type type)
    {
        var kind = e.ValueKind;
        bool fits;
        if (type == typeof(string)) fits = kind == JsonValueKind.String;
        else if (type == typeof(bool)) fits = kind is JsonValueKind.True or JsonValueKind.False;
        else if (type == typeof(float) || type == typeof(double))
            fits = kind == JsonValueKind.Number || kind == JsonValueKind.String && e.GetString() is "Infinity" or "-Infinity" or "NaN";
        else if (type.IsEnum || type.IsPrimitive || type == typeof(decimal)) fits = kind == JsonValueKind.Number;
        else if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color))
            fits = kind == JsonValueKind.Object;
        else if (typeof(DataAsset).IsAssignableFrom(type) || type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type == typeof(ui.Sprite) || type == typeof(Texture))
            fits = kind is JsonValueKind.String or JsonValueKind.Null;
        else if (type.IsArray || typeof(IList).IsAssignableFrom(type)) fits = kind is JsonValueKind.Array or JsonValueKind.Null;
        else fits = kind is JsonValueKind.Object or JsonValueKind.Null;
        if (!fits) throw new JsonException($"a {kind} where the record holds a {type.Name}");
    }

    private static object ReadEnum(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (Enum.TryParse(type, s, ignoreCase: false, out var parsed)) return parsed!;
            throw new JsonException($"'{s}' is not a value of {type.Name}");
        }
        var underlying = Enum.GetUnderlyingType(type);
        return Enum.ToObject(type, ReadNumber(e, underlying));
    }

    private static object ReadNumber(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            double special = s switch
            {
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                "NaN" => double.NaN,
                _ => double.Parse(s ?? "0", NumberStyles.Float, CultureInfo.InvariantCulture),
            };
            return Convert.ChangeType(special, type, CultureInfo.InvariantCulture);
        }
        if (e.ValueKind == JsonValueKind.True) return Convert.ChangeType(1, type, CultureInfo.InvariantCulture);
        if (e.ValueKind == JsonValueKind.False) return Convert.ChangeType(0, type, CultureInfo.InvariantCulture);
        if (e.ValueKind != JsonValueKind.Number) throw new JsonException($"expected a number for {type.Name}");
        if (type == typeof(int)) return e.GetInt32();
        if (type == typeof(long)) return e.GetInt64();
        if (type == typeof(uint)) return e.GetUInt32();
        if (type == typeof(ulong)) return e.GetUInt64();
        if (type == typeof(short)) return e.GetInt16();
        if (type == typeof(ushort)) return e.GetUInt16();
        if (type == typeof(byte)) return e.GetByte();
        if (type == typeof(sbyte)) return e.GetSByte();
        if (type == typeof(char)) return (char)e.GetUInt16();
        if (type == typeof(float)) return e.GetSingle();
        if (type == typeof(double)) return e.GetDouble();
        if (type == typeof(decimal)) return e.GetDecimal();
        throw new JsonException($"unsupported number type {type.Name}");
    }
}
