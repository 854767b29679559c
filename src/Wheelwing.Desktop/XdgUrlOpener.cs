using System.Diagnostics;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Desktop;

/// <summary>Opens addresses in the desktop's browser through xdg-open, passing the address as one argument (no shell).</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(address.AbsoluteUri);
        using var p = Process.Start(psi);
    }
}
