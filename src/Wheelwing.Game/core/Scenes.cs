namespace Wheelwing.Game.Core;

/// <summary>Scene names of the game's flow; a screen loads the next scene by the enumerator's name.</summary>
public enum Scenes
{
    SplashScreen = 0,
    MainMenu = 1,
    LevelSelection = 2,
    PlayerSelection = 3,
    GamePlay = 4,
    MainLevels = 5,
}
