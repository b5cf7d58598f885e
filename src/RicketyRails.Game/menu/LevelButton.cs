using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The model of a level marker: hidden when created (the map shows the markers reached), and its
/// child "Sphere" painted blue for a level played or white for the next one to play.
/// </summary>
public class LevelButton : Component
{
    public Material? blue;
    public Material? white;

    protected override void Awake() => gameObject.SetActive(false);

    public void ChangeToBlue() => Paint(blue);

    public void ChangeToWhite() => Paint(white);

    void Paint(Material? material)
    {
        var sphere = transform.Find("Sphere")?.GetComponent<MeshRenderer>();
        if (sphere is null)
        {
            Log.Warning("LevelButton '" + gameObject.name + "' has no child 'Sphere' with a renderer");
            return;
        }
        sphere.sharedMaterial = material;
    }
}
