/*
 * Calls a component's method by name, found by reflection and cached per runtime type and name.
 * Send hands an int argument to SendInt, which builds a delegate once through BuildIntCall and
 * reuses it; other arguments go through MethodInfo.Invoke. Both paths search with Find, and a name
 * without a match is cached as null, so the call does nothing and the search isn't repeated.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Teskal.Engine;

/// <summary>Calls methods by name (animation events, delayed invokes). Lookups are cached per type,
/// and calls with an int go through typed delegates so a frame of events allocates nothing.</summary>
static class Messages
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly ConcurrentDictionary<(Type, string), Action<object, int>?> IntCalls = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static void SendInt(Component target, string method, int arg)
    {
        var call = IntCalls.GetOrAdd((target.GetType(), method), static k => BuildIntCall(k.Item1, k.Item2));
        call?.Invoke(target, arg);
    }

    public static void Send(Component target, string method, object? arg)
    {
        if (arg is int i) { SendInt(target, method, i); return; }
        var mi = Methods.GetOrAdd((target.GetType(), method), static k => Find(k.Item1, k.Item2));
        if (mi == null) return;
        var ps = mi.GetParameters();
        // An argument that doesn't fit the parameter drops the call silently. Null fits only
        // reference types, so even an int? parameter is skipped.
        if (ps.Length == 0) mi.Invoke(target, null);
        else if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg)))
            mi.Invoke(target, new[] { arg });
    }

    static MethodInfo? Find(Type t, string name)
    {
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            // DeclaredOnly plus the walk up the bases also finds private base methods, which a
            // lookup on the derived type leaves out; the most derived match wins.
            foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }

    static Action<object, int>? BuildIntCall(Type t, string name)
    {
        var mi = Find(t, name);
        if (mi == null) return null;
        var ps = mi.GetParameters();
        var open = typeof(Messages).GetMethod(nameof(Wrap), BindingFlags.Static | BindingFlags.NonPublic)!;
        if (ps.Length == 1 && ps[0].ParameterType == typeof(int) && mi.ReturnType == typeof(void))
            return (Action<object, int>)open.MakeGenericMethod(mi.DeclaringType!).Invoke(null, new object[] { mi })!;
        if (ps.Length == 0 && mi.ReturnType == typeof(void))
        {
            var open0 = typeof(Messages).GetMethod(nameof(Wrap0), BindingFlags.Static | BindingFlags.NonPublic)!;
            return (Action<object, int>)open0.MakeGenericMethod(mi.DeclaringType!).Invoke(null, new object[] { mi })!;
        }
        // Other signatures use reflection, which boxes the int on each call. A float parameter
        // works here, as Invoke widens 3 to 3f.
        return (o, a) => mi.Invoke(o, ps.Length == 0 ? null : new object[] { a });
    }

    static Action<object, int> Wrap<T>(MethodInfo mi) where T : class
    {
        // With no target bound, the delegate takes the instance as its first argument, so one
        // serves all components of the type.
        var d = (Action<T, int>)Delegate.CreateDelegate(typeof(Action<T, int>), mi);
        return (o, a) => d((T)o, a);
    }

    static Action<object, int> Wrap0<T>(MethodInfo mi) where T : class
    {
        var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), mi);
        return (o, _) => d((T)o);
    }
}
