using System.Diagnostics;

namespace Teskal;

/// <summary>
/// Opens a web address with the desktop's opener, started as a program with the address as its one
/// argument: no shell sees the text, so nothing in it can run as a command. Only http and https.
/// </summary>
public static class UrlOpener
{
    /// <summary>The opener of this desktop.</summary>
    public static string Program => OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    /// <summary>True for an absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        foreach (var ch in url) if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
    }

    /// <summary>How the opener is started for <paramref name="url"/>; null when the address is refused.</summary>
    public static ProcessStartInfo? StartInfo(string url, string? program = null)
    {
        if (!IsAllowed(url)) return null;
        var psi = new ProcessStartInfo(program ?? Program) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    /// <summary>Starts the process without waiting for it; false (logged) when it cannot start.</summary>
    public static bool Start(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("[Url] cannot start " + psi.FileName + ": " + e.Message);
            return false;
        }
    }
}
