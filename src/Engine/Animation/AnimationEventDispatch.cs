/*
 * Delivers a clip event to the behaviours of a game object by method name. Fire walks the
 * components and asks For for a delegate, which Build makes by reflection and expression trees
 * when the cache has no entry for the type, name and argument kind. A missing method is cached as
 * null, so the search is not repeated for it. The kind decides which method is chosen, while the
 * argument itself is read from the event at each call, so one delegate serves many events.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Kitchenette.Engine;

/// <summary>
/// Calls an animation event's operation on a behaviour. The method is looked up once per behaviour type,
/// operation name and argument kind, and compiled into a delegate; firing an event afterwards costs a
/// dictionary look-up and a call.
/// </summary>
internal static class AnimationEventDispatch
{
    private enum ArgKind { None, String, Float, Int, Object }

    private static readonly ConcurrentDictionary<(Type, string, ArgKind), Action<Behaviour, AnimationEvent>?> cache = new();

    /// <summary>Calls the event on every live behaviour of the object; returns whether any had the operation.</summary>
    public static bool Fire(GameObject go, AnimationEvent e)
    {
        bool any = false;
        var comps = go.components;
        // Receivers may add or remove components; walk by index and re-check the bounds.
        for (int i = 0; i < comps.Count; i++)
        {
            // Only the destroyed flag is tested here, so a disabled behaviour still receives the
            // event.
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            var call = For(b.GetType(), e);
            if (call == null) continue;
            // Set before the call, so a receiver that throws still counts as having the operation;
            // the catch below lets the remaining receivers run.
            any = true;
            try
            {
                call(b, e);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, b);
            }
            if (go.destroyed) break;
        }
        return any;
    }

    private static Action<Behaviour, AnimationEvent>? For(Type type, AnimationEvent e)
    {
        // A null argument ends up as None whichever constructor was used, so it is matched like an
        // event without an argument.
        var kind = e.argumentValue switch
        {
            null => e.objectReferenceParameter == null && e.stringParameter == null ? ArgKind.None : ArgKind.Object,
            string => ArgKind.String,
            float => ArgKind.Float,
            int => ArgKind.Int,
            _ => ArgKind.Object,
        };
        return cache.GetOrAdd((type, e.functionName, kind), static key => Build(key.Item1, key.Item2, key.Item3));
    }

    private static Action<Behaviour, AnimationEvent>? Build(Type type, string name, ArgKind kind)
    {
        // DeclaredOnly with a walk up the base types also finds private methods of base classes,
        // and lists the most derived ones first, which the searches below then prefer.
        const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var candidates = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(f))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) candidates.Add(m);
        if (candidates.Count == 0) return null;

        Type? wanted = kind switch
        {
            ArgKind.String => typeof(string),
            ArgKind.Float => typeof(float),
            ArgKind.Int => typeof(int),
            _ => null,
        };
        // Preference runs from the exact argument type to AnimationEvent, object, no parameter,
        // and last the first name match. An int event thus picks Hit(int) over Hit(), and reaches
        // Hit(bool) only when none of the better forms exists.
        MethodInfo? pick = null;
        if (wanted != null) pick = candidates.Find(m => m.GetParameters() is [var p] && p.ParameterType == wanted);
        pick ??= candidates.Find(m => m.GetParameters() is [var p] && p.ParameterType == typeof(AnimationEvent));
        if (kind != ArgKind.None) pick ??= candidates.Find(m => m.GetParameters() is [var p] && p.ParameterType == typeof(object));
        pick ??= candidates.Find(m => m.GetParameters().Length == 0);
        pick ??= candidates[0];

        var b = Expression.Parameter(typeof(Behaviour), "b");
        var ev = Expression.Parameter(typeof(AnimationEvent), "e");
        var target = Expression.Convert(b, pick.DeclaringType!);
        Expression call;
        var ps = pick.GetParameters();
        if (ps.Length == 0) call = Expression.Call(target, pick);
        else
        {
            var pt = ps[0].ParameterType;
            Expression arg;
            if (pt == typeof(AnimationEvent)) arg = ev;
            else if (pt == typeof(string)) arg = Expression.Property(ev, nameof(AnimationEvent.stringParameter));
            else if (pt == typeof(float)) arg = Expression.Property(ev, nameof(AnimationEvent.floatParameter));
            else if (pt == typeof(int)) arg = Expression.Property(ev, nameof(AnimationEvent.intParameter));
            else if (pt == typeof(bool)) arg = Expression.NotEqual(Expression.Property(ev, nameof(AnimationEvent.intParameter)), Expression.Constant(0));
            else
            {
                // The property is internal, so the look-up needs NonPublic. An argument of another
                // type does not throw: a value type parameter gets its default, a reference type
                // parameter gets null.
                var boxed = Expression.Property(ev, typeof(AnimationEvent).GetProperty(nameof(AnimationEvent.argumentValue), BindingFlags.Instance | BindingFlags.NonPublic)!);
                arg = pt.IsValueType
                    ? Expression.Condition(Expression.TypeIs(boxed, pt), Expression.Unbox(boxed, pt), Expression.Default(pt))
                    : Expression.TypeAs(boxed, pt);
            }
            call = Expression.Call(target, pick, arg);
        }
        return Expression.Lambda<Action<Behaviour, AnimationEvent>>(call, b, ev).Compile();
    }
}
