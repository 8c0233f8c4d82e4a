/*
 * Turns a newly constructed data asset into JSON text in two passes: reflection builds a node
 * tree, then a hand-written printer lays it out. Write starts both. Fields walks the members of
 * one object and asks TryValue for each value, and TryValue calls Fields again for nested records
 * and itself for list elements, so the two recurse together. A false result from TryValue means
 * the value cannot be expressed, and it makes Fields omit that member. The class keeps no state
 * between calls.
 */
using System.Collections;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Data;
using Engine.Events;
using Engine.Mathematics;
using Engine.Physics;

namespace App;

/// <summary>
/// Writes a data asset file (<c>{"type": ..., "fields": {...}}</c>) holding every data field of a
/// fresh instance of the class with the value its constructor gives it, so a designer sees what
/// there is to set. A value data cannot express (a scene reference, an asset made in code, a
/// framework container) is left out, and the loader keeps the class's own default for it.
/// </summary>
public static class NewAssetWriter
{
    /// <summary>
    /// Bounds the recursion, so an object that refers back to itself ends instead of overflowing
    /// the stack. Members of the asset are at depth 0, and each list element or nested record adds
    /// one.
    /// </summary>
    private const int MaxDepth = 32;

    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The file text for a new asset of <paramref name="type"/>.</summary>
    public static string Write(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete data asset class.", nameof(type));
        // The constructor's values, before any creation callback fills run-time state.
        object fresh = Activator.CreateInstance(type, nonPublic: true)!;
        var root = new JsonObject
        {
            ["type"] = type.Name,
            ["fields"] = Fields(fresh, depth: 0),
        };
        var text = new System.Text.StringBuilder();
        Format(root, text, indent: 0);
        return text.Append('\n').ToString();
    }

    // Objects one field a line; lists of plain values (vectors, keys) on one line, as content files write them.
    private static void Format(JsonNode? node, System.Text.StringBuilder text, int indent)
    {
        switch (node)
        {
            // An empty object fails this guard and reaches the default case, which prints it as
            // {}.
            case JsonObject obj when obj.Count > 0:
                text.Append("{\n");
                int i = 0;
                foreach ((string key, JsonNode? value) in obj)
                {
                    text.Append(' ', (indent + 1) * 2).Append(JsonValue.Create(key).ToJsonString(Compact)).Append(": ");
                    Format(value, text, indent + 1);
                    text.Append(++i < obj.Count ? ",\n" : "\n");
                }
                text.Append(' ', indent * 2).Append('}');
                break;
            // One non-empty object among the elements is enough to put every element on its own
            // line. A list of lists such as [[0, 1], [1, 0]] has none directly inside it and stays
            // on one line.
            case JsonArray list when list.Any(e => e is JsonObject { Count: > 0 }):
                text.Append("[\n");
                for (int k = 0; k < list.Count; k++)
                {
                    text.Append(' ', (indent + 1) * 2);
                    Format(list[k], text, indent + 1);
                    text.Append(k + 1 < list.Count ? ",\n" : "\n");
                }
                text.Append(' ', indent * 2).Append(']');
                break;
            case JsonArray list:
                text.Append('[');
                for (int k = 0; k < list.Count; k++)
                {
                    if (k > 0) text.Append(", ");
                    Format(list[k], text, indent);
                }
                text.Append(']');
                break;
            default:
                text.Append(node?.ToJsonString(Compact) ?? "null");
                break;
        }
    }

    private static JsonObject Fields(object target, int depth)
    {
        var fields = new JsonObject();
        foreach (DataMember member in TypeModel.Of(target.GetType()).Members)
        {
            // When two members share a name, the first one that gave a value wins. One that was
            // left out does not block a later one.
            if (fields.ContainsKey(member.Name)) continue;
            if (TryValue(member.Type, member.GetValue(target), depth, out JsonNode? node)) fields[member.Name] = node;
        }
        return fields;
    }

    /// <summary>
    /// Returns false when the value has to be left out. The node may already be set by then, so
    /// callers must look at the result before using it.
    /// </summary>
    private static bool TryValue(Type declared, object? value, int depth, out JsonNode? node)
    {
        node = null;
        if (depth > MaxDepth) return false;
        // Null is written as an explicit null where the declared type can hold it, which is a true
        // result with a null node.
        if (value is null) return !declared.IsValueType || Nullable.GetUnderlyingType(declared) is not null;
        // A boxed nullable has its underlying type at run time, so the declared type is unwrapped
        // too. Otherwise a nullable struct would look like a different class below and gain a
        // $type.
        Type t = Nullable.GetUnderlyingType(declared) ?? declared;

        // Matches on the run-time value, so an object field holding an int is still written as a
        // plain number.
        switch (value)
        {
            case bool b: node = JsonValue.Create(b); return true;
            // JSON has no NaN or infinity, and printing such a node would throw, so non-finite
            // numbers are left out.
            case float f: node = JsonValue.Create(f); return float.IsFinite(f);
            case double d: node = JsonValue.Create(d); return double.IsFinite(d);
            case decimal m: node = JsonValue.Create(m); return true;
            case string s: node = JsonValue.Create(s); return true;
            case char c: node = JsonValue.Create(c.ToString()); return true;
            case sbyte or byte or short or ushort or int or uint or long:
                node = JsonValue.Create(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return true;
            // Kept apart from the other integers because values above long.MaxValue would overflow
            // the conversion to Int64.
            case ulong u: node = JsonValue.Create(u); return true;
            case Enum e: node = EnumValue(e); return true;
            case Vector2 v: return Numbers(out node, v.X, v.Y);
            case Vector3 v: return Numbers(out node, v.X, v.Y, v.Z);
            case Vector4 v: return Numbers(out node, v.X, v.Y, v.Z, v.W);
            case Quaternion q: return Numbers(out node, q.X, q.Y, q.Z, q.W);
            case Color c: return Numbers(out node, c.R, c.G, c.B, c.A);
            case LayerMask mask: node = JsonValue.Create(mask.Value); return true;
            case FloatCurve curve: return Curve(curve, out node);
            case WiredEvent wired:
                // Wired listeners name objects of a scene; a fresh asset has none.
                node = new JsonArray();
                return wired.PersistentListenerCount == 0;
            case DataAsset asset:
                if (asset.SourcePath is null) return false;
                node = new JsonObject { ["asset"] = asset.SourcePath };
                return true;
            case EngineObject:
                return false; // scene objects and components cannot be named from an asset
        }

        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            Type element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var list = new JsonArray();
            foreach (object? item in (IEnumerable)value)
            {
                // One inexpressible element drops the whole list, because skipping it would shift
                // the ones after it: [1, NaN, 3] is left out, not written as [1, 3].
                if (!TryValue(element, item, depth + 1, out JsonNode? entry)) return false;
                list.Add(entry);
            }
            node = list;
            return true;
        }

        Type actual = value.GetType();
        // Framework types stop here, after the switch has taken the System.Numerics vectors and
        // the branch above the declared arrays and lists. A List held in an object or interface
        // field is therefore left out.
        if (actual.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        if (value is IEnumerable || value is Delegate) return false;
        JsonObject record = Fields(value, depth + 1);
        // Interfaces, abstract and object fields need the concrete class; any class field may carry it.
        if (actual != t)
        {
            var typed = new JsonObject { ["$type"] = actual.Name };
            foreach ((string key, JsonNode? field) in record.ToList())
            {
                // A node can have only one parent, so each field is detached before it joins the
                // new object. The loop runs over a copy because the record changes meanwhile.
                record.Remove(key);
                typed[key] = field;
            }
            record = typed;
        }
        node = record;
        return true;
    }

    private static JsonNode EnumValue(Enum e)
    {
        Type type = e.GetType();
        // A value with its own name, including a named combination or a named zero, is written as
        // that one string.
        if (Enum.IsDefined(type, e)) return JsonValue.Create(e.ToString());
        ulong bits = Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture);
        if (type.IsDefined(typeof(FlagsAttribute), false))
        {
            var names = new JsonArray();
            ulong covered = 0;
            foreach (Enum flag in Enum.GetValues(type).Cast<Enum>())
            {
                ulong f = Convert.ToUInt64(flag, System.Globalization.CultureInfo.InvariantCulture);
                // Takes a flag only if all its bits are set and it adds something new. With A=1,
                // B=2, AB=3 and C=4, the value 7 gives A and B, skips AB as already covered, then
                // adds C.
                if (f != 0 && (bits & f) == f && (covered & f) != f)
                {
                    names.Add(flag.ToString());
                    covered |= f;
                }
            }
            // Names are used only if they account for every bit. With flags 1, 2 and 4, the value
            // 9 covers just 1, so the number 9 is written instead.
            if (covered == bits) return names;
        }
        return JsonValue.Create(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static bool Numbers(out JsonNode? node, params float[] values)
    {
        var list = new JsonArray();
        foreach (float v in values) list.Add(JsonValue.Create(v));
        node = list;
        return values.All(float.IsFinite);
    }

    private static bool Curve(FloatCurve curve, out JsonNode? node)
    {
        var keys = new JsonArray();
        bool finite = true;
        foreach (Keyframe k in curve.Keys)
        {
            // Each key becomes a row of time, value, in tangent and out tangent, in that order,
            // which the printer keeps on one line.
            keys.Add(new JsonArray(JsonValue.Create(k.Time), JsonValue.Create(k.Value), JsonValue.Create(k.InTangent), JsonValue.Create(k.OutTangent)));
            finite &= float.IsFinite(k.Time) && float.IsFinite(k.Value) && float.IsFinite(k.InTangent) && float.IsFinite(k.OutTangent);
        }
        node = new JsonObject
        {
            ["keys"] = keys,
            ["preWrap"] = curve.PreWrap.ToString(),
            ["postWrap"] = curve.PostWrap.ToString(),
        };
        // A single non-finite number in any key leaves out the whole curve.
        return finite;
    }
}
