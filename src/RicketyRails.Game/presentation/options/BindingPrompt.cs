using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Names the keys bound to jump and brake on the label it sits on, each time it is shown (hidden on touch devices).</summary>
public sealed class BindingPrompt : Component
{
    /// <summary>One host's last prompt text and the keys it names, so a prompt shown again in play makes no new text.</summary>
    sealed class Shown
    {
        public string jump = "", brake = "", text = "";
        public readonly List<Text> texts = new(4);
    }

    protected override void OnEnable()
    {
        var shown = GameHost.Require().Singleton(static () => new Shown());
        string text = "";
        if (!Application.isMobilePlatform)
        {
            var b = Input.Bindings;
            string jump = b.Key(InputBindings.JUMP), brake = b.Key(InputBindings.BRAKE);
            if (jump != shown.jump || brake != shown.brake || shown.text.Length == 0)
            {
                shown.jump = jump;
                shown.brake = brake;
                shown.text = Describe(b);
            }
            text = shown.text;
        }
        var texts = shown.texts;
        texts.Clear();
        gameObject.GetComponentsInChildren(texts, true);
        foreach (var t in texts) t.text = text;
        texts.Clear();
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
