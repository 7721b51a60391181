using System.Diagnostics;
using ParkingGame.Engine;

namespace ParkingGame.Desktop;

/// <summary>Quitting and link opening on the desktop. Links go to the system's link handler as one argument, never through a shell.</summary>
public sealed class DesktopPlatform : IPlatformServices
{
    public void Quit() { } // the host's loop ends when the world asks to quit

    public void OpenUrl(string url)
    {
        if (!IsWebLink(url)) return;
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", url } }
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { url } }
                : new ProcessStartInfo("xdg-open") { ArgumentList = { url } };
            psi.UseShellExecute = false;
            using var _ = Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"could not open the link {url}: {ex.Message}");
        }
    }

    /// <summary>Only absolute http and https links are opened.</summary>
    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !url!.Any(char.IsControl);
}
