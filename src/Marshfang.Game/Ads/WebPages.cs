using Marshfang.Game.Kit;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>Opens the game's web pages and says on screen when one cannot be opened.</summary>
public static class WebPages
{
    public const string NoBrowser = "No web browser could be started. The page is at {0}";
    public const string NoPage = "That page is not available in this version of the game.";

    /// <summary>The game's page in the store (store address and package are settings), or "" when the build has none.</summary>
    public static string StorePage() => string.IsNullOrEmpty(AddIds.StoreLink) ? "" : AddIds.StoreLink + AddIds.PackageName;

    /// <summary>Opens an address; when nothing opened, the notice says why. True when the address was handed on.</summary>
    public static bool Open(Engine engine, string? address)
    {
        if (engine.OpenUrl(address)) return true;
        ScreenNotice.Show(engine, WebAddress.TryParse(address, out var uri) ? string.Format(System.Globalization.CultureInfo.InvariantCulture, NoBrowser, uri.AbsoluteUri) : NoPage, 6f);
        return false;
    }
}
