/*
 * Describes the measuring machine for the report by looking up single fields in Linux text files,
 * and falls back to what the runtime says, or to "unknown" for memory, when a file or key is
 * absent.
 */
using System.Runtime.InteropServices;

namespace Deskrunner.Bench.Runner;

/// <summary>What the figures were measured on.</summary>
internal static class MachineInfo
{
    public static string Cpu() =>
        ReadField("/proc/cpuinfo", "model name", ':') ?? RuntimeInformation.ProcessArchitecture.ToString();

    public static string Memory()
    {
        // The file gives kB, so "16384000 kB" becomes 16384000 / 1024 / 1024, shown as 15.6 GiB.
        var kb = ReadField("/proc/meminfo", "MemTotal", ':');
        if (kb == null) return "unknown";
        var value = long.Parse(kb.Replace("kB", "").Trim());
        return $"{value / 1024.0 / 1024.0:F1} GiB";
    }

    public static string Os()
    {
        var name = ReadField("/etc/os-release", "PRETTY_NAME", '=')?.Trim('"') ?? RuntimeInformation.OSDescription;
        var kernel = File.Exists("/proc/sys/kernel/osrelease") ? File.ReadAllText("/proc/sys/kernel/osrelease").Trim() : "";
        return kernel.Length > 0 ? $"{name}, Linux {kernel}" : name;
    }

    public static string DotNet()
    {
        var sdk = "";
        try
        {
            // A dotnet command that cannot be started or fails leaves out only the SDK part; the
            // runtime's own description is still returned.
            sdk = Programs.Run("dotnet", new[] { "--version" }, timeoutSeconds: 60).Trim();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
        return RuntimeInformation.FrameworkDescription + (sdk.Length > 0 ? $" (SDK {sdk})" : "");
    }

    private static string? ReadField(string path, string key, char separator)
    {
        if (!File.Exists(path)) return null;
        foreach (var line in File.ReadLines(path))
        {
            // Only the first separator splits, so a value may contain it.
            var at = line.IndexOf(separator);
            if (at > 0 && line[..at].Trim() == key) return line[(at + 1)..].Trim();
        }
        return null;
    }
}
