using System.Collections;
using System.Globalization;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A small draggable window with the frame rate, for testing; the desktop switches it with F3.</summary>
public class HUDFPS : GuiBehaviour
{
    public static readonly Color SLOW_YELLOW = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Rect startRect = new(10, 10, 75, 50);
    public bool updateColor = true;
    public bool allowDrag = true;
    public float frequency = 0.5f;
    public int nbDecimal = 1;
    public float accum;
    public int frames;
    public Color color = Color.White;
    public string sFPS = "";
    public GuiStyle? style;

    string _label = " FPS";

    protected override void Start() => StartCoroutine(FPS());

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // A frame of no time (the first, or a paused step) says nothing about the rate.
        if (dt <= 0f) return;
        accum += Time.timeScale / dt;
        frames++;
    }

    /// <summary>Takes the average of the frames since the last reading, every <see cref="frequency"/> seconds.</summary>
    IEnumerator FPS()
    {
        var wait = new WaitForSeconds(frequency);
        while (true)
        {
            TakeReading();
            yield return wait;
        }
    }

    /// <summary>One reading: the text, its colour, and a fresh count.</summary>
    public void TakeReading()
    {
        if (frames > 0)
        {
            float fps = accum / frames;
            int decimals = Math.Clamp(nbDecimal, 0, 10);
            sFPS = fps.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            color = fps >= 30f ? new Color(0f, 1f, 0f, 1f) : fps > 10f ? new Color(1f, 0f, 0f, 1f) : SLOW_YELLOW;
            _label = sFPS + " FPS";
        }
        accum = 0f;
        frames = 0;
    }

    protected override void OnGUI(ImmediateGui gui)
    {
        style ??= new GuiStyle(gui.skin.label) { textColor = Color.White, alignment = TextAnchor.MiddleCenter };
        gui.color = updateColor ? color : Color.White;
        startRect = gui.BeginWindow(GetHashCode(), startRect, "", allowDrag);
        gui.Label(new Rect(0, 0, startRect.width, startRect.height), _label, style);
        gui.EndWindow();
    }
}
