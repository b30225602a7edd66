/*
 * Asks libc for this process's open-file limits and sets the current one to the maximum, returning
 * the new limit, or 0 when not on Linux or when either call fails.
 */
using System.Runtime.InteropServices;

namespace Quillet.LoadTest;

/// <summary>Raises this process's open-file limit to its hard limit, since every client holds sockets.</summary>
internal static partial class FileLimit
{
    private const int RlimitNofile = 7;

    public static ulong Raise()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        if (GetRlimit(RlimitNofile, out Rlimit limit) != 0)
        {
            return 0;
        }

        limit.Current = limit.Maximum;
        return SetRlimit(RlimitNofile, ref limit) == 0 ? limit.Current : 0;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit")]
    private static partial int GetRlimit(int resource, out Rlimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit")]
    private static partial int SetRlimit(int resource, ref Rlimit limit);

    /// <summary>
    /// Field order is fixed: libc fills the current limit first and the maximum second.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Rlimit
    {
        public ulong Current;
        public ulong Maximum;
    }
}
