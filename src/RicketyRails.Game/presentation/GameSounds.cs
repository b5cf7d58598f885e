using RicketyRails.Engine;
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>
/// The game's sound effects, synthesised in code and addressed by resource path: "Sounds/NAME" is the
/// clip, "SoundObjects/NAME" a template object whose source plays it on creation (clone it where
/// the sound happens and destroy the clone after the clip's length). Each clip is made once per
/// process, on first use, and shared by every host.
/// </summary>
public static class GameSounds
{
    public const string CART_ROLL = "CartRoll";
    public const string CART_JUMP = "CartJump";
    public const string CART_LAND = "CartLand";
    public const string CART_BRAKE = "CartBrake";
    public const string CART_HIT = "CartHit";
    public const string CART_BUMP = "CartBump";
    public const string CRYSTAL_PICKUP = "CrystalPickup";
    public const string HEART_PICKUP = "HeartPickup";
    public const string GOLD_WHEEL_PICKUP = "GoldWheelPickup";
    public const string CHECKPOINT_BELL = "CheckpointBell";
    public const string BUTTON_CLICK = "ButtonClick";
    public const string WHOOSH = "Whoosh";
    public const string LEVEL_CLEAR = "LevelClear";
    public const string ENEMY_STOMP = "EnemyStomp";
    public const string BOING = "Boing";
    public const string LAVA_SPLASH = "LavaSplash";
    public const string LAVA_BUBBLE = "LavaBubble";
    public const string CRUSHER_SLAM = "CrusherSlam";
    public const string TRACK_BREAK = "TrackBreak";
    public const string FALL_WHISTLE = "FallWhistle";
    public const string DRIP = "Drip";
    public const string SQUEAK = "Squeak";
    public const string SCREAM = "Scream";
    public const string GASP = "Gasp";
    public const string BLADE_WHIRR = "BladeWhirr";
    public const string LAVA_HISS = "LavaHiss";
    public const string CRUSHER_THUD = "CrusherThud";
    public const string SPRING_TWANG = "SpringTwang";

    /// <summary>Every sound with its recipe and whether it loops.</summary>
    static readonly (string name, Func<Signal> make, bool loop)[] Recipes =
    [
        (CART_ROLL, CartSounds.Roll, true),
        (CART_JUMP, CartSounds.Jump, false),
        (CART_LAND, CartSounds.Land, false),
        (CART_BRAKE, CartSounds.Brake, false),
        (CART_HIT, CartSounds.Hit, false),
        (CART_BUMP, CartSounds.Bump, false),
        (CRYSTAL_PICKUP, PickupSounds.Crystal, false),
        (HEART_PICKUP, PickupSounds.Heart, false),
        (GOLD_WHEEL_PICKUP, PickupSounds.GoldWheel, false),
        (CHECKPOINT_BELL, PickupSounds.CheckpointBell, false),
        (BUTTON_CLICK, PickupSounds.ButtonClick, false),
        (WHOOSH, PickupSounds.Whoosh, false),
        (LEVEL_CLEAR, PickupSounds.LevelClear, false),
        (ENEMY_STOMP, WorldSounds.EnemyStomp, false),
        (BOING, WorldSounds.Boing, false),
        (LAVA_SPLASH, WorldSounds.LavaSplash, false),
        (LAVA_BUBBLE, WorldSounds.LavaBubble, false),
        (CRUSHER_SLAM, WorldSounds.CrusherSlam, false),
        (TRACK_BREAK, WorldSounds.TrackBreak, false),
        (FALL_WHISTLE, WorldSounds.FallWhistle, false),
        (DRIP, WorldSounds.Drip, false),
        (SQUEAK, VoiceSounds.Squeak, false),
        (SCREAM, VoiceSounds.Scream, false),
        (GASP, VoiceSounds.Gasp, false),
        (BLADE_WHIRR, HazardSounds.BladeWhirr, true),
        (LAVA_HISS, HazardSounds.LavaHiss, false),
        (CRUSHER_THUD, HazardSounds.CrusherThud, false),
        (SPRING_TWANG, HazardSounds.SpringTwang, false),
    ];

    static readonly Dictionary<string, Lazy<AudioClip>> Clips = Recipes.ToDictionary(
        r => r.name,
        r => new Lazy<AudioClip>(() => r.make().ToClip(r.name), LazyThreadSafetyMode.ExecutionAndPublication),
        StringComparer.Ordinal);

    public static IEnumerable<string> Names => Recipes.Select(r => r.name);

    public static bool Loops(string name) => Recipes.Any(r => r.name == name && r.loop);

    public static string ClipPath(string name) => "Sounds/" + name;
    public static string ObjectPath(string name) => "SoundObjects/" + name;

    /// <summary>The clip of a named sound; throws naming it when there is no such sound.</summary>
    public static AudioClip Clip(string name)
        => Clips.TryGetValue(name, out var c) ? c.Value : throw new KeyNotFoundException($"GameSounds - no sound named '{name}'");

    // Loaded with a scene: the sound device gets the clip now, not on the frame it first sounds.
    static AudioClip Prepared(string name, bool loop)
    {
        var clip = Clip(name);
        GameHost.Current?.Audio.Prepare(clip, loop);
        return clip;
    }

    internal static void Register(ContentCatalog c)
    {
        SoundWarmUp.Register(c);
        foreach (var (name, _, loop) in Recipes)
        {
            string n = name;
            bool l = loop;
            c.AddResource(ClipPath(n), () => Prepared(n, l));
            c.AddResource(ObjectPath(n), () =>
            {
                var go = GameObject.CreateTemplate(n + "Audio");
                var src = go.AddComponent<AudioSource>();
                src.clip = Prepared(n, l);
                src.loop = l;
                src.playOnAwake = true;
                return go;
            });
        }
    }
}
