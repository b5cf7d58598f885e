namespace RicketyRails.Game;

/// <summary>Registers the enemies, hazards, lava, moving track pieces and their effects.</summary>
public static class EnemyContent
{
    public static void Register()
    {
        EffectTemplates.Register();
        EnemyCartTemplates.Register();
        HazardTemplates.Register();
        LavaTemplates.Register();
        TrackPieceTemplates.Register();
    }
}
