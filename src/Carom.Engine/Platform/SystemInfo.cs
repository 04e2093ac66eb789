using System;

namespace Carom.Engine.Platform;

/// <summary>Facts about the machine. Each can be overridden, to try how the program behaves on another device.</summary>
public static class SystemInfo
{
    // The device the process runs on; a test may pretend it has another amount of memory.
    private static int? memoryOverride;

    /// <summary>Physical memory in megabytes.</summary>
    public static int SystemMemorySize => memoryOverride ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024L * 1024L));

    public static int ProcessorCount => Environment.ProcessorCount;

    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public static string DeviceModel => Environment.MachineName;

    /// <summary>Makes <see cref="SystemMemorySize"/> answer <paramref name="megabytes"/> (null: the real figure).</summary>
    public static void OverrideMemorySize(int? megabytes) => memoryOverride = megabytes;
}
