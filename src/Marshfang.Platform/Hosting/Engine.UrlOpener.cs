using Marshfang.Platform.Hosting;

namespace Marshfang.Platform.Scenes;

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
