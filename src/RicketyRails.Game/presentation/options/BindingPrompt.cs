using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Names the keys bound to jump and brake on the label it sits on, each time it is shown (hidden on touch devices).</summary>
public sealed class BindingPrompt : Component
{
    protected override void OnEnable()
    {
        string text = Application.isMobilePlatform ? "" : Describe(Input.Bindings);
        foreach (var t in GetComponentsInChildren<Text>(true)) t.text = text;
    }

    public static string Describe(InputBindings b)
        => $"{InputBindings.DisplayName(b.Key(InputBindings.JUMP))}: jump    {InputBindings.DisplayName(b.Key(InputBindings.BRAKE))}: brake";

    /// <summary>
    /// Puts the bound keys' names where a text names the default keys of jump and brake ("Return",
    /// "Space"); both at once, so swapped keys come out swapped.
    /// </summary>
    public static string NameBoundKeys(string text)
    {
        var b = Input.Bindings;
        string jumpDefault = InputBindings.DisplayName(InputBindings.DefaultKey(InputBindings.JUMP));
        string brakeDefault = InputBindings.DisplayName(InputBindings.DefaultKey(InputBindings.BRAKE));
        if (!text.Contains(jumpDefault, StringComparison.Ordinal) && !text.Contains(brakeDefault, StringComparison.Ordinal)) return text;
        return text.Replace(jumpDefault, "\u0001", StringComparison.Ordinal).Replace(brakeDefault, "\u0002", StringComparison.Ordinal)
            .Replace("\u0001", InputBindings.DisplayName(b.Key(InputBindings.JUMP)), StringComparison.Ordinal)
            .Replace("\u0002", InputBindings.DisplayName(b.Key(InputBindings.BRAKE)), StringComparison.Ordinal);
    }
}
