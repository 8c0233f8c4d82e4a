using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using VorlaSDK.CoreDataLib;
using VorlaSDK.KTaskLib;

namespace Sdk.Tests.Tasks;

/// <summary>
/// Builds the members of the generated families by arity, so one table of cases covers 0 to 8
/// arguments: every type argument is int, argument i is i (or the array {i, -i}).
/// </summary>
public static class Arities
{
    private static readonly Assembly Sdk = typeof(KTask).Assembly;

    public static IEnumerable<int> Plain => Enumerable.Range(0, 9);

    public static IEnumerable<int> Arrays => Enumerable.Range(1, 8);

    /// <summary>KTaskLib type <paramref name="name"/> of arity <paramref name="n"/>, closed over int.</summary>
    public static Type Task(string name, int n) => Close(Sdk.GetType($"VorlaSDK.KTaskLib.{name}{(n == 0 ? "" : "`" + n)}", throwOnError: true)!, n);

    /// <summary>The OnDoAnything-family callback type of arity <paramref name="n"/>, closed over int.</summary>
    public static Type Callback(string name, int n) => Close(Sdk.GetType($"VorlaSDK.CoreDataLib.{name}{(n == 0 ? "" : "`" + n)}", throwOnError: true)!, n);

    public static object?[] Arguments(int n, bool arrays) =>
        Enumerable.Range(1, n).Select(i => arrays ? (object)new[] { i, -i } : i).ToArray();

    /// <summary>
    /// A callback of <paramref name="delegateType"/> that hands its arguments to <paramref name="record"/>;
    /// a routine-returning one then returns <paramref name="routine"/>'s result.
    /// </summary>
    public static Delegate Recorder(Type delegateType, Action<object?[]> record, Func<IEnumerator?>? routine = null)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        ParameterExpression[] ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        Expression call = Expression.Invoke(Expression.Constant(record),
            Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object)))));
        Expression body = invoke.ReturnType == typeof(void)
            ? call
            : Expression.Block(call, Expression.Invoke(Expression.Constant(routine ?? (() => null))));
        return Expression.Lambda(delegateType, body, ps).Compile();
    }

    public static object Make(Type type, params object?[] ctorArgs) => Activator.CreateInstance(type, ctorArgs)!;

    /// <summary>Calls a method by name and argument count, unwrapping the reflection wrapper of errors.</summary>
    public static object? Call(object target, string method, params object?[] args)
    {
        // An override with a narrower return type sits beside the base method it overrides: take the most derived.
        MethodInfo m = target.GetType().GetMethods()
            .Where(x => x.Name == method && x.GetParameters().Length == args.Length)
            .OrderByDescending(x => Depth(x.DeclaringType!))
            .First();
        try
        {
            return m.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    /// <summary>The generic method <paramref name="name"/> of <paramref name="n"/> type parameters and <paramref name="parameters"/> parameters, closed over int.</summary>
    public static MethodInfo GenericMethod(Type owner, string name, int n, int parameters)
    {
        MethodInfo m = owner.GetMethods().Single(x => x.Name == name && x.GetGenericArguments().Length == n && x.GetParameters().Length == parameters);
        return n == 0 ? m : m.MakeGenericMethod(Enumerable.Repeat(typeof(int), n).ToArray());
    }

    private static int Depth(Type t)
    {
        int depth = 0;
        for (Type? b = t; b is not null; b = b.BaseType) depth++;
        return depth;
    }

    private static Type Close(Type open, int n) => n == 0 ? open : open.MakeGenericType(Enumerable.Repeat(typeof(int), n).ToArray());
}
