using Halvorn.Engine;
using Raylib_cs;

namespace Halvorn.Desktop;

/// <summary>Opens web links in the user's browser; anything but an absolute https link is refused and logged.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        if (!url.IsAbsoluteUri || url.Scheme != Uri.UriSchemeHttps)
        {
            EngineLog.Warning("open link refused (only https links open): " + url);
            return;
        }

        Raylib.OpenURL(url.AbsoluteUri);
    }
}
