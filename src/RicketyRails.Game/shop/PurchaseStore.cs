using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Writes what a purchase changes (the balance and what it grants) in one save of the preference
/// store, so a purchase is either on disk whole or not at all. When the save fails the values are
/// put back as they were, so the next unrelated save cannot write a purchase the player was told
/// had failed.
/// </summary>
public static class PurchaseStore
{
    public const string UNABLE_TO_SAVE = " - Unable to save - Error - ";

    /// <summary>An integer (or, when <see cref="Text"/> is set, a string) to store under a key.</summary>
    public readonly record struct Write(string Key, int Value, string? Text = null);

    /// <summary>Stores every write and saves once; false (logged under <paramref name="operation"/>) when the save failed and nothing changed.</summary>
    public static bool TryCommit(string operation, ReadOnlySpan<Write> writes)
    {
        var old = new (bool had, bool wasInt, int i)[writes.Length];
        var strings = new string?[writes.Length];
        for (int k = 0; k < writes.Length; k++)
        {
            string key = writes[k].Key;
            string? s = Prefs.GetString(key);
            old[k] = (Prefs.HasKey(key), s is null, Prefs.GetInt(key));
            strings[k] = s;
        }
        try
        {
            foreach (var w in writes)
            {
                if (w.Text is null) Prefs.SetInt(w.Key, w.Value);
                else Prefs.SetString(w.Key, w.Text);
            }
            Prefs.Save();
            return true;
        }
        catch (Exception e) when (IsStoreError(e))
        {
            // Back to front, so a key written twice ends on its first old value.
            for (int k = writes.Length - 1; k >= 0; k--)
            {
                string key = writes[k].Key;
                if (!old[k].had) Prefs.DeleteKey(key);
                else if (old[k].wasInt) Prefs.SetInt(key, old[k].i);
                else Prefs.SetString(key, strings[k]!);
            }
            Log.Error(operation + UNABLE_TO_SAVE + e.Message);
            return false;
        }
    }

    static bool IsStoreError(Exception e) => e is IOException or UnauthorizedAccessException
        or ArgumentException or InvalidOperationException or NotSupportedException
        or System.Security.SecurityException;

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the largest integer instead of wrapping to a negative count.</summary>
    public static int AddClamped(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
