/*
 * Checks an address and passes it to xdg-open in a new process. Open is the entry point: it parses
 * the address, searches PATH for the opener, builds the start info and starts the process, and it
 * logs and returns false at whichever step stops it. The steps are separate methods that log
 * nothing and start nothing themselves. The opener is searched for only on Linux, so on other
 * systems an accepted address ends at the "no URL opener" message.
 */
using System.ComponentModel;
using System.Diagnostics;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Device;

// Hands web and mail addresses to the desktop's opener. The address goes as one argument to
// the program itself, never through a shell, and only for schemes that open a browser or a mailer.
internal static class UrlOpener
{
    private const string LinuxOpener = "xdg-open";

    /// <summary>
    /// True means that a process was started, not that a page was shown: nothing here waits for the
    /// opener or reads its exit code.
    /// </summary>
    public static bool Open(string? url)
    {
        if (!TryParseOpenable(url, out var address))
        {
            EngineLog.Warning("refused to open \"" + url + "\": only http, https and mailto addresses are opened");
            return false;
        }
        var opener = OperatingSystem.IsLinux() ? FindOnPath(LinuxOpener, Environment.GetEnvironmentVariable("PATH")) : null;
        if (opener is null)
        {
            EngineLog.Log("no URL opener on this system; not opened: " + address);
            return false;
        }
        try
        {
            // Disposing releases only the handle held here; the opener keeps running.
            using var process = Process.Start(StartInfo(opener, address));
            return process is not null;
        }
        catch (Exception exception) when (exception is Win32Exception or InvalidOperationException)
        {
            EngineLog.Error("cannot open " + address + " with " + opener + ": " + exception.Message);
            return false;
        }
    }

    /// <summary>
    /// On success address is the absolute, escaped form of the input; null, relative and unparsable
    /// input leave it empty.
    /// </summary>
    internal static bool TryParseOpenable(string? url, out string address)
    {
        address = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        var isWeb = (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
        if (!isWeb && uri.Scheme != Uri.UriSchemeMailto) return false;
        address = uri.AbsoluteUri;
        return true;
    }

    internal static ProcessStartInfo StartInfo(string opener, string address)
    {
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    // Only absolute folders of PATH count, so the working folder can never supply the opener.
    internal static string? FindOnPath(string program, string? pathVariable)
    {
        if (string.IsNullOrEmpty(pathVariable)) return null;
        // Folders are tried in PATH order and the first match wins, as in a shell.
        foreach (var folder in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder)) continue;
            var candidate = Path.Combine(folder, program);
            if (IsExecutableFile(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutableFile(string path)
    {
        if (!File.Exists(path)) return false;
        // File.GetUnixFileMode throws on Windows, so this return must come before it.
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }
}
