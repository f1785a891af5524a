namespace Kitchenette.Engine;

/// <summary>Re-binds references into a copied tree while its <c>OnCloned</c> hooks run.</summary>
internal static class CloneRemap
{
    public static T Object<T>(T obj) where T : EngineObject
    {
        var map = EngineContext.Current.CloneMap;
        return map != null && map.TryGetValue(obj, out var copy) && copy is T t ? t : obj;
    }

    /// <summary>A delegate bound to a component or object of the copied tree, re-made for its copy; others unchanged.</summary>
    public static TDelegate Delegate<TDelegate>(TDelegate d) where TDelegate : Delegate
    {
        var map = EngineContext.Current.CloneMap;
        if (map == null) return d;
        var calls = d.GetInvocationList();
        if (calls.Length == 1)
        {
            if (d.Target is EngineObject eo && map.TryGetValue(eo, out var copy) && !d.Method.IsStatic)
                return (TDelegate)System.Delegate.CreateDelegate(typeof(TDelegate), copy, d.Method);
            return d;
        }
        System.Delegate? result = null;
        foreach (var c in calls) result = System.Delegate.Combine(result, Delegate((TDelegate)c));
        return (TDelegate)result!;
    }
}
