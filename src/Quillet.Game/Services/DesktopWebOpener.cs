using System.Diagnostics;
using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// The desktop's own opener: xdg-open on Linux and BSD, open on macOS, the shell on Windows. The
/// address goes as one argument, never through a command interpreter, and only http(s) is accepted.
/// </summary>
public sealed class DesktopWebOpener : IWebOpener
{
    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Log.WarningFormat("Not opening {0}: only http and https addresses are opened.", address);
            return false;
        }

        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address.AbsoluteUri);
        }

        try
        {
            using Process? process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.WarningFormat("The browser could not be opened for {0}: {1}", address, e.Message);
            return false;
        }
    }
}
