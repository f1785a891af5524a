using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// The order an instanced draw sends its opaque copies in: nearest the camera first, so that where copies cover
/// each other the hidden parts of the ones behind fail the depth test before they are shaded.
/// </summary>
internal static class InstanceOrder
{
    /// <summary>
    /// Fills <paramref name="order"/> with the indices of the copies, nearest first along the camera's forward
    /// direction; copies are placed by their matrices under <paramref name="parent"/>. Both arrays hold at least
    /// as many entries as there are copies.
    /// </summary>
    public static void NearToFar(IReadOnlyList<Matrix4x4> copies, in Matrix4x4 parent, Vector3 eye, Vector3 forward, float[] depth, int[] order)
    {
        int n = copies.Count;
        bool identity = parent.IsIdentity;
        for (int k = 0; k < n; k++)
        {
            var at = copies[k].Translation;
            if (!identity) at = Vector3.Transform(at, parent);
            depth[k] = Vector3.Dot(at - eye, forward);
            order[k] = k;
        }
        Array.Sort(depth, order, 0, n);
    }
}
