/*
 * Stores layer names in one array and the collision matrix as one 32-bit row per layer, where bit
 * b of row a says whether a and b collide. All pairs collide until SetIgnore clears one; it keeps
 * the matrix symmetric and bumps MatrixVersion. Names are unique except for the empty one, which
 * marks an unnamed layer.
 */
namespace Kitchenette.Engine;

/// <summary>
/// The 32 named layers and the matrix of which layers collide. One per engine context; physics, cameras and
/// layer masks read it.
/// </summary>
internal sealed class LayerTable : IEngineSystem
{
    public const int Count = 32;
    private readonly string[] names = new string[Count];
    private readonly uint[] collides = new uint[Count];

    public LayerTable()
    {
        for (int i = 0; i < Count; i++)
        {
            names[i] = "";
            collides[i] = uint.MaxValue;
        }
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Bumped when the matrix changes, so cached pair decisions can be dropped.</summary>
    public int MatrixVersion { get; private set; }

    public string GetName(int layer) => (uint)layer < Count ? names[layer] : "";

    public void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
        name ??= "";
        // An empty name skips the duplicate check, since many layers may be unnamed.
        if (name.Length > 0)
            for (int i = 0; i < Count; i++)
                if (i != layer && names[i] == name) throw new ArgumentException($"Layer {i} is already named \"{name}\".", nameof(name));
        names[layer] = name;
    }

    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// Uses only the low five bits of each index instead of throwing: layer 33 reads as layer 1.
    /// </summary>
    public bool Collides(int a, int b) => (collides[a & 31] & (1u << (b & 31))) != 0;

    public void SetIgnore(int a, int b, bool ignore)
    {
        if ((uint)a >= Count || (uint)b >= Count) throw new ArgumentOutOfRangeException(nameof(a), "Layers run from 0 to 31.");
        if (ignore)
        {
            // Both rows must change together, because Collides reads only the row of its first
            // argument.
            collides[a] &= ~(1u << b);
            collides[b] &= ~(1u << a);
        }
        else
        {
            collides[a] |= 1u << b;
            collides[b] |= 1u << a;
        }
        MatrixVersion++;
    }
}
