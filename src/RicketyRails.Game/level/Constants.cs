/*
 * Gives the tag strings and layer numbers one spelling each, so that code setting a tag, such as
 * the checkpoint builder, agrees with code searching by it.
 */
namespace RicketyRails.Game;

/// <summary>Tags and layers shared by every part of the game.</summary>
public static class Constants
{
    public const string MAIN_GAME_CONTROL_TAG = "MainGameControl";
    public const string PLAYER_CAR_TAG = "Player";
    public const string CHECKPOINT_TAG = "CheckPoint";
    public const string ENEMY_TRIGGER_TAG = "EnemyTrigger";
    public const string ENEMY_CAR_TAG = "EnemyCar";
    public const string START_LEVEL_TAG = "StartLevel";
    public const int DYNAMIC_LIGHT_UI_LAYER = 12;
    public const int TRACK_TRIGGER_LAYER = 13;
}
