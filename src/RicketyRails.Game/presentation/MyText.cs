/*
 * Copies colour once, in Start, so setting it later does not show.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Colours the object's 3D text.</summary>
public class MyText : Component
{
    public WorldText? text;
    public Color colour = Color.White;

    protected override void Start()
    {
        // Overwrites any text assigned beforehand.
        text = GetComponent<WorldText>();
        if (text is not null) text.color = colour;
    }
}
