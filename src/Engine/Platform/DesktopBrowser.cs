/*
 * Passes an https address to xdg-open as a child process; a refused address or a process that
 * cannot be started gives false, not an exception.
 */
using System.Diagnostics;

namespace MapleLane.Engine.Platform;

/// <summary>Opens web addresses in the desktop's browser: only absolute https addresses, passed as one argument.</summary>
public static class DesktopBrowser
{
    public static bool IsSafe(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0 && !uri.IsFile;

    public static bool Open(string url)
    {
        if (!IsSafe(url)) return false;
        try
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            // Without a shell and with ArgumentList, characters such as & stay inside the one
            // argument.
            info.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
