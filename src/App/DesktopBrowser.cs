using System.Diagnostics;
using Kitchenette.Engine;

namespace Kitchenette.App;

/// <summary>Opens web links in the desktop's browser (the link goes as one argument, never through a shell).</summary>
internal static class DesktopBrowser
{
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Kitchenette.Engine.Debug.LogWarning("Not a web link, not opened: " + url);
            return;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(start);
    }
}
