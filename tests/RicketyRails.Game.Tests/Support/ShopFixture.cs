using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>The "ShopCheck" scene in a headless host: the real shop screen over a plain backdrop, open on a page.</summary>
public sealed class ShopFixture : IDisposable
{
    public TestHost T { get; }
    public FaultyFiles Files { get; } = new();
    public ShopCheckScene.ShopCheckControl Control { get; private set; } = null!;
    public LifeAndShop Shop => Control.lifeAndShop!;

    /// <summary>Stores <paramref name="crystals"/> and <paramref name="lives"/> (and whatever <paramref name="prefs"/> adds), then opens the shop on <paramref name="page"/>.</summary>
    public ShopFixture(int crystals, int lives = 3, ShopType page = ShopType.Carts, Action? prefs = null, string? dataDir = null, (int w, int h)? screen = null)
    {
        T = new TestHost(o =>
        {
            if (screen is { } s) (o.ScreenWidth, o.ScreenHeight) = s;
            o.Files = Files;
            o.RethrowCallbackExceptions = true;
            if (dataDir is not null) o.DataFolder = dataDir;
        });
        Prefs.SetInt(SaveLoad.NUM_CRYSTALS_SAVE_KEY, crystals);
        Prefs.SetInt(SaveLoad.NUM_LIVES_SAVE_KEY, lives);
        prefs?.Invoke();
        Prefs.Save();
        Open(page);
    }

    public void Open(ShopType page)
    {
        T.Host.Scenes.LoadNow(ShopCheckScene.NAME);
        Control = GameObject.FindObjectOfType<ShopCheckScene.ShopCheckControl>()!;
        Control.firstPage = page;
        // Let the rows show one after another (0.1 s apart) and the first frame run.
        T.Frames(40);
    }

    /// <summary>The row button of the page shown for <paramref name="productID"/>.</summary>
    public ShopItemScrollButton Row(string productID) => Shop.RowButtons.Single(b => b.ShopItem!.ProductID == productID);

    public Button ActionButton => Shop.selectedItemButton!.GetComponent<Button>()!;

    /// <summary>Presses <paramref name="key"/> for one frame, as a keyboard would.</summary>
    public void Press(string key)
    {
        int f = T.Host.Time.frameCount + 1;
        T.Host.Input.Source = new ScriptedInputSource(new[] { new ScriptedInputSource.Event(f, "press", key, default) });
        T.Frames(1);
    }

    /// <summary>The text on disk, to show that nothing was written.</summary>
    public string StoredFile() => File.ReadAllText(T.Host.Prefs.FilePath);

    public void Dispose() => T.Dispose();
}
