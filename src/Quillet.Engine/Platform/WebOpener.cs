using System.ComponentModel;
using System.Diagnostics;
using Quillet.Core;

namespace Quillet.Engine;

/// <summary>
/// Opens http and https addresses, and file addresses inside the game's own assets folder, with
/// the platform's opener: xdg-open on Linux, open on macOS, the shell on Windows. The address is
/// handed over as one argument, never through a command interpreter; anything else is refused.
/// </summary>
public sealed class WebOpener : IWebOpener
{
    /// <summary>Longest address accepted.</summary>
    public const int MaxLength = 2048;

    private readonly string assets;
    private readonly Func<ProcessStartInfo, bool> start;
    private readonly PlatformKind platform;

    /// <param name="assetsFolder">The only folder file addresses may point into.</param>
    /// <param name="start">Starts the opener process (tests record instead); true when it started.</param>
    /// <param name="platform">Which desktop's opener to use (the running one by default).</param>
    public WebOpener(string assetsFolder, Func<ProcessStartInfo, bool>? start = null, PlatformKind? platform = null)
    {
        assets = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsFolder));
        this.start = start ?? StartProcess;
        this.platform = platform ?? Current();
    }

    /// <summary>The desktops with an opener.</summary>
    public enum PlatformKind
    {
        Linux,
        MacOS,
        Windows,
    }

    public bool Open(string address)
    {
        string? checkedAddress = Check(address, out string? reason);
        if (checkedAddress == null)
        {
            Log.WarningFormat("Refused to open the address '{0}': {1}.", Printable(address), reason);
            return false;
        }

        ProcessStartInfo info = platform switch
        {
            PlatformKind.Windows => new ProcessStartInfo(checkedAddress) { UseShellExecute = true },
            PlatformKind.MacOS => WithArgument("open", checkedAddress),
            _ => WithArgument("xdg-open", checkedAddress),
        };
        try
        {
            if (start(info))
            {
                Log.InfoFormat("Opened {0}", checkedAddress);
                return true;
            }
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            Log.WarningFormat("The address {0} could not be opened: {1}", checkedAddress, ex.Message);
            return false;
        }

        Log.WarningFormat("The address {0} could not be opened: the opener did not start.", checkedAddress);
        return false;
    }

    /// <summary>The address as it will be handed to the opener, or null with the reason it is refused.</summary>
    public string? Check(string? address, out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "it is empty";
            return null;
        }

        if (address.Length > MaxLength)
        {
            reason = "it is too long";
            return null;
        }

        if (address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            reason = "it contains spaces or control characters";
            return null;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            reason = "it is not an absolute address";
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host))
            {
                reason = "it names no host";
                return null;
            }

            return uri.AbsoluteUri;
        }

        if (uri.Scheme == Uri.UriSchemeFile)
        {
            return CheckFile(uri, out reason);
        }

        reason = "only http, https and file addresses in the game's assets are opened";
        return null;
    }

    private static Func<ProcessStartInfo, bool> StartProcess => info =>
    {
        using Process? process = Process.Start(info);
        return process != null || info.UseShellExecute;
    };

    private static ProcessStartInfo WithArgument(string opener, string address)
    {
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    private static PlatformKind Current() =>
        OperatingSystem.IsWindows() ? PlatformKind.Windows : OperatingSystem.IsMacOS() ? PlatformKind.MacOS : PlatformKind.Linux;

    // Log lines show the address without anything that could break the line or fill the log.
    private static string Printable(string? address)
    {
        string text = new((address ?? string.Empty).Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return address is { Length: > 200 } ? text + "…" : text;
    }

    private string? CheckFile(Uri uri, out string? reason)
    {
        reason = null;
        if (uri.IsUnc || (!string.IsNullOrEmpty(uri.Host) && !uri.IsLoopback))
        {
            reason = "file addresses on other machines are not opened";
            return null;
        }

        string path;
        try
        {
            path = Path.GetFullPath(uri.LocalPath);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = "it is not a file path";
            return null;
        }

        if (!Inside(path))
        {
            reason = "only files in the game's assets folder are opened";
            return null;
        }

        if (!File.Exists(path))
        {
            reason = "the file does not exist";
            return null;
        }

        // A link inside the assets must not lead out of them.
        FileSystemInfo? target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
        if (target != null && !Inside(Path.GetFullPath(target.FullName)))
        {
            reason = "only files in the game's assets folder are opened";
            return null;
        }

        return new Uri(path).AbsoluteUri;
    }

    private bool Inside(string fullPath)
    {
        StringComparison comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return fullPath.StartsWith(assets + Path.DirectorySeparatorChar, comparison);
    }
}
