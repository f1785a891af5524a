/*
 * Animates one value of a target by storing its start and end, then writing an eased value for the
 * time it is given. Startup reads the current value as the start, or From fixes the start
 * beforehand; ApplyTime and ResetToStart rely on what either stored. The kind picks one of three
 * routes: quaternions use startQ and endQ, punches and shakes follow a path of offsets round a
 * base, and other kinds pass through Vector4 in Read and Write. TweenSystem takes instances from
 * its pool and resets them on release, so one object can serve many tweens in turn.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// A tween of one value: a transform's position, rotation or scale (or one axis of them), a punch or shake
/// of those, a colour, or any float, 2D or 3D vector or colour reached through a getter and setter.
/// </summary>
public sealed class Tweener : Tween
{
    internal TweenKind kind;
    internal int axis;
    internal Transform? tr;
    internal IColored? colored;
    internal Delegate? getter;
    internal Delegate? setter;
    /// <summary>
    /// Single-number kinds use X only and leave the rest zero. For Euler kinds startV + changeV may
    /// differ from endV by whole turns.
    /// </summary>
    internal Vector4 startV, endV, changeV;
    internal Quaternion startQ, endQ;
    internal bool snapping;
    internal RotateMode rotateMode;

    // Punch and shake: a path of offsets from the base value, ending at zero (unit-strength for shakes).
    internal Vector3[] path = new Vector3[16];
    /// <summary>
    /// Number of points in use; the array may be longer, since it is kept between tweens. Zero
    /// makes ApplyPath write nothing.
    /// </summary>
    internal int pathCount;
    internal Vector3 amount;
    internal int vibrato;
    internal float elasticity;
    internal float randomness;
    internal bool fadeOut;
    internal Vector3 baseV;
    internal Quaternion baseQ;
    /// <summary>
    /// Applied to shake directions as Waypoint reads them, so the stored path stays unchanged.
    /// </summary>
    internal Quaternion pathTurn = Quaternion.Identity;

    internal bool IsEuler => kind is TweenKind.Euler or TweenKind.LocalEuler;
    internal bool IsQuaternion => kind is TweenKind.Rotation or TweenKind.LocalRotation;
    /// <summary>
    /// Depends on declaration order in TweenKind: a kind placed after PunchPosition is treated as a
    /// path.
    /// </summary>
    internal bool IsPath => kind >= TweenKind.PunchPosition;

    /// <summary>
    /// Plays the tween backwards: it starts from the value given at creation (added to the current value when
    /// <paramref name="isRelative"/>) and ends at the current value. The target jumps to the start value at once.
    /// </summary>
    public Tweener From(bool isRelative = false)
    {
        if (!CanFrom()) return this;
        if (IsQuaternion)
        {
            var cur = ReadQuaternion();
            startQ = isRelative ? cur * endQ : endQ;
            endQ = cur;
            FinishFrom(default);
            return this;
        }
        // With the target at 5 and a creation value of 2, the tween runs from 2 to 5, or from 7 to
        // 5 when isRelative. The current value must be read before FinishFrom overwrites it.
        var now = Read();
        var from = isRelative ? now + endV : endV;
        endV = now;
        FinishFrom(from);
        return this;
    }

    /// <summary>Starts from <paramref name="fromValue"/> and ends at the value given at creation; the target jumps there at once.</summary>
    public Tweener From(float fromValue) => FromValue(new Vector4(fromValue, 0f, 0f, 0f));

    public Tweener From(Vector2 fromValue) => FromValue(new Vector4(fromValue, 0f, 0f));

    public Tweener From(Vector3 fromValue) => FromValue(new Vector4(fromValue, 0f));

    /// <summary>
    /// Alpha kinds keep their number in X, so only the alpha of the given colour is used.
    /// </summary>
    public Tweener From(Color fromValue) => FromValue(kind is TweenKind.Alpha or TweenKind.AlphaTarget
        ? new Vector4(fromValue.a, 0f, 0f, 0f)
        : fromValue.ToVector4());

    public Tweener From(Quaternion fromValue)
    {
        if (!CanFrom() || !IsQuaternion) return this;
        startQ = fromValue;
        FinishFrom(default);
        return this;
    }

    private Tweener FromValue(Vector4 from)
    {
        if (!CanFrom() || IsQuaternion) return this;
        // Makes a relative end absolute while the target still holds its old value: at 5 with an
        // end of 2, From(0) runs from 0 to 7.
        if (relative) endV += Read();
        FinishFrom(from);
        return this;
    }

    /// <summary>
    /// From works only until a start value has been fixed, so a second From is ignored. Paths are
    /// refused because they start and end at the base value.
    /// </summary>
    private bool CanFrom() => active && !startupDone && !started && !IsPath;

    /// <summary>
    /// Stands in for Startup when the start is given. Callers must have made the end absolute, as
    /// the relative flag is cleared here; quaternion callers set startQ themselves and the argument
    /// is ignored.
    /// </summary>
    private void FinishFrom(Vector4 from)
    {
        relative = false;
        startupDone = true;
        if (IsQuaternion)
        {
            WriteQuaternion(startQ);
            return;
        }
        startV = from;
        changeV = endV - startV;
        if (IsEuler && rotateMode == RotateMode.Fast) changeV = ShortestAngles(changeV);
        Write(startV);
    }

    /// <summary>
    /// Must run once per tween: it replaces a relative end with an absolute one but leaves the flag
    /// set, so a second run would add the start again.
    /// </summary>
    internal override void Startup()
    {
        switch (kind)
        {
            case TweenKind.PunchPosition:
            case TweenKind.ShakePosition:
                baseV = tr!.localPosition;
                BuildPath();
                return;
            case TweenKind.PunchScale:
            case TweenKind.ShakeScale:
                baseV = tr!.localScale;
                BuildPath();
                return;
            case TweenKind.PunchRotation:
            case TweenKind.ShakeRotation:
                baseQ = tr!.localRotation;
                BuildPath();
                return;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                startQ = ReadQuaternion();
                // The right-hand factor turns first, so a relative rotation is about the object's
                // own axes as they stand at the start.
                if (relative) endQ = startQ * endQ;
                return;
        }
        startV = Read();
        if (relative) endV = startV + endV;
        changeV = endV - startV;
        // A relative turn keeps its full size, so adding 720 degrees spins twice; an absolute Fast
        // turn is cut to the shorter way round.
        if (IsEuler && rotateMode == RotateMode.Fast && !relative) changeV = ShortestAngles(changeV);
    }

    /// <summary>
    /// Paths ease each segment separately, so they branch off before the whole-duration ease is
    /// computed. Neither they nor quaternions use loopIndex.
    /// </summary>
    internal override void ApplyTime(float t, int loopIndex)
    {
        if (IsPath)
        {
            ApplyPath(t);
            return;
        }
        float e = EaseAt(t, duration);
        if (IsQuaternion)
        {
            WriteQuaternion(e == 1f ? endQ : e == 0f ? startQ : Quaternion.Slerp(startQ, endQ, e));
            return;
        }
        // The ends are written as stored, free of rounding error. Euler kinds finish on startV +
        // changeV instead: 350 to 10 in Fast mode has a change of 20 and stops at 370, the same
        // orientation.
        Vector4 v;
        // Each incremental loop begins where the last one ended: from 0 to 10, halfway through
        // loopIndex 2, gives 0 + 10 * 2.5 = 25.
        if (loopType == LoopType.Incremental && loopIndex > 0) v = startV + changeV * (loopIndex + e);
        else if (e == 0f) v = startV;
        else if (e == 1f && !IsEuler) v = endV;
        else v = startV + changeV * e;
        Write(v);
    }

    /// <summary>
    /// Needs the start captured by Startup or From; until then a path writes nothing, but other
    /// kinds would write the cleared start value.
    /// </summary>
    internal override void ResetToStart()
    {
        if (IsPath)
        {
            ApplyPath(0f);
            return;
        }
        if (IsQuaternion) WriteQuaternion(startQ);
        else Write(startV);
    }

    internal override void OnLoopRestart()
    {
        // Turning the path a random way each loop keeps an endless shake from repeating itself,
        // at the cost of one rotation instead of a new path.
        if (IsShake) pathTurn = Quat.AngleAxis(Rng.Range(0f, 360f), Rng.OnUnitSphere);
    }

    internal bool IsShake => kind is TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.ShakeScale;

    /// <summary>Offset at path point <paramref name="i"/>: shakes keep unit directions, scaled per axis here.</summary>
    private Vector3 Waypoint(int i) => IsShake ? Vector3.Transform(path[i], pathTurn) * amount : path[i];

    /// <summary>
    /// Splits the duration into equal segments, running from zero offset through each waypoint.
    /// With duration 1 and 10 points, t = 0.25 falls in segment 2, 0.05 past waypoint 1 on the way
    /// to waypoint 2.
    /// </summary>
    private void ApplyPath(float t)
    {
        int n = pathCount;
        if (n == 0) return;
        float seg = duration / n;
        int i;
        float lt;
        // At the end, or with a zero duration, picks the last waypoint, which is zero, so the
        // target settles on its base value.
        if (!(seg > 0f) || t >= duration)
        {
            i = n - 1;
            lt = seg;
        }
        else
        {
            // The clamp keeps the index valid when t is negative or when rounding in the division
            // reaches n.
            i = Math.Min(n - 1, Math.Max(0, (int)(t / seg)));
            lt = t - i * seg;
        }
        var from = i == 0 ? Vector3.Zero : Waypoint(i - 1);
        var to = Waypoint(i);
        float e = seg > 0f ? EaseAt(lt, seg) : 1f;
        var off = e == 1f ? to : from + (to - from) * e;
        switch (kind)
        {
            case TweenKind.PunchPosition:
            case TweenKind.ShakePosition:
                var p = baseV + off;
                tr!.localPosition = snapping ? Round(p) : p;
                break;
            case TweenKind.PunchScale:
            case TweenKind.ShakeScale:
                tr!.localScale = baseV + off;
                break;
            default:
                // The offset is in degrees about the base rotation's own axes; a zero offset
                // restores the base exactly.
                tr!.localRotation = off == Vector3.Zero ? baseQ : baseQ * Quat.Euler(off);
                break;
        }
    }

    private void BuildPath()
    {
        // At least two points, even for a zero duration, so the divisions by n - 1 below are
        // valid. A vibrato of 10 over 0.5 seconds gives 5.
        int n = Math.Max(2, (int)(vibrato * duration));
        if (path.Length < n) path = new Vector3[Math.Max(n, path.Length * 2)];
        pathCount = n;
        pathTurn = Quaternion.Identity;
        bool punch = kind is TweenKind.PunchPosition or TweenKind.PunchRotation or TweenKind.PunchScale;
        if (punch)
        {
            float el = Mathf.Clamp01(elasticity);
            for (int i = 0; i < n - 1; i++)
            {
                // Swings alternate sides and fade linearly; elasticity scales the backward ones.
                // With n = 5, amount 1 and elasticity 0.5 the points are 1, -0.375, 0.5, -0.125
                // and 0.
                float f = (n - 1 - i) / (float)(n - 1);
                path[i] = ((i & 1) == 0 ? amount : -amount * el) * f;
            }
        }
        else
        {
            var dir = Rng.OnUnitSphere;
            for (int i = 0; i < n - 1; i++)
            {
                // Each point heads roughly opposite to the last, so the target crosses its base;
                // zero randomness shakes along a single line. Waypoint applies the strength later.
                if (i > 0) dir = Deviate(-dir, randomness);
                float f = fadeOut ? (n - 1 - i) / (float)(n - 1) : 1f;
                path[i] = dir * f;
            }
        }
        path[n - 1] = Vector3.Zero;
    }

    /// <summary>Turns a unit direction by a random angle of up to <paramref name="degrees"/> about a random perpendicular axis.</summary>
    private static Vector3 Deviate(Vector3 dir, float degrees)
    {
        if (degrees <= 0f) return dir;
        var axis = Vector3.Cross(dir, Rng.OnUnitSphere);
        // A random vector almost parallel to dir gives no usable axis, so a coordinate axis that
        // is clearly not parallel takes its place.
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        var turned = Vector3.Transform(dir, Quat.AngleAxis(Rng.Range(-degrees, degrees), axis));
        // Restores unit length, because each direction feeds the next and errors would build up.
        float len = turned.Length();
        return len > 1e-6f ? turned / len : dir;
    }

    // ---- reading and writing the animated value ------------------------------------------------

    private Vector4 Read()
    {
        // The delegate casts throw unless the getter's type matches kind. Quaternion and path
        // kinds are handled before reaching here.
        switch (kind)
        {
            case TweenKind.Float: return new Vector4(((Func<float>)getter!)(), 0f, 0f, 0f);
            case TweenKind.Vector2: return new Vector4(((Func<Vector2>)getter!)(), 0f, 0f);
            case TweenKind.Vector3: return new Vector4(((Func<Vector3>)getter!)(), 0f);
            case TweenKind.Color: return ((Func<Color>)getter!)().ToVector4();
            case TweenKind.Alpha: return new Vector4(((Func<Color>)getter!)().a, 0f, 0f, 0f);
            case TweenKind.ColorTarget: return colored!.color.ToVector4();
            case TweenKind.AlphaTarget: return new Vector4(colored!.color.a, 0f, 0f, 0f);
            case TweenKind.Position: return new Vector4(tr!.position, 0f);
            case TweenKind.LocalPosition: return new Vector4(tr!.localPosition, 0f);
            case TweenKind.PositionAxis: return new Vector4(Get(tr!.position, axis), 0f, 0f, 0f);
            case TweenKind.LocalPositionAxis: return new Vector4(Get(tr!.localPosition, axis), 0f, 0f, 0f);
            case TweenKind.Euler: return new Vector4(tr!.eulerAngles, 0f);
            case TweenKind.LocalEuler: return new Vector4(tr!.localEulerAngles, 0f);
            case TweenKind.Scale: return new Vector4(tr!.localScale, 0f);
            case TweenKind.ScaleAxis: return new Vector4(Get(tr!.localScale, axis), 0f, 0f, 0f);
            default: return default;
        }
    }

    private void Write(Vector4 v)
    {
        if (snapping)
        {
            // Rounds to whole numbers, with halves going to the even neighbour: 2.5 becomes 2 and
            // 3.5 becomes 4.
            v = new Vector4(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), MathF.Round(v.W));
        }
        switch (kind)
        {
            case TweenKind.Float:
                ((Action<float>)setter!)(v.X);
                break;
            case TweenKind.Vector2:
                ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)setter!)(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.Color:
                ((Action<Color>)setter!)(Color.FromVector4(v));
                break;
            case TweenKind.Alpha:
            {
                // Reads the colour afresh on each write, so changes made elsewhere to red, green
                // or blue survive the fade.
                var c = ((Func<Color>)getter!)();
                c.a = v.X;
                ((Action<Color>)setter!)(c);
                break;
            }
            case TweenKind.ColorTarget:
                colored!.color = Color.FromVector4(v);
                break;
            case TweenKind.AlphaTarget:
            {
                var c = colored!.color;
                c.a = v.X;
                colored.color = c;
                break;
            }
            case TweenKind.Position:
                tr!.position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalPosition:
                tr!.localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.PositionAxis:
                // The other two axes come from the current position, so separate tweens can drive
                // different axes of one transform.
                tr!.position = With(tr.position, axis, v.X);
                break;
            case TweenKind.LocalPositionAxis:
                tr!.localPosition = With(tr.localPosition, axis, v.X);
                break;
            case TweenKind.Euler:
                tr!.rotation = Quat.Euler(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalEuler:
                tr!.localRotation = Quat.Euler(v.X, v.Y, v.Z);
                break;
            case TweenKind.Scale:
                tr!.localScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.ScaleAxis:
                tr!.localScale = With(tr.localScale, axis, v.X);
                break;
        }
    }

    private Quaternion ReadQuaternion() => kind == TweenKind.Rotation ? tr!.rotation : tr!.localRotation;

    private void WriteQuaternion(Quaternion q)
    {
        if (kind == TweenKind.Rotation) tr!.rotation = q;
        else tr!.localRotation = q;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    private static Vector4 ShortestAngles(Vector4 d) => new(Shortest(d.X), Shortest(d.Y), Shortest(d.Z), 0f);

    /// <summary>
    /// Brings an angle difference into -180 to 180: -340 becomes 20 and 270 becomes -90, while
    /// exactly 180 keeps its sign.
    /// </summary>
    private static float Shortest(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg < -180f) deg += 360f;
        return deg;
    }

    /// <summary>
    /// Runs as the tween is released. Clearing the references stops a pooled object from keeping
    /// its target and delegates alive; the path array stays for reuse. A new field needs resetting
    /// here, or its value leaks into the next tween.
    /// </summary>
    internal override void Reset()
    {
        base.Reset();
        kind = TweenKind.Float;
        axis = 0;
        tr = null;
        colored = null;
        getter = null;
        setter = null;
        startV = endV = changeV = default;
        startQ = endQ = Quaternion.Identity;
        snapping = false;
        rotateMode = RotateMode.Fast;
        pathCount = 0;
        amount = default;
        vibrato = 0;
        elasticity = 0f;
        randomness = 0f;
        fadeOut = false;
        baseV = default;
        baseQ = Quaternion.Identity;
        pathTurn = Quaternion.Identity;
    }
}
