/*
 * Phases of a level's controller; StartLevel requests ReadyToStart once the cart has arrived and
 * any tutorial wait is over.
 */
namespace RicketyRails.Game;

/// <summary>The states of a level's controller.</summary>
public enum MainGameControlState
{
    None = 0,
    StartingLevel = 1,
    ReadyToStart = 2,
    Running = 3,
    PausedMenu = 4,
    StoppedAnimating = 5,
    StartLevelNoLives = 6,
    ContinueScreen = 7,
    RestartingLevel = 8,
    ReachedFinish = 9,
    ContinueScreenShop = 10,
}
