using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Motorbike;

namespace Wheelwing.Game.Level;

/// <summary>Puts the bike chosen in the bike selection at the current level's start point, with the riding camera on it.</summary>
public sealed class SpawnPlayer : Behaviour
{
    public List<SceneObject> Bikes = [];
    public List<SceneObject> SpawnPoints = [];
    public SceneObject? Player;
    public SceneObject? bikeCam;

    protected override void OnFirstFrame()
    {
        PlayerCheck();
        Spawn();
    }

    private void PlayerCheck()
    {
        int index = Vrn_GameManager.Instance.CurrentPlayer;
        if (index < 0 || index >= Bikes.Count)
        {
            // A chosen bike this scene does not hold (an old save, a typed index): ride the first rather than nothing.
            Log.Error($"There is no bike {index} in this scene (bikes 0 to {Bikes.Count - 1}); bike 0 is ridden instead.");
            index = 0;
        }
        if (Bikes.Count == 0) return;
        Player = Bikes[index];
        if (bikeCam?.Get<BikeChaseCamera>() is { } chase)
        {
            chase.Target = Player.Transform;
            var model = Player.Transform.ChildCount > 0 ? Player.Transform.GetChild(0) : null;
            chase.Rider = model is { ChildCount: > 0 } ? model.GetChild(0) : null;
        }
        // The switcher on the same rig swaps this bike with the flying one.
        if (Get<SwitchPlayers>() is { } sw) sw.bike = Player;
        bikeCam?.SetActive(true);
        Player.SetActive(true);
    }

    private void Spawn()
    {
        if (Player is null) return;
        int level = Vrn_GameManager.Instance.CurrentLevel;
        if (level < 1 || level > SpawnPoints.Count)
        {
            Log.Error($"There is no start point for level {level} (start points for levels 1 to {SpawnPoints.Count}).");
            return;
        }
        var s = SpawnPoints[level - 1].Transform;
        Player.Transform.Position = s.Position;
        Player.Transform.LocalRotation = s.LocalRotation;
    }
}
