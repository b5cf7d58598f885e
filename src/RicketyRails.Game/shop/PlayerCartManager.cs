/*
 * Holds the cart catalogue and answers which carts are owned, unlocked or equipped. The
 * constructor builds the entries and loads each saved status into memory; later status reads use
 * memory, while status changes go to both memory and SaveLoad. The equipped cart is not kept here:
 * its id is read from SaveLoad on each request and falls back to the default cart.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The three carts and their purchase states; one instance per run (per host).</summary>
public sealed class PlayerCartManager
{
    public const string DEFAULT_MINE_CART = "DefaultMineCart";
    public const string PUMP_CAR = "PumpCar";
    public const string ROLLERCOASTER_CAR = "RollercoasterCar";

    /// <summary>Colour components as authored (0..255 scale, not normalised).</summary>
    public static readonly Color DEFAULT_TRAIL_COLOR = new(255.0f, 207.0f, 73.0f, 1.0f);
    public static readonly Color ROLLERCOASTER_TRAIL_COLOR = new(255.0f, 100.0f, 73.0f, 1.0f);

    /// <summary>Scene names of the levels that unlock carts.</summary>
    const string PUMP_CAR_UNLOCK_LEVEL = "Cave3";
    const string ROLLERCOASTER_UNLOCK_LEVEL = "Ruins3";

    /// <summary>
    /// This list, CartsByName and Carts hold the same entry objects, so a status changed through
    /// one shows in the others.
    /// </summary>
    public IReadOnlyList<PlayerCartInfo> InitialCartInfos { get; }
    public Dictionary<string, PlayerCartInfo> CartsByName { get; } = new(StringComparer.Ordinal);
    public List<PlayerCartInfo> Carts { get; } = new();

    public static PlayerCartManager Instance => GameHost.Require().Singleton(static () => new PlayerCartManager());

    PlayerCartManager()
    {
        InitialCartInfos = new[]
        {
            new PlayerCartInfo(DEFAULT_MINE_CART, EquipmentPurchaseStatus.Owned, LevelManager.Instance.FirstLevelSceneName, DEFAULT_TRAIL_COLOR),
            new PlayerCartInfo(PUMP_CAR, EquipmentPurchaseStatus.Locked, PUMP_CAR_UNLOCK_LEVEL, DEFAULT_TRAIL_COLOR),
            new PlayerCartInfo(ROLLERCOASTER_CAR, EquipmentPurchaseStatus.Locked, ROLLERCOASTER_UNLOCK_LEVEL, ROLLERCOASTER_TRAIL_COLOR),
        };
        foreach (var info in InitialCartInfos)
        {
            CartsByName[info.ProductID] = info;
            Carts.Add(info);
        }
        // Runs after the loop above because the status lookup reads CartsByName, which must
        // already hold the entry.
        foreach (var info in Carts) info.CurrentPurchaseStatus = GetSavedCartPurchaseStatus(info.ProductID);
    }

    /// <summary>
    /// Unknown counts as nothing saved: the cart's initial status is then stored and returned, so
    /// the save holds a status from the first run on.
    /// </summary>
    EquipmentPurchaseStatus GetSavedCartPurchaseStatus(string cartID)
    {
        var stored = SaveLoad.GetEquipmentPurchaseState(cartID);
        if (stored != EquipmentPurchaseStatus.Unknown) return stored;
        var initial = CartsByName[cartID].InitialPurchaseState;
        SaveLoad.SetEquipmentPurchaseState(cartID, initial);
        return initial;
    }

    /// <summary>The entry with that id; an unknown id is logged with the stack and raised.</summary>
    public PlayerCartInfo GetCart(string cartNameID)
    {
        if (cartNameID is not null && CartsByName.TryGetValue(cartNameID, out var info)) return info;
        string message = string.IsNullOrWhiteSpace(cartNameID)
            ? "Cart name id is empty \n" + Environment.StackTrace
            : "Cart name id '" + cartNameID + "' is missing from the list\n" + Environment.StackTrace;
        Log.Error(message);
        throw new KeyNotFoundException(message);
    }

    /// <summary>
    /// Unlike GetCart, an unknown id is logged and answered with Unknown, which CartRowClicked
    /// treats as not selectable.
    /// </summary>
    public EquipmentPurchaseStatus GetCartPurchaseStatus(string cartID)
    {
        if (cartID is not null && CartsByName.TryGetValue(cartID, out var info)) return info.CurrentPurchaseStatus;
        Log.Error("GetCartPurchaseStatus !CartsByName.ContainsKey(cartID) cartID:" + cartID + " ");
        return EquipmentPurchaseStatus.Unknown;
    }

    public void SetCartPurchased(PlayerCartInfo cart)
    {
        cart.CurrentPurchaseStatus = EquipmentPurchaseStatus.Owned;
        SaveLoad.SetEquipmentPurchaseState(cart.ProductID, EquipmentPurchaseStatus.Owned);
    }

    /// <summary>
    /// Overwrites whatever status the cart has, so callers must not pass an owned cart: it would
    /// drop back to Unlocked.
    /// </summary>
    public void SetCartUnlocked(PlayerCartInfo cart)
    {
        cart.CurrentPurchaseStatus = EquipmentPurchaseStatus.Unlocked;
        SaveLoad.SetEquipmentPurchaseState(cart.ProductID, EquipmentPurchaseStatus.Unlocked);
    }

    public void SetEquippedCart(string cartID)
    {
        if (cartID is null || !CartsByName.ContainsKey(cartID))
        {
            Log.Error((string.IsNullOrWhiteSpace(cartID)
                ? "SetEquippedCart Cart name id is empty \n"
                : "SetEquippedCart Cart name id '" + cartID + "' is missing from the list\n") + Environment.StackTrace);
            // Storing an id the catalogue cannot find would break the next level start.
            return;
        }
        SaveLoad.SetEquippedCart(cartID);
    }

    /// <summary>Stores the equipped cart like <see cref="SetEquippedCart"/>, and says whether it reached the disk.</summary>
    public bool TrySetEquippedCart(string cartID)
    {
        if (cartID is null || !CartsByName.ContainsKey(cartID))
        {
            // Called only for its log message: the id fails the same check there, so nothing is
            // stored.
            SetEquippedCart(cartID!);
            return false;
        }
        // The cart id goes in as text, so the 0 is ignored. If the save fails, TryCommit puts the
        // earlier value back and the previously equipped cart stays equipped.
        return PurchaseStore.TryCommit(nameof(SetEquippedCart), new[] { new PurchaseStore.Write(SaveLoad.EQUIPPED_CART, 0, cartID) });
    }

    /// <summary>
    /// The result is a catalogue id in each case, which is why GetEquippedCart can pass it to
    /// GetCart without raising.
    /// </summary>
    string EquippedId()
    {
        string? id = SaveLoad.GetEquippedCart();
        if (string.IsNullOrWhiteSpace(id)) return DEFAULT_MINE_CART;
        if (CartsByName.ContainsKey(id)) return id;
        // A damaged or edited preference file: ride the default cart rather than fail every lookup.
        Log.Error("GetEquippedCart - the stored cart '" + id + "' is not in the catalogue; using '" + DEFAULT_MINE_CART + "'");
        return DEFAULT_MINE_CART;
    }

    public PlayerCartInfo GetEquippedCart() => GetCart(EquippedId());

    /// <summary>
    /// Compares with the fallback applied, so the default cart counts as equipped when nothing is
    /// stored.
    /// </summary>
    public bool IsEquipped(string? cartProductID) => cartProductID is not null && cartProductID == EquippedId();

    /// <summary>Whether the player's progress unlocks the cart: its unlock level or a later one is completed.</summary>
    public bool ShouldUnlock(PlayerCartInfo cart)
    {
        if (string.IsNullOrWhiteSpace(cart.UnlockLevel)) return true;
        var levels = LevelManager.Instance;
        if (!levels.LevelsByName.TryGetValue(cart.UnlockLevel, out var level)) return false;
        return levels.GetHighestCompletedLevelNumber() >= level.LevelNumber;
    }
}
