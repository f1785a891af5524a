namespace Kitchenette.Engine;

/// <summary>
/// Where each instanced draw's data goes in the shared instance buffer. Draws append one after another; when the
/// buffer is full a fresh one is started (the old one stays with the driver until its draws are done, so nothing
/// waits for it). A fresh buffer is only made larger than the last when one frame alone needs more, so its size
/// follows the busiest frame, not the length of the run.
/// </summary>
internal sealed class InstanceBufferRing
{
    public const int MinCapacity = 64 * 1024;
    /// <summary>Offsets handed out stay aligned to this, for the vertex attribute offsets.</summary>
    public const int Alignment = 256;

    private int frame = int.MinValue;
    private int frameBytes;

    public int Capacity { get; private set; }
    public int Offset { get; private set; }

    /// <summary>
    /// Room for <paramref name="bytes"/> in this frame's draws; true when a fresh buffer of <see cref="Capacity"/>
    /// bytes must be made first. The data goes at <see cref="Offset"/>; call <see cref="Advance"/> after writing it.
    /// </summary>
    public bool Reserve(int bytes, int currentFrame)
    {
        if (currentFrame != frame)
        {
            frame = currentFrame;
            frameBytes = 0;
        }
        if (Capacity > 0 && Offset + bytes <= Capacity) return false;
        Capacity = Math.Max(Math.Max(Capacity, MinCapacity), 2 * (frameBytes + bytes));
        Offset = 0;
        return true;
    }

    public void Advance(int bytes)
    {
        int next = (Offset + bytes + Alignment - 1) & ~(Alignment - 1);
        frameBytes += next - Offset;
        Offset = next;
    }

    /// <summary>Forgets the buffer (it was released with the GL context).</summary>
    public void Reset()
    {
        Capacity = 0;
        Offset = 0;
        frameBytes = 0;
    }
}
