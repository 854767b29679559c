/*
 * Passes each address to App.OpenUrl and checks three results together: the returned value, what
 * the recording opener received and whether a refusal was logged as a warning. The refused rows
 * vary the host, the port, the scheme or a user name put before the host.
 */
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Stages;
using Wheelwing.Packages.Ads;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Tests.Screens;

/// <summary>What the game hands to the browser: its own pages only.</summary>
public sealed class LinkTests
{
    [Theory]
    [InlineData(GameScenes.PrivacyPolicyLink, true)]
    [InlineData(GameScenes.TermsLink, true)]
    [InlineData(AdMediation.DefaultRatingAddress, true)]
    [InlineData("https://store.wheelwing.example/app?id=com.skyramp.rampkings", true)]
    [InlineData("https://elsewhere.example/", false)]
    [InlineData("https://wheelwing.example@elsewhere.example/privacy", false)] // a user name in front of another host
    [InlineData("https://wheelwing.example.elsewhere.example/", false)]
    [InlineData("https://wheelwing.example:8443/privacy", false)]
    [InlineData("http://127.0.0.1:631/admin", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Only_the_game_s_own_pages_are_handed_to_the_browser(string address, bool opened)
    {
        using var g = new GameFixture();
        var opener = (RecordingUrlOpener)g.Runtime.UrlOpener;
        Assert.Equal(opened, App.OpenUrl(address));
        // A refusal must also leave the opener's list empty. OriginalString compares the text
        // exactly as passed in, without the normalising that Uri does elsewhere.
        Assert.Equal(opened ? [address] : [], opener.Opened.Select(u => u.OriginalString));
        Assert.Equal(!opened, g.Captured.Contains($"Refused to open '{address}'", LogLevel.Warning));
    }
}
