using System.Runtime.InteropServices;

namespace Wheelwing.Desktop.Rendering;

/// <summary>
/// Keeps the C heap's large blocks for reuse. The software GL driver allocates and frees its per-frame buffers every
/// frame; by default the C library returns blocks that large to the system and maps them anew, so every frame paid
/// for page faults, unmapping and cross-core TLB flushes (about a sixth of the drawing thread's time).
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    // The C library's own limit for the threshold on 64-bit systems.
    private const int LargestHeapBlock = 32 << 20;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>Once, before the window opens. Elsewhere than glibc on Linux it leaves the heap as it is.</summary>
    public static void KeepLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // mallopt answers 0 for an option the C library does not know: its heap then keeps its own habits.
            if (MallOpt(MmapThreshold, LargestHeapBlock) == 0 || MallOpt(TrimThreshold, LargestHeapBlock * 4) == 0)
                Wheelwing.Engine.Platform.Log.Info("The C library kept its own heap thresholds (mallopt refused them).");
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }
}
