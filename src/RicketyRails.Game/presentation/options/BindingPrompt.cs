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
}
