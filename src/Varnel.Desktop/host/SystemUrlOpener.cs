using System.Diagnostics;

namespace Varnel.Desktop.Host;

/// <summary>Opens web addresses in the system browser; anything else is refused, never run.</summary>
public static class SystemUrlOpener
{
    public static bool IsOpenable(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);

    public static void Open(string url)
    {
        if (!IsOpenable(url))
        {
            DevLog.Warning($"not opening '{url}': only http and https addresses are opened");
            return;
        }
        try
        {
            // The address goes as one argument, never through a shell.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            DevLog.Warning($"could not open '{url}': {e.Message}");
        }
    }
}
