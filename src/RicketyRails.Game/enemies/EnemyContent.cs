using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Registers the enemies, hazards, lava, moving track pieces and their effects.</summary>
public static class EnemyContent
{
    public static void Register(ContentCatalog c)
    {
        EffectTemplates.Register(c);
        EnemyCartTemplates.Register(c);
        HazardTemplates.Register(c);
        LavaTemplates.Register(c);
        TrackPieceTemplates.Register(c);
    }
}
