namespace RicketyRails.Game;

/// <summary>An entry of the equipment catalogue: its id (also its preference key) and purchase state.</summary>
public class EquipmentInfo
{
    public string ProductID { get; private set; }
    public EquipmentPurchaseStatus InitialPurchaseState { get; private set; }
    public EquipmentPurchaseStatus CurrentPurchaseStatus { get; set; }

    public EquipmentInfo(string saveName, EquipmentPurchaseStatus intialPurchaseStatus)
    {
        ProductID = saveName;
        InitialPurchaseState = intialPurchaseStatus;
    }
}

/// <summary>One cart: its template path, the level that unlocks it and its trail colour.</summary>
public sealed class PlayerCartInfo : EquipmentInfo
{
    public string PrefabName { get; }
    public string UnlockLevel { get; }
    public Engine.Color TrailStartColor { get; }

    public PlayerCartInfo(string saveName, EquipmentPurchaseStatus intialPurchaseStatus, string unlockLevel, Engine.Color trailStartColor)
        : base(saveName, intialPurchaseStatus)
    {
        PrefabName = saveName;
        UnlockLevel = unlockLevel;
        TrailStartColor = trailStartColor;
    }
}
