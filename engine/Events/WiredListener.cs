using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Events;

/// <summary>
/// One designer-wired listener: a target object, the name of a method on it and an optional constant
/// argument. The method may be public or not; it takes no parameter, or one that the argument fits.
/// Data fields, so cloning copies them and remaps a target inside the clone.
/// </summary>
public sealed class WiredListener
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Arg, bool HasArg), MethodInfo?> Lookups = new();

    /// <summary>The object whose method is called; a destroyed target is skipped.</summary>
    public EngineObject? Target;

    /// <summary>Name of the method on the target.</summary>
    public string Method = "";

    /// <summary>The constant passed to a one-parameter method (a number, text, bool or engine object), or null.</summary>
    public object? Argument;

    /// <summary>Whether the method takes the argument (one parameter) rather than none.</summary>
    public bool HasArgument;

    private MethodInfo? _method;
    private EngineObject? _boundTarget;
    private string? _boundName;
    private Action? _call;

    /// <summary>An empty listener, for the loader.</summary>
    public WiredListener() { }

    /// <summary>A listener calling <paramref name="method"/> on <paramref name="target"/> with no argument.</summary>
    public WiredListener(EngineObject target, string method)
    {
        Target = target;
        Method = method;
    }

    /// <summary>A listener calling <paramref name="method"/> on <paramref name="target"/> with a constant argument.</summary>
    public WiredListener(EngineObject target, string method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        HasArgument = true;
    }

    internal WiredListener(EngineObject? target, string method, bool hasArgument, object? argument, MethodInfo? resolved)
    {
        Target = target;
        Method = method;
        HasArgument = hasArgument;
        Argument = argument;
        _method = resolved;
    }

    /// <summary>Calls the method; exceptions escape to the caller.</summary>
    internal void Call()
    {
        if (_call is null || !ReferenceEquals(_boundTarget, Target) || !ReferenceEquals(_boundName, Method)) Bind();
        _call!();
    }

    /// <summary>True when the target has a method this listener can call.</summary>
    internal bool CanBind(out string? problem)
    {
        problem = null;
        if (Target is null)
        {
            problem = "the listener has no target";
            return false;
        }
        if (Resolve(Target.GetType()) is not null) return true;
        problem = $"{Target.GetType().Name} has no instance method '{Method}' " + (HasArgument ? $"taking one {ArgumentName(Argument)} parameter" : "taking no parameter");
        return false;
    }

    private void Bind()
    {
        EngineObject target = Target ?? throw new InvalidOperationException($"The wired listener '{Method}' has no target.");
        MethodInfo method = Resolve(target.GetType())
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no instance method '{Method}' " + (HasArgument ? $"taking one {ArgumentName(Argument)} parameter." : "taking no parameter."));
        _method = method;
        _call = MakeCall(target, method, HasArgument, Argument);
        _boundTarget = target;
        _boundName = Method;
    }

    private MethodInfo? Resolve(Type targetType)
    {
        if (_method is not null && _method.Name == Method && _method.DeclaringType!.IsAssignableFrom(targetType)) return _method;
        Type? arg = HasArgument ? Argument?.GetType() : null;
        return Lookups.GetOrAdd((targetType, Method, arg, HasArgument), static k => Find(k.Type, k.Name, k.Arg, k.HasArg));
    }

    private static MethodInfo? Find(Type type, string name, Type? argType, bool hasArgument)
    {
        foreach (MethodInfo m in Candidates(type, name))
        {
            ParameterInfo[] ps = m.GetParameters();
            if (!hasArgument)
            {
                if (ps.Length == 0) return m;
                continue;
            }
            if (ps.Length != 1) continue;
            Type p = ps[0].ParameterType;
            if (argType is null ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null : p.IsAssignableFrom(argType)) return m;
        }
        return null;
    }

    /// <summary>Instance methods of a name that a listener can call (no generics, at most one plain parameter), most derived first.</summary>
    internal static IEnumerable<MethodInfo> Candidates(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var seen = new HashSet<MethodInfo>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || !Plain(m.ReturnType, allowVoid: true)) continue;
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && (!Plain(ps[0].ParameterType, allowVoid: false) || ps[0].IsOut))) continue;
                // An override is found once, at the most derived class.
                if (!seen.Add(m.GetBaseDefinition())) continue;
                yield return m;
            }
        }
    }

    private static bool Plain(Type t, bool allowVoid) =>
        (allowVoid || t != typeof(void)) && !t.IsByRef && !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters;

    private static string ArgumentName(object? argument) => argument is null ? "reference" : argument.GetType().Name;

    private static Action MakeCall(object target, MethodInfo m, bool hasArgument, object? argument)
    {
        BindingFlags flags = BindingFlags.Static | BindingFlags.NonPublic;
        MethodInfo helper;
        if (!hasArgument)
        {
            if (m.ReturnType == typeof(void)) return m.CreateDelegate<Action>(target);
            helper = typeof(WiredListener).GetMethod(nameof(Func0), flags)!.MakeGenericMethod(m.ReturnType);
            return (Action)helper.Invoke(null, new object[] { target, m })!;
        }
        Type p = m.GetParameters()[0].ParameterType;
        helper = m.ReturnType == typeof(void)
            ? typeof(WiredListener).GetMethod(nameof(Action1), flags)!.MakeGenericMethod(p)
            : typeof(WiredListener).GetMethod(nameof(Func1), flags)!.MakeGenericMethod(p, m.ReturnType);
        return (Action)helper.Invoke(null, new[] { target, m, argument })!;
    }

    private static Action Func0<TResult>(object target, MethodInfo m)
    {
        var f = m.CreateDelegate<Func<TResult>>(target);
        return () => f();
    }

    private static Action Action1<T>(object target, MethodInfo m, object? argument)
    {
        var f = m.CreateDelegate<Action<T>>(target);
        T a = (T)argument!;
        return () => f(a);
    }

    private static Action Func1<T, TResult>(object target, MethodInfo m, object? argument)
    {
        var f = m.CreateDelegate<Func<T, TResult>>(target);
        T a = (T)argument!;
        return () => f(a);
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Target?.ToString() ?? "(no target)"}.{Method}({(HasArgument ? Argument?.ToString() ?? "null" : "")})";
}
