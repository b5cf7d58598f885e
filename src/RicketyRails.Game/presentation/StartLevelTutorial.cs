using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Stand-in for the tutorial panel shown at a level's start, until the tutorials are built: it only shows and hides its object.</summary>
public class StartLevelTutorial : Component
{
    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);
}
