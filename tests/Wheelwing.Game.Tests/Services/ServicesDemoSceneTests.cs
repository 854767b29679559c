/*
 * Drives the services demo scene headlessly with scripted clicks and checks what its components
 * show or ask of their services. The single test depends on its order: the scene loads and settles
 * for two seconds, then the interstitial, the rewarded video and the leaderboard are opened one
 * after another. Each input is followed by a few frames so that the scene can react before the
 * state is read.
 */
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Ads;
using Wheelwing.Packages.GamesService;
using Wheelwing.Engine.Math;
using Wheelwing.Game.Screens;
using Wheelwing.Game.Stages;

namespace Wheelwing.Game.Tests.Services;

public sealed class ServicesDemoSceneTests
{
    private static Vector2 Center(Rect r) => r.Center;

    [Fact]
    public void The_demo_scene_runs_every_service_component()
    {
        using var f = new ServicesFixture();
        ServicesDemoScene.Register(f.Runtime);
        f.Runtime.LoadSceneNow(ServicesDemoScene.Name);
        f.Seconds(2f);

        Assert.True(GPG_Manager.Instance!.IsUserLoggedIn);
        Assert.Null(SceneObject.Find("OfferPanel"));
        var promos = new List<VRN_CrossPromotion>();
        SceneObject.FindAll(promos);
        Assert.Equal(2, promos.Count);
        Assert.NotEqual("", promos[0].Name_banner!.Text);
        Assert.NotNull(promos[1].Icon_frame!.Sprite);
        Assert.True(VRN_AdsManager.BannerView.Visible);
        Assert.StartsWith("CPU: ", SceneObject.FindFirst<EasyFramerateCounter>()!.Text);

        // The immediate-mode buttons: the first row is the interstitial.
        f.Input.Click(new Vector2(150, 99));
        f.Frames(3);
        Assert.NotNull(((HouseAdService)AdMediation.Instance!).Card);
        // The card was on show a moment ago, so time has to pass before the next button is
        // clicked.
        f.Seconds(5.5f);

        f.Input.Click(new Vector2(150, 143));
        f.Frames(3);
        var watch = SceneObject.Find("Watch videoButton")!.Get<UiButton>()!;
        f.Input.Click(Center(watch.ScreenRect));
        f.Frames(3);
        f.Seconds(5.5f);
        Assert.True(Vrn_GameManager.Instance.SessionAd);
        Assert.False(VRN_AdsManager.BannerView.Visible);

        // Rows start at y 80 and lie 44 apart, with 19 more to land inside the button: row 0 is
        // 99, row 1 is 143 and this one, row 5, is 319.
        f.Input.Click(new Vector2(150, 80 + 5 * 44 + 19));
        f.Frames(3);
        Assert.Equal(GamesScreen.Leaderboard, ((LocalGamesService)GamesServices.Instance).Screen);
        f.Input.Tap(Engine.Input.Key.Escape);
        f.Frames(2);
        Assert.Equal(GamesScreen.None, ((LocalGamesService)GamesServices.Instance).Screen);
        Assert.DoesNotContain(f.Captured.Lines, l => l.Level == LogLevel.Error);
    }
}
