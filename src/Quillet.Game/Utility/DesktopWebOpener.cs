using System.Diagnostics;
using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// Opens a web address in the desktop's browser: xdg-open on Linux, open on macOS, the shell on
/// Windows. Only http(s) addresses and the game's own shipped pages are opened, and the address is
/// passed as one argument, never through a command interpreter.
/// </summary>
public static class DesktopWebOpener
{
    /// <summary>Opens <paramref name="address"/>; false (and a log line) when it is refused or no opener runs.</summary>
    public static bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!IsAllowed(address))
        {
            Log.WarningFormat("Not opening {0}: only web pages and the game's own pages are opened.", address);
            return false;
        }

        string target = address.IsFile ? address.LocalPath : address.AbsoluteUri;
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                start = new ProcessStartInfo(target) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(target);
            }

            using Process? process = Process.Start(start);
            Log.InfoFormat("Opening {0}.", address);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.WarningFormat("No browser could be opened for {0}: {1}", address, e.Message);
            return false;
        }
    }

    /// <summary>Web pages, or a file among the pages shipped with the game.</summary>
    public static bool IsAllowed(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri)
        {
            return false;
        }

        if (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
        {
            return !string.IsNullOrEmpty(address.Host);
        }

        if (!address.IsFile)
        {
            return false;
        }

        string folder = Path.GetFullPath(WebPages.ShippedFolder) + Path.DirectorySeparatorChar;
        string path = Path.GetFullPath(address.LocalPath);
        return path.StartsWith(folder, StringComparison.Ordinal) && File.Exists(path);
    }
}
