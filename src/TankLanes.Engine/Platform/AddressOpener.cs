using System.Diagnostics;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Platform;

/// <summary>Opens a web address in the desktop's browser.</summary>
public interface IAddressOpener
{
    /// <summary>Hands <paramref name="address"/> to the desktop. False when it was refused (not a plain web
    /// address) or the desktop could not be asked; a refusal is logged and nothing is run.</summary>
    bool Open(string address);
}

/// <summary>
/// The desktop's own opener (xdg-open, open, or the Windows shell's default handler), given the address as
/// one argument and never through a command shell, so an address cannot turn into a command. Only http and
/// https addresses pass <see cref="AddressCheck.IsWebAddress"/>.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    public bool Open(string address)
    {
        if (!AddressCheck.IsWebAddress(address, out var reason))
        {
            Log.Warn($"open: refused the address \"{AddressCheck.ForLog(address)}\": {reason}");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (OperatingSystem.IsWindows())
            {
                // The shell's default handler for web addresses, without a command line of our own.
                start.FileName = address;
                start.UseShellExecute = true;
                start.RedirectStandardOutput = start.RedirectStandardError = false;
            }
            else
            {
                start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
                start.ArgumentList.Add(address);
            }
            using var process = Process.Start(start);
            Log.Info($"open: asked the desktop to open {address}");
            return process != null || start.UseShellExecute;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"open: the desktop could not open {address}: {e.Message}");
            return false;
        }
    }
}

/// <summary>What counts as an address the game may hand to the desktop.</summary>
public static class AddressCheck
{
    /// <summary>True for an absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool IsWebAddress(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(address)) { reason = "empty"; return false; }
        if (address.Length > 2048) { reason = "too long"; return false; }
        foreach (var ch in address)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) { reason = "holds spaces or control characters"; return false; }
        }
        if (address[0] == '-') { reason = "starts with a dash"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"scheme '{uri.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        if (!address.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase)) { reason = "not written as scheme://host"; return false; }
        return true;
    }

    /// <summary>The address cut and cleaned for a log line.</summary>
    public static string ForLog(string? address)
    {
        if (address == null) return "";
        var cut = address.Length > 120 ? address[..120] + "…" : address;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
