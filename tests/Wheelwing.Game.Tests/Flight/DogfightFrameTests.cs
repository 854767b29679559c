using KorvaneKit;
using Wheelwing.Game.Content;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Weapons;

namespace Wheelwing.Game.Tests.Flight;

public sealed class DogfightFrameTests
{
    [Theory]
    [InlineData(0, 0, 6, 1000)]
    [InlineData(10, 1, 16, 1250)]
    [InlineData(30, 4, 36, 2000)]
    public void What_the_store_sold_goes_into_the_fight(int missiles, int plates, int magazine, int hp)
    {
        using var g = new GameFixture();
        g.Start(DogfightScene.Name);
        Inventory.Current.Add(Inventory.Missiles, missiles);
        Inventory.Current.Add(Inventory.Armor, plates);
        // The next fight (as from the menu) is built with the inventory of then.
        g.Start(DogfightScene.Name);
        g.Frames(2);
        var player = KorvaneGame.playerController!.Owner;
        var rack = player.Get<WeaponController>()!.WeaponLists[1];
        Assert.Equal(magazine, rack.AmmoMax);
        Assert.Equal(magazine, rack.Ammo);
        Assert.Equal(hp, player.Get<DamageManager>()!.HP);
    }
}
