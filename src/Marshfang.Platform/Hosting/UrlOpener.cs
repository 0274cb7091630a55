using System.Diagnostics;

namespace Marshfang.Platform;

/// <summary>Opens a web address for the player (the store page, the privacy policy).</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address that <see cref="WebAddress.TryParse"/> accepted; false when it could not be handed on.</summary>
    bool Open(Uri address);
}

/// <summary>The checks every address passes before anything opens it: absolute http or https, no spaces or control characters.</summary>
public static class WebAddress
{
    public const int MaxLength = 2048;

    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxLength) return false;
        foreach (char c in text) if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }
}

/// <summary>Writes the address to the log and opens nothing: the headless host and tests use it.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private readonly DebugLog _log;
    public LoggingUrlOpener(DebugLog log) { _log = log; }

    public bool Open(Uri address)
    {
        _log.Info($"Open address: {address.AbsoluteUri}");
        return true;
    }
}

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

public sealed partial class Engine
{
    /// <summary>How many enabled components ask for the on-screen controls to be hidden; the window shows them only at 0.</summary>
    public int OnScreenControlsBlockers { get; internal set; }

    private IUrlOpener? _urlOpener;

    /// <summary>What opens web addresses: the system browser in the window host, the log otherwise.</summary>
    public IUrlOpener UrlOpener
    {
        get => _urlOpener ??= new LoggingUrlOpener(Log);
        set => _urlOpener = value;
    }

    /// <summary>
    /// Opens a web address from a setting. An empty one does nothing; anything but an absolute http or https
    /// address is refused with one warning and never reaches the opener.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("No address to open.");
            return false;
        }
        if (!WebAddress.TryParse(address, out var uri))
        {
            Log.Warning("Refused to open an address that is not a web address (http or https).");
            return false;
        }
        return UrlOpener.Open(uri);
    }
}
