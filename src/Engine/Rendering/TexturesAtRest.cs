namespace Kitchenette.Engine;

/// <summary>
/// Lets go of the unpacked pixels of finished and shared-packed pictures nobody has read for a while. A picture
/// is read when it is uploaded, or sampled by a game rule; once the GPU has it, its CPU bytes sit unused until it
/// is uploaded again, and in a long run the interface's and the levels' pictures come to tens of megabytes. Packed,
/// they take a sixth of that or less. The sweep looks at a few textures a frame and packs at most a bounded amount,
/// so it never costs a frame more than about a millisecond.
/// </summary>
public sealed class TexturesAtRest : IFrameStartSystem
{
    /// <summary>Frames a picture stays unpacked after it was last read.</summary>
    public const int IdleFrames = 120;

    /// <summary>Textures looked at per frame.</summary>
    public const int LookedAtPerFrame = 64;

    /// <summary>Bytes packed per frame at most (a larger picture is packed on a frame of its own).</summary>
    public const int PackedPerFrame = 512 * 1024;

    private readonly List<WeakReference<Texture2D>> textures = new();
    private int cursor;

    /// <summary>Frames swept so far: the clock textures stamp their reads with.</summary>
    public int Frame { get; private set; }

    /// <summary>Textures that may rest (dropped ones are forgotten as the sweep meets them).</summary>
    public int Count
    {
        get
        {
            lock (textures) return textures.Count;
        }
    }

    /// <summary>Pictures let go, and bytes packed, since the engine started.</summary>
    public int Rested { get; private set; }
    public long BytesPacked { get; private set; }

    public int Order => 1000;

    internal void Add(Texture2D texture)
    {
        lock (textures) textures.Add(new WeakReference<Texture2D>(texture));
    }

    public void FrameStart() => Sweep();

    /// <summary>Advances the clock and lets idle pictures go; returns how many it let go.</summary>
    public int Sweep()
    {
        Frame++;
        int let = 0, packed = 0;
        lock (textures)
        {
            int looked = Math.Min(LookedAtPerFrame, textures.Count);
            for (int i = 0; i < looked && packed < PackedPerFrame; i++)
            {
                if (cursor >= textures.Count) cursor = 0;
                if (!textures[cursor].TryGetTarget(out var t))
                {
                    textures[cursor] = textures[^1];
                    textures.RemoveAt(textures.Count - 1);
                    continue;
                }
                cursor++;
                if (!t.HasPixels || t.IdleFrames < IdleFrames) continue;
                int bytes = t.Rest();
                if (bytes < 0) continue;
                let++;
                packed += bytes;
            }
        }
        Rested += let;
        BytesPacked += packed;
        return let;
    }
}
