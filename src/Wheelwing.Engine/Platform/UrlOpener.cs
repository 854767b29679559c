namespace Wheelwing.Engine.Platform;

/// <summary>Opens web addresses in the user's browser; the desktop host supplies the real one.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>Only records what would have been opened (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = [];

    public void Open(Uri address) => Opened.Add(address);
}
