/*
 * Converts parsed JSON into plan objects, choosing each conversion from the declared .NET type
 * rather than from the JSON itself. Read is the centre: it asks TypeShape for the kind, settles
 * simple scalars in place and hands the rest to a helper. ReadList, ReadRecord and ReadFields call
 * back into Read, so nested data is walked depth first. The class holds no changing state; notes
 * gathered on the way, such as old keys and validators, go to the ReadScope passed down. The path
 * gains one key or index per level so an error can point at the exact spot. The first bad value
 * throws, so no partial plan is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Data;

/// <summary>
/// Turns a JSON value into a checked <see cref="ValuePlan"/> by the declared type of the field or
/// list it goes into. Every refusal names the file, the JSON path and what the type takes.
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// Boxed once, so that reading a true or false does not allocate a new object each time.
    /// </summary>
    private static readonly object True = true;
    private static readonly object False = false;

    /// <summary>
    /// The same JSON can give different results: the number 1 becomes an int, a float, an enum
    /// value or a layer mask depending on the declared type. Null is accepted only by the branches
    /// that return ConstPlan.Null and by lists, which test for it in ReadList; numbers, enums,
    /// vectors, colours and layer masks refuse it.
    /// </summary>
    public static ValuePlan Read(JsonElement e, Type declared, ReadScope scope, JsonPathNode path)
    {
        TypeShape shape = TypeShape.Of(declared);
        switch (shape.Kind)
        {
            case ShapeKind.Bool:
                if (e.ValueKind == JsonValueKind.True) return new ConstPlan(True);
                if (e.ValueKind == JsonValueKind.False) return new ConstPlan(False);
                throw Wrong(e, shape, scope, path);
            case ShapeKind.Integer:
                return new ConstPlan(ReadInteger(e, shape, scope, path));
            case ShapeKind.Float:
                return new ConstPlan(ReadFloat(e, shape, scope, path));
            case ShapeKind.Double:
                // A literal such as 1e400 may parse to infinity instead of failing, so the finite
                // test is needed to refuse it. The check below then separates a number that is too
                // large from a value that is no number.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d)) return new ConstPlan(d);
                if (e.ValueKind == JsonValueKind.Number) throw OutOfRange(e, "a 64-bit float, at most ±" + double.MaxValue.ToString("R", CultureInfo.InvariantCulture), scope, path);
                throw Wrong(e, shape, scope, path);
            case ShapeKind.Decimal:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out decimal m)) return new ConstPlan(m);
                if (e.ValueKind == JsonValueKind.Number) throw OutOfRange(e, "a decimal, at most ±" + decimal.MaxValue.ToString(CultureInfo.InvariantCulture), scope, path);
                throw Wrong(e, shape, scope, path);
            case ShapeKind.String:
                if (e.ValueKind == JsonValueKind.String) return new ConstPlan(e.GetString());
                if (e.ValueKind == JsonValueKind.Null) return ConstPlan.Null;
                throw Wrong(e, shape, scope, path);
            case ShapeKind.Char:
                // Length counts UTF-16 units, so an emoji stored as a surrogate pair has length 2
                // and is refused, as is the empty string.
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } c) return new ConstPlan(c[0]);
                throw Wrong(e, shape, scope, path);
            case ShapeKind.Enum:
                return new ConstPlan(ReadEnum(e, shape, scope, path));
            case ShapeKind.Vector2:
            {
                float[] v = ReadFloats(e, 2, shape, scope, path);
                return new ConstPlan(new Vector2(v[0], v[1]));
            }
            case ShapeKind.Vector3:
            {
                float[] v = ReadFloats(e, 3, shape, scope, path);
                return new ConstPlan(new Vector3(v[0], v[1], v[2]));
            }
            case ShapeKind.Vector4:
            {
                float[] v = ReadFloats(e, 4, shape, scope, path);
                return new ConstPlan(new Vector4(v[0], v[1], v[2], v[3]));
            }
            case ShapeKind.Quaternion:
                return new ConstPlan(ReadRotation(e, scope, path));
            case ShapeKind.Color:
                return new ConstPlan(ReadColor(e, shape, scope, path));
            case ShapeKind.Curve:
                if (e.ValueKind == JsonValueKind.Null) return ConstPlan.Null;
                return ReadCurve(e, shape, scope, path);
            case ShapeKind.LayerMask:
                return new ConstPlan(ReadLayerMask(e, shape, scope, path));
            case ShapeKind.Array:
            case ShapeKind.List:
                return ReadList(e, shape, scope, path);
            case ShapeKind.Nullable:
                if (e.ValueKind == JsonValueKind.Null) return ConstPlan.Null;
                // A non-null value gets the same plan as the bare element type would, because
                // boxing a nullable yields its underlying value.
                return Read(e, shape.Element!, scope, path);
            case ShapeKind.SceneObject:
            case ShapeKind.Transform:
            case ShapeKind.Component:
            case ShapeKind.Asset:
            case ShapeKind.AnyEngineObject:
                if (e.ValueKind == JsonValueKind.Null) return ConstPlan.Null;
                // ReadReference returns null for anything but an object with a known reference
                // key, and that becomes the general "expected, found" error here.
                return ReadReference(e, declared, shape, scope, path) ?? throw Wrong(e, shape, scope, path);
            case ShapeKind.WiredEvent:
                if (e.ValueKind == JsonValueKind.Null) return ConstPlan.Null;
                return WiredEventReader.Read(e, scope, path);
            case ShapeKind.Polymorphic:
                if (e.ValueKind == JsonValueKind.Null) return ConstPlan.Null;
                if (e.ValueKind == JsonValueKind.Object)
                {
                    // "$type" is tested before the reference forms, so an object holding both
                    // "$type" and "ref" is read as a record and "ref" is looked up as one of its
                    // fields.
                    if (e.TryGetProperty("$type", out _)) return ReadRecord(e, declared, scope, path);
                    ValuePlan? reference = ReadReference(e, declared, shape, scope, path);
                    if (reference is not null) return reference;
                    throw scope.Error(path, $"expected {shape.Expected}: the object names no class with \"$type\"");
                }
                throw Wrong(e, shape, scope, path);
            case ShapeKind.Record:
                // A struct cannot be null, so null for a value type falls through to the error on
                // the next line.
                if (e.ValueKind == JsonValueKind.Null && !declared.IsValueType) return ConstPlan.Null;
                if (e.ValueKind != JsonValueKind.Object) throw Wrong(e, shape, scope, path);
                return ReadRecord(e, declared, scope, path);
            default:
                throw scope.Error(path, $"the field's type {declared.Name} cannot be loaded from data (mark the field [RuntimeOnly] or give it a loadable type)");
        }
    }

    /// <summary>
    /// Reads an object of data fields by their exact keys; unknown and repeated keys are refused. A
    /// field's old key (its name before it was given a key) still loads and is noted for the file's warning.
    /// </summary>
    public static FieldAssign[] ReadFields(Type type, JsonElement e, ReadScope scope, JsonPathNode path, bool skipTypeKey = false)
    {
        if (e.ValueKind != JsonValueKind.Object) throw scope.Error(path, $"expected an object of {type.Name} fields, found {JsonText.Describe(e)}");
        TypeModel model = TypeModel.Of(type);
        var assigns = new List<FieldAssign>();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // ReadRecord has already used "$type" to pick the class; without this skip it would be
            // refused as an unknown field.
            if (skipTypeKey && p.NameEquals("$type")) continue;
            string name = p.Name;
            JsonPathNode at = path.Key(name);
            DataMember? member = model.Find(name);
            // Current keys are searched first, so a name that is one field's key and another's old
            // key goes to the field that has it now.
            if (member is null && model.FindOld(name) is { } renamed)
            {
                member = renamed;
                scope.NoteOldKey(name, renamed.Name, at);
            }
            if (member is null) throw scope.Error(at, UnknownField(type, model, name));
            // Comparing members rather than names catches both a key written twice, which
            // EnumerateObject yields twice, and a field set once by its current key and once by
            // its old one.
            foreach (FieldAssign a in assigns)
            {
                if (!ReferenceEquals(a.Member, member)) continue;
                throw scope.Error(at, member.Name == name
                    ? $"the field \"{name}\" is set twice"
                    : $"the field \"{member.Name}\" is set twice (\"{name}\" is its old key)");
            }
            // Assignments keep the order of the file, and the extended path goes down with the
            // value so nested errors include this key.
            assigns.Add(new FieldAssign(member, Read(p.Value, member.Type, scope, at)));
        }
        return assigns.ToArray();
    }

    /// <summary>
    /// Only builds the error text. It looks for a real field of that name to explain why it is not
    /// data, and otherwise lists what the type does accept.
    /// </summary>
    private static string UnknownField(Type type, TypeModel model, string name)
    {
        string problem = $"{type.Name} has no data field '{name}'";
        FieldInfo? hidden = null;
        for (Type? t = type; t is not null && hidden is null; t = t.BaseType)
        {
            // The walk goes level by level because GetField on a derived type does not return the
            // private fields of its base classes.
            hidden = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        }
        if (hidden is not null)
        {
            problem += hidden.IsPublic ? " (it is run-time state: readonly, a delegate or [RuntimeOnly])" : " (non-public fields are data only when marked [DataField])";
        }
        else if (model.Members.Count == 0)
        {
            problem += " (it has no data fields)";
        }
        else
        {
            IEnumerable<string> names = model.Members.Select(m => m.Name);
            // Caps the list to keep the message readable: a type with 30 fields shows 24 names
            // followed by ", ...".
            problem += " (its data fields: " + string.Join(", ", names.Take(24)) + (model.Members.Count > 24 ? ", ..." : "") + ")";
        }
        return problem;
    }

    /// <summary>
    /// Without "$type" the declared type itself is built. With it, the named class replaces the
    /// declared one for everything that follows, including which fields are allowed.
    /// </summary>
    private static RecordPlan ReadRecord(JsonElement e, Type declared, ReadScope scope, JsonPathNode path)
    {
        Type type = declared;
        if (e.TryGetProperty("$type", out JsonElement typeName))
        {
            JsonPathNode at = path.Key("$type");
            if (typeName.ValueKind != JsonValueKind.String) throw scope.Error(at, $"expected a class name, found {JsonText.Describe(typeName)}");
            // A field declared as object puts no demand on the named class, so null is passed to
            // the resolver instead of a required type.
            Type? required = declared == typeof(object) ? null : declared;
            if (!scope.Loader.Types.TryResolve(typeName.GetString()!, required, out Type? found, out string? error, out _)) throw scope.Error(at, error!);
            type = found!;
            if (type.IsAbstract || type.IsInterface) throw scope.Error(at, $"'{type.Name}' is abstract; name a concrete class");
            ShapeKind kind = TypeShape.Of(type).Kind;
            // Judges the resolved class, not the declared one. Only the Record kind passes; engine
            // objects get their own message because data refers to them rather than building them
            // in place.
            if (kind != ShapeKind.Record)
            {
                throw scope.Error(at, kind is ShapeKind.Component or ShapeKind.Transform or ShapeKind.Asset or ShapeKind.SceneObject
                    ? $"'{type.Name}' is an engine object; refer to one with {{\"ref\": ...}} or {{\"asset\": ...}} instead of \"$type\""
                    : $"'{type.Name}' cannot be named with \"$type\"; only plain classes and structs can");
            }
        }
        // Asks the final type, since "$type" may have picked a subclass that validates where the
        // declared type does not.
        if (TypeShape.Of(type).Validates) scope.NoteValidator();
        FieldAssign[] fields = ReadFields(type, e, scope, path, skipTypeKey: true);
        return new RecordPlan(type, fields, scope.File, path);
    }

    /// <summary>
    /// Null gives a null list, while an empty JSON array gives a plan with zero items. Each item is
    /// read by the element type under its own index, so an error in the third item points at index
    /// 2.
    /// </summary>
    private static ValuePlan ReadList(JsonElement e, TypeShape shape, ReadScope scope, JsonPathNode path)
    {
        if (e.ValueKind == JsonValueKind.Null) return ConstPlan.Null;
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(e, shape, scope, path);
        var items = new ValuePlan[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            items[i] = Read(item, shape.Element!, scope, path.At(i));
            i++;
        }
        // The array plan takes the element type, but the list plan takes the whole list type.
        return shape.Kind == ShapeKind.Array ? new ArrayPlan(shape.Element!, items) : new ListPlan(shape.Type, items);
    }

    /// <summary>
    /// Goes through decimal because it holds 64-bit integers exactly, where a double would round
    /// beyond 2^53. With bounds of 0 to 255, 3.0 is accepted as 3, 3.5 is the wrong kind of value
    /// and 300 is out of range.
    /// </summary>
    private static object ReadInteger(JsonElement e, TypeShape shape, ReadScope scope, JsonPathNode path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(e, shape, scope, path);
        // Past the decimal range (1e308) no whole number of any width holds it.
        if (!e.TryGetDecimal(out decimal d)) throw OutOfRange(e, shape.Expected, scope, path);
        if (d != decimal.Truncate(d)) throw Wrong(e, shape, scope, path);
        if (d < shape.Min || d > shape.Max) throw OutOfRange(e, shape.Expected, scope, path);
        // Boxes the value as the exact integer type, since a boxed decimal cannot be unboxed as an
        // int or a byte. The range test above keeps this conversion from overflowing.
        return Convert.ChangeType(d, shape.Type, CultureInfo.InvariantCulture);
    }

    private static float ReadFloat(JsonElement e, TypeShape shape, ReadScope scope, JsonPathNode path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Narrowing a double beyond the float range gives infinity, so 1e39 is refused by the
            // test below; a failed parse is mapped to infinity to share that error. Tiny values
            // are not refused: 1e-50 becomes 0.
            float f = e.TryGetDouble(out double d) ? (float)d : float.PositiveInfinity;
            if (float.IsFinite(f)) return f;
            throw OutOfRange(e, "a 32-bit float, at most ±" + float.MaxValue.ToString("R", CultureInfo.InvariantCulture), scope, path);
        }
        throw Wrong(e, shape, scope, path);
    }

    /// <summary>
    /// The caller's shape describes a wrong array or length, while a bad element is reported as a
    /// float under its own index.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, int count, TypeShape shape, ReadScope scope, JsonPathNode path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Wrong(e, shape, scope, path);
        float[] values = new float[count];
        TypeShape single = TypeShape.Of(typeof(float));
        for (int i = 0; i < count; i++) values[i] = ReadFloat(e[i], single, scope, path.At(i));
        return values;
    }

    /// <summary>
    /// The array length picks the meaning: three numbers are angles for Maths.Euler, four are the
    /// quaternion's x, y, z and w. Null is refused.
    /// </summary>
    public static Quaternion ReadRotation(JsonElement e, ReadScope scope, JsonPathNode path)
    {
        TypeShape shape = TypeShape.Of(typeof(Quaternion));
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            float[] v = ReadFloats(e, 3, shape, scope, path);
            return Maths.Euler(v[0], v[1], v[2]);
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
        {
            float[] v = ReadFloats(e, 4, shape, scope, path);
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            float length = q.Length();
            // Normalizing divides by the length, so a zero quaternion would turn into NaN. Finite
            // components can still overflow when squared (1e20 does), hence the finite test. An
            // accepted [0, 0, 0, 2] comes out as [0, 0, 0, 1].
            if (!(length > 1e-6f) || !float.IsFinite(length)) throw scope.Error(path, "expected a quaternion of non-zero length");
            return Quaternion.Normalize(q);
        }
        throw Wrong(e, shape, scope, path);
    }

    /// <summary>
    /// Returns the vector itself rather than a plan, for callers that need the value at once; the
    /// checks are those of a Vector3 field.
    /// </summary>
    public static Vector3 ReadVector3(JsonElement e, ReadScope scope, JsonPathNode path)
    {
        float[] v = ReadFloats(e, 3, TypeShape.Of(typeof(Vector3)), scope, path);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Takes a single name, a list of names for flags enums, or a whole number. The result is boxed
    /// as the enum type itself, so ReadCurve can cast it directly.
    /// </summary>
    private static object ReadEnum(JsonElement e, TypeShape shape, ReadScope scope, JsonPathNode path)
    {
        Type type = shape.Type;
        if (e.ValueKind == JsonValueKind.String)
        {
            string name = e.GetString()!;
            // The name is matched exactly first, because Enum.Parse alone would also accept
            // numeric text such as "3" and comma-separated names.
            if (Array.IndexOf(shape.EnumNames, name) >= 0) return Enum.Parse(type, name);
            throw Wrong(e, shape, scope, path);
        }
        if (e.ValueKind == JsonValueKind.Array && shape.IsFlags)
        {
            // Names are combined bit by bit: members worth 1 and 4 give 5, a repeated name changes
            // nothing, and an empty list gives the zero value.
            ulong bits = 0;
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || Array.IndexOf(shape.EnumNames, item.GetString()) < 0) throw Wrong(item, shape, scope, path.At(i));
                bits |= Convert.ToUInt64(Enum.Parse(type, item.GetString()!), CultureInfo.InvariantCulture);
                i++;
            }
            return Enum.ToObject(type, bits);
        }
        if (e.ValueKind == JsonValueKind.Number)
        {
            TypeShape underlying = TypeShape.Of(Enum.GetUnderlyingType(type));
            // Checking the underlying type's range first keeps ChangeType from throwing an
            // overflow exception that would carry no file or path.
            if (e.TryGetDecimal(out decimal d) && d == decimal.Truncate(d) && d >= underlying.Min && d <= underlying.Max)
            {
                object value = Enum.ToObject(type, Convert.ChangeType(d, underlying.Type, CultureInfo.InvariantCulture));
                // A flags combination such as 5 often has no name of its own, so flags enums take
                // any number in range; other enums take only defined values.
                if (shape.IsFlags || Enum.IsDefined(type, value)) return value;
            }
        }
        throw Wrong(e, shape, scope, path);
    }

    private static Color ReadColor(JsonElement e, TypeShape shape, ReadScope scope, JsonPathNode path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryFromHex(e.GetString(), out Color c, out string? error)) return c;
            throw scope.Error(path, $"expected {shape.Expected}: {error}");
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            float[] v = ReadFloats(e, e.GetArrayLength(), shape, scope, path);
            // Three components mean an opaque colour, with alpha 1. This method asks of each
            // component only that it fits a finite float.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw Wrong(e, shape, scope, path);
    }

    /// <summary>
    /// Settings may come in any order and each may be left out: the wraps default to Clamp, and
    /// missing keys leave an empty list for Validate to judge.
    /// </summary>
    private static CurvePlan ReadCurve(JsonElement e, TypeShape shape, ReadScope scope, JsonPathNode path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(e, shape, scope, path);
        var keys = new List<Keyframe>();
        CurveWrap pre = CurveWrap.Clamp, post = CurveWrap.Clamp;
        // EnumerateObject yields repeated keys, so without these flags a second "preWrap" would
        // silently replace the first and a second "keys" would add to the list.
        bool seenKeys = false, seenPre = false, seenPost = false;
        TypeShape wrap = TypeShape.Of(typeof(CurveWrap));
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonPathNode at = path.Key(p.Name);
            switch (p.Name)
            {
                case "keys":
                    Once(ref seenKeys, scope, at);
                    if (p.Value.ValueKind != JsonValueKind.Array) throw scope.Error(at, $"expected a list of keys [[time, value, inTangent, outTangent], ...], found {JsonText.Describe(p.Value)}");
                    int i = 0;
                    foreach (JsonElement k in p.Value.EnumerateArray())
                    {
                        JsonPathNode ka = at.At(i++);
                        // A key has both tangents or neither, so three numbers are refused.
                        if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() is not (2 or 4))
                        {
                            throw scope.Error(ka, $"expected a key [time, value] or [time, value, inTangent, outTangent], found {JsonText.Describe(k)}");
                        }
                        // The count is the array's own length, so ReadFloats can fail only on an
                        // element here, never on the length.
                        float[] v = ReadFloats(k, k.GetArrayLength(), TypeShape.Of(typeof(Keyframe)), scope, ka);
                        keys.Add(v.Length == 4 ? new Keyframe(v[0], v[1], v[2], v[3]) : new Keyframe(v[0], v[1]));
                    }
                    break;
                case "preWrap":
                    Once(ref seenPre, scope, at);
                    pre = (CurveWrap)ReadEnum(p.Value, wrap, scope, at);
                    break;
                case "postWrap":
                    Once(ref seenPost, scope, at);
                    post = (CurveWrap)ReadEnum(p.Value, wrap, scope, at);
                    break;
                default:
                    throw scope.Error(at, $"a curve has no setting '{p.Name}' (it takes keys, preWrap and postWrap)");
            }
        }
        // The probe exists only to run the curve's own check while the file and path are still
        // known. It is then dropped, and the plan is built from the raw keys and the two wraps.
        var probe = new FloatCurve(keys);
        if (!probe.Validate(out string? problem)) throw scope.Error(path.Key("keys"), problem!);
        return new CurvePlan(keys.ToArray(), pre, post);
    }

    /// <summary>
    /// A number is taken as the raw 32 bits, so -1 selects every layer. A list is resolved name by
    /// name through the project settings, and an empty one selects none.
    /// </summary>
    private static LayerMask ReadLayerMask(JsonElement e, TypeShape shape, ReadScope scope, JsonPathNode path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt32(out int value)) return new LayerMask(value);
            throw Wrong(e, shape, scope, path);
        }
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(e, shape, scope, path);
        ProjectSettings settings = scope.Loader.Settings;
        int mask = 0, i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // Anything but a string becomes -1, so it shares the error for an unknown name.
            int layer = item.ValueKind == JsonValueKind.String ? settings.LayerIndex(item.GetString()!) : -1;
            if (layer < 0) throw scope.Error(path.At(i), $"expected a layer name ({settings.KnownLayers()}), found {JsonText.Describe(item)}");
            // Layers 0 and 3 give 1 | 8 = 9; naming a layer twice sets the same bit again.
            mask |= 1 << layer;
            i++;
        }
        return new LayerMask(mask);
    }

    /// <summary>Reads one of the reference forms, or returns null when the object has none of them.</summary>
    private static ValuePlan? ReadReference(JsonElement e, Type declared, TypeShape shape, ReadScope scope, JsonPathNode path)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        // An interface or object field could hold either a scene object or an asset, so both sides
        // are open to it. A polymorphic field declared as any other class gets neither, and a
        // reference there is refused with a message of its own.
        bool sceneSide = shape.Kind is ShapeKind.SceneObject or ShapeKind.Transform or ShapeKind.Component or ShapeKind.AnyEngineObject
            || (shape.Kind == ShapeKind.Polymorphic && (declared.IsInterface || declared == typeof(object)));
        bool assetSide = shape.Kind is ShapeKind.Asset or ShapeKind.AnyEngineObject
            || (shape.Kind == ShapeKind.Polymorphic && (declared.IsInterface || declared == typeof(object)));
        // Only the key's presence is tested, in the order ref, template, asset, and the first one
        // found decides. The whole object is then passed to References.
        if (e.TryGetProperty("ref", out _))
        {
            if (!sceneSide) throw scope.Error(path, $"expected {shape.Expected}; a {{\"ref\": ...}} names a scene object or component");
            return References.Local(e, declared, scope, path);
        }
        if (e.TryGetProperty("template", out _))
        {
            if (!sceneSide) throw scope.Error(path, $"expected {shape.Expected}; a {{\"template\": ...}} names an object or component of a template");
            return References.Template(e, declared, scope, path);
        }
        if (e.TryGetProperty("asset", out _))
        {
            if (!assetSide) throw scope.Error(path, $"expected {shape.Expected}; an {{\"asset\": ...}} names a data asset");
            return References.Asset(e, declared, scope, path);
        }
        // Not an error yet: the caller words it, since a polymorphic field has to mention the
        // missing "$type".
        return null;
    }

    /// <summary>
    /// The flag is passed by reference, so the first call marks the key as seen and a second call
    /// for it throws.
    /// </summary>
    private static void Once(ref bool seen, ReadScope scope, JsonPathNode at)
    {
        if (seen) throw scope.Error(at, "this key appears twice in one object");
        seen = true;
    }

    /// <summary>A number that is a number, but one the value's type cannot hold.</summary>
    private static DataException OutOfRange(JsonElement e, string type, ReadScope scope, JsonPathNode path) =>
        scope.Error(path, $"the number {e.GetRawText()} is out of range for its type ({type})");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Wrong(...)" and the
    /// compiler knows that the branch ends there.
    /// </summary>
    public static DataException Wrong(JsonElement e, TypeShape shape, ReadScope scope, JsonPathNode path) =>
        scope.Error(path, $"expected {shape.Expected}, found {JsonText.Describe(e)}");
}
