using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Processor time of the calling thread, for the benches' "CPU before the swap": a software GL's raster threads
/// and a wait on them do not count, what the frame's own thread does (including the driver's work on it) does.</summary>
public static partial class ThreadClock
{
    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Seconds of processor time the calling thread has used; 0 where the system cannot tell.</summary>
    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0; }
        catch (DllNotFoundException) { return 0; }
    }
}
