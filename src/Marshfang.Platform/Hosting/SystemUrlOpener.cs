using System.Diagnostics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// Hands an address to the system's browser: the desktop's opener program (xdg-open, open) with the address as
/// its single argument, or the shell's default handler for web addresses on Windows. No command line is built
/// from the text, and only addresses that passed <see cref="WebAddress.TryParse"/> arrive here.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly DebugLog _log;
    public SystemUrlOpener(DebugLog log) { _log = log; }

    public bool Open(Uri address)
    {
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(address.AbsoluteUri);
            }
            using var p = Process.Start(start);
            _log.Info($"Opened {address.AbsoluteUri} in the browser.");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"The browser could not be started for {address.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
