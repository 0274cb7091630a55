using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Hosting;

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
