/*
 * Connects the curves of an animation clip to the values they drive. AnimationBinder.TryResolve
 * turns a binding into a key, a channel number and a factory; curves with an equal key are meant
 * to share one slot, so the factory is needed only for the first of them. The samples then go
 * through WriteMasked, which reads the current value, fills the channels without a curve from it
 * and calls the slot's own Write only if something changed. Reflection and compilation happen
 * during binding, and the compiled accessors are shared through a static cache.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Kitchenette.Engine;

/// <summary>
/// One animated value of one object (a transform's local position, an image's colour, a material float):
/// up to four channels that the curves of a clip fill in, then written in one go. Accessors are resolved
/// once when the animator binds; writing a frame uses compiled delegates, no reflection.
/// </summary>
internal abstract class AnimatedSlot
{
    /// <summary>
    /// Dims is the number of channels in use, 1 to 4, counted from X.
    /// </summary>
    protected AnimatedSlot(int dims) => Dims = dims;

    public int Dims { get; }
    /// <summary>
    /// Bit i stands for channel i, so three channels give 7 and four give 15.
    /// </summary>
    public int FullMask => (1 << Dims) - 1;

    // Scratch of the animator that owns the slot: the sampled values of the playing state (A), of the state
    // faded to (B), and the value when the fade began.
    public Vector4 a, b, snap;
    public int maskA, maskB;
    public int stamp;

    public abstract bool Alive { get; }
    /// <summary>
    /// Channels beyond Dims should come back as zero, as the slots below do, because WriteMasked
    /// compares all four components.
    /// </summary>
    public abstract Vector4 Read();
    protected abstract void Write(Vector4 v);

    /// <summary>
    /// Writes only the channels whose bit is set in mask. For a position with mask 5 (x and z), y
    /// is taken from the current value, so a clip that animates two axes leaves the third to other
    /// code. A dead target or an empty mask does nothing.
    /// </summary>
    public void WriteMasked(Vector4 v, int mask)
    {
        if (!Alive || mask == 0) return;
        var cur = Read();
        // With all used channels present there is nothing to fill in. v then keeps its own unused
        // components, which must be zero for the equality test below to recognise an unchanged
        // value.
        if ((mask & FullMask) != FullMask)
        {
            if ((mask & 1) == 0) v.X = cur.X;
            if ((mask & 2) == 0) v.Y = cur.Y;
            if ((mask & 4) == 0) v.Z = cur.Z;
            if ((mask & 8) == 0) v.W = cur.W;
        }
        // Skips the setter for an unchanged value, so a held pose does not trigger the setter's
        // side effects each frame.
        if (v == cur) return;
        Write(v);
    }

    /// <summary>
    /// Channels 0 to 2 are X, Y and Z; any other number means W, here and in Set, so a wrong index
    /// is not reported.
    /// </summary>
    public static float Get(in Vector4 v, int channel) => channel switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    public static void Set(ref Vector4 v, int channel, float value)
    {
        switch (channel)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            case 2: v.Z = value; break;
            default: v.W = value; break;
        }
    }
}

/// <summary>
/// Selects which local property a TransformSlot reads and writes. Position and scale are stored as
/// they are, while Euler goes through a quaternion.
/// </summary>
internal enum TransformChannel { Position, Euler, Scale }

internal sealed class TransformSlot : AnimatedSlot
{
    private readonly Transform target;
    private readonly TransformChannel kind;

    public TransformSlot(Transform target, TransformChannel kind) : base(3)
    {
        this.target = target;
        this.kind = kind;
    }

    public override bool Alive => target.IsAlive;

    public override Vector4 Read()
    {
        var v = kind switch
        {
            TransformChannel.Position => target.localPosition,
            TransformChannel.Euler => target.localEulerAngles,
            _ => target.localScale,
        };
        // The unused fourth component is fixed at zero to suit the comparison in WriteMasked.
        return new Vector4(v, 0f);
    }

    protected override void Write(Vector4 v)
    {
        var x = new Vector3(v.X, v.Y, v.Z);
        switch (kind)
        {
            case TransformChannel.Position: target.localPosition = x; break;
            case TransformChannel.Euler:
                // Angles read back from a rotation rarely match the written ones to the last bit; a rotation that
                // comes out the same is left alone, so that a held pose does not move the object every frame.
                var q = Quat.Euler(x);
                // Only the comparison uses the normalised copy; q itself is assigned. The test
                // compares components, so a rotation and its negated quaternion count as different
                // although they turn the object alike.
                if (Quaternion.Normalize(q) != target.localRotation) target.localRotation = q;
                break;
            default: target.localScale = x; break;
        }
    }
}

/// <summary>
/// Maps the active flag to 1 or 0 in channel 0 and switches at 0.5, so a curve that slides from 0
/// to 1 turns the object on once it passes the middle. Alive does not look at activeSelf, so being
/// switched off does not by itself stop later writes.
/// </summary>
internal sealed class ActiveSlot : AnimatedSlot
{
    private readonly GameObject target;

    public ActiveSlot(GameObject target) : base(1) => this.target = target;

    public override bool Alive => target.IsAlive;
    public override Vector4 Read() => new(target.activeSelf ? 1f : 0f, 0, 0, 0);
    protected override void Write(Vector4 v) => target.SetActive(v.X > 0.5f);
}

/// <summary>
/// Animates a field or property of a component through two compiled accessors and two conversions.
/// T matches the member's exact type, so values are not boxed; toVector must put zero in the unused
/// components.
/// </summary>
internal sealed class MemberSlot<T> : AnimatedSlot
{
    private readonly Component target;
    private readonly Func<Component, T> getter;
    private readonly Action<Component, T> setter;
    private readonly Func<T, Vector4> toVector;
    private readonly Func<Vector4, T> fromVector;

    public MemberSlot(Component target, int dims, Func<Component, T> getter, Action<Component, T> setter,
        Func<T, Vector4> toVector, Func<Vector4, T> fromVector) : base(dims)
    {
        this.target = target;
        this.getter = getter;
        this.setter = setter;
        this.toVector = toVector;
        this.fromVector = fromVector;
    }

    public override bool Alive => target.IsAlive;
    public override Vector4 Read() => toVector(getter(target));
    protected override void Write(Vector4 v) => setter(target, fromVector(v));
}

/// <summary>
/// Animates one property of a material that is reached through a component. The material is fetched
/// again for each read and write, so the slot follows a component that is given another material.
/// Without a material, Read gives zeros and Write does nothing.
/// </summary>
internal sealed class MaterialSlot : AnimatedSlot
{
    private readonly Component host;
    private readonly Func<Component, Material?> material;
    private readonly string property;
    private readonly bool isFloat;

    /// <summary>
    /// A float property uses one channel; anything else is treated as a four-component vector or
    /// colour.
    /// </summary>
    public MaterialSlot(Component host, Func<Component, Material?> material, string property, bool isFloat) : base(isFloat ? 1 : 4)
    {
        this.host = host;
        this.material = material;
        this.property = property;
        this.isFloat = isFloat;
    }

    public override bool Alive => host.IsAlive;

    public override Vector4 Read()
    {
        var m = material(host);
        if (m == null) return default;
        return isFloat ? new Vector4(m.GetFloat(property), 0, 0, 0) : property == "_Color" ? m.color.ToVector4() : m.GetVector(property);
    }

    protected override void Write(Vector4 v)
    {
        var m = material(host);
        if (m == null) return;
        if (isFloat) m.SetFloat(property, v.X);
        else m.SetVector(property, v);
    }
}

/// <summary>Turns a curve binding into a slot on a concrete object, with compiled accessors cached per type.</summary>
internal static class AnimationBinder
{
    /// <summary>
    /// Keyed by component type and member name. Null results are stored as well, so a member that
    /// cannot be used is not examined again. Threads that race on a new key may both compile, but
    /// only one result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Delegate[]?> accessors = new();

    /// <summary>
    /// Resolves <paramref name="binding"/> below <paramref name="root"/>. Returns false (with a reason) when the
    /// object, component or member is missing. <paramref name="key"/> identifies the slot so curves of the same
    /// value share it; <paramref name="make"/> builds it.
    /// </summary>
    public static bool TryResolve(Transform root, AnimationCurveBinding binding, out (object target, string group) key,
        out int channel, out Func<AnimatedSlot>? make, out string? error)
    {
        // The out values must be set before any return. When the method returns false only error
        // has meaning: key, channel and even make may already hold something.
        key = default;
        channel = 0;
        make = null;
        error = null;
        // An empty path means the root object itself.
        var t = binding.path.Length == 0 ? root : root.Find(binding.path);
        if (t == null)
        {
            error = $"no object at path '{binding.path}'";
            return false;
        }
        var prop = binding.property;
        var type = binding.componentType;
        // Properties of the object and its transform are matched by name first, without
        // reflection. A binding without a component type must match here, while one for Transform
        // may still go on to the general member lookup below.
        if (type == null || type == typeof(Transform))
        {
            if (prop is "active" or "m_IsActive")
            {
                var go = t.gameObject;
                // Both spellings map to the same key, so curves for either share one slot.
                key = (go, "active");
                make = () => new ActiveSlot(go);
                return true;
            }
            int dot = prop.LastIndexOf('.');
            // For "localPosition.y" the part after the last dot gives channel 1 and the part
            // before it selects Position.
            if (dot > 0 && TryVectorChannel(prop[(dot + 1)..], out channel))
            {
                TransformChannel? kind = prop[..dot] switch
                {
                    "localPosition" => TransformChannel.Position,
                    "localEulerAngles" or "localEulerAnglesRaw" => TransformChannel.Euler,
                    "localScale" => TransformChannel.Scale,
                    _ => null,
                };
                // A transform value has three channels, so a "w" suffix is turned down here even
                // though TryVectorChannel accepts it.
                if (kind is TransformChannel k && channel < 3)
                {
                    var tr = t;
                    key = (tr, prop[..dot]);
                    make = () => new TransformSlot(tr, k);
                    return true;
                }
            }
            if (type == null)
            {
                error = $"unknown object property '{prop}'";
                return false;
            }
        }

        var comp = t.gameObject.GetComponent(type);
        if (comp == null)
        {
            error = $"no {type.Name} on '{t.gameObject.name}'";
            return false;
        }
        // Splits at the first dot: "color.r" gives member "color" and rest "r", while
        // "material._Color.r" gives "material" and "_Color.r".
        int firstDot = prop.IndexOf('.');
        string member = firstDot < 0 ? prop : prop[..firstDot];
        string rest = firstDot < 0 ? "" : prop[(firstDot + 1)..];
        var mt = MemberType(type, member);
        if (mt == null)
        {
            error = $"{type.Name} has no member '{member}'";
            return false;
        }

        // Materials are handled apart because the curve drives a property inside the material, not
        // the component's reference to it.
        if (typeof(Material).IsAssignableFrom(mt))
        {
            if (rest.Length == 0)
            {
                error = $"material property missing in '{prop}'";
                return false;
            }
            var get = (Func<Component, Material?>)Accessors(type, member, mt)![0];
            // "_Color.r" becomes property "_Color" with four channels and channel 0, while
            // "_Glossiness" stays a float. A suffix that is not a channel letter remains part of
            // the property name.
            int cd = rest.LastIndexOf('.');
            bool isFloat = true;
            string matProp = rest;
            if (cd > 0 && TryColorOrVectorChannel(rest[(cd + 1)..], out channel))
            {
                isFloat = false;
                matProp = rest[..cd];
            }
            // The channel is left out of the key, so the r, g, b and a curves of one property meet
            // in a single slot.
            key = (comp, "material." + matProp);
            make = () => new MaterialSlot(comp, get, matProp, isFloat);
            return true;
        }

        // Both letter sets work for any member, so "color.g" and "color.y" are channel 1. Without
        // a suffix the channel stays 0.
        if (rest.Length > 0 && !TryColorOrVectorChannel(rest, out channel))
        {
            error = $"unknown channel '{rest}' of {type.Name}.{member}";
            return false;
        }
        var acc = Accessors(type, member, mt);
        if (acc == null)
        {
            error = $"{type.Name}.{member} is not a readable and writable value";
            return false;
        }
        // The branches below must match the member's exact type, because the stored delegates are
        // cast back to it. Conversions round for int, so 2.6 becomes 3, and use a threshold of 0.5
        // for bool.
        key = (comp, member);
        if (mt == typeof(float))
            make = () => new MemberSlot<float>(comp, 1, (Func<Component, float>)acc[0], (Action<Component, float>)acc[1], static f => new Vector4(f, 0, 0, 0), static v => v.X);
        else if (mt == typeof(int))
            make = () => new MemberSlot<int>(comp, 1, (Func<Component, int>)acc[0], (Action<Component, int>)acc[1], static i => new Vector4(i, 0, 0, 0), static v => (int)MathF.Round(v.X));
        else if (mt == typeof(bool))
            make = () => new MemberSlot<bool>(comp, 1, (Func<Component, bool>)acc[0], (Action<Component, bool>)acc[1], static x => new Vector4(x ? 1f : 0f, 0, 0, 0), static v => v.X > 0.5f);
        else if (mt == typeof(Color))
            make = () => new MemberSlot<Color>(comp, 4, (Func<Component, Color>)acc[0], (Action<Component, Color>)acc[1], static c => c.ToVector4(), Color.FromVector4);
        else if (mt == typeof(Vector2))
            make = () => new MemberSlot<Vector2>(comp, 2, (Func<Component, Vector2>)acc[0], (Action<Component, Vector2>)acc[1], static x => new Vector4(x, 0, 0), static v => new Vector2(v.X, v.Y));
        else if (mt == typeof(Vector3))
            make = () => new MemberSlot<Vector3>(comp, 3, (Func<Component, Vector3>)acc[0], (Action<Component, Vector3>)acc[1], static x => new Vector4(x, 0), static v => new Vector3(v.X, v.Y, v.Z));
        else if (mt == typeof(Vector4))
            make = () => new MemberSlot<Vector4>(comp, 4, (Func<Component, Vector4>)acc[0], (Action<Component, Vector4>)acc[1], static x => x, static v => v);
        else
        {
            error = $"{type.Name}.{member} has a type ({mt.Name}) that clips cannot animate";
            return false;
        }
        // Single values accept no suffix, so something like "speed.x" on a float is refused,
        // although make is already set by now.
        if (mt == typeof(float) || mt == typeof(int) || mt == typeof(bool))
        {
            if (rest.Length > 0)
            {
                error = $"{type.Name}.{member} has no channels";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Accepts only x, y, z and w, and sets channel to -1 for anything else. The colour letters are
    /// left to the method below, as transforms have none.
    /// </summary>
    private static bool TryVectorChannel(string s, out int channel)
    {
        channel = s switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
        return channel >= 0;
    }

    private static bool TryColorOrVectorChannel(string s, out int channel)
    {
        channel = s switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -1 };
        return channel >= 0;
    }

    /// <summary>
    /// Non-public members are included, so private fields can be animated too.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Climbs from the type to its bases and looks only at members declared at each level. That
    /// finds private members of base classes, which a single lookup on the derived type would miss,
    /// and lets the most derived declaration win. Indexers are skipped because they cannot be read
    /// without arguments.
    /// </summary>
    private static Type? MemberType(Type type, string member)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var p = t.GetProperty(member, Flags | BindingFlags.DeclaredOnly);
            if (p != null && p.GetIndexParameters().Length == 0) return p.PropertyType;
            var f = t.GetField(member, Flags | BindingFlags.DeclaredOnly);
            if (f != null) return f.FieldType;
        }
        return null;
    }

    /// <summary>Compiled getter (and setter, for values) of a member as delegates over Component.</summary>
    private static Delegate[]? Accessors(Type type, string member, Type memberType) => accessors.GetOrAdd((type, member), key =>
    {
        // The cache key leaves out memberType, so callers must pass the type that MemberType
        // returns for the same type and name.
        var (t, name) = key;
        var c = Expression.Parameter(typeof(Component), "c");
        // The delegates take a plain Component, so the cast to the concrete type is compiled in.
        // Calling one with a component of another type throws.
        var typed = Expression.Convert(c, t);
        Expression access;
        bool writable;
        var p = FindProperty(t, name);
        if (p != null)
        {
            // The true argument also finds private accessors, so a property with a private setter
            // counts as writable.
            if (p.GetGetMethod(true) == null) return null;
            access = Expression.Property(typed, p);
            writable = p.GetSetMethod(true) != null;
        }
        else
        {
            var f = FindField(t, name);
            if (f == null) return null;
            access = Expression.Field(typed, f);
            writable = !f.IsInitOnly;
        }
        // Returns before the writable check: only the material's contents change, so a read-only
        // material member is enough. The array then has a getter and no setter.
        if (typeof(Material).IsAssignableFrom(memberType))
        {
            var mg = Expression.Lambda<Func<Component, Material?>>(Expression.Convert(access, typeof(Material)), c).Compile();
            return [mg];
        }
        if (!writable) return null;
        // The delegate type is built at run time to be exactly, say, Func<Component, float>, which
        // the casts in TryResolve rely on.
        var getterType = typeof(Func<,>).MakeGenericType(typeof(Component), memberType);
        var getter = Expression.Lambda(getterType, access, c).Compile();
        var v = Expression.Parameter(memberType, "v");
        var setterType = typeof(Action<,>).MakeGenericType(typeof(Component), memberType);
        var setter = Expression.Lambda(setterType, Expression.Assign(access, v), c, v).Compile();
        return [getter, setter];
    });

    /// <summary>
    /// Same climb as in MemberType, but returns the property itself, which the expression needs.
    /// </summary>
    private static PropertyInfo? FindProperty(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var p = t.GetProperty(name, Flags | BindingFlags.DeclaredOnly);
            if (p != null && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    /// <summary>
    /// Consulted only when FindProperty finds nothing, so a property takes precedence over a field
    /// of the same name.
    /// </summary>
    private static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var f = t.GetField(name, Flags | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }
}
