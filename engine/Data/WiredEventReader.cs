/*
 * Turns the JSON array of a wired event into a WiredEventPlan with one ListenerPlan per element,
 * in file order. Read passes each element to ReadListener, which gathers its keys, reads the
 * target and hands the target's type to ResolveMethod. That step picks an overload from
 * WiredListener.Candidates, the same search that run-time binding uses. Nothing is invoked here
 * and no state is kept between calls; a mismatch is thrown as an error carrying the JSON path of
 * the offending value.
 */
using System.Reflection;
using System.Text.Json;
using Engine.Events;

namespace Engine.Data;

/// <summary>
/// Reads a designer-wired event: [{"target": {"ref": "id"}, "method": "Name", "argument": constant}].
/// The method is looked up on the target's type now, so a renamed or mistyped method refuses the file.
/// </summary>
internal static class WiredEventReader
{
    public static ValuePlan Read(JsonElement e, ReadScope scope, JsonPathNode path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw ValueReader.Wrong(e, TypeShape.Of(typeof(WiredEvent)), scope, path);
        var listeners = new List<ListenerPlan>();
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // The path uses the index before the increment, so the first listener is reported as
            // element 0. An empty array gives a plan with no listeners.
            listeners.Add(ReadListener(item, scope, path.At(i++)));
        }
        return new WiredEventPlan(listeners);
    }

    private static ListenerPlan ReadListener(JsonElement e, ReadScope scope, JsonPathNode path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw scope.Error(path, $"expected a listener {{\"target\": {{\"ref\": \"id\"}}, \"method\": \"Name\"}}, found {JsonText.Describe(e)}");
        JsonElement? target = null, argument = null;
        string? method = null;
        // Keys are only collected here, so they may come in any order: the argument cannot be read
        // until the method is known, nor the method until the target's type is.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonPathNode at = path.Key(p.Name);
            switch (p.Name)
            {
                case "target":
                    if (target is not null) throw scope.Error(at, "this key appears twice in one object");
                    target = p.Value;
                    break;
                case "method":
                    if (method is not null) throw scope.Error(at, "this key appears twice in one object");
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length == 0) throw scope.Error(at, $"expected a method name, found {JsonText.Describe(p.Value)}");
                    method = p.Value.GetString();
                    break;
                case "argument":
                    if (argument is not null) throw scope.Error(at, "this key appears twice in one object");
                    // An explicit null is stored as an element of kind Null, so it counts as a
                    // given argument; only a missing key leaves this variable null.
                    argument = p.Value;
                    break;
                default:
                    throw scope.Error(at, $"a listener takes \"target\", \"method\" and \"argument\", not \"{p.Name}\"");
            }
        }
        if (target is null) throw scope.Error(path, "the listener has no \"target\"");
        if (method is null) throw scope.Error(path, "the listener has no \"method\"");
        JsonPathNode targetPath = path.Key("target");
        if (target.Value.ValueKind == JsonValueKind.Null) throw scope.Error(targetPath, "expected a reference to the object whose method is called, found null");
        ValuePlan targetPlan = ValueReader.Read(target.Value, typeof(EngineObject), scope, targetPath);
        // If the target's plan cannot tell its type, the method is looked up on SceneObject.
        Type targetType = targetPlan.TargetType ?? typeof(SceneObject);
        var plan = new ListenerPlan(targetPlan, method, null);
        // Either sets Resolved (and Argument, if one was given) or throws, so a returned plan has
        // its method.
        ResolveMethod(plan, targetType, argument, scope, path);
        return plan;
    }

    private static void ResolveMethod(ListenerPlan plan, Type targetType, JsonElement? argument, ReadScope scope, JsonPathNode path)
    {
        var candidates = WiredListener.Candidates(targetType, plan.Method).ToList();
        JsonPathNode methodPath = path.Key("method");
        if (candidates.Count == 0)
        {
            throw scope.Error(methodPath, $"{targetType.Name} has no instance method '{plan.Method}' that a listener can call (no generic parameters, at most one parameter)");
        }
        if (argument is null)
        {
            MethodInfo? none = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
            if (none is null) throw scope.Error(methodPath, $"{targetType.Name}.{plan.Method} needs an argument ({Signatures(candidates)}); give one with \"argument\"");
            plan.Resolved = none;
            return;
        }
        JsonPathNode argPath = path.Key("argument");
        DataException? last = null;
        foreach (MethodInfo m in candidates)
        {
            ParameterInfo[] ps = m.GetParameters();
            // The first one-parameter overload whose type accepts the JSON value wins, most
            // derived class first.
            if (ps.Length != 1) continue;
            try
            {
                // Read before Resolved is set, so a refused value leaves both properties untouched
                // for the next overload.
                plan.Argument = ValueReader.Read(argument.Value, ps[0].ParameterType, scope, argPath);
                plan.Resolved = m;
                return;
            }
            catch (DataException e)
            {
                // Another overload may take it; the last refusal explains the mismatch.
                last = e;
            }
        }
        // A null here means no one-parameter overload was tried, so the candidates all take no
        // argument.
        if (last is not null) throw scope.Error(argPath, $"{targetType.Name}.{plan.Method} takes {Signatures(candidates)}, not {JsonText.Describe(argument.Value)}: {last.Problem}");
        throw scope.Error(methodPath, $"{targetType.Name}.{plan.Method} takes no argument; remove \"argument\"");
    }

    /// <summary>
    /// Overloads taking nothing and an int come out as "() or (Int32)".
    /// </summary>
    private static string Signatures(List<MethodInfo> methods) =>
        string.Join(" or ", methods.Select(m => "(" + string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name)) + ")"));
}
