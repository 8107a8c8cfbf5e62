using System.Diagnostics;

namespace ShortOrder.Bot;

/// <summary>How long this process has run, from the moment the system started it: the runtime's own start included.</summary>
public static class ProcessAge
{
    /// <summary>Seconds since the process started, to the system's 10 ms; null where the system cannot say.</summary>
    /// <remarks>On Linux a read of /proc/self/stat: about 0.1 ms in the native build.</remarks>
    public static double? Seconds()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
