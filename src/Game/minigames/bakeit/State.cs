namespace BakeIt;

/// <summary>The phases of a baking level; a level runs the first two only.</summary>
public enum State
{
    Flouring = 0,
    Baking = 1,
    Creaming = 2,
    Toping = 3,
}
