namespace Marshfang.Platform.Hosting;

/// <summary>Opens a web address for the player (the store page, the privacy policy).</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address that <see cref="WebAddress.TryParse"/> accepted; false when it could not be handed on.</summary>
    bool Open(Uri address);
}
