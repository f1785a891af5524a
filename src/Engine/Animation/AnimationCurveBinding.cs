namespace Kitchenette.Engine;

/// <summary>
/// Which value a curve of a clip drives: an object found by a path of child names below the animator's object
/// ("" = the animator's object, "Arm/Hand" = a grandchild), a component type on it (none for the object itself
/// and its transform) and a property of it.
/// <para>Properties: "localPosition.x", "localEulerAngles.y", "localScale.z", "active" (the object's active
/// flag) on the object; on a component any float, int, bool, <see cref="Color"/> or vector member by name,
/// with a channel suffix for colours and vectors ("color.a", "alpha", "fillAmount", "enabled"), and material
/// values through a member of type <see cref="Material"/> ("material._Amount", "material._Color.r").</para>
/// </summary>
public readonly record struct AnimationCurveBinding(string path, Type? componentType, string property)
{
    public override string ToString() => $"{(path.Length == 0 ? "." : path)}:{componentType?.Name ?? "GameObject"}.{property}";
}
