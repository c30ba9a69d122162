using System.Runtime.InteropServices;

namespace ArTolvik.Platform;

/// <summary>
/// Hands memory the native libraries freed (pictures, the vision library's buffers, the GL driver's
/// copies) back to the system. The C allocator keeps freed blocks for reuse otherwise, so a screen that
/// closed would still count in the resident set.
/// </summary>
public static class NativeHeap
{
    private static bool unavailable;

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Returns free native memory to the system where the C library can (glibc); otherwise nothing.</summary>
    public static void Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Other C libraries (musl) have no such call and give memory back by themselves.
            unavailable = true;
        }
    }
}
