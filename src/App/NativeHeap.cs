using System.Runtime.InteropServices;

namespace Kitchenette.App;

/// <summary>
/// How the C library's allocator serves the window's native memory. Software GL allocates and frees a picture's
/// worth of memory for every texture and target it makes; by default the allocator soon keeps such blocks in its
/// heap, where the holes they leave between smaller blocks are never returned. Blocks from a fixed size up are
/// mapped on their own instead, so freeing one gives its memory back at once. The heap's top, on the other hand,
/// keeps a few frames' worth of free memory: software GL frees several megabytes of small blocks at the end of
/// every frame and takes them again in the next, and handing them back each time costs the frame hundreds of
/// system calls, a page fault per page taken again and a TLB flush on every one of its drawing threads.
/// </summary>
internal static class NativeHeap
{
    /// <summary>
    /// Blocks of this many bytes or more are mapped apart from the heap: pictures and targets are, while the
    /// 64 KB blocks software GL takes and gives back every frame stay in the heap and cost no system call.
    /// </summary>
    public const int SeparateFrom = 128 * 1024;

    /// <summary>Free memory the heap's top keeps before it gives the rest back to the system.</summary>
    public const int KeepAtTop = 16 * 1024 * 1024;

    private const int TrimThreshold = -1, MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    /// <summary>Applies the setting where the C library is glibc's; elsewhere leaves the allocator as it is.</summary>
    public static void MapLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, SeparateFrom);
            MallOpt(TrimThreshold, KeepAtTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
