/*
 * Describes one controller parameter: identity is fixed at construction, while the defaults stay
 * writable and begin as zero or false.
 */
namespace Kitchenette.Engine;

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
        // Computed once; name has no setter, so the hash cannot go stale.
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    /// <summary>
    /// Setting a default does not check it against type.
    /// </summary>
    public float defaultFloat { get; set; }
    public int defaultInt { get; set; }
    public bool defaultBool { get; set; }
}
