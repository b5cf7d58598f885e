using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The pop-up canvas and the menu background shown behind menus and pop-ups.</summary>
public class PopupUI : Component
{
    public GameObject? mainCanvas;
    public GameObject? menuBackground;

    public void Show() => mainCanvas?.SetActive(true);
    public void Hide() => mainCanvas?.SetActive(false);
    public void ShowMenuBackground() => menuBackground?.SetActive(true);
    public void HideMenuBackground() => menuBackground?.SetActive(false);
}
