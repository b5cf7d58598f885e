using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The options panel, opened over the title, the map or the pause menu: volumes, full screen,
/// quality, reduced shake and flashes, and the bindings of jump, brake, pause and back. Every
/// change applies and saves at once. Mouse, keys or pad: up and down pick a row, left and right
/// change it, Return or A presses it, the back action closes the panel.
/// </summary>
public static class OptionsScreen
{
    public const string CANVAS_NAME = "OptionsScreen";
    /// <summary>Above the pause menu and the shop.</summary>
    public const int SORTING_ORDER = 35;

    sealed class Tracker
    {
        public OptionsControl? open;
        public int closedFrame = -1;
    }

    static Tracker State => GameHost.Require().Singleton(static () => new Tracker());

    /// <summary>
    /// True while an options panel is open, and on the frame it closed, so the back press that
    /// closed it does not also reach the screen beneath.
    /// </summary>
    public static bool IsOpen => State.open.Alive() || State.closedFrame == Time.frameCount;

    internal static void Closed(OptionsControl c)
    {
        if (State.open != c) return;
        State.open = null;
        State.closedFrame = Time.frameCount;
    }

    /// <summary>Opens the panel in the active scene (one at a time); returns its controller.</summary>
    public static OptionsControl Open()
    {
        if (State.open.Alive()) return State.open!;
        // The kit builds detached; the panel goes into the scene as a copy.
        var template = UiKit.CanvasObject(CANVAS_NAME, SORTING_ORDER);
        Build(template.transform, template.AddComponent<OptionsControl>());
        var control = GameObject.Instantiate(template).GetComponent<OptionsControl>()!;
        control.gameObject.name = CANVAS_NAME;
        GameObject.Destroy(template);
        control.Refresh();
        State.open = control;
        return control;
    }

    static readonly (string label, string minus, string plus)[] Rows =
    {
        ("Music volume", nameof(OptionsControl.MusicDown), nameof(OptionsControl.MusicUp)),
        ("Sound volume", nameof(OptionsControl.SoundDown), nameof(OptionsControl.SoundUp)),
        ("Full screen", nameof(OptionsControl.ToggleFullScreen), ""),
        ("Quality", nameof(OptionsControl.ToggleQuality), ""),
        ("Reduced camera shake", nameof(OptionsControl.ToggleShake), ""),
        ("Reduced flashes", nameof(OptionsControl.ToggleFlashes), ""),
        ("Ghost of the best run", nameof(OptionsControl.ToggleGhost), ""),
        ("Run timer", nameof(OptionsControl.ToggleRunTimer), ""),
    };

    const float ROW_H = 38f, BUTTON_H = 36f, TOP = 250f;

    static void Build(Transform root, OptionsControl control)
    {
        var target = control.gameObject;
        UiKit.Cover(root, "Dim", new Color(0.05f, 0.03f, 0.02f, 0.6f));
        var panel = UiKit.Panel(root, "OptionsPanel", Vector2.Zero, new Vector2(820f, 680f)).transform;
        UiKit.Label(panel, "Title", "Options", 48, new Vector2(0f, 300f), new Vector2(600f, 60f), UiKit.Warm, null, 3f);

        for (int i = 0; i < Rows.Length; i++)
        {
            var (label, minus, plus) = Rows[i];
            float y = TOP - i * ROW_H;
            control.rowLabels.Add(RowLabel(panel, label, y));
            if (plus.Length > 0)
            {
                UiKit.Button(panel, label + " Down", "-", UiKit.Icon.None, UiKit.Cool, new Vector2(70f, y), new Vector2(60f, BUTTON_H), target, minus, null, 26);
                control.values.Add(UiKit.Label(panel, label + " Value", "", 26, new Vector2(170f, y), new Vector2(120f, BUTTON_H), UiKit.Ink, null, 0f));
                UiKit.Button(panel, label + " Up", "+", UiKit.Icon.None, UiKit.Cool, new Vector2(270f, y), new Vector2(60f, BUTTON_H), target, plus, null, 26);
            }
            else
            {
                var b = UiKit.Button(panel, label + " Button", "", UiKit.Icon.None, UiKit.Warm, new Vector2(170f, y), new Vector2(260f, BUTTON_H), target, minus, null, 24);
                control.values.Add(ButtonText(b, 24));
            }
        }

        float by = TOP - Rows.Length * ROW_H - 12f;
        UiKit.Label(panel, "BindingsTitle", "Controls (key / pad)", 26, new Vector2(0f, by), new Vector2(600f, 36f), UiKit.Ink, null, 0f);
        for (int i = 0; i < InputBindings.Actions.Count; i++)
        {
            string action = InputBindings.Actions[i];
            float y = by - (i + 1) * ROW_H;
            control.rowLabels.Add(RowLabel(panel, char.ToUpperInvariant(action[0]) + action[1..], y));
            var key = UiKit.Button(panel, action + " Key", "", UiKit.Icon.None, UiKit.Warm, new Vector2(40f, y), new Vector2(200f, BUTTON_H), target, OptionsControl.KeyHandler(action), null, 22);
            var pad = UiKit.Button(panel, action + " Pad", "", UiKit.Icon.None, UiKit.Cool, new Vector2(250f, y), new Vector2(200f, BUTTON_H), target, OptionsControl.PadHandler(action), null, 22);
            control.keyTexts.Add(ButtonText(key, 22));
            control.padTexts.Add(ButtonText(pad, 22));
        }

        control.hint = UiKit.Label(panel, "Hint", "", 20, new Vector2(0f, -262f), new Vector2(760f, 30f), UiKit.Ink, null, 0f);
        UiKit.Button(panel, "CloseButton", "Done", UiKit.Icon.Play, UiKit.Go, new Vector2(0f, -302f), new Vector2(240f, 56f), target, nameof(OptionsControl.Close), null, 28);
    }

    static Text RowLabel(Transform panel, string text, float y)
    {
        var t = UiKit.Label(panel, text + " Label", text, 24, new Vector2(-210f, y), new Vector2(330f, BUTTON_H), UiKit.Ink, null, 0f);
        t.alignment = TextAnchor.MiddleLeft;
        return t;
    }

    // The button's label, made here rather than by the kit so it can change with the value.
    static Text ButtonText(AnimatedButton b, int size)
    {
        var face = b.transform.Find("Face")!;
        return UiKit.Label(face, "Value", "", size, new Vector2(0f, 3f), b.GetComponent<RectTransform>()!.sizeDelta, Color.White, null, 2f);
    }
}
