/*
 * Finds by reflection which Behaviour callbacks a class overrides and what execution order it
 * declares, once per class. Get serves the result from a shared cache and runs Build for a type
 * not yet in it. Behaviour.Overrides then tests the flags, and CallbackList.Compare sorts by the
 * order before creation order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Per-class facts about a behaviour: execution order and overridden callbacks.</summary>
internal sealed class BehaviourTypeInfo
{
    /// <summary>
    /// Concurrent first lookups of one type may both run Build, but one result is stored and
    /// returned to both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    /// <summary>
    /// Names must match Behaviour's virtual methods exactly; an override without an entry here sets
    /// no flag.
    /// </summary>
    private static readonly (string Method, CallbackKind Kind)[] Methods =
    {
        ("OnCreate", CallbackKind.Create),
        ("OnEnable", CallbackKind.Enable),
        ("OnDisable", CallbackKind.Disable),
        ("OnStart", CallbackKind.Start),
        ("StartRoutine", CallbackKind.StartRoutine),
        ("OnFrame", CallbackKind.Frame),
        ("OnFixedStep", CallbackKind.FixedStep),
        ("OnAfterFrame", CallbackKind.AfterFrame),
        ("OnDestroy", CallbackKind.Destroy),
        ("OnApplicationFocus", CallbackKind.ApplicationFocus),
        ("OnApplicationPause", CallbackKind.ApplicationPause),
        ("OnApplicationQuit", CallbackKind.ApplicationQuit),
        ("OnDrawDebug", CallbackKind.DrawDebug),
        ("OnContactEnter", CallbackKind.ContactEnter),
        ("OnContactStay", CallbackKind.ContactStay),
        ("OnContactExit", CallbackKind.ContactExit),
        ("OnTriggerEnter", CallbackKind.TriggerEnter),
        ("OnTriggerStay", CallbackKind.TriggerStay),
        ("OnTriggerExit", CallbackKind.TriggerExit),
        ("OnContactEnter2D", CallbackKind.ContactEnter2D),
        ("OnContactStay2D", CallbackKind.ContactStay2D),
        ("OnContactExit2D", CallbackKind.ContactExit2D),
        ("OnTriggerEnter2D", CallbackKind.TriggerEnter2D),
        ("OnTriggerStay2D", CallbackKind.TriggerStay2D),
        ("OnTriggerExit2D", CallbackKind.TriggerExit2D),
        ("OnBecameVisible", CallbackKind.BecameVisible),
        ("OnBecameInvisible", CallbackKind.BecameInvisible),
    };

    public int Order { get; private init; }

    public CallbackKind Callbacks { get; private init; }

    public static BehaviourTypeInfo Get(Type type) => Cache.GetOrAdd(type, Build);

    private static BehaviourTypeInfo Build(Type type)
    {
        CallbackKind kinds = CallbackKind.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (MethodInfo m in type.GetMethods(flags))
        {
            // Also drops the non-virtual StartRoutine(IEnumerator) overload, which shares its name
            // with a callback.
            if (!m.IsVirtual) continue;
            MethodInfo baseDef = m.GetBaseDefinition();
            // A method that hides a callback with "new virtual" is its own base definition, so it
            // doesn't count as an override.
            if (baseDef.DeclaringType != typeof(Behaviour)) continue;
            // Still declared by Behaviour means not overridden; an override inherited from an
            // intermediate class passes.
            if (m.DeclaringType == typeof(Behaviour)) continue;
            foreach (var (name, kind) in Methods)
            {
                // Overriding OnStart and OnFrame gives 8 | 32 = 40.
                if (m.Name == name) kinds |= kind;
            }
        }
        int order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return new BehaviourTypeInfo { Order = order, Callbacks = kinds };
    }
}
