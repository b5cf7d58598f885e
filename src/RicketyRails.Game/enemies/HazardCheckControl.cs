using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The level controller of the hazard check scene: it gives hazards the controller's audio source
/// and pause flag but keeps no score and saves nothing; a crash simply starts the scene again.
/// </summary>
public sealed class HazardCheckControl : MainGameControl
{
    protected override void Start() => audioSource ??= GetComponent<AudioSource>();

    protected override void Update() { }

    public override void ShowDeathScreen() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);
}
