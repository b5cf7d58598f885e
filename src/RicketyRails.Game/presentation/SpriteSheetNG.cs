using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Plays a sprite sheet of columns by rows on the object's material, one cell per change of the frame index.</summary>
public class SpriteSheetNG : Component
{
    public int _uvTieX = 1;
    public int _uvTieY = 1;
    public int _fps = 10;
    public int iX;
    public int iY = 1;
    public Vector2 _size;
    public Renderer? _myRenderer;
    public int _lastIndex = -1;

    protected override void Start()
    {
        _uvTieX = Math.Max(1, _uvTieX);
        _uvTieY = Math.Max(1, _uvTieY);
        _size = new Vector2(1f / _uvTieX, 1f / _uvTieY);
        _myRenderer = GetComponent<Renderer>();
        if (_myRenderer is null)
        {
            enabled = false;
            return;
        }
        if (_myRenderer.material is { } m) m.mainTextureScale = _size;
    }

    protected override void Update()
    {
        if (_myRenderer is null) return;
        int index = (int)(Time.timeSinceLevelLoad * _fps) % (_uvTieX * _uvTieY);
        if (index == _lastIndex) return;
        int c = iX, r = iY;
        iX++;
        if (iX >= _uvTieX)
        {
            iX = 0;
            // Rows count 1.._uvTieY; the offset below puts row 1 at the top of the sheet.
            if (_uvTieY > 1) iY = iY + 1 > _uvTieY ? 1 : iY + 1;
        }
        if (_myRenderer.sharedMaterial is { } m) m.mainTextureOffset = new Vector2(c * _size.X, 1f - _size.Y * r);
        _lastIndex = index;
    }
}
