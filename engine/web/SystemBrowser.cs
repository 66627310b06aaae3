using System.Diagnostics;

namespace Aftermath.Engine;

/// <summary>
/// Opens web pages in the system browser. Only absolute http and https addresses are opened, and the address goes
/// to the platform's opener as a single argument, never through a shell.
/// </summary>
public static class SystemBrowser
{
    public static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    /// <summary>How the platform's opener is started for <paramref name="uri"/>.</summary>
    public static ProcessStartInfo CreateStartInfo(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    /// <summary>Opens the page; false (with a warning in the log) when the address is refused or no browser starts.</summary>
    public static bool Open(string? url)
    {
        if (!TryParse(url, out var uri))
        {
            Debug.LogWarning("not opened: only absolute http and https addresses can be opened in the browser");
            return false;
        }
        try
        {
            using var process = Process.Start(CreateStartInfo(uri));
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"the browser could not be started for {uri.Host}: {e.Message}");
            return false;
        }
    }
}
