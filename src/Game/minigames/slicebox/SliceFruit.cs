using System.Numerics;
using Kitchenette.Engine;

namespace SliceBox;

/// <summary>
/// A fruit built as a stack of horizontal slices (index 0 at the bottom). The slices stay pinned to the fruit
/// until the blade takes the top one, which is then let go to fall away; the bottom slice always stays.
/// </summary>
public class SliceFruit : Behaviour
{
    public Rigidbody[] Slices = [];
    /// <summary>Per slice, half its reach along x from the fruit's centre, for the blade tests.</summary>
    public float[] OffsetX = [];
    /// <summary>Per slice, how far its right side reaches, for the reset test.</summary>
    public float[] OffsetRightX = [];
    public float LayerHeight;

    private int layerCount;
    private bool isEmpty;

    public bool IsEmpty => isEmpty;
    public int LayerCount => layerCount;
    public float CurOffsetX => Current(OffsetX);
    public float CurOffsetRightX => Current(OffsetRightX);

    protected override void Awake()
    {
        layerCount = Slices.Length;
        // A fruit of one slice (or none) has nothing the blade could take: it counts as sliced already.
        isEmpty = layerCount <= 1;
        foreach (var rb in Slices)
        {
            if (rb == null) continue;
            rb.constraints = RigidbodyConstraints.FreezeAll;
            // Pinned slices ride with the fruit's transform as it is dragged and lowered.
            rb.isKinematic = true;
            rb.useGravity = false;
        }
    }

    private float Current(float[] offsets)
    {
        int i = layerCount - 1;
        if (i < 0 || i >= offsets.Length) return 0f;
        return offsets[i] * transform.localScale.X;
    }

    /// <summary>Lets the top slice go with a push along x; the bottom slice is never dropped.</summary>
    public void DropLayer(float force)
    {
        if (isEmpty || layerCount < 2) return;
        var slice = Slices[layerCount - 1];
        float offset = CurOffsetX;
        if (slice != null)
        {
            slice.constraints = RigidbodyConstraints.None;
            slice.transform.SetParent(transform.parent, true);
            slice.isKinematic = false;
            slice.useGravity = true;
            slice.WakeUp();
            slice.AddForceAtPosition(new Vector3(force, -30f, 0f), new Vector3(transform.position.X + offset, 0f, 0f));
        }
        layerCount--;
        if (layerCount == 1) isEmpty = true;
    }
}
